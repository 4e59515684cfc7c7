using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// A float function of time through keys joined by cubic Hermite segments, each shaped by the out tangent of its
/// first key and the in tangent of its second. Outside its keys the curve wraps as <see cref="preWrapMode"/> and
/// <see cref="postWrapMode"/> say. An empty curve is 0 everywhere and a single key is constant. Evaluation
/// allocates nothing, so curves are safe in per-frame code.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    Keyframe[] m_keys;

    public AnimationCurve() => m_keys = Array.Empty<Keyframe>();

    public AnimationCurve(params Keyframe[] keys)
    {
        m_keys = (Keyframe[])(keys ?? Array.Empty<Keyframe>()).Clone();
        Sort();
    }

    /// <summary>A copy of the keys, in time order; setting replaces them all.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])m_keys.Clone();
        set
        {
            m_keys = (Keyframe[])(value ?? Array.Empty<Keyframe>()).Clone();
            Sort();
        }
    }

    public WrapMode preWrapMode { get; set; } = WrapMode.Clamp;
    public WrapMode postWrapMode { get; set; } = WrapMode.Clamp;

    [JsonIgnore]
    public int length => m_keys.Length;

    [JsonIgnore]
    public Keyframe this[int index] => m_keys[index];

    /// <summary>Adds a key in time order and returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        for (int i = 0; i < m_keys.Length; i++)
            if (m_keys[i].time == key.time) return -1;
        int at = 0;
        while (at < m_keys.Length && m_keys[at].time < key.time) at++;
        var next = new Keyframe[m_keys.Length + 1];
        Array.Copy(m_keys, 0, next, 0, at);
        next[at] = key;
        Array.Copy(m_keys, at, next, at + 1, m_keys.Length - at);
        m_keys = next;
        return at;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>
    /// Replaces the key at index and returns where it now sits in time order. A move onto the time of another key is
    /// refused (the key keeps its old time) so two keys never share a time.
    /// </summary>
    public int MoveKey(int index, Keyframe key)
    {
        if ((uint)index >= (uint)m_keys.Length) throw new ArgumentOutOfRangeException(nameof(index));
        for (int i = 0; i < m_keys.Length; i++)
            if (i != index && m_keys[i].time == key.time) key.time = m_keys[index].time;
        m_keys[index] = key;
        var moved = key;
        Sort();
        return Array.IndexOf(m_keys, moved);
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)m_keys.Length) throw new ArgumentOutOfRangeException(nameof(index));
        var next = new Keyframe[m_keys.Length - 1];
        Array.Copy(m_keys, 0, next, 0, index);
        Array.Copy(m_keys, index + 1, next, index, m_keys.Length - index - 1);
        m_keys = next;
    }

    public float Evaluate(float time)
    {
        var k = m_keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1 || !float.IsFinite(time)) return n == 1 ? k[0].value : time > 0 ? k[n - 1].value : k[0].value;
        float start = k[0].time, end = k[n - 1].time, span = end - start;
        if (time < start) time = Wrap(time, start, span, preWrapMode, k[0].time);
        else if (time > end) time = Wrap(time, start, span, postWrapMode, k[n - 1].time);

        int hi = 1;
        while (hi < n - 1 && k[hi].time < time) hi++;
        return Segment(k[hi - 1], k[hi], time);
    }

    static float Wrap(float time, float start, float span, WrapMode mode, float clampTo)
    {
        if (span <= 0f) return clampTo;
        return mode switch
        {
            WrapMode.Loop => start + Mathf.Repeat(time - start, span),
            WrapMode.PingPong => start + Mathf.PingPong(time - start, span),
            _ => clampTo,
        };
    }

    static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f || time >= b.time) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    void Sort()
    {
        if (m_keys.Length > 1) Array.Sort(m_keys, static (x, y) => x.time.CompareTo(y.time));
    }

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-shaped ease with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, 0f), new Keyframe(timeEnd, valueEnd, 0f, 0f));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value, 0f, 0f), new Keyframe(timeEnd, value, 0f, 0f));
}
