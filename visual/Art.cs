/*
 * Paints sprites in memory and builds the camera, sprite and text objects that show them, so a
 * scene needs no picture files. A sprite method fills a new Image, mostly through a ShapePainter,
 * and wraps it with Sprite.FromImage; Place then puts the result into the world, and Label does
 * the same for text. At and MakeCamera belong together: the pixel mapping holds only for the view
 * that MakeCamera sets up.
 */
using Engine;
using Engine.Imaging;

namespace Visual;

/// <summary>
/// The start-up and visual scenes' pictures, drawn in code in the game's palette. Positions are window pixels of the
/// 540x960 portrait window (top-left origin, 100 pixels a world unit).
/// </summary>
public static class Art
{
    public static readonly Color Night = Hex("#1B1035");
    public static readonly Color Dusk = Hex("#3A1C6B");
    public static readonly Color Pink = Hex("#FF5FA2");
    public static readonly Color Sun = Hex("#FFC94A");
    public static readonly Color Mint = Hex("#4BE3C1");
    public static readonly Color Cream = Hex("#FFF4E0");

    /// <summary>
    /// A string that does not parse gives magenta instead of an exception, so a mistyped colour
    /// shows on screen.
    /// </summary>
    static Color Hex(string html) => Color.TryParseHtmlString(html, out var c) ? c : Color.magenta;

    /// <summary>
    /// Moves the origin to the window's centre and flips y: (270, 480) gives (0, 0) and the corner
    /// (0, 0) gives (-2.7, 4.8).
    /// </summary>
    public static Vector3 At(float px, float py, float z = 0f) => new((px - 270f) / 100f, (480f - py) / 100f, z);

    public static Camera MakeCamera(string name, Color background, float depth, Transform? parent)
    {
        var go = new GameObject(name);
        if (parent != null)
            go.transform.SetParent(parent, false);
        // World position, set after parenting, so a parent's offset does not shift the view.
        go.transform.position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        // Half the view's height in units: 2 * 4.8 * 100 gives the 960 pixels At counts on.
        cam.orthographicSize = 4.8f;
        cam.backgroundColor = background;
        cam.depth = depth;
        return cam;
    }

    public static Sprite Backdrop(string name, Color top, Color bottom)
    {
        var image = new Image(54, 96);
        new ShapePainter(image) { paint = Paint.Linear(new Vector2(0, 0), new Vector2(0, 96), top, bottom) }.FillRect(0, 0, 54, 96);
        // 54x96 pixels at 10 a unit make 5.4 by 9.6 units, which covers the window.
        return Sprite.FromImage(image, name, 10f);
    }

    public static Sprite Solid(string name, Color colour)
    {
        var image = new Image(4, 4);
        image.Fill(colour);
        // 4 pixels at 4 a unit make a square of one unit, so an object's scale is its size in
        // units.
        return Sprite.FromImage(image, name, 4f);
    }

    public static Sprite Headphones()
    {
        var image = new Image(200, 180);
        var painter = new ShapePainter(image) { paint = Paint.Solid(Mint) };
        Span<Vector2> band = stackalloc Vector2[25];
        for (int i = 0; i < band.Length; i++)
        {
            float a = MathF.PI * i / (band.Length - 1);
            // Half an ellipse from left to right: i = 0 gives (28, 104), i = 12 the top at (100,
            // 26), i = 24 (172, 104).
            band[i] = new Vector2(100f - 72f * MathF.Cos(a), 104f - 78f * MathF.Sin(a));
        }
        painter.StrokePolyline(band, 16f);
        painter.paint = Paint.Solid(Pink);
        // The cups come after the band and cover its two ends.
        painter.FillRoundedRect(10, 92, 44, 80, 18);
        painter.FillRoundedRect(146, 92, 44, 80, 18);
        return Sprite.FromImage(image, "headphones");
    }

    public static Sprite Logo()
    {
        var image = new Image(220, 220);
        var painter = new ShapePainter(image) { paint = Paint.Solid(Pink) };
        painter.FillCircle(110, 110, 104);
        painter.paint = Paint.Solid(Sun);
        painter.FillStar(110, 114, 5, 84, 38, 0);
        painter.paint = Paint.Solid(Cream);
        painter.FillCircle(92, 98, 9);
        painter.FillCircle(128, 98, 9);
        return Sprite.FromImage(image, "logo");
    }

    public static Sprite Bar(string name, int width, int height, Color colour)
    {
        var image = new Image(width, height);
        new ShapePainter(image) { paint = Paint.Solid(colour) }.FillRoundedRect(0, 0, width, height, height / 2f);
        // The pivot is the middle of the left edge, so scaling x lengthens the bar to the right
        // only.
        return Sprite.FromImage(image, name, 100f, new Vector2(0f, 0.5f));
    }

    public static SpriteRenderer Place(string name, Sprite sprite, Transform parent, Vector3 position, string layer, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = position;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    public static TextMesh Label(string name, string text, Transform parent, Vector3 position, int size, Color colour, string layer, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = position;
        var label = go.AddComponent<TextMesh>();
        label.text = text;
        label.fontSize = size;
        label.characterSize = 0.1f;
        label.anchor = TextAnchor.MiddleCenter;
        label.alignment = TextAlignment.Center;
        label.color = colour;
        label.sortingLayerName = layer;
        label.sortingOrder = order;
        return label;
    }
}
