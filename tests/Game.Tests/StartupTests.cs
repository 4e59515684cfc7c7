/*
 * Checks the game's start-up, from the splash screen to a running Director, and the cloud merges
 * that arrive afterwards. StartMain adds a Director and steps one frame, which runs the whole
 * start-up; tests that need the managers call it first, and the early-merge test leaves the frame
 * out on purpose. The merge tests feed a small CloudData and read the level and prize states. The
 * splash test builds its own scene and replaces the main scene with a stub, so that timing and
 * progress are known.
 */
using Engine;
using Kestal;
using Kestal.Save;
using Kestal.CloudSync;
using Game.Sound;

namespace Game.Tests;

public sealed class StartupTests : GameTestBase
{
    /// <summary>
    /// The full expected sequence, compared element by element, so a step added, dropped or moved
    /// in the Director's start-up has to be changed here too.
    /// </summary>
    static readonly string[] s_order =
    {
        "Main.Initialize", "Analytics_Marzolette.Initialize",
        "VexaAudio.musicVolume", "GeneralStats.Initialize", "DailySystem.Initialize", "SettingsManager.Initialize",
        "Progression.Initialize", "NativeAudio.Initialize", "AndroidStreamingAssets.Extract", "TutorialManager.Initialize",
        "UIController.Initialize", "SlotManager.Initialize", "SlotManager.CheckOldChests", "UISongManager.Initialize",
        "QuestManager.Initialize",
        "Purchases_Marzolette.RegisterPurchases", "DebugMenu_Gameplay", "MZ_Notifications.Initialize",
    };

    Director StartMain()
    {
        var go = new GameObject("Director");
        var director = go.AddComponent<Director>();
        host.Step();
        return director;
    }

    [Fact]
    public void The_director_brings_everything_up_in_the_fixed_order_once()
    {
        // Switched on first, so that finding it off afterwards proves the start-up did it.
        Input.multiTouchEnabled = true;
        var director = StartMain();

        Assert.Equal(s_order, Director.startupOrder);
        Assert.True(Director.initialized);
        Assert.True(Main.initialised);
        Assert.Same(director, Director.instance);
        Assert.False(Input.multiTouchEnabled);
        Assert.NotNull(GeneralStats.monedas);
        Assert.True(Progression.initialized);
        // The first level's prize is owned and seen from the first start.
        Assert.Equal((int)MetaState.ViewedAndUnlocked, Progression.GetPrizeForLevelUp(1)!.stateValue);

        // A second call must leave the recorded steps as they are; a repeated start-up would make
        // the count grow beyond the length of s_order.
        director.OnInitialize();
        Assert.Equal(s_order.Length, Director.startupOrder.Count);
        Assert.Empty(Errors);

        host.Step(70);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.True(Logged("STARTUP: first frame of main"));
    }

    [Fact]
    public void The_start_up_figure_is_logged_once_the_first_frame_of_main_has_been_presented()
    {
        // Starts at -1, which no presented-frame count can equal, so a line that is never logged
        // fails the final comparison.
        int presentedBefore = host.renderer.framesPresented, presentedAtLine = -1;
        void Listen(string _message, LogType _type)
        {
            if (_message.StartsWith("STARTUP: first frame of main", StringComparison.Ordinal)) presentedAtLine = host.renderer.framesPresented;
        }
        // The line is logged during the step inside StartMain, so the listener has to be in place
        // before it. The finally block takes it off again even if the start-up throws, because
        // Debug is static and outlives this test.
        Debug.AddListener(Listen);
        try
        {
            StartMain();
        }
        finally
        {
            Debug.RemoveListener(Listen);
        }
        // The director's first frame is the one stepped after it was added: the line follows that frame's presentation.
        Assert.Equal(presentedBefore + 1, presentedAtLine);
    }

    static CloudData Copy(params (string key, object? value)[] children)
    {
        var data = new CloudData();
        foreach (var (key, value) in children)
            data.children[key] = value;
        return data;
    }

    [Fact]
    public void A_merge_that_raises_the_level_to_4_unlocks_and_shows_the_prizes_up_to_it()
    {
        StartMain();
        // The array counts from 0 and levels from 1, so prizes[2] belongs to level 3. Level 1's
        // prize is skipped in the next check because the start-up has already unlocked it.
        var prizes = Enumerable.Range(1, 5).Select(l => Progression.GetPrizeForLevelUp(l)!).ToArray();
        Assert.All(prizes.Skip(1), p => Assert.False(p.IsUnlocked()));
        // One prize below the new level was already unlocked and new: it stays as it is.
        prizes[2].SetFreshUnlocked();

        // Raising the level to 4 has to catch up on each level in between: prizes 2 and 4 become
        // viewed and unlocked, prize 3 keeps its fresh mark, and prize 5 stays locked.
        SaveCentral.Merge(Copy(("playerLevel", 4L)), 5);

        Assert.Equal(4, Progression.GetActualLevel());
        Assert.Equal((int)MetaState.ViewedAndUnlocked, prizes[0].stateValue);
        Assert.Equal((int)MetaState.ViewedAndUnlocked, prizes[1].stateValue);
        Assert.Equal((int)MetaState.FreshUnlocked, prizes[2].stateValue);
        Assert.Equal((int)MetaState.ViewedAndUnlocked, prizes[3].stateValue);
        Assert.False(prizes[4].IsUnlocked());
        Assert.True(Logged("UISongManager.RefreshSongs"));
        Assert.True(Logged("HeaderController.SoftRefresh"));
    }

