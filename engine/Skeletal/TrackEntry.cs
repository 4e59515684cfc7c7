namespace Engine.Skeletal;

/// <summary>
/// One clip playing (or queued) on one track of an <see cref="AnimationState"/>. Its fields may be changed while it
/// plays: alpha (mix weight, 1 full), timeScale, loop. An entry is never reused after it ends.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, SkeletonClip animation, bool loop)
    {
        this.trackIndex = trackIndex;
        this.animation = animation;
        this.loop = loop;
    }

    public int trackIndex { get; private set; }
    public SkeletonClip animation { get; private set; }
    public string animationName => animation.name;
    public bool loop { get; set; }
    /// <summary>Weight of this track's pose over the tracks below it (and over the setup pose on track 0).</summary>
    public float alpha { get; set; } = 1f;
    public float timeScale { get; set; } = 1f;
    /// <summary>
    /// Seconds played. For a queued entry, the time of the previous entry at which this one starts; for the first entry
    /// of an empty track, the seconds it waits before playing.
    /// </summary>
    public float delay { get; set; }
    public float trackTime { get; set; }
    /// <summary>Track time at which the entry ends by itself (never, unless an empty animation set it).</summary>
    public float trackEnd { get; set; } = float.MaxValue;
    public float mixDuration { get; set; }
    public float mixTime { get; internal set; }
    public TrackEntry? mixingFrom { get; internal set; }
    /// <summary>The entry queued to follow this one.</summary>
    public TrackEntry? next { get; internal set; }
    public bool isEmptyAnimation => ReferenceEquals(animation, SkeletonClip.Empty);

    internal bool started;
    internal bool ended;
    internal bool completedOnce;
    internal bool applied;
    internal bool mixApplied;

    /// <summary>The time within the clip: wrapped for a loop, held at the end otherwise.</summary>
    public float animationTime
    {
        get
        {
            float d = animation.duration;
            if (d <= 0f) return 0f;
            if (loop) return trackTime % d;
            return MathF.Min(trackTime, d);
        }
    }

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Interrupt;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry>? End;

    /// <summary>Makes a finished entry new again for another clip: every setting back to its default, no listeners.</summary>
    internal void Reuse(int trackIndex, SkeletonClip animation, bool loop)
    {
        this.trackIndex = trackIndex;
        this.animation = animation;
        this.loop = loop;
        alpha = timeScale = 1f;
        delay = trackTime = mixDuration = mixTime = 0f;
        trackEnd = float.MaxValue;
        mixingFrom = next = null;
        started = ended = completedOnce = applied = mixApplied = false;
        Start = Interrupt = Complete = End = null;
    }

    internal void Raise(NotificationKind kind)
    {
        var handler = kind switch
        {
            NotificationKind.Start => Start,
            NotificationKind.Interrupt => Interrupt,
            NotificationKind.Complete => Complete,
            _ => End,
        };
        handler?.Invoke(this);
    }

    public override string ToString() => $"{trackIndex}:{animation.name}";
}
