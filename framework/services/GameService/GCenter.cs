using Engine;
using Kestal.CloudSync;
using Kestal.Prefs;
using Kestal.Save;

namespace Kestal;

/// <summary>
/// The front to the game service (here a local profile kept by the stand-in server): silent sign-in at start-up
/// when the settings or a server override allow it, the player id that links the cloud save across devices, and
/// leaderboards and achievements whose reports wait while signed out.
/// </summary>
public static class GCenter
{
    public const string checkOverride = "GC_override";
    public const string checkOverride2 = "GC_override2";
    public const string checkOverride3 = "GC_override3";

    public static bool ready;
    public static bool logged;
    public static bool initialized;
    public static bool initializedAndroid;
    public static Action? logAction;
    public static Dictionary<string, LeaderBoard>? leaderBoards;
    public static Dictionary<string, Achievement>? achievements;
    public static PrefString? auto1;
    public static PrefString? auto2;
    public static PrefString? auto3;
    public static LocalProfile? client;
    static bool s_signingIn;
    static bool s_leaderboardQueued;
    static string? s_idOverride;
    static string? s_proofOverride;

    public static bool auto1_ => auto1?.content == "1";
    public static bool auto2_ => auto2?.content == "1";
    public static bool auto3_ => auto3?.content == "1";

    /// <summary>The signed-in player's id; a value set here stands in for the service's (tests, tools).</summary>
    public static string? id
    {
        get => s_idOverride ?? (initializedAndroid && initialized && client?.playerId is { } p ? p : null);
        set => s_idOverride = value;
    }

    /// <summary>
    /// The game service's proof that this sign-in holds <see cref="id"/>, which the cloud shows before it links a
    /// save to the player; a value set here stands in for the service's (tests).
    /// </summary>
    public static string? proof
    {
        get => s_proofOverride ?? (id is not null ? client?.proof : null);
        set => s_proofOverride = value;
    }

    /// <summary>Raised when a leaderboard or achievement screen opens, with the profile the server keeps.</summary>
    public static event Action<string, System.Text.Json.Nodes.JsonObject?>? onScreen;

    public static void Initialize() => RefreshOverrides(false);

    public static void RefreshOverrides(bool _skipLogin)
    {
        bool first = auto1 is null;
        if (first)
        {
            auto1 = SaveCentral.GetPref("gcoverride_auto1", "0", true, Pref.MergeType.Local);
            auto2 = SaveCentral.GetPref("gcoverride_auto2", "0", true, Pref.MergeType.Local);
            auto3 = SaveCentral.GetPref("gcoverride_auto3", "0", true, Pref.MergeType.Local);
        }
        if (!initialized && !_skipLogin)
            Login(false, null);
        if (!first || !Publi.HostExists())
            return;
        string functions = Main.data.firebaseFunctionsURL;
        SceneCore.ReadFirebaseWS(functions + checkOverride, static t => auto1?.SetValue(t), _ =>
        {
            if (!_skipLogin)
                Login(false, null);
        }, 3f, null);
        SceneCore.ReadFirebaseWS(functions + checkOverride2, static t => auto2?.SetValue(t), null, 3f, null);
        SceneCore.ReadFirebaseWS(functions + checkOverride3, static t => auto3?.SetValue(t), null, 3f, null);
    }

    public static void Login(bool _login, Action<bool>? _endAction)
    {
        // One attempt at a time: a silent sign-in and a tap on the settings must not authenticate twice.
        if (logged || s_signingIn || Options.connect is null || Options.firstTimeConnect is null || !LocalProfile.IsSupported())
            return;
        client ??= new LocalProfile();
        initializedAndroid = true;
        if (!_login && !Options.connect.content && !auto1_)
            return;
        initialized = true;
        s_signingIn = true;
        client.Authenticate(success =>
        {
            s_signingIn = false;
            bool reachable = Application.internetReachability != NetworkReachability.NotReachable;
            if (success)
            {
                logged = true;
                RecheckScores();
                Cloud.GameCenterConnected();
                var action = logAction;
                logAction = null;
                s_leaderboardQueued = false;
                action?.Invoke();
            }
            else if (Options.firstTimeConnect!.content && reachable)
            {
                Options.connect!.SetValue(false);
            }
            if (Options.firstTimeConnect!.content && reachable)
                Options.firstTimeConnect.SetValue(false);
            ready = true;
            Options.RefreshOptionsStatic();
            _endAction?.Invoke(success);
        });
    }

    public static void Toggle(Action<bool>? _endAction)
    {
        if (!logged)
        {
            Login(true, _endAction);
            return;
        }
        client?.SignOut();
        logged = false;
        _endAction?.Invoke(false);
    }

    public static void RegisterItems(LeaderBoard[]? _leaderboards, Achievement[]? _achievements)
    {
        if (_leaderboards is not null)
        {
            leaderBoards = new Dictionary<string, LeaderBoard>(2 * _leaderboards.Length, StringComparer.Ordinal);
            foreach (var l in _leaderboards)
                leaderBoards[l.name] = l;
        }
        if (_achievements is not null)
        {
            achievements = new Dictionary<string, Achievement>(2 * _achievements.Length, StringComparer.Ordinal);
            foreach (var a in _achievements)
                achievements[a.name] = a;
        }
    }

    public static void SubmitScore(string _name, int _points)
    {
        if (_points <= 0 || leaderBoards is null)
            return;
        if (leaderBoards.TryGetValue(_name, out var board))
            board.NewScore(_points);
        else
            Debug.LogError("GCENTER: no leaderboard named " + _name);
    }

    public static void CalcPercents(string _name, float _completion)
    {
        if (!logged || achievements is null)
            return;
        if (achievements.TryGetValue(_name, out var a))
            a.Check(_completion);
    }

    public static void RecheckScores()
    {
        if (leaderBoards is not null)
        {
            foreach (var board in leaderBoards.Values)
                board.Check();
        }
        if (achievements is not null)
        {
            foreach (var a in achievements.Values)
                a.Check();
        }
    }

    public static void ShowLeaderboard()
    {
        if (leaderBoards is null || leaderBoards.Count == 0)
            return;
        if (logged)
        {
            Show("leaderboards");
            return;
        }
        Options.connect?.SetValue(true);
        // Many taps while signed out open the screen once after the sign-in.
        if (!s_leaderboardQueued)
        {
            s_leaderboardQueued = true;
            logAction += ShowLeaderboard;
        }
        Login(true, null);
    }

    public static void ShowLeaderboard(string _id) => ShowLeaderboard();

    public static void ShowAchievements()
    {
        if (logged)
            Show("achievements");
    }

    static void Show(string _screen)
    {
        if (client is null)
            return;
        client.LoadProfile(profile =>
        {
            Debug.Log("GCENTER: " + _screen + " screen");
            onScreen?.Invoke(_screen, profile);
        });
    }

    internal static void ResetForTests()
    {
        ready = logged = initialized = initializedAndroid = false;
        logAction = null;
        leaderBoards = null;
        achievements = null;
        auto1 = auto2 = auto3 = null;
        client = null;
        s_signingIn = s_leaderboardQueued = false;
        s_idOverride = null;
        s_proofOverride = null;
    }
}
