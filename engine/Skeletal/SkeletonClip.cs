namespace Engine.Skeletal;

/// <summary>
/// One animation of a skeleton: bone and slot timelines over a duration, and the game's expression id (-1 for none)
/// that the character wrappers read back from a started, interrupted or completed clip.
/// </summary>
public sealed class SkeletonClip
{
    internal readonly Timeline[] timelines;

    internal SkeletonClip(string name, float duration, Timeline[] timelines)
    {
        this.name = name;
        this.duration = duration;
        this.timelines = timelines;
    }

    public string name { get; }
    public float duration { get; }
    /// <summary>The game's expression value; references write theirs into the clip when they resolve it.</summary>
    public int expression { get; set; } = -1;
    public int timelineCount => timelines.Length;

    internal void Reset(Skeleton skeleton)
    {
        for (int i = 0; i < timelines.Length; i++) timelines[i].Reset(skeleton);
    }

    internal void Apply(Skeleton skeleton, float time, float alpha)
    {
        for (int i = 0; i < timelines.Length; i++) timelines[i].Apply(skeleton, time, alpha);
    }

    /// <summary>The clip an empty animation plays: no timelines, so the pose drifts back to setup as the previous clip mixes out.</summary>
    public static SkeletonClip Empty { get; } = new("<empty>", 0f, Array.Empty<Timeline>());
}
