/*
 * Checks authored game content against the assumptions of the code and returns one readable line
 * per broken rule instead of stopping at the first. Problems covers cards, songs, level prizes,
 * clip tempos and texts, while EconomyProblems covers chests, missions and achievements; both pass
 * a list through small helpers that append to it, and an empty list means the content passed. Each
 * ends by working out how many entries a text section needs from the indexes in the content and
 * comparing that with the language files, split up by Sections. Nothing is changed in the content,
 * and no state is kept between calls.
 */
using System.Globalization;
using System.Text.Json;
using Game.Play;

namespace Game.Tests;

/// <summary>
/// The constraints the game's code relies on in its authored content, each broken one named in a line. The lists
/// are taken as loaded; the language files as texts by language name.
/// </summary>
internal static class ContentCheck
{
    /// <summary>Sections the code reads, with the entries it asks for beyond those counted from the content.</summary>
    public static readonly (string section, int entries)[] fixedSections =
    {
        ("UIPreGame", 54), ("options_menu", 8), ("notifications", 2), ("codeerrors", 3), ("legal", 2),
    };

    /// <summary>
    /// Pass null for clipTempos to leave out the comparison with the clips; the other checks still
    /// run. The map from ClipTempos has the shape it expects.
    /// </summary>
    public static List<string> Problems(MetaList characters, MetaList pets, MetaList albums, ProgressionConfig progression,
        IReadOnlyDictionary<string, string> languageFiles, int languageCount, IReadOnlyDictionary<string, int>? clipTempos)
    {
        var problems = new List<string>();
        CheckIds(characters, problems, false);
        CheckIds(pets, problems, false);
        CheckIds(albums, problems, true);

        // Maps a family and rarity to its number of level rows, which CheckCard later reads as the
        // card's highest level, so it has to be filled before the cards are checked.
        var tables = new Dictionary<(DuplicateTypes, Rarities), int>();
        foreach (var family in progression.serializedData)
        {
            foreach (var table in family.progressionTables)
            {
                // The first table of a pair stays in the map and a second one is only reported, so
                // the card checks go on with the first one's length.
                if (!tables.TryAdd((family.duplicateType, table.rarity), table.progressionLevelRows.Length))
                    problems.Add($"two {family.duplicateType} {table.rarity} tables");
                if (table.progressionLevelRows.Length == 0)
                    problems.Add($"the {family.duplicateType} {table.rarity} table has no rows");
            }
        }
        foreach (var card in characters.allMetas.OfType<CharacterMeta>())
            CheckCard(card, DuplicateTypes.Character, card.characterSkillParameters, tables, problems);
        foreach (var card in pets.allMetas.OfType<PetMeta>())
            CheckCard(card, DuplicateTypes.Pet, card.petSkillParameters, tables, problems);
        CheckShieldPairs(characters, pets, problems);

        // Keyed by song level, with the number of ranks as value. ToDictionary throws on a
        // repeated key, so a level listed twice ends the check with an exception instead of a line
        // in the list.
        var ranksByLevel = progression.serializedExperienceDistributionByRank.ToDictionary(r => r.difficulty, r => r.rankAndExperience.Length);
        // Flattened once, in album order, and used by the song, tempo and text checks below.
        var songs = albums.allMetas.OfType<AlbumMeta>().SelectMany(a => a.songs).ToList();
        foreach (var song in songs)
        {
            foreach (var d in song.difficulty)
            {
                // The rank row is found through the song's level at this difficulty, not through
                // the difficulty itself, so two difficulties of the same level share a row and
                // each reports it when it is wrong.
                int level = song.GetDifficultyLevel(d);
                if (!ranksByLevel.TryGetValue(level, out int ranks))
                    problems.Add($"{song.name} {d}: song level {level} has no row in the experience table");
                else if (ranks < 7)
                    problems.Add($"song level {level} has {ranks} ranks, not the seven D to SSS");
            }
        }
        // Names are compared across all the albums, because a song prize is looked up by name
        // alone and a repeated name would fit two songs.
        foreach (var name in songs.GroupBy(s => s.name).Where(g => g.Count() > 1).Select(g => g.Key))
            problems.Add($"the song {name} is in the albums more than once");
        if (albums.allMetas.FirstOrDefault() is AlbumMeta { songs.Count: > 0 })
            problems.Add("the favourites album is rebuilt from the flags and must be authored empty");

        // Prizes and levels are parallel arrays: position i in one belongs to position i in the
        // other, so their lengths must agree.
        if (progression.prizes.Length != progression.experienceByLevel.Length)
            problems.Add($"{progression.prizes.Length} level prizes for {progression.experienceByLevel.Length} levels");
        foreach (var prize in progression.prizes.GroupBy(p => p).Where(g => g.Count() > 1).Select(g => g.Key))
            problems.Add($"the prize {prize} is given at more than one level");
        // Resolves accepts only the three known prefixes followed by an exact name, so a misspelt
        // kind and a misspelt name give the same line.
        foreach (var prize in progression.prizes)
        {
            if (!Resolves(prize, characters, pets, albums))
                problems.Add($"the prize {prize} names no card of the collection");
        }

        // Compared in both directions: a clip without a song or with another tempo is found from
        // the clips, a song whose clip is missing is found from the songs.
        if (clipTempos is not null)
        {
            foreach (var (clip, bpm) in clipTempos)
            {
                var song = songs.FirstOrDefault(s => s.clipName == clip);
                if (song is null)
                    problems.Add($"the song {clip} is in no album");
                else if (song.bpm != bpm)
                    problems.Add($"{clip} has tempo {song.bpm} in the albums but {bpm} in its clip");
            }
            foreach (var song in songs.Where(s => !clipTempos.ContainsKey(s.clipName)))
                problems.Add($"{song.name} plays a clip {song.clipName} that does not exist");
        }

        // Pairs a section with the number of entries it must have. The counts come from the
        // highest index used, not from the number of cards: if the largest name index is 11,
        // twelve entries are needed, even when fewer cards exist.
        var needed = new List<(string, int)>(fixedSections)
        {
            ("characterName", MaxIndex(characters.allMetas.OfType<CharacterMeta>().Select(c => c.nameIndex))),
            ("characterDescription", MaxIndex(characters.allMetas.OfType<CharacterMeta>().Select(c => c.nameIndex))),
            ("petName", MaxIndex(pets.allMetas.OfType<PetMeta>().Select(p => p.nameIndex))),
            ("petDescription", MaxIndex(pets.allMetas.OfType<PetMeta>().Select(p => p.nameIndex))),
            ("songsName", MaxIndex(songs.Select(s => s.nameIndex))),
            ("PackName", MaxIndex(albums.allMetas.OfType<AlbumMeta>().Select(a => a.index))),
            ("languages", languageCount),
        };
        foreach (var (file, text) in languageFiles)
        {
            CheckSections(file, Sections(text), needed, problems);
        }
        return problems;
    }

