using System.Globalization;
using System.Text.Json;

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

    public static List<string> Problems(MetaList characters, MetaList pets, MetaList albums, ProgressionConfig progression,
        IReadOnlyDictionary<string, string> languageFiles, int languageCount, IReadOnlyDictionary<string, int>? clipTempos)
    {
        var problems = new List<string>();
        CheckIds(characters, problems, false);
        CheckIds(pets, problems, false);
        CheckIds(albums, problems, true);

        var tables = new Dictionary<(DuplicateTypes, Rarities), int>();
        foreach (var family in progression.serializedData)
        {
            foreach (var table in family.progressionTables)
            {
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

        var ranksByLevel = progression.serializedExperienceDistributionByRank.ToDictionary(r => r.difficulty, r => r.rankAndExperience.Length);
        var songs = albums.allMetas.OfType<AlbumMeta>().SelectMany(a => a.songs).ToList();
        foreach (var song in songs)
        {
            foreach (var d in song.difficulty)
            {
                int level = song.GetDifficultyLevel(d);
                if (!ranksByLevel.TryGetValue(level, out int ranks))
                    problems.Add($"{song.name} {d}: song level {level} has no row in the experience table");
                else if (ranks < 7)
                    problems.Add($"song level {level} has {ranks} ranks, not the seven D to SSS");
            }
        }
        foreach (var name in songs.GroupBy(s => s.name).Where(g => g.Count() > 1).Select(g => g.Key))
            problems.Add($"the song {name} is in the albums more than once");
        if (albums.allMetas.FirstOrDefault() is AlbumMeta { songs.Count: > 0 })
            problems.Add("the favourites album is rebuilt from the flags and must be authored empty");

        if (progression.prizes.Length != progression.experienceByLevel.Length)
            problems.Add($"{progression.prizes.Length} level prizes for {progression.experienceByLevel.Length} levels");
        foreach (var prize in progression.prizes.GroupBy(p => p).Where(g => g.Count() > 1).Select(g => g.Key))
            problems.Add($"the prize {prize} is given at more than one level");
        foreach (var prize in progression.prizes)
        {
            if (!Resolves(prize, characters, pets, albums))
                problems.Add($"the prize {prize} names no card of the collection");
        }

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
            var sections = Sections(text);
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
        return problems;
    }

    static int MaxIndex(IEnumerable<int> indexes) => indexes.DefaultIfEmpty(-1).Max() + 1;

    /// <summary>Each section's entries: the lines after its header up to the next header.</summary>
    public static Dictionary<string, List<string>> Sections(string text)
    {
        var sections = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        List<string>? current = null;
        foreach (var raw in text.TrimEnd('\n', '\r').Split('\n'))
        {
            string line = raw.TrimEnd();
            if (line.StartsWith("##", StringComparison.Ordinal))
            {
                string name = line.Length > 3 ? line[3..] : "";
                current = new List<string>();
                if (!sections.TryAdd(name, current))
                    current = sections[name];
                continue;
            }
            current?.Add(line);
        }
        return sections;
    }

    static void CheckIds(MetaList list, List<string> problems, bool albums)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < list.allMetas.Length; i++)
        {
            var meta = list.allMetas[i];
            if (!GeneralStats.TryParseId(meta.name, out int id))
            {
                problems.Add($"{list.name}: {meta.name} does not start with its id");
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

    static void CheckCard(CollectableMeta card, DuplicateTypes family, SkillParams skill, Dictionary<(DuplicateTypes, Rarities), int> tables, List<string> problems)
    {
        if (card.duplicateType != family)
            problems.Add($"{card.name} is in the {family} list as a {card.duplicateType}");
        if (!tables.TryGetValue((family, card.rarity), out int maxLevel))
        {
            problems.Add($"{card.name}: no {family} {card.rarity} table");
            return;
        }
        int factors = skill.skillFactor?.Length ?? 0;
        if (factors < maxLevel)
            problems.Add($"{card.name}: {factors} skill factors for {maxLevel} levels");
    }

    static bool Resolves(string prize, MetaList characters, MetaList pets, MetaList albums)
    {
        int colon = prize.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
            return false;
        string name = prize[(colon + 1)..];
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
        var tempos = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            string name = doc.RootElement.GetProperty("name").GetString()!;
            if (name is "tutorial" or "menu_loop" or "click_test_long")
                continue;
            tempos[name] = doc.RootElement.GetProperty("bpm").GetInt32();
        }
        return tempos;
    }

    public static string Describe(List<string> problems) => string.Join("\n", problems.Select(p => p.ToString(CultureInfo.InvariantCulture)));
}
