/*
 * Connects one HouseVideoNetwork to the ad service: show and load requests go down to it, and its
 * events come back as calls to Publi's completion methods. Initialize subscribes first and then
 * starts the enabled ad units, either at once with the configured key or, when the key comes from
 * the server, after RefreshKeys has finished. Both ways end in LoadInterstitial, and each closed
 * interstitial loads the next. OnDestroy undoes the subscriptions and shuts the network down.
 */
using System.Text.RegularExpressions;
using Engine;
using Kestal.Prefs;
using Kestal.Save;

namespace Kestal;

/// <summary>
/// The mediation adapter, here over the desktop house-video network. The network is only ever told age 12, no
/// consent and "do_not_sell", whatever the player chose.
/// </summary>
public sealed partial class Publi_IronSource : PubliNetwork
{
    public const string keySwap = "is_key_ANDROID";

    public static PrefString? pref_irsrcAppKey;
    /// <summary>
    /// Static, so one key read at a time is shared by all instances; only EndKeyRead and
    /// ResetForTests lower it.
    /// </summary>
    static bool readingKey;

    public static string appKey => Main.data.adsIronsourceAndroidID;

    public readonly HouseVideoNetwork network;
    /// <summary>
    /// Keeps the delegate given to Legal.Register so that OnDestroy can hand the same one to
    /// Legal.Forget.
    /// </summary>
    readonly Action m_refreshConsent;
    bool m_subscribed;

    public Publi_IronSource() : this(new HouseVideoNetwork()) { }

    public Publi_IronSource(HouseVideoNetwork _network)
    {
        network = _network;
        m_refreshConsent = RefreshConsent;
    }

    static bool video => Main.data.adsIronsourceVideo;
    static bool interstitial => Main.data.adsIronsourceInterstitial;

    /// <summary>
    /// Metadata, age and consent are set before any Init call, so the network has them when its
    /// units start. Handlers are attached only for the kinds of ad that are enabled.
    /// </summary>
    public override bool Initialize()
    {
        pref_irsrcAppKey = SaveCentral.GetPref("is_key", appKey, false, Pref.MergeType.Local);
        network.SetMetaData("do_not_sell", "true");
        Legal.Register(m_refreshConsent);
        RefreshConsent();
        m_subscribed = true;
        if (video)
        {
            network.onRewarded += OnRewarded;
            network.onRewardedClosed += OnRewardedClosed;
            if (!Main.data.adsIronsourceServerKey)
                network.Init(appKey, HouseVideoNetwork.videoUnit);
        }
        if (interstitial)
        {
            network.onInterstitialClosed += OnInterstitialClosed;
            network.onInterstitialShowFailed += OnInterstitialShowFailed;
            if (!Main.data.adsIronsourceServerKey)
                network.Init(appKey, HouseVideoNetwork.interstitialUnit);
        }
        if (Main.data.adsIronsourceServerKey)
            RefreshKeys();
        else
            LoadInterstitial();
        return true;
    }

    static void OnRewarded() => Publi.RewardedVideoFinished();
    static void OnRewardedClosed() => Publi.RewardedVideoClose();
    static void OnInterstitialShowFailed() => Publi.InterstitialFail();

    /// <summary>
    /// Showing an interstitial uses up the loaded one, so the next is requested here, after the
    /// service has run its end action.
    /// </summary>
    void OnInterstitialClosed()
    {
        Publi.InterstitialClose();
        LoadInterstitial();
    }

    public override bool VideoReady() => video && network.IsRewardedVideoAvailable();

    public override bool InterstitialReady() => interstitial && network.IsInterstitialReady();

    /// <summary>
    /// An ad-free player normally needs no interstitial, but in swap mode it also serves rewarded
    /// requests and is loaded all the same. True means that the request was passed on, not that an
    /// ad is ready.
    /// </summary>
    public override bool LoadInterstitial()
    {
        if ((Publi.noads && !(Publi.swapInterstitial?.content ?? false)) || Application.internetReachability == NetworkReachability.NotReachable)
            return false;
        network.LoadInterstitial();
        return true;
    }

    // Only when one is ready: a request that cannot show would otherwise leave the service waiting for a close.
    public override bool ShowInterstitial()
    {
        if (!InterstitialReady())
            return false;
        network.ShowInterstitial();
        return true;
    }

    /// <summary>
    /// The network ignores a video request it cannot serve and raises no event, so without this
    /// check the service would be told an ad is showing and wait for a close.
    /// </summary>
    public override bool ShowVideo()
    {
        if (!VideoReady())
            return false;
        network.ShowRewardedVideo();
        return true;
    }

    public override void OnApplicationPause(bool _isPaused) => network.OnApplicationPause(_isPaused);

    /// <summary>
    /// Runs once per Initialize. Removing a handler that was never attached does nothing, so the
    /// switches need not be checked again.
    /// </summary>
    public override void OnDestroy()
    {
        if (!m_subscribed)
            return;
        m_subscribed = false;
        network.onRewarded -= OnRewarded;
        network.onRewardedClosed -= OnRewardedClosed;
        network.onInterstitialClosed -= OnInterstitialClosed;
        network.onInterstitialShowFailed -= OnInterstitialShowFailed;
        Legal.Forget(m_refreshConsent);
        network.Shutdown();
    }

    public void RefreshConsent()
    {
        network.SetAge(12);
        network.SetConsent(false);
    }

    /// <summary>
    /// Without a scene host the read cannot run, so the units start at once with the stored key.
    /// </summary>
    public void RefreshKeys()
    {
        if (readingKey)
            return;
        if (!Publi.HostExists())
        {
            EndKeyRead();
            return;
        }
        readingKey = true;
        SceneCore.ReadFirebaseWS(Main.data.firebaseFunctionsURL + keySwap, static text =>
        {
            // Trimmed first, since a trailing line break would pass the pattern's end anchor and
            // be stored with the key. "ab_12-X" is accepted; an empty text or "<html>" is not.
            string key = text.Trim();
            // An error page answered as text would otherwise replace the key for good.
            if (KeyForm().IsMatch(key))
                pref_irsrcAppKey?.SetValue(key);
            else
                Debug.LogError("ADS: the application key from " + keySwap + " is malformed; the stored key stays");
        }, _ => EndKeyRead(), Publi.webTimeOut, null);
    }

    /// <summary>
    /// Starts the units with whatever key is stored now, new or old, so a failed or malformed
    /// answer does not leave the game without ads. A later refresh may run Init again: the network
    /// replaces its key and keeps each unit once.
    /// </summary>
    void EndKeyRead()
    {
        readingKey = false;
        string key = pref_irsrcAppKey?.content ?? appKey;
        if (video)
            network.Init(key, HouseVideoNetwork.videoUnit);
        if (interstitial)
            network.Init(key, HouseVideoNetwork.interstitialUnit);
        LoadInterstitial();
    }

    [GeneratedRegex("^[A-Za-z0-9_\\-]{1,64}$")]
    private static partial Regex KeyForm();

    internal static void ResetForTests()
    {
        pref_irsrcAppKey = null;
        readingKey = false;
    }
}
