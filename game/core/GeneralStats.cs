/*
 * Keeps the player's progress in static saved cells and answers questions about cards, songs and
 * chests from them. Initialize must run first: it loads the assets, LoadMetaIds then indexes cards
 * and albums by the number in their names, and LoadPrefs creates the cells from both. Before that
 * the cells are null, and the readers here fall back to 0, null or false. Favourites are held
 * twice, as saved flags in favSongs and as song lists derived from them, so changes go through
 * AddFavSong and RemoveFavSong. The chest and fragment statistics return shared arrays, so a
 * caller that wants to keep a result must copy it.
 */
using System.Globalization;
using Engine;
using Game.Play;
using Kestal.Prefs;
using Kestal.Save;

namespace Game;

/// <summary>
/// The player-state store: the configuration assets, the collection indexed by id, every meta-game cell that no
/// manager owns, the wallet, the counters and the favourites, and the collection queries. Static; initialised once
/// by the start-up before every manager, and again only after the save registry was emptied.
/// </summary>
public static class GeneralStats
{
    public const string gachaPath = "Meta/GachaConfig";
    public const string questPath = "Meta/QuestConfig";
    public const string achievementsPath = "Meta/AchievementsConfig";
    public const string characterListPath = "Meta/MetaList/CharacterList";
    public const string petListPath = "Meta/MetaList/PetList";
    public const string albumListPath = "Meta/MetaList/AlbumList";
    /// <summary>
    /// Sizes the two per-rarity result arrays and bounds AddByRarity, so a card whose rarity value
    /// lies outside 0 to 3 is not counted.
    /// </summary>
    public const int rarityCount = 4;

    /// <summary>
    /// The six assets are null before Initialize and stay null if a load finds nothing; the code
    /// below then works with empty lists and zero slots.
    /// </summary>
    public static GachaConfig? gachaDataMeta;
    public static QuestConfig? questMeta;
    public static AchievementsConfig? achievementsMeta;
    public static MetaList? characterList;
    public static MetaList? petList;
    public static MetaList? albumList;

    /// <summary>
    /// Keyed by the id from the asset name, with the order of the list asset kept. The loops use
    /// GetAt, which takes a position, because the indexer would take an id.
    /// </summary>
    public static readonly OrderedDictionary<int, CharacterMeta> idCharacters = new();
    public static readonly OrderedDictionary<int, PetMeta> idPets = new();
    public static readonly OrderedDictionary<int, AlbumMeta> idAlbums = new();
    /// <summary>
    /// Filled from the maps at the first GetAllCharacters or GetAllPets call; LoadMetaIds empties
    /// both so that they are built anew.
    /// </summary>
    public static readonly List<CharacterMeta> allCharacters = new();
    public static readonly List<PetMeta> allPets = new();

    public static SongMeta? songInGame;
    public static EndSongStatus? lastSongPlayed;
    /// <summary>
    /// One flag array per entry of the album list, at the same position as the entry; the flags
    /// inside follow the album's song positions.
    /// </summary>
    public static readonly List<PrefBoolArray> favSongs = new();
    /// <summary>
    /// Runs parallel to the songs of the album at position 0: entry p tells from which album and
    /// song position favourite p comes.
    /// </summary>
    public static readonly List<(int album, int song)> albumWithFavSong = new();

    /// <summary>
    /// The cells from here on are assigned in LoadPrefs, so code that may run earlier has to allow
    /// for null.
    /// </summary>
    public static PrefInt? monedas;
    public static PrefInt? gemas;
    public static PrefInt? actualSong;
    public static PrefInt? actualAlbum;
    public static PrefInt? actualCharacterSelected;
    public static PrefInt? actualPetSelected;
    public static PrefInt? userDifficultySelected;
    public static PrefInt? prevPack;
    public static PrefInt? lastSongInGame;
    public static PrefInt? lastAlbumInGame;
    public static PrefInt? lastDifficultyInGame;
    public static PrefLong? timeToOpenChest;
    public static PrefLong? timeStartChest;
    public static PrefLong? timeToOpenHC;
    public static PrefLong? timeStartHC;
    public static PrefLong? timeStartPack;
    public static PrefLong? timeToBuyPack;
    public static PrefLong? timeStartSpeedUpVideo;
    public static PrefBool? wasFacebookLiked;
    public static PrefBool? wasTwitterLiked;
    public static PrefBool? wasYoutubeLiked;
    public static PrefBool? wasInstagramLiked;
    public static PrefBool? facebookPrizeGot;
    public static PrefBool? twitterPrizeGot;
    public static PrefBool? youtubePrizeGot;
    public static PrefBool? instagramPrizeGot;
    public static PrefBoolArray? packsBought;
    public static PrefBoolArray? boostersActivated;
    public static PrefBool? starterPackShowed;
    public static PrefBool? firstChestSpeedUpVideo;
    public static PrefParent? chestSlots;
    public static PrefIntArray? chestWon;
    public static PrefIntArray? chestsBought;
    public static PrefInt? totalChests;
    public static PrefParent? activeQuests;
    public static PrefParent? character;
    public static PrefParent? pet;
    public static PrefParent? albums;

