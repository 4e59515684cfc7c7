namespace Engine;

/// <summary>
/// The engine's software mixer. Every enabled <see cref="AudioSource"/> and its one-shots are mixed,
/// in the order the sources were enabled, into 48 kHz stereo float frames; the same frames go to the
/// device (an <see cref="IAudioOutput"/>) and into the history that the listener's output and spectrum
/// read. Headless, the frame clock decides how much is mixed (into a discard buffer), so source times
/// and the spectrum behave as with a device. Main thread only; mixing allocates nothing.
/// Runs after LateUpdate, as a frame hook: streamed clips landed by workers are applied first, then
/// the music and sound players step, then the mix advances.
/// </summary>
public static class AudioSystem
{
    /// <summary>Frames of output kept for <see cref="AudioListener.GetOutputData"/> and the spectrum.</summary>
    public const int HistoryFrames = SpectrumAnalyzer.MaxBins * 2;
    const int OneShotCapacity = 64;
    const int ChunkFrames = 1024;

    struct OneShot
    {
        public AudioSource? owner;
        public AudioClip? clip;
        public double position;
        public float volumeScale;
        public bool paused;
        public long started;
    }

    struct VoiceRef
    {
        public int source; // index into s_sources
        public int oneShot; // -1 for the source's main clip
        public int priority;
    }

    static readonly List<AudioSource> s_sources = new(32);
    static readonly OneShot[] s_oneShots = new OneShot[OneShotCapacity];
    static int s_oneShotCount;
    static VoiceRef[] s_voices = new VoiceRef[64];
    static readonly float[] s_history = new float[HistoryFrames * AudioSettings.outputChannels];
    static int s_historyWrite;
    static readonly float[] s_chunk = new float[ChunkFrames * AudioSettings.outputChannels];
    static readonly float[] s_spectrumSignal = new float[HistoryFrames];
    static double s_headlessCarry;
    static long s_oneShotSerial;
    static bool s_hooked;
    static readonly Action s_frameStep = FrameStep;

    /// <summary>Frames mixed since start-up (or the last engine reset).</summary>
    public static long mixedFrames { get; private set; }

    /// <summary>The device that plays the mix; null mixes by the frame clock into a discard buffer.</summary>
    public static IAudioOutput? output { get; set; }

    internal static int sourceCount => s_sources.Count;
    internal static int oneShotCount => s_oneShotCount;

    /// <summary>Puts the audio step into the frame loop (again after an engine reset).</summary>
    internal static void EnsureHooked()
    {
        if (s_hooked) return;
        s_hooked = true;
        EngineLoop.AddFrameHook(s_frameStep);
    }

    internal static void Register(AudioSource source)
    {
        EnsureHooked();
        if (source.m_slot >= 0) return;
        source.m_slot = s_sources.Count;
        s_sources.Add(source);
    }

    internal static void Unregister(AudioSource source)
    {
        int slot = source.m_slot;
        if (slot < 0) return;
        // Keep the enable order: close the gap and renumber the sources behind it.
        s_sources.RemoveAt(slot);
        for (int i = slot; i < s_sources.Count; i++) s_sources[i].m_slot = i;
        source.m_slot = -1;
    }

    internal static void StartOneShot(AudioSource owner, AudioClip clip, float volumeScale)
    {
        int slot = -1;
        for (int i = 0; i < OneShotCapacity; i++)
        {
            if (s_oneShots[i].owner is null) { slot = i; break; }
        }
        if (slot < 0)
        {
            // Full: the one-shot that has been playing longest gives way.
            long oldest = long.MaxValue;
            for (int i = 0; i < OneShotCapacity; i++)
                if (s_oneShots[i].started < oldest) { oldest = s_oneShots[i].started; slot = i; }
            s_oneShotCount--;
        }
        ref var o = ref s_oneShots[slot];
        o.owner = owner;
        o.clip = clip;
        o.position = owner.pitch < 0f ? Math.Max(0, clip.samples - 1) : 0;
        o.volumeScale = volumeScale;
        o.paused = false;
        o.started = ++s_oneShotSerial;
        s_oneShotCount++;
    }

    internal static void StopOneShots(AudioSource owner)
    {
        if (s_oneShotCount == 0) return;
        for (int i = 0; i < OneShotCapacity; i++)
            if (ReferenceEquals(s_oneShots[i].owner, owner)) FreeOneShot(i);
    }

