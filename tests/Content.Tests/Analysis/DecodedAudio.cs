/*
 * Reads a whole Vorbis file into memory as two float arrays and measures it by frame, one frame
 * being one sample per channel. Load builds the object; Mono, Peak and Rms then loop over both
 * arrays but take the length from Left alone, so Right must be at least as long. FrameAt turns
 * milliseconds into the frame indexes Peak and Rms take as bounds.
 */
using NVorbis;

namespace Content.Tests.Analysis;

/// <summary>An OGG file decoded the way a player would hear it, as two channels of floats.</summary>
public sealed class DecodedAudio
{
    public required int SampleRate { get; init; }
    public required float[] Left { get; init; }
    public required float[] Right { get; init; }

    public int Frames => Left.Length;

    public double DurationMs => Frames * 1000.0 / SampleRate;

    public static DecodedAudio Load(string _path)
    {
        using var reader = new VorbisReader(_path);
        int channels = reader.Channels;
        var left = new List<float>((int)Math.Max(0, reader.TotalSamples));
        var right = new List<float>((int)Math.Max(0, reader.TotalSamples));
        // A multiple of the channel count, so a full buffer ends on a frame boundary.
        var buffer = new float[channels * 4096];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            for (int i = 0; i < read; i += channels)
            {
                left.Add(buffer[i]);
                // A mono file fills both sides; channels past the second are dropped.
                right.Add(channels > 1 ? buffer[i + 1] : buffer[i]);
            }
        }
        return new DecodedAudio { SampleRate = reader.SampleRate, Left = left.ToArray(), Right = right.ToArray() };
    }

    public float[] Mono()
    {
        var mono = new float[Frames];
        for (int i = 0; i < Frames; i++)
            mono[i] = 0.5f * (Left[i] + Right[i]);
        return mono;
    }

    public float Peak(int _from = 0, int _to = int.MaxValue)
    {
        float peak = 0;
        int end = Math.Min(_to, Frames);
        for (int i = Math.Max(0, _from); i < end; i++)
            peak = Math.Max(peak, Math.Max(Math.Abs(Left[i]), Math.Abs(Right[i])));
        return peak;
    }

    public double Rms(int _from, int _to)
    {
        double sum = 0;
        int end = Math.Min(_to, Frames);
        int start = Math.Max(0, _from);
        for (int i = start; i < end; i++)
            sum += Left[i] * (double)Left[i] + Right[i] * (double)Right[i];
        // Each frame adds two squares, hence the 2.0: a constant 0.5 on both sides gives sqrt(0.5n
        // / 2n) = 0.5.
        return end > start ? Math.Sqrt(sum / (2.0 * (end - start))) : 0;
    }

    public int FrameAt(double _ms) => (int)Math.Round(_ms * SampleRate / 1000.0);
}
