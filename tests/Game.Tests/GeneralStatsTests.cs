/*
 * Checks the static GeneralStats store over the authored content: balances, key layout,
 * favourites, ids, song lookups and the chest, fragment and card statistics. The base constructor
 * clears the static state and the constructor here then runs InitGame, so each case begins as a
 * new install. Tests of persistence call Restart, which saves and resets, and must then call
 * InitGame again before reading. Cells are replaced by that, so they have to be looked up afresh.
 */
using Kestal;
using Kestal.Save;
using Kestal.Storage;

namespace Game.Tests;

public sealed class GeneralStatsTests : GameTestBase
{
    /// <summary>
    /// Runs after the base constructor, and again for each test and data row, since the test
    /// framework creates a new instance for each.
    /// </summary>
    public GeneralStatsTests() => InitGame();

    /// <summary>
    /// The rows cover both ends: 30 - 50 stops at 0, and 2147483647 + 1 stays there where plain
    /// 32-bit addition would wrap to a negative number.
    /// </summary>
    [Theory]
    [InlineData(30, -50, 0)]
    [InlineData(2147483647, 1, 2147483647)]
    [InlineData(2147483600, 2147483647, 2147483647)]
    [InlineData(10, 5, 15)]
    [InlineData(0, -2147483648, 0)]
    public void Balances_stay_between_0_and_the_largest_32_bit_value(int balance, int delta, int expected)
    {
        GeneralStats.monedas!.SetValue(balance);
        GeneralStats.gemas!.SetValue(balance);
        Assert.Equal(expected, GeneralStats.AddMonedas(delta));
        Assert.Equal(expected, GeneralStats.AddGemas(delta));
        Assert.Equal(expected, GeneralStats.GetCurrencyQuantity(Currencies.Monedas));
        // A currency of None is accepted without effect and reads as 0.
        GeneralStats.AddCurrency(Currencies.None, 5);
        Assert.Equal(0, GeneralStats.GetCurrencyQuantity(Currencies.None));
    }

    [Fact]
    public void A_new_install_has_its_defaults_and_every_group_marked_started()
    {
        Assert.Equal(1, GeneralStats.actualAlbum!.content);
        Assert.True(GeneralStats.IsDefaultAlbumSelected());
        // -1 stands for no pet, because 0 is a valid pet index. The character selection has no
        // such state and begins at 0.
        Assert.Equal(-1, GeneralStats.actualPetSelected!.content);
        Assert.Null(GeneralStats.GetActualPet());
        Assert.Same(GeneralStats.GetCharacter(0), GeneralStats.GetActualCharacter());
        // Each stored group holds a cell named s that is set to 1 once the group has been started.
        foreach (var group in new[] { GeneralStats.chestSlots, GeneralStats.activeQuests, GeneralStats.character, GeneralStats.pet, GeneralStats.albums, GeneralStats.idAlbums[1].albumPref })
            Assert.Equal(1, ((Kestal.Prefs.PrefInt)group!.prefs["s"]).content);
        Assert.True(SecurePlayerPrefs.HasKey("albums" + "s"));
    }

    [Fact]
    public void The_active_missions_stay_out_of_the_registry_while_the_other_groups_are_in_it()
    {
        Assert.False(SaveCentral.prefs.ContainsKey("activeQuests"));
        foreach (string key in new[] { "chestSlots", "character", "pet", "albums", "monedas", "chestWon" })
            Assert.True(SaveCentral.prefs.ContainsKey(key), key);
        // Still stored on the device: a restart reads a mission's progress back.
        var progress = (Kestal.Prefs.PrefInt)((Kestal.Prefs.PrefParent)GeneralStats.activeQuests!.prefs["0"]).prefs["progress"];
        progress.SetValue(7);
        Restart();
        InitGame();
        // The path is walked again from GeneralStats because the cell held above belongs to the
        // state before the restart.
        Assert.Equal(7, ((Kestal.Prefs.PrefInt)((Kestal.Prefs.PrefParent)GeneralStats.activeQuests!.prefs["0"]).prefs["progress"]).content);
    }

    /// <summary>
    /// A reward reads cell&amp;value, and spaces around the two parts are ignored. A value that is
    /// not a number, or a name without a wallet cell, leaves both balances at 0.
    /// </summary>
    [Theory]
    [InlineData("monedas&500", 500, 0)]
    [InlineData("gemas & 40", 0, 40)]
    [InlineData("monedas&abc", 0, 0)]
    [InlineData("nothing&5", 0, 0)]
    public void A_promo_code_reward_sets_the_wallet_cells_it_names(string reward, int coins, int gems)
    {
        CodeStats.Initialize();
        CodeStats.codes.First(c => c.key == "pref").ProcessOne(reward);
        Assert.Equal((coins, gems), (GeneralStats.monedas!.content, GeneralStats.gemas!.content));
    }

