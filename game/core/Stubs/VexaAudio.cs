namespace Game.Stubs;

/// <summary>Not built yet: the sound events come later; the volumes every sound is scaled by are kept already.</summary>
public static class VexaAudio
{
    public static float sfxVolume = 1f;
    public static float musicVolume = 1f;
}