    /// <summary>The economy's configurations against the collection, and the texts they name.</summary>
    public static List<string> EconomyProblems(GachaConfig gacha, QuestConfig quests, AchievementsConfig achievements, MetaList albums,
        IReadOnlyDictionary<string, string> languageFiles)
    {
        // Unlike Problems, this needs only the albums from the collection, for their stage
        // achievements; the cards a chest can give are reached through the gacha configuration's
        // own pools.
        var problems = new List<string>();
        if (gacha.numberOfSlots < 3)
            problems.Add($"{gacha.numberOfSlots} chest slots; the missions need three");
        if (gacha.allChests.Length is 0 or > 4)
            problems.Add($"{gacha.allChests.Length} chest kinds; the counters hold one to four");
        for (int k = 0; k < gacha.allChests.Length; k++)
        {
            var chest = gacha.allChests[k];
            // A kind is looked up by position, so the index stored in it has to be that same
            // position.
            if (chest.index != k)
                problems.Add($"chest kind {k} says it is kind {chest.index}");
            if (chest.timeToOpen <= 0f)
                problems.Add($"chest kind {k} opens in {chest.timeToOpen} hours");
            // A chest without an entry array is read as one with no entries, so the next check
            // reports it if it has extractions to make.
            var entries = chest.assignedGachas ?? Array.Empty<ChestGacha>();
            // Extractions need at least one entry that is neither currency nor forced. A chest
            // with only such special entries is accepted when its number of extractions is zero.
            if (!entries.Any(e => !e.isCurrencyGacha && !e.forceToGet) && chest.numberOfExtractions > 0)
                problems.Add($"chest kind {k} has extractions but no card entry to draw them from");
            for (int e = 0; e < entries.Length; e++)
                CheckEntry(gacha, k, e, entries[e], problems);
        }
        var random = gacha.randomChestIndex;
        // A missing share array counts as length 0, so it is reported by the comparison of lengths
        // below instead of failing here.
        int references = gacha.chestDistribution.referenceDistributionValue?.Length ?? 0;
        if (random.Count == 0)
            problems.Add("no chest kind can be won at random");
        // Three numbers describe the same set and must agree: the random kinds, the stored count
        // and the reference shares, one share for each random kind.
        if (gacha.numberOfDifferentChests != random.Count || references != random.Count)
            problems.Add($"{random.Count} random chest kinds, {gacha.numberOfDifferentChests} counted and {references} reference shares");
        foreach (int kind in random)
        {
            // The range is tested first because the next branch uses the kind as an index into the
            // chests.
            if (kind < 0 || kind >= gacha.allChests.Length)
                problems.Add($"the random chest kind {kind} is not a chest kind");
            else if (gacha.allChests[kind].forceChest)
                problems.Add($"the random chest kind {kind} is marked never to be won at random");
        }
        foreach (float share in gacha.chestDistribution.referenceDistributionValue ?? Array.Empty<float>())
        {
            // The share is multiplied by the convergence factor and the product must stay under
            // 127. With a factor of 10, a share of 12 gives 120 and passes, while 13 gives 130 and
            // is reported.
            if (share < 0f || gacha.convergeFactorAutoPitty * share >= 127f)
                problems.Add($"the reference share {share} gives no finite auto-pity weight");
        }

        var pool = quests.dailyQuests;
        for (int i = 0; i < pool.Count; i++)
        {
            var q = pool[i];
            // Missions are numbered by position from zero, so inserting one in the middle shifts
            // the ids expected of those after it.
            if (q.id != i)
                problems.Add($"mission {i} says it is mission {q.id}");
            if (q.goalPerLevel.Count == 0 || q.goalPerLevel.Any(g => g <= 0))
                problems.Add($"mission {i} needs a goal above 0 at every level");
            // Goals and prizes are parallel lists, one pair per level, so three goals with two
            // prizes would leave the last level without its prize.
            if (q.scReward.Count != q.goalPerLevel.Count)
                problems.Add($"mission {i} has {q.scReward.Count} prizes for {q.goalPerLevel.Count} goals");
        }
        // Goes through the enum and not the missions, so adding a new kind is reported until a
        // mission uses it. All is left out, as it is not a kind that a mission must have. With an
        // empty pool every other kind is listed.
        foreach (var kind in Enum.GetValues<QuestType>().Where(t => t != QuestType.All && pool.All(q => q.questType != t)))
            problems.Add($"no mission of the kind {kind}");

        // Achievement ids must be unique but, unlike mission ids, need not equal the position in
        // the list.
        var list = achievements.achievementsQuests;
        foreach (var id in list.GroupBy(a => a.id).Where(g => g.Count() > 1).Select(g => g.Key))
            problems.Add($"the achievement id {id} is used twice");
        foreach (var a in list)
        {
            if (a.goalPerLevel.Count != AchievementInfo.maxLevel)
                problems.Add($"achievement {a.id} has {a.goalPerLevel.Count} goals for four trophies");
            // Starts at the second goal and compares it with the one before. Equal goals are
            // reported too: 10, 10, 20, 30 gives a line for goal 1, because one total would reach
            // two trophies at once.
            for (int g = 1; g < a.goalPerLevel.Count; g++)
            {
                if (a.goalPerLevel[g] <= a.goalPerLevel[g - 1])
                    problems.Add($"achievement {a.id}: goal {g} does not ask more than the one before");
            }
            // These two kinds are tied to a song level as well as a count, so they carry a second
            // list, with one song level per trophy.
            bool levelled = a.achievementType is GeneralAchievementsQuestType.CompleteSongLevelX or GeneralAchievementsQuestType.GetFullComboInLevelX;
            if (levelled && a.extraGoalInfo.Count != AchievementInfo.maxLevel)
                problems.Add($"achievement {a.id} needs a song level for each of its four trophies");
            // A total counted from stored records can't start again at zero after a trophy, so
            // such an achievement must be marked to keep it.
            if (IsRecordKind(a.achievementType) && !a.stackeable)
                problems.Add($"achievement {a.id} counts stored records and must keep its total across trophies");
        }
        foreach (var kind in Enum.GetValues<GeneralAchievementsQuestType>().Where(t => t != GeneralAchievementsQuestType.All && list.All(a => a.achievementType != t)))
            problems.Add($"no achievement of the kind {kind}");

        foreach (var song in albums.allMetas.OfType<AlbumMeta>().SelectMany(a => a.songs))
        {
            // The number expected grows with the difficulty value: one for 0, two for 1 and three
            // for 2, six for the song in all.
            for (int d = 0; d < 3; d++)
            {
                int count = song.stageAchievementsQuests.Count(s => (int)s.difficulty == d);
                if (count != d + 1)
                    problems.Add($"{song.name} has {count} stage achievements on {(Difficulties)d}, not {d + 1}");
            }
            foreach (var s in song.stageAchievementsQuests)
            {
                // The range depends on the type: a rank goal is an index from 0 to 6, so 0 is
                // valid there, while any other goal is an amount and has to be at least 1.
                if (s.achievementType == StageAchievementsQuestType.Rank ? s.goal is < 0 or > 6 : s.goal < 1)
                    problems.Add($"{song.name}: a {s.achievementType} stage achievement with goal {s.goal}");
            }
        }

        // Titles follow the ids and descriptions have an index of their own, so several missions
        // may share one description. The stage achievement texts are a fixed number, not derived
        // from the content.
        var needed = new List<(string, int)>
        {
            ("chestName", gacha.allChests.Length),
            ("dailyMissionTitle", MaxIndex(pool.Select(q => q.id))),
            ("dailyMissionDescription", MaxIndex(pool.Select(q => q.descriptionIndex))),
            ("achievementMissionTitle", MaxIndex(list.Select(a => a.id))),
            ("achievementMissionDescription", MaxIndex(list.Select(a => a.descriptionIndex))),
            ("StageAchievements", 16),
        };
        foreach (var (file, text) in languageFiles)
            CheckSections(file, Sections(text), needed, problems);
        return problems;
    }

