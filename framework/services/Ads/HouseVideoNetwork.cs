using System.Globalization;
using Engine;
using Engine.IMGUI;

namespace Kestal;

/// <summary>
/// The stand-in for the mediation network on the desktop: it shows the game's own full-screen house video with a
/// countdown, then a close button. A rewarded video grants its reward when the countdown ends and reports the
/// close when the player closes it, the order the mediation network uses. Drawn above everything after the
/// immediate-mode pass; counts down on unscaled time, so a paused game still finishes the ad.
/// </summary>
public sealed class HouseVideoNetwork
{
    public const string videoUnit = "REWARDED_VIDEO";
    public const string interstitialUnit = "INTERSTITIAL";

    public float videoSeconds = 5f;
    public float interstitialSeconds = 3f;

    public event Action? onRewarded;
    public event Action? onRewardedClosed;
    public event Action? onInterstitialReady;
    public event Action? onInterstitialLoadFailed;
    public event Action? onInterstitialShowFailed;
    public event Action? onInterstitialClosed;

    readonly HashSet<string> m_units = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> m_metaData = new(StringComparer.Ordinal);
    readonly Action m_draw;
    string m_key = "";
    bool m_interstitialLoaded;
    bool m_paused;
    Texture2D? m_back;
    Texture2D? m_bar, m_card, m_band, m_groove;
    GUIStyle? m_style, m_ink, m_close;

    // Countdown texts made once: the overlay is drawn every frame and must not build strings.
    static readonly string[] s_seconds = MakeSeconds(100);

    public HouseVideoNetwork() => m_draw = Draw;

    static string[] MakeSeconds(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++)
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    public enum Showing { None, Video, Interstitial }

    public Showing showing { get; private set; }
    public float remaining { get; private set; }
    public bool rewardGiven { get; private set; }
    public int age { get; private set; } = -1;
    public bool consent { get; private set; }
    public string key => m_key;
    public IReadOnlyDictionary<string, string> metaData => m_metaData;

    public bool IsStarted(string _unit) => m_units.Contains(_unit);

    public void Init(string _appKey, string _unit)
    {
        m_key = _appKey;
        if (m_units.Count == 0)
            EngineLoop.afterGUI += m_draw;
        m_units.Add(_unit);
    }

    public void SetMetaData(string _key, string _value) => m_metaData[_key] = _value;
    public void SetAge(int _age) => age = _age;
    public void SetConsent(bool _consent) => consent = _consent;
    public void OnApplicationPause(bool _paused) => m_paused = _paused;

    public bool IsRewardedVideoAvailable() => m_units.Contains(videoUnit) && showing == Showing.None;

    public bool IsInterstitialReady() => m_interstitialLoaded && showing == Showing.None;

    public void LoadInterstitial()
    {
        if (!m_units.Contains(interstitialUnit))
        {
            onInterstitialLoadFailed?.Invoke();
            return;
        }
        m_interstitialLoaded = true;
        onInterstitialReady?.Invoke();
    }

    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoAvailable())
            return;
        Begin(Showing.Video, videoSeconds);
    }

    public void ShowInterstitial()
    {
        if (!IsInterstitialReady())
        {
            onInterstitialShowFailed?.Invoke();
            return;
        }
        m_interstitialLoaded = false;
        Begin(Showing.Interstitial, interstitialSeconds);
    }

    void Begin(Showing _what, float _seconds)
    {
        showing = _what;
        remaining = _seconds;
        rewardGiven = false;
    }

    /// <summary>Counts the ad down by one frame of real time; also the drawing pass's own step.</summary>
    public void Tick(float _seconds)
    {
        if (showing == Showing.None || m_paused || remaining <= 0f)
            return;
        remaining -= _seconds;
        if (remaining <= 0f)
        {
            remaining = 0f;
            if (showing == Showing.Video && !rewardGiven)
            {
                rewardGiven = true;
                onRewarded?.Invoke();
            }
        }
    }

    /// <summary>The close button; it only exists once the countdown has ended.</summary>
    public bool Close()
    {
        if (showing == Showing.None || remaining > 0f)
            return false;
        var was = showing;
        showing = Showing.None;
        if (was == Showing.Video)
            onRewardedClosed?.Invoke();
        else
            onInterstitialClosed?.Invoke();
        return true;
    }

    public void Shutdown()
    {
        EngineLoop.afterGUI -= m_draw;
        m_units.Clear();
        showing = Showing.None;
    }

    void Draw()
    {
        Tick(Time.unscaledDeltaTime);
        if (showing == Showing.None)
            return;
        // A stand-in for the network's creative, in the game's colours: a night backdrop, a cream card under a violet
        // band naming what it stands in for, the countdown and its bar, then the close button.
        m_back ??= Solid(new Color(0.102f, 0.082f, 0.188f, 1f));
        m_card ??= Solid(new Color(1f, 0.957f, 0.863f, 1f));
        m_band ??= Solid(new Color(0.659f, 0.443f, 1f, 1f));
        m_groove ??= Solid(new Color(0.169f, 0.129f, 0.251f, 0.25f));
        m_bar ??= Solid(new Color(0.239f, 0.863f, 0.592f, 1f));
        m_style ??= new GUIStyle(GUI.skin.label) { alignment = TextAnchor.MiddleCenter };
        m_ink ??= new GUIStyle(m_style);
        m_ink.normal.textColor = new Color(0.169f, 0.129f, 0.251f, 1f);
        m_close ??= new GUIStyle(GUI.skin.button) { alignment = TextAnchor.MiddleCenter };
        float W = Screen.width;
        float H = Screen.height;
        m_style.fontSize = m_close.fontSize = (int)MathF.Ceiling(0.03f * H);
        m_ink.fontSize = (int)MathF.Ceiling(0.026f * H);
        GUI.DrawTexture(new Rect(0, 0, W, H), m_back);
        var card = new Rect(0.08f * W, 0.3f * H, 0.84f * W, 0.36f * H);
        GUI.DrawTexture(card, m_card);
        GUI.DrawTexture(new Rect(card.x, card.y, card.width, 0.09f * H), m_band);
        GUI.Label(new Rect(card.x, card.y, card.width, 0.09f * H), showing == Showing.Video ? "House video" : "House ad", m_style);
        GUI.Label(new Rect(card.x, card.y + 0.1f * H, card.width, 0.06f * H), "A stand-in for the ad network", m_ink);
        float total = showing == Showing.Video ? videoSeconds : interstitialSeconds;
        float done = total <= 0f ? 1f : 1f - remaining / total;
        var groove = new Rect(card.x + 0.08f * W, card.y + 0.26f * H, card.width - 0.16f * W, 0.025f * H);
        GUI.DrawTexture(groove, m_groove);
        GUI.DrawTexture(new Rect(groove.x, groove.y, groove.width * done, groove.height), m_bar);
        if (remaining > 0f)
        {
            GUI.Label(new Rect(card.x, card.y + 0.17f * H, card.width, 0.08f * H), s_seconds[Math.Clamp((int)MathF.Ceiling(remaining), 0, s_seconds.Length - 1)], m_ink);
        }
        else if (GUI.Button(new Rect(0.78f * W, 0.03f * H, 0.18f * W, 0.07f * H), "X", m_close))
        {
            Close();
        }
    }

    static Texture2D Solid(Color c)
    {
        var t = new Texture2D(1, 1, "house_ad");
        t.SetPixel(0, 0, c);
        t.Apply();
        return t;
    }
}
