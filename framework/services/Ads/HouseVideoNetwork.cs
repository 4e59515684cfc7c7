using System.Globalization;
using Engine;
using Engine.IMGUI;

namespace Kestal;

/// <summary>
/// The stand-in for the mediation network on the desktop: it shows the game's own full-screen house ad, a panel in
/// the game's colours with a stand-in picture and the countdown as a ring of dots round the seconds left, then a
/// close button under the full ring. A rewarded video grants its reward when the countdown ends and reports the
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

    // Drawing ------------------------------------------------------------------------------------------------------

    /// <summary>The house ad's colours: the game's night backdrop, its panels, cream text and the blue of its bars.</summary>
    public static readonly Color veilColor = new(0.102f, 0.082f, 0.188f, 0.96f);
    public static readonly Color panelColor = new(0.169f, 0.129f, 0.251f, 1f);
    public static readonly Color rimColor = new(0.357f, 0.373f, 0.878f, 1f);
    public static readonly Color screenColor = new(0.26f, 0.22f, 0.36f, 1f);
    public static readonly Color creamColor = new(1f, 0.957f, 0.863f, 1f);
    public static readonly Color doneColor = new(0.302f, 0.659f, 1f, 1f);
    public static readonly Color accentColor = new(1f, 0.624f, 0.263f, 1f);

    /// <summary>Dots of the countdown ring; the elapsed share of them is lit.</summary>
    const int RingDots = 30;

    /// <summary>Where the parts of the overlay go on a screen of the given size, in pixels from the top-left.</summary>
    public readonly record struct Layout(float unit, Rect panel, Rect title, Rect subtitle, Rect screen, Vector2 ring, float ringRadius,
        Rect count, Rect hint, Rect close)
    {
        /// <summary>A 440 x 600 panel of the 540-wide reference screen, scaled to fit the screen whichever way it stands.</summary>
        public static Layout For(float _width, float _height)
        {
            float u = MathF.Max(0.01f, MathF.Min(_width / 540f, _height / 720f));
            var panel = new Rect((_width - 440f * u) / 2f, (_height - 600f * u) / 2f, 440f * u, 600f * u);
            float x = panel.x, y = panel.y, w = panel.width;
            var ring = new Vector2(x + w / 2f, y + 388f * u);
            return new Layout(u, panel,
                new Rect(x, y + 22f * u, w, 40f * u),
                new Rect(x, y + 64f * u, w, 24f * u),
                new Rect(x + 40f * u, y + 100f * u, w - 80f * u, 200f * u),
                ring, 52f * u,
                new Rect(ring.x - 40f * u, ring.y - 24f * u, 80f * u, 48f * u),
                new Rect(x + 20f * u, y + 470f * u, w - 40f * u, 30f * u),
                new Rect(x + 90f * u, y + 510f * u, w - 180f * u, 64f * u));
        }
    }

    Layout m_layout;
    Vector2 m_drawnFor = new(-1f, -1f);
    Texture2D? m_veil;
    Texture2D? m_panel;
    Texture2D? m_dot;
    Texture2D? m_button;
    Texture2D? m_buttonHover;
    GUIStyle? m_title;
    GUIStyle? m_subtitle;
    GUIStyle? m_count;
    GUIStyle? m_closeStyle;

    void Draw()
    {
        Tick(Time.unscaledDeltaTime);
        if (showing == Showing.None)
            return;
        float W = Screen.width;
        float H = Screen.height;
        if (m_drawnFor.x != W || m_drawnFor.y != H)
            Prepare(W, H);
        var l = m_layout;
        bool video = showing == Showing.Video;
        GUI.DrawTexture(new Rect(0, 0, W, H), m_veil);
        GUI.DrawTexture(l.panel, m_panel);
        GUI.Label(l.title, video ? "HOUSE VIDEO" : "HOUSE AD", m_title!);
        GUI.Label(l.subtitle, video ? "Watch to the end for your reward" : "A short break from the house", m_subtitle!);

        // The ring: one dot per step, lit as the countdown runs, clockwise from the top.
        float total = video ? videoSeconds : interstitialSeconds;
        float done = total <= 0f ? 1f : Math.Clamp(1f - remaining / total, 0f, 1f);
        int lit = remaining <= 0f ? RingDots : (int)MathF.Floor(done * RingDots);
        float dot = 9f * l.unit;
        var keep = GUI.color;
        for (int i = 0; i < RingDots; i++)
        {
            float angle = i / (float)RingDots * MathF.PI * 2f;
            float cx = l.ring.x + MathF.Sin(angle) * l.ringRadius, cy = l.ring.y - MathF.Cos(angle) * l.ringRadius;
            GUI.color = i < lit ? (remaining <= 0f ? doneColor : accentColor) : screenColor;
            GUI.DrawTexture(new Rect(cx - dot / 2f, cy - dot / 2f, dot, dot), m_dot);
        }
        GUI.color = keep;
        if (remaining > 0f)
        {
            GUI.Label(l.count, s_seconds[Math.Clamp((int)MathF.Ceiling(remaining), 0, s_seconds.Length - 1)], m_count!);
            GUI.Label(l.hint, video ? "The reward comes when the ring is full" : "You can close the ad when the ring is full", m_subtitle!);
        }
        else
        {
            GUI.Label(l.count, "OK", m_count!);
            if (GUI.Button(l.close, video ? "CLOSE" : "SKIP", m_closeStyle!))
                Close();
        }
    }

    /// <summary>Paints the overlay's pictures at the sizes they are drawn at on this screen, and sizes its texts.</summary>
    void Prepare(float _width, float _height)
    {
        m_drawnFor = new Vector2(_width, _height);
        m_layout = Layout.For(_width, _height);
        var l = m_layout;
        float u = l.unit;
        m_veil ??= Solid(veilColor);
        m_panel = Paint(l.panel.width, l.panel.height, (p, w, h) =>
        {
            p.paint = Engine.Imaging.Paint.Solid(rimColor);
            p.FillRoundedRect(0f, 0f, w, h, 28f * u);
            p.paint = Engine.Imaging.Paint.Solid(panelColor);
            p.FillRoundedRect(4f * u, 4f * u, w - 8f * u, h - 8f * u, 24f * u);
            // The stand-in for the advertised picture: a screen with a play mark.
            float sx = l.screen.x - l.panel.x, sy = l.screen.y - l.panel.y, sw = l.screen.width, sh = l.screen.height;
            p.paint = Engine.Imaging.Paint.Linear(new Vector2(0f, sy), new Vector2(0f, sy + sh), screenColor, panelColor);
            p.FillRoundedRect(sx, sy, sw, sh, 18f * u);
            float cx = sx + sw / 2f, cy = sy + sh / 2f;
            p.paint = Engine.Imaging.Paint.Solid(new Color(rimColor.r, rimColor.g, rimColor.b, 0.9f));
            p.FillCircle(cx, cy, 46f * u);
            p.paint = Engine.Imaging.Paint.Solid(creamColor);
            ReadOnlySpan<Vector2> play = [new(cx - 14f * u, cy - 24f * u), new(cx + 26f * u, cy), new(cx - 14f * u, cy + 24f * u)];
            p.FillPolygon(play);
        });
        m_dot ??= Paint(32f, 32f, static (p, w, h) => p.FillCircle(w / 2f, h / 2f, w / 2f));
        m_button = Paint(l.close.width, l.close.height, (p, w, h) =>
        {
            p.paint = Engine.Imaging.Paint.Solid(rimColor);
            p.FillRoundedRect(0f, 0f, w, h, h / 2f);
        });
        m_buttonHover = Paint(l.close.width, l.close.height, (p, w, h) =>
        {
            p.paint = Engine.Imaging.Paint.Solid(doneColor);
            p.FillRoundedRect(0f, 0f, w, h, h / 2f);
        });
        m_title = Style(30f * u, creamColor);
        m_subtitle = Style(16f * u, new Color(creamColor.r, creamColor.g, creamColor.b, 0.7f));
        m_subtitle.wordWrap = true;
        m_count = Style(34f * u, creamColor);
        m_closeStyle = Style(24f * u, creamColor);
        m_closeStyle.normal.background = m_button;
        m_closeStyle.hover.background = m_buttonHover;
        m_closeStyle.hover.textColor = creamColor;
        m_closeStyle.active.background = m_buttonHover;
        m_closeStyle.active.textColor = creamColor;
    }

    static GUIStyle Style(float _size, Color _color)
    {
        var style = GUIStyle.none;
        style.fontSize = Math.Max(1, (int)MathF.Round(_size));
        style.alignment = TextAnchor.MiddleCenter;
        style.normal.textColor = _color;
        return style;
    }

    static Texture2D Paint(float _width, float _height, Action<Engine.Imaging.ShapePainter, float, float> _draw)
    {
        int w = Math.Max(1, (int)MathF.Ceiling(_width)), h = Math.Max(1, (int)MathF.Ceiling(_height));
        var image = new Engine.Imaging.Image(w, h);
        _draw(new Engine.Imaging.ShapePainter(image), w, h);
        var texture = new Texture2D(image, "house_ad");
        texture.Apply();
        return texture;
    }

    static Texture2D Solid(Color c)
    {
        var t = new Texture2D(1, 1, "house_ad");
        t.SetPixel(0, 0, c);
        t.Apply();
        return t;
    }
}
