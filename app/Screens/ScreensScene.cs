using Engine;
using Engine.UI;
using Game;
using Kestal;
using Visual;

namespace App.Screens;

/// <summary>
/// "screens": the first chest's tutorial step on a stand-in chest slot (the veil, the slot lifted above it and the
/// hand on it); "screens-missions": the missions popup with a finished mission to claim; "screens-settings": the
/// settings popup. The framework and the game's stores start as the game starts them.
/// </summary>
internal static class ScreensScene
{
    public const string Name = "screens", MissionsName = "screens-missions", SettingsName = "screens-settings";

    public static void Build(Scene _scene) => Build(ScreensSceneStart.Show.Tutorial);

    public static void BuildMissions(Scene _scene) => Build(ScreensSceneStart.Show.Missions);

    public static void BuildSettings(Scene _scene) => Build(ScreensSceneStart.Show.Settings);

    static void Build(ScreensSceneStart.Show _show)
    {
        SceneSetup.Basics(Art.Night);
        var backdrop = new GameObject("Backdrop");
        Art.Place("Sky", Art.Backdrop("screensBackdrop", Art.Night, Art.Dusk), backdrop.transform, Art.At(270, 480), "Default", 0);
        new GameObject("ScreensStart").AddComponent<ScreensSceneStart>().show = _show;
    }
}

/// <summary>Starts the stores, builds the popups and the tutorial as the main scene does, then shows one of them.</summary>
internal sealed class ScreensSceneStart : Behaviour
{
    public enum Show { Tutorial, Missions, Settings }

    public Show show;
    bool m_started;

    protected override void Update()
    {
        if (m_started) return;
        m_started = true;
        SceneStores.Start();
        var refs = new GameObject("ResourcesReferences").AddComponent<ResourcesReferences>();
        var built = ScreensView.Register(refs, null);
        SceneStores.StartChestsAndMissions();
        switch (show)
        {
            case Show.Tutorial: FirstChest(); break;
            case Show.Missions:
                if (QuestManager.activeQuests[0] is { } mission) mission.progress?.SetValue(mission.goal);
                built.missions.OpenPopUp();
                break;
            case Show.Settings: built.settings.OpenPopUp(); break;
        }
    }

    /// <summary>A ready tutorial chest in slot 0 on a stand-in slot widget, and the step that points at it.</summary>
    static void FirstChest()
    {
        // On the main camera in the interface's layer, as the lobby's chest slots are, under the tutorial's veil.
        var canvas = SceneSetup.CameraCanvas("SlotsCanvas", "GUI", 0);
        var slot = DialogUI.Node("ChestSlot0", canvas.transform);
        slot.sizeDelta = new Vector2(150f, 150f);
        slot.anchoredPosition = new Vector2(-165f, -320f);
        slot.gameObject.AddComponent<Image>().sprite = Resources.Load<Sprite>("Art/Screens/button_claim");
        DialogUI.Label(slot, "Text", Localization.GetText("chestName", 0), 22, Color.white, Vector2.zero, Vector2.zero);
        slot.gameObject.AddComponent<Button>();
        for (int i = 1; i < 3; i++)
        {
            var other = DialogUI.Node("ChestSlot" + i, canvas.transform);
            other.sizeDelta = new Vector2(150f, 150f);
            other.anchoredPosition = new Vector2(-165f + i * 165f, -320f);
            other.gameObject.AddComponent<Image>().sprite = Resources.Load<Sprite>("Art/Screens/button");
        }
        TutorialTargets.Register(TutorialTargets.ChestSlot(0), slot);
        if (SlotManager.IsFree(0)) RewardManager.AddChest(0, 0, true, 0);
        TutorialManager.SetFirstChestTutorial();
    }
}
