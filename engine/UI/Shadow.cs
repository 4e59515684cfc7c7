namespace Engine.UI;

/// <summary>Draws a copy of the widget on its object behind it, moved by <see cref="effectDistance"/> (canvas units).</summary>
public class Shadow : Behaviour
{
    public Color effectColor { get; set; } = new(0f, 0f, 0f, 0.5f);
    public Vector2 effectDistance { get; set; } = new(1f, -1f);
    /// <summary>The copy fades with the widget's own colour alpha as well as with the canvas.</summary>
    public bool useGraphicAlpha { get; set; } = true;

    internal virtual int offsetCount => 1;
    internal virtual Vector2 Offset(int index) => effectDistance;
}
