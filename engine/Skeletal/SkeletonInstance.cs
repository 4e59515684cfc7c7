namespace Engine.Skeletal;

/// <summary>
/// A skeleton with its animation state and drawer: the part of a skeleton view that needs no scene object, shared by
/// the world renderer (<see cref="SkeletonAnimation"/>) and interface canvases. Each frame: <see cref="Update"/>
/// (time, queued clips, notifications), then <see cref="Apply"/> (pose and world transforms), then drawing.
/// </summary>
public sealed class SkeletonInstance
{
    public SkeletonInstance(SkeletonData data)
    {
        this.data = data ?? throw new ArgumentNullException(nameof(data));
        skeleton = new Skeleton(data);
        state = new AnimationState(data);
    }

    public SkeletonData data { get; }
    public Skeleton skeleton { get; }
    public AnimationState state { get; }
    public SkeletonDrawer drawer { get; } = new();
    /// <summary>Speed of the whole figure, on top of the state's and each track's own.</summary>
    public float timeScale { get; set; } = 1f;
    /// <summary>A frozen figure keeps its pose: time stands still and nothing is applied.</summary>
    public bool freeze { get; set; }

    public void Update(float deltaTime)
    {
        if (freeze) return;
        float delta = deltaTime * timeScale * state.timeScale;
        if (!float.IsFinite(delta))
        {
            // A speed worked out as a length over a zero time is infinite; stepping by it would turn every track
            // time into infinity or NaN for good, so the figure holds its pose and says why.
            if (!m_reportedSpeed) Debug.LogError($"Skeleton '{data.name}': time scale {timeScale * state.timeScale} is not a finite number; the figure holds its pose");
            m_reportedSpeed = true;
            return;
        }
        m_reportedSpeed = false;
        state.Update(deltaTime * timeScale);
    }

    bool m_reportedSpeed;

    public void Apply()
    {
        if (freeze) return;
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
    }

    /// <summary>Applies the named skin and puts every slot back to its setup pose (so the new skin shows everywhere).</summary>
    public bool SetSkin(string skinName)
    {
        if (!skeleton.SetSkin(skinName)) return false;
        skeleton.SetSlotsToSetupPose();
        skeleton.UpdateWorldTransform();
        return true;
    }
}
