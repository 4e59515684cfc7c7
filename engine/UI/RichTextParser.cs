using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>
/// Reads the tags texts carry: <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c> (or a colour
/// name) with <c>&lt;/color&gt;</c>, and <c>&lt;size=n&gt;</c> with <c>&lt;/size&gt;</c>. Tags nest. A tag
/// that does not read as one of these (a bad colour, a size that is not a positive number, a closing
/// tag with nothing open, a '&lt;' with no '&gt;') is shown as it stands, so a typo in a translation is
/// visible rather than swallowing text. An opening tag left unclosed styles the rest of the text.
/// </summary>
public static class RichTextParser
{
    [ThreadStatic] static List<Color>? s_colors;
    [ThreadStatic] static List<float>? s_sizes;

    /// <summary>Fills <paramref name="display"/> with the text to show and <paramref name="runs"/> with its styled stretches.</summary>
    public static void Parse(string text, StringBuilder display, List<RichTextRun> runs)
    {
        display.Clear();
        runs.Clear();
        var colors = s_colors ??= new List<Color>(4);
        var sizes = s_sizes ??= new List<float>(4);
        colors.Clear();
        sizes.Clear();
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), colors, sizes))
                {
                    i = close + 1;
                    continue;
                }
            }
            Append(display, runs, ch, colors, sizes);
            i++;
        }
    }

    /// <summary>The text without its tags, as it is shown (allocates: not for per-frame use).</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder(text.Length);
        Parse(text, sb, new List<RichTextRun>());
        return sb.ToString();
    }

    static void Append(StringBuilder display, List<RichTextRun> runs, char ch, List<Color> colors, List<float> sizes)
    {
        var style = new RichTextRun
        {
            start = display.Length,
            length = 1,
            hasColor = colors.Count > 0,
            color = colors.Count > 0 ? colors[^1] : default,
            size = sizes.Count > 0 ? sizes[^1] : 0f,
        };
        display.Append(ch);
        if (runs.Count > 0)
        {
            var last = runs[^1];
            if (last.SameStyle(style) && last.start + last.length == style.start)
            {
                last.length++;
                runs[^1] = last;
                return;
            }
        }
        runs.Add(style);
    }

    static bool TryTag(ReadOnlySpan<char> tag, List<Color> colors, List<float> sizes)
    {
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count == 0) return false;
            colors.RemoveAt(colors.Count - 1);
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizes.Count == 0) return false;
            sizes.RemoveAt(sizes.Count - 1);
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = Unquote(tag[6..]);
            if (value.Length == 0) return false;
            bool hexLength = value[0] != '#' || value.Length is 7 or 9;
            if (!hexLength || !Color.TryParseHtmlString(value.ToString(), out var c)) return false;
            colors.Add(c);
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var value = Unquote(tag[5..]);
            if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float n) || !(n > 0f) || float.IsInfinity(n)) return false;
            sizes.Add(n);
            return true;
        }
        return false;
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }
}
