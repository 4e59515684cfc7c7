/*
 * Checks how character cards and songs move through their saved states: unlocking by fragments,
 * upgrading, reading skill values by level, and keeping song records for each difficulty. The
 * constructor starts the game, and the helpers then pick a card or song from the loaded data by
 * its properties or position. Most steps act on that one object and read it back directly. The
 * last test goes through a restart instead, and so has to fetch its song again.
 */
using Kestal.Save;
using Kestal.Storage;

namespace Game.Tests;

public sealed class CardTests : GameTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test begins from its own game start and
    /// not from cards changed by the one before.
    /// </summary>
    public CardTests() => InitGame();

    /// <summary>A common character that unlocks by fragments: level 1 needs 10 of them.</summary>
    static CharacterMeta ByFragments() => GeneralStats.GetAllCharacters().First(c => !c.unlockWithFirstFragment && c.rarity == Rarities.Common && !c.IsUnlocked());

    /// <summary>
    /// First throws when nothing matches, so a change in the card data that leaves no such locked
    /// card fails the test at once.
    /// </summary>
    static CharacterMeta ByFirstFragment() => GeneralStats.GetAllCharacters().First(c => c.unlockWithFirstFragment && !c.IsUnlocked());

    [Fact]
    public void A_card_that_unlocks_with_its_first_fragment_keeps_that_delivery_as_progress()
    {
        var card = ByFirstFragment();
        // One delivery both unlocks the card at level 1 and counts in full: the 3 fragments appear
        // as current and as total, with none used up by the unlock.
        card.AddFragments(3);
        Assert.Equal((int)MetaState.FreshUnlocked, card.stateValue);
        Assert.Equal((1, 3, 3), (card.GetActualLevel(), card.GetActualFragments(), card.GetTotalFragments()));
    }

    [Fact]
    public void A_card_without_it_unlocks_on_the_delivery_after_the_one_that_reaches_the_need()
    {
        var card = ByFragments();
        Assert.Equal(10, card.FragmentsNeededToUpgradeActualLevel());
        card.AddFragments(8);
        // 8 + 2 reaches the 10 needed, yet the card stays locked. The need is compared with what
        // was held before a delivery, so the next fragment unlocks it, and the 11 held show that
        // unlocking spends none.
        card.AddFragments(2);
        Assert.False(card.IsUnlocked());
        Assert.Equal(10, card.GetActualFragments());
        card.AddFragments(1);
        Assert.True(card.IsUnlocked());
        Assert.Equal(11, card.GetActualFragments());
        Assert.Equal(11, card.GetTotalFragments());
    }

    [Fact]
    public void An_upgrade_needs_fragments_coins_and_gems_and_spends_only_the_fragments()
    {
        var card = ByFragments();
        card.AddFragments(12);
        // An empty delivery is enough to unlock a card that already holds its need. The 12
        // fragments stay whole for the upgrade that follows.
        card.AddFragments(0);
        int coins = card.GetCoinsNeededToUpgrade();
        Assert.True(coins > 0);
        Assert.False(card.IsReadyToUpgrade());
        // Only coins are added between the two readiness checks, so they alone were holding this
        // card back.
        GeneralStats.AddMonedas(coins);
        Assert.True(card.IsReadyToUpgrade());
        card.Upgrade();
        Assert.Equal(2, card.GetActualLevel());
        // The upgrade takes the 10 needed from 12 and leaves 2. The coins are unchanged after it,
        // so charging for the upgrade is left to the caller.
        Assert.Equal(2, card.GetActualFragments());
        Assert.Equal(coins, GeneralStats.GetCurrencyQuantity(Currencies.Monedas));
    }

    [Fact]
    public void At_the_maximum_level_costs_read_minus_one_and_nothing_upgrades()
    {
        var card = ByFragments();
        int max = Progression.GetMaxLevel(card.duplicateType, card.rarity);
        // Fragments, coins and gems are all plentiful, so only the level can be what refuses the
        // upgrade.
        card.SetActualLevel(max);
        card.SetActualFragments(500);
        GeneralStats.AddMonedas(1_000_000);
        GeneralStats.AddGemas(1_000_000);
        // The value -1 stands for no further level. A caller must test for it before comparing,
        // since any balance is greater than -1.
        Assert.Equal((-1, -1, -1), (card.FragmentsNeededToUpgradeActualLevel(), card.GetCoinsNeededToUpgrade(), card.GetHardCoinsToUpgrade()));
        Assert.False(card.HasFragmentsToUpgrade());
        Assert.False(card.IsReadyToUpgrade());
        // Called although the card is not ready: it must change neither the level nor the 500
        // fragments.
        card.Upgrade();
        Assert.Equal((max, 500), (card.GetActualLevel(), card.GetActualFragments()));

        // A level beyond a shortened table counts as the maximum rather than reading past the table.
        card.SetActualLevel(max + 3);
        Assert.True(card.IsMaxLevel());
        Assert.Equal(-1, card.GetCoinsNeededToUpgrade());
    }

    [Fact]
    public void State_changes_follow_the_card_state_rules()
    {
        var card = ByFragments();
        // A blocked card cannot be marked as viewed; it has to be freshly unlocked first. Once
        // viewed, the later calls to make it fresh or blocked are ignored, so the state only moves
        // forward.
        card.SetViewAndUnlocked();
        Assert.Equal((int)MetaState.Blocked, card.stateValue);
        card.SetFreshUnlocked();
        Assert.True(card.IsNew());
        card.SetViewAndUnlocked();
        card.SetFreshUnlocked();
        card.SetBlocked();
        Assert.Equal((int)MetaState.ViewedAndUnlocked, card.stateValue);
        Assert.True(card.GetOrder() >= 10000f);
    }

    [Fact]
    public void Skill_values_come_from_the_cards_own_factors_by_level()
    {
        var card = ByFragments();
        var factors = card.characterSkillParameters.skillFactor;
        Assert.Equal(factors[0], card.GetSkillValue());
        card.SetActualLevel(3);
        // Levels count from 1 and the factors from 0, so level 3 reads entry 2. One level past the
        // table gives 0 and logs an error rather than throwing.
        Assert.Equal(factors[2], card.GetSkillValue());
        card.SetActualLevel(factors.Length + 1);
        Assert.Equal(0f, card.GetSkillValue());
        Assert.Contains(Errors, e => e.Contains("no skill factor", StringComparison.Ordinal));
    }

    static SongMeta InitialSong() => GeneralStats.GetSong(1, 0)!;

    [Fact]
    public void A_song_unlocked_from_the_start_opens_Easy_and_Normal_but_not_Hard()
    {
        var song = GeneralStats.idAlbums[1].songs.First(s => s.initialUnlocked);
        Assert.True(song.IsUnlocked());
        Assert.True(song.IsDifficultyUnlocked(Difficulties.Easy));
        Assert.True(song.IsDifficultyUnlocked(Difficulties.Normal));
        Assert.False(song.IsDifficultyUnlocked(Difficulties.Hard));
    }

    [Fact]
    public void A_won_song_keeps_its_best_records_and_counts_the_clear()
    {
        var song = InitialSong();
        // The result is also written to: its high score goes in as 0 and comes out as 1200, the
        // song's new best.
        var result = new EndSongStatus { score = 1200, highScore = 0, rank = ScoreRank.D, generalAccuracy = 0.8f, maxCombo = 40 };
        song.SetEndLevel(result, Difficulties.Normal);
        Assert.Equal(ScoreRank.D, song.GetRank(Difficulties.Normal));
        Assert.Equal(1, song.GetClearTimes(Difficulties.Normal));
        Assert.Equal(1200, result.highScore);

        // Worse in score, accuracy and combo but better in rank, to show that each record is kept
        // separately. The song ends with 1200, 0.8 and 40 from the first win, S from the second,
        // and 2 clears.
        var worse = new EndSongStatus { score = 900, highScore = 1200, rank = ScoreRank.S, generalAccuracy = 0.5f, maxCombo = 10, fullCombo = true };
        song.SetEndLevel(worse, Difficulties.Normal);
        Assert.Equal((1200, ScoreRank.S, 0.8f, 40, 2), (song.GetHighscore(Difficulties.Normal), song.GetRank(Difficulties.Normal),
            song.GetAccuracy(Difficulties.Normal), song.GetCombo(Difficulties.Normal), song.GetClearTimes(Difficulties.Normal)));
        Assert.True(song.isFullComboByDifficulty(Difficulties.Normal));
        Assert.False(song.isFullComboByDifficulty(Difficulties.Hard));
        Assert.Equal(song.startTimePreview + 5f, song.GetStartTimePreview());
    }

    [Fact]
    public void A_high_score_kept_under_the_former_location_is_found_under_the_album_after_a_start()
    {
        var song = InitialSong();
        var album = GeneralStats.idAlbums[1];
        // Written as an earlier version did: "name_songs" + song + key.
        SecurePlayerPrefs.SetInt(AlbumMeta.formerSongsKey + song.name + "EasyhighScore", 777);
        SecurePlayerPrefs.SetInt(AlbumMeta.formerSongsKey + song.name + "EasyclearTimes", 3);
        // A lower score is set through the song itself before the restart, yet 777 from the former
        // key is what the next start must show.
        song.SetHighscore(500, Difficulties.Easy);
        Restart();
        InitGame();

        // The song is looked up again after the restart, so the records are read from the newly
        // loaded data and not from the object changed above.
        song = GeneralStats.GetSong(1, 0)!;
        Assert.Equal(777, song.GetHighscore(Difficulties.Easy));
        Assert.Equal(3, song.GetClearTimes(Difficulties.Easy));
        // The key joins the store name, the album, the song, the difficulty and the field without
        // separators, so changing any of these names moves the saved record.
        Assert.Equal("albums" + album.name + song.name + "EasyhighScore", song.highScore[0]!.fullKey);
        Assert.True(SaveCentral.prefs.ContainsKey("albums"));
    }
}
