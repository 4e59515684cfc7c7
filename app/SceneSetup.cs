using Engine;
using Engine.UI;
using Kestal;

namespace App;

/// <summary>
/// What every small scene starts with: the main camera (orthographic, 4.8 units half-height, the 540x960 picture),
/// the framework's per-frame host and an event system for the interface; and canvases drawn through that camera,
/// so their sorting layers interleave with the scene's sprites.
/// </summary>
internal static class SceneSetup
{
    /// <summary>The main camera on <paramref name="_background"/>, the framework's host and (unless told not to) the event system.</summary>
    public static Camera Basics(Color _background, bool _eventSystem = true)
    {
        var camera = Visual.Art.MakeCamera("MainCamera", _background, 0f, null);
        camera.gameObject.tag = "MainCamera";
        new GameObject("Kestal").AddComponent<SceneCore>();
        if (_eventSystem && EventSystem.current is null) new GameObject("EventSystem").AddComponent<EventSystem>();
        return camera;
    }

    /// <summary>A canvas drawn through the main camera on a sorting layer, 5 units in front of it.</summary>
    public static GameObject CameraCanvas(string _name, string _layer, int _order)
    {
        var go = DialogUI.Canvas(_name, 0);
        var canvas = go.GetComponent<Canvas>()!;
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = Camera.main;
        canvas.planeDistance = 5f;
        canvas.sortingLayerName = _layer;
        canvas.sortingOrder = _order;
        return go;
    }
}
