using Engine;

namespace Game.Play;

/// <summary>
/// Pause and resume of the play field: the pause button, the back key (Escape) and a focus loss or a system pause
/// open the pause panel; its countdown resumes. During the pre-roll and the ending a focus loss only freezes time, and
/// the music player with it, so no note passes while the field stands still.
/// </summary>
public sealed partial class Gameplay
{
    /// <summary>The pause panel; none leaves a pause without a panel (the pause button resumes it).</summary>
    public PauseMenu? pauseMenu;

    /// <summary>A focus loss in the pre-roll or the ending paused the music player, which plays again on focus gain.</summary>
    bool m_focusPausedClip;

    public bool PreSongTime() => clock.preTime < clock.startDelayTime;

    /// <summary>The back key pauses (or resumes at once), as the pause button does.</summary>
    void StepPauseKeys()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) NormalPause();
    }

    /// <summary>The pause button: pauses, or resumes at once when already paused. Never in the pre-roll, the ending or after a death.</summary>
    public void NormalPause()
    {
        if (!ending && !PreSongTime() && !continueActive && !life.deathAnimation && play)
        {
            if (paused)
            {
                ResumeRoutine();
                return;
            }
            actual = clipCurrentSamples;
            pauseMenu?.SetActive(true);
            Time.timeScale = 0f;
            paused = true;
            clock.realPlaying = false;
            if (clock.ClipPlaying()) clock.PauseClip();
            return;
        }
        if (paused) ResumeRoutine();
    }

    /// <summary>Play goes on where it was paused; for 1.5 s each position report moves the clock only halfway to it.</summary>
    public void ResumeRoutine()
    {
        pauseMenu?.SetActive(false);
        Time.timeScale = 1f;
        paused = false;
        clock.PlayClip();
        clock.postPauseTimer = 1.5f;
        AudioListener.pause = false;
    }

    protected override void OnApplicationFocus(bool _focus) => FocusChanged(!_focus);

    protected override void OnApplicationPause(bool _pause) => FocusChanged(_pause);

    /// <summary>A focus loss or system pause (true), or their end (false).</summary>
    public void FocusChanged(bool _lost)
    {
        if (!play) return;
        if (ending || PreSongTime())
        {
            Time.timeScale = _lost ? 0f : 1f;
            FreezeClip(_lost);
            return;
        }
        if (_lost && !paused) NormalPause();
    }

    /// <summary>
    /// While time is frozen outside a pause the music player is paused too: it would play on under a still clock, and
    /// the notes it passed would all be missed one per frame once time ran again.
    /// </summary>
    void FreezeClip(bool _freeze)
    {
        if (!clipLoaded) return;
        if (_freeze)
        {
            if (m_focusPausedClip || !clock.ClipPlaying()) return;
            clock.PauseClip();
            m_focusPausedClip = true;
            return;
        }
        if (!m_focusPausedClip) return;
        m_focusPausedClip = false;
        clock.PlayClip();
    }

    /// <summary>What clearing the field resets of a pause: the flags, the panel and the time scale.</summary>
    void ClearPause()
    {
        continueActive = false;
        ending = false;
        Time.timeScale = 1f;
        pauseMenu?.SetActive(false);
        paused = false;
        m_focusPausedClip = false;
    }
}
