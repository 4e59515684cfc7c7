using Kestal.Prefs;
using Kestal.Remote;
using Kestal.Save;

namespace Kestal;

/// <summary>One product of the game's catalogue: store id, kind, analytics group, grant action and dollar price.</summary>
public sealed class HProduct
{
    public enum IAPType
    {
        Consumable = 0,
        NonConsumable = 1,
    }

    public readonly string group;
    public readonly string sku;
    public readonly IAPType iapType;
    public StoreProduct? storeProduct;
    public Action? onPurchased;
    public readonly PrefInt timesPurchased;
    public readonly ServerFloat dollars;

    public HProduct(string _sku, IAPType _type, string _group, Action? _onPurchased, float _dollars)
    {
        group = _group;
        sku = _sku;
        iapType = _type;
        onPurchased = _onPurchased;
        timesPurchased = SaveCentral.GetPref("kestal_purchases_" + _sku.Replace('.', '_'), 0, true, Pref.MergeType.Incremental)!;
        dollars = ServerConfigs.GetVar(_sku.Replace(".", "", StringComparison.Ordinal) + "_dollars", _dollars, ServerConfigs.ProviderType.Any);
    }

    /// <summary>One verified purchase of this product: counted, reported, granted.</summary>
    public void Purchased(StorePurchase _args, string _location)
    {
        Count();
        Purchases.ProcessPurchaseReceipt(_args, group, _location);
        onPurchased?.Invoke();
    }

    /// <summary>Counter and grant without store or analytics.</summary>
    public void FakePurchased()
    {
        Count();
        onPurchased?.Invoke();
    }

    void Count()
    {
        if (iapType == IAPType.Consumable || timesPurchased.content == 0)
            timesPurchased.SetValue(timesPurchased.content + 1);
    }
}
