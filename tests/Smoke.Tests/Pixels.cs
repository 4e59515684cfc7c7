using Engine;
using Engine.Imaging;

namespace Smoke.Tests;

/// <summary>Colour checks on screenshots, with room for anti-aliasing and filtering.</summary>
internal static class Pixels
{
    public const int Tolerance = 40;

    public static Color32 Hex(string html) => Color.TryParseHtmlString(html, out var c) ? (Color32)c : throw new ArgumentException(html);

    public static bool Near(Color32 a, Color32 b, int tolerance = Tolerance) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;

    /// <summary>Every mismatch of a table of (what, x, y, expected) checks, one line each; empty when all hold.</summary>
    public static string Mismatches(Image image, IEnumerable<(string what, int x, int y, Color32 expected)> checks)
    {
        var lines = new List<string>();
        foreach (var (what, x, y, expected) in checks)
        {
            var actual = image.GetPixel(x, y);
            if (!Near(actual, expected)) lines.Add($"{what} at ({x}, {y}): expected {expected}, got {actual}");
        }
        return string.Join("\n", lines);
    }

    public static int DistinctColours(Image image)
    {
        var seen = new HashSet<Color32>();
        foreach (var p in image.pixels) seen.Add(p);
        return seen.Count;
    }

    /// <summary>How many pixels of a rectangle are within the tolerance of a colour.</summary>
    public static int Count(Image image, int x0, int y0, int x1, int y1, Color32 colour)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (Near(image.GetPixel(x, y), colour)) n++;
            }
        }
        return n;
    }
}
