using Game;
using Kestal;

namespace App;

/// <summary>
/// What a scene shown on its own (`--scene NAME`) starts before it builds its screen: the framework, then the game's
/// stores in the order the game's own start-up runs them, and for the screens that show chests or missions the
/// tutorial, the chest slots and the missions after them.
/// </summary>
internal static class SceneStores
{
    /// <summary>The framework and the stores: the wallet and collection, the daily period, the settings, progression.</summary>
    public static void Start()
    {
        Main.PreInitialize();
        Main.Initialize();
        GeneralStats.Initialize();
        DailySystem.Initialize();
        SettingsManager.Initialize();
        Progression.Initialize();
    }

    /// <summary>The managers that come after the stores: the tutorial, the chest slots and the missions.</summary>
    public static void StartChestsAndMissions()
    {
        TutorialManager.Initialize();
        SlotManager.Initialize();
        QuestManager.Initialize();
    }
}
