using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Server;

/// <summary>
/// The desktop store's server side: the catalogue with localized prices, receipts signed with HMAC-SHA256 under the
/// key from the settings (or a random key kept in "store/receipt-key", readable only by the owner), and their
/// verification. A transaction belongs to the first installation that verifies it; any other one is refused, so a
/// receipt copied to another machine grants nothing.
/// </summary>
public sealed class ReceiptDesk
{
    readonly string m_folder;
    readonly byte[] m_key;
    readonly Lock m_lock = new();
    readonly JsonObject m_transactions;

    public ReceiptDesk(ServerSettings _settings)
    {
        m_folder = Path.Combine(_settings.dataFolder, "store");
        Directory.CreateDirectory(m_folder);
        m_key = _settings.receiptKey.Length > 0 ? Encoding.UTF8.GetBytes(_settings.receiptKey) : StoredKey();
        m_transactions = Read("transactions.json") as JsonObject ?? new JsonObject();
    }

    byte[] StoredKey()
    {
        string path = Path.Combine(m_folder, "receipt-key");
        string? text = AtomicFile.Read(path);
        if (text is { Length: > 0 })
            return Convert.FromBase64String(text.Trim());
        byte[] key = RandomNumberGenerator.GetBytes(32);
        AtomicFile.Write(path, Convert.ToBase64String(key));
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return key;
    }

    JsonNode? Read(string name)
    {
        string? text = AtomicFile.Read(Path.Combine(m_folder, name));
        return text is null ? null : JsonNode.Parse(text);
    }

    public string Sign(string _json) => Convert.ToBase64String(HMACSHA256.HashData(m_key, Encoding.UTF8.GetBytes(_json)));

    /// <summary>
    /// The requested products ({"id", "dollars"}) priced for the locale. "store/catalogue.json" ({"currency",
    /// "products": {id: {"title", "price"}}}) lists what is on sale; without it every requested product is on sale at
    /// its dollar price.
    /// </summary>
    public JsonObject Catalogue(JsonObject _request)
    {
        var file = Read("catalogue.json") as JsonObject;
        var listed = file?["products"] as JsonObject;
        string currency = (string?)file?["currency"] ?? "USD";
        CultureInfo culture;
        try
        {
            culture = CultureInfo.GetCultureInfo((string?)_request["locale"] ?? "");
        }
        catch (CultureNotFoundException)
        {
            culture = CultureInfo.InvariantCulture;
        }
        var products = new JsonArray();
        if (_request["products"] is JsonArray wanted)
        {
            foreach (var item in wanted)
            {
                if ((string?)item?["id"] is not { Length: > 0 } id)
                    continue;
                decimal amount;
                string title = id;
                if (listed is not null)
                {
                    if (listed[id] is not JsonObject entry)
                        continue;
                    title = (string?)entry["title"] ?? id;
                    if (!decimal.TryParse(entry["price"]?.ToString(), NumberStyles.Number, CultureInfo.InvariantCulture, out amount))
                        continue;
                }
                else
                {
                    amount = Math.Round((decimal)((double?)item?["dollars"] ?? 0), 2);
                }
                products.Add(new JsonObject
                {
                    ["id"] = id,
                    ["title"] = title,
                    ["price"] = amount.ToString("N2", culture) + " " + currency,
                    ["currency"] = currency,
                    ["amount"] = amount.ToString(CultureInfo.InvariantCulture),
                });
            }
        }
        return new JsonObject { ["products"] = products };
    }

    /// <summary>A new transaction of the product, as the store's unified receipt with its signed payload.</summary>
    public JsonObject Purchase(string _id)
    {
        string tx = "DS." + Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
        var data = new JsonObject
        {
            ["orderId"] = tx,
            ["packageName"] = "desktop",
            ["productId"] = _id,
            ["purchaseTime"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            ["purchaseState"] = 0,
            ["purchaseToken"] = tx,
        };
        string json = data.ToJsonString();
        lock (m_lock)
        {
            m_transactions[tx] = new JsonObject { ["product"] = _id, ["owner"] = null };
            Save();
        }
        var payload = new JsonObject { ["json"] = json, ["signature"] = Sign(json) };
        return new JsonObject { ["Store"] = "DesktopStore", ["TransactionID"] = tx, ["Payload"] = payload.ToJsonString() };
    }

    /// <summary>Whether the purchase data is ours, untouched, and not claimed by another installation.</summary>
    public JsonObject Verify(string _json, string _signature, string _installation)
    {
        byte[] given;
        try
        {
            given = Convert.FromBase64String(_signature);
        }
        catch (FormatException)
        {
            return Refuse("signature");
        }
        byte[] expected = HMACSHA256.HashData(m_key, Encoding.UTF8.GetBytes(_json));
        if (!CryptographicOperations.FixedTimeEquals(given, expected))
            return Refuse("signature");
        string? tx = (string?)(JsonNode.Parse(_json) as JsonObject)?["orderId"];
        lock (m_lock)
        {
            if (tx is null || m_transactions[tx] is not JsonObject record)
                return Refuse("unknown");
            string? owner = (string?)record["owner"];
            if (owner is not null && owner != _installation)
                return Refuse("replayed");
            if (owner is null)
            {
                record["owner"] = _installation;
                Save();
            }
            return new JsonObject { ["valid"] = true, ["product"] = (string?)record["product"], ["repeat"] = owner is not null };
        }
    }

    static JsonObject Refuse(string reason) => new() { ["valid"] = false, ["reason"] = reason };

    void Save() => AtomicFile.Write(Path.Combine(m_folder, "transactions.json"), m_transactions.ToJsonString());
}
