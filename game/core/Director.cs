using System.Diagnostics;
using System.Globalization;
using Engine;
using Game.Play;
using Kestal;
using Kestal.Save;
using Debug = Engine.Debug;
using Game.Pool;
using Game.Sound;

namespace Game;

/// <summary>
/// The root of "main": brings the framework and every game manager up in a fixed order, lets the game act on a
/// cloud merge, and ticks the per-frame services. Managers create their own cells when initialised here.
/// </summary>
public sealed class Director : Behaviour
{
    public Transform? UIPool;
    public Transform? trashPool;
    /// <summary>The song preview's audio source.</summary>
    public AudioSource? audioSource;
    /// <summary>The two spectrum samplers of the music-synced visuals.</summary>
    public Game.Music.AudioSpectrum? bassAudioSpectrum;
    public Game.Music.AudioSpectrum? melodyAudioSpectrum;
    /// <summary>The scene's song manager, at the root of the play field.</summary>
    public GameSongManager? gameplay;

    public static Director? instance;
    public static bool initialized;

    /// <summary>The steps of the start-up as they ran, by name (read by the tests and the start-up report).</summary>
    internal static readonly List<string> startupOrder = new(24);

    static readonly Action<SaveCentral.SyncState> s_onMerge = OnMerge;
    static bool s_firstFrameReported;

    protected override void Awake()
    {
        Input.multiTouchEnabled = false;
        ObjectPool.Initialize(transform, UIPool);
        instance = this;
    }

    protected override void Start()
    {
        // Subscribed before anything can merge; the handler itself waits for the managers (see OnMerge).
        SaveCentral.onMerge -= s_onMerge;
        SaveCentral.onMerge += s_onMerge;
        Run("Main.Initialize", static () => Main.Initialize());
        Run("Analytics_Marzolette.Initialize", Analytics_Marzolette.Initialize);
        OnInitialize();
        Run("Purchases_Marzolette.RegisterPurchases", Purchases_Marzolette.RegisterPurchases);
        Run("DebugMenu_Gameplay", DebugMenu_Gameplay.AddToDebugMenu);
        Run("MZ_Notifications.Initialize", MZ_Notifications.Initialize);
    }

    /// <summary>The managers in their fixed order; the store before progression, since level prizes are its cards.</summary>
    public void OnInitialize()
    {
        if (initialized)
            return;
        Run("VexaAudio.musicVolume", static () => VexaAudio.musicVolume = Options.music?.content ?? true ? 1f : 0f);
        Run("GeneralStats.Initialize", GeneralStats.Initialize);
        Run("DailySystem.Initialize", DailySystem.Initialize);
        Run("SettingsManager.Initialize", SettingsManager.Initialize);
        Run("Progression.Initialize", Progression.Initialize);
        Run("NativeAudio.Initialize", NativeAudio.Initialize);
        Run("AndroidStreamingAssets.Extract", AndroidStreamingAssets.Extract);
        Run("TutorialManager.Initialize", TutorialManager.Initialize);
        Run("UIController.Initialize", UIController.Initialize);
        Run("SlotManager.Initialize", SlotManager.Initialize);
        Run("SlotManager.CheckOldChests", SlotManager.CheckOldChests);
        Run("UISongManager.Initialize", UISongManager.Initialize);
        Run("QuestManager.Initialize", QuestManager.Initialize);
        initialized = true;
    }

    static void Run(string step, Action action)
    {
        startupOrder.Add(step);
        action();
    }

    protected override void Update()
    {
        if (!s_firstFrameReported)
        {
            s_firstFrameReported = true;
            // Reported once this frame has been drawn and presented: the figure is the first frame the player sees.
            StartCoroutine(ReportStartupWhenPresented());
        }
        Application.targetFrameRate = 60;
        ObjectPool.Update();
        DailySystem.Update();
        if (initialized)
        {
            SlotManager.Update();
            QuestManager.Update();
        }
    }

    static System.Collections.IEnumerator ReportStartupWhenPresented()
    {
        yield return WaitForEndOfFrame.instance;
        ReportStartup();
    }

    /// <summary>The start-up benchmark's figure: process start to this scene's first frame on screen.</summary>
    static void ReportStartup()
    {
        using var process = Process.GetCurrentProcess();
        double ms = (DateTime.UtcNow - process.StartTime.ToUniversalTime()).TotalMilliseconds;
        Debug.Log("STARTUP: first frame of main " + ms.ToString("0", CultureInfo.InvariantCulture) + " ms after the process started");
    }

    /// <summary>
    /// After a cloud merge: every level prize up to the player's level ends unlocked and seen, then the song list and
    /// the header are redrawn. A merge that arrives before the managers are up is left to their own start-up: the
    /// song screen grants missing prizes when it initialises, and nothing here is ready to be called yet.
    /// </summary>
    internal static void OnMerge(SaveCentral.SyncState _state)
    {
        if (!initialized)
        {
            Debug.Log("DIRECTOR: a merge arrived before the start-up finished; prizes are granted by the start-up");
            return;
        }
        int level = Progression.GetActualLevel();
        for (int l = 1; l <= level; l++)
        {
            var prize = Progression.GetPrizeForLevelUp(l);
            if (prize is null || prize.IsUnlocked())
                continue;
            prize.SetFreshUnlocked();
            prize.SetViewAndUnlocked();
        }
        UISongManager.RefreshSongs();
        HeaderController.SoftRefresh();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    internal static void ResetForTests()
    {
        instance = null;
        initialized = false;
        startupOrder.Clear();
        s_firstFrameReported = false;
        SaveCentral.onMerge -= s_onMerge;
    }
}