    // Query results, refilled by the next call of the same query.
    public static int[]? auxiliarChestIntArrayToReturn;
    /// <summary>
    /// The arrays made on demand take their length at the first call and keep it until
    /// ResetForTests drops them.
    /// </summary>
    public static int[]? auxiliarRandomChestIntArrayToReturn;
    public static float[]? auxiliarRandomChestFloatArrayToReturn;
    public static int[]? quantityCharacterDuplicates;
    public static int[]? quantityPetDuplicates;
    public static readonly int[] auxiliarIntArrayToReturn = new int[rarityCount];
    public static readonly float[] auxiliarFloatArrayToReturn = new float[rarityCount];
    /// <summary>
    /// A second result beside the returned one: the song count after GetSongsWithFullCombo, the
    /// fragment total after GetQuantityDuplicatesDistributionByRarity. Whichever ran last has
    /// overwritten the other.
    /// </summary>
    public static int auxiliarInt;

    /// <summary>Loads the six assets, indexes the collection and creates the cells (the favourites album included).</summary>
    public static void Initialize()
    {
        gachaDataMeta = Resources.Load<GachaConfig>(gachaPath);
        questMeta = Resources.Load<QuestConfig>(questPath);
        achievementsMeta = Resources.Load<AchievementsConfig>(achievementsPath);
        characterList = Resources.Load<MetaList>(characterListPath);
        petList = Resources.Load<MetaList>(petListPath);
        albumList = Resources.Load<MetaList>(albumListPath);
        // The order matters: the index reads the lists loaded above, and LoadPrefs walks the index
        // to create the cells of each card and album.
        LoadMetaIds();
        LoadPrefs();
    }

