namespace Engine.UI;

/// <summary>One widget of a canvas in drawing order, with what its ancestors add (fade, clip, input).</summary>
internal struct UIEntry
{
    public Graphic graphic;
    public float alpha;
    /// <summary>Index into the walk's clip list, -1 when unclipped.</summary>
    public int clip;
    public bool visible;
    public bool raycast;
}
