/*
 * Queues steps that claim a mission and check its payout, then lower and restore the music volume.
 * Plan only adds the steps at the start of a round; their lambdas run later, one after another, as
 * PlayThrough polls them each frame. The fields carry what one step notes to the steps after it,
 * so the noting steps must stay ahead of the presses and taps they serve.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game;
using static App.Tour.ScreensLegSteps;

namespace App.Tour;

/// <summary>
/// From the lobby: the missions popup with a finished mission claimed (one is arranged through the missions' own
/// progress when none is finished), then the settings popup with the music volume dragged down and back. Ends in
/// the lobby.
/// </summary>
internal sealed class MissionsSettingsLeg : IPlayThroughLeg
{
    /// <summary>
    /// Runs after the shop leg (50) and the last button tutorial leg (55), and before the soak's
    /// rest leg (1000).
    /// </summary>
    public int order => 60;

    int m_row = -1, m_coinsBefore, m_prize;
    float m_volume;

    public void Plan(PlayThroughPlan _plan)
    {
        _plan.Until("in the lobby for the missions", InLobby, 60f);
        _plan.Do("a finished mission to claim (a player would finish one by playing)", ArrangeMission);
        // Read while planning, not when the steps run. If it is null the round gets only an error
        // step, which does not stop the walk but keeps it from counting as succeeded.
        var built = App.Screens.ScreensView.last;
        if (built is null)
        {
            _plan.Do("no missions or settings popup in this scene", () => Engine.Debug.LogError("PLAY-THROUGH: the missions and settings popups are not built"));
            return;
        }
        var missions = built.missions;
        var settings = built.settings;
        OpenFromLobby(_plan, LobbyButtons.Kind.Missions);
        _plan.Until("the missions popup is open", () => missions.isOpen && missions.prog < 0f, 10f);
        _plan.Shot("missions-popup");
        _plan.Do("find the finished mission's row", () =>
        {
            // FindIndex gives -1 when no claim button is interactable. The same index is used for
            // activeQuests, so panels and quests must keep the same order.
            m_row = Array.FindIndex(missions.missionPanels, p => p?.claimButton is { interactable: true });
            m_coinsBefore = GeneralStats.monedas?.content ?? 0;
            m_prize = m_row >= 0 ? QuestManager.activeQuests[m_row]?.prize?.content ?? 0 : 0;
            if (m_row < 0) Engine.Debug.LogError("PLAY-THROUGH: no mission can be claimed");
        });
        // With no row the target stays null, so the step waits and fails at its timeout.
        _plan.Press("claim the mission", () => m_row >= 0 ? missions.missionPanels[m_row]?.claimButton : null);
        // Equality catches a double payment: from 100 coins with a prize of 50 only 150 passes,
        // not 200.
        _plan.Until("the mission is claimed and paid once", () => m_row >= 0 && (QuestManager.activeQuests[m_row]?.IsClaimed() ?? false)
            && GeneralStats.monedas?.content == m_coinsBefore + m_prize, 10f);
        _plan.Press("close the missions popup", () => missions.transform.Find("Close"));
        _plan.Until("the missions popup closed", () => !missions.isOpen, 10f);

        OpenFromLobby(_plan, LobbyButtons.Kind.Settings);
        _plan.Until("the settings popup is open", () => settings.isOpen && settings.prog < 0f, 10f);
        _plan.Shot("settings-popup");
        _plan.Do("note the music volume", () => m_volume = SettingsManager.musicVolume?.content ?? 1f);
        _plan.Tap("tap the music volume low", () => Groove(settings) is { } g ? Across(g, 0.1f) : null);
        _plan.Until("the lower music volume is stored and heard", () =>
        {
            // A missing setting reads as full volume here, so it cannot pass for a lowered one.
            float stored = SettingsManager.musicVolume?.content ?? 1f;
            if (Time.frameCount % 120 == 0)
                Engine.Debug.Log("PLAY-THROUGH: music volume " + stored.ToString("0.00", CultureInfo.InvariantCulture) + ", slider "
                    + (settings.musicSlider?.value ?? -1f).ToString("0.00", CultureInfo.InvariantCulture));
            return stored < m_volume - 0.2f && Math.Abs(Game.Sound.VexaAudio.musicVolume - stored) < 1e-4f;
        }, 10f);
        // The clamp keeps the tap off the groove's very ends. A noted volume of 1 is tapped at
        // 0.97, which the next step's 0.06 tolerance accepts.
        _plan.Tap("tap the music volume back", () => Groove(settings) is { } g ? Across(g, Math.Clamp(m_volume, 0.03f, 0.97f)) : null);
        _plan.Until("the music volume is back", () => Math.Abs((SettingsManager.musicVolume?.content ?? 0f) - m_volume) < 0.06f, 10f);
        _plan.Do("log the volume", () => Engine.Debug.Log("PLAY-THROUGH: music volume " +
            (SettingsManager.musicVolume?.content ?? 0f).ToString("0.00", CultureInfo.InvariantCulture)));
        _plan.Press("close the settings popup", () => settings.transform.Find("Close"));
        _plan.Until("the settings popup closed", () => !settings.isOpen, 10f);
        _plan.Until("in the lobby after the settings", InLobby, 30f);
    }

    static RectTransform? Groove(SettingsPopUp _settings) => _settings.musicSlider?.transform as RectTransform;

    /// <summary>Keeps one mission finished and not claimed; once all three are claimed the day's missions renew.</summary>
    static void ArrangeMission()
    {
        var quests = QuestManager.activeQuests;
        if (quests.Any(q => q is not null && q.goal > 0 && q.IsDone() && !q.IsClaimed()))
            return;
        if (!quests.Any(q => q is not null && q.goal > 0 && !q.IsClaimed()))
        {
            Engine.Debug.Log("PLAY-THROUGH: every mission of the day is claimed; the missions renew as at midnight");
            QuestManager.SetNewStartTimeAndCheckIfMustUpdateQuests(true);
        }
        // Searches the collection fetched before any renewal, so the renewal must refill that same
        // collection; First throws when nothing matches.
        var mission = quests.First(q => q is not null && q.goal > 0 && !q.IsClaimed())!;
        Engine.Debug.Log("PLAY-THROUGH: the mission \"" + mission.GetDescription() + "\" is finished");
        mission.progress?.SetValue(mission.goal);
        QuestManager.LoadMissionsPanel();
    }
}
