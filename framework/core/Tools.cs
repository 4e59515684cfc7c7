using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.IMGUI;

namespace Kestal;

/// <summary>The framework's toolbox: the main-thread test, the saved-time clock, time texts, digests, weighted picks.</summary>
public static class Tools
{
    static readonly DateTime s_epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    static int m_month = -1;
    static long m_monthDay = long.MinValue;
    static int nowSeconds_tick = -1;
    static long nowSeconds_cache;

    /// <summary>Forgets the per-frame time cache: a reset engine counts frames from 0 again.</summary>
    internal static void ResetTimeCache() => nowSeconds_tick = -1;

    /// <summary>The wall clock behind <see cref="NowSeconds"/>; tests move it.</summary>
    internal static Func<DateTime> utcNow = static () => DateTime.UtcNow;

    /// <summary>True on the thread that created the scene host, and before any host exists.</summary>
    public static bool IsMainThread()
    {
        var main = SceneCore.mainThread;
        return main is null || ReferenceEquals(main, Thread.CurrentThread);
    }

    /// <summary>
    /// The current UTC time in whole seconds since 1970, computed once per frame so that every timer of a frame sees
    /// the same second. Read in UTC directly: going through local time is an hour off in the autumn DST overlap.
    /// </summary>
    public static long NowSeconds()
    {
        if (Time.frameCount != nowSeconds_tick)
        {
            nowSeconds_cache = DateToSeconds(utcNow());
            nowSeconds_tick = Time.frameCount;
        }
        return nowSeconds_cache;
    }

    public static long DateToSeconds(DateTime _date)
    {
        var utc = _date.Kind == DateTimeKind.Local ? _date.ToUniversalTime() : _date;
        return (long)(utc - s_epoch).TotalSeconds;
    }

    public static DateTime SecondsToDate(long _seconds) => s_epoch.AddSeconds(_seconds);

    public static long NowDays()
    {
        var now = utcNow();
        RefreshMonth(now);
        return (long)(now - s_epoch).TotalDays;
    }

    /// <summary>
    /// The local calendar month (1 to 12). Re-read when the local day changes, so a run that crosses the end of a
    /// month does not keep the old one.
    /// </summary>
    public static int month
    {
        get
        {
            RefreshMonth(utcNow());
            return m_month;
        }
    }

    static void RefreshMonth(DateTime utc)
    {
        var local = utc.ToLocalTime();
        long day = local.Date.Ticks / TimeSpan.TicksPerDay;
        if (m_month >= 1 && day == m_monthDay)
            return;
        m_monthDay = day;
        m_month = local.Month;
    }

    /// <summary>"hh:" when an hour or more (or <paramref name="_hours"/>), "mm:" when minutes (or <paramref name="_minutes"/>), then "ss".</summary>
    public static string SecondsToText(long _seconds, bool _hours, bool _minutes)
    {
        long h = _seconds / 3600;
        long m = _seconds % 3600 / 60;
        long s = _seconds % 60;
        var text = new StringBuilder(9);
        if (_seconds >= 3600 || _hours)
            text.Append(h.ToString("00", CultureInfo.InvariantCulture)).Append(':');
        if (m > 0 || _minutes)
            text.Append(m.ToString("00", CultureInfo.InvariantCulture)).Append(':');
        text.Append(s.ToString("00", CultureInfo.InvariantCulture));
        return text.ToString();
    }

