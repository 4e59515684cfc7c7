namespace Engine;

/// <summary>
/// Which music and sound players the game talks to. The window host switches to the device's players
/// once it has opened the audio device (<see cref="Use"/>); until then, and whenever there is no device
/// (headless, no sound card), the simulated players serve, so every run works the same way.
/// </summary>
public static class AudioDevice
{
    static IMusicPlayer s_music = new SimulatedMusicPlayer();
    static ISoundPlayer s_sound = new SimulatedSoundPlayer();

    public static IMusicPlayer musicPlayer
    {
        get
        {
            AudioSystem.EnsureHooked();
            return s_music;
        }
    }

    public static ISoundPlayer soundPlayer
    {
        get
        {
            AudioSystem.EnsureHooked();
            return s_sound;
        }
    }

    /// <summary>True while the players are a real device's.</summary>
    public static bool isNative { get; private set; }

    /// <summary>Switches to a device's players (the window host, after it opened the device).</summary>
    public static void Use(IMusicPlayer music, ISoundPlayer sound)
    {
        ArgumentNullException.ThrowIfNull(music);
        ArgumentNullException.ThrowIfNull(sound);
        s_music = music;
        s_sound = sound;
        isNative = true;
        AudioSystem.EnsureHooked();
    }

    /// <summary>Switches to fresh simulated players with the given report timing (ideal when null).</summary>
    public static void UseSimulated(SimulatedMusicTiming? timing = null)
    {
        s_music = new SimulatedMusicPlayer(timing);
        s_sound = new SimulatedSoundPlayer();
        isNative = false;
        AudioSystem.EnsureHooked();
    }

    internal static void Step(float unscaledDeltaTime)
    {
        try { s_music.Step(unscaledDeltaTime); }
        catch (Exception e) { Debug.LogException(e); }
        try { s_sound.Step(unscaledDeltaTime); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal static void Reset()
    {
        s_music = new SimulatedMusicPlayer();
        s_sound = new SimulatedSoundPlayer();
        isNative = false;
    }
}
