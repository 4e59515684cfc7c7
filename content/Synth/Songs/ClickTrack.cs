using Content.Synth.Dsp;

namespace Content.Synth.Songs;

/// <summary>
/// The calibration clip: a short click on every beat at 120 BPM after the usual 5000 ms of silence. The click is a
/// few cycles of a sine with a sharp attack, so its onset is unambiguous to the ear and to a detector; the first beat
/// of each bar is higher so the player can count along.
/// </summary>
public static class ClickTrack
{
    public const double Bpm = 120;
    public const int Beats = 120;

    public static (StereoBuffer Audio, List<double> ClickMs) Render()
    {
        const int rate = StereoBuffer.SampleRate;
        int beatSamples = (int)(rate * 60 / Bpm);
        int total = SongFactory.LeadInSamples + Beats * beatSamples + rate;
        var audio = new StereoBuffer(total);
        var clicks = new List<double>();
        for (int beat = 0; beat < Beats; beat++)
        {
            int start = SongFactory.LeadInSamples + beat * beatSamples;
            clicks.Add(start * 1000.0 / rate);
            double hz = beat % 4 == 0 ? 1760 : 1320;
            int n = (int)(0.04 * rate);
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / rate;
                double attack = Math.Min(1.0, t / 0.0003);
                float v = (float)(0.85 * attack * Math.Exp(-t / 0.008) * Math.Sin(Osc.TwoPi * hz * t));
                audio.Left[start + i] = v;
                audio.Right[start + i] = v;
            }
        }
        return (audio, clicks);
    }
}
