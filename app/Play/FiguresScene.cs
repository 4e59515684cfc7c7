using Engine;
using Game.Play;

namespace App.Play;

/// <summary>
/// "figures": the lobby's figure views on their own, for the smoke test and for eyeballing the skins: a character
/// card's figure and a pet card's figure side by side on the lobby's floor, each in its interface view playing idle.
/// </summary>
internal static class FiguresScene
{
    public const string Name = "figures";
    public const string characterSkin = "pim";
    public const string petSkin = "bubu";

    public static readonly Color backdrop = new(0.1f, 0.08f, 0.19f, 1f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 4.8f;
        cam.backgroundColor = backdrop;
        camGo.transform.position = new Vector3(0f, 0f, -10f);

        View("Character", PlayFigures.characterSkeleton, characterSkin, new Vector3(-1.2f, -1.2f, 0f), 1.3f);
        View("Pet", PlayFigures.petSkeleton, petSkin, new Vector3(1.3f, -1.2f, 0f), 1.2f);
    }

    static void View(string _name, string _skeleton, string _skin, Vector3 _at, float _scale)
    {
        var go = new GameObject(_name);
        go.transform.position = _at;
        go.transform.localScale = new Vector3(_scale, _scale, 1f);
        var view = PlayFigures.View(go, _skeleton, _skin);
        if (view.skeletonAnimation is { } renderer) renderer.sortingLayerName = "GUI";
        view.SetIdle();
    }
}
