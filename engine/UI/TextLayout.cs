/*
 * Turns text into positioned segments in three steps that Build runs in order. Tokenize cuts the
 * text into words, spaces and newlines, measuring each piece in the size of its run; BreakLines
 * groups the tokens into lines; Build then stacks the lines, decides which are shown and emits
 * their tokens through AddSegment, which joins neighbours of equal style. Tokens and lines are
 * scratch data for one build, and the next Build replaces the public results, so callers should
 * not hold on to segments across builds.
 */
namespace Engine.UI;

/// <summary>
/// Breaks styled text into lines inside a width and places the pieces by alignment. Plain code on a
/// measurer, so wrapping, truncation and best fit are tested without a renderer. Buffers are kept
/// between builds; building allocates nothing once they have grown.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Line height as a multiple of the font size, before line spacing.</summary>
    public const float LineHeight = 1.15f;

    enum Kind : byte { Word, Space, Newline }

    struct Token
    {
        /// <summary>
        /// Start and length index the text given to Build; run is -1 when there are no runs.
        /// </summary>
        public int start, length, run;
        public Kind kind;
        public float width, size;
    }

    struct Line
    {
        /// <summary>
        /// Token range with endToken exclusive. BreakLines fills the range, width and maxSize; top
        /// and height are known only once Build stacks the lines.
        /// </summary>
        public int firstToken, endToken;
        public float width, maxSize, top, height;
    }

    readonly List<Token> m_tokens = new(64);
    readonly List<Line> m_lines = new(8);

    public List<TextSegment> segments { get; } = new(16);
    public int lineCount { get; private set; }
    /// <summary>Width of the widest line.</summary>
    public float width { get; private set; }
    /// <summary>Height of all lines, truncated ones included.</summary>
    public float height { get; private set; }
    /// <summary>False when lines were dropped or a line runs past the width (used by best fit).</summary>
    public bool fits { get; private set; }

    /// <summary>
    /// Lays out <paramref name="text"/> (already stripped of tags) in a box. <paramref name="scale"/>
    /// multiplies every size, the base and those of size tags (best fit shrinks both together).
    /// </summary>
    public void Build(ReadOnlySpan<char> text, List<RichTextRun>? runs, float fontSize, float scale, float boxWidth, float boxHeight,
        bool wrap, bool truncate, float lineSpacing, TextAnchor alignment, ITextMeasurer measurer)
    {
        segments.Clear();
        m_tokens.Clear();
        m_lines.Clear();
        Tokenize(text, runs, fontSize * scale, scale, measurer);
        BreakLines(wrap, boxWidth, fontSize * scale);

        // The alignment value is read as row times 3 plus column, each giving a share of the free
        // space of 0, 0.5 or 1. Value 5 is column 2 and row 1, so ax is 1 (right) and ay is 0.5
        // (middle).
        float ax = (int)alignment % 3 * 0.5f;
        float ay = (int)alignment / 3 * 0.5f;
        float spacing = lineSpacing <= 0f ? 1f : lineSpacing;
        float y = 0f, maxWidth = 0f;
        bool fit = true;
        int kept = 0;
        for (int li = 0; li < m_lines.Count; li++)
        {
            var line = m_lines[li];
            line.top = y;
            // The largest size on the line sets its height: 20 at spacing 1 takes 23 units.
            line.height = line.maxSize * LineHeight * spacing;
            y += line.height;
            // Line is a struct, so the changed copy has to be stored back for the placing loop to
            // see it.
            m_lines[li] = line;
            if (line.width > maxWidth) maxWidth = line.width;
            if (line.width > boxWidth + 0.01f) fit = false;
            // The loop goes on after the first line that does not fit, so height still counts them
            // all. As y only grows, the dropped lines are a tail and kept is the number of lines
            // before it. Two lines of 23 in a box of 40 give height 46 and kept 1.
            if (truncate && y > boxHeight + 0.01f)
            {
                fit = false;
                continue;
            }
            kept = li + 1;
        }
        height = y;
        width = maxWidth;
        lineCount = truncate ? kept : m_lines.Count;
        if (y > boxHeight + 0.01f) fit = false;
        fits = fit;

        // Only shown lines count here, so truncated text is aligned by what is visible. When
        // untruncated text is taller than the box the offset turns negative, and centred text
        // sticks out equally above and below.
        float shownHeight = lineCount == 0 ? 0f : m_lines[lineCount - 1].top + m_lines[lineCount - 1].height;
        float offsetY = (boxHeight - shownHeight) * ay;
        for (int li = 0; li < lineCount; li++)
        {
            var line = m_lines[li];
            float x = (boxWidth - line.width) * ax;
            for (int ti = line.firstToken; ti < line.endToken; ti++)
            {
                var tok = m_tokens[ti];
                if (tok.kind == Kind.Newline) continue;
                // Smaller pieces are moved down so that all pieces of a line share its bottom
                // edge: size 10 beside size 20 starts 11.5 lower at spacing 1.
                float top = offsetY + line.top + (line.maxSize - tok.size) * LineHeight * spacing;
                AddSegment(tok, x, top, li, runs);
                x += tok.width;
            }
        }
    }

    void AddSegment(in Token tok, float x, float top, int line, List<RichTextRun>? runs)
    {
        if (segments.Count > 0)
        {
            var last = segments[^1];
            // Joins a token to the previous segment when it continues the same characters on the
            // same line in the same size and colour, so a plain line becomes one draw instead of
            // one per word.
            if (last.line == line && last.start + last.length == tok.start && last.size == tok.size && SameRunStyle(runs, last, tok.run))
            {
                last.length += tok.length;
                last.width += tok.width;
                segments[^1] = last;
                return;
            }
        }
        // Without a run the default value applies, which has no colour of its own.
        var run = runs is not null && tok.run >= 0 ? runs[tok.run] : default;
        segments.Add(new TextSegment
        {
            start = tok.start,
            length = tok.length,
            x = x,
            y = top,
            width = tok.width,
            size = tok.size,
            line = line,
            hasColor = run.hasColor,
            color = run.color,
        });
    }

    static bool SameRunStyle(List<RichTextRun>? runs, in TextSegment seg, int run)
    {
        // A token without a run matches only a segment that has no colour of its own.
        if (runs is null || run < 0) return !seg.hasColor;
        var r = runs[run];
        return r.hasColor == seg.hasColor && (!r.hasColor || r.color.Equals(seg.color));
    }

    void Tokenize(ReadOnlySpan<char> text, List<RichTextRun>? runs, float baseSize, float scale, ITextMeasurer measurer)
    {
        // The run index only moves forward, so runs must come in text order. Text past the last
        // run keeps that run's style.
        int runIndex = runs is { Count: > 0 } ? 0 : -1;
        int i = 0;
        while (i < text.Length)
        {
            while (runIndex >= 0 && runIndex < runs!.Count - 1 && i >= runs[runIndex].start + runs[runIndex].length) runIndex++;
            int runEnd = runIndex >= 0 ? runs![runIndex].start + runs[runIndex].length : text.Length;
            // A run size of 0 or less means the run sets none and the base size applies. A run
            // size of 20 at scale 0.5 gives 10.
            float size = runIndex >= 0 && runs![runIndex].size > 0f ? runs[runIndex].size * scale : baseSize;
            char c = text[i];
            Kind kind = c == '\n' ? Kind.Newline : c == ' ' || c == '\t' ? Kind.Space : Kind.Word;
            int j = i + 1;
            // A newline is a token by itself, so two in a row make an empty line. Other tokens end
            // where the kind changes or the run ends, which can split a word into several tokens.
            if (kind != Kind.Newline)
            {
                while (j < text.Length && j < runEnd)
                {
                    char d = text[j];
                    Kind k = d == '\n' ? Kind.Newline : d == ' ' || d == '\t' ? Kind.Space : Kind.Word;
                    if (k != kind) break;
                    j++;
                }
            }
            m_tokens.Add(new Token
            {
                start = i,
                length = j - i,
                run = runIndex,
                kind = kind,
                size = size,
                width = kind == Kind.Newline ? 0f : measurer.Measure(text.Slice(i, j - i), size),
            });
            i = j;
        }
    }

    void BreakLines(bool wrap, float boxWidth, float baseSize)
    {
        var line = new Line { firstToken = 0, maxSize = 0f };
        float x = 0f;
        int t = 0;
        while (t < m_tokens.Count)
        {
            var tok = m_tokens[t];
            if (tok.kind == Kind.Newline)
            {
                // The newline belongs to the line it ends; Build skips it when placing.
                line.endToken = t + 1;
                Close(ref line, baseSize);
                line = new Line { firstToken = t + 1 };
                x = 0f;
                t++;
                continue;
            }
            if (tok.kind == Kind.Word)
            {
                // A word may span several runs: it breaks as a whole.
                int end = t;
                float wordWidth = 0f;
                while (end < m_tokens.Count && m_tokens[end].kind == Kind.Word)
                {
                    wordWidth += m_tokens[end].width;
                    end++;
                }
                // A word moves down only if something already takes up width on the line, so a
                // word wider than the box stays where it is and overflows. In a box of 100 with x
                // at 70, a word of 30 stays and one of 31 wraps.
                if (wrap && x > 0f && x + wordWidth > boxWidth + 0.01f)
                {
                    line.endToken = t;
                    Close(ref line, baseSize);
                    line = new Line { firstToken = t };
                    x = 0f;
                }
                for (int k = t; k < end; k++) line.maxSize = MathF.Max(line.maxSize, m_tokens[k].size);
                x += wordWidth;
                // The width is recorded after words only, so trailing spaces do not shift centred
                // or right-aligned lines.
                line.width = x;
                t = end;
                continue;
            }
            // Spaces: counted inside a line, dropped at the start of a wrapped one.
            if (wrap && x == 0f && line.firstToken == t && m_lines.Count > 0 && m_tokens[t - 1].kind != Kind.Newline)
            {
                line.firstToken = t + 1;
                t++;
                continue;
            }
            // Spaces advance x and count towards the width once a word follows them. Those after a
            // newline are kept as an indent.
            line.maxSize = MathF.Max(line.maxSize, tok.size);
            x += tok.width;
            t++;
        }
        // The last line is closed even when it is empty, so empty text has one line and text
        // ending in a newline has an empty line after it.
        line.endToken = m_tokens.Count;
        Close(ref line, baseSize);
    }

    void Close(ref Line line, float baseSize)
    {
        // An empty line has no token to give it a height, so it takes the base size.
        if (line.maxSize <= 0f) line.maxSize = baseSize;
        m_lines.Add(line);
    }
}
