/*
 * Plays out what follows a death, from the offer to a resumed attempt, a fresh one or the loss
 * screen. The constructor builds a play field with a silent song and nine taps, runs it for some
 * seconds, kills the player and waits until the restart offer has been counted, so each test
 * begins with the game halted at that point. A test then creates its own offer popup and pays,
 * watches a video or declines. Gems, the play flags, the ad network and the menu controller are
 * static, so they are set up or reset around the tests.
 */
using Engine;
using Engine.UI;
using Game.Play;
using Kestal;

namespace Game.Tests;

/// <summary>
/// The two offers after a death over a small play field: the continue paid in gems or for a video, short of gems,
/// the boosted restart for a video, no video ready, and the decline to the loss.
/// </summary>
public sealed class DeathOfferTests : GameTestBase
{
    readonly Gameplay m_gameplay;
    readonly GameSongManager m_manager;
    Publi_Test? m_network;

    public DeathOfferTests()
    {
        InitGame();
        // Has to precede the cast of the music player below, which expects the simulated one.
        AudioDevice.UseSimulated();
        // These flags are static and may still hold what an earlier test left, so they are cleared
        // before the components exist.
        Gameplay.play = Gameplay.continueActive = Gameplay.autoPlay = false;
        var go = new GameObject("Gameplay");
        m_gameplay = go.AddComponent<Gameplay>();
        var loader = go.AddComponent<LevelLoader>();
        m_manager = go.AddComponent<GameSongManager>();
        m_manager.gameplay = m_gameplay;
        m_manager.levelLoader = loader;

        var player = (SimulatedMusicPlayer)AudioDevice.musicPlayer;
        // The silence before the song is added to the clip, leaving a full 10000 for the song
        // itself, the length by which the note positions below are divided.
        m_gameplay.LoadClip(player.LoadSilent("song", 10000 + Gameplay.silenceTime));
        m_gameplay.Initialize();
        string path = Path.Combine(folder, "song.mzlvl");
        // Nine taps at even fractions of the song: i = 0 gives 1000 / 10000, written "0.1|0$null",
        // and i = 8 gives 0.9. The invariant culture keeps the decimal point on machines that
        // write a comma.
        var notes = Enumerable.Range(0, 9).Select(i => ((1000 + i * 1000) / 10000f).ToString("R", System.Globalization.CultureInfo.InvariantCulture) + "|0$null");
        File.WriteAllLines(path, new[] { "120", "", "", "", "0.0002", "0", "0", "#taps" }.Concat(notes).Append("#spectrum"));
        Assert.True(loader.LoadFile(path, false, true));
        m_gameplay.Play(false);
        // Past the pre-roll and two seconds into the song, then the last life goes.
        Assert.True(host.StepUntil(() => m_gameplay.correctedTimeSamples >= 5200 * 48, 60 * 20));
        // A running invulnerability would swallow the hit, so it is ended first; 1000 is far more
        // than the roughly 100 points of a full life.
        m_gameplay.life.invulnerabilityTimer = -1f;
        m_gameplay.HitPlayer(1000f);
        Assert.True(host.StepUntil(() => m_manager.restartOffersShown == 1, 120));
        // Drops what the setup logged, so that Logged sees only what the test itself causes.
        log.Clear();
    }

