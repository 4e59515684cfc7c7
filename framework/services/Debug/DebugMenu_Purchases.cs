using Engine;
using Engine.IMGUI;

namespace Kestal;

/// <summary>Store products: one row per registered product, green when the store knows it; a press buys it.</summary>
public sealed class DebugMenu_Purchases : DebugSection
{
    public DebugMenu_Purchases() : base("IAP", "iaps") { }

    public override void Draw(float _y, float _x)
    {
        float x = _x;
        float y = _y;
        float row = (Screen.height - _y) / 30f;
        if (Purchases.hProducts is { } products)
        {
            // A press goes through the store: the grant follows only a receipt the server has verified.
            foreach (var product in products.Values)
            {
                GUI.color = Purchases.HasStoreProduct(product.sku) ? Color.green : Color.white;
                if (Button(ref x, ref y, Screen.width, row, Row(product)))
                    Purchases.Buy(product.sku, Purchases.lastLocation);
            }
        }
        GUI.color = Color.white;
    }

    /// <summary>The product id, two spaces, "NC" for a non-consumable or "C" for a consumable.</summary>
    public static string Row(HProduct _product) => _product.sku + "  " + (_product.iapType == HProduct.IAPType.NonConsumable ? "NC" : "C");
}
