/*
 * Drives the shop screen through UIController, with the clock, the ads and the page opener under
 * the test's control. The constructor builds the pool, footer, controller and menu templates, then
 * calls UIController.Initialize; Open shows the shop and hands back its instance. Timed offers are
 * tested by moving the clock with Advance and then running Frame, since the screen notices the new
 * time when it updates. Waits that run on frames, such as the reward veil, use Pass instead.
 * Progress is read from the stored GeneralStats values as well as from the screen's fields.
 */
using System.Text.RegularExpressions;
using Engine;
using Game.Pool;
using Kestal;

namespace Game.Tests.Shop;

/// <summary>The shop screen under the menu controller: its free offers and their waits, the offer packs, the way back.</summary>
public sealed class ShopScreenTests : ShopTestBase
{
    readonly UIController m_ui;
    /// <summary>
    /// Count the calls of the two close hooks, so a test can tell which one ran and that it ran
    /// once.
    /// </summary>
    int m_toSongSelected, m_toMain;

    public ShopScreenTests()
    {
        StartEconomy();
        Analytics_Marzolette.Initialize();
        // This flag is static, so Dispose has to set it back for the tests that follow.
        Director.initialized = true;
        ObjectPool.Initialize(new GameObject("Pool").transform, new GameObject("UIPool").transform);
        new GameObject("Footer").AddComponent<FooterController>().backButton = new GameObject("Back").transform;
        m_ui = new GameObject("UIController").AddComponent<UIController>();
        m_ui.menuContainer = new GameObject("Menus").transform;
        m_ui.lobby = new GameObject("Lobby").transform;
        m_ui.petMenuPrefab = Template<UIMenu>("Pets");
        m_ui.characterMenuPrefab = Template<UIMenu>("Characters");
        m_ui.creditMenuPrefab = Template<UICreditController>("Credits");
        var shop = Template<UIShopManager>("Shop");
        var manager = shop.GetComponent<UIShopManager>()!;
        manager.pack = shop.AddComponent<Pack_StoreProduct>();
        m_ui.shopMenuPrefab = shop;
        UIController.shopClosedToMain = () => m_toMain++;
        UIController.shopClosedToSongSelected = () => m_toSongSelected++;
        UIController.Initialize();
    }

    /// <summary>
    /// Made on the first call of Template and shared by the templates of one test.
    /// </summary>
    GameObject? m_holder;

    /// <summary>Active templates under an inactive holder, so the pool's copies come active, as in the game.</summary>
    GameObject Template<T>(string _name) where T : UIMenu, new()
    {
        if (m_holder is null)
        {
            m_holder = new GameObject("Templates");
            m_holder.SetActive(false);
        }
        var go = new GameObject(_name);
        go.transform.SetParent(m_holder.transform, false);
        go.AddComponent<T>();
        return go;
    }

    /// <summary>
    /// The instance is read after the button call because opening the shop is what sets it; a null
    /// here means the shop did not open.
    /// </summary>
    static UIShopManager Open()
    {
        UIController.ShowShopButton();
        return UIShopManager.instance!;
    }

    /// <summary>
    /// Checks first that the shop is active, as a hidden one would not update and the later
    /// assertions would read stale fields. The step is zero long, so what changes comes from the
    /// clock the test moved.
    /// </summary>
    void Frame(UIShopManager _shop)
    {
        Assert.True(_shop.isActiveAndEnabled);
        host.Step(0f);
    }

    /// <summary>
    /// Reads the footer's target, not the button's position, so no frames are needed for it to
    /// slide in or out.
    /// </summary>
    static bool BackButtonInView => FooterController.instance!.moveToCenter;

