namespace Engine.UI;

/// <summary>Clips the children to this object's rectangle (a scroll view's viewport), drawing and hit-testing alike.</summary>
public sealed class RectMask2D : Behaviour, IClipper
{
    bool IClipper.isClipping => enabled && !m_destroyed;
    RectTransform IClipper.clipRect => UIRuntime.EnsureRect(gameObject);
}