    public override void Dispose()
    {
        // A registered network would otherwise outlive the test and make videos available to those
        // that expect none.
        Publi.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Sets the balance before opening, because the price text is coloured by whether the gems
    /// suffice.
    /// </summary>
    ContinuePopUp ContinueOffer(int _gems)
    {
        GeneralStats.gemas!.SetValue(_gems);
        var go = new GameObject("ContinueOffer");
        var offer = go.AddComponent<ContinuePopUp>();
        offer.continuePriceText = new GameObject("Price").AddComponent<Text>();
        offer.OpenPopUp();
        return offer;
    }

    /// <summary>
    /// Makes a video available. Tests that do not call this run with no network registered and so
    /// cover the case of no video.
    /// </summary>
    Publi_Test Network()
    {
        m_network = new Publi_Test();
        Publi.RegisterNetwork(m_network);
        return m_network;
    }

    /// <summary>The attempt goes on 3 s before the death with a fifth of the life; the offer is gone.</summary>
    void AssertResumed(GameObject _offer)
    {
        Assert.False(Gameplay.continueActive);
        Assert.True(Gameplay.play);
        Assert.Equal(0, m_manager.endScreensShown);
        // A fifth of the full life, which the selected character's skill may raise above 100.
        Assert.Equal(m_gameplay.life.GetHealth() * Gameplay.continueLifeShare, m_gameplay.life.playerLife, 3);
        Assert.False(_offer.activeSelf);
        Assert.All(m_gameplay.tapDictionary.Keys, k => Assert.True(k > 0.5f));
        // The music gets thirty frames to start again before it is checked.
        host.Step(30);
        Assert.True(AudioDevice.musicPlayer.IsPlaying(m_gameplay.clock.clipID));
    }

    [Fact]
    public void Paying_takes_the_price_in_gems_and_play_goes_on()
    {
        var offer = ContinueOffer(25);
        Assert.Equal("10", offer.continuePriceText!.text);
        offer.ContinueButton();
        // 25 gems less the price of 10.
        Assert.Equal(15, GeneralStats.gemas!.content);
        AssertResumed(offer.gameObject);
    }

    [Fact]
    public void Short_of_gems_nothing_is_paid_the_price_is_red_and_the_offer_stays()
    {
        // Exactly the price is enough, so the text starts out plain. Taking one gem away turns it
        // red, but only after a frame has been stepped.
        var offer = ContinueOffer(10);
        Assert.Equal("10", offer.continuePriceText!.text);
        GeneralStats.AddGemas(-1);
        host.Step();
        Assert.Equal("<color=#FF0004>10</color>", offer.continuePriceText.text);
        offer.ContinueButton();
        Assert.Equal(9, GeneralStats.gemas!.content);
        Assert.True(Gameplay.continueActive);
        Assert.True(offer.gameObject.activeSelf);
        // No menu controller exists in this test, so the attempt to send the player to the shop
        // shows up only in the log, with the same origin name that UIController.from holds in the
        // shop test.
        Assert.True(Logged("Continue_Header"));
    }

    [Fact]
    public void A_watched_video_pays_the_continue_once_both_the_reward_and_the_close_arrived()
    {
        var network = Network();
        var offer = ContinueOffer(0);
        Assert.True(offer.ShowContinueVideo());
        network.Reward();
        Assert.True(Gameplay.continueActive); // the close is still to come
        network.VideoClosed();
        // The video replaces the payment: the balance stays at 0, neither charged nor negative.
        Assert.Equal(0, GeneralStats.gemas!.content);
        AssertResumed(offer.gameObject);
    }

    [Fact]
    public void With_no_video_ready_the_watch_buttons_do_nothing()
    {
        var offer = ContinueOffer(0);
        Assert.False(offer.ShowContinueVideo());
        var restart = new GameObject("RestartOffer").AddComponent<ContinueRestartPopUp>();
        restart.OpenPopUp();
        // Both popups report false and stay open, so the player can still choose another way out.
        Assert.False(restart.ShowContinueVideo());
        Assert.True(offer.gameObject.activeSelf && restart.gameObject.activeSelf);
        Assert.True(Gameplay.continueActive);
    }

    [Fact]
    public void The_boosted_restart_for_a_video_starts_a_new_attempt_with_a_fifth_more_life()
    {
        var network = Network();
        var restart = new GameObject("RestartOffer").AddComponent<ContinueRestartPopUp>();
        restart.OpenPopUp();
        Assert.True(restart.ShowContinueVideo());
        network.Reward();
        network.VideoClosed();
        Assert.False(restart.gameObject.activeSelf);
        Assert.False(Gameplay.continueActive);
        // Unlike the continue, which gives back a fifth of the life, this attempt starts with the
        // full life plus a fifth. All nine taps are back and the song is in its pre-roll again.
        Assert.Equal(m_gameplay.life.GetHealth() * 1.2f, m_gameplay.life.playerLife, 3);
        Assert.Equal(9, m_gameplay.tapDictionary.Count);
        Assert.True(m_gameplay.PreSongTime());
        Assert.Equal(0, m_manager.endScreensShown);
    }

    /// <summary>A header, a footer and a menu controller whose shop is a plain menu, as the lobby builds them.</summary>
    (HeaderController header, FooterController footer, GameObject shop) Menus()
    {
        // The controller keeps static state, so it is cleared before a new one is built. The menu
        // parents and the shop prefab are assigned before Initialize runs.
        UIController.ResetStatics();
        Game.Pool.ObjectPool.Initialize(new GameObject("Pool").transform, new GameObject("UIPool").transform);
        var ui = new GameObject("UIController").AddComponent<UIController>();
        ui.menuContainer = new GameObject("Menus").transform;
        ui.menuNoSafeContainer = new GameObject("MenusNoSafe").transform;
        ui.lobby = new GameObject("Lobby").transform;
        var shop = new GameObject("Shop");
        shop.AddComponent<UIMenu>();
        shop.SetActive(false);
        ui.shopMenuPrefab = shop;
        var header = new GameObject("Header").AddComponent<HeaderController>();
        header.hardCoinsText = new GameObject("Gems").AddComponent<TextMesh>();
        var footer = new GameObject("Footer").AddComponent<FooterController>();
        UIController.Initialize();
        // Puts the interface in the state it has during play, with header and footer hidden, so
        // that a test finding them visible later knows the offer or the shop showed them.
        UIController.uiState = UIState.Game;
        HeaderController.HideHeader();
        FooterController.HideFooter();
        return (header, footer, shop);
    }

    [Fact]
    public void Short_of_gems_the_pay_button_opens_the_shop_and_its_close_brings_the_offer_back()
    {
        // The menus must exist before the pay button is pressed; with them in place, 3 gems
        // against a price of 10 lead to the shop instead of a mere log entry.
        var (header, footer, _) = Menus();
        var offer = ContinueOffer(3);
        offer.ContinueButton();

        Assert.Equal(UIState.Shop, UIController.uiState);
        Assert.Equal("Continue_Header", UIController.from);
        Assert.False(offer.gameObject.activeSelf);
        Assert.Equal(Vector3.zero, footer.transform.localPosition); // the footer shows the shop's way back
        Assert.Equal(3, GeneralStats.gemas!.content);
        Assert.True(Gameplay.continueActive);

        // The last menu in the list is the shop just opened; closing it is what brings the offer
        // back.
        UIController.actualMenus[^1].CloseMenu(true);
        Assert.True(offer.gameObject.activeSelf);
        Assert.Equal(UIState.Game, UIController.uiState);
        // The parking position is where the footer goes when hidden, in contrast to the zero
        // position asserted while the shop was open.
        Assert.Equal(Game.Pool.ObjectPool.parking, footer.transform.position);
        Assert.True(Gameplay.continueActive);
        Assert.Equal(0, m_manager.endScreensShown);

        // Gems bought in the shop pay for the continue on the offer brought back.
        GeneralStats.AddGemas(20);
        offer.ContinueButton();
        // 3 gems left over plus 20 bought, less the price of 10.
        Assert.Equal(13, GeneralStats.gemas!.content);
        AssertResumed(offer.gameObject);
        Assert.True(header.headerHide);
    }

    /// <summary>
    /// The wording is read by the theory: the first word selects the popup, and an ending of
    /// "taken" or "paid" means play should go on. Any other ending closes the offer and expects the
    /// loss.
    /// </summary>
    public static IEnumerable<object[]> OfferEnds() => new[]
    {
        new object[] { "restart taken" }, new object[] { "restart declined" },
        new object[] { "continue paid" }, new object[] { "continue declined" },
    };

    [Theory]
    [MemberData(nameof(OfferEnds))]
    public void The_header_shows_the_gems_over_the_veil_while_an_offer_stands_and_goes_when_it_is_taken(string _end)
    {
        // Comes before the offer is opened, since opening is what shows the header.
        var (header, _, _) = Menus();
        var network = Network();
        bool restart = _end.StartsWith("restart", StringComparison.Ordinal);
        DeathOfferPopUp offer;
        if (restart)
        {
            offer = new GameObject("RestartOffer").AddComponent<ContinueRestartPopUp>();
            offer.OpenPopUp();
        }
        else
        {
            offer = ContinueOffer(25);
        }
        Assert.False(header.headerHide);
        Assert.Equal(Vector3.zero, header.transform.localPosition);
        // While the offer stands, the gem count is drawn on the veil's layer; it must return to
        // the GUI layer however the offer ends.
        Assert.Equal("Veil", header.hardCoinsText!.sortingLayerName);

        switch (_end)
        {
            case "restart taken":
                Assert.True(((ContinueRestartPopUp)offer).ShowContinueVideo());
                network.Reward();
                network.VideoClosed();
                break;
            case "continue paid":
                ((ContinuePopUp)offer).ContinueButton();
                break;
            default:
                offer.ClosePopUp();
                break;
        }
        Assert.Equal("GUI", header.hardCoinsText.sortingLayerName);
        bool taken = _end.EndsWith("taken", StringComparison.Ordinal) || _end.EndsWith("paid", StringComparison.Ordinal);
        if (taken) Assert.True(header.headerHide); // play goes on without the header
        // Taking the offer leads to no end screen, and declining it leads to exactly one.
        Assert.Equal(taken ? 0 : 1, m_manager.endScreensShown);
    }

    [Fact]
    public void Each_offer_shows_its_companion_in_the_popup_idle_at_every_opening()
    {
        // Switches to the repository's real resources, since the figure below needs its actual
        // skeleton and animations.
        Resources.root = RepoPaths.resources;
        var offer = new GameObject("RestartOffer").AddComponent<ContinueRestartPopUp>();
        var view = PlayFigures.View(new GameObject("Tuffo"), PlayFigures.petSkeleton, "bubu");
        offer.tuffoController = view;
        string popupIdle = view.idlePopup!.animationName;
        // Guards the comparison below, which would mean little if the idle had no name.
        Assert.False(string.IsNullOrEmpty(popupIdle));
        for (int opening = 0; opening < 2; opening++)
        {
            // Puts the figure in another animation before each opening, so the idle found
            // afterwards must have been set by OpenPopUp. The second round shows that this also
            // happens after the popup was hidden.
            view.spineState!.SetAnimation(0, "Death", false);
            offer.OpenPopUp();
            Assert.True(offer.initialized);
            Assert.Equal(popupIdle, view.spineState.GetCurrent(0)!.animationName);
            offer.HidePopUp();
        }
    }

    [Fact]
    public void Declining_either_offer_shows_the_loss()
    {
        // Exercises the restart offer in detail; declining the continue is covered by the theory
        // above.
        var restart = new GameObject("RestartOffer").AddComponent<ContinueRestartPopUp>();
        restart.OpenPopUp();
        restart.ClosePopUp();
        Assert.Equal(1, m_manager.endScreensShown);
        Assert.True(m_manager.endStatus.gameOver);
        Assert.Equal(ScoreRank.F, m_manager.endStatus.rank);
        Assert.False(Gameplay.play);
        // The loss also clears the field, so no taps remain behind the end screen.
        Assert.Empty(m_gameplay.tapDictionary);
    }
}
