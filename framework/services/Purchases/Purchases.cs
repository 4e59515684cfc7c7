using System.Globalization;
using System.Text.Json;
using Engine;
using Kestal.Prefs;
using Kestal.Save;

namespace Kestal;

/// <summary>
/// The front to the store: the game's catalogue, prices for the shop, and every delivered purchase. A purchase is
/// granted only after the server has verified its signed receipt, and each transaction is granted once: its id goes
/// into a saved ledger before the grant, so a second delivery, also after a restart, is only confirmed.
/// </summary>
public static class Purchases
{
    public const string lastLocation = "unknown";

    public static Action? onProcessed;
    /// <summary>A failed or cancelled purchase, with the product id and the store's reason.</summary>
    public static Action<string, string>? onPurchaseFailed;
    /// <summary>The registered products by id, in registration order; none before <see cref="Initialize"/>.</summary>
    public static Dictionary<string, HProduct>? hProducts;
    static Dictionary<string, StoreProduct>? storeProducts;
    public static DesktopStore? m_Controller;
    public static StorePurchase? lastPurchase;
    public static bool initialized;
    static PrefString? s_granted;
    static readonly HashSet<string> s_grantedSet = new(StringComparer.Ordinal);
    static readonly HashSet<string> s_verifying = new(StringComparer.Ordinal);
    static readonly Dictionary<string, int> s_retries = new(StringComparer.Ordinal);

    /// <summary>The first wait before a verification that could not reach the server is asked again; it doubles each time.</summary>
    public const double firstRetrySeconds = 5;

    /// <summary>The longest wait between two attempts.</summary>
    public const double longestRetrySeconds = 300;

    public static bool isReady => storeProducts is not null;


    public static void Initialize(List<HProduct> _products)
    {
        hProducts ??= new Dictionary<string, HProduct>(2 * _products.Count, StringComparer.Ordinal);
        s_granted = SaveCentral.GetPref("kestal_purchases_granted", "", true, Pref.MergeType.Local);
        s_grantedSet.Clear();
        foreach (string tx in (s_granted?.content ?? "").Split('|', StringSplitOptions.RemoveEmptyEntries))
            s_grantedSet.Add(tx);
        foreach (var p in _products)
        {
            hProducts[p.sku] = p;
            if (storeProducts is not null && storeProducts.TryGetValue(p.sku, out var sp))
                p.storeProduct = sp;
        }
        m_Controller = new DesktopStore();
        m_Controller.Initialize(_products, OnInitialized, OnInitializeFailed);
        initialized = true;
    }

    public static void OnInitialized()
    {
        if (m_Controller is null)
            return;
        storeProducts = new Dictionary<string, StoreProduct>(m_Controller.products.Count, StringComparer.Ordinal);
        foreach (var (id, product) in m_Controller.products)
        {
            if (!product.availableToPurchase)
                continue;
            storeProducts[id] = product;
            if (hProducts is not null && hProducts.TryGetValue(id, out var h))
                h.storeProduct = product;
        }
        Recheck();
        foreach (var unfinished in m_Controller.Unfinished())
            ProcessPurchase(unfinished);
    }

    /// <summary>An unreachable store (offline) is a warning; any other reason is an error.</summary>
    public static void OnInitializeFailed(string _reason)
    {
        if (_reason == "PurchasingUnavailable")
            Debug.LogWarning("PURCHASES: the store could not start: " + _reason);
        else
            Debug.LogError("PURCHASES: the store could not start: " + _reason);
    }

    public static void OnPurchaseFailed(string _sku, string _reason)
    {
        Debug.Log("PURCHASES: " + _sku + " not bought: " + _reason);
        onPurchaseFailed?.Invoke(_sku, _reason);
    }

    public static bool Buy(string _sku, string _location)
    {
        if (m_Controller is null || storeProducts is null || !storeProducts.ContainsKey(_sku))
            return false;
        m_Controller.InitiatePurchase(_sku, ProcessPurchase, OnPurchaseFailed);
        return true;
    }

    public static void TryPurchase(string _s) => Buy(_s, lastLocation);

    public static string GetPrice(string _sku, string _missingText) =>
        storeProducts is not null && storeProducts.TryGetValue(_sku, out var p) ? p.localizedPriceString : _missingText;

    // The dollar fallback is written in the invariant form: "$4,99" would read as another amount.
    public static string GetPrice(string _sku)
    {
        if (storeProducts is not null && storeProducts.TryGetValue(_sku, out var p))
            return p.localizedPriceString;
        float dollars = GetHProduct(_sku)?.dollars.content ?? 0f;
        return "$" + dollars.ToString("0.00", CultureInfo.InvariantCulture);
    }

    public static bool HasHProduct(string _sku) => hProducts?.ContainsKey(_sku) ?? false;
    public static bool HasStoreProduct(string _sku) => storeProducts?.ContainsKey(_sku) ?? false;
    public static HProduct? GetHProduct(string _sku) => hProducts is not null && hProducts.TryGetValue(_sku, out var p) ? p : null;

    public static bool IsGranted(string _transactionID) => s_grantedSet.Contains(_transactionID);

