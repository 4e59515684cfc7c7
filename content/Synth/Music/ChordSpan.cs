namespace Content.Synth.Music;

/// <summary>A chord held from a beat for a length in beats, as a root scale degree (0 = tonic).</summary>
public readonly record struct ChordSpan(double Beat, double Length, int Root, bool Seventh)
{
    public double End => Beat + Length;

    /// <summary>The chord tones as degrees, stacked in thirds inside the scale.</summary>
    public int[] Tones() => Seventh ? [Root, Root + 2, Root + 4, Root + 6] : [Root, Root + 2, Root + 4];

    public bool Contains(int _degree)
    {
        int wrapped = MusicKey.Wrap(_degree);
        foreach (int tone in Tones())
        {
            if (MusicKey.Wrap(tone) == wrapped)
                return true;
        }
        return false;
    }
}
