namespace Engine.UI;

/// <summary>A stretch of displayed text in one style: its colour when a tag set one, its size when a tag set one (0: the text's own).</summary>
public struct RichTextRun : IEquatable<RichTextRun>
{
    public int start;
    public int length;
    public bool hasColor;
    public Color color;
    public float size;

    public readonly bool SameStyle(in RichTextRun o) => hasColor == o.hasColor && (!hasColor || color.Equals(o.color)) && size == o.size;

    public readonly bool Equals(RichTextRun o) => start == o.start && length == o.length && SameStyle(o);
    public override readonly bool Equals(object? obj) => obj is RichTextRun o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(start, length, hasColor, color, size);
    public static bool operator ==(RichTextRun a, RichTextRun b) => a.Equals(b);
    public static bool operator !=(RichTextRun a, RichTextRun b) => !a.Equals(b);
}
