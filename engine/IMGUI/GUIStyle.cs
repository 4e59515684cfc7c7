using Engine.UI;

namespace Engine.IMGUI;

/// <summary>
/// How an immediate-mode control looks: backgrounds and text colours per state, font and size,
/// alignment, wrapping and padding. Copy one from the skin to change it without touching the skin.
/// </summary>
public sealed class GUIStyle
{
    public const int DefaultFontSize = 14;

    public GUIStyle() { }

    public GUIStyle(GUIStyle other)
    {
        ArgumentNullException.ThrowIfNull(other);
        name = other.name;
        normal = other.normal.Copy();
        hover = other.hover.Copy();
        active = other.active.Copy();
        onNormal = other.onNormal.Copy();
        focused = other.focused.Copy();
        font = other.font;
        fontSize = other.fontSize;
        alignment = other.alignment;
        wordWrap = other.wordWrap;
        padding = new RectOffset(other.padding.left, other.padding.right, other.padding.top, other.padding.bottom);
    }

    public string name { get; set; } = "";
    public GUIStyleState normal { get; set; } = new();
    public GUIStyleState hover { get; set; } = new();
    public GUIStyleState active { get; set; } = new();
    /// <summary>A toggle that is on.</summary>
    public GUIStyleState onNormal { get; set; } = new();
    /// <summary>A text field that has the keyboard.</summary>
    public GUIStyleState focused { get; set; } = new();
    public Font? font { get; set; }
    /// <summary>Pixels; 0 or less draws at <see cref="DefaultFontSize"/> so a style computed from a tiny screen still shows text.</summary>
    public int fontSize { get; set; }
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public bool wordWrap { get; set; }
    public RectOffset padding { get; set; } = new(4, 4, 2, 2);

    internal float resolvedFontSize => fontSize > 0 ? fontSize : DefaultFontSize;

    public static GUIStyle none => new() { padding = new RectOffset() };
}
