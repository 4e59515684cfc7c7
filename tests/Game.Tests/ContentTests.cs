using Engine;
using Kestal;

namespace Game.Tests;

public sealed class ContentTests : GameTestBase
{
    static MetaList List(string path) => Resources.Load<MetaList>(path)!;

    static Dictionary<string, string> LanguageFiles()
    {
        var files = new Dictionary<string, string>();
        foreach (var language in Main.data.languages)
        {
            string file = Localization.FileName(language);
            files[file] = Resources.Load<TextAsset>(Localization.folder + file)?.text ?? "";
        }
        return files;
    }

    [Fact]
    public void The_authored_content_meets_every_constraint_the_code_relies_on()
    {
        Assert.True(Directory.Exists(RepoPaths.clips), "no clips at " + RepoPaths.clips);
        var problems = ContentCheck.Problems(List(GeneralStats.characterListPath), List(GeneralStats.petListPath), List(GeneralStats.albumListPath),
            Resources.Load<ProgressionConfig>(Progression.configPath)!, LanguageFiles(), Main.data.languages.Count, ContentCheck.ClipTempos(RepoPaths.clips));
        Assert.True(problems.Count == 0, ContentCheck.Describe(problems));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_collection_is_large_enough_and_every_language_has_the_same_layout()
    {
        Assert.True(List(GeneralStats.characterListPath).allMetas.Length >= 12);
        Assert.True(List(GeneralStats.petListPath).allMetas.Length >= 10);
        Assert.True(List(GeneralStats.albumListPath).allMetas.Length >= 3);
        var layouts = LanguageFiles().Values.Select(t => string.Join(",", ContentCheck.Sections(t).Select(s => s.Key + ":" + s.Value.Count))).Distinct();
        Assert.Single(layouts);
        Assert.Equal(2, LanguageFiles().Count);
    }

    [Fact]
    public void Every_entry_the_code_asks_for_reads_in_every_language()
    {
        InitGame();
        foreach (var language in new[] { 0, 1 })
        {
            Options.language!.SetValue(language);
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
        Assert.Equal("Español", SettingsManager.GetLanguageName());
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_check_names_each_broken_constraint_of_a_faulty_fixture()
    {
        var characters = new MetaList
        {
            name = "Chars",
            allMetas = new Meta[]
            {
                new CharacterMeta { name = "0_A", rarity = Rarities.Common, characterSkillParameters = new SkillParams { skillFactor = new float[] { 1, 2 } } },
                new CharacterMeta { name = "0_B", nameIndex = 1, rarity = Rarities.Epic, characterSkillParameters = new SkillParams { skillFactor = new float[3] } },
            },
        };
        var pets = new MetaList { name = "Pets", allMetas = new Meta[] { new PetMeta { name = "Nameless", petSkillParameters = new SkillParams { skillFactor = new float[3] } } } };
        var song = new SongMeta { name = "s", clipName = "s", bpm = 100, difficulty = new[] { Difficulties.Easy }, difficultyLevels = new[] { 9 } };
        var albums = new MetaList { name = "Albums", allMetas = new Meta[] { new AlbumMeta { name = "0_F" }, new AlbumMeta { name = "2_X", songs = { song } } } };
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
        var files = new Dictionary<string, string> { ["L_EN"] = "## characterName\nA\n" };

        var problems = ContentCheck.Problems(characters, pets, albums, progression, files, 2, new Dictionary<string, int> { ["s"] = 120, ["t"] = 90 });
        string all = ContentCheck.Describe(problems);
        foreach (var expected in new[]
        {
            "the id 0 is used twice", "Nameless does not start with its id", "has id 2 at position 1", "0_A: 2 skill factors for 3 levels",
            "0_B: no Character Epic table", "song level 9 has no row", "3 level prizes for 2 levels", "Character:0_A is given at more than one level",
            "Song:nothing names no card", "the song t is in no album", "s has tempo 100 in the albums but 120", "L_EN has no section petName",
            "L_EN section characterName has 1 entries; the code asks for 2",
        })
            Assert.Contains(expected, all, StringComparison.Ordinal);
    }
}