    /// <summary>
    /// Each row holds the expected reason key, the state before opening, the state after closing,
    /// and whether the back button stays in view. It stays for screens that need it themselves,
    /// such as Pets, and leaves for Main and the won game.
    /// </summary>
    public static IEnumerable<object[]> ReasonKeys() => new[]
    {
        new object[] { "Main", UIState.Main, UIState.Main, false },
        new object[] { "SongSelected_Header", UIState.Main, UIState.Main, true },
        new object[] { "Pets_Header", UIState.Pets, UIState.Pets, true },
        new object[] { "PetsDescription_Header", UIState.PetsDescription, UIState.PetsDescription, true },
        new object[] { "Characters_Header", UIState.Characters, UIState.Characters, true },
        new object[] { "CharactersDescription_Header", UIState.CharactersDescription, UIState.CharactersDescription, true },
        new object[] { "GameOverWin_Header", UIState.Game, UIState.Game, false },
    };

    [Theory]
    [MemberData(nameof(ReasonKeys))]
    public void Each_reason_key_opens_the_shop_and_its_back_restores_the_screen_it_came_from(string _key, UIState _from, UIState _back, bool _backButtonStays)
    {
        // The song panel has no state of its own in these rows: it is Main with songSelected
        // answering true, and that answer alone separates the first two keys.
        if (_key == "SongSelected_Header") UIController.songSelected = static () => true;
        if (_from is UIState.Pets or UIState.PetsDescription) UIController.ShowPets();
        if (_from is UIState.Characters or UIState.CharactersDescription) UIController.ShowCharacters(null);
        // Set by hand after the menu is opened, because the description and game states are not
        // reached through their own screens here.
        if (_from != UIState.Main) UIController.uiState = _from;
        // After a won song, with no continue offer holding the shop button.
        Game.Play.Gameplay.continueActive = false;
        // Counted with the pet or character menu already open, so closing the shop must remove the
        // shop alone: 1 goes to 2 and back to 1.
        int menus = UIController.actualMenus.Count;

        var shop = Open();
        Assert.Equal(_key, UIController.from);
        Assert.Equal(UIState.Shop, UIController.uiState);
        Assert.Same(shop, UIController.actualMenus[^1]);
        Assert.True(BackButtonInView);

        FooterController.CloseMenuButton();
        Assert.Equal(_back, UIController.uiState);
        Assert.Equal(menus, UIController.actualMenus.Count);
        Assert.Equal(_backButtonStays, BackButtonInView);
        // The hooks exclude each other: a shop opened from the song panel reports there and not to
        // main, although its state is Main too. The remaining keys call neither.
        Assert.Equal(_key == "Main" ? 1 : 0, m_toMain);
        Assert.Equal(_key == "SongSelected_Header" ? 1 : 0, m_toSongSelected);
        // The stay holds for one close only.
        Assert.True(shop.moveOutBackButton);
    }

    [Fact]
    public void First_opening_offers_both_free_offers_and_the_starter_pack_for_48_hours()
    {
        var shop = Open();
        Assert.True(shop.freeChestReadyToTake && shop.chestText && shop.videoChestIcon && !shop.timeChestShown);
        Assert.True(shop.freeGemsReadyToTake && shop.gemsText && shop.videoGemsIcon);
        Assert.Equal("5", shop.freeGemsQtyText);
        // Pack 0 starts at the current time and lasts 48 * 3600 = 172800 seconds; the stored
        // durations are in seconds, not hours.
        Assert.Equal((0, now, 48 * 3600L), (GeneralStats.prevPack!.content, GeneralStats.timeStartPack!.content, GeneralStats.timeToBuyPack!.content));
        Assert.True(GeneralStats.starterPackShowed!.content);
        Assert.Equal(0, shop.pack!.index);
        Assert.Equal(new[] { "200", "440", "950", "1800", "4600" }, shop.hardCoinsQty);
    }

