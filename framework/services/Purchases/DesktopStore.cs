using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Kestal.CloudSync;

namespace Kestal;

/// <summary>
/// The store stand-in on the desktop. The catalogue and its localized prices come from the stand-in server, which
/// also issues and signs each receipt and later verifies it. A delivered purchase stays in a pending file of the
/// store's own until it is confirmed, so a purchase interrupted by the end of a run is delivered again at the next
/// start. Every answer reaches the caller on the main thread.
/// </summary>
public sealed class DesktopStore
{
    public enum Verdict { Valid, Refused, Unreachable }

    static readonly HttpClient s_client = new() { Timeout = TimeSpan.FromSeconds(10) };

    readonly string m_folder;
    readonly Dictionary<string, StoreProduct> m_products = new(StringComparer.Ordinal);
    readonly List<StorePurchase> m_pending = new();
    FirebaseRest? m_account;

    public readonly PurchaseDialog dialog = new();

    public DesktopStore()
    {
        m_folder = Path.Combine(Application.persistentDataPath, "store");
    }

    public IReadOnlyDictionary<string, StoreProduct> products => m_products;

    public int pendingCount => m_pending.Count;

    string pendingFile => Path.Combine(m_folder, "pending.json");
    string ownedFile => Path.Combine(m_folder, "owned.json");

    static string installation => Identifier.unique;

    /// <summary>Asks the server for the catalogue; <paramref name="_onReady"/> or <paramref name="_onFailed"/> follows.</summary>
    public void Initialize(IReadOnlyList<HProduct> _catalogue, Action _onReady, Action<string> _onFailed)
    {
        var ids = new JsonArray();
        foreach (var p in _catalogue)
            ids.Add(new JsonObject { ["id"] = p.sku, ["dollars"] = p.dollars.content });
        var body = new JsonObject { ["products"] = ids, ["locale"] = CultureInfo.CurrentCulture.Name };
        _ = Call("/store/catalogue", body, answer =>
        {
            if (answer?["products"] is not JsonArray list)
            {
                _onFailed("NoProductsAvailable");
                return;
            }
            var owned = ReadList(ownedFile);
            foreach (var item in list)
            {
                if (item is not JsonObject o || (string?)o["id"] is not { Length: > 0 } id)
                    continue;
                var product = new StoreProduct
                {
                    id = id,
                    title = (string?)o["title"] ?? id,
                    localizedPriceString = (string?)o["price"] ?? "",
                    isoCurrencyCode = (string?)o["currency"] ?? "",
                    localizedPrice = decimal.TryParse((string?)o["amount"], NumberStyles.Number, CultureInfo.InvariantCulture, out var d) ? d : 0m,
                };
                foreach (var r in owned)
                {
                    if (r.product.id == id)
                        product.receipt = r.receipt;
                }
                m_products[id] = product;
            }
            foreach (var p in ReadList(pendingFile))
            {
                if (m_products.TryGetValue(p.product.id, out var known))
                    p.product = known;
                m_pending.Add(p);
            }
            _onReady();
        }, () => _onFailed("PurchasingUnavailable"));
    }

    /// <summary>Purchases that were delivered but never confirmed, to deliver again now that the store is ready.</summary>
    public IReadOnlyList<StorePurchase> Unfinished() => m_pending.ToArray();

    /// <summary>Shows the purchase dialog; buying gets a signed receipt from the server and delivers it.</summary>
    public void InitiatePurchase(string _id, Action<StorePurchase> _onPurchased, Action<string, string> _onFailed)
    {
        if (!m_products.TryGetValue(_id, out var product))
        {
            _onFailed(_id, "ProductUnavailable");
            return;
        }
        if (dialog.open)
        {
            _onFailed(_id, "ExistingPurchasePending");
            return;
        }
        dialog.Show(product.title, product.localizedPriceString, () =>
        {
            var body = new JsonObject { ["id"] = _id, ["installation"] = installation };
            _ = Call("/store/purchase", body, true, answer =>
            {
                if (answer is null || (string?)answer["TransactionID"] is not { Length: > 0 } tx)
                {
                    Debug.LogError("STORE: the server's purchase answer is malformed; nothing was bought");
                    _onFailed(_id, "Unknown");
                    return;
                }
                var purchase = new StorePurchase { product = product, receipt = answer.ToJsonString(), transactionID = tx };
                m_pending.Add(purchase);
                WriteList(pendingFile, m_pending);
                // Delivered from the next frame, as a store delivers: the purchase is on disk before anything uses it.
                Main.SetPending(() => _onPurchased(purchase));
            }, () => _onFailed(_id, "PurchasingUnavailable"));
        }, () => _onFailed(_id, "UserCancelled"));
    }

