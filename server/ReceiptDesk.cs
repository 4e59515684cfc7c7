using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Server;

/// <summary>
/// The desktop store's server side: the catalogue with localized prices, receipts signed with HMAC-SHA256 under the
/// key from the settings (or a random key kept in the database), and their verification. Receipts are issued only to
/// a signed-in account and only for a product on sale: the ones "store/catalogue.json" lists, or without that file
/// the ones the game's own catalogue request priced. A receipt belongs to the account that bought it: only that
/// account's token verifies it, and of that account's installations the first one that verifies it owns it; any other
/// is refused, so a receipt copied to another machine or account grants nothing.
/// </summary>
public sealed class ReceiptDesk
{
    readonly string m_folder;
    readonly byte[] m_key;
    readonly ServerDatabase m_db;
    readonly Action<string> m_log;

    internal ReceiptDesk(ServerSettings _settings, ServerDatabase _db, Action<string> _log)
    {
        m_folder = Path.Combine(_settings.dataFolder, "store");
        m_db = _db;
        m_log = _log;
        m_key = _settings.receiptKey.Length > 0 ? Encoding.UTF8.GetBytes(_settings.receiptKey) : StoredKey();
    }

    byte[] StoredKey() => m_db.Run(tx =>
    {
        if (tx.Scalar("SELECT value FROM secrets WHERE name = 'receipt-key'") is byte[] kept && kept.Length > 0)
            return kept;
        // An earlier server kept the key in a file of its own: receipts it signed keep verifying.
        byte[] key = OldKey() ?? RandomNumberGenerator.GetBytes(32);
        tx.Execute("INSERT INTO secrets (name, value) VALUES ('receipt-key', $v)", ("$v", key));
        return key;
    });

    byte[]? OldKey()
    {
        string? text = PrivateFile.Read(Path.Combine(m_folder, "receipt-key"));
        if (string.IsNullOrWhiteSpace(text))
            return null;
        try
        {
            return Convert.FromBase64String(text.Trim());
        }
        catch (FormatException)
        {
            m_log("store/receipt-key is not a key; a new receipt key is used");
            return null;
        }
    }

    public string Sign(string _json) => Convert.ToBase64String(HMACSHA256.HashData(m_key, Encoding.UTF8.GetBytes(_json)));

    JsonObject? CatalogueFile()
    {
        string? text = PrivateFile.Read(Path.Combine(m_folder, "catalogue.json"));
        if (text is null)
            return null;
        try
        {
            return StrictJson.Parse(text) as JsonObject ?? throw new RefusedException(500, "");
        }
        catch (RefusedException)
        {
            m_log("store/catalogue.json is not a JSON object; nothing is on sale until it is mended");
            return new JsonObject { ["products"] = new JsonObject() };
        }
    }

    /// <summary>
    /// The requested products ({"id", "dollars"}) priced for the locale. "store/catalogue.json" ({"currency",
    /// "products": {id: {"title", "price"}}}) lists what is on sale; without it every requested product is on sale at
    /// its dollar price.
    /// </summary>
    public JsonObject Catalogue(JsonObject _request)
    {
        var file = CatalogueFile();
        var listed = file?["products"] as JsonObject;
        string currency = StrictJson.Text(file?["currency"]) ?? "USD";
        CultureInfo culture;
        try
        {
            culture = CultureInfo.GetCultureInfo(StrictJson.Text(_request["locale"]) ?? "");
        }
        catch (CultureNotFoundException)
        {
            culture = CultureInfo.InvariantCulture;
        }
        var products = new JsonArray();
        var offered = new List<string>();
        if (_request["products"] is JsonArray wanted)
        {
            foreach (var item in wanted)
            {
                if (item is not JsonObject wish || StrictJson.Text(wish["id"]) is not { Length: > 0 and <= 200 } id)
                    continue;
                decimal amount;
                string title = id;
                if (listed is not null)
                {
                    if (listed[id] is not JsonObject entry)
                        continue;
                    title = StrictJson.Text(entry["title"]) ?? id;
                    if (!decimal.TryParse(entry["price"]?.ToString(), NumberStyles.Number, CultureInfo.InvariantCulture, out amount))
                        continue;
                }
                else
                {
                    double dollars = StrictJson.Number(wish["dollars"]) ?? 0;
                    amount = double.IsFinite(dollars) && Math.Abs(dollars) < 1e9 ? Math.Round((decimal)dollars, 2) : 0m;
                    offered.Add(id);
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
        if (offered.Count > 0)
        {
            m_db.Run(tx =>
            {
                foreach (string id in offered)
                    tx.Execute("INSERT OR IGNORE INTO offered (product) VALUES ($p)", ("$p", id));
                return 0;
            });
        }
        return new JsonObject { ["products"] = products };
    }

    bool OnSale(SqliteTransaction _tx, string _id)
    {
        var file = CatalogueFile();
        if (file is not null)
            return file["products"] is JsonObject listed && listed[_id] is JsonObject;
        return _tx.Scalar("SELECT 1 FROM offered WHERE product = $p", ("$p", _id)) is not null;
    }

    /// <summary>A new transaction of the product for the account, as the store's unified receipt; null when not on sale.</summary>
    public JsonObject? Purchase(string _id, string _buyer)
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
        bool sold = m_db.Run(t =>
        {
            if (!OnSale(t, _id))
                return false;
            t.Execute("INSERT INTO transactions (tx, product, buyer) VALUES ($t, $p, $b)", ("$t", tx), ("$p", _id), ("$b", _buyer));
            return true;
        });
        if (!sold)
            return null;
        var payload = new JsonObject { ["json"] = json, ["signature"] = Sign(json) };
        return new JsonObject { ["Store"] = "DesktopStore", ["TransactionID"] = tx, ["Payload"] = payload.ToJsonString() };
    }

    /// <summary>
    /// Whether the purchase data is ours, untouched, bought by <paramref name="_account"/> and not claimed by another
    /// of its installations.
    /// </summary>
    public JsonObject Verify(string _json, string _signature, string _installation, string _account)
    {
        if (_installation.Length == 0)
            return Refuse("installation");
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
        string? id = StrictJson.Text((StrictJson.Parse(_json) as JsonObject)?["orderId"]);
        return m_db.Run(tx =>
        {
            if (id is null || tx.Scalar("SELECT product FROM transactions WHERE tx = $t", ("$t", id)) is not string product)
                return Refuse("unknown");
            if (tx.Scalar("SELECT buyer FROM transactions WHERE tx = $t", ("$t", id)) as string != _account)
                return Refuse("buyer");
            string? owner = tx.Scalar("SELECT owner FROM transactions WHERE tx = $t", ("$t", id)) as string;
            if (owner is not null && owner != _installation)
                return Refuse("replayed");
            if (owner is null)
                tx.Execute("UPDATE transactions SET owner = $o WHERE tx = $t", ("$o", _installation), ("$t", id));
            return new JsonObject { ["valid"] = true, ["product"] = product, ["transaction"] = id, ["repeat"] = owner is not null };
        });
    }

    static JsonObject Refuse(string reason) => new() { ["valid"] = false, ["reason"] = reason };
}
