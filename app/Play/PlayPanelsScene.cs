using App.Start;
using Engine;
using Game.Play;

namespace App.Play;

/// <summary>
/// Scenes for the smoke test's screenshots of the play field's panels, over a song played by autoplay in the main
/// scene: "pause-panel" pauses it and keeps the resume countdown on its three; "continue-offer" ends the attempt
/// and shows the continue offer in place of the restart offer.
/// </summary>
internal static class PlayPanelsScene
{
    public const string PauseName = "pause-panel";
    public const string ContinueName = "continue-offer";
    const string Song = "sunrise_run";

    public static IEnumerator<float> BuildPause(Scene _scene) => Build(_scene, PlayPanelsDriver.Shot.Pause);

    public static IEnumerator<float> BuildContinue(Scene _scene) => Build(_scene, PlayPanelsDriver.Shot.Continue);

    static IEnumerator<float> Build(Scene _scene, PlayPanelsDriver.Shot _shot)
    {
        PlayScene.song = Song;
        PlayScene.autoplay = true;
        var steps = MainScene.Build(_scene);
        while (steps.MoveNext()) yield return steps.Current;
        new GameObject("PlayPanelsDriver").AddComponent<PlayPanelsDriver>().shot = _shot;
    }
}

/// <summary>Brings the panel of its scene up once the song is past its pre-roll, and keeps it there.</summary>
internal sealed class PlayPanelsDriver : Behaviour
{
    public enum Shot { Pause, Continue }

    public Shot shot;
    int m_playingFrames;
    bool m_done;

    protected override void Update()
    {
        var manager = GameSongManager.instance;
        var gameplay = manager?.gameplay;
        if (manager is null || gameplay is null) return;
        if (shot == Shot.Pause) StepPause(gameplay);
        else StepContinue(manager, gameplay);
    }

    void StepPause(Gameplay _gameplay)
    {
        var menu = _gameplay.pauseMenu;
        if (menu is null) return;
        if (!m_done)
        {
            if (!Played(_gameplay)) return;
            _gameplay.NormalPause();
            menu.Continue();
            m_done = true;
            return;
        }
        // The countdown is held on its three, so the screenshot finds it whatever the machine's pace.
        if (menu.countdownTimer is > 0f and < 2.5f) menu.countdownTimer = 3f;
    }

    void StepContinue(GameSongManager _manager, Gameplay _gameplay)
    {
        if (!m_done)
        {
            if (!Played(_gameplay)) return;
            _gameplay.life.invulnerabilityTimer = -1f;
            _gameplay.HitPlayer(100000f);
            m_done = true;
            return;
        }
        if (_manager.restartBoostPopUp is not { } restart || _manager.continuePopUp is not null) return;
        restart.HidePopUp();
        _manager.ShowContinueEndGame();
    }

    /// <summary>A second of the song itself has played.</summary>
    bool Played(Gameplay _gameplay)
    {
        if (!Gameplay.play || _gameplay.PreSongTime()) return false;
        return ++m_playingFrames > 60;
    }
}
