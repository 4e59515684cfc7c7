/*
 * Carries what drawable components share: sorting keys, material choice and property overrides.
 * Enabling one registers it with RenderPipeline, which sorts the registered renderers and calls
 * their drawing code once per camera whose mask includes their layer. While drawing, a subclass
 * calls ResolveState to merge material and property block into a DrawState. Changes to the sorting
 * keys have to be reported to the pipeline, because it keeps its keys between frames.
 */
namespace Engine;

/// <summary>
/// Something the cameras draw. Renderers are ordered by sorting layer, order in layer, distance
/// (farther first) and the order in which they were enabled.
/// </summary>
public abstract class Renderer : Behaviour
{
    Material? m_sharedMaterial;
    Material? m_instanceMaterial;
    MaterialPropertyBlock? m_block;
    /// <summary>
    /// Index in the pipeline's list, or -1 when not registered. The pipeline rewrites it when a
    /// removal moves the last renderer into the freed slot.
    /// </summary>
    internal int m_renderSlot = -1;
    /// <summary>
    /// Renewed at each registration and used as the last tie-breaker, so disabling and enabling
    /// again puts a renderer after others with equal keys.
    /// </summary>
    internal int m_enableSequence;

    int m_sortingLayerID;
    int m_sortingOrder;

    public int sortingLayerID
    {
        get => m_sortingLayerID;
        set
        {
            // An unchanged value returns early, which spares the pipeline from reading all keys
            // again.
            if (m_sortingLayerID == value) return;
            m_sortingLayerID = value;
            RenderPipeline.OrderChanged();
        }
    }
    public string sortingLayerName
    {
        get => SortingLayer.IDToName(sortingLayerID);
        // An unknown name selects layer 0, as NameToID does.
        set => sortingLayerID = SortingLayer.NameToID(value);
    }
    public int sortingOrder
    {
        get => m_sortingOrder;
        set
        {
            if (m_sortingOrder == value) return;
            m_sortingOrder = value;
            RenderPipeline.OrderChanged();
        }
    }

    public Material sharedMaterial
    {
        // The renderer's own copy wins over the shared material, and the plain sprite material
        // stands in when neither is set.
        get => m_instanceMaterial ?? m_sharedMaterial ?? Material.defaultSprite;
        set
        {
            m_sharedMaterial = value;
            // Drops the own copy, which would otherwise go on hiding the newly assigned material.
            m_instanceMaterial = null;
        }
    }

    /// <summary>This renderer's own material: copied from the shared one on first use.</summary>
    public Material material
    {
        // Merely reading this makes the copy; from then on, changes to the shared material no
        // longer reach this renderer.
        get => m_instanceMaterial ??= new Material(m_sharedMaterial ?? Material.defaultSprite);
        set
        {
            m_instanceMaterial = value;
        }
    }

    public bool HasPropertyBlock() => m_block is { isEmpty: false };

    /// <summary>
    /// Stores a copy, reusing the block already held. Null removes the overrides.
    /// </summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null)
        {
            m_block = null;
            return;
        }
        (m_block ??= new MaterialPropertyBlock()).CopyFrom(block);
    }

    /// <summary>
    /// Overwrites the caller's block completely, emptying it when there are no overrides.
    /// </summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        if (m_block is null) block.Clear();
        else block.CopyFrom(m_block);
    }

    /// <summary>
    /// Tells only whether the renderer is active and enabled, not whether a camera has it in view.
    /// </summary>
    public bool isVisible => isActiveAndEnabled;

    internal override void EngineEnabled() => RenderPipeline.Add(this);
    internal override void EngineDisabled() => RenderPipeline.Remove(this);

    internal override void ResetForClone()
    {
        base.ResetForClone();
        // A slot copied from the source would make RenderPipeline.Add return early, and the clone
        // would never be drawn.
        m_renderSlot = -1;
        if (m_block is not null)
        {
            var copy = new MaterialPropertyBlock();
            copy.CopyFrom(m_block);
            m_block = copy;
        }
        // The own material and the block are duplicated so that the clone can change them alone;
        // the shared material stays shared.
        if (m_instanceMaterial is not null) m_instanceMaterial = new Material(m_instanceMaterial);
    }

    /// <summary>Resolves material and property block into the draw state; returns the colour to multiply vertices by.</summary>
    protected Color ResolveState(out DrawState state, out Vector2 uvOffset)
    {
        var mat = m_instanceMaterial ?? m_sharedMaterial ?? Material.defaultSprite;
        var color = mat.m_mainColor;
        float blend = mat.m_blendAmount;
        if (m_block is not null)
        {
            // Overrides replace the material's value rather than multiply it.
            if (m_block.colors.TryGetValue(Shader.ColorId, out var c)) color = c;
            if (m_block.floats.TryGetValue(Shader.BlendId, out var b)) blend = b;
        }
        uvOffset = mat.m_mainTextureOffset;
        state = new DrawState
        {
            shader = mat.kind,
            blend = mat.blendMode,
            tintColor = color,
            blendAmount = blend,
            repeat = uvOffset != Vector2.zero,
        };
        // For a tint look the colour travels in tintColor, so white is returned to keep it from
        // also multiplying the vertices.
        return mat.kind == ShaderKind.Tint ? Color.white : color;
    }

    /// <summary>The texture the material or a property block names, if any.</summary>
    protected Texture2D? MaterialTexture()
    {
        // An override holding null falls through to the material's texture.
        if (m_block is not null && m_block.textures.TryGetValue(Shader.MainTexId, out var t) && t is not null) return t;
        return sharedMaterial.m_mainTexture;
    }

    internal abstract void Draw(RenderContext context);
}