    /// <summary>"1d 1h ", "1h 1m ", "1m 5s", "5s"; "" for zero or less. The unit parts keep their trailing blank.</summary>
    public static string TimeLeftToString(long timeLeft)
    {
        if (timeLeft <= 0)
            return "";
        long d = timeLeft / 86400;
        long h = timeLeft % 86400 / 3600;
        long m = timeLeft % 3600 / 60;
        long s = timeLeft % 60;
        var text = new StringBuilder(12);
        if (d > 0)
        {
            text.Append(d.ToString(CultureInfo.InvariantCulture)).Append("d ");
            if (h > 0)
                text.Append(h.ToString(CultureInfo.InvariantCulture)).Append("h ");
        }
        else if (h > 0)
        {
            text.Append(h.ToString(CultureInfo.InvariantCulture)).Append("h ");
            if (m > 0)
                text.Append(m.ToString(CultureInfo.InvariantCulture)).Append("m ");
        }
        else
        {
            if (m > 0)
                text.Append(m.ToString(CultureInfo.InvariantCulture)).Append("m ");
            if (s > 0)
                text.Append(s.ToString(CultureInfo.InvariantCulture)).Append('s');
        }
        return text.ToString();
    }

    /// <summary>MD5 of the text's ASCII bytes as upper-case byte pairs joined by "-". Names things only; not a secret.</summary>
#pragma warning disable CA5351 // MD5 only derives identifiers the other services already use.
    public static string MD5(string str) => BitConverter.ToString(System.Security.Cryptography.MD5.HashData(Encoding.ASCII.GetBytes(str)));
#pragma warning restore CA5351

#pragma warning disable CA5350 // SHA-1 only derives identifiers.
    public static string Sha1Sum2(string str) => BitConverter.ToString(SHA1.HashData(Encoding.ASCII.GetBytes(str)));
#pragma warning restore CA5350

    public static string SHA256(string str) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(str)));

    /// <summary>
    /// A weighted random index: r drawn in [0, sum], the first index whose running total reaches r. Entries of weight
    /// 0 are never picked (a draw of exactly 0 would otherwise pick a leading zero-weight entry); with every weight 0
    /// the pick is index 0, and an empty list gives -1.
    /// </summary>
    public static int GetProbArray(IReadOnlyList<float> _probs)
    {
        if (_probs.Count == 0)
            return -1;
        float sum = 0f;
        for (int i = 0; i < _probs.Count; i++)
            sum += _probs[i];
        if (!(sum > 0f))
            return 0;
        float r = Engine.Random.Range(0f, sum);
        float running = 0f;
        int lastPositive = -1;
        for (int i = 0; i < _probs.Count; i++)
        {
            float weight = _probs[i];
            if (!(weight > 0f))
                continue;
            running += weight;
            lastPositive = i;
            if (running >= r)
                return i;
        }
        // Rounding can leave the running total a hair under a draw of exactly sum.
        return lastPositive;
    }

    public static int GetProbArray(float[] _probs) => GetProbArray((IReadOnlyList<float>)_probs);

    public static int GetProbArray(List<float> _probs) => GetProbArray((IReadOnlyList<float>)_probs);

    public static int Power2(int _power) => 1 << _power;

    static GUIStyle? s_debugLabel;

    /// <summary>An outlined white label of the immediate-mode layer (call from OnGUI).</summary>
    public static void DebugText(string _text, float _x, float _y, int _size) => DebugText(_text, _x, _y, Color.white, _size);

    /// <summary>
    /// An outlined label of the immediate-mode layer (call from OnGUI): four black copies one pixel
    /// around, then the text in its colour; the size scales with the screen height (800 px reference).
    /// </summary>
    public static void DebugText(string _text, float _x, float _y, Color _color, int _size)
    {
        s_debugLabel ??= new GUIStyle(GUI.skin.label);
        s_debugLabel.fontSize = (int)MathF.Ceiling(Screen.height / 800f * _size);
        float w = Screen.width, h = Screen.height;
        GUI.color = Color.black;
        GUI.Label(new Rect(_x - 1, _y, w, h), _text, s_debugLabel);
        GUI.Label(new Rect(_x + 1, _y, w, h), _text, s_debugLabel);
        GUI.Label(new Rect(_x, _y - 1, w, h), _text, s_debugLabel);
        GUI.Label(new Rect(_x, _y + 1, w, h), _text, s_debugLabel);
        GUI.color = _color;
        GUI.Label(new Rect(_x, _y, w, h), _text, s_debugLabel);
        GUI.color = Color.white;
    }
}
