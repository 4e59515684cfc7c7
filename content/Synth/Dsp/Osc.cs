namespace Content.Synth.Dsp;

/// <summary>
/// Oscillator shapes on a phase in [0, 1). Saw and pulse are band-limited with polyBLEP, which removes most of the
/// aliasing that makes naive digital saws sound harsh at high notes; the triangle's harmonics fall fast enough without.
/// </summary>
public static class Osc
{
    public const double TwoPi = Math.PI * 2.0;

    public static double Sine(double _phase) => Math.Sin(TwoPi * _phase);

    public static double Saw(double _phase, double _increment) => 2.0 * _phase - 1.0 - PolyBlep(_phase, _increment);

    public static double Pulse(double _phase, double _increment, double _width)
    {
        double value = _phase < _width ? 1.0 : -1.0;
        value += PolyBlep(_phase, _increment);
        value -= PolyBlep(Wrap(_phase + 1.0 - _width), _increment);
        return value;
    }

    public static double Square(double _phase, double _increment) => Pulse(_phase, _increment, 0.5);

    public static double Triangle(double _phase) => 1.0 - 4.0 * Math.Abs(_phase - 0.5);

    public static double Wrap(double _phase) => _phase - Math.Floor(_phase);

    /// <summary>Frequency of a MIDI note in equal temperament, A4 = 440 Hz.</summary>
    public static double MidiToHz(double _note) => 440.0 * Math.Pow(2.0, (_note - 69.0) / 12.0);

    public static double CentsToRatio(double _cents) => Math.Pow(2.0, _cents / 1200.0);

    private static double PolyBlep(double _t, double _dt)
    {
        if (_t < _dt)
        {
            double x = _t / _dt;
            return x + x - x * x - 1.0;
        }
        if (_t > 1.0 - _dt)
        {
            double x = (_t - 1.0) / _dt;
            return x * x + x + x + 1.0;
        }
        return 0.0;
    }
}
