/*
 * Drives a BoosterManager built from bare widgets through buying, giving back, refunding and use
 * by a song start, checking the activated boosters and the coin balance after each step. Panel
 * comes first in the tests that touch coins, because it starts the game and the tutorial state
 * that SetCoins and the tutorial cells rely on. The song tests then add Field and Song, and
 * StartSong takes up whatever boosters the panel left activated. The highlight tests add Highlight
 * and a Recorder; these go through the static target registry and analytics hub, so both are reset
 * in a finally block.
 */
using Engine;
using Engine.UI;
using Game.Play;
using Kestal;
using Image = Engine.UI.Image;

namespace Game.Tests;

/// <summary>The pre-song boosters: bought with coins, given back, and used up only by a song that starts.</summary>
public sealed class BoosterTests : GameTestBase
{
    /// <summary>
    /// Starts the game before adding the component, then wires one widget of each kind per booster
    /// index. It does not call LoadInfo, so a test can set the coins and the tutorial cell first
    /// and load the panel against them.
    /// </summary>
    BoosterManager Panel()
    {
        InitGame();
        TutorialManager.Initialize();
        var panel = new GameObject("Boosters").AddComponent<BoosterManager>();
        for (int i = 0; i < BoosterManager.count; i++)
        {
            panel.priceBoosterTexts[i] = new GameObject("Price" + i).AddComponent<Text>();
            panel.boostBuyButton[i] = new GameObject("Buy" + i);
            panel.selectedTick[i] = new GameObject("Tick" + i).AddComponent<Image>();
            panel.coinIcons[i] = new GameObject("Coin" + i);
        }
        return panel;
    }

    static int Coins => GeneralStats.GetCurrencyQuantity(Currencies.Monedas);

    /// <summary>
    /// The store is changed by amounts, so the wanted balance is turned into a difference from the
    /// current one: with 30 held, asking for 100 adds 70. It needs a started game, since it reads
    /// the balance first.
    /// </summary>
    static void SetCoins(int _coins) => GeneralStats.AddMonedas(_coins - Coins);

    /// <summary>
    /// Each row gives the booster, the coins held, whether it is bought and the coins left. The
    /// prices show in the results: 1000 coins less 500 for booster 2 leaves 500, while 149 coins
    /// against a price of 150 stay untouched.
    /// </summary>
    [Theory]
    [InlineData(0, 150, true, 0)] // exactly the price
    [InlineData(0, 149, false, 149)] // one short: the shop opens, nothing is bought
    [InlineData(1, 250, true, 0)]
    [InlineData(2, 1000, true, 500)]
    public void A_booster_is_bought_when_the_coins_reach_its_price(int _booster, int _coins, bool _bought, int _left)
    {
        var panel = Panel();
        SetCoins(_coins);
        panel.LoadInfo();
        panel.SelectBoost(_booster);
        Assert.Equal(_bought, BoosterManager.IsActivated(_booster));
        Assert.Equal(_left, Coins);
        // A refused purchase must open the shop exactly once and a successful one not at all, so
        // the counter also catches a shop opened on the way to a valid purchase.
        Assert.Equal(_bought ? 0 : 1, panel.shopOpenings);
        // The tick and the buy button are exclusive: a bought booster shows the tick and hides its
        // button, a refused one the reverse.
        Assert.Equal(_bought, panel.selectedTick[_booster]!.enabled);
        Assert.Equal(!_bought, panel.boostBuyButton[_booster]!.activeSelf);
        Assert.Equal(_bought, BoosterManager.IsAnyBoostActivated());
    }

    /// <summary>
    /// With 200 coins only the 150 price is within reach, so the 250 and 500 texts are wrapped in
    /// the red colour tag and the first stays plain.
    /// </summary>
    [Fact]
    public void Prices_the_coins_do_not_reach_are_red()
    {
        var panel = Panel();
        SetCoins(200);
        panel.LoadInfo();
        Assert.Equal("150", panel.priceBoosterTexts[0]!.text);
        Assert.Equal("<color=#FF0004>250</color>", panel.priceBoosterTexts[1]!.text);
        Assert.Equal("<color=#FF0004>500</color>", panel.priceBoosterTexts[2]!.text);
        // The purchase has to rebuild the price texts by itself, as LoadInfo is not called again.
        // The 50 coins left no longer reach 150, so even the bought booster's own price turns red.
        panel.SelectBoost(0);
        Assert.Equal("<color=#FF0004>150</color>", panel.priceBoosterTexts[0]!.text); // 50 left
    }