    [Fact]
    public void Free_gems_wait_a_day_and_a_clock_set_back_restarts_the_wait_from_now()
    {
        var shop = Open();
        int gems = Gems;
        shop.ShowFreeGemsVideo();
        Assert.Equal(gems + 5, Gems);
        Assert.Equal((false, true, false), (shop.gemsText, shop.timeGemsShown, shop.freeGemsReadyToTake));
        // The wait is running, so this call must neither show a second video nor pay again.
        shop.ShowFreeGemsVideo();
        Assert.Equal(1, videosShown);

        // One hour of the 24 has passed, which leaves 23.
        Advance(3600);
        Frame(shop);
        Assert.Equal(GeneralStats.TimeLeftToString(23 * 3600), shop.timeGemsText);

        // Back before the start: the wait starts again from now, never longer than a day.
        Advance(-2 * 3600);
        Frame(shop);
        Assert.Equal(now, GeneralStats.timeStartHC!.content);
        Assert.Equal(GeneralStats.TimeLeftToString(24 * 3600), shop.timeGemsText);

        // The full day is counted from the restarted start, not from the first claim. The second
        // payment brings the total to 5 + 5 = 10 gems.
        Advance(24 * 3600);
        Frame(shop);
        Assert.True(shop.freeGemsReadyToTake && shop.gemsText && shop.videoGemsIcon && !shop.timeGemsShown);
        shop.ShowFreeGemsVideo();
        Assert.Equal(gems + 10, Gems);
    }

    [Fact]
    public void The_free_chest_opens_kind_zero_at_once_and_waits_a_day_without_a_video_offered_meanwhile()
    {
        var shop = Open();
        shop.ShowFreeChestVideo();
        // Nothing may be shown yet: the reward screen waits for the veil, which the next step lets
        // run out with a small margin.
        Assert.Empty(shown);
        // The chest opens behind the full reward veil.
        Pass(m_ui.veilAnimation + 0.2f);
        var (face, _) = Assert.Single(shown);
        Assert.Equal(0, face);
        Assert.Equal((false, true), (shop.freeChestReadyToTake, shop.timeChestShown));

        Advance(24 * 3600);
        adsReady = false;
        Frame(shop);
        Frame(shop);
        // No video to watch: the finished wait says so instead of offering the chest.
        Assert.Equal((false, false, Localization.GetText("Shop", UIShopManager.noVideoEntry)), (shop.freeChestReadyToTake, shop.videoChestIcon, shop.timeChestText));
        // The day is over but no video can be played, so asking for the chest must not open one.
        shop.ShowFreeChestVideo();
        Assert.Single(shown);

        adsReady = true;
        Frame(shop);
        Frame(shop);
        Assert.True(shop.freeChestReadyToTake && shop.videoChestIcon);
        shop.ShowFreeChestVideo();
        Pass(m_ui.veilAnimation + 0.2f);
        Assert.Equal(2, shown.Count);
    }

    [Fact]
    public void Offer_packs_follow_each_other_retire_and_the_area_goes_when_none_is_left()
    {
        var shop = Open();
        // Exactly the starter pack's duration, so the offer has to count as over when the time
        // left reaches zero.
        Advance(48 * 3600);
        Frame(shop);
        // The starter pack expired unbought: retired for good, pack 1 for its own hours.
        Assert.True(PackBought(0));
        Assert.Equal((1, now, shop.hoursForPacks[1] * 3600L), (GeneralStats.prevPack!.content, GeneralStats.timeStartPack!.content, GeneralStats.timeToBuyPack!.content));
        Assert.Equal(1, shop.pack!.index);

        // Bought: the next refresh chooses the next pack.
        GeneralStats.packsBought!.prefs[1].SetValue(true);
        Frame(shop);
        Assert.Equal(2, GeneralStats.prevPack.content);

        // Pack 2 only steps aside when its time is over, and with pack 1 gone it comes back.
        Advance(shop.hoursForPacks[2] * 3600L);
        Frame(shop);
        Assert.Equal(2, GeneralStats.prevPack.content);
        // Pack 2 is the sole choice left after 0 and 1, so its expiry must not empty the area; the
        // index stays 2.
        Assert.True(shop.packArea);

        GeneralStats.packsBought.prefs[2].SetValue(true);
        Frame(shop);
        Assert.False(shop.packArea);
        // -1 stands for no current offer once packs 0, 1 and 2 are gone.
        Assert.Equal(-1, GeneralStats.prevPack.content);
    }

