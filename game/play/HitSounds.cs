using Engine;
using Game.Sound;

namespace Game.Play;

/// <summary>
/// The eight hit clicks in the low-latency sound player, one handle each (-1 while not loaded). They are loaded with
/// the first song and unloaded with it, so the buffers exist exactly while a song can be hit.
/// </summary>
public sealed class HitSounds
{
    public int short_Tap = -1;
    public int bigTap2 = -1;
    public int boss_Hit = -1;
    public int score_Pickup = -1;
    public int speed_Tap = -1;
    public int ghost_Tap = -1;
    public int sneak_Tap = -1;
    public int long_Tap_Intro = -1;

    public bool loaded { get; private set; }

    /// <summary>The clip of a click: the scene's own, else the game's sound of that name under "Sfx/".</summary>
    static AudioClip? Clip(AudioClip? _scene, string _name) => _scene ?? Resources.Load<AudioClip>("Sfx/" + _name);

    public void Load(Gameplay _g)
    {
        if (loaded) return;
        loaded = true;
        short_Tap = NativeAudio.Load(Clip(_g.shortTapClip, "short_Tap"), "short_Tap");
        bigTap2 = NativeAudio.Load(Clip(_g.bigTapClip, "bigTap2"), "bigTap2");
        boss_Hit = NativeAudio.Load(Clip(_g.bossHitClip, "boss_Hit"), "boss_Hit");
        score_Pickup = NativeAudio.Load(Clip(_g.scoreClip, "score_Pickup"), "score_Pickup");
        speed_Tap = NativeAudio.Load(Clip(_g.speedTapClip, "speed_Tap"), "speed_Tap");
        ghost_Tap = NativeAudio.Load(Clip(_g.ghostTapClip, "ghost_Tap"), "ghost_Tap");
        sneak_Tap = NativeAudio.Load(Clip(_g.sneakTapClip, "sneak_Tap"), "sneak_Tap");
        long_Tap_Intro = NativeAudio.Load(Clip(_g.longTapIntroClip, "long_Tap_Intro"), "long_Tap_Intro");
    }

    public void Unload()
    {
        if (!loaded) return;
        loaded = false;
        Release(ref short_Tap);
        Release(ref bigTap2);
        Release(ref boss_Hit);
        Release(ref score_Pickup);
        Release(ref speed_Tap);
        Release(ref ghost_Tap);
        Release(ref sneak_Tap);
        Release(ref long_Tap_Intro);
    }

    static void Release(ref int _handle)
    {
        NativeAudio.Unload(_handle);
        _handle = -1;
    }

    /// <summary>
    /// Plays a click at the factor times the effects volume; a muted volume still plays, just inaudibly, so the
    /// device keeps its buffers warm.
    /// </summary>
    public static void Play(int _handle, float _factor)
    {
        float v = VexaAudio.sfxVolume;
        NativeAudio.Play(_handle, _factor * (v == 0f ? 0.000001f : v));
    }
}
