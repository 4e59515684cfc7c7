/*
 * Ties scene names to the methods that build them, so a scene can be picked on the command line or
 * loaded by name while the game runs. Program calls RegisterAll before it checks the requested
 * name with SceneManager.IsRegistered, then gives the host a start action that loads that name.
 * The name list and the registrations are separate tables kept in step by hand: Program prints the
 * list when a scene is unknown, while the registrations decide what can be loaded. Adding a scene
 * therefore means an entry in both, except for the chest scenes, whose names feed both from one
 * sequence.
 */
using App.Debug;
using App.Offset;
using Visual.Demo;
using Visual.FxGallery;
using Visual.Gallery;
using App.Services;
using Visual.Showcase;
using App.Start;
using Engine;

namespace App;

/// <summary>Every scene the executable can start in, by name; the game starts in the splash, which loads "main".</summary>
internal static class Scenes
{
    /// <summary>
    /// Program falls back to this when no scene option is given, and --play replaces either choice
    /// with the main scene. As a const it compiles only while SplashScene.Name is a const too.
    /// </summary>
    public const string First = SplashScene.Name;

    /// <summary>
    /// Each read builds a new array and chains the chest names after it. A scene registered but
    /// missing here still starts, yet is absent from the known names in the error message; one
    /// listed but not registered is shown as known and still refused with exit code 2.
    /// </summary>
    public static IEnumerable<string> Names => new[]
    {
        SplashScene.Name, MainScene.Name, DemoScene.Name, GalleryScene.Name, ShowcaseScene.Name, ContactSheetScene.Name, FxGalleryScene.Name,
        ServicesScene.AdsName, ServicesScene.HouseAdName, ServicesScene.StoreName, ServicesScene.ConsentName, ServicesScene.CodesName, ServicesScene.GameServiceName, DebugScene.Name,
        App.Play.FiguresScene.Name,
        OffsetScene.Name,
        App.Play.PlayPanelsScene.PauseName, App.Play.PlayPanelsScene.ContinueName,
        App.Menus.SongPanelScene.Name, App.Menus.SongPanelScene.RecordsName,
        App.Menus.EndSongScene.Name,
        App.Menus.EndSongScene.LostName,
        App.Menus.CarouselScene.Name,
        App.Collection.CollectionScene.GridName, App.Collection.CollectionScene.DetailName, App.Collection.CollectionScene.AchievementsName,
        App.Collection.CharactersTutorialScene.Name,
        ToolScenes.BalancingName, ToolScenes.SimulatorName, ToolScenes.ConsoleName, ToolScenes.LevelUpName, ToolScenes.ExamplesName,
        App.Play.SongMomentScenes.WindUpName, App.Play.SongMomentScenes.SmashName, App.Play.SongMomentScenes.KindsName,
        App.Play.SongMomentScenes.FinalName, App.Play.SongMomentScenes.TutorialHoldName, App.Play.SongMomentScenes.TutorialSmashName,
        App.Shop.ShopScene.Name, App.Shop.ShopScene.PackName, App.Shop.ShopScene.CreditsName,
        App.Screens.ScreensScene.Name, App.Screens.ScreensScene.MissionsName, App.Screens.ScreensScene.SettingsName,
    }.Concat(App.Screens.ChestsScene.Names);

