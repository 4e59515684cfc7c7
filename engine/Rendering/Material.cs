/*
 * Holds the look and the named properties that renderers draw with. Values live in dictionaries
 * keyed by the ids of Shader.PropertyToID, and the string overloads translate the name to its id
 * first. Four of them, the main colour, blend amount, main texture and its offset, are also
 * mirrored in fields that Renderer reads directly. A setter must therefore write both places, or
 * getters and drawing would disagree.
 */
namespace Engine;

/// <summary>
/// Drawing properties by name: "_Color" (multiplies, or is the tint target of a tint look),
/// "_Blend" (how far a tint look pulls toward "_Color"), "_MainTex" with its offset and scale.
/// </summary>
public sealed class Material
{
    /// <summary>
    /// Keys are ids from Shader.PropertyToID, which hands out one number per distinct name, so the
    /// same id can appear in several of these dictionaries without clashing.
    /// </summary>
    readonly Dictionary<int, float> m_floats = new();
    readonly Dictionary<int, Color> m_colors = new();
    readonly Dictionary<int, Texture2D?> m_textures = new();
    readonly Dictionary<int, Vector2> m_offsets = new();
    readonly Dictionary<int, Vector2> m_scales = new();
    string m_shader;
    // The properties every draw reads, kept beside their entries so that a draw looks nothing up.
    internal Color m_mainColor = Color.white;
    /// <summary>
    /// The starting values of the mirrored fields equal what the getters return for a missing
    /// entry: 0, null and a zero offset here, white for the colour.
    /// </summary>
    internal float m_blendAmount;
    internal Texture2D? m_mainTexture;
    internal Vector2 m_mainTextureOffset;

    public Material(string shaderName)
    {
        m_shader = shaderName;
        name = shaderName;
        kind = Shader.KindOf(shaderName);
        // Makes HasProperty("_Color") true from the start; GetColor would return white even
        // without the entry.
        m_colors[Shader.ColorId] = Color.white;
    }

    /// <summary>
    /// Copies entries and mirrored fields alike, so later changes to either material leave the
    /// other alone. Textures are copied as references and stay shared. A new property or mirrored
    /// field has to be added here too, or copies made for a renderer would lose it.
    /// </summary>
    public Material(Material source)
    {
        m_shader = source.m_shader;
        name = source.name;
        kind = source.kind;
        blendMode = source.blendMode;
        renderQueue = source.renderQueue;
        foreach (var kv in source.m_floats) m_floats[kv.Key] = kv.Value;
        foreach (var kv in source.m_colors) m_colors[kv.Key] = kv.Value;
        foreach (var kv in source.m_textures) m_textures[kv.Key] = kv.Value;
        foreach (var kv in source.m_offsets) m_offsets[kv.Key] = kv.Value;
        foreach (var kv in source.m_scales) m_scales[kv.Key] = kv.Value;
        m_mainColor = source.m_mainColor;
        m_blendAmount = source.m_blendAmount;
        m_mainTexture = source.m_mainTexture;
        m_mainTextureOffset = source.m_mainTextureOffset;
    }

    public string name { get; set; }
    public string shader
    {
        get => m_shader;
        set
        {
            m_shader = value;
            // The kind is derived from the name and has to follow it. Properties already set, and
            // the material's own name, are kept.
            kind = Shader.KindOf(value);
        }
    }
    public ShaderKind kind { get; private set; }
    public BlendMode blendMode { get; set; } = BlendMode.Alpha;
    public int renderQueue { get; set; } = 3000;

    /// <summary>
    /// These four are shorthands for the "_Color" and "_MainTex" entries, so they go through the
    /// same setters and keep the mirrored fields current.
    /// </summary>
    public Color color { get => GetColor(Shader.ColorId); set => SetColor(Shader.ColorId, value); }
    public Texture2D? mainTexture { get => GetTexture(Shader.MainTexId); set => SetTexture(Shader.MainTexId, value); }
    public Vector2 mainTextureOffset { get => GetTextureOffset(Shader.MainTexId); set => SetTextureOffset(Shader.MainTexId, value); }
    public Vector2 mainTextureScale { get => GetTextureScale(Shader.MainTexId); set => SetTextureScale(Shader.MainTexId, value); }

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value)
    {
        m_floats[id] = value;
        // Only the "_Blend" id reaches the field that draws read; other floats live in the
        // dictionary alone.
        if (id == Shader.BlendId) m_blendAmount = value;
    }
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => m_floats.TryGetValue(id, out var v) ? v : 0f;
    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value)
    {
        m_colors[id] = value;
        if (id == Shader.ColorId) m_mainColor = value;
    }
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id) => m_colors.TryGetValue(id, out var v) ? v : Color.white;
    public void SetTexture(string name, Texture2D? value) => SetTexture(Shader.PropertyToID(name), value);
    public void SetTexture(int id, Texture2D? value)
    {
        m_textures[id] = value;
        // Null is stored as a value as well, which clears the mirrored texture but leaves an entry
        // behind.
        if (id == Shader.MainTexId) m_mainTexture = value;
    }
    public Texture2D? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Texture2D? GetTexture(int id) => m_textures.TryGetValue(id, out var v) ? v : null;
    public void SetTextureOffset(string name, Vector2 value) => SetTextureOffset(Shader.PropertyToID(name), value);
    public void SetTextureOffset(int id, Vector2 value)
    {
        m_offsets[id] = value;
        if (id == Shader.MainTexId) m_mainTextureOffset = value;
    }
    public Vector2 GetTextureOffset(string name) => GetTextureOffset(Shader.PropertyToID(name));
    public Vector2 GetTextureOffset(int id) => m_offsets.TryGetValue(id, out var v) ? v : Vector2.zero;
    public void SetTextureScale(string name, Vector2 value) => m_scales[Shader.PropertyToID(name)] = value;
    public void SetTextureScale(int id, Vector2 value) => m_scales[id] = value;
    public Vector2 GetTextureScale(string name) => GetTextureScale(Shader.PropertyToID(name));
    public Vector2 GetTextureScale(int id) => m_scales.TryGetValue(id, out var v) ? v : Vector2.one;
    public bool HasProperty(string name)
    {
        int id = Shader.PropertyToID(name);
        // Tests for an entry, not for a useful value: after SetTexture("_MainTex", null) this is
        // true while GetTexture returns null. An offset or scale alone does not count.
        return m_floats.ContainsKey(id) || m_colors.ContainsKey(id) || m_textures.ContainsKey(id);
    }

    /// <summary>
    /// Created on first use and then handed to every renderer without a material of its own, so a
    /// change to it shows on all of them.
    /// </summary>
    static Material? s_default;
    /// <summary>The shared plain sprite material.</summary>
    public static Material defaultSprite => s_default ??= new Material("Sprites/Default");
}
