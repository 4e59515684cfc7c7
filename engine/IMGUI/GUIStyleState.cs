namespace Engine.IMGUI;

/// <summary>The look of a control in one state: its background picture (null: none) and its text colour.</summary>
public sealed class GUIStyleState
{
    public Texture2D? background { get; set; }
    public Color textColor { get; set; } = Color.white;

    internal GUIStyleState Copy() => new() { background = background, textColor = textColor };
}