    internal static void PauseOneShots(AudioSource owner, bool paused)
    {
        if (s_oneShotCount == 0) return;
        for (int i = 0; i < OneShotCapacity; i++)
            if (ReferenceEquals(s_oneShots[i].owner, owner)) s_oneShots[i].paused = paused;
    }

    static void FreeOneShot(int i)
    {
        s_oneShots[i] = default;
        s_oneShotCount--;
    }

    static void FrameStep()
    {
        AudioClipLoads.Drain();
        float dt = Time.unscaledDeltaTime;
        AudioDevice.Step(dt);
        if (output is not null)
        {
            output.Pump();
            return;
        }
        double want = dt * (double)AudioSettings.outputSampleRate + s_headlessCarry;
        long frames = (long)want;
        s_headlessCarry = want - frames;
        while (frames > 0)
        {
            int n = (int)Math.Min(frames, ChunkFrames);
            Render(s_chunk.AsSpan(0, n * AudioSettings.outputChannels));
            frames -= n;
        }
    }

    /// <summary>
    /// Mixes the next frames into <paramref name="interleaved"/> (stereo, left then right, clipped to
    /// -1..1) and advances every playing source by them. Called by the device output or the frame step.
    /// </summary>
    public static void Render(Span<float> interleaved)
    {
        int frames = interleaved.Length / AudioSettings.outputChannels;
        var dst = interleaved[..(frames * AudioSettings.outputChannels)];
        dst.Clear();
        int count = CollectVoices();
        if (count > AudioSettings.maxRealVoices) SortByPriority(count);
        for (int v = 0; v < count; v++) MixVoice(ref s_voices[v], dst, frames, audible: v < AudioSettings.maxRealVoices);

        float master = AudioListener.volume;
        for (int i = 0; i < dst.Length; i++)
        {
            float s = dst[i] * master;
            dst[i] = s > 1f ? 1f : s < -1f ? -1f : s;
        }
        AppendHistory(dst);
        mixedFrames += frames;
    }

    static int CollectVoices()
    {
        int count = 0;
        for (int i = 0; i < s_sources.Count; i++)
        {
            var s = s_sources[i];
            if (s.m_playing && !s.m_paused) Add(ref count, i, -1, s.priority);
        }
        if (s_oneShotCount > 0)
        {
            for (int i = 0; i < OneShotCapacity; i++)
            {
                var owner = s_oneShots[i].owner;
                if (owner is null || s_oneShots[i].paused) continue;
                if (owner.m_slot < 0)
                {
                    FreeOneShot(i);
                    continue;
                }
                Add(ref count, owner.m_slot, i, owner.priority);
            }
        }
        return count;
    }

    static void Add(ref int count, int source, int oneShot, int priority)
    {
        if (count == s_voices.Length) Array.Resize(ref s_voices, count * 2);
        s_voices[count++] = new VoiceRef { source = source, oneShot = oneShot, priority = priority };
    }

    // Stable insertion sort: equal priorities keep their mixing order.
    static void SortByPriority(int count)
    {
        for (int i = 1; i < count; i++)
        {
            var v = s_voices[i];
            int j = i - 1;
            while (j >= 0 && s_voices[j].priority > v.priority)
            {
                s_voices[j + 1] = s_voices[j];
                j--;
            }
            s_voices[j + 1] = v;
        }
    }

    static void MixVoice(ref VoiceRef voice, Span<float> dst, int frames, bool audible)
    {
        var source = s_sources[voice.source];
        if (AudioListener.pause && !source.ignoreListenerPause) return;

        int start = 0;
        if (voice.oneShot < 0 && source.m_delayFrames > 0)
        {
            long wait = Math.Min(source.m_delayFrames, frames);
            source.m_delayFrames -= wait;
            start = (int)wait;
            if (start >= frames) return;
        }

        ref var shot = ref voice.oneShot >= 0 ? ref s_oneShots[voice.oneShot] : ref s_oneShots[0];
        var clip = voice.oneShot < 0 ? source.clip : shot.clip;
        // A clip whose first decode has not landed yet holds the voice at its start, neither heard nor moved.
        if (clip is { loadState: AudioDataLoadState.Loading, samples: 0 }) return;
        if (clip is null || clip.samples == 0 || clip.frequency <= 0)
        {
            // Nothing to play (no clip, or an empty one): end as a clip at its end would.
            if (voice.oneShot >= 0) FreeOneShot(voice.oneShot);
            else if (!source.loop || clip is null) source.Ended();
            return;
        }

        float gain = source.mute ? 0f : source.volume * (source.outputAudioMixerGroup?.effectiveGain ?? 1f);
        if (voice.oneShot >= 0) gain *= shot.volumeScale;
        float pan = source.panStereo;
        float gainL = gain * Math.Min(1f, 1f - pan);
        float gainR = gain * Math.Min(1f, 1f + pan);
        double step = source.pitch * (double)clip.frequency / AudioSettings.outputSampleRate;
        bool loop = voice.oneShot < 0 && source.loop;

        double position = voice.oneShot < 0 ? source.m_position : shot.position;
        var data = clip.m_data;
        bool running = audible && data is not null && gain > 0f
            ? Mix(data, clip.channels, clip.samples, ref position, step, loop, gainL, gainR, dst, start, frames)
            : Advance(clip.samples, ref position, step, loop, frames - start);

        if (voice.oneShot >= 0)
        {
            if (running) shot.position = position;
            else FreeOneShot(voice.oneShot);
        }
        else if (running) source.m_position = position;
        else source.Ended();
    }

