namespace Engine.UI;

/// <summary>
/// Clips the children to this object's rectangle, drawing and hit-testing alike. Clipping is by the
/// rectangle's screen bounds, not by the picture's shape; with <see cref="showMaskGraphic"/> off the
/// object's own widget is not drawn but still takes pointers.
/// </summary>
public sealed class Mask : Behaviour, IClipper
{
    public bool showMaskGraphic { get; set; } = true;

    bool IClipper.isClipping => enabled && !m_destroyed;
    RectTransform IClipper.clipRect => UIRuntime.EnsureRect(gameObject);
}