    /// <summary>
    /// The name does belong to an existing cell, one the framework keeps for itself, so the reward
    /// must be turned away by what it names and not for being unknown.
    /// </summary>
    [Fact]
    public void A_promo_code_reward_never_reaches_the_frameworks_own_cells()
    {
        long before = SaveCentral.saveCount!.content;
        CodeStats.Initialize();
        CodeStats.codes.First(c => c.key == "pref").ProcessOne("kestal_saveCount&999");
        Assert.Equal(before, SaveCentral.saveCount.content);
    }

    [Fact]
    public void Slot_and_mission_cells_are_stored_under_their_joined_keys()
    {
        int slots = GeneralStats.gachaDataMeta!.numberOfSlots;
        Assert.Equal(3, slots);
        // One entry per slot plus the s cell that marks the group as started: 3 + 1 = 4.
        Assert.Equal(slots + 1, GeneralStats.chestSlots!.prefs.Count);
        Assert.Equal(slots + 1, GeneralStats.activeQuests!.prefs.Count);
        var rarity = (Kestal.Prefs.PrefInt)((Kestal.Prefs.PrefParent)GeneralStats.chestSlots.prefs["1"]).prefs["rarity"];
        // Full keys are the names along the path joined without a separator. They identify values
        // already stored on a device, so changing how they are joined would orphan saved data.
        Assert.Equal("chestSlots1rarity", rarity.fullKey);
        var progress = (Kestal.Prefs.PrefInt)((Kestal.Prefs.PrefParent)GeneralStats.activeQuests.prefs["2"]).prefs["progress"];
        Assert.Equal("activeQuests2progress", progress.fullKey);
        Assert.Equal("packsBought_0", GeneralStats.packsBought!.prefs[0].fullKey);
        Assert.Equal("album_2__3", GeneralStats.favSongs[2].prefs[3].fullKey);
        // Being stored does not imply being registered: this list has keyed cells but no entry in
        // the registry.
        Assert.False(SaveCentral.prefs.ContainsKey("packsBought"));
        Assert.True(SaveCentral.prefs.ContainsKey("chestWon"));
        Assert.Equal("character" + GeneralStats.GetCharacter(0)!.name + "actualLevel", GeneralStats.GetCharacter(0)!.actualLevel!.fullKey);
    }

    [Fact]
    public void Favourites_keep_the_album_and_the_pair_list_in_step()
    {
        var favourites = GeneralStats.idAlbums[0];
        // Songs are added out of order and (1, 3) twice. The result is sorted by album and then
        // song, with the repeat ignored, and both lists must agree entry by entry.
        GeneralStats.AddFavSong(2, 1);
        GeneralStats.AddFavSong(1, 3);
        GeneralStats.AddFavSong(1, 0);
        GeneralStats.AddFavSong(1, 3);
        var a1 = GeneralStats.idAlbums[1].songs;
        var a2 = GeneralStats.idAlbums[2].songs;
        Assert.Equal(new[] { a1[0], a1[3], a2[1] }, favourites.songs);
        Assert.Equal(new[] { (1, 0), (1, 3), (2, 1) }, GeneralStats.albumWithFavSong);

        GeneralStats.RemoveFavSong(1, 0);
        // Album 0 is the favourites album itself, so the number is a position in it. Position 1 is
        // by then the song (2, 1), whose stored flag must be cleared as well.
        GeneralStats.RemoveFavSong(0, 1);
        Assert.Equal(new[] { a1[3] }, favourites.songs);
        Assert.False(GeneralStats.favSongs[2].prefs[1].content);
        // Position 5 does not exist in the one-song list, and the call changes nothing.
        GeneralStats.RemoveFavSong(0, 5);
        GeneralStats.RemoveFavSongFromFavAlbum(a1[3]);
        Assert.Empty(favourites.songs);
        Assert.Empty(GeneralStats.albumWithFavSong);

        GeneralStats.AddFavSong(2, 0);
        Restart();
        InitGame();
        // The favourites album is rebuilt from the stored flags after the restart.
        Assert.Equal(new[] { GeneralStats.idAlbums[2].songs[0] }, GeneralStats.idAlbums[0].songs);
    }

