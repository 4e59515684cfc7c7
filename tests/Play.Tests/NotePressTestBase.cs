using Engine;
using Game.Sound;

namespace Play.Tests;

/// <summary>
/// A level of a few notes on a 60 s song, played by scripted key presses on the fixed clock (9.6 world units a second),
/// with the clicks the sound player was asked for.
/// </summary>
public abstract class NotePressTestBase : PlayTestBase
{
    protected readonly List<(int id, float volume)> m_plays = new();

    protected NotePressTestBase()
    {
        Resources.root = RepoPaths.resources;
        VexaAudio.sfxVolume = 1f;
        ((SimulatedSoundPlayer)AudioDevice.soundPlayer).played += (id, volume) => m_plays.Add((id, volume));
    }

    protected void Start(params string[] _events)
    {
        LoadSong();
        Assert.True(LoadLevel(Level(_events)));
        gameplay.Play(false);
    }

    protected static string At(int _ms) => (_ms / 60000f).ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    protected void StepTo(int _ms) => Assert.True(host.StepUntil(() => gameplay.correctedTimeSamples + 800 >= _ms * 48, 20000));

    /// <summary>Presses the key in the frame after the clock reaches about <paramref name="_ms"/>.</summary>
    protected void PressAt(KeyCode _key, int _ms)
    {
        StepTo(_ms);
        host.input.PressKey(_key, Time.frameCount + 1, 1);
        host.Step();
    }
}
