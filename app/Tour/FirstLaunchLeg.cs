using Engine;
using Game;
using Game.Play;
using static App.Tour.ScreensLegSteps;

namespace App.Tour;

/// <summary>
/// The first launch: the tutorial song starts by itself under the full veil; the player pauses it and quits, which
/// puts the first tutorial chest in slot 0; back in the lobby the veil lifts that slot and the hand points at it once
/// the chest is ready; the player opens it and taps through its rewards back to the lobby. Nothing once the tutorial
/// song has been played, so later rounds (and later launches) skip it; the chest part waits for the chest slots.
/// </summary>
internal sealed class FirstLaunchLeg : IPlayThroughLeg
{
    public int order => 10;

    bool m_active, m_slots;

    public void Plan(PlayThroughPlan _plan)
    {
        _plan.Until("start-up done", () => Director.initialized && UILobby.instance != null && UILobby.instance.partsBuilt, 60f);
        _plan.Do("first launch: is the tutorial song still to come?", () =>
        {
            m_active = TutorialManager.tutorialOpened || FirstLaunchTutorial.songTimer >= 0f;
            if (!m_active) Engine.Debug.Log("PLAY-THROUGH: the tutorial is done; the first launch's leg has nothing to do");
        });
        When(_plan, () => m_active, p =>
        {
            p.Until("the tutorial song plays", () => Gameplay.instance is { } g && g.tutorialActive && Gameplay.play && !g.PreSongTime(), 30f);
            p.Wait("a few bars of the tutorial song", 4f);
            p.Key("pause the tutorial song", KeyCode.Escape);
            // The pause panel's buttons take no tap in this scene yet, so its quit button's action is run as a press would.
            p.Do("quit the tutorial song (the pause panel's quit)", () => Gameplay.instance?.Stop());
            p.Until("back in the lobby with the first chest in slot 0", () => UIController.uiState == UIState.Main && !Gameplay.play && !SlotManager.IsFree(0), 30f);
        });
        _plan.Do("are the chest slots on screen?", () =>
        {
            m_slots = m_active && TutorialTargets.Get(TutorialTargets.ChestSlot(0)) is not null;
            if (m_active && !m_slots) Engine.Debug.Log("PLAY-THROUGH: no chest slots on screen; the first chest's highlight waits for them");
        });
        When(_plan, () => m_slots, p =>
        {
            p.Until("the hand on the first chest", () => InterfaceTutorial.instance is { cursorShown: true } t && t.cursorParent != null, 30f);
            p.Frames("the hand scales in", 40);
            p.Shot("tutorial-hand");
            p.Press("open the first chest", () => TutorialTargets.Get(TutorialTargets.ChestSlot(0)));
            p.Until("the first chest opened", () => TutorialManager.GetChestStep() != 0, 30f);
            // The reward screen of the first chest, revealed card by card as any chest's.
            new ChestLeg().Reveal(p, false);
        });
        _plan.Until("in the lobby after the first launch", InLobby, 60f);
    }
}
