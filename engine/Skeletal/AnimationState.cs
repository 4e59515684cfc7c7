namespace Engine.Skeletal;

/// <summary>
/// Tracks of clips over one skeleton's data. Each track plays one entry and may queue more behind it; higher tracks
/// are layered over lower ones by their entry's alpha. Every frame <see cref="Update"/> advances time and switches
/// to due queued entries, then <see cref="Apply"/> poses a skeleton.
/// Notifications (start, interrupt, complete, end) go first to the entry's own handlers, then to this state's.
/// They are raised after the change that caused them is complete, in the order the changes happened; a handler may
/// set or queue clips, and the notifications that causes follow in the same pass. Within one frame a track reports
/// the completion of its clip before the interruption by the queued clip and that clip's start.
/// A clip replaced with no mix time still shapes one more applied frame at zero weight, so the properties only it
/// animated go back to the setup pose instead of freezing where it left them.
/// </summary>
public sealed class AnimationState
{
    readonly List<TrackEntry?> m_tracks = new(2);
    readonly List<(NotificationKind kind, TrackEntry entry)> m_queue = new(8);
    // Entries that have ended are reused once their end has been told, so a clip change in play allocates nothing.
    readonly List<TrackEntry> m_ended = new(4);
    readonly Stack<TrackEntry> m_free = new(4);
    bool m_draining;

    public AnimationState(SkeletonData data) => this.data = data ?? throw new ArgumentNullException(nameof(data));

    public SkeletonData data { get; }
    /// <summary>Speed of every track together.</summary>
    public float timeScale { get; set; } = 1f;
    public int trackCount => m_tracks.Count;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Interrupt;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry>? End;

    public TrackEntry? GetCurrent(int trackIndex) =>
        trackIndex >= 0 && trackIndex < m_tracks.Count ? m_tracks[trackIndex] : null;

