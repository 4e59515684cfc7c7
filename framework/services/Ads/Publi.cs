/*
 * Chooses among the registered ad networks and tracks the ad on screen until its completion comes
 * back. Initialize fetches the stored switches, creates the network list and sets the interval
 * clock; RegisterNetwork and the ad-free check call it when needed. A show request goes to the
 * first network that accepts it and stores the caller's actions. The network later calls
 * RewardedVideoFinished, RewardedVideoClose, InterstitialClose or InterstitialFail, which run
 * those actions. These four queue themselves again when called off the main thread, because the
 * static state they change has no locks.
 */
using Engine;
using Kestal.Prefs;
using Kestal.Remote;
using Kestal.Save;

namespace Kestal;

/// <summary>
/// The ad service: rewarded ads on request, interstitials no closer than "ks_interstitialTime" seconds of game time
/// and never while ad-free, two server switches, and the networks' completions brought to the main thread.
/// </summary>
public static class Publi
{
    public const string checkSwap = "swapAd_ANDROID";
    public const string checkRemoveInterstitials = "removeAd_ANDROID";
    public const float webTimeOut = 3f;

    /// <summary>
    /// Null until Initialize creates it, which the queries and forwarding methods treat as having
    /// no ads. The order of registration is the priority: show and load requests stop at the first
    /// network that accepts.
    /// </summary>
    static List<PubliNetwork>? s_networks;
    public static PrefBool? swapInterstitial;
    public static PrefBool? removeInterstitial;
    static PrefBool? m_noadsPref;
    public static bool noadsDebug;
    /// <summary>The debug overlay's option to skip test networks.</summary>
    public static bool avoidTestAds;
    public static bool onVideo;
    public static bool onInterstitial;
    /// <summary>
    /// Works as a pair with closed: ShowRewardedAd lowers both, each completion raises its own, and
    /// the one that finds the other already raised runs the success action. Reward and close may
    /// therefore arrive in either order.
    /// </summary>
    public static bool rewarded = true;
    public static bool closed = true;
    static Action? rewardedSuccessAction;
    static Action? closeAction;
    static Action? endAction;
    public static AnalyticEvent? interstitialEvent;
    public static AnalyticEvent? rewardedEvent;
    public static ServerFloat? interstitialTime;
    /// <summary>
    /// The game time the shared interval counts from. It is not always the moment of a real ad:
    /// Initialize, DelayInterstitial and a rewarded ad's end also move it to shift the next due
    /// moment.
    /// </summary>
    public static float lastInterstitial;
    public static bool initialized;
    static bool readingSwap;
    static bool readingRemoveInterstitials;

    public static IReadOnlyList<PubliNetwork> networks => (IReadOnlyList<PubliNetwork>?)s_networks ?? [];

    public static PrefBool noadsPref => m_noadsPref ??= SaveCentral.GetPref("kestal_ads_noads", false, true, Pref.MergeType.Greater)!;

    /// <summary>
    /// Initialize comes first because the server switch is null until then. Either that switch or
    /// the stored flag makes the game ad-free, and noadsDebug overrides both. ShowRewardedAd does
    /// not consult this, so rewarded ads stay available to ad-free players.
    /// </summary>
    public static bool noads
    {
        get
        {
            Initialize();
            return ((removeInterstitial?.content ?? false) || noadsPref.content) && !noadsDebug;
        }
    }

    static bool swap => swapInterstitial?.content ?? false;

    static float gameTime => Time.time;