    [Fact]
    public void A_booster_given_back_returns_its_coins_and_leaving_the_panel_refunds_every_one_bought()
    {
        var panel = Panel();
        SetCoins(1000);
        // SelectBoost is a toggle: the first call takes 500 of the 1000 coins and the second gives
        // them back and clears the booster.
        panel.SelectBoost(2);
        panel.SelectBoost(2);
        Assert.Equal(1000, Coins);
        Assert.False(BoosterManager.IsExperienceBoostActivated());

        panel.SelectBoost(0);
        panel.SelectBoost(1);
        // 1000 less 150 and 250. The two boosters are still held here, so the refund below has
        // more than one price to return.
        Assert.Equal(600, Coins);
        // Deactivating the object is the only step taken, so the refund must hang on the panel
        // being disabled. It returns 150 + 250, and the boosters have to be cleared with it, or
        // they would be kept for nothing.
        panel.gameObject.SetActive(false); // the panel is left without a song
        Assert.Equal(1000, Coins);
        Assert.False(BoosterManager.IsAnyBoostActivated());
    }

    [Fact]
    public void The_tutorials_free_booster_neither_takes_nor_returns_coins()
    {
        var panel = Panel();
        // The cell holds the index of the free booster. It is set before LoadInfo so that the
        // icons drawn there already leave out the coin on booster 1 alone.
        TutorialManager.boosterGivenTutorial!.SetValue(1);
        SetCoins(0);
        panel.LoadInfo();
        Assert.False(panel.coinIcons[1]!.activeSelf);
        Assert.True(panel.coinIcons[0]!.activeSelf);
        // With no coins at all, a paid booster would open the shop here; the free one is activated
        // instead, and the opening count at the end stays 0.
        panel.SelectBoost(1);
        Assert.True(BoosterManager.IsShieldBoostActivated());
        Assert.Equal(0, Coins);
        panel.SelectBoost(1);
        Assert.False(BoosterManager.IsShieldBoostActivated());
        Assert.Equal(0, Coins);
        panel.SelectBoost(1);
        // ResetBoosters is the other way a booster is given back. It has to know the free one as
        // well, or it would pay out 250 coins that were never spent.
        panel.ResetBoosters();
        Assert.Equal(0, Coins);
        Assert.Equal(0, panel.shopOpenings);
    }

    /// <summary>What the hub hands its outlets, by content.</summary>
    sealed class Recorder : Kestal.AnalyticsProvider
    {
        public readonly List<string> sent = new();
        public Recorder() : base("recorder", Provider.Engine) { }
        /// <summary>
        /// Only the content string is kept, in order of sending, so tests match events by text such
        /// as "TutorialStart/Booster_2" and cannot see their parameters here.
        /// </summary>
        public override void Send(Kestal.AnalyticEventInstance _event) => sent.Add(_event.content);
    }