    /// <summary>
    /// One delivered purchase. It is verified by the server first; a refused receipt grants nothing, and a purchase
    /// that cannot be verified now stays with the store and is asked again within the session after 5 s, then 10,
    /// 20 ... (at most 5 minutes apart), so it is granted, once, as soon as the server answers; the store also
    /// delivers it again at the next start.
    /// </summary>
    public static void ProcessPurchase(StorePurchase e)
    {
        lastPurchase = e;
        if (m_Controller is null)
            return;
        // An unknown product is left unfinished rather than completed: the player paid, and a later catalogue may
        // know it.
        if (!HasHProduct(e.product.id))
        {
            Debug.LogError("PURCHASES: a purchase of the unknown product " + e.product.id + " stays unfinished");
            return;
        }
        if (!s_verifying.Add(e.transactionID))
            return;
        var store = m_Controller;
        store.Verify(e, verdict =>
        {
            s_verifying.Remove(e.transactionID);
            switch (verdict)
            {
                case DesktopStore.Verdict.Valid:
                    s_retries.Remove(e.transactionID);
                    Grant(store, e);
                    break;
                case DesktopStore.Verdict.Refused:
                    s_retries.Remove(e.transactionID);
                    Debug.LogError("PURCHASES: the receipt of " + e.product.id + " was refused; nothing is granted");
                    store.ConfirmPendingPurchase(e, false);
                    break;
                default:
                    RetryLater(store, e);
                    break;
            }
        });
    }

    static void RetryLater(DesktopStore store, StorePurchase e)
    {
        int attempt = s_retries.TryGetValue(e.transactionID, out int n) ? n : 0;
        s_retries[e.transactionID] = attempt + 1;
        double wait = Math.Min(longestRetrySeconds, firstRetrySeconds * Math.Pow(2, Math.Min(attempt, 16)));
        Debug.LogWarning("PURCHASES: the receipt of " + e.product.id + " could not be verified now; it is asked again in "
            + wait.ToString("0", CultureInfo.InvariantCulture) + " s");
        DateTime due = Tools.utcNow().AddSeconds(wait);
        SceneCore.CoroutineCaller().StartCoroutine(AskAgain(store, e, due));
    }

    /// <summary>Waits on the wall clock (a paused game or a slow frame does not hold it), then verifies again.</summary>
    static System.Collections.IEnumerator AskAgain(DesktopStore store, StorePurchase e, DateTime due)
    {
        yield return new WaitUntil(() => Tools.utcNow() >= due);
        // A store started over (a new run of the services) or a grant meanwhile ends the retries.
        if (!ReferenceEquals(store, m_Controller) || s_grantedSet.Contains(e.transactionID))
            yield break;
        ProcessPurchase(e);
    }

    static void Grant(DesktopStore store, StorePurchase e)
    {
        var product = GetHProduct(e.product.id)!;
        bool owned = product.iapType == HProduct.IAPType.NonConsumable;
        if (s_grantedSet.Contains(e.transactionID))
        {
            store.ConfirmPendingPurchase(e, owned);
            return;
        }
        s_grantedSet.Add(e.transactionID);
        s_granted?.SetValue(string.IsNullOrEmpty(s_granted.content) ? e.transactionID : s_granted.content + "|" + e.transactionID);
        try
        {
            product.Purchased(e, lastLocation);
        }
        catch (Exception ex)
        {
            Debug.LogException(ex);
        }
        if (!Publi.noadsPref.content)
            Publi.noadsPref.SetValue(true);
        onProcessed?.Invoke();
        // The ledger and the grant reach the disk before the store forgets the purchase.
        SaveCentral.Save();
        store.ConfirmPendingPurchase(e, owned);
    }

    /// <summary>The price in hundredths of the local currency, truncated, and the payload's data for analytics.</summary>
    public static void ProcessPurchaseReceipt(StorePurchase args, string _type, string _location)
    {
        var product = args.product;
        int cents = (int)decimal.Truncate(product.localizedPrice * 100m);
        PayloadAndroid payload = ReadPayload(args.receipt) ?? new PayloadAndroid();
        Analytics.Purchase(product.id, payload.json, product.isoCurrencyCode, _type, cents, _location, payload.signature);
    }

    /// <summary>The payload of a unified receipt, or null (logged) when the receipt does not carry one.</summary>
    public static PayloadAndroid? ReadPayload(string _receipt)
    {
        try
        {
            var receipt = JsonSerializer.Deserialize(_receipt, PurchasesJson.Default.Receipt);
            if (receipt is null || string.IsNullOrEmpty(receipt.Payload))
                return null;
            return JsonSerializer.Deserialize(receipt.Payload, PurchasesJson.Default.PayloadAndroid);
        }
        catch (JsonException)
        {
            Debug.LogError("PURCHASES: a receipt without a readable payload");
            return null;
        }
    }

    public static void Recheck()
    {
        if (!SaveCentral.initialized || storeProducts is null)
            return;
        foreach (var p in storeProducts.Values)
        {
            if (p.hasReceipt && !Publi.noadsPref.content)
                Publi.noadsPref.SetValue(true);
        }
    }

    public static void RestorePurchases() { }

    internal static void ResetForTests()
    {
        onProcessed = null;
        onPurchaseFailed = null;
        hProducts = null;
        storeProducts = null;
        m_Controller = null;
        lastPurchase = null;
        initialized = false;
        s_granted = null;
        s_grantedSet.Clear();
        s_verifying.Clear();
        s_retries.Clear();
    }
}