    public static void Initialize()
    {
        if (initialized)
            return;
        swapInterstitial = SaveCentral.GetPref("kestal_ads_swapInterstitial", false, false, Pref.MergeType.Local);
        removeInterstitial = SaveCentral.GetPref("kestal_ads_removeInterstitial", false, false, Pref.MergeType.Local);
        // Both reads write their answers into the two prefs fetched above, so the prefs have to
        // exist before the reads start.
        RefreshSwap();
        RefreshRemoveInterstitials();
        s_networks ??= new List<PubliNetwork>(32);
        interstitialTime = ServerConfigs.GetVar("ks_interstitialTime", 120f, ServerConfigs.ProviderType.Any);
        // Backdates the clock by a whole interval so that the first interstitial need not wait for
        // one: with 120, a request at game time 1 sees 1 - (-120) = 121, which is over 120.
        lastInterstitial = -interstitialTime.content;
        initialized = true;
    }

    /// <summary>
    /// The service is set up before the network's own Initialize, since a network may read the
    /// switches there, as the mediation adapter does when it loads its first interstitial. The
    /// result is ignored, so a network that returns false stays in the list.
    /// </summary>
    public static void RegisterNetwork(PubliNetwork _network)
    {
        if (s_networks is null)
            Initialize();
        s_networks!.Add(_network);
        _network.Initialize();
    }

    /// <summary>
    /// Until this has run both events are null, and ads are shown without being reported.
    /// </summary>
    public static void RegisterAnalytics()
    {
        interstitialEvent = new AnalyticEvent("Interstitial", ["Ads"], AnalyticsProvider.Provider.Any);
        rewardedEvent = new AnalyticEvent("Rewarded", ["Ads"], AnalyticsProvider.Provider.Any);
        Analytics.RegisterEvent(interstitialEvent);
        Analytics.RegisterEvent(rewardedEvent);
    }

    static bool Skip(PubliNetwork n) => avoidTestAds && n.IsTest();

    public static bool readyInterstitial
    {
        get
        {
            if (s_networks is null)
                return false;
            foreach (var n in s_networks)
            {
                if (!Skip(n) && n.InterstitialReady())
                    return true;
            }
            return false;
        }
    }

    /// <summary>
    /// With the swap switch on, a ready interstitial can serve a rewarded request and counts here
    /// as well; failing that, a network must have a video ready.
    /// </summary>
    public static bool ready
    {
        get
        {
            if (s_networks is null)
                return false;
            if (initialized && swap && readyInterstitial)
                return true;
            foreach (var n in s_networks)
            {
                if (!Skip(n) && n.VideoReady())
                    return true;
            }
            return false;
        }
    }

    /// <summary>
    /// Stops at the first network that takes the request, so those registered after it are not
    /// asked to load.
    /// </summary>
    public static void ReloadInterstitial()
    {
        if (s_networks is null)
            return;
        foreach (var n in s_networks)
        {
            if (n.LoadInterstitial())
                return;
        }
    }

    /// <summary>True when an ad went on screen; the success action runs once both the reward and the close arrived.</summary>
    public static bool ShowRewardedAd(Action? _successAction, Action? _showAction, Action? _closeAction, string _placement)
    {
        // A refused request must not wipe the pending completion of the one still on screen, so the state is taken
        // only once an ad is certain to be requested.
        if (onVideo || !ready || s_networks is null)
            return false;
        bool shown = false;
        // In swap mode an interstitial is played in place of the video. There is no second attempt
        // with a video: if each network refuses the interstitial, the request returns false.
        if (swap && readyInterstitial)
        {
            foreach (var n in s_networks)
            {
                if (!Skip(n) && n.ShowInterstitial())
                {
                    shown = true;
                    onInterstitial = true;
                    break;
                }
            }
        }
        else
        {
            foreach (var n in s_networks)
            {
                if (!Skip(n) && n.ShowVideo())
                {
                    shown = true;
                    break;
                }
            }
        }
        if (!shown)
            return false;
        // These lines run after the network's show call and lower both completion flags, so a
        // network must report reward and close later, not from inside that call.
        rewardedSuccessAction = _successAction;
        closeAction = _closeAction;
        rewarded = false;
        closed = false;
        onVideo = true;
        if (rewardedEvent is not null)
        {
            rewardedEvent.SetParameter("placement", _placement);
            rewardedEvent.Send(_placement);
        }
        Run(_showAction);
        return true;
    }

