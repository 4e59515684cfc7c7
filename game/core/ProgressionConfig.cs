using System.Text.Json.Serialization;
using Engine;

namespace Game;

/// <summary>
/// The progression asset "Meta/ProgressionConfig": card tables by family and rarity, experience by song level and
/// rank, the player's experience table and one prize per player level. Prizes are written as "Character:name",
/// "Pet:name" or "Song:name" (the cards' asset names) and found in the collection at start-up.
/// </summary>
public sealed class ProgressionConfig
{
    public static readonly int[] defaultExperienceByLevel =
    {
        0, 100, 100, 110, 120, 120, 130, 130, 140, 150, 150, 160, 170, 180, 190, 200, 210, 220, 230, 240, 250, 260, 270,
        290, 300, 320, 330, 350, 370, 380, 400, 420, 440, 460, 490, 510, 540, 560, 590, 620, 650, 680, 710, 750, 790,
        830, 870, 910, 950, 1000,
    };

    public SerializedDuplicateDataProgression[] serializedData = Array.Empty<SerializedDuplicateDataProgression>();
    public SerializedExperienceDistributionByDifficulty[] serializedExperienceDistributionByRank = Array.Empty<SerializedExperienceDistributionByDifficulty>();
    public string[] prizes = Array.Empty<string>();
    public int[] experienceByLevel = (int[])defaultExperienceByLevel.Clone();
    public int[] experiencePerRank = Array.Empty<int>();

    /// <summary>Entry L - 1 is the prize of player level L; an entry that names no card stays empty.</summary>
    [JsonIgnore]
    public CollectableMeta?[] prizesToGive = Array.Empty<CollectableMeta?>();
    [JsonIgnore]
    public readonly Dictionary<DuplicateTypes, ProgressionDistribution> progressionByDuplicate = new();
    [JsonIgnore]
    public readonly Dictionary<int, ExperienceByDifficultyAndRank> experienceByDifficulty = new();
    [JsonIgnore]
    public readonly Dictionary<CollectableMeta, int> prizeAndLevel = new(ReferenceEqualityComparer.Instance);

    public int maxLevel => experienceByLevel.Length + 1;

    /// <summary>Unpacks the tables into lookups; does nothing once the progression service is initialised.</summary>
    public void Initialize()
    {
        if (Progression.initialized)
            return;
        progressionByDuplicate.Clear();
        foreach (var family in serializedData)
        {
            var distribution = new ProgressionDistribution();
            foreach (var table in family.progressionTables)
                distribution.levelsByRarity[table.rarity] = (ProgressionLevel[])table.progressionLevelRows.Clone();
            progressionByDuplicate[family.duplicateType] = distribution;
        }
        experienceByDifficulty.Clear();
        foreach (var row in serializedExperienceDistributionByRank)
        {
            var byRank = new ExperienceByDifficultyAndRank();
            for (int p = 0; p < row.rankAndExperience.Length; p++)
                byRank.experienceByRank[(ScoreRank)p] = row.rankAndExperience[p].experience;
            experienceByDifficulty[row.difficulty] = byRank;
        }
        ResolvePrizes();
    }

    /// <summary>
    /// An empty or repeated prize is left out of the reverse map with an error line: a repeated card would otherwise
    /// overwrite its first level, and an empty one cannot be a key.
    /// </summary>
    void ResolvePrizes()
    {
        prizesToGive = new CollectableMeta?[prizes.Length];
        prizeAndLevel.Clear();
        for (int i = 0; i < prizes.Length; i++)
        {
            var prize = FindPrize(prizes[i]);
            prizesToGive[i] = prize;
            if (prize is null)
            {
                Debug.LogError("PROGRESSION: the prize of level " + (i + 1) + " (" + prizes[i] + ") is no card of the collection");
                continue;
            }
            if (!prizeAndLevel.TryAdd(prize, i + 1))
                Debug.LogError("PROGRESSION: " + prizes[i] + " is the prize of level " + prizeAndLevel[prize] + " and again of level " + (i + 1));
        }
    }

    public static CollectableMeta? FindPrize(string? _reference)
    {
        if (string.IsNullOrEmpty(_reference))
            return null;
        int colon = _reference.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
            return null;
        string family = _reference[..colon];
        string name = _reference[(colon + 1)..];
        switch (family)
        {
            case "Character":
                foreach (var c in GeneralStats.GetAllCharacters())
                {
                    if (c.name == name)
                        return c;
                }
                return null;
            case "Pet":
                foreach (var p in GeneralStats.GetAllPets())
                {
                    if (p.name == name)
                        return p;
                }
                return null;
            case "Song":
                for (int a = 0; a < GeneralStats.idAlbums.Count; a++)
                {
                    var album = GeneralStats.idAlbums.GetAt(a).Value;
                    if (album.id == 0)
                        continue;
                    foreach (var s in album.songs)
                    {
                        if (s.name == name)
                            return s;
                    }
                }
                return null;
            default:
                return null;
        }
    }
}