    /// <summary>
    /// Lists the kinds whose progress comes from stored song records. A new kind of that sort has
    /// to be added here, or its need to keep the total is not checked.
    /// </summary>
    static bool IsRecordKind(GeneralAchievementsQuestType _type) => _type is GeneralAchievementsQuestType.CompleteSongInEasy
        or GeneralAchievementsQuestType.CompleteSongInNormal or GeneralAchievementsQuestType.CompleteSongInHard or GeneralAchievementsQuestType.GetARank
        or GeneralAchievementsQuestType.GetSRank or GeneralAchievementsQuestType.GetSSRank or GeneralAchievementsQuestType.GetSSSRank
        or GeneralAchievementsQuestType.GetFullCombo;

    /// <summary>
    /// Checks one line of a chest's contents. The drop range applies to both sorts of entry; after
    /// it a currency entry is done, while a card entry goes on to its pool and rarity tiers. The
    /// position is put in front of each message, since entries have no name of their own.
    /// </summary>
    static void CheckEntry(GachaConfig gacha, int kind, int e, ChestGacha entry, List<string> problems)
    {
        string at = $"chest kind {kind} entry {e}";
        if (entry.maxDrop < entry.minDrop || entry.minDrop < 1)
            problems.Add($"{at} drops {entry.minDrop} to {entry.maxDrop}");
        if (entry.isCurrencyGacha)
        {
            if (entry.currency is not (Currencies.Monedas or Currencies.Gemas))
                problems.Add($"{at} gives the currency {entry.currency}");
            // A currency entry draws from no pool, so the checks below don't apply to it.
            return;
        }
        var list = gacha.GetProductList(entry.gacha.productListIndex);
        if (list is null)
        {
            problems.Add($"{at} names pool {entry.gacha.productListIndex}, which the configuration does not hold");
            // Without the pool there is nothing to compare the tier's indexes with, so one line is
            // reported and the tiers are left alone.
            return;
        }
        var tiers = entry.gacha.assignedProductLists ?? Array.Empty<GachaProductList>();
        if (tiers.Length == 0)
            problems.Add($"{at} has no rarity tier");
        foreach (var tier in tiers)
        {
            foreach (int p in tier.assignedProducts ?? Array.Empty<int>())
            {
                // The order of the branches matters: the index must be inside the pool before it
                // is used, and the item must be a card of the right family before its rarity is
                // read. A card gives at most one line, for the first rule it breaks.
                if (p < 0 || p >= list.allMetas.Length)
                    problems.Add($"{at} names card {p}, outside its pool");
                else if (list.allMetas[p] is not CollectableMeta card || card.duplicateType != entry.gacha.duplicateType)
                    problems.Add($"{at} names card {p} of {list.name}, which is no {entry.gacha.duplicateType}");
                else if (card.rarity != tier.rarity)
                    problems.Add($"{at} puts the {card.rarity} card {card.name} in a {tier.rarity} tier");
            }
        }
    }