    [Fact]
    public void Visited_pages_pay_their_rewards_once_when_the_player_comes_back_the_latest_first()
    {
        var shop = Open();
        // ToArray matters: the query creates cells, so enumerating it again would build new ones
        // and the later check of collected would look at cells that never paid.
        var cells = new[] { RRSS.Facebook, RRSS.Youtube }.Select(n =>
        {
            var cell = new GameObject(n.ToString()).AddComponent<RRSS_StoreProduct>();
            (cell.associatedRRSS, cell.currencyReceived, cell.given) = (n, n == RRSS.Facebook ? Currencies.Gemas : Currencies.Monedas, 10);
            return cell;
        }).ToArray();
        var (coins, gems) = (Coins, Gems);
        foreach (var cell in cells)
            cell.Buy();
        Assert.True(GeneralStats.wasFacebookLiked!.content && GeneralStats.wasYoutubeLiked!.content);
        // The visit is stored at once, but payment waits in unlocksCallbacks until the player is
        // back.
        Assert.Equal((coins, gems), (Coins, Gems));
        Assert.Equal(2, shop.unlocksCallbacks.Count);

        // No app on this machine: after the wait each network's web page opens, through the opener only.
        Pass(SocialManager.appWait + 0.3f);
        Assert.Equal(new[] { "https://www.facebook.com/dravelingames", "https://www.youtube.com/@dravelingames" }, opener.webs);

        var order = new List<string>();
        // One marker goes before the two queued payments and one after them. Running from the end
        // gives last, then the payments, then first.
        shop.unlocksCallbacks.Insert(0, () => order.Add("first"));
        shop.unlocksCallbacks.Add(() => order.Add("last"));
        shop.RunUnlockCallbacks();
        Assert.Equal(new[] { "last", "first" }, order);
        Assert.Equal((coins + 10, gems + 10), (Coins, Gems));
        Assert.All(cells, c => Assert.True(c.collected));

        // A later opening shows them collected and pays nothing more.
        var again = new GameObject("Again").AddComponent<RRSS_StoreProduct>();
        (again.associatedRRSS, again.given) = (RRSS.Facebook, 10);
        again.GetCurrency();
        Assert.True(again.collected);
        Assert.Equal(gems + 10, Gems);
    }

    [Fact]
    public void The_credits_list_every_person_once_numbered_01_to_11_then_the_library_also_when_opened_again()
    {
        // The second round catches a list that grows or keeps old text when the menu is opened
        // again.
        for (int opening = 0; opening < 2; opening++)
        {
            UIController.ShowCredits(null);
            var credits = (UICreditController)UIController.actualMenus[^1];
            // A blank line separates the people from the library line, so a correct text splits
            // into exactly two parts.
            string[] parts = credits.creditsText.Split("\n\n");
            Assert.Equal(2, parts.Length);
            var lines = parts[0].Split('\n');
            Assert.Equal(11, lines.Length);
            for (int i = 0; i < 11; i++)
                Assert.StartsWith((i + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ". ", lines[i]);
            // Both sides are sorted because the order of the names is not fixed by this test. A
            // missing or repeated name still makes the sequences differ.
            Assert.Equal(credits.stringNames.OrderBy(n => n), lines.Select(l => Regex.Match(l, @"^\d\d\. (.+) - ").Groups[1].Value).OrderBy(n => n));
            Assert.Equal(Localization.GetText("Credits", UICreditController.libraryPrefixEntry) + " " + UICreditController.libraryName, parts[1]);
            FooterController.CloseMenuButton();
            Assert.Empty(UIController.actualMenus);
        }
    }

    public override void Dispose()
    {
        Director.initialized = false;
        base.Dispose();
    }
}