    /// <summary>
    /// Works on a copy of the shared clock and stores it only when an ad was shown, so a refused
    /// request does not restart the interval.
    /// </summary>
    public static bool ShowInterstitial(string _placement, Action? _successAction, bool _allowed, Action? _endAction)
    {
        float last = lastInterstitial;
        bool shown = ShowInterstitialFrom(ref last, _placement, _successAction, _allowed, _endAction);
        if (shown)
            lastInterstitial = last;
        return shown;
    }

    /// <summary>The same as the other form, with an interval clock the caller keeps.</summary>
    public static bool ShowInterstitial(string _placement, ref float _time, Action? _successAction, bool _allowed, Action? _endAction) =>
        ShowInterstitialFrom(ref _time, _placement, _successAction, _allowed, _endAction);

    /// <summary>
    /// The gate for both public forms. The clock passed in is written only once a network has
    /// accepted, and the end action is kept until EndInterstitial runs it.
    /// </summary>
    static bool ShowInterstitialFrom(ref float _time, string _placement, Action? _successAction, bool _allowed, Action? _endAction)
    {
        Initialize();
        // The comparison is strict: with an interval of 120 and a clock at 100, a request at 220
        // is still refused and one just after it passes.
        bool due = !noads && gameTime - _time > interstitialTime!.content;
        if (!_allowed || !due || onInterstitial || !readyInterstitial)
            return false;
        bool shown = false;
        foreach (var n in s_networks!)
        {
            if (!Skip(n) && n.ShowInterstitial())
            {
                shown = true;
                break;
            }
        }
        if (!shown)
            return false;
        onInterstitial = true;
        _time = gameTime;
        if (interstitialEvent is not null)
        {
            interstitialEvent.SetParameter("placement", _placement);
            interstitialEvent.Send(_placement);
        }
        Run(_successAction);
        if (_endAction is not null)
            endAction = _endAction;
        return true;
    }

    public static void DelayInterstitial() => DelayInterstitial(interstitialTime?.content ?? 120f);

    /// <summary>
    /// Makes the next interstitial due _time seconds from now by shifting the clock, not the
    /// interval. With an interval of 120 and _time 30 at game time 200, the clock becomes 200 - 90
    /// = 110, so requests pass after 230. Clocks that callers keep themselves are not affected.
    /// </summary>
    public static void DelayInterstitial(float _time)
    {
        Initialize();
        lastInterstitial = gameTime - (interstitialTime!.content - _time);
    }

    /// <summary>
    /// In the usual order the close is still to come, so this only records the reward and
    /// RewardedVideoClose does the rest. If the close came first, the success action runs from
    /// here.
    /// </summary>
    public static void RewardedVideoFinished()
    {
        if (!Tools.IsMainThread())
        {
            Main.SetPending(RewardedVideoFinished);
            return;
        }
        rewarded = true;
        if (closed)
            DoEnd();
    }

    /// <summary>
    /// onVideo is lowered before any action runs, so a caller's action may ask for another rewarded
    /// ad. Without a reward so far, only the close action runs.
    /// </summary>
    public static void RewardedVideoClose()
    {
        if (!Tools.IsMainThread())
        {
            Main.SetPending(RewardedVideoClose);
            return;
        }
        onVideo = false;
        closed = true;
        if (rewarded)
            DoEnd();
        else
            DoEndLight();
    }

    /// <summary>
    /// When the interstitial stood in for a rewarded video, its close counts as both reward and
    /// close. The reward is reported first, so the success action runs in the close step.
    /// </summary>
    public static void InterstitialClose()
    {
        if (!Tools.IsMainThread())
        {
            Main.SetPending(InterstitialClose);
            return;
        }
        if (swap && onVideo)
        {
            RewardedVideoFinished();
            RewardedVideoClose();
        }
        EndInterstitial();
    }

