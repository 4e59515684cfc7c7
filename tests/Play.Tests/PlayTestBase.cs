using Engine;
using Game;

using Game.Play;

namespace Play.Tests;

/// <summary>A clean engine on a headless host with a play field on a silent 60 s song; the log is captured.</summary>
public abstract class PlayTestBase : TestBase
{
    protected readonly Gameplay gameplay;
    protected readonly SimulatedMusicPlayer player;

    protected PlayTestBase()
        : base("play-tests-")
    {
        AudioDevice.UseSimulated();
        player = (SimulatedMusicPlayer)AudioDevice.musicPlayer;
        Gameplay.play = Gameplay.continueActive = Gameplay.autoPlay = false;
        Gameplay.missions = null;
        var go = new GameObject("Gameplay");
        gameplay = go.AddComponent<Gameplay>();
        go.AddComponent<LevelLoader>();
        var manager = go.AddComponent<GameSongManager>();
        manager.gameplay = gameplay;
        manager.levelLoader = go.GetComponent<LevelLoader>();
    }

    /// <summary>Loads a silent song of the given length (after the lead-in) into the play field.</summary>
    protected void LoadSong(int _songMs = 60000)
    {
        int id = player.LoadSilent("song", _songMs + Gameplay.silenceTime);
        gameplay.LoadClip(id);
        gameplay.Initialize();
    }

    /// <summary>Loads lines as a level file would be read.</summary>
    /// <summary>The lanes' touch zones on a canvas of their own, with the event system that hands them the pointers.</summary>
    protected Engine.UI.RectTransform TouchZones()
    {
        new GameObject("EventSystem").AddComponent<Engine.UI.EventSystem>();
        var canvas = Kestal.DialogUI.Canvas("PlayCanvas", 0).GetComponent<Engine.UI.Canvas>()!.rectTransform;
        PlayZoneController.Build(canvas, gameplay);
        return canvas;
    }

    protected bool LoadLevel(params string[] _lines) => LevelLoader.LoadLevel(_lines, true, "test.mzlvl");

    /// <summary>A level with the given event lines after a default header.</summary>
    protected static string[] Level(params string[] _events) =>
        new[] { "120", "", "", "", "0.0002", "0", "0", "#taps" }.Concat(_events).Concat(new[] { "#spectrum" }).ToArray();
}