    /// <summary>Plays the named clip on a track at once, dropping what was queued there; null (and a logged error) for an unknown name.</summary>
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        var clip = data.FindClip(animationName);
        if (clip is null)
        {
            Debug.LogError($"Skeleton '{data.name}' has no animation '{animationName}'");
            return null;
        }
        return SetAnimation(trackIndex, clip, loop);
    }

    public TrackEntry SetAnimation(int trackIndex, SkeletonClip clip, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var current = Track(trackIndex);
        var entry = Obtain(trackIndex, clip, loop);
        if (current is not null)
        {
            ClearNext(current);
            entry.mixDuration = data.GetMix(current.animation, clip);
        }
        SetCurrent(trackIndex, entry);
        Drain();
        return entry;
    }

    /// <summary>
    /// Queues the named clip after the last entry of a track. A delay of 0 or less starts it when the previous clip
    /// ends (for a looping clip, at the end of the loop it is in), that many seconds earlier, less the mix time; a
    /// positive delay counts from the previous entry's start. On an empty track the clip is set at once and waits the delay.
    /// </summary>
    public TrackEntry? AddAnimation(int trackIndex, string animationName, bool loop, float delay)
    {
        var clip = data.FindClip(animationName);
        if (clip is null)
        {
            Debug.LogError($"Skeleton '{data.name}' has no animation '{animationName}'");
            return null;
        }
        return AddAnimation(trackIndex, clip, loop, delay);
    }

    public TrackEntry AddAnimation(int trackIndex, SkeletonClip clip, bool loop, float delay)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var last = Track(trackIndex);
        while (last?.next is not null) last = last.next;
        var entry = Obtain(trackIndex, clip, loop);
        if (last is null)
        {
            entry.delay = MathF.Max(0f, delay);
            SetCurrent(trackIndex, entry);
            Drain();
            return entry;
        }
        entry.mixDuration = data.GetMix(last.animation, clip);
        last.next = entry;
        if (delay <= 0f)
        {
            float d = last.animation.duration;
            if (d > 0f)
            {
                delay += last.loop ? d * (1f + MathF.Floor(last.trackTime / d)) : MathF.Max(d, last.trackTime);
                delay -= entry.mixDuration;
            }
            else delay += last.trackTime;
        }
        entry.delay = MathF.Max(0f, delay);
        return entry;
    }

    /// <summary>Mixes the track out to the setup pose over the given seconds, then leaves it empty.</summary>
    public TrackEntry SetEmptyAnimation(int trackIndex, float mixDuration)
    {
        var current = Track(trackIndex);
        if (current is not null) ClearNext(current);
        var entry = Obtain(trackIndex, SkeletonClip.Empty, false);
        entry.mixDuration = MathF.Max(0f, mixDuration);
        entry.trackEnd = entry.mixDuration;
        SetCurrent(trackIndex, entry);
        Drain();
        return entry;
    }

    public TrackEntry AddEmptyAnimation(int trackIndex, float mixDuration, float delay)
    {
        mixDuration = MathF.Max(0f, mixDuration);
        if (delay <= 0f) delay -= mixDuration;
        var entry = AddAnimation(trackIndex, SkeletonClip.Empty, false, delay);
        entry.mixDuration = mixDuration;
        entry.trackEnd = mixDuration;
        return entry;
    }

    /// <summary>Empties every track at once (the pose stays as last applied); each playing entry reports its end.</summary>
    public void ClearTracks()
    {
        bool outer = m_draining;
        m_draining = true;
        for (int i = 0; i < m_tracks.Count; i++) ClearTrackQuiet(i);
        m_draining = outer;
        Drain();
    }

    public void ClearTrack(int trackIndex)
    {
        if (trackIndex < 0 || trackIndex >= m_tracks.Count) return;
        ClearTrackQuiet(trackIndex);
        Drain();
    }

    /// <summary>Drops every entry queued after the given one; entries that never started report nothing.</summary>
    public void ClearNext(TrackEntry entry)
    {
        var next = entry.next;
        entry.next = null;
        while (next is not null)
        {
            next.ended = true;
            var after = next.next;
            next.next = null;
            next = after;
        }
    }

    void ClearTrackQuiet(int trackIndex)
    {
        var current = m_tracks[trackIndex];
        if (current is null) return;
        ClearNext(current);
        m_tracks[trackIndex] = null;
        if (current.mixingFrom is { } from)
        {
            current.mixingFrom = null;
            Finish(from);
        }
        Finish(current);
    }

    TrackEntry? Track(int trackIndex)
    {
        if (trackIndex < 0) throw new ArgumentOutOfRangeException(nameof(trackIndex), "track indices start at 0");
        while (m_tracks.Count <= trackIndex) m_tracks.Add(null);
        return m_tracks[trackIndex];
    }

    void SetCurrent(int trackIndex, TrackEntry entry)
    {
        var from = Track(trackIndex);
        m_tracks[trackIndex] = entry;
        if (from is not null)
        {
            Queue(NotificationKind.Interrupt, from);
            // Only one clip mixes out at a time: one still fading under the replaced clip is dropped now.
            if (from.mixingFrom is { } older)
            {
                from.mixingFrom = null;
                Finish(older);
            }
            entry.mixingFrom = from;
            entry.mixTime = 0f;
        }
        entry.started = true;
        Queue(NotificationKind.Start, entry);
    }

    void Finish(TrackEntry entry)
    {
        if (entry.ended) return;
        entry.ended = true;
        Queue(NotificationKind.End, entry);
        m_ended.Add(entry);
    }

    TrackEntry Obtain(int trackIndex, SkeletonClip clip, bool loop)
    {
        if (!m_free.TryPop(out var entry)) return new TrackEntry(trackIndex, clip, loop);
        entry.Reuse(trackIndex, clip, loop);
        return entry;
    }

    /// <summary>After the notifications: the ended entries no track still refers to can be reused.</summary>
    void Recycle()
    {
        for (int i = 0; i < m_ended.Count; i++)
        {
            var entry = m_ended[i];
            if (!Referenced(entry)) m_free.Push(entry);
        }
        m_ended.Clear();
    }

    bool Referenced(TrackEntry entry)
    {
        for (int i = 0; i < m_tracks.Count; i++)
        {
            for (var e = m_tracks[i]; e is not null; e = e.next)
                if (ReferenceEquals(e, entry) || ReferenceEquals(e.mixingFrom, entry)) return true;
        }
        return false;
    }

    void Queue(NotificationKind kind, TrackEntry entry) => m_queue.Add((kind, entry));

    void Drain()
    {
        if (m_draining) return;
        m_draining = true;
        try
        {
            for (int i = 0; i < m_queue.Count; i++)
            {
                var (kind, entry) = m_queue[i];
                try
                {
                    entry.Raise(kind);
                    var handler = kind switch
                    {
                        NotificationKind.Start => Start,
                        NotificationKind.Interrupt => Interrupt,
                        NotificationKind.Complete => Complete,
                        _ => End,
                    };
                    handler?.Invoke(entry);
                }
                catch (Exception e) { Debug.LogException(e); }
            }
            m_queue.Clear();
            Recycle();
        }
        finally
        {
            m_draining = false;
        }
    }

    /// <summary>Advances every track by delta seconds (times the state's and each entry's time scale).</summary>
    public void Update(float delta)
    {
        delta *= timeScale;
        bool outer = m_draining;
        m_draining = true;
        for (int i = 0; i < m_tracks.Count; i++)
        {
            var current = m_tracks[i];
            if (current is null) continue;
            float d = delta * current.timeScale;
            if (current.delay > 0f)
            {
                current.delay -= d;
                if (current.delay > 0f) continue;
                d = -current.delay;
                current.delay = 0f;
            }

            if (current.mixingFrom is { } from)
            {
                from.trackTime += delta * from.timeScale;
                current.mixTime += d;
                if (current.mixApplied)
                {
                    current.mixingFrom = null;
                    Finish(from);
                }
            }

            float previous = current.trackTime;
            current.trackTime += d;
            CheckComplete(current, previous);

            var next = current.next;
            if (next is not null && !next.ended && current.trackTime >= next.delay)
            {
                float leftover = current.trackTime - next.delay;
                current.next = null;
                next.delay = 0f;
                next.trackTime = leftover * next.timeScale;
                SetCurrent(i, next);
            }
            else if (next is null && current.trackTime >= current.trackEnd && current.mixingFrom is null && current.applied)
            {
                m_tracks[i] = null;
                Finish(current);
            }
        }
        m_draining = outer;
        Drain();
    }

    void CheckComplete(TrackEntry entry, float previous)
    {
        float d = entry.animation.duration;
        if (entry.loop)
        {
            if (d > 0f && MathF.Floor(entry.trackTime / d) > MathF.Floor(previous / d)) Queue(NotificationKind.Complete, entry);
        }
        else if (!entry.completedOnce && entry.trackTime >= d)
        {
            entry.completedOnce = true;
            Queue(NotificationKind.Complete, entry);
        }
    }

    /// <summary>
    /// Poses the skeleton from the tracks: each property a playing clip animates starts from the setup pose, then the
    /// tracks mix their keyed values in from track 0 up. False, and the pose untouched, when every track is empty.
    /// </summary>
    public bool Apply(Skeleton skeleton)
    {
        bool any = false;
        for (int i = 0; i < m_tracks.Count; i++)
        {
            var current = m_tracks[i];
            if (current is null) continue;
            any = true;
            current.mixingFrom?.animation.Reset(skeleton);
            current.animation.Reset(skeleton);
        }
        if (!any) return false;
        for (int i = 0; i < m_tracks.Count; i++)
        {
            var current = m_tracks[i];
            if (current is null) continue;
            float mix = 1f;
            if (current.mixingFrom is { } from)
            {
                if (current.mixDuration > 0f) mix = Mathf.Clamp01(current.mixTime / current.mixDuration);
                from.animation.Apply(skeleton, from.animationTime, from.alpha * (1f - mix));
                // The clip mixing out leaves only after a frame posed at full mix, so its last trace is gone.
                if (mix >= 1f) current.mixApplied = true;
            }
            if (current.delay > 0f) continue;
            current.animation.Apply(skeleton, current.animationTime, current.alpha * mix);
            current.applied = true;
        }
        return true;
    }
}
