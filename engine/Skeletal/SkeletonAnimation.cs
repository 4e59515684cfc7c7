namespace Engine.Skeletal;

/// <summary>
/// A skeleton figure in the world: plays its animation state in Update (so notifications reach game code in the
/// update pass), poses itself in LateUpdate (so clips set by any Update show in the same frame) and draws as a
/// renderer at its sorting layer and order. Designer values: the data (<see cref="skeletonData"/> or a resource path),
/// the skin and the clip to start with.
/// </summary>
public sealed class SkeletonAnimation : Renderer, ISkeletonView
{
    SkeletonInstance? m_instance;
    bool m_reported;

    /// <summary>Resource path of the data ("Skeletons/Oru"), used when <see cref="skeletonData"/> is not set.</summary>
    public string skeletonDataPath = "";
    public SkeletonData? skeletonData;
    /// <summary>Skin applied when the figure is initialised (a template's skin is copied into each instance).</summary>
    public string? initialSkinName;
    /// <summary>Clip set on track 0 when the figure is initialised.</summary>
    public string? animationName;
    public bool loop;
    /// <summary>Plays on unscaled time, for figures that move while the game is paused.</summary>
    public bool unscaledTime;
    /// <summary>The slots drawn with a material of their own; kept for callers that list them (every slot is a separate draw here).</summary>
    public List<Slot> separatorSlots = new();
    float m_timeScale = 1f;
    bool m_freeze;

    public SkeletonInstance? instance => m_instance;
    public Skeleton? skeleton => m_instance?.skeleton;
    public AnimationState? state => m_instance?.state;
    public bool valid => m_instance is not null;

    public float timeScale
    {
        get => m_timeScale;
        set
        {
            m_timeScale = value;
            if (m_instance is not null) m_instance.timeScale = value;
        }
    }

    public bool freeze
    {
        get => m_freeze;
        set
        {
            m_freeze = value;
            if (m_instance is not null) m_instance.freeze = value;
        }
    }

    /// <summary>The data's materials by index: what property blocks and material overrides refer to.</summary>
    public IReadOnlyList<Material> sharedMaterials => m_instance?.data.materials ?? Array.Empty<Material>();

    public Dictionary<Slot, Material> CustomSlotMaterials => Instance().drawer.customSlotMaterials;
    public Dictionary<Material, Material> CustomMaterialOverride => Instance().drawer.customMaterialOverride;

    public void SetPropertyBlock(MaterialPropertyBlock? block, int materialIndex) => Instance().drawer.SetPropertyBlock(block, materialIndex);
    public void GetPropertyBlock(MaterialPropertyBlock block, int materialIndex) => Instance().drawer.GetPropertyBlock(block, materialIndex);

    SkeletonInstance Instance()
    {
        if (m_instance is null) Initialize(false);
        return m_instance ?? throw new InvalidOperationException($"SkeletonAnimation on '{name}' has no skeleton data");
    }

    /// <summary>
    /// Builds the skeleton and its state from the data (again when <paramref name="overwrite"/>): the initial skin,
    /// the setup pose and the starting clip. Without data it logs one error and stays invalid.
    /// </summary>
    public void Initialize(bool overwrite)
    {
        if (m_instance is not null && !overwrite) return;
        var data = skeletonData ?? (string.IsNullOrEmpty(skeletonDataPath) ? null : SkeletonJson.Load(skeletonDataPath));
        if (data is null)
        {
            if (!m_reported) Debug.LogError($"SkeletonAnimation on '{gameObject.name}' has no skeleton data");
            m_reported = true;
            m_instance = null;
            return;
        }
        skeletonData = data;
        var previous = m_instance;
        m_instance = new SkeletonInstance(data) { timeScale = m_timeScale, freeze = m_freeze };
        if (previous is not null) m_instance.drawer.CopySettingsFrom(previous.drawer, m_instance.skeleton);
        if (!string.IsNullOrEmpty(initialSkinName)) m_instance.SetSkin(initialSkinName);
        if (!string.IsNullOrEmpty(animationName)) m_instance.state.SetAnimation(0, animationName, loop);
        m_instance.state.Apply(m_instance.skeleton);
        m_instance.skeleton.UpdateWorldTransform();
    }

    // Data is often given just after the component is added, so a view without data waits for its first frame.
    protected override void Awake()
    {
        if (skeletonData is not null || !string.IsNullOrEmpty(skeletonDataPath)) Initialize(false);
    }

    protected override void Update()
    {
        if (m_instance is null)
        {
            Initialize(false);
            if (m_instance is null) return;
        }
        m_instance.Update(unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
    }

    protected override void LateUpdate() => m_instance?.Apply();

    internal override void ResetForClone()
    {
        base.ResetForClone();
        separatorSlots = new List<Slot>();
        m_reported = false;
    }

    protected internal override void OnCloned(Component original)
    {
        // The copy shares the original's skeleton until it gets its own; material choices carry over by slot index.
        var source = ((SkeletonAnimation)original).m_instance;
        m_instance = null;
        if (skeletonData is null && string.IsNullOrEmpty(skeletonDataPath)) return;
        Initialize(true);
        if (source is not null && m_instance is not null) m_instance.drawer.CopySettingsFrom(source.drawer, m_instance.skeleton);
    }

    internal override void Draw(RenderContext ctx)
    {
        var inst = m_instance;
        if (inst is null) return;
        transform.GetWorld2D(out float ta, out float tb, out float tc, out float td, out float ttx, out float tty, out _);
        var p0 = ctx.ToPixel(0f, 0f);
        var px = ctx.ToPixel(1f, 0f) - p0;
        var py = ctx.ToPixel(0f, 1f) - p0;
        // Skeleton space -> world (this transform) -> pixels (the camera), folded into one affine map.
        float a = px.x * ta + py.x * tb, b = px.x * tc + py.x * td;
        float c = px.y * ta + py.y * tb, d = px.y * tc + py.y * td;
        float tx = p0.x + px.x * ttx + py.x * tty, ty = p0.y + px.y * ttx + py.y * tty;
        // A material given to the renderer (a grey or tinted look) draws every slot that has none of its own.
        var own = ReferenceEquals(sharedMaterial, Material.defaultSprite) ? null : sharedMaterial;
        inst.drawer.Draw(ctx.backend, inst.skeleton, a, b, c, d, tx, ty, Color.white, own);
    }
}
