/*
 * Checks the song panel's three difficulty buttons and the marks the panel shows for its song. The
 * constructor starts the game, unlocks one song and builds a panel view whose buttons call back
 * into it to lay out the row and to select a difficulty. A test sets the saved state, calls
 * ChooseSong where the choice matters, then Refresh, and reads widths, colours and active flags
 * from the objects. Width changes run over frames, so Frames steps the host between a press and
 * its final layout.
 */
using Engine;
using Engine.UI;
using Game.Ui.Menus;

namespace Game.Tests.Menus;

/// <summary>The panel's difficulty buttons: their widths, the grow tween on a choice, the lock, and the rank badge.</summary>
public sealed class DifficultyButtonTests : GameTestBase
{
    readonly SongPanelView m_view;
    /// <summary>
    /// Indexed by the difficulty's number: 0 is Easy, 1 Normal and 2 Hard. The view's
    /// difficultyController array holds the same objects in the same order.
    /// </summary>
    readonly UIDifficultyController[] m_buttons = new UIDifficultyController[3];
    readonly SongMeta m_song;

    public DifficultyButtonTests()
    {
        // The game has to be started first, because the song below is taken from the albums it
        // loads.
        InitGame();
        m_song = GeneralStats.idAlbums[1].songs[0];
        m_song.SetFreshUnlocked();
        var go = new GameObject("Panel");
        go.AddComponent<RectTransform>();
        m_view = go.AddComponent<SongPanelView>();
        for (int d = 0; d < 3; d++)
        {
            var rt = Rect("Difficulty" + d, go.transform);
            rt.sizeDelta = new Vector2(50f, 56f);
            var button = rt.gameObject.AddComponent<UIDifficultyController>();
            button.difficulty = (Difficulties)d;
            button.buttonRect = rt;
            button.difficultyLevelText = Rect("Level", rt).gameObject.AddComponent<Text>();
            button.lockedIcon = Rect("Lock", rt).gameObject;
            button.strokeImage = Rect("Stroke", rt).gameObject.AddComponent<Image>();
            // Both callbacks lead back to the view, one to place the whole row and one to take the
            // choice. They and the object references are set before Initialize is called.
            button.rebuildRow = m_view.LayoutDifficulties;
            button.selected = m_view.Select;
            button.Initialize();
            m_view.difficultyController[d] = m_buttons[d] = button;
        }
        m_view.rankBadge = Rect("Badge", go.transform).gameObject.AddComponent<Image>();
        m_view.ssBadgeFill = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), Vector2.zero);
        m_view.sssBadgeFill = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), Vector2.zero);
        m_view.badgesRankColors = new[] { Color.red, Color.green, Color.blue, Color.cyan, Color.yellow, Color.magenta, Color.gray };
        // The view asks this delegate for its song, so changes made to m_song show after the next
        // Refresh.
        m_view.song = () => m_song;
    }

    static RectTransform Rect(string _name, Transform _parent)
    {
        var rt = new GameObject(_name).AddComponent<RectTransform>();
        rt.SetParent(_parent, false);
        return rt;
    }

    float[] Widths() => m_buttons.Select(b => b.width).ToArray();

    /// <summary>
    /// Advances the host by whole frames, which is what moves the width tween.
    /// </summary>
    void Frames(int _n)
    {
        for (int i = 0; i < _n; i++) host.Step();
    }

    [Fact]
    public void The_chosen_difficulty_is_wide_the_others_narrow_and_a_choice_grows_and_shrinks_them_in_place()
    {
        // The saved choice is set before the song is chosen, since the expected wide button
        // follows from it.
        GeneralStats.userDifficultySelected!.SetValue((int)Difficulties.Normal);
        SongPanel.ChooseSong(m_song);
        m_view.Refresh();
        Assert.Equal(new[] { 102.39f, 255.19f, 102.39f }, Widths());
        // The row is centred, the buttons left to right with their gap.
        Assert.Equal(0f, m_buttons[1].buttonRect!.anchoredPosition.x, 3);
        // The distance between two neighbours is half of each width plus the gap: (255.19 +
        // 102.39) / 2 = 178.79, then the spacing. The middle button stays at 0 because its
        // neighbours are equally wide.
        Assert.Equal(-(255.19f + 102.39f) / 2f - m_view.difficultySpacing, m_buttons[0].buttonRect!.anchoredPosition.x, 2);

        m_buttons[0].SelectDifficulty();
        Assert.Equal(Difficulties.Easy, UISongManager.actualDifficultySelectedIndex);
        // The widths move over the tween, and a press while they move is ignored.
        Frames(3);
        // Bounds just inside 102.39 and 255.19 show that both buttons have left their old width
        // and not yet reached the new one.
        Assert.InRange(m_buttons[0].width, 102.5f, 255f);
        Assert.InRange(m_buttons[1].width, 102.5f, 255f);
        m_buttons[1].SelectDifficulty();
        Assert.Equal(Difficulties.Easy, UISongManager.actualDifficultySelectedIndex);
        // By now the tween has ended, so the widths are compared exactly. Normal is narrow again,
        // which also shows that its press during the tween was not kept for later.
        Frames(40);
        Assert.Equal(new[] { 255.19f, 102.39f, 102.39f }, Widths());
    }

    [Fact]
    public void A_locked_difficulty_shows_the_lock_and_the_dimmed_stroke_hides_its_level_and_takes_no_press()
    {
        // Guards the setup: without Hard being locked at the start, the checks below would prove
        // nothing.
        Assert.False(m_song.IsDifficultyUnlocked(Difficulties.Hard));
        SongPanel.ChooseSong(m_song);
        m_view.Refresh();
        var hard = m_buttons[2];
        Assert.True(hard.locked);
        Assert.True(hard.lockedIcon!.activeSelf);
        Assert.False(hard.difficultyLevelText!.gameObject.activeSelf);
        Assert.Equal(hard.deactivatedNoteColor, hard.strokeImage!.color);
        Assert.False(m_buttons[0].lockedIcon!.activeSelf);
        Assert.Equal(m_song.GetDifficultyLevel(Difficulties.Easy).ToString(System.Globalization.CultureInfo.InvariantCulture), m_buttons[0].difficultyLevelText!.text);
        Assert.Equal(102.39f, hard.width);

        // The selected difficulty is static, so it is compared with its value just before the
        // press rather than with a fixed one.
        var before = UISongManager.actualDifficultySelectedIndex;
        hard.SelectDifficulty();
        Assert.Equal(before, UISongManager.actualDifficultySelectedIndex);

        // Hard opened: the lock goes and the level is back, in white.
        m_song.UnlockDifficulty(Difficulties.Hard);
        m_view.Refresh();
        Assert.False(hard.locked);
        Assert.False(hard.lockedIcon.activeSelf);
        Assert.True(hard.difficultyLevelText.gameObject.activeSelf);
        Assert.Equal(Color.white, hard.difficultyLevelText.color);
    }

    [Fact]
    public void A_new_song_shows_its_mark_instead_of_the_favourite_until_it_is_seen_and_the_goal_fills_count_per_difficulty()
    {
        m_view.newImage = Rect("New", m_view.transform).gameObject;
        m_view.favouriteIcon = Rect("Favourite", m_view.transform).gameObject;
        for (int d = 0; d < 3; d++) m_view.stageAchievementFills[d] = Rect("Fill" + d, m_view.transform).gameObject.AddComponent<Image>();
        // SetFreshUnlocked in the constructor leaves the song new; SetViewAndUnlocked below is
        // what ends that state.
        Assert.True(m_song.IsNew());
        m_view.Refresh();
        Assert.True(m_view.newImage.activeSelf);
        Assert.False(m_view.favouriteIcon.activeSelf);
        m_song.SetViewAndUnlocked();
        m_view.Refresh();
        Assert.False(m_view.newImage.activeSelf);
        // The song was never added to the favourites here, so the icon depends on the song having
        // been seen and not on its being a favourite.
        Assert.True(m_view.favouriteIcon.activeSelf);

        // One goal done on each difficulty: Easy is full, Normal half, Hard a third.
        foreach (var d in new[] { Difficulties.Easy, Difficulties.Normal, Difficulties.Hard })
            m_song.stageAchievementsQuests.First(q => q.difficulty == d).cleared!.SetValue(1);
        m_view.Refresh();
        // The song has one goal on Easy, two on Normal and three on Hard, so one cleared on each
        // gives 1/1, 1/2 and 1/3.
        Assert.Equal(new[] { 1f, 0.5f, 1f / 3f }, m_view.stageAchievementFills.Select(f => f!.fillAmount).ToArray());
    }

    /// <summary>
    /// A _look of 0 or more is an index into badgesRankColors, so A takes 3 and S takes 4. The
    /// values -2 and -3 select the SS and SSS pictures, and -1 goes with the hidden badge, whose
    /// look is not checked.
    /// </summary>
    [Theory]
    [InlineData(0, ScoreRank.A, false, -1)]
    [InlineData(48210, ScoreRank.A, true, 3)]
    [InlineData(51000, ScoreRank.S, true, 4)]
    [InlineData(60000, ScoreRank.SS, true, -2)]
    [InlineData(61000, ScoreRank.SSS, true, -3)]
    public void The_rank_badge_shows_with_a_record_in_its_rank_colour_and_SS_and_SSS_on_their_own_pictures(int _score, ScoreRank _rank, bool _shown, int _look)
    {
        GeneralStats.userDifficultySelected!.SetValue((int)Difficulties.Easy);
        // A score of 0 stores nothing, which leaves the song without a record. Otherwise the
        // record goes to Easy, the difficulty selected above.
        if (_score > 0) m_song.SetEndLevel(new EndSongStatus { score = _score, rank = _rank }, Difficulties.Easy);
        SongPanel.ChooseSong(m_song);
        m_view.Refresh();
        var badge = m_view.rankBadge!;
        Assert.Equal(_shown, badge.gameObject.activeSelf);
        if (!_shown) return;
        if (_look >= 0)
            Assert.Equal(m_view.badgesRankColors[_look], badge.color);
        else
        {
            // White leaves the picture in its own colours, so a rank with its own sprite must not
            // keep a tint.
            Assert.Equal(Color.white, badge.color);
            Assert.Same(_look == -2 ? m_view.ssBadgeFill : m_view.sssBadgeFill, badge.sprite);
        }
    }
}