    /// <summary>
    /// Has to run before a scene is looked up by name: without it Program would reject even the
    /// default splash and return 2.
    /// </summary>
    public static void RegisterAll()
    {
        // Each call hands over the builder without running it, and takes its key from the same
        // constant the list uses, so changing a constant's text keeps both in agreement.
        SceneManager.Register(SplashScene.Name, SplashScene.Build);
        SceneManager.Register(MainScene.Name, MainScene.Build);
        SceneManager.Register(DemoScene.Name, DemoScene.Build);
        SceneManager.Register(GalleryScene.Name, GalleryScene.Build);
        SceneManager.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        SceneManager.Register(ContactSheetScene.Name, ContactSheetScene.Build);
        SceneManager.Register(FxGalleryScene.Name, FxGalleryScene.Build);
        // One class can serve several names, each with its own builder. The compiler does not
        // check the pairing: two swapped builders would still compile and open the wrong screen.
        SceneManager.Register(ServicesScene.AdsName, ServicesScene.BuildAds);
        SceneManager.Register(ServicesScene.HouseAdName, ServicesScene.BuildHouseAd);
        SceneManager.Register(ServicesScene.StoreName, ServicesScene.BuildStore);
        SceneManager.Register(ServicesScene.ConsentName, ServicesScene.BuildConsent);
        SceneManager.Register(ServicesScene.CodesName, ServicesScene.BuildCodes);
        SceneManager.Register(ServicesScene.GameServiceName, ServicesScene.BuildGameService);
        SceneManager.Register(DebugScene.Name, DebugScene.Build);
        SceneManager.Register(App.Play.FiguresScene.Name, App.Play.FiguresScene.Build);
        SceneManager.Register(OffsetScene.Name, OffsetScene.Build);
        SceneManager.Register(App.Play.PlayPanelsScene.PauseName, App.Play.PlayPanelsScene.BuildPause);
        SceneManager.Register(App.Play.PlayPanelsScene.ContinueName, App.Play.PlayPanelsScene.BuildContinue);
        SceneManager.Register(App.Menus.SongPanelScene.Name, App.Menus.SongPanelScene.Build);
        SceneManager.Register(App.Menus.SongPanelScene.RecordsName, App.Menus.SongPanelScene.BuildRecords);
        SceneManager.Register(App.Menus.EndSongScene.Name, App.Menus.EndSongScene.Build);
        SceneManager.Register(App.Menus.EndSongScene.LostName, App.Menus.EndSongScene.BuildLost);
        SceneManager.Register(App.Menus.CarouselScene.Name, App.Menus.CarouselScene.Build);
        SceneManager.Register(App.Collection.CollectionScene.GridName, App.Collection.CollectionScene.BuildGrid);
        SceneManager.Register(App.Collection.CollectionScene.DetailName, App.Collection.CollectionScene.BuildDetail);
        SceneManager.Register(App.Collection.CollectionScene.AchievementsName, App.Collection.CollectionScene.BuildAchievements);
        SceneManager.Register(App.Collection.CharactersTutorialScene.Name, App.Collection.CharactersTutorialScene.Build);
        // The five ToolScenes names in the list are left to this call, so a new tool scene needs
        // its name added above and its registration added there.
        ToolScenes.RegisterAll();
        // Loops over the same sequence that Names appends, so a chest scene added there is listed
        // and registered with no change here. All of them share one Build.
        foreach (var name in App.Screens.ChestsScene.Names) SceneManager.Register(name, App.Screens.ChestsScene.Build);
        SceneManager.Register(App.Play.SongMomentScenes.WindUpName, App.Play.SongMomentScenes.BuildWindUp);
        SceneManager.Register(App.Play.SongMomentScenes.SmashName, App.Play.SongMomentScenes.BuildSmash);
        SceneManager.Register(App.Play.SongMomentScenes.KindsName, App.Play.SongMomentScenes.BuildKinds);
        SceneManager.Register(App.Play.SongMomentScenes.FinalName, App.Play.SongMomentScenes.BuildFinal);
        SceneManager.Register(App.Play.SongMomentScenes.TutorialHoldName, App.Play.SongMomentScenes.BuildTutorialHold);
        SceneManager.Register(App.Play.SongMomentScenes.TutorialSmashName, App.Play.SongMomentScenes.BuildTutorialSmash);
        SceneManager.Register(App.Shop.ShopScene.Name, App.Shop.ShopScene.Build); SceneManager.Register(App.Shop.ShopScene.PackName, App.Shop.ShopScene.BuildPack); SceneManager.Register(App.Shop.ShopScene.CreditsName, App.Shop.ShopScene.BuildCredits);
        SceneManager.Register(App.Screens.ScreensScene.Name, App.Screens.ScreensScene.Build);
        SceneManager.Register(App.Screens.ScreensScene.MissionsName, App.Screens.ScreensScene.BuildMissions);
        SceneManager.Register(App.Screens.ScreensScene.SettingsName, App.Screens.ScreensScene.BuildSettings);
    }
}
