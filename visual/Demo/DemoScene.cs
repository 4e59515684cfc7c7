/*
 * Builds a fixed set of objects in one call to Build, with its own copies of the colour and
 * position helpers. Shapes are painted into an Image, made into a sprite and handed to Place,
 * while the line and the text get their components directly. After Build only the Spin components
 * act, and only the spinner has a speed other than zero. Positions go through At, which relies on
 * the camera set up at the start of Build.
 */
using Engine;
using Engine.Imaging;

namespace Visual.Demo;

/// <summary>
/// A still picture of what the renderer can do: shapes, a line, text and one sprite in each sorting
/// layer, at fixed places of the 540x960 window (100 pixels per world unit) that the smoke test checks.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    public static readonly Color Background = Hex("#141420");
    public static readonly Color Red = Hex("#E84855");
    public static readonly Color Yellow = Hex("#F9DC5C");
    public static readonly Color Blue = Hex("#3185FC");
    public static readonly Color Green = Hex("#4CB944");

    static Color Hex(string html) => Color.TryParseHtmlString(html, out var c) ? c : Color.magenta;

    /// <summary>World position of a window pixel (top-left origin) for the scene's camera.</summary>
    static Vector3 At(float px, float py, float z = 0f) => new((px - 270f) / 100f, (480f - py) / 100f, z);

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        // The view is 9.6 units high, the 960 pixels that At assumes; another size would shift
        // what is drawn away from its pixel positions.
        cam.orthographicSize = 4.8f;
        cam.backgroundColor = Background;
        camGo.transform.position = new Vector3(0, 0, -10);

        var circle = new Image(128, 128);
        // A painter draws only into the image it was made with, so each new picture needs a new
        // painter.
        var painter = new ShapePainter(circle) { paint = Paint.Solid(Red) };
        painter.FillCircle(64, 64, 60);
        Place("Circle", Sprite.FromImage(circle, "circle"), At(135, 240), "Default", 0);

        var star = new Image(140, 140);
        painter = new ShapePainter(star) { paint = Paint.Solid(Yellow) };
        painter.FillStar(70, 70, 5, 66, 28, 0);
        // With speed 0 Spin.Update skips the rotation, so the star keeps its angle; without this
        // line's assignment it would turn at Spin's default of 90.
        Place("Star", Sprite.FromImage(star, "star"), At(405, 240), "Default", 0).AddComponent<Spin>().speed = 0f;

        var panel = new Image(420, 120);
        painter = new ShapePainter(panel) { paint = Paint.Solid(Blue) };
        painter.FillRoundedRect(0, 0, 420, 120, 28);
        Place("Panel", Sprite.FromImage(panel, "panel"), At(270, 460), "Default", 0);

        var lineGo = new GameObject("Line");
        var line = lineGo.AddComponent<LineRenderer>();
        // In world units: 0.12 is 12 window pixels.
        line.startWidth = line.endWidth = 0.12f;
        line.startColor = line.endColor = Green;
        line.SetPositions(new[] { At(60, 600), At(480, 700) });

        var textGo = new GameObject("Hello");
        textGo.transform.position = At(270, 800);
        var text = textGo.AddComponent<TextMesh>();
        text.text = "Hello";
        text.fontSize = 40;
        text.characterSize = 0.1f;
        text.anchor = TextAnchor.MiddleCenter;
        text.alignment = TextAlignment.Center;
        text.color = Color.white;

        // Made front to back so that only the sorting layers can put them in the right order.
        Place("VeilSquare", Square(40, Color.magenta), At(270, 880), "Veil", 0);
        Place("PopupSquare", Square(60, new Color(1f, 0.55f, 0.1f)), At(270, 880), "Popup", 0);
        // The three squares share a centre and grow from 40 to 60 to 80, so with the right layer
        // order each larger one shows as a rim around the smaller; a wrong order hides a smaller
        // one.
        Place("GuiSquare", Square(80, Color.cyan), At(270, 880), "GUI", 0);

        var spinner = Place("Spinner", Square(50, Color.white), At(60, 880), "Default", 0);
        // 90 degrees a second makes a full turn in four seconds of game time.
        spinner.AddComponent<Spin>().speed = 90f;
    }

    static Sprite Square(int size, Color color)
    {
        var img = new Image(size, size);
        img.Fill(color);
        // The size is part of the sprite's name, such as square40; two squares of one size would
        // share a name whatever their colours.
        return Sprite.FromImage(img, "square" + size);
    }

    static GameObject Place(string name, Sprite sprite, Vector3 position, string layer, int order)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return go;
    }
}
