/*
 * Checks the song panel's view on an object tree built by hand and, in a second class, the mapping
 * from a world point to a canvas position. The view asks delegates for its song, how far it is
 * shown and whether a choice is allowed, so a test steers it by changing what they return. Refresh
 * and Select act at once, while the fade, the slide and the blocking of taps follow on the next
 * host.Step.
 */
using Engine;
using Engine.UI;
using Game.Ui.Menus;

namespace Game.Tests.Menus;

/// <summary>The panel's content view: the stage-goal rows' hook on every refresh, the lock view, the cross-fade.</summary>
public sealed class SongPanelViewTests : GameTestBase
{
    readonly SongPanelView m_view;
    readonly List<(RectTransform container, SongMeta song, Difficulties difficulty)> m_rows = new();
    SongMeta m_song;

    public SongPanelViewTests()
    {
        InitGame();
        m_song = GeneralStats.idAlbums[1].songs[0];
        m_song.SetFreshUnlocked();
        var go = new GameObject("Panel");
        go.AddComponent<RectTransform>();
        m_view = go.AddComponent<SongPanelView>();
        m_view.group = go.AddComponent<CanvasGroup>();
        m_view.recordsRect = Rect("Records", go);
        m_view.stageGoals = Rect("StageGoals", go);
        m_view.lockContent = Rect("Lock", go).gameObject;
        m_view.unlockInfoText = Rect("UnlockInfo", go).gameObject.AddComponent<Text>();
        m_view.playButton = Rect("Play", go).gameObject.AddComponent<Button>();
        for (int d = 0; d < 3; d++) m_view.pills[d] = Rect("Difficulty" + d, go).gameObject.AddComponent<Image>();
        // The lambda reads the field at each call, so a test that assigns another song to m_song
        // need not wire the view again.
        m_view.song = () => m_song;
        // Notes each call instead of building rows, so m_rows.Count is the number of refreshes.
        SongPanel.stageGoalRows = (c, s, d) => m_rows.Add((c, s, d));
    }

    public override void Dispose()
    {
        // The hook is static; left set, it would go on calling into this finished test's list.
        SongPanel.stageGoalRows = null;
        base.Dispose();
    }

    static RectTransform Rect(string _name, GameObject _parent)
    {
        var rt = new GameObject(_name).AddComponent<RectTransform>();
        rt.SetParent(_parent.transform, false);
        return rt;
    }

    /// <summary>
    /// One Refresh and two accepted Selects make three entries: Normal, Hard, Easy. Hard has to be
    /// unlocked first, since a press on a locked difficulty is ignored.
    /// </summary>
    [Fact]
    public void Every_refresh_hands_the_stage_goal_container_to_the_rows_with_the_song_and_the_chosen_difficulty()
    {
        GeneralStats.userDifficultySelected!.SetValue((int)Difficulties.Normal);
        SongPanel.ChooseSong(m_song);
        m_view.Refresh();
        m_song.UnlockDifficulty(Difficulties.Hard);
        m_view.Select(Difficulties.Hard);
        m_view.Select(Difficulties.Easy);

        Assert.Equal(Difficulties.Easy, UISongManager.actualDifficultySelectedIndex);
        Assert.Equal(new[] { Difficulties.Normal, Difficulties.Hard, Difficulties.Easy }, m_rows.Select(r => r.difficulty));
        Assert.All(m_rows, r => Assert.Same(m_view.stageGoals, r.container));
        Assert.All(m_rows, r => Assert.Same(m_song, r.song));

        // Outside the open panel the buttons choose nothing and nothing is refreshed.
        m_view.canChoose = () => false;
        m_view.Select(Difficulties.Normal);
        Assert.Equal(3, m_rows.Count);
        Assert.Equal(Difficulties.Easy, UISongManager.actualDifficultySelectedIndex);
    }

    [Fact]
    public void A_refresh_without_a_hook_set_leaves_the_container_empty()
    {
        SongPanel.stageGoalRows = null;
        m_view.Refresh();
        Assert.Equal(0, m_view.stageGoals!.childCount);
    }