    public static void InterstitialFail()
    {
        if (!Tools.IsMainThread())
        {
            Main.SetPending(InterstitialFail);
            return;
        }
        if (swap && onVideo)
            RewardedVideoClose();
        EndInterstitial();
    }

    /// <summary>
    /// The action is taken out and the flag lowered before it runs, so it can start another
    /// interstitial without having that one's state wiped here.
    /// </summary>
    static void EndInterstitial()
    {
        var end = endAction;
        endAction = null;
        onInterstitial = false;
        Run(end);
    }

    /// <summary>
    /// Restarts the shared interval, so a player who has just watched a rewarded ad is not shown an
    /// interstitial straight after it.
    /// </summary>
    static void DoEnd()
    {
        Run(rewardedSuccessAction);
        lastInterstitial = gameTime;
        DoEndLight();
    }

    static void DoEndLight() => Run(closeAction);

    /// <summary>
    /// Logs an exception from a caller's action instead of passing it on, so the steps after it
    /// still happen: DoEnd moves the clock and runs the close action even when the success action
    /// throws.
    /// </summary>
    static void Run(Action? _action)
    {
        if (_action is null)
            return;
        try
        {
            _action();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>
    /// One read at a time: the flag is lowered by the second callback, and calls before that return
    /// at once. Only a leading '1' turns the switch on, so "1" does and "0" or "true" do not.
    /// Interstitials are reloaded afterwards because the switch can allow loading for ad-free
    /// players.
    /// </summary>
    public static void RefreshSwap()
    {
        if (readingSwap || !HostExists())
            return;
        readingSwap = true;
        SceneCore.ReadFirebaseWS(Main.data.firebaseFunctionsURL + checkSwap, static text =>
        {
            swapInterstitial?.SetValue(text.StartsWith('1'));
            ReloadInterstitial();
        }, static _ => readingSwap = false, webTimeOut, null);
    }

    public static void RefreshRemoveInterstitials()
    {
        if (readingRemoveInterstitials || !HostExists())
            return;
        readingRemoveInterstitials = true;
        SceneCore.ReadFirebaseWS(Main.data.firebaseFunctionsURL + checkRemoveInterstitials, static text =>
        {
            removeInterstitial?.SetValue(text.StartsWith('1'));
            ReloadInterstitial();
        }, static _ => readingRemoveInterstitials = false, webTimeOut, null);
    }

    // Without a scene host no routine can run the read; the stored switch stands until a later refresh.
    internal static bool HostExists() => SceneCore.instance != null || SceneCore.instanceMinimal != null;

    public static void OnApplicationPause(bool _paused)
    {
        if (s_networks is null)
            return;
        foreach (var n in s_networks)
            n.OnApplicationPause(_paused);
    }

    public static void OnDestroy()
    {
        if (s_networks is null)
            return;
        foreach (var n in s_networks)
            n.OnDestroy();
    }

    /// <summary>
    /// An index loop, because a button handled while drawing can run caller code that registers a
    /// network; a foreach over the list would then throw.
    /// </summary>
    public static void DoOnGUI()
    {
        if (s_networks is null)
            return;
        for (int i = 0; i < s_networks.Count; i++)
            s_networks[i].DoOnGUI();
    }

    /// <summary>
    /// Returns the static state to its starting values. The networks are dropped without a call to
    /// their OnDestroy, so what they subscribed to stays subscribed unless OnDestroy ran before.
    /// </summary>
    internal static void Reset()
    {
        s_networks = null;
        swapInterstitial = removeInterstitial = m_noadsPref = null;
        noadsDebug = avoidTestAds = onVideo = onInterstitial = false;
        rewarded = closed = true;
        rewardedSuccessAction = closeAction = endAction = null;
        interstitialEvent = rewardedEvent = null;
        interstitialTime = null;
        lastInterstitial = 0f;
        initialized = readingSwap = readingRemoveInterstitials = false;
    }
}
