using Engine;
using Engine.UI;
using Game;
using Game.Play;
using Game.Ui.Menus;
using Kestal;

namespace App.Menus;

/// <summary>
/// "songpanel": the selected-song panel on its own over the game's stores, for the first song of the first album:
/// its title and the panel's content as the lobby shows it (the play button needs the play field of the main scene,
/// so here it only says so).
/// </summary>
internal static class SongPanelScene
{
    public const string Name = "songpanel";

    /// <summary>"songpanel-records": the same panel on a song with an A on Easy, so its records show their rank badge.</summary>
    public const string RecordsName = "songpanel-records";

    public static bool records;

    public static void BuildRecords(Scene scene)
    {
        records = true;
        Build(scene);
    }

    public static void Build(Scene scene)
    {
        SceneSetup.Basics(new Color(0.102f, 0.082f, 0.188f));

        var canvas = DialogUI.Canvas("PanelCanvas", 0);
        var root = MenuViews.Window("SongPanel", out var panel);
        root.SetParent(canvas.transform, false);
        var view = SongPanelViews.Build(panel, new Vector2(0f, 40f), MenuViews.ink);
        view.title = DialogUI.Label(panel, "Title", "", 32, Color.white, new Vector2(0f, 272f), new Vector2(440f, 60f));
        root.gameObject.AddComponent<SongPanelSceneStart>().view = view;
    }
}

/// <summary>Starts the stores as the game does, then shows the panel for the first song and follows its choices.</summary>
internal sealed class SongPanelSceneStart : Behaviour
{
    public SongPanelView? view;
    bool m_started;

    protected override void Update()
    {
        if (m_started || view is null) return;
        m_started = true;
        SceneStores.Start();
        var song = GeneralStats.idAlbums.Values.Where(a => a.id != 0).SelectMany(a => a.songs).FirstOrDefault();
        if (song is null)
        {
            Engine.Debug.LogError("[PANEL] no album holds a song");
            return;
        }
        if (!song.IsUnlocked()) song.SetFreshUnlocked();
        if (SongPanelScene.records)
        {
            song.SetEndLevel(new EndSongStatus { rank = ScoreRank.A, score = 48210, maxCombo = 212, generalAccuracy = 0.914f }, Difficulties.Easy);
            GeneralStats.userDifficultySelected?.SetValue((int)Difficulties.Easy);
        }
        SongPanel.ChooseSong(song);
        view.song = () => song;
        // The play field lives in the main scene: here the play button only says so.
        view.play = static _meta => SongPanel.PlaySong(_meta);
        view.Refresh();
        view.boosterManager?.LoadInfo();
    }
}

/// <summary>
/// "endsong": the end-of-song screen on its own over the game's stores, showing an SS win of the first song at
/// Normal, as song play would hand it over.
/// </summary>
internal static class EndSongScene
{
    public const string Name = "endsong";

    /// <summary>"endsonglost": the same screen for a loss at 62% of the song.</summary>
    public const string LostName = "endsonglost";

    public static bool lost;

    public static void BuildLost(Scene scene)
    {
        lost = true;
        Build(scene);
    }

    public static void Build(Scene scene)
    {
        SceneSetup.Basics(new Color(0.102f, 0.082f, 0.188f));
        new GameObject("EndSongStart").AddComponent<EndSongSceneStart>();
    }
}

internal sealed class EndSongSceneStart : Behaviour
{
    bool m_started;

    protected override void Update()
    {
        if (m_started) return;
        m_started = true;
        SceneStores.Start();
        SceneStores.StartChestsAndMissions();
        var song = GeneralStats.idAlbums.Values.Where(a => a.id != 0).SelectMany(a => a.songs).FirstOrDefault();
        if (song is null)
        {
            Engine.Debug.LogError("[END] no album holds a song");
            return;
        }
        // Past the tutorials, so that the win grants an ordinary chest.
        TutorialManager.chestTutorial?.SetValue(false);
        TutorialManager.chestGivenTutorial?.SetValue(-1);
        GeneralStats.songInGame = song;
        Game.UISongManager.actualDifficultySelectedIndex = Difficulties.Normal;
        var refs = new GameObject("ResourcesReferences").AddComponent<ResourcesReferences>();
        var manager = new GameObject("Song").AddComponent<GameSongManager>();
        EndSongScreen.Register(manager, refs);
        // The header over the screen, for the experience won to fly into.
        MenusView.Header();
        MenusView.CoinsPool();
        HeaderController.Initialize("Popup", 10);
        bool lost = EndSongScene.lost;
        manager.endStatus.gameOver = lost;
        manager.endStatus.completition = 0.62f;
        manager.endStatus.experienceWon = lost ? 0 : 30;
        manager.endStatus.score = 58200;
        manager.endStatus.rank = lost ? ScoreRank.F : ScoreRank.SS;
        manager.endStatus.perfectNotes = 180;
        manager.endStatus.greatNotes = 12;
        manager.endStatus.maxCombo = 192;
        manager.endStatus.generalAccuracy = 0.968f;
        manager.ShowEndGameMenu();
    }
}