    [Fact]
    public void Ids_come_from_the_names_and_a_repeated_id_is_skipped_with_an_error()
    {
        // The id is the number at the front of the name. Digits elsewhere or an empty name give no
        // id.
        Assert.True(GeneralStats.TryParseId("12_Bolt", out int id) && id == 12);
        Assert.False(GeneralStats.TryParseId("Bolt_12", out _));
        Assert.False(GeneralStats.TryParseId("", out _));

        var first = new CharacterMeta { name = "0_A" };
        var second = new CharacterMeta { name = "0_B" };
        var nameless = new CharacterMeta { name = "C" };
        var third = new CharacterMeta { name = "3_D" };
        // The order matters: the first entry with id 0 keeps it and the second is reported. The
        // entry without a number gets no key, and the one after it is still read.
        GeneralStats.characterList = new MetaList { name = "Test", allMetas = new Meta[] { first, second, nameless, third } };
        GeneralStats.LoadMetaIds();
        Assert.Equal(new[] { 0, 3 }, GeneralStats.idCharacters.Keys);
        Assert.Same(first, GeneralStats.idCharacters[0]);
        Assert.Equal(3, third.index);
        Assert.Contains(Errors, e => e.Contains("second entry with id 0", StringComparison.Ordinal));
    }

    /// <summary>
    /// 90061 is 1 day, 1 hour, 1 minute and 1 second, of which the two largest are shown. Day, hour
    /// and the minute after an hour carry a trailing space, seconds do not, and zero or less gives
    /// empty text.
    /// </summary>
    [Theory]
    [InlineData(90061, "1d 1h ")]
    [InlineData(86400, "1d ")]
    [InlineData(3600, "1h ")]
    [InlineData(3660, "1h 1m ")]
    [InlineData(59, "59s")]
    [InlineData(61, "1m 1s")]
    [InlineData(0, "")]
    [InlineData(-5, "")]
    public void Remaining_time_shows_at_most_two_units(long seconds, string text) => Assert.Equal(text, GeneralStats.TimeLeftToString(seconds));

    [Fact]
    public void Song_lookups_clamp_to_the_album()
    {
        var songs = GeneralStats.idAlbums[1].songs;
        // Indexes past either end are pulled to the last or first song. Null is left for an album
        // with no songs, such as the empty favourites, and for an unknown album.
        Assert.Same(songs[^1], GeneralStats.GetSong(1, 99));
        Assert.Same(songs[0], GeneralStats.GetSong(1, -3));
        Assert.Null(GeneralStats.GetSong(0, 0));
        Assert.Null(GeneralStats.GetSong(42, 0));
        songs[2].SetFullCombo(Difficulties.Hard);
        // Puts the same song in two albums; the full-combo count must still be 1.
        GeneralStats.AddFavSong(1, 2);
        Assert.Equal(1, GeneralStats.GetSongsWithFullCombo());
    }

    [Fact]
    public void Chest_statistics_and_their_shares()
    {
        // Before any chest is given the total is 0, and the shares must be zeros instead of a
        // division by zero.
        Assert.Equal(new[] { 0f, 0f, 0f }, GeneralStats.GetQuantityDistributionRandomChestGiven());
        GeneralStats.AddChestToCount(0);
        GeneralStats.AddChestToCount(0);
        GeneralStats.AddChestToCount(1);
        GeneralStats.AddChestToCount(2);
        GeneralStats.AddChestToCount(3);
        // Bought chests have their own counter: the given total below remains 5.
        GeneralStats.AddBoughtChests(3);
        Assert.Equal(new[] { 2, 1, 1, 1 }, GeneralStats.GetQuantityChestGiven());
        Assert.Equal(new[] { 2, 1, 1 }, GeneralStats.GetQuantityRandomChestGiven());
        // The shares cover the first three chest kinds, 2 + 1 + 1 = 4, so the fourth kind does not
        // dilute them.
        Assert.Equal(new[] { 0.5f, 0.25f, 0.25f }, GeneralStats.GetQuantityDistributionRandomChestGiven());
        Assert.Equal(5, GeneralStats.totalChests!.content);
        Assert.Equal(1, GeneralStats.GetNumberOfBoughtChests(3));
        GeneralStats.AddChestToCount(9);
        Assert.Contains(Errors, e => e.Contains("no chest counter 9", StringComparison.Ordinal));
    }

