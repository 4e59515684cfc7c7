using Engine;
using Engine.UI;
using Game;
using Game.Play;
using Kestal;
using Image = Engine.UI.Image;

namespace App.Offset;

/// <summary>
/// "offset": the audio-latency test screen. A click loop plays, a bar sweeps along the track every 2.4 s, and each
/// tap (a click or touch anywhere, or the key D) leaves a marker where the bar is; the offset the taps find is
/// shown, and the latency setting is left as it is. The framework and the settings start as the game starts them.
/// </summary>
internal static class OffsetScene
{
    public const string Name = "offset";
    public const string Section = "OffsetTest";

    public static readonly Color backdrop = new(0.102f, 0.082f, 0.188f);
    static readonly Color s_cream = new(1f, 0.957f, 0.863f, 1f);
    static readonly Color s_mint = new(0.239f, 0.863f, 0.592f, 1f);

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 4.8f;
        cam.backgroundColor = backdrop;
        camGo.transform.position = new Vector3(0, 0, -10);
        new GameObject("Kestal").AddComponent<SceneCore>();
        new GameObject("EventSystem").AddComponent<EventSystem>();

        // The screen waits inactive: the click loop starts once the settings it writes to are up.
        var screen = new GameObject("OffsetScreen");
        screen.SetActive(false);
        Sprite(screen, "Track", "Art/Offset/track", Vector3.zero, 0);
        var sweep = new GameObject("Sweep");
        sweep.transform.SetParent(screen.transform, false);
        var bar = Sprite(sweep, "Bar", "Art/Offset/bar", Vector3.zero, 2);
        var marker = Sprite(screen, "Marker", "Art/Offset/marker", Vector3.zero, 1);
        marker.color = new Color(1f, 1f, 1f, 0f);
        var calculator = screen.AddComponent<OffsetCalculator>();
        calculator.bar = bar;
        calculator.tapBar = marker;
        calculator.xLimit = 2.4f;

        var canvas = DialogUI.Canvas("OffsetCanvas", 0);
        var root = DialogUI.Stretch(DialogUI.Node("Panel", canvas.transform));
        var title = DialogUI.Label(root, "Title", "", 40, s_cream, new Vector2(0f, 330f), new Vector2(500f, 60f));
        var hint = DialogUI.Label(root, "Hint", "", 24, s_cream, new Vector2(0f, 200f), new Vector2(460f, 90f));
        calculator.offsetText = DialogUI.Label(root, "Offset", "", 32, s_mint, new Vector2(0f, -200f), new Vector2(460f, 60f));
        // Taps anywhere on the screen: an invisible image over it all.
        var area = DialogUI.Stretch(DialogUI.Node("TapArea", root));
        area.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        area.gameObject.AddComponent<OffsetTap>().calculator = calculator;

        var start = new GameObject("Start").AddComponent<OffsetSceneStart>();
        start.screen = screen;
        start.title = title;
        start.hint = hint;
        start.calculator = calculator;
    }

    static SpriteRenderer Sprite(GameObject _parent, string _name, string _path, Vector3 _at, int _order)
    {
        var go = new GameObject(_name);
        go.transform.SetParent(_parent.transform, false);
        go.transform.localPosition = _at;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Resources.Load<Sprite>(_path);
        sr.sortingOrder = _order;
        return sr;
    }
}

/// <summary>Starts the framework and the settings as the game does, fills the screen's texts and opens it.</summary>
internal sealed class OffsetSceneStart : Behaviour
{
    public GameObject? screen;
    public Text? title;
    public Text? hint;
    public OffsetCalculator? calculator;

    protected override void Start()
    {
        Main.PreInitialize();
        Main.Initialize();
        SettingsManager.Initialize();
        if (title is not null) title.text = Localization.GetText(OffsetScene.Section, 0);
        if (hint is not null) hint.text = Localization.GetText(OffsetScene.Section, 1);
        if (calculator is not null)
        {
            calculator.offsetFormat = Localization.GetText(OffsetScene.Section, 2);
            calculator.ShowOffset();
        }
        screen?.SetActive(true);
    }
}