    [Fact]
    public void A_merge_before_the_managers_are_up_touches_nothing()
    {
        // No frame is stepped after the Director is added, so its start-up has not finished when
        // the merge arrives. OnMerge must then log and return without refreshing the song list.
        var go = new GameObject("Director");
        go.AddComponent<Director>();
        Director.OnMerge(SaveCentral.SyncState.Server);

        Assert.True(Logged("before the start-up finished"));
        Assert.False(Logged("UISongManager.RefreshSongs"));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The four cases fit 100 x progress + 9, capped at 99: 0.5 gives 50 + 9 = 59, 0.9 gives 99,
    /// and 1 would give 109 but stays at 99.
    /// </summary>
    [Theory]
    [InlineData(0f, 9)]
    [InlineData(0.5f, 59)]
    [InlineData(0.9f, 99)]
    [InlineData(1f, 99)]
    public void The_loading_value_starts_at_9_and_never_reaches_100(float progress, int shown) =>
        Assert.Equal(shown, SplashController.LoadingPercent(progress));

    /// <summary>
    /// The smallest scene the splash controller can run in. Both screens start inactive, so the
    /// test can time the moment the controller switches each one on.
    /// </summary>
    sealed class Splash
    {
        public readonly SplashController controller;
        public readonly GameObject headphones = new("Headphones");
        public readonly GameObject splash = new("Splash");
        public readonly TextMesh text;
        public readonly SpriteRenderer veil;

        public Splash()
        {
            headphones.SetActive(false);
            splash.SetActive(false);
            text = new GameObject("Text").AddComponent<TextMesh>();
            text.transform.SetParent(splash.transform, false);
            veil = new GameObject("Veil").AddComponent<SpriteRenderer>();
            var root = new GameObject("SplashRoot");
            controller = root.AddComponent<SplashController>();
            controller.tex = text;
            controller.veilImage = veil;
            controller.headphonesScreen = headphones;
            controller.splashScreen = splash;
            controller.splashScreenCanvasGroup = new Renderer[] { text };
        }
    }

    [Fact]
    public void The_splash_shows_the_notice_for_two_seconds_then_loads_main_and_hands_over()
    {
        bool mainBuilt = false;
        // Stands in for the real main scene. The flag is set as soon as the builder is called,
        // while the steps it returns run only when the loader advances them.
        SceneManager.Register("main", scene =>
        {
            mainBuilt = true;
            return Steps();
        });
        var s = new Splash();
        // The veil's expected opening and closing time in seconds. The notice should therefore
        // stay for 0.35 + 2 + 0.35 = 2.7 seconds, give or take 0.05 for the frame length.
        const float veil = 0.35f;

        Assert.True(host.StepUntil(() => s.headphones.activeSelf, 120));
        float shownAt = Time.time;
        Assert.True(host.StepUntil(() => s.splash.activeSelf, 600));
        float hiddenAt = Time.time;
        // Shown while the veil opens, then 2 s, then while the veil closes again.
        Assert.InRange(hiddenAt - shownAt, veil + 2f + veil - 0.05f, veil + 2f + veil + 0.05f);
        Assert.False(s.headphones.activeSelf);

        Assert.True(host.StepUntil(() => s.controller.async is not null, 120));
        Assert.True(host.StepUntil(() => s.text.text == "Loading... 99%", 120));
        // The field is readonly and was set in the constructor, so it equals null only through the
        // engine's own comparison, which treats a destroyed object as null. An "is null" test
        // would never become true here.
        Assert.True(host.StepUntil(() => s.controller == null, 120));
        Assert.True(mainBuilt);
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.True(s.splash == null);
        Assert.True(Logged("UISongManager.PreloadFinished"));
        Assert.True(Identifier.unique.Length == 32);
    }

    /// <summary>
    /// Each yielded value is the load progress at that point; the last one, 1, is what the text
    /// shows as 99%.
    /// </summary>
    static IEnumerator<float> Steps()
    {
        yield return 0.5f;
        yield return 1f;
    }
}
