using System.Text.Json.Serialization;

namespace Kestal;

/// <summary>Source-generated reading of the receipt forms.</summary>
[JsonSerializable(typeof(Receipt))]
[JsonSerializable(typeof(PayloadAndroid))]
internal sealed partial class PurchasesJson : JsonSerializerContext
{
}
