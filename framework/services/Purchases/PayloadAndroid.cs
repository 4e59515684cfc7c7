namespace Kestal;

/// <summary>The payload carried in <see cref="Receipt.Payload"/>: the purchase data and its signature.</summary>
public sealed class PayloadAndroid
{
    public string json { get; set; } = "";
    public string signature { get; set; } = "";
}
