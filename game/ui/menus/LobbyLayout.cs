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
    /// The anchored position, from the middle of a fitted canvas over the camera's view, of the point on screen where
    /// a world position is. The menus' world and their fitted canvases keep the reference screen's 100 canvas units a
    /// world unit at every shape (<see cref="MenuFit"/>), whatever size the camera has grown to.
    /// </summary>
    public static Vector2 AnchoredAt(Vector3 _world, Camera _camera)
    {
        const float perUnit = ReferenceHeight / (2f * MenuFit.designSize);
        var cam = _camera.transform.position;
        return new Vector2((_world.x - cam.x) * perUnit, (_world.y - cam.y) * perUnit);
    }
}
