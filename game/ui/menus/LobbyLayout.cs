using Engine;

namespace Game.Ui.Menus;

/// <summary>
/// Where the lobby's interface parts sit: the lobby places its parts as world nodes, and the parts drawn on a canvas
/// of the main camera (the carousel, the drop-down, the panel) are put over those nodes.
/// </summary>
public static class LobbyLayout
{
    /// <summary>The reference screen's height in canvas units: a canvas fitted by height shows this many.</summary>
    public const float ReferenceHeight = 960f;

    /// <summary>
    /// The anchored position, from the middle of a canvas that fills the camera's view (fitted by height), of the
    /// point on screen where a world position is.
    /// </summary>
    public static Vector2 AnchoredAt(Vector3 _world, Camera _camera)
    {
        float perUnit = ReferenceHeight / (2f * _camera.orthographicSize);
        var cam = _camera.transform.position;
        return new Vector2((_world.x - cam.x) * perUnit, (_world.y - cam.y) * perUnit);
    }
}
