using System.Globalization;
using Engine;
using Engine.UI;
using Game;
using Game.Play;
using Game.Stubs;
using Kestal;

namespace App.Menus;

/// <summary>
/// "songpanel": the selected-song panel on its own over the game's stores, for the first song of the first album:
/// its title, the three difficulty buttons with their level numbers, the records of the chosen difficulty, the
/// boosters and the play button (which needs the play field of the main scene, so here it only says so).
/// </summary>
internal static class SongPanelScene
{
    public const string Name = "songpanel";

    public static readonly Color[] difficultyColors =
    {
        new(0.239f, 0.863f, 0.592f, 1f), // Easy: mint
        new(1f, 0.624f, 0.263f, 1f), // Normal: tangerine
        new(1f, 0.42f, 0.42f, 1f), // Hard: coral
    };

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 4.8f;
        cam.backgroundColor = new Color(0.102f, 0.082f, 0.188f);
        camGo.transform.position = new Vector3(0, 0, -10);
        new GameObject("Kestal").AddComponent<SceneCore>();
        new GameObject("EventSystem").AddComponent<EventSystem>();

        var canvas = DialogUI.Canvas("PanelCanvas", 0);
        var root = MenuViews.Window("SongPanel", out var panel);
        root.SetParent(canvas.transform, false);
        var view = root.gameObject.AddComponent<SongPanelView>();
        view.title = DialogUI.Label(panel, "Title", "", 32, Color.white, new Vector2(0f, 272f), new Vector2(440f, 60f));
        for (int d = 0; d < 3; d++)
        {
            var pill = MenuViews.Picture(panel, "Difficulty" + d, "Art/Menus/difficulty", new Vector2(-150f + 150f * d, 180f), new Vector2(110f, 56f));
            pill.color = difficultyColors[d];
            int index = d;
            pill.gameObject.AddComponent<Button>().onClick.AddListener(() => view.Select((Difficulties)index));
            view.pills[d] = pill;
            view.levels[d] = DialogUI.Label(pill.rectTransform, "Level", "", 24, MenuViews.ink, Vector2.zero, Vector2.zero);
        }
        for (int r = 0; r < 5; r++)
            view.records[r] = DialogUI.Label(panel, "Record" + r, "", 24, MenuViews.ink, new Vector2(0f, 90f - 40f * r), new Vector2(420f, 36f));
        for (int b = 0; b < BoosterManager.count; b++)
        {
            var button = DialogUI.MakeButton(panel, "Booster" + b, new Color(0.357f, 0.373f, 0.878f, 1f), new Vector2(-145f + 145f * b, -160f), new Vector2(130f, 60f), out var label);
            label.fontSize = 18;
            int index = b;
            button.onClick.AddListener(() => view.Boost(index));
            view.boosters[b] = label;
        }
        var play = MenuViews.PictureButton(root, "Play", "Art/Menus/button_replay", new Vector2(0f, -380f), out view.playLabel);
        play.onClick.AddListener(view.Play);
        view.boosterManager = root.gameObject.AddComponent<BoosterManager>();
    }
}

/// <summary>Starts the stores as the game does, then shows the panel for the first song and follows its choices.</summary>
internal sealed class SongPanelView : Behaviour
{
    public Text? title, playLabel;
    public readonly Image?[] pills = new Image?[3];
    public readonly Text?[] levels = new Text?[3];
    public readonly Text?[] records = new Text?[5];
    public readonly Text?[] boosters = new Text?[BoosterManager.count];
    public BoosterManager? boosterManager;
    SongMeta? m_song;
    bool m_started;

    protected override void Update()
    {
        if (m_started) return;
        m_started = true;
        Main.PreInitialize();
        Main.Initialize();
        SettingsManager.Initialize();
        GeneralStats.Initialize();
        DailySystem.Initialize();
        Progression.Initialize();
        m_song = GeneralStats.idAlbums.Values.Where(a => a.id != 0).SelectMany(a => a.songs).FirstOrDefault();
        if (m_song is null)
        {
            Engine.Debug.LogError("[PANEL] no album holds a song");
            return;
        }
        if (!m_song.IsUnlocked()) m_song.SetFreshUnlocked();
        SongPanel.ChooseSong(m_song);
        Refresh();
    }

    public void Select(Difficulties _difficulty)
    {
        if (m_song is null) return;
        SongPanel.SelectDifficulty(m_song, _difficulty);
        Refresh();
    }

    public void Boost(int _index)
    {
        boosterManager?.SelectBoost(_index);
        Refresh();
    }

    public void Play()
    {
        if (m_song is not null) SongPanel.PlaySong(m_song);
    }

    void Refresh()
    {
        if (m_song is null) return;
        if (title is not null) title.text = m_song.songName;
        var wide = SongPanel.WideButton(m_song, Game.Stubs.UISongManager.actualDifficultySelectedIndex);
        for (int d = 0; d < 3; d++)
        {
            var difficulty = (Difficulties)d;
            bool open = m_song.HasDifficulty(difficulty) && m_song.IsDifficultyUnlocked(difficulty);
            if (pills[d] is { } pill)
            {
                pill.rectTransform.sizeDelta = new Vector2(wide == difficulty ? 150f : 110f, 56f);
                pill.color = open ? SongPanelScene.difficultyColors[d] : new Color(0.424f, 0.478f, 0.588f, 1f);
            }
            if (levels[d] is { } level) level.text = open ? m_song.GetDifficultyLevel(difficulty).ToString(CultureInfo.InvariantCulture) : "-";
        }
        var shown = SongPanel.RecordsOf(m_song, Game.Stubs.UISongManager.actualDifficultySelectedIndex, CultureInfo.CurrentCulture);
        string[] values = { shown.score, shown.rank, shown.combo, shown.accuracy, shown.clearTimes };
        for (int r = 0; r < 5; r++)
            if (records[r] is { } row) row.text = Localization.GetText("UIPreGame", 10 + r) + "  " + values[r];
        for (int b = 0; b < boosters.Length; b++)
            if (boosters[b] is { } label) {
                label.text = Localization.GetText("UIPreGame", 5 + b);
                label.color = BoosterManager.IsActivated(b) ? new Color(1f, 0.851f, 0.239f, 1f) : Color.white;
            }
        if (playLabel is not null) playLabel.text = Localization.GetText("UIPreGame", 0);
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
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 4.8f;
        cam.backgroundColor = new Color(0.102f, 0.082f, 0.188f);
        camGo.transform.position = new Vector3(0, 0, -10);
        new GameObject("Kestal").AddComponent<SceneCore>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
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
        Main.PreInitialize();
        Main.Initialize();
        SettingsManager.Initialize();
        GeneralStats.Initialize();
        DailySystem.Initialize();
        Progression.Initialize();
        TutorialManager.Initialize();
        SlotManager.Initialize();
        QuestManager.Initialize();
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
        Game.Stubs.UISongManager.actualDifficultySelectedIndex = Difficulties.Normal;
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
