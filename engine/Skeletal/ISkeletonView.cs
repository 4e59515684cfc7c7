namespace Engine.Skeletal;

/// <summary>What game code needs of a skeleton view, in the world or in an interface canvas.</summary>
public interface ISkeletonView
{
    /// <summary>Null until the view is initialised with valid data.</summary>
    SkeletonInstance? instance { get; }
    Skeleton? skeleton { get; }
    AnimationState? state { get; }
    bool freeze { get; set; }
    float timeScale { get; set; }
}