    /// <summary>Adds the voice into the frames from <paramref name="start"/>; false when a clip without loop ran out.</summary>
    static bool Mix(float[] data, int channels, int length, ref double position, double step, bool loop,
        float gainL, float gainR, Span<float> dst, int start, int frames)
    {
        for (int f = start; f < frames; f++)
        {
            if (!Wrap(ref position, length, loop)) return false;
            int i0 = (int)position;
            float frac = (float)(position - i0);
            int i1 = i0 + 1;
            if (i1 >= length) i1 = loop ? 0 : i0;
            float l, r;
            if (channels == 1)
            {
                float a = data[i0], b = data[i1];
                l = r = a + (b - a) * frac;
            }
            else
            {
                int a0 = i0 * channels, b0 = i1 * channels;
                l = data[a0] + (data[b0] - data[a0]) * frac;
                r = data[a0 + 1] + (data[b0 + 1] - data[a0 + 1]) * frac;
            }
            dst[f * 2] += l * gainL;
            dst[f * 2 + 1] += r * gainR;
            position += step;
        }
        return Wrap(ref position, length, loop);
    }

    /// <summary>Moves a voice that is not heard (silent, unloaded or over the voice limit) as if it had played.</summary>
    static bool Advance(int length, ref double position, double step, bool loop, int frames)
    {
        position += step * frames;
        return Wrap(ref position, length, loop);
    }

    static bool Wrap(ref double position, int length, bool loop)
    {
        if (position >= length)
        {
            if (!loop) return false;
            position %= length;
        }
        else if (position < 0)
        {
            if (!loop) return false;
            position = length + position % length;
            if (position >= length) position = 0;
        }
        return true;
    }

    static void AppendHistory(ReadOnlySpan<float> frames)
    {
        int total = s_history.Length;
        int n = frames.Length;
        if (n >= total)
        {
            frames[(n - total)..].CopyTo(s_history);
            s_historyWrite = 0;
            return;
        }
        int first = Math.Min(n, total - s_historyWrite);
        frames[..first].CopyTo(s_history.AsSpan(s_historyWrite));
        frames[first..].CopyTo(s_history);
        s_historyWrite = (s_historyWrite + n) % total;
    }

    /// <summary>The latest <c>into.Length</c> samples of one channel, oldest first.</summary>
    internal static void CopyHistory(Span<float> into, int channel)
    {
        int n = into.Length;
        int frame = (s_historyWrite / AudioSettings.outputChannels - n + HistoryFrames) % HistoryFrames;
        for (int i = 0; i < n; i++)
        {
            into[i] = s_history[frame * AudioSettings.outputChannels + channel];
            if (++frame == HistoryFrames) frame = 0;
        }
    }

    internal static Span<float> SpectrumScratch(int length) => s_spectrumSignal.AsSpan(0, length);

    /// <summary>Silence, no sources, no device: the state of a fresh engine (called by the engine reset).</summary>
    internal static void Reset()
    {
        s_sources.Clear();
        Array.Clear(s_oneShots);
        s_oneShotCount = 0;
        Array.Clear(s_history);
        s_historyWrite = 0;
        s_headlessCarry = 0;
        mixedFrames = 0;
        output = null;
        s_hooked = false;
        AudioListener.ResetStatics();
        AudioClipLoads.Reset();
        AudioDevice.Reset();
    }
}
