/*
 * Turns a composed score into finished audio and a list of onset times. SongFactory calls Render,
 * which walks the events once per copy, lets each voice write into a shared scratch buffer and
 * adds the result to a bus in Buses. The order after that matters: Duck needs the kick positions
 * gathered in the walk, the buses are then summed with echo and room, and Master sets the level of
 * the sum. Onsets walks the score again with the same beat rounding as Render, so the two must
 * change together.
 */
using Content.Synth.Dsp;
using Content.Synth.Instruments;
using Content.Synth.Music;

namespace Content.Synth.Songs;

/// <summary>
/// Plays a score through the instruments into buses (drums, bass, chords, lead, arpeggio), ducks the tonal buses
/// under the kick, adds echo and room from send buses, then masters: DC filter, loudness, limiter.
/// Every note starts on a whole sample computed from its beat, so the written onsets are exact.
/// </summary>
public static class SongRenderer
{
    private const int Rate = StereoBuffer.SampleRate;
    /// <summary>
    /// Linear RMS, about -14 dB below full scale. Master aims for it unless the peak forbids so
    /// much gain.
    /// </summary>
    private const double TargetRms = 0.2;

    public static (StereoBuffer Audio, List<Onset> Onsets) Render(Score _score, SongStyle _style, int _leadIn,
        double _tailSeconds, bool _loop, ulong _seed)
    {
        double samplesPerBeat = Rate * 60.0 / _score.Bpm;
        // One pass of the score in whole samples, so that copies of a loop lie an exact number of
        // samples apart. At 100 BPM a beat is 26460 samples, and 16 beats give 423360.
        int period = (int)Math.Round(_score.Beats * samplesPerBeat);
        int copies = _loop ? 3 : 1;
        int offsetOfCopy = _loop ? period : 0;
        int tail = (int)(_tailSeconds * Rate);
        int total = _leadIn + period * copies + tail;
        // Rounds up to a multiple of 441 samples, 10 ms at 44100 Hz: 1000 becomes 1323 and 882
        // stays 882. A loop is cut to its period later, so only a plain song keeps this padding.
        total = (total + 440) / 441 * 441;

        var buses = new Buses(total);
        var rng = new Rng(_seed);
        // Twelve seconds per channel, reused by every note. Each voice returns how many samples it
        // wrote, and only that many may be mixed, because older notes can still lie beyond them.
        var scratchLeft = new float[Rate * 12];
        var scratchRight = new float[Rate * 12];
        var kickSamples = new float[DrumKit.MaxLength];
        // The kick takes no random numbers, so it is rendered once and reused for each hit. The
        // other drums, the lead and the arpeggio draw from the shared rng, so changing the order
        // of events or draws can change later notes.
        int kickLength = _style.Kit.Kick(kickSamples);
        ChordSynth chordSynth = ChordSynth.For(_style.Chords);
        ChordSynth stabSynth = ChordSynth.For(_style.Chords == ChordTone.Organ ? ChordTone.Organ : ChordTone.Stab);
        var kicks = new List<int>();
        int arpIndex = 0;
        // Sends are taken before the bus levels, so they carry those levels themselves.
        double dl = _style.DrumLevel;
        double cl = _style.ChordLevel;

        for (int copy = 0; copy < copies; copy++)
        {
            int copyStart = _leadIn + copy * period;
            foreach (NoteEvent e in _score.Events)
            {
                // Rounded from the beat itself and not added up from note to note, so rounding
                // errors stay within half a sample however long the song is.
                int start = copyStart + (int)Math.Round(e.Beat * samplesPerBeat);
                double gate = e.Length * 60.0 / _score.Bpm;
                double hz = Osc.MidiToHz(e.Midi);
                float v = e.Velocity;
                switch (e.Part)
                {
                    case Part.Kick:
                        Mix(buses.Drums, buses.Reverb, kickSamples, kickLength, start, v * 1.0, 0.0, 0.02 * dl);
                        kicks.Add(start);
                        break;
                    case Part.Snare:
                        Mix(buses.Drums, buses.Reverb, scratchLeft, _style.Kit.Snare(scratchLeft, rng), start, v * 0.62, 0.0, 0.2 * dl);
                        break;
                    case Part.Clap:
                        Mix(buses.Drums, buses.Reverb, scratchLeft, _style.Kit.Clap(scratchLeft, rng), start, v * 0.55, 0.05, 0.22 * dl);
                        break;
                    case Part.HatClosed:
                        Mix(buses.Drums, buses.Reverb, scratchLeft, _style.Kit.Hat(scratchLeft, rng, false), start, v * 0.32, 0.25, 0.03 * dl);
                        break;
                    case Part.HatOpen:
                        Mix(buses.Drums, buses.Reverb, scratchLeft, _style.Kit.Hat(scratchLeft, rng, true), start, v * 0.26, -0.2, 0.05 * dl);
                        break;
                    case Part.Crash:
                        Mix(buses.Drums, buses.Reverb, scratchLeft, _style.Kit.Crash(scratchLeft, rng), start, v * 0.18, -0.3, 0.08 * dl);
                        break;
                    case Part.Bass:
                        // The bass has no reverb send. Its velocity goes to the voice and is
                        // applied again as the mix gain.
                        AddInto(buses.Bass, scratchLeft, _style.Bass.Render(scratchLeft, hz, gate, v), start, v);
                        break;
                    case Part.Pad:
                    {
                        int n = chordSynth.Render(scratchLeft, scratchRight, hz, gate, v);
                        MixStereo(buses.Chords, buses.Reverb, scratchLeft, scratchRight, n, start, v * 0.6, 0.35 * cl);
                        break;
                    }
                    case Part.Stab:
                    {
                        int n = stabSynth.Render(scratchLeft, scratchRight, hz, gate, v);
                        MixStereo(buses.Chords, buses.Reverb, scratchLeft, scratchRight, n, start, v * 0.55, 0.2 * cl);
                        break;
                    }
                    case Part.Lead:
                    {
                        int n = _style.Lead.Render(scratchLeft, hz, gate, v, rng);
                        AddInto(buses.Lead, scratchLeft, n, start, v);
                        // The lead bus is mono and gets its level only in the final sum, so the
                        // send includes LeadLevel here to keep the room in proportion to the
                        // melody.
                        AddSend(buses.Reverb, scratchLeft, n, start, v * _style.LeadLevel * 0.25);
                        break;
                    }
                    case Part.Arp:
                    {
                        int n = _style.ArpPluck is { } pluck
                            ? pluck.Render(scratchLeft, hz, gate, v, rng)
                            : _style.ArpSynth.Render(scratchLeft, hz, gate, v, rng);
                        // Notes alternate sides in event order: the first goes left, the second
                        // right.
                        double pan = arpIndex++ % 2 == 0 ? -0.35 : 0.35;
                        Mix(buses.Arp, buses.Reverb, scratchLeft, n, start, v * 2.5, pan, 0.3 * _style.ArpLevel);
                        break;
                    }
                }
            }
        }

        // This has to wait until the notes are mixed and the kicks known, and must come before the
        // buses are summed. The reverb sends are already taken by now, so the room is not ducked,
        // and neither is the lead.
        if (_style.Sidechain > 0)
            Duck(buses, kicks, _style.Sidechain, total);

        var master = new StereoBuffer(total);
        master.Add(buses.Drums, _style.DrumLevel);
        master.AddMono(buses.Bass, _style.BassLevel * 1.41, 0.0);
        master.Add(buses.Chords, _style.ChordLevel);
        master.AddMono(buses.Lead, _style.LeadLevel * 2.0, 0.0);
        master.Add(buses.Arp, _style.ArpLevel);
        var leadSend = new float[total];
        for (int i = 0; i < total; i++)
            leadSend[i] = buses.Lead[i] * (float)_style.LeadLevel;
        // A dotted eighth: the echoes fall on sixteenths and answer the melody between its notes.
        PingPongDelay.Process(leadSend, master, (int)Math.Round(0.75 * samplesPerBeat), 0.35, _style.DelayWet);
        new Reverb(_style.ReverbSize, 0.5).Process(buses.Reverb, master, _style.ReverbWet);

        // A loop is rendered three times over and the middle copy kept: it starts with the tails of the copy before
        // it and its limiter gain is already settled, so its end flows into its start.
        Master(master, _style, _leadIn, _leadIn + period * copies);
        // The slice starts at the second copy and is exactly one period long, so playback can jump
        // from its end to its start without a gap.
        StereoBuffer result = _loop ? master.Slice(offsetOfCopy + _leadIn, period) : master;
        // With a tail of 2.5 s the fade takes the last third of a second, padding included. A loop
        // must not fade, or its seam would be heard.
        if (!_loop)
            FadeTail(result, Math.Min(tail, Rate / 3));

        // Onsets cover one pass and count from the lead-in. For a loop they match the slice
        // because SongFactory passes a lead-in of 0.
        return (result, Onsets(_score, _leadIn, samplesPerBeat));
    }

