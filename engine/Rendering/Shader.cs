using System.Collections.Concurrent;

namespace Engine;

/// <summary>Shader names and property ids. The engine knows a few looks; a name selects one.</summary>
public static class Shader
{
    static readonly ConcurrentDictionary<string, int> s_ids = new();
    static int s_next;

    public static readonly int ColorId = PropertyToID("_Color");
    public static readonly int BlendId = PropertyToID("_Blend");
    public static readonly int MainTexId = PropertyToID("_MainTex");

    public static int PropertyToID(string name) => s_ids.GetOrAdd(name, static _ => Interlocked.Increment(ref s_next));

    /// <summary>"Sprites/Default" and unknown names draw plainly; names with "Tint" tint, "Grey"/"Gray" grey out.</summary>
    public static ShaderKind KindOf(string shaderName)
    {
        if (shaderName.Contains("Tint", StringComparison.OrdinalIgnoreCase)) return ShaderKind.Tint;
        if (shaderName.Contains("Grey", StringComparison.OrdinalIgnoreCase) || shaderName.Contains("Gray", StringComparison.OrdinalIgnoreCase))
            return ShaderKind.Greyscale;
        return ShaderKind.Default;
    }
}