    /// <summary>The interface tutorial with its veil and hand, and a cell per booster registered as its targets.</summary>
    (InterfaceTutorial tutorial, RectTransform[] cells) Highlight()
    {
        // The registry is static, so targets left by another test are dropped before this one
        // registers its cells.
        TutorialTargets.ResetForTests();
        var canvas = DialogUI.Canvas("Tutorial", 0);
        var tutorial = canvas.AddComponent<InterfaceTutorial>();
        var veil = DialogUI.Stretch(DialogUI.Node("Veil", canvas.transform)).gameObject.AddComponent<Image>();
        // The veil starts hidden, so finding it active later proves that the tutorial showed it.
        veil.gameObject.SetActive(false);
        tutorial.veilInterface = veil;
        tutorial.handLayer = DialogUI.Stretch(DialogUI.Node("Hands", canvas.transform));
        var holder = new GameObject("Templates");
        // The hand is built under an inactive holder, so it serves as a template for the tutorial
        // and is not itself active in the scene.
        holder.SetActive(false);
        var hand = DialogUI.Node("Hand", holder.transform);
        var cursor = hand.gameObject.AddComponent<UICursorController>();
        cursor.handIcon = DialogUI.Node("Icon", hand);
        cursor.effectIcon = cursor.handIcon.gameObject.AddComponent<Image>();
        tutorial.cursorControllerPrefab = hand.gameObject;
        var panel = DialogUI.Canvas("Panel", 0);
        var cells = new RectTransform[BoosterManager.count];
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i] = DialogUI.Node("Booster" + i, panel.transform);
            cells[i].gameObject.AddComponent<Image>();
            // Each cell is registered under the key for its index, which is how the tutorial finds
            // the widget to point at. The tests compare the hand's parent with the same array
            // entry.
            TutorialTargets.Register(TutorialTargets.Booster(i), cells[i]);
        }
        return (tutorial, cells);
    }

    [Fact]
    public void In_the_booster_tutorial_the_panel_points_at_its_free_booster_and_sends_a_start_per_booster()
    {
        var panel = Panel();
        var (tutorial, cells) = Highlight();
        // The hub is reset and the events initialised before the recorder joins, so the count
        // below covers only what this test's LoadInfo sends.
        Kestal.Analytics.ResetForTests();
        Analytics_Marzolette.Initialize();
        var recorder = new Recorder();
        Kestal.Analytics.providers.Add(recorder);
        TutorialManager.boosterGivenTutorial!.SetValue(2);
        SetCoins(1000);
        try
        {
            panel.LoadInfo();
            // One event goes out for each of the three boosters, and all of them name the free
            // booster, 2, rather than their own index.
            Assert.Equal(3, recorder.sent.Count(e => e == "TutorialStart/Booster_2"));
            Assert.True(tutorial.cursorShown);
            Assert.Same(cells[2], tutorial.cursorParent);
            Assert.True(tutorial.veilInterface!.gameObject.activeSelf);
            // The free booster shows a localized text in place of its price. The others keep
            // theirs, uncoloured because 1000 coins reach them.
            Assert.Equal(Kestal.Localization.GetText("Shop", 5), panel.priceBoosterTexts[2]!.text);
            Assert.Equal("150", panel.priceBoosterTexts[0]!.text);

            // Taken: the highlight goes; given back: it comes again; neither costs coins.
            panel.SelectBoost(2);
            Assert.False(tutorial.cursorShown);
            Assert.False(tutorial.veilInterface.gameObject.activeSelf);
            panel.SelectBoost(2);
            Assert.True(tutorial.cursorShown);
            Assert.Same(cells[2], tutorial.cursorParent);
            Assert.Equal(1000, Coins);
        }
        finally
        {
            // The reset runs even after a failed assertion, since a recorder or a cell left in the
            // static services would reach later tests.
            Kestal.Analytics.ResetForTests();
            TutorialTargets.ResetForTests();
        }
    }

    [Fact]
    public void Outside_the_tutorial_the_panel_points_at_nothing_and_sends_no_event()
    {
        var panel = Panel();
        // The tutorial widgets and targets are all present, so the missing hand shows that the
        // panel did not ask for one, not that it had nothing to point at.
        var (tutorial, _) = Highlight();
        Kestal.Analytics.ResetForTests();
        Analytics_Marzolette.Initialize();
        var recorder = new Recorder();
        Kestal.Analytics.providers.Add(recorder);
        try
        {
            panel.LoadInfo();
            Assert.DoesNotContain(recorder.sent, e => e.StartsWith("TutorialStart", StringComparison.Ordinal));
            Assert.False(tutorial.cursorShown);
            Assert.All(panel.coinIcons, icon => Assert.True(icon!.activeSelf));
        }
        finally
        {
            Kestal.Analytics.ResetForTests();
            TutorialTargets.ResetForTests();
        }
    }

    [Fact]
    public void Bought_boosters_outlive_a_restart_of_the_game()
    {
        var panel = Panel();
        SetCoins(500);
        panel.SelectBoost(0);
        // Neither the panel is closed nor a song started before the restart, so the booster and
        // the 500 - 150 = 350 coins must both come from what was saved, with no refund on the way.
        Restart();
        InitGame();
        Assert.True(BoosterManager.IsHpBoostActivated());
        Assert.Equal(350, Coins);
    }

    /// <summary>
    /// Puts the song manager, the gameplay and the level loader on one object and links them by
    /// hand. The simulated audio device is chosen first, so that a song can start without real
    /// sound output.
    /// </summary>
    GameSongManager Field()
    {
        AudioDevice.UseSimulated();
        var go = new GameObject("Gameplay");
        var gameplay = go.AddComponent<Gameplay>();
        var manager = go.AddComponent<GameSongManager>();
        manager.gameplay = gameplay;
        manager.levelLoader = go.AddComponent<LevelLoader>();
        return manager;
    }

    /// <summary>A shipped song at Normal; its level file is put where the start reads it only when asked.</summary>
    SongMeta Song(bool _withLevel)
    {
        var song = GeneralStats.idAlbums.Values.First(a => a.songs.Count > 0).songs[0];
        // The song and the difficulty are static choices that StartSong reads, so both must be set
        // before it is called.
        GeneralStats.songInGame = song;
        UISongManager.actualDifficultySelectedIndex = Difficulties.Normal;
        // Extract is given this test's cache folder before Path is read. The directory is then
        // created explicitly, because File.Copy does not create missing folders.
        AndroidStreamingAssets.Extract(Path.Combine(folder, "none.zip"), Path.Combine(folder, "cache"));
        Directory.CreateDirectory(AndroidStreamingAssets.Path);
        string level = song.clipName + "_Normal.mzlvl";
        if (_withLevel) File.Copy(Path.Combine(RepoPaths.levels, level), Path.Combine(AndroidStreamingAssets.Path, level));
        return song;
    }

    [Fact]
    public void A_start_that_fails_uses_no_booster()
    {
        var panel = Panel();
        var manager = Field();
        SetCoins(900);
        // 900 is exactly 150 + 250 + 500, so all three are bought and the balance is 0. Any refund
        // would show at once.
        for (int i = 0; i < 3; i++) panel.SelectBoost(i);
        // Without the level file StartSong returns false. The boosters must stay activated and the
        // coins stay spent, so the player still has them for the next try.
        Song(false);
        Assert.False(manager.StartSong());
        Assert.True(BoosterManager.IsHpBoostActivated() && BoosterManager.IsShieldBoostActivated() && BoosterManager.IsExperienceBoostActivated());
        Assert.Equal(0, Coins);
    }

    [Fact]
    public void A_start_uses_every_booster_once_and_a_restart_has_none()
    {
        var panel = Panel();
        Analytics_Marzolette.Initialize();
        var manager = Field();
        var gameplay = manager.gameplay!;
        SetCoins(900);
        for (int i = 0; i < 3; i++) panel.SelectBoost(i);
        var song = Song(true);
        Assert.True(manager.StartSong());

        float health = gameplay.skillSet.GetHealth();
        // The first booster adds a flat 80 to the health that the skill set gives, the second
        // raises the shield and the third sets the experience flag. They are cleared from
        // BoosterManager in the same start.
        Assert.Equal(health + 80f, gameplay.life.playerLife);
        Assert.True(gameplay.life.normalShieldActive);
        Assert.True(gameplay.experienceBoostActive);
        Assert.False(BoosterManager.IsAnyBoostActivated());
        Assert.Equal(0, Coins); // used up, not refunded
        Assert.Equal(song.clipName + "_Normal", Analytics_Marzolette.spendSC!.parameters["song"]);
        // The parameters describe a single send: 500 is the price of booster 2, not the 900 spent
        // in total.
        Assert.Equal(500, Analytics_Marzolette.spendSC.parameters["amount"]);
        panel.gameObject.SetActive(false); // leaving the panel afterwards gives nothing back
        Assert.Equal(0, Coins);

        manager.ResetSong(true); // the boosted restart after a death
        // This restart adds a fifth of the health, rounded to the nearest whole number with ties
        // to even, and none of the used boosters. A health of 100 would give 120 here, against 180
        // at the boosted start.
        Assert.Equal(health + MathF.Round(health * 0.2f, MidpointRounding.ToEven), gameplay.life.playerLife);
        Assert.False(gameplay.life.normalShieldActive);
        Assert.False(gameplay.experienceBoostActive);
    }

    /// <summary>
    /// The booster is worth a quarter more: 100 × 1.25 = 125. The last row shows that without it
    /// the experience passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(100, true, 125)]
    [InlineData(115, true, 144)] // 143.75 rounds up
    [InlineData(100, false, 100)]
    public void The_experience_booster_multiplies_a_wins_experience(int _experience, bool _boosted, int _expected) =>
        Assert.Equal(_expected, GameSongManager.ExperienceOfWin(_experience, null, null, _boosted));
}
