using Engine;
using Kestal;
using Kestal.CloudSync;
using Kestal.Prefs;
using Kestal.Save;

namespace Game.Examples;

/// <summary>
/// How a game starts the framework: the start-up with a callback for when the saved data is ready, cells made before
/// and after it, the game-service sample, a cloud semaphore and a debug section; each frame the key A counts towards
/// opening the debug overlay and a cloud check is asked for.
/// </summary>
public sealed class Kestal_InitializeExample : Behaviour
{
    public const string exampleError = "This is an example, not to be used or modified!";

    public PrefInt? number1;
    public PrefInt? number2;
    public CloudSemaphore? cloudSemaphore;

    protected override void Start()
    {
        Debug.LogError(exampleError);
        Main.Initialize(SaveInitialize);
        number1 = SaveCentral.GetPref("kestal_example_number1", 1, false, Pref.MergeType.NoCloud);
        GCenter_Example.RegisterGCenter();
        cloudSemaphore = Cloud.MakeSemaphore("General", true);
        DebugMenu.AddSection(new DebugMenu_Example());
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.A))
            DebugMenu.TickOpen();
        Cloud.Check(false, null);
    }

    /// <summary>The saved data is ready.</summary>
    public void SaveInitialize() => number2 = SaveCentral.GetPref("kestal_example_number2", 2, false, Pref.MergeType.Greater);
}

/// <summary>The game-service sample: one leaderboard and one achievement, reported as a game ends.</summary>
public static class GCenter_Example
{
    public const string leaderboardName = "score";
    public const string achievementName = "25_games";

    /// <summary>The game service's id of the sample achievement (configuration).</summary>
    public static string[] achievementIds = { "example_achievement_25_games" };
    /// <summary>The game service's id of the sample leaderboard; not set.</summary>
    public static string scoreRankingID = "";
    public static int achievementProgress = 4;
    public static int highScore = 4;

    public static void RegisterGCenter()
    {
        Debug.LogError(Kestal_InitializeExample.exampleError);
        GCenter.RegisterItems(new[] { new LeaderBoard(leaderboardName, scoreRankingID) },
            new[] { new Achievement(achievementName, achievementIds.Length > 0 ? achievementIds[0] : "") });
        RecheckAchievements();
        RecheckLeaderboards();
    }

    /// <summary>The completion in percent: progress / 5, within 0..1 (80 with the defaults).</summary>
    public static float Completion => Math.Clamp(achievementProgress / 5f, 0f, 1f) * 100f;

    public static void RecheckAchievements()
    {
        if (GCenter.achievements is { } all && all.TryGetValue(achievementName, out var achievement))
            achievement.Check(Completion);
    }

    public static void RecheckLeaderboards()
    {
        if (GCenter.leaderBoards is { } all && all.TryGetValue(leaderboardName, out var board))
            board.Check();
    }

    /// <summary>The end of a game: its score submitted and kept when it is the best; the distance is not used.</summary>
    public static void EndGame(int _score, float _distance)
    {
        GCenter.SubmitScore(leaderboardName, _score);
        highScore = Math.Max(highScore, _score);
        RecheckAchievements();
    }
}

/// <summary>A debug-overlay section: two full-width buttons that log their labels.</summary>
public sealed class DebugMenu_Example : DebugSection
{
    public DebugMenu_Example() : base("EXAMPLE", "example")
    {
    }

    public override void Draw(float _y, float _x)
    {
        float w = Screen.width;
        float h = 0.1f * Screen.height;
        if (Button(ref _x, ref _y, w, h, "TEST 1")) Debug.Log("TEST 1");
        if (Button(ref _x, ref _y, w, h, "TEST 2")) Debug.Log("TEST 2");
        Fill(ref _x, ref _y);
    }
}

/// <summary>A promo-code handler for the key "example": it logs the value it receives.</summary>
public sealed class ExampleCode : Code
{
    public ExampleCode() : base("example")
    {
    }

    public override void ProcessOne(string _value) => Debug.Log("Examplo code received: " + _value);
}
