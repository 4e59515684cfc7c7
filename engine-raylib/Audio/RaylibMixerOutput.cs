using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Plays the engine's software mix on a Raylib audio stream. Each pump refills every half of the
/// stream's double buffer that the device has finished with, so the device hears exactly the frames
/// the spectrum analyses, about two buffers later.
/// </summary>
internal sealed unsafe class RaylibMixerOutput : IAudioOutput, IDisposable
{
    /// <summary>
    /// Frames in each half of the stream's buffer: 21 ms. Source times move in these steps on the device,
    /// so beat-synced visuals stay smooth; a frame slower than about 40 ms makes the device run dry once.
    /// </summary>
    public const int BufferFrames = 1024;

    readonly float[] m_buffer = new float[BufferFrames * AudioSettings.outputChannels];
    AudioStream m_stream;
    bool m_open;

    public RaylibMixerOutput()
    {
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        m_stream = Raylib_cs.Raylib.LoadAudioStream(AudioSettings.outputSampleRate, 32, AudioSettings.outputChannels);
        // Back to the device default, so music streams opened later keep theirs.
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(0);
        m_open = Raylib_cs.Raylib.IsAudioStreamValid(m_stream);
        if (!m_open) Debug.LogError("The audio device refused the mixer's stream: engine sources will be silent");
        else Raylib_cs.Raylib.PlayAudioStream(m_stream);
    }

    public bool isOpen => m_open;

    public void Pump()
    {
        if (!m_open) return;
        // Two halves at most: a longer loop would mean the device ran dry and the mix jumps ahead anyway.
        for (int i = 0; i < 2 && Raylib_cs.Raylib.IsAudioStreamProcessed(m_stream); i++)
        {
            AudioSystem.Render(m_buffer);
            fixed (float* p = m_buffer) Raylib_cs.Raylib.UpdateAudioStream(m_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!m_open) return;
        m_open = false;
        Raylib_cs.Raylib.StopAudioStream(m_stream);
        Raylib_cs.Raylib.UnloadAudioStream(m_stream);
    }
}
