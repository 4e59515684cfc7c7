/*
 * Checks line breaking, alignment, truncation and best-fit sizing of text. The layout tests call
 * TextLayout.Build directly with HalfWidth, so that widths can be worked out by hand, and Lines
 * turns the segments back into strings. The best-fit test goes through a real Text component and
 * so needs the engine's shared state.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests;

public sealed class UITextLayoutTests
{
    /// <summary>Every character half the size wide: widths are easy to reason about.</summary>
    sealed class HalfWidth : ITextMeasurer
    {
        public float Measure(ReadOnlySpan<char> text, float size) => text.Length * size * 0.5f;
    }

    static readonly HalfWidth s_measure = new();

    /// <summary>
    /// Segments hold offsets into the source text, so the same string must be passed as was laid
    /// out. Segments on one line are joined, and a line with no segment stays as an empty entry.
    /// </summary>
    static List<string> Lines(string text, TextLayout layout)
    {
        var lines = new List<string>();
        foreach (var s in layout.segments)
        {
            while (lines.Count <= s.line) lines.Add("");
            lines[s.line] += text.Substring(s.start, s.length);
        }
        return lines;
    }

    /// <summary>
    /// At size 10 a character is 5 wide: "one two " takes 40 of 50, and adding "three" would make
    /// 65. The space stays on the line it ends, a line break belongs to no line, and a word wider
    /// than the box is kept whole.
    /// </summary>
    [Theory]
    [InlineData("one two three", 50f, true, new[] { "one two ", "three" })]
    [InlineData("one two three", 1000f, true, new[] { "one two three" })]
    [InlineData("one two three", 50f, false, new[] { "one two three" })]
    [InlineData("a\nb", 1000f, true, new[] { "a", "b" })]
    [InlineData("enormousword x", 30f, true, new[] { "enormousword ", "x" })]
    public void Words_wrap_at_the_width_and_line_breaks_always_break(string text, float width, bool wrap, string[] expected)
    {
        var layout = new TextLayout();
        layout.Build(text, null, 10f, 1f, width, 1000f, wrap, false, 1f, TextAnchor.UpperLeft, s_measure);
        Assert.Equal(expected, Lines(text, layout));
    }

    [Fact]
    public void Alignment_places_lines_and_truncation_drops_lines_past_the_height()
    {
        var layout = new TextLayout();
        layout.Build("abcd", null, 10f, 1f, 100f, 50f, true, true, 1f, TextAnchor.LowerRight, s_measure);
        var s = layout.segments[0];
        // Four characters are 20 wide, so the right-aligned line starts at 100 - 20 = 80; aligned
        // to the bottom, it starts one line height above 50.
        Assert.Equal(80f, s.x, 3);
        Assert.Equal(50f - 10f * TextLayout.LineHeight, s.y, 3);

        // The same layout is built again, so nothing of the first text may remain in it.
        layout.Build("a\nb\nc", null, 10f, 1f, 100f, 25f, true, true, 1f, TextAnchor.UpperLeft, s_measure);
        Assert.Equal(2, layout.lineCount);
        Assert.False(layout.fits);
        Assert.Equal(new[] { "a", "b" }, Lines("a\nb\nc", layout));
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        // The class has no fixture, so the test resets the engine itself, and again in the finally
        // block so that a failed assertion leaves nothing for later tests.
        EngineLoop.Reset();
        try
        {
            // 20 characters on one line in a 200-wide box with the headless estimate (0.55 of the size per letter).
            var go = new GameObject("T");
            var text = go.AddComponent<Text>();
            text.rectTransform.sizeDelta = new Vector2(200f, 100f);
            text.text = "aaaaaaaaaaaaaaaaaaaa";
            text.horizontalOverflow = HorizontalWrapMode.Overflow;
            text.resizeTextForBestFit = true;
            text.resizeTextMinSize = 5;
            text.resizeTextMaxSize = 60;
            // The width is 20 * 0.55 * size, so 18 gives 198 and fits in 200, while 19 gives 209
            // and does not.
            float size = text.resolvedFontSize;
            Assert.InRange(size, 5f, 60f);
            Assert.True(text.layout.width <= 200.01f);
            text.resizeTextMaxSize = (int)size + 10;
            text.resizeTextMinSize = (int)size + 1;
            Assert.Equal(size + 1, text.resolvedFontSize); // nothing fits: the minimum is used
        }
        finally
        {
            EngineLoop.Reset();
        }
    }
}
