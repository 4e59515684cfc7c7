/*
 * Checks the rules by which the song panel picks a difficulty, chooses the wide button and words a
 * song's records, without building a panel. The constructor takes the first song of an album that
 * has songs and unlocks it afresh; each test then changes that song or the stored choice and asks
 * SongPanel's static methods. The difficulty in use is the static
 * UISongManager.actualDifficultySelectedIndex, which ChooseSong and SelectDifficulty write.
 */
using System.Globalization;

namespace Game.Tests.Menus;

public sealed class SongPanelTests : GameTestBase
{
    readonly SongMeta m_song;

    public SongPanelTests()
    {
        InitGame();
        m_song = GeneralStats.idAlbums.Values.First(a => a.songs.Count > 0).songs[0];
        m_song.SetFreshUnlocked();
    }

    /// <summary>
    /// The fallback changes the difficulty in use but not the stored Hard, which is why a second
    /// ChooseSong after the unlock finds Hard again.
    /// </summary>
    [Fact]
    public void A_locked_stored_difficulty_falls_back_to_Normal_and_a_Hard_unlock_brings_the_stored_choice_back()
    {
        GeneralStats.userDifficultySelected!.SetValue((int)Difficulties.Hard);
        SongPanel.ChooseSong(m_song);
        Assert.Equal(Difficulties.Normal, UISongManager.actualDifficultySelectedIndex);
        Assert.Equal(Difficulties.Normal, SongPanel.WideButton(m_song, Difficulties.Hard));
        m_song.UnlockDifficulty(Difficulties.Hard);
        SongPanel.ChooseSong(m_song);
        Assert.Equal(Difficulties.Hard, UISongManager.actualDifficultySelectedIndex);
    }

    [Theory]
    // the song's only difficulty: what a locked stored Hard falls back to
    [InlineData(Difficulties.Easy)]
    [InlineData(Difficulties.Normal)]
    public void A_song_with_one_difficulty_falls_back_to_that_difficulty(Difficulties _only)
    {
        // With Easy as the lone difficulty, a fallback fixed to Normal would fail here.
        m_song.difficulty = new[] { _only };
        Assert.Equal(_only, SongPanel.FallbackDifficulty(m_song));
        Assert.Equal(_only, SongPanel.DifficultyFor(m_song, Difficulties.Hard));
        Assert.Equal(_only, SongPanel.WideButton(m_song, Difficulties.Hard));
    }

    /// <summary>
    /// Null means that no button is wide. Easy is set before the press so that a Hard press let
    /// through would show.
    /// </summary>
    [Fact]
    public void A_locked_song_shows_every_button_narrow_and_a_locked_button_press_is_ignored()
    {
        m_song.state!.SetValue(-1);
        for (int d = 0; d < 3; d++) m_song.difficultyUnlockStatus[d]!.SetValue(false);
        Assert.Null(SongPanel.WideButton(m_song, Difficulties.Normal));
        UISongManager.actualDifficultySelectedIndex = Difficulties.Easy;
        SongPanel.SelectDifficulty(m_song, Difficulties.Hard);
        Assert.Equal(Difficulties.Easy, UISongManager.actualDifficultySelectedIndex);
    }

    [Fact]
    public void Records_show_dashes_before_a_clear_and_the_values_after()
    {
        // The invariant culture fixes the decimal point, so 0.875 reads 87.5 % whatever the
        // machine's language.
        Assert.Equal(new SongPanel.Records("-   ", "-   ", "-", "-", "-", false), SongPanel.RecordsOf(m_song, Difficulties.Normal, CultureInfo.InvariantCulture));
        m_song.SetEndLevel(new EndSongStatus { score = 900, rank = ScoreRank.SS, generalAccuracy = 0.875f, maxCombo = 40 }, Difficulties.Normal);
        var records = SongPanel.RecordsOf(m_song, Difficulties.Normal, CultureInfo.InvariantCulture);
        Assert.Equal(new SongPanel.Records("900", "87.5 %", "SS", "40", "1", true), records);
    }
}
