using Engine;
using Engine.UI;

namespace Game.Play;

/// <summary>
/// The audio-latency test screen: while it is shown a click loop plays through the music player, a bar sweeps
/// across the screen in a fixed 2.4 s cycle driven by the player's position, and each tap (the key D, a click or a
/// touch on <see cref="OffsetTap"/>) leaves a fading marker where the bar is. The screen keeps its own smoothed
/// position, the song clock's idea in a reduced form: the player's report, extrapolated by the frame time between
/// reports. Each tap is also measured against the nearest click of the loop; the mean of the recent taps is the
/// offset found and shown. The screen leaves the latency setting alone: the player sets it in the settings popup,
/// with the offset found here to go by.
/// </summary>
public sealed class OffsetCalculator : Behaviour
{
    const int SamplesPerMs = 48;
    /// <summary>The sweep's cycle: 2.4 s of samples.</summary>
    const int CycleSamples = 115200;
    /// <summary>How many of the latest taps the offset found is the mean of.</summary>
    public const int TapsMeasured = 8;

    /// <summary>An engine audio source that is stopped when the screen opens (the menus' music).</summary>
    public AudioSource? source;
    /// <summary>Half the sweep's width, in world units.</summary>
    public float xLimit = 2.4f;
    public SpriteRenderer? bar;
    public SpriteRenderer? tapBar;
    /// <summary>A trial offset changed by <see cref="AddOffset"/> and <see cref="SubOffset"/>; nothing else reads it.</summary>
    public float offsetTime;
    /// <summary>The smoothed position in samples (48 a millisecond).</summary>
    public int thisFrameTimeSamples;
    /// <summary>The last player position taken into account.</summary>
    public int lastTimeSample;
    /// <summary>The click loop in the application package.</summary>
    public string clipPath = "Clips/click_test_long.ogg";
    public int clipID = -1;
    public bool loaded;

    /// <summary>Where the loop's clicks fall: the first one and the time between two, in ms of the file.</summary>
    public int firstClickMs = 5000;
    public int clickPeriodMs = 500;
    /// <summary>The mean distance of the latest taps from their clicks, in ms (positive: the taps come late).</summary>
    public float offsetFoundMs;
    public int tapsCounted;
    /// <summary>Shows the offset found; none leaves it unshown.</summary>
    public Text? offsetText;
    public string offsetFormat = "{0} ms";

    readonly float[] m_taps = new float[TapsMeasured];

    protected override void OnEnable()
    {
        var player = AudioDevice.musicPlayer;
        clipID = player.Load(clipPath);
        if (clipID < 0)
        {
            Debug.LogError("[OFFSET] the click loop " + clipPath + " cannot be loaded; the test screen stays still");
            return;
        }
        player.SetLooping(clipID, true);
        player.Play(clipID, () => loaded = true);
        source?.Stop();
        loaded = true;
    }

    protected override void OnDisable()
    {
        if (clipID >= 0)
        {
            var player = AudioDevice.musicPlayer;
            player.Pause(clipID);
            player.Release(clipID);
        }
        clipID = -1;
        loaded = false;
    }

    protected override void Update()
    {
        if (!loaded) return;
        var player = AudioDevice.musicPlayer;
        int d = player.GetDuration(clipID) * SamplesPerMs;
        int a = player.GetPosition(clipID) * SamplesPerMs;
        // A loop of no length has no end to seek back from (it would seek every frame) and no remainder to take.
        if (d > 0 && a >= d - 240)
        {
            player.SeekTo(clipID, 0);
            a = 0;
        }
        int t = Mathf.RoundToInt(Time.deltaTime * 48000f + thisFrameTimeSamples);
        thisFrameTimeSamples = t;
        // A new report: a wrap of the loop is taken as it is, otherwise the clock goes halfway between the
        // extrapolation and the report. A report at or past the end leaves the extrapolation.
        if (a != lastTimeSample && a < d)
        {
            t = a < lastTimeSample ? a : Mathf.RoundToInt((a + t) * 0.5f);
            lastTimeSample = a;
        }
        if (d > 0) t -= t / d * d;
        thisFrameTimeSamples = t;
        PlaceBar(SweepPhase(t));
        if (tapBar is not null)
        {
            var c = tapBar.color;
            c.a = Mathf.Lerp(c.a, 0f, 2f * Time.deltaTime);
            tapBar.color = c;
        }
        if (Input.GetKeyDown(KeyCode.D)) Tap();
    }

    /// <summary>The phase of the 2.4 s cycle at a position, shifted by half a cycle: the loop's start is the middle.</summary>
    public static float SweepPhase(int _samples) => ((float)(_samples % CycleSamples) / CycleSamples + 0.5f) % 1f;

    void PlaceBar(float _phase)
    {
        if (bar is null) return;
        var tr = bar.transform;
        tr.localPosition = Vector3.zero;
        var p = tr.position;
        tr.position = new Vector3(Mathf.Lerp(-xLimit, xLimit, Mathf.Clamp01(_phase)), p.y, p.z);
    }

    /// <summary>A marker where the bar is; the tap is measured against the nearest click.</summary>
    public void Tap()
    {
        if (tapBar is not null && bar is not null)
        {
            tapBar.transform.position = bar.transform.position;
            var c = tapBar.color;
            c.a = 1f;
            tapBar.color = c;
        }
        if (!loaded) return;
        m_taps[tapsCounted % TapsMeasured] = ClickDistanceMs(thisFrameTimeSamples / (float)SamplesPerMs);
        tapsCounted++;
        int n = Math.Min(tapsCounted, TapsMeasured);
        float sum = 0f;
        for (int i = 0; i < n; i++) sum += m_taps[i];
        offsetFoundMs = sum / n;
        ShowOffset();
    }

    /// <summary>How far a moment of the loop lies from its nearest click, in ms: negative before it, positive after.</summary>
    public float ClickDistanceMs(float _ms)
    {
        if (clickPeriodMs <= 0) return 0f;
        float r = (_ms - firstClickMs) % clickPeriodMs;
        if (r < 0f) r += clickPeriodMs;
        return r >= clickPeriodMs * 0.5f ? r - clickPeriodMs : r;
    }

    public void ShowOffset()
    {
        if (offsetText is null) return;
        int ms = Mathf.RoundToInt(offsetFoundMs);
        string value = (ms > 0 ? "+" : "") + ms.ToString(System.Globalization.CultureInfo.InvariantCulture);
        offsetText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, offsetFormat, value);
    }

    public void AddOffset() => offsetTime -= 0.005f;

    public void SubOffset() => offsetTime += 0.005f;

    public void RefreshOffsetRepresentation() { }

    /// <summary>The bar is drawn when <paramref name="_state"/> is false, hidden when it is true.</summary>
    public void RefreshVisibleNote(bool _state)
    {
        if (bar is not null) bar.enabled = !_state;
    }
}
