namespace Engine;

/// <summary>
/// The drawing layers, back to front. Renderers draw by layer, then by order within the layer,
/// then farther before nearer, then in the order they were enabled.
/// </summary>
public static class SortingLayer
{
    static readonly List<string> s_layers = new() { "Default", "GUI", "Popup", "Veil" };

    public static IReadOnlyList<string> layers => s_layers;

    /// <summary>The layer's id, which is also its place in the drawing order; 0 for an unknown name.</summary>
    public static int NameToID(string? name)
    {
        if (name is null) return 0;
        int i = s_layers.IndexOf(name);
        return i < 0 ? 0 : i;
    }

    public static string IDToName(int id) => (uint)id < (uint)s_layers.Count ? s_layers[id] : "Default";

    public static int GetLayerValueFromID(int id) => id;

    public static int GetLayerValueFromName(string name) => NameToID(name);

    /// <summary>Adds a layer in front of the existing ones (for tools and tests).</summary>
    public static int Add(string name)
    {
        int i = s_layers.IndexOf(name);
        if (i >= 0) return i;
        s_layers.Add(name);
        return s_layers.Count - 1;
    }
}
