using Engine;
using Engine.UI;
using Game;
using Kestal;

namespace App.Debug;

/// <summary>
/// "debug": the framework started as the game starts it, over an empty backdrop with the debug overlay's opener
/// (bottom right). Ten taps on it show the overlay's "+"; the overlay itself exists only in test builds. With the
/// environment variable <see cref="TourVariable"/> naming a section, the scene drives itself through the opener,
/// the "+" and every tab and stays on that section (the smoke test's screenshots).
/// </summary>
internal static class DebugScene
{
    public const string Name = "debug";
    public const string TourVariable = "DEBUG_SCENE_TOUR";

    /// <summary>The opener's centre from the screen's centre and its size, on the 540 x 960 reference screen.</summary>
    public static readonly Vector2 openerAt = new(200f, -400f);
    public static readonly Vector2 openerSize = new(100f, 60f);

    public static readonly Color backdrop = new(0.08f, 0.08f, 0.125f);
    public static readonly Color openerColor = new(0.19f, 0.52f, 0.99f);

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 4.8f;
        cam.backgroundColor = backdrop;
        camGo.transform.position = new Vector3(0, 0, -10);

        new GameObject("Kestal").AddComponent<SceneCore>();
        new GameObject("EventSystem").AddComponent<EventSystem>();

        var root = DialogUI.Canvas("Opener", 0);
        var panel = DialogUI.Stretch(DialogUI.Node("Panel", root.transform));
        var opener = DialogUI.MakeButton(panel, "DEBUG", openerColor, openerAt, openerSize, out _);
        opener.onClick.AddListener(UIController.TickDebugMenu);

        var starter = new GameObject("Start").AddComponent<DebugSceneStart>();
        string? tour = Environment.GetEnvironmentVariable(TourVariable);
        if (!string.IsNullOrEmpty(tour))
            starter.gameObject.AddComponent<DebugTour>().target = tour;
    }
}

/// <summary>Starts the framework's services in the game's order, as the first scene and the director do.</summary>
internal sealed class DebugSceneStart : Behaviour
{
    protected override void Start()
    {
        Main.PreInitialize();
        Main.Initialize();
    }
}
