namespace Engine.UI;

/// <summary>
/// One piece of laid-out text drawn in one call: characters of the displayed text, the top-left
/// corner measured from the top-left of the text's rectangle (y grows downwards), size and style.
/// </summary>
public struct TextSegment
{
    public int start;
    public int length;
    public float x;
    public float y;
    public float width;
    public float size;
    public int line;
    public bool hasColor;
    public Color color;
}
