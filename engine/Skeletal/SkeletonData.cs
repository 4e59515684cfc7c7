namespace Engine.Skeletal;

/// <summary>
/// Everything shared by the skeletons of one figure: bones (parents before children), slots in setup draw order,
/// skins, clips, animation references and mix durations. Loaded once from JSON (<see cref="SkeletonJson"/>) and
/// never changed by playing.
/// </summary>
public sealed class SkeletonData
{
    readonly Dictionary<(SkeletonClip, SkeletonClip), float> m_mixes = new();
    readonly Dictionary<string, SkeletonClip> m_clipsByName = new(StringComparer.Ordinal);

    internal SkeletonData(string name, BoneData[] bones, SlotData[] slots, Skin defaultSkin, Skin[] skins,
        SkeletonClip[] clips, AnimationReferenceAsset[] references, Material[] materials)
    {
        this.name = name;
        this.bones = bones;
        this.slots = slots;
        this.defaultSkin = defaultSkin;
        this.skins = skins;
        this.clips = clips;
        this.references = references;
        this.materials = materials;
        foreach (var c in clips) m_clipsByName[c.name] = c;
    }

    public string name { get; }
    public IReadOnlyList<BoneData> bones { get; }
    public IReadOnlyList<SlotData> slots { get; }
    public Skin defaultSkin { get; }
    public IReadOnlyList<Skin> skins { get; }
    public IReadOnlyList<SkeletonClip> clips { get; }
    public IReadOnlyList<AnimationReferenceAsset> references { get; }
    /// <summary>The distinct materials of the attachments, one per texture (and one for untextured shapes).</summary>
    public IReadOnlyList<Material> materials { get; }
    /// <summary>Mix duration between clips that have none of their own.</summary>
    public float defaultMix { get; set; }

    public BoneData? FindBone(string name)
    {
        foreach (var b in bones) if (b.name == name) return b;
        return null;
    }

    public SlotData? FindSlot(string name)
    {
        foreach (var s in slots) if (s.name == name) return s;
        return null;
    }

    public Skin? FindSkin(string name)
    {
        if (name == defaultSkin.name) return defaultSkin;
        foreach (var s in skins) if (s.name == name) return s;
        return null;
    }

    public SkeletonClip? FindClip(string? name) =>
        name is not null && m_clipsByName.TryGetValue(name, out var c) ? c : null;

    public AnimationReferenceAsset? FindReference(string name)
    {
        foreach (var r in references) if (r.name == name) return r;
        return null;
    }

    public void SetMix(SkeletonClip from, SkeletonClip to, float duration) => m_mixes[(from, to)] = MathF.Max(0f, duration);

    public float GetMix(SkeletonClip from, SkeletonClip to) =>
        m_mixes.TryGetValue((from, to), out float d) ? d : defaultMix;
}
