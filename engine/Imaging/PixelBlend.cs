namespace Engine.Imaging;

/// <summary>
/// Source-over compositing onto straight (non-premultiplied) pixels, the form images keep so that PNGs and
/// textures need no conversion.
/// </summary>
internal static class PixelBlend
{
    public static Color32 Over(Color32 dst, Color32 src)
    {
        if (src.a == 255 || dst.a == 0)
        {
            return src;
        }
        if (src.a == 0)
        {
            return dst;
        }
        // Everything is scaled by 255 * 255 so the division at the end is the only rounding step.
        int sa = src.a * 255;
        int dw = dst.a * (255 - src.a);
        int outA = sa + dw;
        int half = outA / 2;
        return new Color32(
            (byte)((src.r * sa + dst.r * dw + half) / outA),
            (byte)((src.g * sa + dst.g * dw + half) / outA),
            (byte)((src.b * sa + dst.b * dw + half) / outA),
            (byte)((outA + 127) / 255));
    }

    /// <summary>Composites a premultiplied source whose channels are 0..1.</summary>
    public static Color32 Over(Color32 dst, float r, float g, float b, float a)
    {
        if (a <= 0f)
        {
            return dst;
        }
        if (a >= 1f)
        {
            return new Color32(ToByte(r * 255f), ToByte(g * 255f), ToByte(b * 255f), 255);
        }
        float keep = (1f - a) * (dst.a * (1f / 255f));
        float outA = a + keep;
        float toStraight = 255f / outA;
        keep *= 1f / 255f;
        return new Color32(
            ToByte((r + dst.r * keep) * toStraight),
            ToByte((g + dst.g * keep) * toStraight),
            ToByte((b + dst.b * keep) * toStraight),
            ToByte(outA * 255f));
    }

    static byte ToByte(float value)
    {
        if (!(value > 0f))
        {
            return 0;
        }
        return value >= 255f ? (byte)255 : (byte)(value + 0.5f);
    }
}
