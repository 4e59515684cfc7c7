namespace Kestal;

/// <summary>One purchase the store delivers: the product and the store's unified receipt text.</summary>
public sealed class StorePurchase
{
    public StoreProduct product = new();
    public string receipt = "";
    public string transactionID = "";
}
