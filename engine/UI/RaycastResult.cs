namespace Engine.UI;

/// <summary>One widget under a screen point, as the raycasters found it.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Canvas? canvas;
    public Vector2 screenPosition;
    public Vector3 worldPosition;
    /// <summary>Larger draws later (on top).</summary>
    internal SortKey sortKey;

    public readonly bool isValid => gameObject is not null;

    public void Clear() => this = default;
}
