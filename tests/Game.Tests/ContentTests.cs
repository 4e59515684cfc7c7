/*
 * Checks the game's authored content and the checker that guards it. Two tests load the real
 * resources, hand them to ContentCheck and expect no problems; two others build deliberately
 * broken configurations in memory and expect a message for each planted fault. The remaining ones
 * compare the language files with each other and read names, descriptions and mission texts
 * through the game's own managers in both languages, looking for missing entries. Tests that read
 * through those managers call InitGame first, then set the language option and run
 * Localization.Initialize before fetching a text.
 */
using Engine;
using Kestal;

namespace Game.Tests;

public sealed class ContentTests : GameTestBase
{
    /// <summary>
    /// The null-forgiving mark only quiets the compiler: if Load returns null for a path, the
    /// failure surfaces later, where the list is first used.
    /// </summary>
    static MetaList List(string path) => Resources.Load<MetaList>(path)!;

    /// <summary>
    /// Maps the file name of each configured language to its whole text. Two languages that resolve
    /// to the same file name would share one entry, so the result can be smaller than the language
    /// list.
    /// </summary>
    static Dictionary<string, string> LanguageFiles()
    {
        var files = new Dictionary<string, string>();
        foreach (var language in Main.data.languages)
        {
            string file = Localization.FileName(language);
            // A file that cannot be loaded stays in the map as empty text instead of dropping out,
            // so the checks still see that language and can report its sections as absent.
            files[file] = Resources.Load<TextAsset>(Localization.folder + file)?.text ?? "";
        }
        return files;
    }

