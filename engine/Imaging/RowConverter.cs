using System.Buffers.Binary;

namespace Engine.Imaging;

/// <summary>Turns one unfiltered PNG scanline of any colour type and bit depth into RGBA8 pixels.</summary>
internal sealed class RowConverter
{
    readonly int m_colorType;
    readonly int m_bitDepth;
    readonly Color32[]? m_palette;

    // Colour key from tRNS for grey and RGB images, compared against raw samples at the file's bit depth.
    readonly bool m_hasKey;
    readonly int m_keyR;
    readonly int m_keyG;
    readonly int m_keyB;

    public RowConverter(int colorType, int bitDepth, Color32[]? palette, byte[]? transparency)
    {
        m_colorType = colorType;
        m_bitDepth = bitDepth;
        if (transparency == null)
        {
            m_palette = palette;
            return;
        }
        switch (colorType)
        {
            case 0:
                if (transparency.Length != 2)
                {
                    throw new PngException($"tRNS for a grey image must hold 2 bytes, found {transparency.Length}.");
                }
                m_hasKey = true;
                m_keyR = m_keyG = m_keyB = BinaryPrimitives.ReadUInt16BigEndian(transparency);
                break;
            case 2:
                if (transparency.Length != 6)
                {
                    throw new PngException($"tRNS for an RGB image must hold 6 bytes, found {transparency.Length}.");
                }
                m_hasKey = true;
                m_keyR = BinaryPrimitives.ReadUInt16BigEndian(transparency);
                m_keyG = BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(2));
                m_keyB = BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(4));
                break;
            case 3:
                if (palette != null)
                {
                    // Entries past the palette's end could never be used; they are ignored, not an error.
                    palette = (Color32[])palette.Clone();
                    int count = Math.Min(palette.Length, transparency.Length);
                    for (int i = 0; i < count; i++)
                    {
                        palette[i].a = transparency[i];
                    }
                }
                break;
            default:
                // Images with an alpha channel have no use for tRNS; decoders ignore it there.
                break;
        }
        m_palette = palette;
    }

    /// <summary>Writes <paramref name="count"/> pixels to dst[start], dst[start + step], ...</summary>
    public void Convert(ReadOnlySpan<byte> row, int count, Color32[] dst, int start, int step)
    {
        int index = start;
        switch (m_colorType)
        {
            case 0:
                for (int i = 0; i < count; i++, index += step)
                {
                    int v = Sample(row, i);
                    byte gray = ToByte(v);
                    dst[index] = new Color32(gray, gray, gray, m_hasKey && v == m_keyR ? (byte)0 : (byte)255);
                }
                break;
            case 2:
                for (int i = 0; i < count; i++, index += step)
                {
                    int r = Sample(row, i * 3);
                    int g = Sample(row, i * 3 + 1);
                    int b = Sample(row, i * 3 + 2);
                    bool keyed = m_hasKey && r == m_keyR && g == m_keyG && b == m_keyB;
                    dst[index] = new Color32(ToByte(r), ToByte(g), ToByte(b), keyed ? (byte)0 : (byte)255);
                }
                break;
            case 3:
                Color32[] palette = m_palette!;
                for (int i = 0; i < count; i++, index += step)
                {
                    int entry = Sample(row, i);
                    if (entry >= palette.Length)
                    {
                        throw new PngException($"Palette index {entry} is past the {palette.Length}-entry palette.");
                    }
                    dst[index] = palette[entry];
                }
                break;
            case 4:
                for (int i = 0; i < count; i++, index += step)
                {
                    byte gray = ToByte(Sample(row, i * 2));
                    dst[index] = new Color32(gray, gray, gray, ToByte(Sample(row, i * 2 + 1)));
                }
                break;
            default:
                for (int i = 0; i < count; i++, index += step)
                {
                    dst[index] = new Color32(
                        ToByte(Sample(row, i * 4)),
                        ToByte(Sample(row, i * 4 + 1)),
                        ToByte(Sample(row, i * 4 + 2)),
                        ToByte(Sample(row, i * 4 + 3)));
                }
                break;
        }
    }

    /// <summary>The n-th sample of the row at the file's bit depth; samples under a byte are packed high bits first.</summary>
    int Sample(ReadOnlySpan<byte> row, int n)
    {
        switch (m_bitDepth)
        {
            case 8:
                return row[n];
            case 16:
                return (row[n * 2] << 8) | row[n * 2 + 1];
            default:
                int bit = n * m_bitDepth;
                int shift = 8 - m_bitDepth - (bit & 7);
                return (row[bit >> 3] >> shift) & ((1 << m_bitDepth) - 1);
        }
    }

    /// <summary>Scales a sample to 0..255 with rounding, so 16-bit 65535 and 4-bit 15 both become 255.</summary>
    byte ToByte(int sample) => m_bitDepth switch
    {
        8 => (byte)sample,
        16 => (byte)((sample * 255 + 32767) / 65535),
        _ => (byte)(sample * 255 / ((1 << m_bitDepth) - 1)),
    };
}
