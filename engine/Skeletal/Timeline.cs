namespace Engine.Skeletal;

/// <summary>One animated property of one bone or slot over a clip, sampled by time.</summary>
internal abstract class Timeline
{
    protected Timeline(int target, float[] times)
    {
        this.target = target;
        this.times = times;
    }

    public int target { get; }
    public float[] times { get; }
    public float lastTime => times.Length == 0 ? 0f : times[^1];

    /// <summary>Puts the animated property back to the setup pose (before the tracks layer their values).</summary>
    public abstract void Reset(Skeleton skeleton);

    /// <summary>Mixes the keyed value at time into the current value by alpha (0 keeps it, 1 replaces it).</summary>
    public abstract void Apply(Skeleton skeleton, float time, float alpha);

    /// <summary>The key at or before time and the factor toward the next key (0 on and before the first key).</summary>
    protected int Locate(float time, KeyCurve[] curves, out float factor)
    {
        var t = times;
        factor = 0f;
        if (time <= t[0]) return 0;
        int last = t.Length - 1;
        if (time >= t[last]) return last;
        int i = 0;
        while (i < last - 1 && t[i + 1] <= time) i++;
        float span = t[i + 1] - t[i];
        factor = span > 0f ? curves[i].Factor((time - t[i]) / span) : 1f;
        return i;
    }
}
