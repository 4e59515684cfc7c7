/*
 * Checks how RichTextParser.Parse turns marked-up text into display text and styled runs. Each
 * case holds the input, the text to be shown and the runs in a short written form; the test parses
 * the input, writes the actual runs in that form and compares both results.
 */
using System.Text;
using Engine;
using Engine.UI;

namespace Engine.Tests;

public sealed class UIRichTextTests
{
    /// <summary>Runs written as "text|colour|size" (colour as RRGGBBAA or -, size 0 for the text's own).</summary>
    public static TheoryData<string, string, string[]> Cases => new()
    {
        { "plain", "plain", new[] { "plain|-|0" } },
        { "a<color=#FF0004>b</color>c", "abc", new[] { "a|-|0", "b|FF0004FF|0", "c|-|0" } },
        { "<color=#00FF0080>half</color>", "half", new[] { "half|00FF0080|0" } },
        { "<size=30>big</size> small", "big small", new[] { "big|-|30", " small|-|0" } },
        { "<color=#FF0000>r<size=20>R</size>r</color>", "rRr", new[] { "r|FF0000FF|0", "R|FF0000FF|20", "r|FF0000FF|0" } },
        { "<color=#FF0000>open to the end", "open to the end", new[] { "open to the end|FF0000FF|0" } },
        // Malformed: shown as written.
        { "<color=#GG0000>x</color>", "<color=#GG0000>x</color>", new[] { "<color=#GG0000>x</color>|-|0" } },
        { "<color=#FFF>x", "<color=#FFF>x", new[] { "<color=#FFF>x|-|0" } },
        { "x</color>", "x</color>", new[] { "x</color>|-|0" } },
        { "<size=abc>x", "<size=abc>x", new[] { "<size=abc>x|-|0" } },
        { "<size=-3>x", "<size=-3>x", new[] { "<size=-3>x|-|0" } },
        { "a < b > c", "a < b > c", new[] { "a < b > c|-|0" } },
        { "unclosed <color=#FF0000", "unclosed <color=#FF0000", new[] { "unclosed <color=#FF0000|-|0" } },
        { "<b>bold</b>", "<b>bold</b>", new[] { "<b>bold</b>|-|0" } },
        { "line\n<color=#0000FF>two</color>", "line\ntwo", new[] { "line\n|-|0", "two|0000FFFF|0" } },
    };

    /// <summary>
    /// A refused tag starts no run, so each malformed case ends as one run over the whole input,
    /// stray closing tags included. Six colour digits get an alpha of FF, and closing a nested size
    /// returns to the colour around it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Tags_style_runs_and_malformed_tags_stay_as_text(string input, string shown, string[] expectedRuns)
    {
        var display = new StringBuilder();
        var runs = new List<RichTextRun>();
        // The start and length of a run count in the display text, not in the input: in the second
        // case b starts at 1.
        RichTextParser.Parse(input, display, runs);
        Assert.Equal(shown, display.ToString());
        var actual = new List<string>();
        foreach (var r in runs)
            actual.Add(display.ToString(r.start, r.length) + "|" + (r.hasColor ? r.color.ToHtmlStringRGBA() : "-") + "|" + r.size.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expectedRuns, actual);
    }
}
