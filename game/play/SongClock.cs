using Engine;

namespace Game.Play;

/// <summary>
/// The play field's sense of time: one integer clock per frame in song samples (48 per ms), built from the native
/// music player's whole-millisecond reports with the file's lead-in removed, smoothed between reports, pulled
/// towards them by a slowly adapting rate, snapped to them when it drifts too far, and shifted by the latency offset.
/// The player is read at most once per frame for its position and once for its playing flag.
/// </summary>
public sealed class SongClock
{
    /// <summary>Song samples per millisecond: the clock's unit, whatever the file's real rate.</summary>
    public const int samplesPerMs = 48;

    /// <summary>Song time 0 is this many milliseconds into every song file.</summary>
    public const int silenceTime = 5000;

    IMusicPlayer m_player;

    public int clipID = -1;
    public bool clipLoaded;
    public int clipDurationMS;
    public int clipSamples;
    public float clipLengthSeconds;
    public int clipFrequency = 48000;
    public float offset;
    public int thisFrameTimeSamples = -1;
    public int lastTimeSample = -1;
    public float lastTimeSampleTimeStamp = -1f;
    public float acceleration = 1f;
    public float soundSystemFilter = 0.01f;
    public float postPauseTimer;
    public bool delayedPlay = true;
    public float startDelayTime = 3f;
    public float preTime = -1f;
    public bool delayedPlayed;
    public bool realPlaying;
    public bool justStarted;
    public int actual;

    /// <summary>The play field's state the clock obeys: read from its owner's, never copied.</summary>
    public readonly PlayState state;
    public bool play { get => state.play; set => state.play = value; }
    public bool paused { get => state.paused; set => state.paused = value; }
    public bool continueActive { get => state.continueActive; set => state.continueActive = value; }
    public bool deathAnimation { get => state.deathAnimation; set => state.deathAnimation = value; }
    public bool ending { get => state.ending; set => state.ending = value; }

    /// <summary>Called once when the clock sees the end of the song (guarded by <see cref="ending"/>, which the callee sets).</summary>
    public Action? onEnd;

    int m_frame = int.MinValue;
    float m_levelTime;
    float m_deltaTime;

    int m_currentSamples;
    int m_currentSamplesFrame = int.MinValue;
    bool m_playing;
    int m_playingFrame = int.MinValue;
    int m_clockFrame = int.MinValue;

    public SongClock(IMusicPlayer _player, PlayState? _state = null)
    {
        m_player = _player;
        state = _state ?? new PlayState();
    }

    public IMusicPlayer player
    {
        get => m_player;
        set
        {
            m_player = value;
            MarkStale();
        }
    }

    /// <summary>Opens a frame: later reads in it use these values and the reports taken in it.</summary>
    public void BeginFrame(int _frame, float _levelTime, float _deltaTime)
    {
        if (_frame == m_frame) return;
        m_frame = _frame;
        m_levelTime = _levelTime;
        m_deltaTime = _deltaTime;
    }

    public int frame => m_frame;
    public float levelTime => m_levelTime;

    public float silenceTimeSeconds() => silenceTime / 1000f;

    /// <summary>Stores the handle of a song the caller has loaded and derives the song's length after the lead-in.</summary>
    public void LoadClip(int _clipID)
    {
        clipID = _clipID;
        clipDurationMS = Math.Max(0, m_player.GetDuration(_clipID) - silenceTime);
        clipSamples = clipDurationMS * samplesPerMs;
        clipLengthSeconds = clipDurationMS / 1000f;
        clipLoaded = true;
        MarkStale();
    }

    public void UnloadClip()
    {
        if (!clipLoaded) return;
        clipLoaded = false;
        m_player.Release(clipID);
        clipID = -1;
        MarkStale();
    }

    public void PlayClip()
    {
        m_player.Play(clipID);
        m_playingFrame = int.MinValue;
    }

    public void PauseClip()
    {
        m_player.Pause(clipID);
        m_playingFrame = int.MinValue;
    }

    public void SetVolume(float _volume) => m_player.SetVolume(clipID, _volume);

    public bool ClipPlaying()
    {
        if (m_playingFrame != m_frame)
        {
            m_playing = clipLoaded && m_player.IsPlaying(clipID);
            m_playingFrame = m_frame;
        }
        return m_playing;
    }

    /// <summary>The raw position in song samples: -240000 at the start of the file. Writing seeks to value / 48 ms of the file.</summary>
    public int clipCurrentSamples
    {
        get
        {
            if (m_currentSamplesFrame != m_frame)
            {
                m_currentSamples = clipLoaded ? (m_player.GetPosition(clipID) - silenceTime) * samplesPerMs : -silenceTime * samplesPerMs;
                m_currentSamplesFrame = m_frame;
            }
            return m_currentSamples;
        }
        set
        {
            m_currentSamplesFrame = int.MinValue;
            m_player.SeekTo(clipID, value / samplesPerMs);
        }
    }

    public float clipMegaFrequency
    {
        get => clipFrequency / 1000f;
        set => clipFrequency = (int)MathF.Round(value * 1000f, MidpointRounding.ToEven);
    }

    public float ActualPos() => clipSamples > 0 ? (float)actual / clipSamples : 0f;

    public void SliderChange(float _value) => soundSystemFilter = _value;

    /// <summary>The offset in samples; a positive offset delays everything on the play field against the music.</summary>
    int OffsetSamples => Round(offset * clipFrequency);