    /// <summary>
    /// Asks the server whether the receipt is its own and not yet used by another installation. Valid only when the
    /// verified receipt names this purchase's product and transaction: the pending file's own names are not trusted.
    /// </summary>
    public void Verify(StorePurchase _purchase, Action<Verdict> _onVerdict)
    {
        PayloadAndroid? payload = Purchases.ReadPayload(_purchase.receipt);
        if (payload is null)
        {
            _onVerdict(Verdict.Refused);
            return;
        }
        var body = new JsonObject { ["json"] = payload.json, ["signature"] = payload.signature, ["installation"] = installation };
        // The receipt belongs to the account that bought it: the verification shows that account's token.
        _ = Call("/store/verify", body, true, answer =>
        {
            if (answer?["valid"] is not JsonValue valid || valid.GetValueKind() != JsonValueKind.True)
            {
                _onVerdict(Verdict.Refused);
                return;
            }
            string? product = answer["product"] is JsonValue p && p.GetValueKind() == JsonValueKind.String ? p.GetValue<string>() : null;
            string? transaction = answer["transaction"] is JsonValue t && t.GetValueKind() == JsonValueKind.String ? t.GetValue<string>() : null;
            if (product != _purchase.product.id || transaction != _purchase.transactionID)
            {
                Debug.LogError("STORE: the verified receipt is for another product or transaction than the purchase names; nothing is granted");
                _onVerdict(Verdict.Refused);
                return;
            }
            _onVerdict(Verdict.Valid);
        }, () => _onVerdict(Verdict.Unreachable));
    }

    /// <summary>Finishes a delivered purchase; a non-consumable stays owned, so its receipt is held for later starts.</summary>
    public void ConfirmPendingPurchase(StorePurchase _purchase, bool _owned)
    {
        m_pending.RemoveAll(p => p.transactionID == _purchase.transactionID);
        WriteList(pendingFile, m_pending);
        if (!_owned)
            return;
        _purchase.product.receipt = _purchase.receipt;
        var owned = ReadList(ownedFile);
        if (owned.TrueForAll(p => p.transactionID != _purchase.transactionID))
        {
            owned.Add(_purchase);
            WriteList(ownedFile, owned);
        }
    }

    Task Call(string _path, JsonObject _body, Action<JsonObject?> _onAnswer, Action _onUnreachable) => Call(_path, _body, false, _onAnswer, _onUnreachable);

    /// <summary>The account a purchase is made for: the installation's anonymous account (its kept sign-in).</summary>
    async Task<string?> AccountToken(OnlineEndpoints _endpoints)
    {
        var account = m_account ??= new FirebaseRest(_endpoints);
        if (!account.signedIn && !await account.SignIn().ConfigureAwait(false))
            return null;
        return await account.IdToken().ConfigureAwait(false);
    }

    async Task Call(string _path, JsonObject _body, bool _signedIn, Action<JsonObject?> _onAnswer, Action _onUnreachable)
    {
        JsonObject? answer = null;
        bool reached = false;
        try
        {
            OnlineEndpoints? endpoints = FirebaseGeneral.firebaseDeps ? await OnlineEndpoints.ready.ConfigureAwait(false) : null;
            if (endpoints is not null)
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, endpoints.databaseUrl.TrimEnd('/') + _path);
                if (_signedIn && await AccountToken(endpoints).ConfigureAwait(false) is { } token)
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                request.Content = new StringContent(_body.ToJsonString(), Encoding.UTF8, "application/json");
                request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
                using var response = await s_client.SendAsync(request).ConfigureAwait(false);
                string text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                // A refused token (a sign-in that could not be renewed just now) says nothing about the receipt.
                reached = (int)response.StatusCode < 500 && response.StatusCode != System.Net.HttpStatusCode.Unauthorized;
                if (!response.IsSuccessStatusCode)
                    Debug.LogError("STORE: " + _path + " was refused (" + (int)response.StatusCode + ")");
                try
                {
                    answer = JsonNode.Parse(text) as JsonObject;
                }
                catch (JsonException)
                {
                    Debug.LogError("STORE: the server's answer to " + _path + " is not JSON");
                    reached = false;
                }
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // No answer is being offline: a warning; the caller hears that the server could not be reached.
            Debug.LogWarning("STORE: " + _path + " could not reach the server: " + e.Message);
        }
        Main.SetPending(() =>
        {
            if (reached)
                _onAnswer(answer);
            else
                _onUnreachable();
        });
    }

    static List<StorePurchase> ReadList(string _file)
    {
        var list = new List<StorePurchase>();
        if (!File.Exists(_file))
            return list;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(_file)) is JsonArray items)
            {
                foreach (var item in items)
                {
                    if (item is JsonObject o && (string?)o["id"] is { } id && (string?)o["receipt"] is { } receipt && (string?)o["tx"] is { } tx)
                        list.Add(new StorePurchase { product = new StoreProduct { id = id }, receipt = receipt, transactionID = tx });
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError("STORE: " + _file + " is unreadable (" + e.GetType().Name + "); its purchases are ignored");
        }
        return list;
    }

    static void WriteList(string _file, List<StorePurchase> _list)
    {
        var items = new JsonArray();
        foreach (var p in _list)
            items.Add(new JsonObject { ["id"] = p.product.id, ["receipt"] = p.receipt, ["tx"] = p.transactionID });
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
            string temp = _file + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(items.ToJsonString()));
                stream.Flush(true);
            }
            File.Move(temp, _file, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("STORE: " + _file + " could not be written: " + e.Message);
        }
    }
}