    /// <summary>
    /// The second row is the telling one: with album 2 chosen, a locked song keeps its records and
    /// shows no lock view, though Play is disabled all the same.
    /// </summary>
    [Theory]
    // album shown, locked song: lock view, records shown
    [InlineData(1, true, true, false)]
    [InlineData(2, true, false, true)]
    [InlineData(1, false, false, true)]
    public void A_locked_song_of_the_first_album_shows_its_unlock_level_instead_of_its_records(int _album, bool _locked,
        bool _lockView, bool _records)
    {
        GeneralStats.actualAlbum!.SetValue(_album);
        // The song comes from album 1 in each row; _album changes just the chosen album.
        m_song = _locked ? GeneralStats.idAlbums[1].songs.First(s => !s.IsUnlocked()) : m_song;
        m_view.Refresh();

        Assert.Equal(_lockView, m_view.lockContent!.activeSelf);
        Assert.Equal(_records, m_view.recordsRect!.gameObject.activeSelf);
        Assert.Equal(!_locked, m_view.playButton!.interactable);
        if (_lockView)
            Assert.Contains(Progression.GetLevelToUnlockThisSong(m_song).ToString(System.Globalization.CultureInfo.InvariantCulture),
                m_view.unlockInfoText!.text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The row's rest position, -115, is set before the first step. At shown = 0 the row stands
    /// slideFrom away from it, at 0.5 in between and at 1 back at rest, so the view has to work
    /// from the remembered rest position; adding the offset to the current one would make the row
    /// drift. Taps stay blocked at 0.5, so a half-faded button cannot be pressed.
    /// </summary>
    [Fact]
    public void The_panel_takes_taps_only_once_it_is_fully_shown_and_its_rows_slide_in_from_the_left()
    {
        float shown = 0f;
        m_view.shown = () => shown;
        m_view.recordsRect!.anchoredPosition = new Vector2(-115f, 22f);
        host.Step();
        Assert.Equal(0f, m_view.group!.alpha);
        Assert.False(m_view.group.blocksRaycasts);
        Assert.Equal(-115f + m_view.slideFrom, m_view.recordsRect.anchoredPosition.x, 3);

        shown = 0.5f;
        host.Step();
        Assert.False(m_view.group.blocksRaycasts);
        Assert.InRange(m_view.recordsRect.anchoredPosition.x, -115f + m_view.slideFrom, -115f);

        shown = 1f;
        host.Step();
        Assert.True(m_view.group.blocksRaycasts);
        Assert.Equal(-115f, m_view.recordsRect.anchoredPosition.x, 3);
    }
}

/// <summary>Where the lobby puts its canvas parts: over the lobby's world nodes, seen by the main camera.</summary>
public sealed class LobbyLayoutTests
{
    /// <summary>
    /// The expected point is the offset from the camera times 100. In the last row the camera
    /// stands at (20, 20) and the point at (20, 21.2), which gives (0, 120). The third row's larger
    /// camera size leaves the factor at 100.
    /// </summary>
    [Theory]
    // camera size, camera position, world point, anchored position on the fitted canvas (100 units a world unit:
    // a camera grown for a tall picture has its canvases grown with it)
    [InlineData(4.8f, 0f, 0f, 0f, 1.2f, 0f, 120f)]
    [InlineData(4.8f, 0f, 0f, -2.7f, -4.8f, -270f, -480f)]
    [InlineData(5.85f, 0f, 0f, 1f, 1f, 100f, 100f)]
    [InlineData(4.8f, 20f, 20f, 20f, 21.2f, 0f, 120f)]
    public void A_world_node_maps_to_the_canvas_point_over_it(float _size, float _camX, float _camY, float _x, float _y,
        float _ax, float _ay)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.orthographicSize = _size;
        camera.transform.position = new Vector3(_camX, _camY, -10f);
        var at = LobbyLayout.AnchoredAt(new Vector3(_x, _y, 0f), camera);
        Assert.Equal(_ax, at.x, 3);
        Assert.Equal(_ay, at.y, 3);
    }
}