    /// <summary>The leading integer of an asset name ("12_Bolt" gives 12); false when the name does not start with one.</summary>
    public static bool TryParseId(string? _name, out int _id)
    {
        // An out value must be set before the early return, so a null or empty name yields id 0
        // together with false.
        _id = 0;
        if (string.IsNullOrEmpty(_name))
            return false;
        // Without an underscore the whole name has to be a number: "7" gives 7, while "Bolt" and
        // "_Bolt" fail.
        int cut = _name.IndexOf('_', StringComparison.Ordinal);
        var digits = cut < 0 ? _name.AsSpan() : _name.AsSpan(0, cut);
        // A leading sign is the one extra allowed, so "-3_X" gives -3, but blanks are refused. A
        // number too large for an int returns false instead of throwing.
        return int.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _id);
    }

    public static void LoadMetaIds()
    {
        // Emptied first, or a second run would find its own earlier entries and report each card
        // as a duplicate id.
        idCharacters.Clear();
        idPets.Clear();
        idAlbums.Clear();
        allCharacters.Clear();
        allPets.Clear();
        Index(characterList, idCharacters, false);
        Index(petList, idPets, false);
        Index(albumList, idAlbums, true);
    }

    /// <summary>
    /// A name without a leading number is skipped. A second card with an id already taken is skipped with an error
    /// line: the map keeps the first, and the content check names the fault.
    /// </summary>
    static void Index<T>(MetaList? list, OrderedDictionary<int, T> map, bool albums) where T : Meta
    {
        // A list that did not load leaves its map empty, and the later loops over that map do
        // nothing.
        if (list is null)
            return;
        for (int i = 0; i < list.allMetas.Length; i++)
        {
            // Entries that are null or of another type are passed over here too, without an error
            // line.
            if (list.allMetas[i] is not T meta || !TryParseId(meta.name, out int id))
                continue;
            if (!map.TryAdd(id, meta))
            {
                Debug.LogError("GENERALSTATS: " + list.name + " holds a second entry with id " + id.ToString(CultureInfo.InvariantCulture) + " (" + meta.name + "); it is skipped");
                continue;
            }
            // Written onto the asset object itself, so code holding only the card can read its id
            // and index.
            meta.id = id;
            // A card's index is its position in the list asset, an album's is its id. A card
            // "12_Bolt" at position 4 gets id 12 and index 4; an album "3_X" gets 3 for both.
            meta.index = albums ? id : i;
        }
    }

    /// <summary>A group's "s" child: set to 1 at its first start.</summary>
    internal static void MarkStarted(PrefParent? _group)
    {
        // The default of -1 stands for a group not started before; a cell already holding 1 is
        // left alone, so later starts write nothing.
        var s = SaveCentral.GetPref("s", -1, true, Pref.MergeType.Greater, _group);
        if (s is not null && s.content == -1)
            s.SetValue(1);
    }

    static PrefParent? TopGroup(string key)
    {
        // A null parent puts the group at the top level of the save.
        var group = SaveCentral.GetPref(key, false, true, null);
        MarkStarted(group);
        return group;
    }

    /// <summary>
    /// Gives null when the registry refuses the cell, so the field stays null and the counter
    /// methods report it or read 0.
    /// </summary>
    static T? Registered<T>(T cell) where T : Pref => SaveCentral.RegisterPref(cell) ? cell : null;

    /// <summary>
    /// The cells a promo code's "pref" reward may set, so the makers can correct a player's wallet, level or chest
    /// count; nothing else (the framework's own counters above all) can be reached by a code.
    /// </summary>
    public static readonly string[] promoCodeCells =
    {
        "monedas", "gemas", "playerLevel", "totalExperience", "actualLevelExperience", "totalChests", "starterPackShowed",
    };

    public static void LoadPrefs()
    {
        // Adds to the set without removing what others allowed, and a repeated run adds no
        // doubles.
        Kestal.CodeStats.allowedCells.UnionWith(promoCodeCells);
        const Pref.MergeType greater = Pref.MergeType.Greater;
        const Pref.MergeType noCloud = Pref.MergeType.NoCloud;
        const Pref.MergeType local = Pref.MergeType.Local;
        // The strings are the saved names of the cells. Changing one makes the game look under a
        // new name, and the player's stored value is no longer found.
        monedas = SaveCentral.GetPref("monedas", 0, true, greater);
        gemas = SaveCentral.GetPref("gemas", 0, true, greater);
        actualSong = SaveCentral.GetPref("actualSong", 0, false, noCloud);
        // Starts at 1 because position 0 of the album list is the favourites album, which is
        // filled from the player's choices and may be empty.
        actualAlbum = SaveCentral.GetPref("actualAlbum", 1, false, noCloud);
        actualCharacterSelected = SaveCentral.GetPref("actualCharacterSelected", 0, false, noCloud);
        // -1 means no pet chosen, which GetActualPet turns into null; the character cell starts at
        // 0, so the first character is selected from the beginning.
        actualPetSelected = SaveCentral.GetPref("actualPetSelected", -1, false, noCloud);
        userDifficultySelected = SaveCentral.GetPref("userDifficultySelected", 0, false, noCloud);
        prevPack = SaveCentral.GetPref("prevPack", -1, false, noCloud);
        lastSongInGame = SaveCentral.GetPref("lastSongInGame", -1, true, local);
        lastAlbumInGame = SaveCentral.GetPref("lastAlbumInGame", -1, true, local);
        lastDifficultyInGame = SaveCentral.GetPref("lastDifficultyInGame", -1, true, local);
        // The saved name differs from the field name here and in the next line, so search for both
        // when tracing these values.
        timeToOpenChest = SaveCentral.GetPref("timeToOpenFreeChest", -1L, false, noCloud);
        timeStartChest = SaveCentral.GetPref("timeStartFreeChest", -1L, false, noCloud);
        timeToOpenHC = SaveCentral.GetPref("timeToOpenHC", -1L, false, noCloud);
        timeStartHC = SaveCentral.GetPref("timeStartHC", -1L, false, noCloud);
        timeStartPack = SaveCentral.GetPref("timeStartPack", -1L, false, noCloud);
        timeToBuyPack = SaveCentral.GetPref("timeToBuyPack", -1L, false, noCloud);
        timeStartSpeedUpVideo = SaveCentral.GetPref("timeStartSpeedUpVideo", -1L, false, noCloud);
        wasFacebookLiked = SaveCentral.GetPref("wasFacebookLiked", false, true, local);
        wasTwitterLiked = SaveCentral.GetPref("wasTwitterLiked", false, true, local);
        wasYoutubeLiked = SaveCentral.GetPref("wasYoutubeLiked", false, true, local);
        wasInstagramLiked = SaveCentral.GetPref("wasInstagramLiked", false, true, local);
        facebookPrizeGot = SaveCentral.GetPref("facebookPrizeGot", false, true, greater);
        twitterPrizeGot = SaveCentral.GetPref("twitterPrizeGot", false, true, greater);
        youtubePrizeGot = SaveCentral.GetPref("youtubePrizeGot", false, true, greater);
        instagramPrizeGot = SaveCentral.GetPref("instagramPrizeGot", false, true, greater);
        packsBought = new PrefBoolArray("packsBought", Pref.MergeType.Server, false, 4, true);
        boostersActivated = new PrefBoolArray("boostersActivated", Pref.MergeType.Server, false, 3, true);
        starterPackShowed = SaveCentral.GetPref("starterPackShowed", false, true, greater);
        firstChestSpeedUpVideo = SaveCentral.GetPref("firstChestSpeedUpVideo", false, false, noCloud);

        // A missing configuration or a negative number gives 0 slots, so both loops that use it
        // are skipped. With 3, the children "0", "1" and "2" are made for the chests and again for
        // the missions.
        int slots = Math.Max(gachaDataMeta?.numberOfSlots ?? 0, 0);
        chestSlots = TopGroup("chestSlots");
        for (int k = 0; k < slots; k++)
        {
            // The name is the slot number, formatted without regard to the device language so that
            // the same key is found again everywhere.
            var slot = SaveCentral.GetPref(k.ToString(CultureInfo.InvariantCulture), false, false, chestSlots);
            // The cells created here are not kept in fields; they belong to the slot and are
            // reached through it by these names.
            SaveCentral.GetPref("unlocked", false, false, greater, slot);
            SaveCentral.GetPref("rarity", -1, false, greater, slot);
            SaveCentral.GetPref("chestTutorialIndex", -1, false, greater, slot);
            SaveCentral.GetPref("timeStart", -1L, false, Pref.MergeType.BoatLower, slot);
            SaveCentral.GetPref("timeToOpen", -1L, false, Pref.MergeType.BoatLower, slot);
            SaveCentral.GetPref("addedTime", -1L, false, Pref.MergeType.BoatLower, slot);
            SaveCentral.GetPref("speedUpVideo", false, false, Pref.MergeType.Lower, slot);
        }
        // Four counters, so chest kinds 0 to 3 can be counted; Increment logs an error for any
        // other.
        chestWon = Registered(new PrefIntArray("chestWon", greater, 0, 4, true));
        chestsBought = Registered(new PrefIntArray("chestsBought", greater, 0, 4, true));
        totalChests = SaveCentral.GetPref("totalChests", 0, true, greater);

        // The active missions stay on this device: the group is made outside the save registry, so it is never
        // merged or uploaded (its cells still write themselves when set).
        activeQuests = new PrefParent("activeQuests", true, null, false);
        // TopGroup does this for the other groups, but this one is built by hand and has to be
        // marked separately.
        MarkStarted(activeQuests);
        // Uses the chest slot count again because the configuration has one number for both.
        for (int q = 0; q < slots; q++)
        {
            // These cells hang under the unregistered group, named by mission position as the
            // chest slots are.
            var quest = SaveCentral.GetPref(q.ToString(CultureInfo.InvariantCulture), false, false, activeQuests);
            SaveCentral.GetPref("id", -1, false, greater, quest);
            SaveCentral.GetPref("claimed", false, false, greater, quest);
            SaveCentral.GetPref("progress", 0, false, Pref.MergeType.BoatLower, quest);
            SaveCentral.GetPref("prize", -1, false, Pref.MergeType.BoatLower, quest);
            SaveCentral.GetPref("readyToChange", false, false, Pref.MergeType.BoatLower, quest);
        }

        // The group has to exist before the cards, since each one receives it as the parent for
        // its own cells.
        character = TopGroup("character");
        for (int i = 0; i < idCharacters.Count; i++)
            idCharacters.GetAt(i).Value.InitializePrefs(character);
        pet = TopGroup("pet");
        for (int i = 0; i < idPets.Count; i++)
            idPets.GetAt(i).Value.InitializePrefs(pet);

        // Made anew on each run, because the number and length of the flag arrays follow the album
        // list.
        favSongs.Clear();
        var albumMetas = albumList?.allMetas ?? Array.Empty<Meta>();
        for (int j = 0; j < albumMetas.Length; j++)
        {
            // An entry that is no album still gets an array, with no flags, so that positions in
            // favSongs and in the album list keep matching.
            int songs = albumMetas[j] is AlbumMeta a ? a.songs.Count : 0;
            // The saved name is built from the list position, for example "album_2_". Moving
            // albums in the list would therefore attach saved favourites to different albums.
            favSongs.Add(new PrefBoolArray("album_" + j.ToString(CultureInfo.InvariantCulture) + "_", greater, false, songs, true));
        }
        albums = TopGroup("albums");
        for (int i = 0; i < idAlbums.Count; i++)
            idAlbums.GetAt(i).Value.InitializePrefs(albums);

        questMeta?.InitializePrefs();
        achievementsMeta?.InitializePrefs();
        // Has to come after the flag arrays are made, because the favourites lists are computed
        // from them.
        RebuildFavourites();
    }

    // Wallet ----------------------------------------------------------------------------------------------------

    /// <summary>The sum is taken in 64 bits: 2147483647 + 1 must stay at the top, not wrap to a negative and clamp to 0.</summary>
    static int AddClamped(PrefInt? cell, int delta)
    {
        // Without a cell nothing is stored and the reported balance is 0.
        if (cell is null)
            return 0;
        // A withdrawal larger than the balance empties it without failing: 30 with a delta of -50
        // gives -20, clamped to 0. A caller that must refuse a purchase checks GetCurrencyQuantity
        // first.
        int value = (int)Math.Clamp((long)cell.content + delta, 0L, int.MaxValue);
        cell.SetValue(value);
        return value;
    }

    public static int AddMonedas(int _delta)
    {
        // Reports the delta as requested, before the clamp in AddClamped is applied.
        Analytics_Marzolette.ChangedSoft(_delta);
        return AddClamped(monedas, _delta);
    }

    public static int AddGemas(int _delta)
    {
        Analytics_Marzolette.ChangedHard(_delta);
        return AddClamped(gemas, _delta);
    }

    /// <summary>
    /// A currency other than these two is ignored without a message.
    /// </summary>
    public static void AddCurrency(Currencies _currency, int _quantity)
    {
        if (_currency == Currencies.Gemas)
            AddGemas(_quantity);
        else if (_currency == Currencies.Monedas)
            AddMonedas(_quantity);
    }

    /// <summary>
    /// Gives 0 for other currencies and while the cells do not exist yet.
    /// </summary>
    public static int GetCurrencyQuantity(Currencies _currency) => _currency switch
    {
        Currencies.Monedas => monedas?.content ?? 0,
        Currencies.Gemas => gemas?.content ?? 0,
        _ => 0,
    };

    public static PrizeTypes GetCurrencyPrizeType(Currencies _currency) => _currency switch
    {
        Currencies.Monedas => PrizeTypes.Monedas,
        Currencies.Gemas => PrizeTypes.Gemas,
        _ => PrizeTypes.None,
    };

    /// <summary>
    /// Names the prize that stands for fragments of this family; a type that is neither character
    /// nor pet gives None.
    /// </summary>
    public static PrizeTypes GetDuplicatePrizeType(DuplicateTypes _duplicate) => _duplicate switch
    {
        DuplicateTypes.Character => PrizeTypes.CharacterFragments,
        DuplicateTypes.Pet => PrizeTypes.PetFragments,
        _ => PrizeTypes.None,
    };

    /// <summary>
    /// Looks up by position in the list asset, not by id. A wrong type, a position out of range or
    /// an entry that is no collectable gives null, which makes AddDuplicateFragment do nothing and
    /// GetDuplicateQuantity return 0.
    /// </summary>
    static CollectableMeta? CardAt(DuplicateTypes type, int index)
    {
        var list = type switch
        {
            DuplicateTypes.Character => characterList,
            DuplicateTypes.Pet => petList,
            _ => null,
        };
        if (list is null || index < 0 || index >= list.allMetas.Length)
            return null;
        return list.allMetas[index] as CollectableMeta;
    }

    public static void AddDuplicateFragment(DuplicateTypes _duplicateType, int _collectableIndex, int _quantity) =>
        CardAt(_duplicateType, _collectableIndex)?.AddFragments(_quantity);

    public static int GetDuplicateQuantity(DuplicateTypes _duplicateType, int _collectableIndex) =>
        CardAt(_duplicateType, _collectableIndex)?.GetTotalFragments() ?? 0;

    static void Increment(PrefIntArray? array, int index)
    {
        // A missing array is treated like a bad index: one error line and no change, so a wrong
        // chest kind does not stop the caller.
        if (array is null || index < 0 || index >= array.prefs.Length)
        {
            Debug.LogError("GENERALSTATS: no chest counter " + index.ToString(CultureInfo.InvariantCulture));
            return;
        }
        array.prefs[index].Add(1);
    }

    public static void AddChestToCount(int _chestIndex)
    {
        Increment(chestWon, _chestIndex);
        // Counted apart from the per-kind counter, so a chest whose kind has no counter still
        // raises the total.
        totalChests?.Add(1);
    }

    public static void AddBoughtChests(int _chestIndex) => Increment(chestsBought, _chestIndex);

    public static int GetNumberOfBoughtChests(int _chestIndex) =>
        chestsBought is not null && _chestIndex >= 0 && _chestIndex < chestsBought.prefs.Length ? chestsBought.prefs[_chestIndex].content : 0;

    /// <summary>
    /// Album 1 is also the starting value of the cell. Before the cell exists the comparison is
    /// false.
    /// </summary>
    public static bool IsDefaultAlbumSelected() => actualAlbum?.content == 1;

    // Favourites ------------------------------------------------------------------------------------------------

    static AlbumMeta? AlbumAt(int position) =>
        albumList is not null && position >= 0 && position < albumList.allMetas.Length ? albumList.allMetas[position] as AlbumMeta : null;

    static void RebuildFavourites()
    {
        // Position 0 is the favourites album. Its songs are thrown away and derived again from the
        // flags, so the flags are what counts.
        var favourites = AlbumAt(0);
        favourites?.songs.Clear();
        albumWithFavSong.Clear();
        // Starts at 1 so that the favourites album is not gathered into itself.
        for (int a = 1; a < favSongs.Count; a++)
        {
            var album = AlbumAt(a);
            var flags = favSongs[a].prefs;
            for (int s = 0; s < flags.Length; s++)
            {
                // The saved array may hold more flags than the album now has songs; those extra
                // flags are skipped here and stay as they are.
                if (!flags[s].content || album is null || s >= album.songs.Count)
                    continue;
                // Song and origin are added together to keep both lists in step. With song 2 of
                // album 1 and song 0 of album 3 flagged, the origins are (1, 2) and (3, 0), and
                // favourite 1 is the song from album 3.
                favourites?.songs.Add(album.songs[s]);
                albumWithFavSong.Add((a, s));
            }
        }
    }

    /// <summary>
    /// Null for any position outside the arrays, which lets the add and remove methods ignore bad
    /// indexes.
    /// </summary>
    static PrefBool? FavFlag(int album, int song) =>
        album >= 0 && album < favSongs.Count && song >= 0 && song < favSongs[album].prefs.Length ? favSongs[album].prefs[song] : null;

    public static void AddFavSong(int _albumIndex, int _songIndex)
    {
        var flag = FavFlag(_albumIndex, _songIndex);
        if (flag is null)
            return;
        // The flag is set before the lists are touched, because the rebuild reads it.
        flag.SetValue(true);
        var favourites = AlbumAt(0);
        var song = AlbumAt(_albumIndex)?.GetSong(_songIndex);
        // A song already listed needs no rebuild, and the order on show stays as it was.
        if (favourites is not null && song is not null && favourites.songs.Contains(song))
            return;
        // Rebuilding instead of appending puts the new favourite in album and song order, the same
        // order it will have after the next start.
        RebuildFavourites();
    }

    /// <summary>With an album below 1 the song index is a position in the favourites album; one outside it changes nothing.</summary>
    public static void RemoveFavSong(int _albumIndex, int _songIndex)
    {
        // Turns a favourites position into the song's real album and position. With origins (1, 2)
        // and (3, 0), a call with (0, 1) goes on as (3, 0).
        if (_albumIndex < 1)
        {
            if (_songIndex < 0 || _songIndex >= albumWithFavSong.Count)
                return;
            (_albumIndex, _songIndex) = albumWithFavSong[_songIndex];
        }
        // The origin, the flag and the listed song are removed one after another without a
        // rebuild; later favourites move down by one position.
        albumWithFavSong.Remove((_albumIndex, _songIndex));
        FavFlag(_albumIndex, _songIndex)?.SetValue(false);
        var song = AlbumAt(_albumIndex)?.GetSong(_songIndex);
        if (song is not null)
            AlbumAt(0)?.songs.Remove(song);
    }

    public static void RemoveFavSongFromFavAlbum(SongMeta _songMeta)
    {
        var favourites = AlbumAt(0);
        // -1 when the song is not a favourite or there is no favourites album; the call then
        // changes nothing.
        int p = favourites?.songs.IndexOf(_songMeta) ?? -1;
        if (p >= 0)
            RemoveFavSong(0, p);
    }

    // Card lookups (list positions equal the cards' indexes) ----------------------------------------------------

    public static List<CharacterMeta> GetAllCharacters()
    {
        // An empty list means not built yet. The list returned is the shared one, so callers must
        // not add, remove or sort in it.
        if (allCharacters.Count == 0)
        {
            for (int i = 0; i < idCharacters.Count; i++)
                allCharacters.Add(idCharacters.GetAt(i).Value);
        }
        return allCharacters;
    }

    public static List<PetMeta> GetAllPets()
    {
        // Works like GetAllCharacters, with the same rule that the returned list is shared.
        if (allPets.Count == 0)
        {
            for (int i = 0; i < idPets.Count; i++)
                allPets.Add(idPets.GetAt(i).Value);
        }
        return allPets;
    }

    public static CharacterMeta? GetCharacter(int _index)
    {
        var all = GetAllCharacters();
        // A position out of range, such as the -1 of the search methods below, gives null instead
        // of an exception.
        return _index >= 0 && _index < all.Count ? all[_index] : null;
    }

    public static PetMeta? GetPet(int _index)
    {
        var all = GetAllPets();
        return _index >= 0 && _index < all.Count ? all[_index] : null;
    }

    public static CharacterMeta? GetActualCharacter() => GetCharacter(actualCharacterSelected?.content ?? 0);

    /// <summary>
    /// The fallback of -1 gives no pet, whereas GetActualCharacter falls back to the first
    /// character.
    /// </summary>
    public static PetMeta? GetActualPet() => GetPet(actualPetSelected?.content ?? -1);

    /// <summary>
    /// FindAll builds a new list on each call, so this result may be changed by the caller, unlike
    /// that of GetAllCharacters.
    /// </summary>
    public static List<CharacterMeta> GetAvailableCharacterMetas() => GetAllCharacters().FindAll(static c => c.IsUnlocked());

    public static List<PetMeta> GetAvailablePetMetas() => GetAllPets().FindAll(static p => p.IsUnlocked());

    /// <summary>
    /// Locked cards are included.
    /// </summary>
    public static List<CharacterMeta> GetCharacterByRarity(Rarities _rarity) => GetAllCharacters().FindAll(c => c.rarity == _rarity);

    public static List<PetMeta> GetPetByRarity(Rarities _rarity) => GetAllPets().FindAll(p => p.rarity == _rarity);

    /// <summary>
    /// Cards at their top level are left out, so an empty result can also mean that all of this
    /// type are fully upgraded.
    /// </summary>
    public static List<CharacterMeta> GetCharactersOfUnlockableType(CharacterUnlockableType _typeToGet) =>
        GetAllCharacters().FindAll(c => c.unlockableType == _typeToGet && !c.IsMaxLevel());

    static bool Any<T>(List<T> cards, Func<T, bool> test)
    {
        for (int i = 0; i < cards.Count; i++)
        {
            // Stops at the first match. With no cards the answer is false, so an empty collection
            // counts neither as having an unlocked card nor as having a locked one.
            if (test(cards[i]))
                return true;
        }
        return false;
    }

    public static bool IsAnyCharacterUnlocked() => Any(GetAllCharacters(), static c => c.IsUnlocked());

    public static bool IsAnyPetUnlocked() => Any(GetAllPets(), static p => p.IsUnlocked());

    public static bool IsAnyCharacterUnlocked(Rarities _rarity) => Any(GetAllCharacters(), c => c.IsUnlocked() && c.rarity == _rarity);

    public static bool IsAnyPetUnlocked(Rarities _rarity) => Any(GetAllPets(), p => p.IsUnlocked() && p.rarity == _rarity);

    public static bool IsAnyCharacterLocked() => Any(GetAllCharacters(), static c => !c.IsUnlocked());

    public static bool IsAnyPetLocked() => Any(GetAllPets(), static p => !p.IsUnlocked());

    public static bool IsAnyCharacterLocked(Rarities _rarity) => Any(GetAllCharacters(), c => !c.IsUnlocked() && c.rarity == _rarity);

    public static bool IsAnyPetLocked(Rarities _rarity) => Any(GetAllPets(), p => !p.IsUnlocked() && p.rarity == _rarity);

    public static bool IsAnyCharacterNew() => Any(GetAllCharacters(), static c => c.IsNew());

    public static bool IsAnyPetNew() => Any(GetAllPets(), static p => p.IsNew());

    /// <summary>
    /// Both conditions are needed, as in GetFirstCharacterUpgradeable, so that the two agree on
    /// whether there is a card to point at.
    /// </summary>
    public static bool IsAnyCharacterUpgradable() => Any(GetAllCharacters(), static c => c.IsUnlocked() && c.IsReadyToUpgrade());

    public static bool IsAnyPetUpgradable() => Any(GetAllPets(), static p => p.IsUnlocked() && p.IsReadyToUpgrade());

    /// <summary>The first unlocked character ready to upgrade: a locked card cannot be upgraded, so it is never pointed at.</summary>
    public static int GetFirstCharacterUpgradeable()
    {
        var all = GetAllCharacters();
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].IsUnlocked() && all[i].IsReadyToUpgrade())
                return i;
        }
        // -1 tells the caller that there is no such card.
        return -1;
    }

    public static int GetFirstPetUnlocked()
    {
        var all = GetAllPets();
        for (int i = 0; i < all.Count; i++)
        {
            // The first in collection order, not the one unlocked earliest.
            if (all[i].IsUnlocked())
                return i;
        }
        return -1;
    }

    // Songs -----------------------------------------------------------------------------------------------------

    /// <summary>An index past the album's end gives its last song, one below 0 its first; an empty or unknown album none.</summary>
    public static SongMeta? GetSong(int _albumIndex, int _songIndex)
    {
        // Looks the album up by id, which LoadMetaIds also made its index; AlbumAt, by contrast,
        // takes a list position.
        if (!idAlbums.TryGetValue(_albumIndex, out var album) || album.songs.Count == 0)
            return null;
        // With 5 songs, index 9 gives song 4 and index -2 gives song 0. The check for an empty
        // album above is needed because the upper bound would be -1 and Clamp would throw.
        return album.songs[Math.Clamp(_songIndex, 0, album.songs.Count - 1)];
    }

    /// <summary>Songs with a full combo at any difficulty, over the albums after the favourites (each song once, in its own album).</summary>
    public static int GetSongsWithFullCombo()
    {
        int n = 0;
        var metas = albumList?.allMetas ?? Array.Empty<Meta>();
        // Skips the favourites album, whose songs would otherwise be counted a second time.
        for (int a = 1; a < metas.Length; a++)
        {
            if (metas[a] is not AlbumMeta album)
                continue;
            for (int s = 0; s < album.songs.Count; s++)
            {
                if (album.songs[s].isAnyFullCombo())
                    n++;
            }
        }
        auxiliarInt = n;
        return n;
    }

    // Statistics ------------------------------------------------------------------------------------------------

    static int Won(int kind) => chestWon is not null && kind >= 0 && kind < chestWon.prefs.Length ? chestWon.prefs[kind].content : 0;

    public static int[] GetQuantityChestGiven()
    {
        int kinds = gachaDataMeta?.allChests.Length ?? 0;
        // A later call refills this same array, so a result held from an earlier call changes with
        // it.
        auxiliarChestIntArrayToReturn ??= new int[kinds];
        var result = auxiliarChestIntArrayToReturn;
        // Kinds beyond the four counters read as 0: with 6 configured kinds, entries 4 and 5 stay
        // 0.
        for (int k = 0; k < result.Length; k++)
            result[k] = Won(k);
        return result;
    }

    static int RandomKind(int i)
    {
        var kinds = gachaDataMeta?.randomChestIndex;
        // A position past the end of the list gives -1, for which Won returns 0.
        return kinds is not null && i < kinds.Count ? kinds[i] : -1;
    }

    public static int[] GetQuantityRandomChestGiven()
    {
        int n = Math.Max(gachaDataMeta?.numberOfDifferentChests ?? 0, 0);
        auxiliarRandomChestIntArrayToReturn ??= new int[n];
        var result = auxiliarRandomChestIntArrayToReturn;
        // Entry i belongs to the i-th kind that can be won at random, not to chest kind i.
        for (int i = 0; i < result.Length; i++)
            result[i] = Won(RandomKind(i));
        return result;
    }

    public static float[] GetQuantityDistributionRandomChestGiven()
    {
        int n = Math.Max(gachaDataMeta?.numberOfDifferentChests ?? 0, 0);
        auxiliarRandomChestFloatArrayToReturn ??= new float[n];
        var result = auxiliarRandomChestFloatArrayToReturn;
        var kinds = gachaDataMeta?.randomChestIndex;
        int sum = 0;
        if (kinds is not null)
        {
            // The divisor covers the whole random list and leaves out chests of other kinds.
            for (int i = 0; i < kinds.Count; i++)
                sum += Won(kinds[i]);
        }
        // With no chest won yet the shares are 0 instead of a division by zero. Wins of 3 and 1
        // give 0.75 and 0.25; without the cast to float the integer division would give 0 for
        // both.
        for (int i = 0; i < result.Length; i++)
            result[i] = sum == 0 ? 0f : Won(RandomKind(i)) / (float)sum;
        return result;
    }

    public static int[]? GetQuantityDuplicates(DuplicateTypes _duplicateType)
    {
        switch (_duplicateType)
        {
            case DuplicateTypes.Character:
            {
                var all = GetAllCharacters();
                quantityCharacterDuplicates ??= new int[all.Count];
                // Bounded by both lengths, because the array keeps its first size while the
                // collection may have been indexed again since.
                for (int p = 0; p < quantityCharacterDuplicates.Length && p < all.Count; p++)
                    quantityCharacterDuplicates[p] = all[p].GetTotalFragments();
                return quantityCharacterDuplicates;
            }
            case DuplicateTypes.Pet:
            {
                var all = GetAllPets();
                quantityPetDuplicates ??= new int[all.Count];
                for (int p = 0; p < quantityPetDuplicates.Length && p < all.Count; p++)
                    quantityPetDuplicates[p] = all[p].GetTotalFragments();
                return quantityPetDuplicates;
            }
            default:
                // No family, no array: callers have to check for null here, unlike with the
                // per-rarity version.
                return null;
        }
    }

    /// <summary>Per rarity, the fragments collected of the family; all zeros for a type that is no family, never a stale result.</summary>
    public static int[] GetQuantityDuplicatesByRarity(DuplicateTypes _duplicateType)
    {
        // The array is shared between calls and AddByRarity only adds, so old sums must go first.
        Array.Clear(auxiliarIntArrayToReturn);
        if (_duplicateType == DuplicateTypes.Character)
        {
            foreach (var c in GetAllCharacters())
                AddByRarity(c);
        }
        else if (_duplicateType == DuplicateTypes.Pet)
        {
            foreach (var p in GetAllPets())
                AddByRarity(p);
        }
        return auxiliarIntArrayToReturn;
    }

    static void AddByRarity(CollectableMeta card)
    {
        int r = (int)card.rarity;
        // The rarity value serves as the array position; the check keeps an unexpected value from
        // throwing.
        if (r >= 0 && r < rarityCount)
            auxiliarIntArrayToReturn[r] += card.GetTotalFragments();
    }

    /// <summary>Shares per rarity of the family's fragments; all zeros (and a total of 0) for a type that is no family.</summary>
    public static float[] GetQuantityDuplicatesDistributionByRarity(DuplicateTypes _duplicateType)
    {
        // This is the shared integer array, so the call also replaces the result of an earlier
        // GetQuantityDuplicatesByRarity.
        var totals = GetQuantityDuplicatesByRarity(_duplicateType);
        auxiliarInt = 0;
        for (int r = 0; r < rarityCount; r++)
        {
            auxiliarFloatArrayToReturn[r] = totals[r];
            auxiliarInt += totals[r];
        }
        // A second pass, because the total is known only after the first. Totals of 6, 2, 0 and 0
        // make 8 and give 0.75, 0.25, 0 and 0; a total of 0 gives zeros.
        for (int r = 0; r < rarityCount; r++)
            auxiliarFloatArrayToReturn[r] = auxiliarInt == 0 ? 0f : auxiliarFloatArrayToReturn[r] / auxiliarInt;
        return auxiliarFloatArrayToReturn;
    }

    // Chest skill bonuses ---------------------------------------------------------------------------------------

    static float Bonus(SkillSet.Skills skill)
    {
        // The selected pet and character add up when both have the skill: values of 15 and 10 give
        // 0.15 + 0.10 = 0.25. A card that is missing or has another skill adds nothing.
        float bonus = 0f;
        var p = GetActualPet();
        if (p is not null && p.skill == skill)
            bonus += p.GetSkillValue() / 100f;
        var c = GetActualCharacter();
        if (c is not null && c.skill == skill)
            bonus += c.GetSkillValue() / 100f;
        return bonus;
    }

    /// <summary>
    /// Computed anew on each read, as are the two below, so a change of the selected card or its
    /// skill value takes effect at once.
    /// </summary>
    public static float chestGoldModifier => Bonus(SkillSet.Skills.GreaterGoldChestProbability);

    public static float chestMagicModifier => Bonus(SkillSet.Skills.GreaterMagicChestProbability);

    public static float chestLegendaryModifier => Bonus(SkillSet.Skills.GreaterLegendaryChestProbability);

    /// <summary>"1d 1h ", "1h 1m ", "1m 1s", "59s"; empty for 0 or less. A unit part keeps its trailing blank.</summary>
    public static string TimeLeftToString(long timeLeft) => Kestal.Tools.TimeLeftToString(timeLeft);

    /// <summary>Forgets every asset and cell reference, as a new process starts (tests).</summary>
    internal static void ResetForTests()
    {
        gachaDataMeta = null;
        questMeta = null;
        achievementsMeta = null;
        // The lists are dropped together with the maps and caches built from them, so no card of
        // an earlier run can be found through either.
        characterList = petList = albumList = null;
        idCharacters.Clear();
        idPets.Clear();
        idAlbums.Clear();
        allCharacters.Clear();
        allPets.Clear();
        favSongs.Clear();
        albumWithFavSong.Clear();
        songInGame = null;
        lastSongPlayed = null;
        // Set to null, not cleared, so that the next query takes its length from the configuration
        // loaded then.
        auxiliarChestIntArrayToReturn = null;
        auxiliarRandomChestIntArrayToReturn = null;
        auxiliarRandomChestFloatArrayToReturn = null;
        quantityCharacterDuplicates = null;
        quantityPetDuplicates = null;
        auxiliarInt = 0;
    }
}