    private static void Master(StereoBuffer _audio, SongStyle _style, int _musicStart, int _musicEnd)
    {
        // Each channel needs its own filter, since a biquad carries its past samples from one call
        // to the next.
        var highLeft = Biquad.HighPass(Rate, 30, 0.7);
        var highRight = Biquad.HighPass(Rate, 30, 0.7);
        highLeft.ProcessInPlace(_audio.Left, 0, _audio.Length);
        highRight.ProcessInPlace(_audio.Right, 0, _audio.Length);
        if (_style.MasterLowPass > 0)
        {
            Biquad.LowPass(Rate, _style.MasterLowPass, 0.6).ProcessInPlace(_audio.Left, 0, _audio.Length);
            Biquad.LowPass(Rate, _style.MasterLowPass, 0.6).ProcessInPlace(_audio.Right, 0, _audio.Length);
        }
        // Measured over the music alone, because the silent lead-in would pull the average down
        // and make the gain too high. The echo and room are already in the sum and count towards
        // it.
        double rms = _audio.Rms(_musicStart, _musicEnd);
        float peak = _audio.Peak();
        // Silence is left unscaled, which also avoids dividing by zero. With RMS 0.05 and peak
        // 0.8, loudness asks for a gain of 4 but the peak allows only 2.5 times the ceiling, so
        // for a ceiling up to 1 the peak decides.
        if (rms > 0 && peak > 0)
        {
            // Loud enough to sit with other songs, but never more than about 6 dB into the limiter.
            double gain = Math.Min(TargetRms / rms, 2.0 * Limiter.DefaultCeiling / peak);
            _audio.Scale(gain);
        }
        Limiter.Process(_audio);
        // Digital silence before the music is a promise to the game (song time 0 is 5000 ms in): make it exact.
        Array.Clear(_audio.Left, 0, _musicStart);
        Array.Clear(_audio.Right, 0, _musicStart);
    }

