namespace Content.Synth.Dsp;

/// <summary>
/// Echoes that bounce between the channels. The delay is a whole number of samples set from the tempo by the caller,
/// so every echo lands on the song's grid instead of blurring it.
/// </summary>
public static class PingPongDelay
{
    public static void Process(float[] _send, StereoBuffer _output, int _delaySamples, double _feedback, double _wet)
    {
        if (_delaySamples <= 0)
            return;
        var lineLeft = new float[_delaySamples];
        var lineRight = new float[_delaySamples];
        var toneLeft = new OnePole(StereoBuffer.SampleRate, 3500);
        var toneRight = new OnePole(StereoBuffer.SampleRate, 3500);
        int k = 0;
        float wet = (float)_wet;
        for (int i = 0; i < _output.Length && i < _send.Length + _delaySamples * 8; i++)
        {
            double input = i < _send.Length ? _send[i] : 0.0;
            double outLeft = lineLeft[k];
            double outRight = lineRight[k];
            // The left line is fed by the dry signal, the right only by the left's echo: the first echo is on the
            // left, the next on the right, and so on.
            lineLeft[k] = (float)toneLeft.LowPass(input + outRight * _feedback);
            lineRight[k] = (float)toneRight.LowPass(outLeft);
            k = k + 1 == _delaySamples ? 0 : k + 1;
            _output.Left[i] += (float)outLeft * wet;
            _output.Right[i] += (float)outRight * wet;
        }
    }
}
