using Engine;

namespace Content.Art.Kit;

/// <summary>
/// The game's one palette: warm darks for outlines and shadows, a cream for highlights, and saturated accents that
/// stay apart at a glance (lane notes, pickups and dangers must read at 540x960 in a fraction of a second).
/// </summary>
public static class Palette
{
    public static readonly Color Ink = Hex("#2B2140");
    public static readonly Color InkSoft = Hex("#4A3D66");
    public static readonly Color Cream = Hex("#FFF4DC");
    public static readonly Color White = Hex("#FFFFFF");
    public static readonly Color Coral = Hex("#FF6B6B");
    public static readonly Color Tangerine = Hex("#FF9F43");
    public static readonly Color Sun = Hex("#FFD93D");
    public static readonly Color Lime = Hex("#9BE564");
    public static readonly Color Mint = Hex("#3DDC97");
    public static readonly Color Teal = Hex("#1FB5AD");
    public static readonly Color Sky = Hex("#4DA8FF");
    public static readonly Color Indigo = Hex("#5B5FE0");
    public static readonly Color Violet = Hex("#A66CFF");
    public static readonly Color Pink = Hex("#FF7EB6");
    public static readonly Color Berry = Hex("#C2185B");
    public static readonly Color Slate = Hex("#6C7A96");
    public static readonly Color Night = Hex("#1A1530");
    public static readonly Color Lava = Hex("#FF5722");
    public static readonly Color Moss = Hex("#4E8F3A");

    public static Color Hex(string html) => Color.TryParseHtmlString(html, out var c) ? c : throw new ArgumentException(html);

    public static Color Lighter(Color c, float amount) => Color.Lerp(c, White, amount) with { a = c.a };
    public static Color Darker(Color c, float amount) => Color.Lerp(c, Ink, amount) with { a = c.a };
    public static Color Alpha(Color c, float a) => c with { a = a };
}
