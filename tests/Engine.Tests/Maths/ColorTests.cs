/*
 * Checks how Color and Color32 convert to and from HTML strings, HSV, bytes and text, and how
 * their arithmetic treats alpha and out-of-range channels. ValidHtml and HsvColours feed one
 * theory each, while the other cases stand inline. Many checks go through the == operator inside
 * Assert.True, which lets the message name the input and the result.
 */
namespace Engine.Tests;

public class ColorTests
{
    /// <summary>
    /// Short forms double each digit, so the 8 in #f008 means 0x88, and a missing alpha means 1.
    /// Case is ignored for digits and names. Note that grey is 128/255, not exactly 0.5.
    /// </summary>
    public static TheoryData<string, Color> ValidHtml => new()
    {
        { "#FF0000", new Color(1f, 0f, 0f, 1f) },
        { "#00ff0080", new Color(0f, 1f, 0f, 128f / 255f) },
        { "#AbCdEf", new Color(0xAB / 255f, 0xCD / 255f, 0xEF / 255f, 1f) },
        { "#FFF", Color.white },
        { "#f008", new Color(1f, 0f, 0f, 0x88 / 255f) },
        { "#00000000", Color.clear },
        { "red", Color.red },
        { "WHITE", Color.white },
        { "black", Color.black },
        { "grey", new Color(128f / 255f, 128f / 255f, 128f / 255f) },
    };

    [Theory]
    [MemberData(nameof(ValidHtml))]
    public void Parses_html_colours(string text, Color expected)
    {
        Assert.True(Color.TryParseHtmlString(text, out Color color));
        Assert.True(color == expected, $"{text} gave {color}");
    }

    /// <summary>
    /// Only 3, 4, 6 or 8 digits can parse, so the rows try 1 digit too few or too many around those
    /// lengths. The last row holds Unicode digits that are not ASCII, which a check by character
    /// class would let through.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("FF0000")]
    [InlineData("#FF")]
    [InlineData("#FF000")]
    [InlineData("#FF00000")]
    [InlineData("#FF0000000")]
    [InlineData("#GG0000")]
    [InlineData("#FF 000")]
    [InlineData("##FF0000")]
    [InlineData(" #FF0000")]
    [InlineData("#-10000")]
    [InlineData("notacolour")]
    [InlineData("#\u0661\u0662\u0663")]
    public void Rejects_malformed_html_without_throwing(string? text)
    {
        Assert.False(Color.TryParseHtmlString(text, out Color color));
        // A failed parse must still set the result, to clear.
        Assert.True(color == Color.clear);
    }

    [Fact]
    public void Html_string_round_trips_through_bytes()
    {
        var color = new Color(1f, 0.5f, 0.25f, 0.75f);
        string html = color.ToHtmlStringRGBA();
        // 0.5 * 255 = 127.5 becomes 128 (80), 63.75 becomes 64 (40) and 191.25 becomes 191 (BF).
        Assert.Equal("FF8040BF", html);
        Assert.True(Color.TryParseHtmlString("#" + html, out Color parsed));
        // Compared as bytes, because 0.5 comes back as 128/255 and the floats no longer match.
        Assert.Equal((Color32)color, (Color32)parsed);
        // Channels clamp before conversion: 2 gives FF and -1 gives 00.
        Assert.Equal("FF0000FF", new Color(2f, -1f, 0f).ToHtmlStringRGBA());
    }

    public static TheoryData<Color> HsvColours => new()
    {
        Color.red, Color.green, Color.blue, Color.yellow, Color.cyan, Color.magenta, Color.white, Color.black, Color.gray,
        new Color(0.2f, 0.4f, 0.9f), new Color(0.9f, 0.1f, 0.5f), new Color(0.3f, 0.3f, 0.31f),
    };

    [Theory]
    [MemberData(nameof(HsvColours))]
    public void Hsv_round_trips(Color rgb)
    {
        Color.RGBToHSV(rgb, out float h, out float s, out float v);
        // Greys have no hue of their own, yet must still report one within range.
        Assert.InRange(h, 0f, 1f);
        Assert.InRange(s, 0f, 1f);
        Color back = Color.HSVToRGB(h, s, v);
        Assert.True(MathF.Abs(back.r - rgb.r) < 1e-5f && MathF.Abs(back.g - rgb.g) < 1e-5f && MathF.Abs(back.b - rgb.b) < 1e-5f,
            $"{rgb} came back as {back}");
    }

    /// <summary>
    /// The primaries lie a third apart and the hue wraps: 1 is red again, and -1/6 equals 5/6,
    /// magenta.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(1f / 3f, 0f, 1f, 0f)]
    [InlineData(2f / 3f, 0f, 0f, 1f)]
    [InlineData(1f, 1f, 0f, 0f)]
    [InlineData(-1f / 6f, 1f, 0f, 1f)]
    public void Hsv_hues_land_on_primaries_and_wrap(float hue, float r, float g, float b)
    {
        Color c = Color.HSVToRGB(hue, 1f, 1f);
        Assert.True(c == new Color(r, g, b), $"hue {hue} gave {c}");
    }

    [Fact]
    public void Arithmetic_conversions_and_text()
    {
        Assert.True(Color.red * new Color(0.5f, 1f, 1f, 0.5f) == new Color(0.5f, 0f, 0f, 0.5f));
        // Arithmetic covers alpha and does not clamp: doubling grey gives alpha 2, hence the extra
        // alpha on the right.
        Assert.True(2f * Color.gray == Color.white * 1f + new Color(0f, 0f, 0f, 1f));
        Assert.True(Color.Lerp(Color.black, Color.white, 2f) == Color.white);
        // Unlike arithmetic, the byte conversion clamps, so -3 becomes 0.
        Assert.Equal(new Color32(255, 128, 0, 255), (Color32)new Color(1f, 0.5f, -3f));
        Assert.Equal("RGBA(1.000, 0.500, 0.000, 1.000)", new Color(1f, 0.5f, 0f).ToString());
        Assert.Equal("RGBA(10, 20, 30, 40)", new Color32(10, 20, 30, 40).ToString());
        Assert.Equal(new Color32(5, 10, 15, 20), Color32.Lerp(new Color32(0, 0, 0, 0), new Color32(10, 20, 30, 40), 0.5f));
        Assert.Equal(0.299f, Color.red.grayscale, 5);
    }
}
