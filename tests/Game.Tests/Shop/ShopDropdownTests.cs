/*
 * Opens the shop through the menu controller and closes it with the footer's back button, checking
 * the album drop-down's position at both points. The constructor builds the pool, footer,
 * controller and shop template that this path runs through, and the test adds the drop-down
 * itself.
 */
using Engine;
using Game.Pool;
using Game.Ui.Menus;

namespace Game.Tests.Shop;

/// <summary>The lobby's album drop-down goes out of view behind the shop and comes back whichever way the shop closes.</summary>
public sealed class ShopDropdownTests : ShopTestBase
{
    public ShopDropdownTests()
    {
        StartEconomy();
        Analytics_Marzolette.Initialize();
        ObjectPool.Initialize(new GameObject("Pool").transform, new GameObject("UIPool").transform);
        new GameObject("Footer").AddComponent<FooterController>().backButton = new GameObject("Back").transform;
        var ui = new GameObject("UIController").AddComponent<UIController>();
        ui.menuContainer = new GameObject("Menus").transform;
        var holder = new GameObject("Templates");
        holder.SetActive(false);
        var shop = new GameObject("Shop");
        shop.transform.SetParent(holder.transform, false);
        shop.AddComponent<UIShopManager>().pack = shop.AddComponent<Pack_StoreProduct>();
        ui.shopMenuPrefab = shop;
        UIController.Initialize();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Opening_the_shop_parks_the_album_drop_down_and_closing_it_puts_it_back(bool _fromSongPanel)
    {
        // The drop-down is moved rather than deactivated, so its position is what tells whether it
        // is parked. The home position is an arbitrary non-zero point: a return to the origin or
        // to some default would fail the last check.
        var dropdown = new GameObject("AlbumDropdown").AddComponent<UIPackManager>();
        var home = new Vector3(0.5f, 3.2f, 0f);
        dropdown.transform.position = home;
        UIController.songSelected = () => _fromSongPanel;

        UIController.ShowShopButton();
        Assert.NotNull(UIShopManager.instance);
        Assert.Equal(new Vector3(20f, 20f, 20f), dropdown.transform.position);

        FooterController.CloseMenuButton();
        Assert.Empty(UIController.actualMenus);
        Assert.Equal(home, dropdown.transform.position);
    }
}
