namespace Engine.UI;

/// <summary>A component that clips its children's drawing and hit-testing to its rectangle.</summary>
internal interface IClipper
{
    bool isClipping { get; }
    RectTransform clipRect { get; }
}
