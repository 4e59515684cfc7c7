using App.Menus;
using Engine;
using Game;
using Kestal;

namespace App.Shop;

/// <summary>
/// "shop": the shop over the lobby's bars, as the lobby's shop button opens it (the starter pack on offer);
/// "shop-pack": the same shop offering the grand pack (two chests); "credits": the credits menu. The framework
/// and the game's stores start as the game starts them; nothing is bought.
/// </summary>
internal static class ShopScene
{
    public const string Name = "shop", PackName = "shop-pack", CreditsName = "credits";

    public static void Build(Scene scene) => Make(Name);

    public static void BuildPack(Scene scene) => Make(PackName);

    public static void BuildCredits(Scene scene) => Make(CreditsName);

    static void Make(string _which)
    {
        SceneSetup.Basics(Visual.Art.Night, false);
        MenusView.Build();
        new GameObject("ShopStart").AddComponent<ShopSceneStart>().which = _which;
    }
}

/// <summary>Starts the stores, registers the shop and the credits, and opens the one the scene shows.</summary>
internal sealed class ShopSceneStart : Behaviour
{
    public string which = ShopScene.Name;

    protected override void Start()
    {
        Main.PreInitialize();
        Main.Initialize();
        SettingsManager.Initialize();
        GeneralStats.Initialize();
        DailySystem.Initialize();
        Progression.Initialize();
        Game.Pool.ObjectPool.Initialize(new GameObject("Pool").transform, new GameObject("UIPool").transform);
        ShopScreen.Register();
        // The store's products, as the main scene registers them: the gem packs show their store prices.
        Purchases_Marzolette.RegisterPurchases();
        UIController.Initialize();
        HeaderController.SoftRefresh();
        if (which == ShopScene.CreditsName)
        {
            UIController.ShowCredits(null);
            return;
        }
        UIController.ShowShopButton();
        // Only the cell shows the grand pack: the player's offer rotation is left as it is.
        if (which == ShopScene.PackName) UIShopManager.instance?.pack?.PreparePack(2);
    }

    bool m_pricesShown;

    /// <summary>The store answers a few frames after it is asked: the cells then show its prices.</summary>
    protected override void Update()
    {
        if (m_pricesShown || !Purchases.HasStoreProduct(Purchases_Marzolette.GemsSKUIndex(0)))
            return;
        m_pricesShown = true;
        UIShopManager.instance?.Refresh();
    }
}