    /// <summary>The clock: computed at most once per frame, later reads return the same value.</summary>
    public int correctedTimeSamples
    {
        get
        {
            if (m_clockFrame != m_frame)
            {
                m_clockFrame = m_frame;
                Advance();
            }
            return thisFrameTimeSamples - OffsetSamples;
        }
    }

    /// <summary>Arms the start: the player is paused and rewound, then the pre-roll runs or the clip starts at once.</summary>
    public void Start(float _levelTime)
    {
        play = true;
        justStarted = true;
        lastTimeSample = -1;
        if (ClipPlaying()) PauseClip();
        clipCurrentSamples = 0;
        if (delayedPlay && actual < 1)
        {
            preTime = 0f;
            delayedPlayed = false;
            thisFrameTimeSamples = Round(-startDelayTime * clipFrequency);
        }
        else
        {
            PlayClip();
        }
        lastTimeSample = -1;
        lastTimeSampleTimeStamp = _levelTime;
        m_clockFrame = int.MinValue;
    }

    void Advance()
    {
        int a = clipCurrentSamples;
        if (!play || paused || continueActive || deathAnimation)
        {
            thisFrameTimeSamples = a;
            return;
        }
        if (lastTimeSampleTimeStamp == m_levelTime) return;

        float f = clipFrequency;
        float dt = m_deltaTime;
        if (delayedPlay)
        {
            if (preTime < startDelayTime - silenceTimeSeconds())
            {
                a = Round(-(startDelayTime - preTime) * f);
            }
            else if (!delayedPlayed)
            {
                realPlaying = false;
                PlayClip();
                delayedPlayed = true;
                acceleration = 1f;
            }
        }

        lastTimeSampleTimeStamp = m_levelTime;
        int prev = thisFrameTimeSamples;
        int t = Round(prev + dt * f);
        thisFrameTimeSamples = t;

        bool playing = ClipPlaying();
        bool fresh = a != lastTimeSample
            && a != -silenceTime * clipFrequency / 1000
            && a < clipSamples
            && (playing || delayedPlay && preTime < startDelayTime);
        if (fresh)
        {
            if (!realPlaying && playing) realPlaying = true;
            int previous = lastTimeSample;
            lastTimeSample = a;
            int mid = Round((t + (float)a) * 0.5f);
            if (mid <= prev) mid = t - Round(0.5f * dt * f);
            if (t > a)
            {
                if (acceleration > 1f) acceleration = 1f;
                acceleration -= 0.01f * dt;
            }
            else
            {
                if (acceleration < 1f) acceleration = 1f;
                acceleration += 0.01f * dt;
            }
            // The inner rounding is of one frame's advance, so the candidate is the previous value moved at the new rate.
            int cand = Round(acceleration * dt * f + (t - Round(dt * f)));
            if (postPauseTimer > 0f) cand = mid;
            if (postPauseTimer > 0f || (long)a - previous >= 1 && MathF.Abs(cand - (float)a) / f < soundSystemFilter)
            {
                thisFrameTimeSamples = cand;
                soundSystemFilter = 0.0001f;
            }
            else if (MathF.Abs(t - (float)a) / f > 0.2f || playing && delayedPlay && preTime < startDelayTime - 3.5f)
            {
                thisFrameTimeSamples = a;
                acceleration = 1f;
                soundSystemFilter = 0.0001f;
            }
            else
            {
                soundSystemFilter += 0.0001f;
            }
        }
        else if (!ending && (a >= clipSamples || !playing && realPlaying && !justStarted && (!delayedPlay || preTime > startDelayTime)))
        {
            onEnd?.Invoke();
        }
        justStarted = false;
    }

    /// <summary>Forgets the cached reports (after a seek, a play or a pause by someone else).</summary>
    public void MarkStale()
    {
        m_currentSamplesFrame = int.MinValue;
        m_playingFrame = int.MinValue;
    }

    public float bpms = 128f;
    public float newBpmOffset;
    public float beatReference;
    public float lastBPMInterpolation = -1f;
    public float lastFrameInterpolationCalculated = -1f;
    public int lastBPMInterpolationIndex = -1;

    /// <summary>
    /// The beat phase, at most once per value of the game time (frozen while paused): in (-1, 0] before the beat
    /// origin and [0, 1) after it, since the remainder keeps the sign of the dividend.
    /// </summary>
    public float ActualBPMInterpolation(float _gameTime)
    {
        if (lastFrameInterpolationCalculated == _gameTime) return lastBPMInterpolation;
        lastBPMInterpolation = Phase(60f / bpms * clipFrequency);
        lastFrameInterpolationCalculated = _gameTime;
        return lastBPMInterpolation;
    }

    public float ActualBPMInterpolationDouble() => Phase(60f / (bpms * 0.5f) * clipFrequency);

    public int ActualBPMInterpolationIndex() => lastBPMInterpolationIndex;

    /// <summary>Counts a beat when the phase wrapped since the last frame; run once per frame by the play loop.</summary>
    public void StepBeatCounter(float _gameTime)
    {
        float stored = lastBPMInterpolation;
        float fresh = Phase(60f / bpms * clipFrequency);
        if (stored > fresh) lastBPMInterpolationIndex++;
        lastBPMInterpolation = fresh;
        lastFrameInterpolationCalculated = _gameTime;
    }

    float Phase(float _period)
    {
        if (!(_period > 0f) || !float.IsFinite(_period)) return 0f; // a tempo of 0 has no beat
        double value = (double)newBpmOffset * clipFrequency + correctedTimeSamples;
        return (float)(value % _period / _period);
    }

    static int Round(float _value) => (int)MathF.Round(_value, MidpointRounding.ToEven);
}
