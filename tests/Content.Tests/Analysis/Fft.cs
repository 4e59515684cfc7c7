/*
 * Computes an unscaled forward Fourier transform of a fixed power-of-two length, overwriting the
 * caller's real and imaginary arrays. The constructor fills the cosine, sine and bit-reversal
 * tables, which Transform only reads, so one instance serves many frames. Transform first reorders
 * the input, then merges blocks of 2, 4, 8 and so on up to the full size.
 */
namespace Content.Tests.Analysis;

/// <summary>In-place radix-2 FFT; enough for onset and flatness analysis, no dependency needed.</summary>
public sealed class Fft
{
    private readonly int m_size;
    private readonly double[] m_cos;
    private readonly double[] m_sin;
    private readonly int[] m_bitReverse;

    public Fft(int _size)
    {
        if (_size < 2 || (_size & (_size - 1)) != 0)
            throw new ArgumentException("Size must be a power of two.");
        m_size = _size;
        m_cos = new double[_size / 2];
        m_sin = new double[_size / 2];
        for (int i = 0; i < _size / 2; i++)
        {
            m_cos[i] = Math.Cos(2 * Math.PI * i / _size);
            m_sin[i] = -Math.Sin(2 * Math.PI * i / _size);
        }
        m_bitReverse = new int[_size];
        int bits = (int)Math.Log2(_size);
        for (int i = 0; i < _size; i++)
        {
            int r = 0;
            // Mirrors the bits of i: with size 8, 1 (001) maps to 4 (100).
            for (int b = 0; b < bits; b++)
                r |= ((i >> b) & 1) << (bits - 1 - b);
            m_bitReverse[i] = r;
        }
    }

    public void Transform(double[] _re, double[] _im)
    {
        for (int i = 0; i < m_size; i++)
        {
            int j = m_bitReverse[i];
            // Swaps each pair once; a second swap would undo the first.
            if (j > i)
            {
                (_re[i], _re[j]) = (_re[j], _re[i]);
                (_im[i], _im[j]) = (_im[j], _im[i]);
            }
        }
        for (int length = 2; length <= m_size; length <<= 1)
        {
            int half = length / 2;
            // Shorter blocks stride through the full-size tables: size 1024 with length 8 uses
            // every 128th entry.
            int step = m_size / length;
            for (int start = 0; start < m_size; start += length)
            {
                for (int k = 0; k < half; k++)
                {
                    double wr = m_cos[k * step];
                    double wi = m_sin[k * step];
                    int a = start + k;
                    int b = a + half;
                    double tr = _re[b] * wr - _im[b] * wi;
                    double ti = _re[b] * wi + _im[b] * wr;
                    // Index b is written first because both results need the old value at a.
                    _re[b] = _re[a] - tr;
                    _im[b] = _im[a] - ti;
                    _re[a] += tr;
                    _im[a] += ti;
                }
            }
        }
    }
}
