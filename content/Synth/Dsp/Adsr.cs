namespace Content.Synth.Dsp;

/// <summary>
/// Attack-decay-sustain-release, evaluated in closed form from the time since note-on so a voice can be rendered from
/// any sample. The release starts from the level reached at gate-off, which keeps short notes click-free.
/// </summary>
public readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    public double Level(double _time, double _gate)
    {
        if (_time < 0.0)
            return 0.0;
        if (_time < _gate)
            return Held(_time);
        double released = _time - _gate;
        if (released >= Release)
            return 0.0;
        double start = Held(_gate);
        // Exponential-looking fall that still reaches exactly zero at the end of the release.
        double x = 1.0 - released / Release;
        return start * x * x;
    }

    /// <summary>How long the voice sounds for a note held _gate seconds.</summary>
    public double Length(double _gate) => _gate + Release;

    private double Held(double _time)
    {
        if (_time < Attack)
            return _time / Attack;
        double t = _time - Attack;
        if (Decay <= 0.0)
            return Sustain;
        return Sustain + (1.0 - Sustain) * Math.Exp(-t / (Decay / 4.0));
    }
}
