using App.Menus;
using App.Play;
using Engine;
using Kestal;
using Game.Sound;
using Game;
using Visual;

namespace App.Start;

/// <summary>
/// "main": the fitted main camera, the start-up director with its two parking containers, the scene registries, the
/// lobby's backdrop and the play field, parked until a song starts. Built in steps, so the splash can show the
/// load's progress.
/// </summary>
internal static class MainScene
{
    public const string Name = SplashController.mainScene;

    /// <summary>Set by "--play-through": the scene gets the walker that plays the game from the lobby.</summary>
    public static bool playThrough;

    /// <summary>Set by "--log-screens": the scene gets the screen report.</summary>
    public static bool logScreens;

    public static IEnumerator<float> Build(Scene scene)
    {
        var camera = Art.MakeCamera("MainCamera", Art.Night, 0f, null);
        camera.gameObject.tag = "MainCamera";
        // The window may take any shape: the fitting keeps the picture within the allowed shapes, with bars beside
        // or above and below it, and fits the canvases that carry a CanvasFix.
        var fitting = camera.gameObject.AddComponent<CameraController>();
        fitting.main = true;
        fitting.cam = camera;
        yield return 0.2f;

        // The framework's per-frame host: the main-thread queue, deferred saves, notifications, the overlay.
        ConsentDialog.Register();
        var kestal = new GameObject("Kestal").AddComponent<SceneCore>();
        kestal.consentPrefab = Templates.Get(ConsentDialog.path);
        GameServiceScreen.Listen(); // the stand-in leaderboard and achievement screens

        // The sound table's voices; the director sets its volumes during start-up.
        new GameObject("VexaAudio").AddComponent<VexaAudio>();

        var root = new GameObject("Director");
        var uiPool = new GameObject("UIPool");
        uiPool.transform.SetParent(root.transform, false);
        var trash = new GameObject("TrashPool");
        trash.transform.SetParent(root.transform, false);
        root.SetActive(false);
        var director = root.AddComponent<Director>();
        director.UIPool = uiPool.transform;
        director.trashPool = trash.transform;
        yield return 0.4f;

        var references = new GameObject("ResourcesReferences").AddComponent<ResourcesReferences>();
        new GameObject("GameControl").AddComponent<GameControl>();
        yield return 0.6f;

        // The lobby with its bars, the coins' pool and the menu controller; the start-up initialises them.
        var menus = MenusView.Build();
        // The menus size this scene's camera (the splash's may still be the main one while it fades out).
        menus.fit.cam = camera;
        var lobby = menus.lobby.gameObject;
        App.Collection.CollectionScreens.Register(menus.controller);
        App.Shop.ShopScreen.Register(menus.controller);
        yield return 0.8f;

        // Menus and the play field share this scene: the field waits parked, and the director knows its manager.
        var field = PlayScene.Build(camera);
        director.gameplay = field.manager;
        App.Menus.EndSongScreen.Register(field.manager, references);
        App.Screens.ChestScreens.Register(references);
        LobbyView.Register(field);
        App.Screens.ScreensView.Register(references, () => PlayScene.Show(field), camera);
        PlayScene.BuildAudio(director);
        if (PlayScene.song is { } song)
        {
            var starter = new GameObject("PlayStarter").AddComponent<PlayStarter>();
            starter.field = field;
            starter.lobby = lobby.transform;
            starter.song = song;
        }
        if (playThrough) new GameObject("PlayThrough").AddComponent<App.Tour.PlayThrough>();
        if (logScreens) new GameObject("ScreenReport").AddComponent<ScreenReport>();
        yield return 0.9f;

        // Awake of the director (multi-touch off, the pool's containers) runs once its references are set.
        root.SetActive(true);
        yield return 1f;
    }
}
