namespace Engine.Raylib;

/// <summary>
/// The audio device for the window host. <see cref="TryInitDevice"/> opens it and hands the engine the
/// device's music and sound players and the stream its mix plays on; when there is no device the engine
/// keeps its simulated players and nothing else changes. Main thread only.
/// </summary>
public static class RaylibAudio
{
    static RaylibMixerOutput? s_output;
    static RaylibMusicPlayer? s_music;
    static RaylibSoundPlayer? s_sound;

    public static bool isReady => s_output is not null;

    /// <summary>Opens the default audio device; false (with a warning) when there is none.</summary>
    public static bool TryInitDevice()
    {
        if (isReady) return true;
        // The device's tries are kept off the terminal (the ALSA library's lines and the sound library's own
        // warning); the outcome is told below in one line.
        AlsaErrors.Quiet(true);
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Debug.LogWarning($"No audio library ({e.Message}): sound is simulated");
            return false;
        }
        finally
        {
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            AlsaErrors.Quiet(false);
        }
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Debug.LogWarning("No sound device could be opened (neither the sound server nor an ALSA device): sound is simulated");
            return false;
        }
        s_output = new RaylibMixerOutput();
        s_music = new RaylibMusicPlayer();
        s_sound = new RaylibSoundPlayer();
        AudioSystem.output = s_output;
        AudioDevice.Use(s_music, s_sound);
        return true;
    }

    /// <summary>
    /// Keeps the device fed: refills the mixer's stream. The engine's audio step already does this after
    /// LateUpdate; calling it again (for instance around a slow frame) is harmless.
    /// </summary>
    public static void Update() => s_output?.Pump();

    /// <summary>Frees everything on the device and closes it; the engine goes back to its simulated players.</summary>
    public static void Close()
    {
        if (!isReady) return;
        if (ReferenceEquals(AudioSystem.output, s_output)) AudioSystem.output = null;
        if (ReferenceEquals(AudioDevice.musicPlayer, s_music)) AudioDevice.UseSimulated();
        s_music?.Dispose();
        s_sound?.Dispose();
        s_output?.Dispose();
        s_music = null;
        s_sound = null;
        s_output = null;
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
