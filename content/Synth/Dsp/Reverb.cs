namespace Content.Synth.Dsp;

/// <summary>
/// A small room: parallel damped feedback combs into series all-passes, one set per channel with slightly longer
/// delays on the right so the tail is wide. Enough to place sounds in a space without smearing the beat.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] s_combLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] s_allPassLengths = [556, 441, 341, 225];
    // Diffusers ahead of the combs smear a hit into a short wash first; without them a kick or snare comes back
    // off the first comb pass as a distinct echo some 30 ms later, which reads as a flam.
    private static readonly int[] s_diffuserLengths = [142, 107, 379, 277];
    private const int StereoSpread = 23;

    private readonly double m_feedback;
    private readonly double m_damp;

    /// <param name="_size">0..1, the length of the tail.</param>
    /// <param name="_damp">0..1, how fast the highs die in the tail.</param>
    public Reverb(double _size, double _damp)
    {
        m_feedback = 0.7 + 0.28 * Math.Clamp(_size, 0.0, 1.0);
        m_damp = Math.Clamp(_damp, 0.0, 1.0) * 0.4;
    }

    /// <summary>Adds the wet signal of the send bus into _output.</summary>
    public void Process(StereoBuffer _send, StereoBuffer _output, double _wet)
    {
        ProcessChannel(_send, _output.Left, 0, _wet);
        ProcessChannel(_send, _output.Right, StereoSpread, _wet);
    }

    private void ProcessChannel(StereoBuffer _send, float[] _output, int _spread, double _wet)
    {
        int combs = s_combLengths.Length;
        var buffers = new float[combs][];
        var index = new int[combs];
        var store = new double[combs];
        for (int c = 0; c < combs; c++)
            buffers[c] = new float[s_combLengths[c] + _spread];
        var allPass = new float[s_allPassLengths.Length][];
        var allIndex = new int[s_allPassLengths.Length];
        var diffusers = new float[s_diffuserLengths.Length][];
        var diffuserIndex = new int[s_diffuserLengths.Length];
        for (int d = 0; d < diffusers.Length; d++)
            diffusers[d] = new float[s_diffuserLengths[d] + _spread / 2];
        for (int a = 0; a < allPass.Length; a++)
            allPass[a] = new float[s_allPassLengths[a] + _spread];

        // The small fixed gain keeps eight summed combs from overloading the all-passes.
        const double inputGain = 0.015;
        float wet = (float)_wet;
        int n = _send.Length;
        for (int i = 0; i < n; i++)
        {
            double input = (_send.Left[i] + _send.Right[i]) * inputGain;
            for (int d = 0; d < diffusers.Length; d++)
            {
                float[] buffer = diffusers[d];
                int k = diffuserIndex[d];
                double delayed = buffer[k];
                double v = input + delayed * 0.6;
                buffer[k] = (float)v;
                input = delayed - v * 0.6;
                diffuserIndex[d] = k + 1 == buffer.Length ? 0 : k + 1;
            }
            double sum = 0;
            for (int c = 0; c < combs; c++)
            {
                float[] buffer = buffers[c];
                int k = index[c];
                double y = buffer[k];
                store[c] = y * (1 - m_damp) + store[c] * m_damp;
                buffer[k] = (float)(input + store[c] * m_feedback);
                index[c] = k + 1 == buffer.Length ? 0 : k + 1;
                sum += y;
            }
            for (int a = 0; a < allPass.Length; a++)
            {
                float[] buffer = allPass[a];
                int k = allIndex[a];
                double delayed = buffer[k];
                buffer[k] = (float)(sum + delayed * 0.5);
                sum = delayed - sum;
                allIndex[a] = k + 1 == buffer.Length ? 0 : k + 1;
            }
            _output[i] += (float)sum * wet;
        }
    }
}