    private static List<Onset> Onsets(Score _score, int _leadIn, double _samplesPerBeat)
    {
        var onsets = new List<Onset>();
        var chordStarts = new Dictionary<(Part, double), int>();
        foreach (NoteEvent e in _score.Events)
        {
            int sample = _leadIn + (int)Math.Round(e.Beat * _samplesPerBeat);
            // Taken from the rounded sample, not from the beat, so it names the place where the
            // note was mixed. At 120 BPM with a lead-in of 220500, beat 1.5 is sample 253575, or
            // 5750 ms.
            double ms = sample * 1000.0 / Rate;
            double strength = Math.Clamp(e.Velocity * PartKinds.Weight(e.Part), 0.0, 1.0);
            int? pitch = PartKinds.IsPitched(e.Part) ? e.Midi : null;
            if (PartKinds.IsChordPart(e.Part))
            {
                // One onset per struck chord, carrying its lowest note.
                if (chordStarts.TryGetValue((e.Part, e.Beat), out int index))
                {
                    Onset existing = onsets[index];
                    if (e.Midi < existing.Pitch)
                        onsets[index] = existing with { Pitch = e.Midi };
                    continue;
                }
                chordStarts[(e.Part, e.Beat)] = onsets.Count;
            }
            onsets.Add(new Onset(ms, PartKinds.Kind(e.Part), Math.Round(strength, 3), pitch));
        }
        // The ordinal comparison of kinds orders simultaneous onsets the same way under any
        // culture.
        onsets.Sort((a, b) => a.Ms != b.Ms ? a.Ms.CompareTo(b.Ms) : string.CompareOrdinal(a.Kind, b.Kind));
        return onsets;
    }

