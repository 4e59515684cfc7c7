/*
 * Collects property values by id that a Renderer lays over its material when drawing. The renderer
 * copies the entries in and out through CopyFrom, so changing a block after handing it over has no
 * effect until it is set again.
 */
namespace Engine;

/// <summary>Per-renderer overrides of material properties, without copying the material.</summary>
public sealed class MaterialPropertyBlock
{
    internal readonly Dictionary<int, float> floats = new();
    internal readonly Dictionary<int, Color> colors = new();
    internal readonly Dictionary<int, Texture2D?> textures = new();

    /// <summary>
    /// An entry holding a null texture still counts as content.
    /// </summary>
    public bool isEmpty => floats.Count == 0 && colors.Count == 0 && textures.Count == 0;

    public void SetFloat(string name, float value) => floats[Shader.PropertyToID(name)] = value;
    public void SetFloat(int id, float value) => floats[id] = value;
    public void SetColor(string name, Color value) => colors[Shader.PropertyToID(name)] = value;
    public void SetColor(int id, Color value) => colors[id] = value;
    public void SetTexture(string name, Texture2D? value) => textures[Shader.PropertyToID(name)] = value;
    public void SetTexture(int id, Texture2D? value) => textures[id] = value;
    /// <summary>
    /// A missing entry reads as 0, white or null, the same as a stored value of that kind would.
    /// </summary>
    public float GetFloat(string name) => floats.TryGetValue(Shader.PropertyToID(name), out var v) ? v : 0f;
    public Color GetColor(string name) => colors.TryGetValue(Shader.PropertyToID(name), out var v) ? v : Color.white;
    public Texture2D? GetTexture(string name) => textures.TryGetValue(Shader.PropertyToID(name), out var v) ? v : null;

    public void Clear()
    {
        floats.Clear();
        colors.Clear();
        textures.Clear();
    }

    internal void CopyFrom(MaterialPropertyBlock other)
    {
        // Clearing first makes this a replacement rather than a merge: overrides absent from the
        // other block disappear. The other block must be a different object, since it is read
        // after the clearing.
        Clear();
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in other.textures) textures[kv.Key] = kv.Value;
    }
}