    [Fact]
    public void The_authored_content_meets_every_constraint_the_code_relies_on()
    {
        // Tested first so that a missing clip folder fails with its path, not as a puzzling result
        // of the tempo comparison below.
        Assert.True(Directory.Exists(RepoPaths.clips), "no clips at " + RepoPaths.clips);
        var problems = ContentCheck.Problems(List(GeneralStats.characterListPath), List(GeneralStats.petListPath), List(GeneralStats.albumListPath),
            Resources.Load<ProgressionConfig>(Progression.configPath)!, LanguageFiles(), Main.data.languages.Count, ContentCheck.ClipTempos(RepoPaths.clips));
        // The described problems serve as the assertion message, so a failing run lists what to
        // correct in the content.
        Assert.True(problems.Count == 0, ContentCheck.Describe(problems));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_collection_is_large_enough_and_every_language_has_the_same_layout()
    {
        // These three are lower bounds: adding characters, pets or albums keeps the test green,
        // and only shrinking the collection below them fails.
        Assert.True(List(GeneralStats.characterListPath).allMetas.Length >= 12);
        Assert.True(List(GeneralStats.petListPath).allMetas.Length >= 10);
        Assert.True(List(GeneralStats.albumListPath).allMetas.Length >= 3);
        // Reduces each file to a signature of section names and entry counts; "## characterName"
        // followed by the single line "A" becomes "characterName:1". Distinct then leaves one
        // string only if all files agree, so an extra entry, a missing section or sections yielded
        // in another order in one language gives a second signature and fails.
        var layouts = LanguageFiles().Values.Select(t => string.Join(",", ContentCheck.Sections(t).Select(s => s.Key + ":" + s.Value.Count))).Distinct();
        Assert.Single(layouts);
        // An exact count, unlike the bounds above. Adding a language means changing this number
        // and the { 0, 1 } index lists in the two tests that read texts.
        Assert.Equal(2, LanguageFiles().Count);
    }

    [Fact]
    public void Every_entry_the_code_asks_for_reads_in_every_language()
    {
        InitGame();
        // The order matters: the loop has to end on index 1, because the language name asserted
        // after it is the one left selected.
        foreach (var language in new[] { 0, 1 })
        {
            Options.language!.SetValue(language);
            // Runs after the option is set, so the lookups below read the language just chosen.
            Localization.Initialize();
            foreach (var c in GeneralStats.GetAllCharacters())
                Assert.DoesNotContain("NOT FOUND", c.GetName() + c.characterDescription, StringComparison.Ordinal);
            foreach (var p in GeneralStats.GetAllPets())
                Assert.DoesNotContain("NOT FOUND", p.GetName() + p.petDescription, StringComparison.Ordinal);
            foreach (var a in GeneralStats.idAlbums.Values)
            {
                Assert.DoesNotContain("NOT FOUND", a.albumName, StringComparison.Ordinal);
                foreach (var s in a.songs)
                    Assert.DoesNotContain("NOT FOUND", s.GetName(), StringComparison.Ordinal);
            }
            Assert.DoesNotContain("NOT FOUND", Options.Gcen() + SettingsManager.GetLanguageName(), StringComparison.Ordinal);
        }
        // Shows that the switch really took effect. Without it the loop could read one language
        // twice and still find no missing entry.
        Assert.Equal("Español", SettingsManager.GetLanguageName());
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_check_names_each_broken_constraint_of_a_faulty_fixture()
    {
        // Both names begin with 0, which plants the duplicate id. The first character has two
        // skill factors where the Common table below has three rows, and the second is Epic, a
        // rarity for which that table list holds nothing.
        var characters = new MetaList
        {
            name = "Chars",
            allMetas = new Meta[]
            {
                new CharacterMeta { name = "0_A", rarity = Rarities.Common, skill = Game.Play.SkillSet.Skills.Shield, characterSkillParameters = new SkillParams { skillFactor = new float[] { 1, 2 } } },
                new CharacterMeta { name = "0_B", nameIndex = 1, rarity = Rarities.Epic, characterSkillParameters = new SkillParams { skillFactor = new float[3] } },
            },
        };
        // The name lacks a leading id. The pet also shares the Shield skill with 0_A, and the
        // factors of the two together must produce the message about a recharge of 0 s, under the
        // minimum of 5.
        var pets = new MetaList { name = "Pets", allMetas = new Meta[] { new PetMeta { name = "Nameless", skill = Game.Play.SkillSet.Skills.Shield, petSkillParameters = new SkillParams { skillFactor = new float[] { 0, 0, 58 } } } } };
        // Level 9 has no experience row, since the progression below defines only difficulty 1.
        // The tempo of 100 contradicts the 120 passed for clip s.
        var song = new SongMeta { name = "s", clipName = "s", bpm = 100, difficulty = new[] { Difficulties.Easy }, difficultyLevels = new[] { 9 } };
        // An album's leading id has to equal its position in the list: 0_F at 0 is right, 2_X at 1
        // is the planted fault.
        var albums = new MetaList { name = "Albums", allMetas = new Meta[] { new AlbumMeta { name = "0_F" }, new AlbumMeta { name = "2_X", songs = { song } } } };
        // Holds one table, for Common characters, with three rows. The experience list has two
        // levels but there are three prizes, of which the first two give the same card and the
        // third names no card at all.
        var progression = new ProgressionConfig
        {
            serializedData = new[]
            {
                new SerializedDuplicateDataProgression
                {
                    duplicateType = DuplicateTypes.Character,
                    progressionTables = new[] { new SerializedTableProgression { rarity = Rarities.Common, progressionLevelRows = new ProgressionLevel[3] } },
                },
            },
            serializedExperienceDistributionByRank = new[] { new SerializedExperienceDistributionByDifficulty { difficulty = 1, rankAndExperience = new SerializedExperienceAndRank[7] } },
            experienceByLevel = new[] { 0, 100 },
            prizes = new[] { "Character:0_A", "Character:0_A", "Song:nothing" },
        };
        // One section with one entry: too few for the two characters above, and with no petName
        // section for the pet.
        var files = new Dictionary<string, string> { ["L_EN"] = "## characterName\nA\n" };

        // The last argument stands in for the measured clip tempos. Clip s disagrees with its
        // song, and t belongs to no song in the albums.
        var problems = ContentCheck.Problems(characters, pets, albums, progression, files, 2, new Dictionary<string, int> { ["s"] = 120, ["t"] = 90 });
        string all = ContentCheck.Describe(problems);
        // Each text is searched as a part of the joined report, so further problems found in the
        // fixture do no harm. A reworded message in ContentCheck has to be reworded here as well.
        foreach (var expected in new[]
        {
            "the id 0 is used twice", "Nameless does not start with its id", "has id 2 at position 1", "0_A: 2 skill factors for 3 levels",
            "0_B: no Character Epic table", "song level 9 has no row", "3 level prizes for 2 levels", "Character:0_A is given at more than one level",
            "Song:nothing names no card", "the song t is in no album", "s has tempo 100 in the albums but 120", "L_EN has no section petName",
            "L_EN section characterName has 1 entries; the code asks for 2", "0_A and Nameless: two shield skills leave a recharge of 0 s, under 5",
        })
            Assert.Contains(expected, all, StringComparison.Ordinal);
    }

    [Fact]
    public void The_economy_content_meets_every_constraint_and_reads_in_every_language()
    {
        var gacha = Resources.Load<GachaConfig>(GeneralStats.gachaPath)!;
        var problems = ContentCheck.EconomyProblems(gacha, Resources.Load<QuestConfig>(GeneralStats.questPath)!,
            Resources.Load<AchievementsConfig>(GeneralStats.achievementsPath)!, List(GeneralStats.albumListPath), LanguageFiles());
        Assert.True(problems.Count == 0, ContentCheck.Describe(problems));

        // The check above works on the loaded configurations alone; the managers are started only
        // now, for the texts that come from live quests and achievements.
        InitGame();
        TutorialManager.Initialize();
        SlotManager.Initialize();
        QuestManager.Initialize();
        foreach (var language in new[] { 0, 1 })
        {
            Options.language!.SetValue(language);
            Localization.Initialize();
            // AddRange runs the lazy queries at once, so the texts are fetched while the language
            // set above is active. The list is rebuilt for each language.
            var texts = new List<string>();
            texts.AddRange(gacha.allChests.Select(c => c.name));
            texts.AddRange(QuestManager.activeQuests.Select(q => q!.GetTitle() + q.GetDescription()));
            // The title is looked up by mission id but the description by descriptionIndex, so the
            // two indices need not match. The raw description can still hold its {0} placeholder,
            // which the final assertion rejects, hence the sample goal 2 put in its place.
            texts.AddRange(GeneralStats.questMeta!.dailyQuests.Select(q => Localization.GetText("dailyMissionTitle", q.id) + Localization.GetText("dailyMissionDescription", q.descriptionIndex, true).Replace("{0}", "2", StringComparison.Ordinal)));
            texts.AddRange(QuestManager.allAchievements.Select(a => a.GetTitle() + a.GetDescription()));
            texts.AddRange(GeneralStats.idAlbums.Values.SelectMany(a => a.songs).SelectMany(s => s.stageAchievementsQuests).Select(s => s.description));
            // Besides blank and missing texts this rejects a leftover placeholder and any '#', the
            // sign that starts section headings in the language files. The text itself is the
            // failure message.
            Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t) || t.Contains("NOT FOUND", StringComparison.Ordinal) || t.Contains('#') || t.Contains("{0}", StringComparison.Ordinal), t));
        }
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_economy_check_names_each_broken_constraint_of_a_faulty_fixture()
    {
        // A pool of a single Common card, so product 0 is the only valid index in it.
        var characters = new MetaList { name = "Chars", allMetas = new Meta[] { new CharacterMeta { name = "0_A", duplicateType = DuplicateTypes.Character, rarity = Rarities.Common } } };
        // Builds a chest entry with one product and sound spawn and drop values, so that only the
        // pool, product or rarity passed in can be at fault.
        ChestGacha Card(int _pool, int _product, Rarities _rarity) => new()
        {
            gacha = new Gacha(null, _pool, new[] { new GachaProductList(new[] { _product }, _rarity, 1f) }, null, default, DuplicateTypes.Character),
            spawnRate = 1f, minDrop = 1, maxDrop = 2,
        };
        // The first chest plants one fault per card: product 3 in a pool of one, pool 5 where one
        // list exists, and a Common card in an Epic tier. The second, at position 1, calls itself
        // kind 3, opens in 0 hours and holds only a currency entry that drops 5 to 2 of None. Of
        // the random kinds, 7 does not exist and 1 is marked never.
        var gacha = new GachaConfig
        {
            numberOfSlots = 2,
            allProductLists = new MetaList?[] { characters },
            allChests = new[]
            {
                new Chest(0, 1, 1f, Currencies.Gemas, 1f, new[] { Card(0, 3, Rarities.Common), Card(5, 0, Rarities.Common), Card(0, 0, Rarities.Epic) }, 1f, false),
                new Chest(3, 2, 0f, Currencies.Gemas, 1f, new[] { new ChestGacha { isCurrencyGacha = true, currency = Currencies.None, forceToGet = true, minDrop = 5, maxDrop = 2 } }, 1f, true),
            },
            randomChestIndex = new List<int> { 1, 7 },
            numberOfDifferentChests = 2,
            chestDistribution = new ProbInfo(new[] { 0.7f, 0.3f }),
        };
        // The mission sits at position 0 with id 1, has a second goal of 0, and offers one prize
        // for two goals. Being the only mission, it also leaves other kinds such as Boosters
        // without any.
        var quests = new QuestConfig
        {
            dailyQuests = { new QuestInfo { questType = QuestType.LevelWin, id = 1, goalPerLevel = { 1, 0 }, scReward = { 10 } } },
        };
        // Both achievements use id 0. The first has three goals instead of four, and its repeated
        // 2 asks no more than the goal before it; the second has four rising goals but gives no
        // song levels.
        var achievements = new AchievementsConfig
        {
            achievementsQuests =
            {
                new AchievementInfo { achievementType = GeneralAchievementsQuestType.GetARank, id = 0, goalPerLevel = { 1, 2, 2 } },
                new AchievementInfo { achievementType = GeneralAchievementsQuestType.CompleteSongLevelX, id = 0, stackeable = true, goalPerLevel = { 1, 2, 3, 4 } },
            },
        };
        // One Easy, no Normal and one Hard achievement, where the expected messages ask for two on
        // Normal and three on Hard. Both goals are out of range for their type as well.
        var song = new SongMeta
        {
            name = "s",
            stageAchievementsQuests = new[]
            {
                new StageAchievement { difficulty = Difficulties.Easy, achievementType = StageAchievementsQuestType.Rank, goal = 9 },
                new StageAchievement { difficulty = Difficulties.Hard, achievementType = StageAchievementsQuestType.FullCombo, goal = 0 },
            },
        };
        // The ids match the positions here, so the faults reported from this list come from the
        // song.
        var albums = new MetaList { name = "Albums", allMetas = new Meta[] { new AlbumMeta { name = "0_F" }, new AlbumMeta { name = "1_X", songs = { song } } } };
        // One chest name for two chest kinds, one stage achievement text, and no mission sections.
        var files = new Dictionary<string, string> { ["L_EN"] = "## chestName\nGold\n## StageAchievements\nA\n" };

        string all = ContentCheck.Describe(ContentCheck.EconomyProblems(gacha, quests, achievements, albums, files));
        foreach (var expected in new[]
        {
            "2 chest slots; the missions need three", "chest kind 1 says it is kind 3", "chest kind 1 opens in 0 hours",
            "chest kind 1 has extractions but no card entry", "chest kind 1 entry 0 drops 5 to 2", "chest kind 1 entry 0 gives the currency None",
            "chest kind 0 entry 0 names card 3, outside its pool", "chest kind 0 entry 1 names pool 5", "puts the Common card 0_A in a Epic tier",
            "the random chest kind 7 is not a chest kind", "the random chest kind 1 is marked never", "the reference share 0.7 gives no finite",
            "mission 0 says it is mission 1", "mission 0 needs a goal above 0", "mission 0 has 1 prizes for 2 goals", "no mission of the kind Boosters",
            "the achievement id 0 is used twice", "achievement 0 has 3 goals for four trophies", "achievement 0: goal 2 does not ask more",
            "achievement 0 needs a song level for each", "achievement 0 counts stored records", "no achievement of the kind GetTuffos",
            "s has 0 stage achievements on Normal, not 2", "s has 1 stage achievements on Hard, not 3", "s: a Rank stage achievement with goal 9",
            "s: a FullCombo stage achievement with goal 0", "L_EN section chestName has 1 entries; the code asks for 2", "L_EN has no section dailyMissionTitle",
            "L_EN section StageAchievements has 1 entries",
        })
            Assert.Contains(expected, all, StringComparison.Ordinal);
    }
}