    [Fact]
    public void Fragment_statistics_by_card_and_rarity_and_no_stale_answer_for_other_types()
    {
        var rare = GeneralStats.GetAllPets().First(p => p.rarity == Rarities.Rare);
        GeneralStats.AddDuplicateFragment(DuplicateTypes.Pet, 0, 6);
        GeneralStats.AddDuplicateFragment(DuplicateTypes.Pet, rare.index, 2);
        // Has no counter to go to, so the 99 must not appear in the totals below.
        GeneralStats.AddDuplicateFragment(DuplicateTypes.None, 0, 99);
        Assert.Equal(6, GeneralStats.GetDuplicateQuantity(DuplicateTypes.Pet, 0));
        Assert.Equal(6, GeneralStats.GetQuantityDuplicates(DuplicateTypes.Pet)![0]);
        Assert.Null(GeneralStats.GetQuantityDuplicates(DuplicateTypes.None));
        var shares = GeneralStats.GetQuantityDuplicatesDistributionByRarity(DuplicateTypes.Pet);
        // The distribution call leaves its total here as a side result: 6 + 2 = 8, hence shares of
        // 6/8 and 2/8. Read it before the next call replaces it.
        Assert.Equal(8, GeneralStats.auxiliarInt);
        Assert.Equal(new[] { 0.75f, 0.25f, 0f, 0f }, shares);
        Assert.Equal(new[] { 0f, 0f, 0f, 0f }, GeneralStats.GetQuantityDuplicatesDistributionByRarity(DuplicateTypes.None));
        Assert.Equal(new[] { 0, 0, 0, 0 }, GeneralStats.GetQuantityDuplicatesByRarity(DuplicateTypes.None));
        // The calls for a type without counters must reset the total, or the 8 from the pets would
        // be taken for theirs.
        Assert.Equal(0, GeneralStats.auxiliarInt);
    }

    [Fact]
    public void Chest_bonuses_add_the_selected_cards_skills_and_count_the_character_alone_without_a_pet()
    {
        var gold = GeneralStats.GetAllCharacters().First(c => c.skill == Play.SkillSet.Skills.GreaterGoldChestProbability);
        GeneralStats.actualCharacterSelected!.SetValue(gold.index);
        // Skill values are percentages and the modifier is a fraction, hence the division by 100.
        // No pet is selected yet, so the character counts alone.
        Assert.Equal(gold.GetSkillValue() / 100f, GeneralStats.chestGoldModifier);
        Assert.Equal(0f, GeneralStats.chestMagicModifier);
        var pet = GeneralStats.GetAllPets().First(p => p.skill == Play.SkillSet.Skills.GreaterGoldChestProbability);
        GeneralStats.actualPetSelected!.SetValue(pet.index);
        // The two skills are added, not multiplied.
        Assert.Equal(gold.GetSkillValue() / 100f + pet.GetSkillValue() / 100f, GeneralStats.chestGoldModifier, 5);
    }

    [Fact]
    public void Collection_tests_and_the_first_upgradeable_card_skip_locked_cards()
    {
        Assert.True(GeneralStats.IsAnyCharacterUnlocked());
        Assert.True(GeneralStats.IsAnyCharacterLocked(Rarities.Legendary));
        Assert.False(GeneralStats.IsAnyPetUnlocked());
        Assert.Equal(-1, GeneralStats.GetFirstPetUnlocked());
        // A card that unlocks with its first fragment is left out, as the fragments given next
        // would unlock it and spoil the case.
        var locked = GeneralStats.GetAllCharacters().First(c => !c.IsUnlocked() && !c.unlockWithFirstFragment);
        locked.SetActualFragments(100);
        GeneralStats.AddMonedas(100000);
        // The card itself reports ready while still locked, so the searches below have to test for
        // the lock themselves.
        Assert.True(locked.IsReadyToUpgrade());
        Assert.Equal(-1, GeneralStats.GetFirstCharacterUpgradeable());
        Assert.False(GeneralStats.IsAnyCharacterUpgradable());
        // Unlocks the card and marks it as new, which makes both the upgrade search and the
        // new-card test find it.
        locked.SetFreshUnlocked();
        Assert.Equal(locked.index, GeneralStats.GetFirstCharacterUpgradeable());
        Assert.True(GeneralStats.IsAnyCharacterNew());
        Assert.Equal(GeneralStats.GetAllCharacters().Count(c => c.IsUnlocked()), GeneralStats.GetAvailableCharacterMetas().Count);
    }
}