    /// <summary>
    /// Reports at most one line for a section of a file: missing, too short, or with a blank among
    /// the entries needed. Lines beyond the needed number are not looked at, so a longer section is
    /// accepted.
    /// </summary>
    static void CheckSections(string file, Dictionary<string, List<string>> sections, List<(string, int)> needed, List<string> problems)
    {
        foreach (var (section, entries) in needed)
        {
            if (!sections.TryGetValue(section, out var lines))
                problems.Add($"{file} has no section {section}");
            else if (lines.Count < entries)
                problems.Add($"{file} section {section} has {lines.Count} entries; the code asks for {entries}");
            else if (lines.Take(entries).Any(string.IsNullOrWhiteSpace))
                problems.Add($"{file} section {section} has an empty entry");
        }
    }

    /// <summary>
    /// Turns zero-based indexes into a length: 0, 2 and 5 give 6. An empty sequence falls back to
    /// -1 and gives 0, so content with no items asks for no entries and Max doesn't throw.
    /// </summary>
    static int MaxIndex(IEnumerable<int> indexes) => indexes.DefaultIfEmpty(-1).Max() + 1;

    /// <summary>Each section's entries: the lines after its header up to the next header.</summary>
    public static Dictionary<string, List<string>> Sections(string text)
    {
        var sections = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        List<string>? current = null;
        // The line ends that close the file are cut first, so they don't count as an entry. A
        // blank line inside a section is kept, because an entry's position is its index and
        // dropping one would shift those after it.
        foreach (var raw in text.TrimEnd('\n', '\r').Split('\n'))
        {
            // Also removes the carriage return left by Windows line ends, so both forms give the
            // same names and entries.
            string line = raw.TrimEnd();
            if (line.StartsWith("##", StringComparison.Ordinal))
            {
                // Cuts the two marks and the one character after them, so "## legal" becomes
                // "legal". A header of three characters or fewer gets the empty name.
                string name = line.Length > 3 ? line[3..] : "";
                current = new List<string>();
                // A header met a second time continues the first list: after 3 entries under the
                // first and 2 under the second, the section has 5.
                if (!sections.TryAdd(name, current))
                    current = sections[name];
                continue;
            }
            // Lines before the first header belong to no section and are dropped, since there is
            // no current list yet.
            current?.Add(line);
        }
        return sections;
    }