    /// <summary>
    /// Builds one gain curve from the kicks and applies it to bass, chords and arpeggio.
    /// </summary>
    private static void Duck(Buses _buses, List<int> _kicks, double _depth, int _total)
    {
        var gain = new float[_total];
        Array.Fill(gain, 1f);
        int length = (int)(0.3 * Rate);
        foreach (int kick in _kicks)
        {
            for (int i = 0; i < length && kick + i < _total; i++)
            {
                double t = (double)i / Rate;
                // The dip reaches full depth in 4 ms, then recovers with a time constant of 90 ms.
                // At depth 0.5 the gain is 0.5 after 4 ms and about 0.82 after 94 ms.
                double shape = t < 0.004 ? t / 0.004 : Math.Exp(-(t - 0.004) / 0.09);
                float g = (float)(1.0 - _depth * shape);
                // Keeping the lower value stops overlapping kicks from adding up, so the gain does
                // not fall below 1 minus the depth.
                if (g < gain[kick + i])
                    gain[kick + i] = g;
            }
        }
        for (int i = 0; i < _total; i++)
        {
            float g = gain[i];
            // The bass takes 60% of the dip: where the chords drop to 0.5, it drops to 0.7.
            _buses.Bass[i] *= 1f - (1f - g) * 0.6f;
            _buses.Chords.Left[i] *= g;
            _buses.Chords.Right[i] *= g;
            _buses.Arp.Left[i] *= g;
            _buses.Arp.Right[i] *= g;
        }
    }

    /// <summary>
    /// Adds a mono voice to a stereo bus. The reverb send follows the gain but not the pan, so a
    /// panned note still feeds both sides of the room equally.
    /// </summary>
    private static void Mix(StereoBuffer _bus, StereoBuffer _reverb, float[] _source, int _count, int _start,
        double _gain, double _pan, double _send)
    {
        (float gl, float gr) = StereoBuffer.PanGains(_pan);
        float l = gl * (float)_gain;
        float r = gr * (float)_gain;
        float s = (float)(_gain * _send);
        // Cuts a note that runs past the end of the buffer. If it starts beyond the end, n is
        // negative and nothing is added.
        int n = Math.Min(_count, _bus.Length - _start);
        for (int i = 0; i < n; i++)
        {
            float x = _source[i];
            _bus.Left[_start + i] += x * l;
            _bus.Right[_start + i] += x * r;
            _reverb.Left[_start + i] += x * s;
            _reverb.Right[_start + i] += x * s;
        }
    }

    /// <summary>
    /// Like Mix for a voice that is already stereo: there is no pan, and the send keeps left and
    /// right apart.
    /// </summary>
    private static void MixStereo(StereoBuffer _bus, StereoBuffer _reverb, float[] _left, float[] _right, int _count,
        int _start, double _gain, double _send)
    {
        float g = (float)_gain;
        float s = (float)(_gain * _send);
        int n = Math.Min(_count, _bus.Length - _start);
        for (int i = 0; i < n; i++)
        {
            _bus.Left[_start + i] += _left[i] * g;
            _bus.Right[_start + i] += _right[i] * g;
            _reverb.Left[_start + i] += _left[i] * s;
            _reverb.Right[_start + i] += _right[i] * s;
        }
    }

    private static void AddInto(float[] _bus, float[] _source, int _count, int _start, double _gain)
    {
        float g = (float)_gain;
        int n = Math.Min(_count, _bus.Length - _start);
        for (int i = 0; i < n; i++)
            _bus[_start + i] += _source[i] * g;
    }

    private static void AddSend(StereoBuffer _send, float[] _source, int _count, int _start, double _gain)
    {
        float g = (float)_gain;
        int n = Math.Min(_count, _send.Length - _start);
        for (int i = 0; i < n; i++)
        {
            _send.Left[_start + i] += _source[i] * g;
            _send.Right[_start + i] += _source[i] * g;
        }
    }

    /// <summary>
    /// Works backwards from the last sample, which becomes 0. With 14700 samples the gain is one
    /// half 7350 samples earlier. A count of 0 skips the loop and its division.
    /// </summary>
    private static void FadeTail(StereoBuffer _audio, int _samples)
    {
        int n = _audio.Length;
        for (int i = 0; i < _samples && i < n; i++)
        {
            float g = (float)i / _samples;
            _audio.Left[n - 1 - i] *= g;
            _audio.Right[n - 1 - i] *= g;
        }
    }

    /// <summary>
    /// All buses have the length of the whole render, so one sample index means the same moment in
    /// each. Reverb holds only what the notes send to the room, not a dry signal.
    /// </summary>
    private sealed class Buses(int _length)
    {
        public StereoBuffer Drums { get; } = new(_length);
        public float[] Bass { get; } = new float[_length];
        public StereoBuffer Chords { get; } = new(_length);
        public float[] Lead { get; } = new float[_length];
        public StereoBuffer Arp { get; } = new(_length);
        public StereoBuffer Reverb { get; } = new(_length);
    }
}
