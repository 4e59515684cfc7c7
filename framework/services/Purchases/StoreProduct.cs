namespace Kestal;

/// <summary>A product as the store knows it: its localized price and whether the store still holds a receipt.</summary>
public sealed class StoreProduct
{
    public string id = "";
    public string title = "";
    public string localizedPriceString = "";
    public string isoCurrencyCode = "";
    public decimal localizedPrice;
    public bool availableToPurchase = true;
    public string? receipt;

    public bool hasReceipt => !string.IsNullOrEmpty(receipt);
}
