using Engine;
using Game;
using Kestal;

namespace App.Collection;

/// <summary>
/// "collection", "collection-detail" and "achievements": the characters grid, the detail of the selected
/// character, or the achievements menu on their own, opened through the menu controller as the lobby opens them,
/// over the player's stored collection. The framework and the game's stores start as the game starts them.
/// </summary>
internal static class CollectionScene
{
    public const string GridName = "collection", DetailName = "collection-detail", AchievementsName = "achievements";
    public static readonly Color backdrop = new(0.102f, 0.082f, 0.188f);

    public static void BuildGrid(Scene scene) => Build(CollectionSceneStart.Show.Grid);

    public static void BuildDetail(Scene scene) => Build(CollectionSceneStart.Show.Detail);

    public static void BuildAchievements(Scene scene) => Build(CollectionSceneStart.Show.Achievements);

    static void Build(CollectionSceneStart.Show _show)
    {
        SceneSetup.Basics(backdrop);
        new GameObject("CollectionStart").AddComponent<CollectionSceneStart>().show = _show;
    }
}

/// <summary>Starts the framework and the game's stores, builds the menu controller with the screens and opens one.</summary>
internal sealed class CollectionSceneStart : Behaviour
{
    public enum Show { Grid, Detail, Achievements }

    public Show show;

    protected override void Start()
    {
        Main.PreInitialize();
        Main.Initialize();
        GeneralStats.Initialize();
        SettingsManager.Initialize();
        Progression.Initialize();
        QuestManager.Initialize();

        var go = new GameObject("UIController");
        var controller = go.AddComponent<UIController>();
        controller.menuContainer = go.transform;
        controller.menuNoSafeContainer = go.transform;
        CollectionScreens.Register(controller);
        UIController.uiState = UIState.Main;
        switch (show)
        {
            case Show.Achievements:
                UIController.ShowAchievements();
                break;
            case Show.Detail:
                UIController.ShowCharacters(null);
                UICharacterManager.instance?.OpenCharacterInfo(GeneralStats.actualCharacterSelected?.content ?? 0);
                break;
            default:
                UIController.ShowCharacters(null);
                break;
        }
    }
}
