/*
 * Plain data read from JSON through PurchasesJson; a field absent from the text stays an empty
 * string.
 */
namespace Kestal;

/// <summary>The store's unified receipt.</summary>
public sealed class Receipt
{
    public string Store { get; set; } = "";
    public string TransactionID { get; set; } = "";
    public string Payload { get; set; } = "";
}