    /// <summary>
    /// Checks the number at the start of each name. Ids must be unique within the list; for albums
    /// they must also equal the position, so the third album needs id 2. Cards may have gaps or
    /// stand in another order.
    /// </summary>
    static void CheckIds(MetaList list, List<string> problems, bool albums)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < list.allMetas.Length; i++)
        {
            var meta = list.allMetas[i];
            if (!GeneralStats.TryParseId(meta.name, out int id))
            {
                problems.Add($"{list.name}: {meta.name} does not start with its id");
                // A name without a readable id skips the id checks, so it can't be counted as a
                // repeat, but it still takes part in the comparison of names below.
                continue;
            }
            if (!seen.Add(id))
                problems.Add($"{list.name}: the id {id} is used twice");
            if (albums && id != i)
                problems.Add($"{list.name}: the album {meta.name} has id {id} at position {i}");
        }
        foreach (var name in list.allMetas.GroupBy(m => m.name).Where(g => g.Count() > 1).Select(g => g.Key))
            problems.Add($"{list.name}: the name {name} is used twice");
    }

    /// <summary>
    /// Ties a card to its level table. Callers pass the family of the list the card came from, so a
    /// card filed under the wrong kind is reported and its table is still looked up by that list's
    /// family.
    /// </summary>
    static void CheckCard(CollectableMeta card, DuplicateTypes family, SkillParams skill, Dictionary<(DuplicateTypes, Rarities), int> tables, List<string> problems)
    {
        if (card.duplicateType != family)
            problems.Add($"{card.name} is in the {family} list as a {card.duplicateType}");
        if (!tables.TryGetValue((family, card.rarity), out int maxLevel))
        {
            problems.Add($"{card.name}: no {family} {card.rarity} table");
            return;
        }
        // One factor is needed for each level, so 9 factors against a table of 10 rows is
        // reported; more than needed is accepted. A missing array counts as none.
        int factors = skill.skillFactor?.Length ?? 0;
        if (factors < maxLevel)
            problems.Add($"{card.name}: {factors} skill factors for {maxLevel} levels");
    }

    /// <summary>
    /// A character and a companion with the shield skill subtract both values from the shield's minute: at their
    /// highest levels they must still leave the shortest recharge the play field allows.
    /// </summary>
    static void CheckShieldPairs(MetaList characters, MetaList pets, List<string> problems)
    {
        // Takes the largest factor wherever it stands in the array, the worst case for the
        // recharge, and 0 when there are none.
        static float Top(SkillParams p) => p.skillFactor is { Length: > 0 } f ? f.Max() : 0f;
        var shieldCharacters = characters.allMetas.OfType<CharacterMeta>().Where(c => c.skill == SkillSet.Skills.Shield).ToList();
        var shieldPets = pets.allMetas.OfType<PetMeta>().Where(p => p.skill == SkillSet.Skills.Shield).ToList();
        foreach (var c in shieldCharacters)
        {
            foreach (var p in shieldPets)
            {
                // With a base of 60, a character's 30 and a pet's 20 leave 10 s, which is then
                // held against the minimum. Every pairing is tried, because the player is free to
                // combine them; a value equal to the minimum passes.
                float left = SkillSet.baseShieldCountdown - Top(c.characterSkillParameters) - Top(p.petSkillParameters);
                if (left < SkillSet.minShieldCountdown)
                    problems.Add($"{c.name} and {p.name}: two shield skills leave a recharge of {left.ToString(CultureInfo.InvariantCulture)} s, under {SkillSet.minShieldCountdown.ToString(CultureInfo.InvariantCulture)}");
            }
        }
    }

    /// <summary>
    /// Reads a prize written as kind, colon, name. Only the first colon splits it, so a name may
    /// contain others; a text with no colon or an unknown kind resolves to nothing. Names must
    /// match exactly, including case.
    /// </summary>
    static bool Resolves(string prize, MetaList characters, MetaList pets, MetaList albums)
    {
        int colon = prize.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
            return false;
        string name = prize[(colon + 1)..];
        // Songs are looked up from the second album on, since the first is the favourites album,
        // which is filled while the game runs and can't be the source of a prize.
        return prize[..colon] switch
        {
            "Character" => characters.allMetas.Any(m => m.name == name),
            "Pet" => pets.allMetas.Any(m => m.name == name),
            "Song" => albums.allMetas.OfType<AlbumMeta>().Skip(1).SelectMany(a => a.songs).Any(s => s.name == name),
            _ => false,
        };
    }

    /// <summary>The regular songs' tempos from the clips' descriptions (the tutorial, the menu loop and the click are special).</summary>
    public static Dictionary<string, int> ClipTempos(string folder)
    {
        // Keyed by the name inside the description, not by the file's name, and compared by exact
        // characters, as Problems looks songs up by clip name. A description without a name or
        // tempo throws instead of being passed over.
        var tempos = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            string name = doc.RootElement.GetProperty("name").GetString()!;
            // Left out because Problems reports any clip that is in no album, and these three
            // would be reported each time.
            if (name is "tutorial" or "menu_loop" or "click_test_long")
                continue;
            tempos[name] = doc.RootElement.GetProperty("bpm").GetInt32();
        }
        return tempos;
    }

    /// <summary>
    /// Joins the list with one problem per line, so a failing check can show them together in a
    /// single message.
    /// </summary>
    public static string Describe(List<string> problems) => string.Join("\n", problems.Select(p => p.ToString(CultureInfo.InvariantCulture)));
}
