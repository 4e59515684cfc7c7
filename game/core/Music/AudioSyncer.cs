using Engine;

namespace Game.Music;

/// <summary>
/// The base of the music-synced pulses. It either detects beats as crossings of <see cref="bias"/> by one spectrum
/// bin, or (the phase syncers) follows the beat phase of a tempo, an offset and an audio source's playback position.
/// </summary>
public class AudioSyncer : Behaviour
{
    public AnimationCurve animationBeat = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
    public AudioSpectrum? audioSpectrum;
    public float bias = 10f;
    public float timeStep = 0.15f;
    public float timeToBeat = 0.05f;
    public int spectrumChannel;
    public bool automaticRun = true;
    public bool run;
    public bool rangeSpectrum;
    public int minSpectrum;
    public int maxSpectrum;
    public float m_previousAudioValue;
    public float m_audioValue;
    public float m_timer;
    public bool m_isBeat;
    public int bpm = 180;
    public float offset;
    public float prog;
    public AudioSource? audioSource;

    public void EnableRun(bool _run) => run = _run;

    protected override void Update()
    {
        if (automaticRun || run)
            OnUpdate();
    }

    public virtual void OnBeat()
    {
        m_timer = 0f;
        m_isBeat = true;
    }

    /// <summary>Beat detection: at most one beat a frame, and beats at least <see cref="timeStep"/> apart.</summary>
    public virtual void OnUpdate()
    {
        m_previousAudioValue = m_audioValue;
        var bins = audioSpectrum != null ? audioSpectrum.spectrums : null;
        if (bins is not null)
        {
            if (rangeSpectrum)
            {
                for (int b = minSpectrum; b <= maxSpectrum; b++)
                    if ((uint)b < (uint)bins.Length)
                        m_audioValue = bins[b] * 100f;
            }
            else if ((uint)spectrumChannel < (uint)bins.Length)
            {
                m_audioValue = bins[spectrumChannel] * 100f;
            }
        }
        if (m_timer > timeStep
            && ((m_previousAudioValue > bias && bias >= m_audioValue) || (m_previousAudioValue <= bias && bias < m_audioValue)))
            OnBeat();
        m_timer += Time.deltaTime;
    }

    public virtual void SetBPM(int _bpm, float _offset, AudioSource? _audioSource)
    {
        bpm = _bpm;
        offset = _offset;
        audioSource = _audioSource;
        prog = 0f;
    }

    /// <summary>
    /// The beat phase 0..1 of the source's playback position; false without a source or clip, and for a tempo of 0
    /// or less, which has no beat.
    /// </summary>
    protected bool TryGetPhase(out float phase)
    {
        phase = 0f;
        var clip = audioSource != null ? audioSource.clip : null;
        if (clip is null || clip.frequency <= 0 || bpm <= 0)
            return false;
        double f = clip.frequency;
        double length = 60.0 / bpm * f;
        double at = (offset * f + audioSource!.timeSamples) % length;
        if (at < 0)
            at += length;
        phase = (float)(at / length);
        return true;
    }
}
