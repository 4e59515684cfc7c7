using System.Globalization;
using Engine;
using Kestal.Prefs;
using Kestal.Save;

namespace Game;

/// <summary>
/// The player's level and experience, the level prizes, and the card tables behind upgrades. Initialised once at
/// start-up after the store, since level prizes are cards of the collection.
/// </summary>
public static class Progression
{
    public const string configPath = "Meta/ProgressionConfig";

    public static ProgressionConfig? progressionData;
    public static bool initialized;
    public static CollectableMeta? prize;
    public static PrefInt? playerLevel;
    public static PrefInt? totalExperience;
    public static PrefInt? actualLevelExperience;
    public static int auxiliarInt;
    public static int auxiliarExperience;

    static int[] experienceTable => progressionData?.experienceByLevel ?? ProgressionConfig.defaultExperienceByLevel;

    public static void Initialize()
    {
        progressionData = Resources.Load<ProgressionConfig>(configPath);
        progressionData?.Initialize();
        playerLevel = SaveCentral.GetPref("playerLevel", 1, true, Pref.MergeType.Greater);
        totalExperience = SaveCentral.GetPref("totalExperience", 0, true, Pref.MergeType.Greater);
        actualLevelExperience = SaveCentral.GetPref("actualLevelExperience", 0, true, Pref.MergeType.Greater);
        initialized = true;
        prize = GetPrizeForLevelUp();
        // The first prize is owned and seen from the very first start.
        if (GetActualLevel() == 1 && prize is not null && !prize.IsUnlocked())
        {
            prize.SetFreshUnlocked();
            prize.SetViewAndUnlocked();
        }
    }

    // Player ----------------------------------------------------------------------------------------------------

    public static int GetActualLevel() => playerLevel?.content ?? 1;

    public static void SetActualLevel(int _level) => playerLevel?.SetValue(_level);

    public static void AddPlayerLevel() => SetActualLevel(GetActualLevel() + 1);

    public static int GetActualExperience() => actualLevelExperience?.content ?? 0;

    public static void SetActualLevelExperience(int _experienceToSet) => actualLevelExperience?.SetValue(_experienceToSet);

    public static int GetTotalExperience() => totalExperience?.content ?? 0;

    public static int GetPlayerMaxLevel() => experienceTable.Length + 1;

    public static bool IsPlayerLevelMax() => GetActualLevel() >= GetPlayerMaxLevel();

    /// <summary>The experience that leaves level L; 2147483647 from the maximum level on (nothing more to gain).</summary>
    public static int GetNeededExperienceToLevelUp(int _actualLevel)
    {
        var table = experienceTable;
        if (_actualLevel >= 1 && _actualLevel < table.Length + 1)
            return table[_actualLevel - 1];
        return int.MaxValue;
    }

    public static int ExperienceNeededToUpgradeActualLevel() => GetNeededExperienceToLevelUp(GetActualLevel());

    /// <summary>The sum of the needs of levels 1 to L, in 64 bits and capped: past the maximum a need is 2147483647.</summary>
    public static int GetTotalExperienceToLevelUp(int _actualLevel)
    {
        long sum = 0;
        for (int l = 1; l <= _actualLevel; l++)
            sum += GetNeededExperienceToLevelUp(l);
        return (int)Math.Min(sum, int.MaxValue);
    }

    // Experience ------------------------------------------------------------------------------------------------

    /// <summary>
    /// Adds experience and levels up while the level experience reaches the need (an exact match levels up). The
    /// gain that reaches the maximum level keeps the total and leaves the level experience at 0: there is nothing
    /// more to gather there.
    /// </summary>
    public static void AddExperience(int _experienceToAdd)
    {
        if (IsPlayerLevelMax())
        {
            totalExperience?.SetValue(SaturatedAdd(GetTotalExperience(), _experienceToAdd));
            return;
        }
        SetActualLevelExperience(SaturatedAdd(GetActualExperience(), _experienceToAdd));
        totalExperience?.SetValue(SaturatedAdd(GetTotalExperience(), _experienceToAdd));
        if (GetActualExperience() < ExperienceNeededToUpgradeActualLevel())
            return;
        LevelUp();
    }

    public static void LevelUp()
    {
        do
        {
            SetActualLevelExperience(GetActualExperience() - ExperienceNeededToUpgradeActualLevel());
            AddPlayerLevel();
            Analytics_Marzolette.PlayerLevelUp(GetActualLevel());
            if (IsPlayerLevelMax())
            {
                SetActualLevelExperience(0);
                return;
            }
        }
        while (GetActualExperience() >= ExperienceNeededToUpgradeActualLevel());
    }

    /// <summary>
    /// Whether the gain will level up: only when it goes past the need. At the exact need it answers no although
    /// <see cref="AddExperience"/> levels up there; its one caller (the debug win) keeps that difference.
    /// </summary>
    public static bool IsGoingToLevelUp(int _experienceToBeAdded) =>
        !IsPlayerLevelMax() && (long)GetActualExperience() + _experienceToBeAdded > ExperienceNeededToUpgradeActualLevel();

    /// <summary>How many levels a gain will bring, asked before it is added.</summary>
    public static int GetLevelsUp(int _experienceToBeAdded)
    {
        int current = GetActualLevel();
        long s = GetTotalExperienceToLevelUp(current);
        long reach = (long)GetTotalExperience() + _experienceToBeAdded;
        int n = 0;
        int max = GetPlayerMaxLevel();
        while (reach >= s && current + n < max)
        {
            n++;
            s = current + n < max ? s + GetNeededExperienceToLevelUp(current + n) : int.MaxValue;
        }
        auxiliarInt = n;
        auxiliarExperience = (int)Math.Min(reach, int.MaxValue);
        return n;
    }

    /// <summary>Rank F gives 5 whatever the level; a level number or rank missing from the table gives 0 with an error line.</summary>
    public static int GetExperienceByRank(int _difficultyIndex, ScoreRank _rank)
    {
        if (_rank == ScoreRank.F)
            return 5;
        if (progressionData is not null
            && progressionData.experienceByDifficulty.TryGetValue(_difficultyIndex, out var row)
            && row.experienceByRank.TryGetValue(_rank, out int experience))
            return experience;
        Debug.LogError("PROGRESSION: no experience for song level " + _difficultyIndex.ToString(CultureInfo.InvariantCulture) + " and rank " + _rank);
        return 0;
    }

    static int SaturatedAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    // Prizes ----------------------------------------------------------------------------------------------------

    public static CollectableMeta? GetPrizeForLevelUp() => GetPrizeForLevelUp(GetActualLevel());

    public static CollectableMeta? GetPrizeForLevelUp(int _actualLevel)
    {
        var prizes = progressionData?.prizesToGive;
        if (prizes is null || _actualLevel < 1 || _actualLevel > prizes.Length)
            return null;
        return prizes[_actualLevel - 1];
    }

    public static int GetLevelToUnlockThisSong(SongMeta _songMeta) =>
        progressionData is not null && _songMeta is not null && progressionData.prizeAndLevel.TryGetValue(_songMeta, out int level) ? level : -1;

    // Cards -----------------------------------------------------------------------------------------------------

    static ProgressionLevel[]? Table(DuplicateTypes family, Rarities rarity)
    {
        if (progressionData is not null
            && progressionData.progressionByDuplicate.TryGetValue(family, out var distribution)
            && distribution.levelsByRarity.TryGetValue(rarity, out var rows))
            return rows;
        return null;
    }

    /// <summary>A missing table or row is a fault of the data: logged, and a cost no balance can meet.</summary>
    static ProgressionLevel? Row(int level, DuplicateTypes family, Rarities rarity)
    {
        var rows = Table(family, rarity);
        if (rows is not null && level >= 0 && level < rows.Length)
            return rows[level];
        Debug.LogError("PROGRESSION: no " + family + " " + rarity + " row for level " + level.ToString(CultureInfo.InvariantCulture));
        return null;
    }

    public static int GetNeededFragmentsToUpgrade(int _actualLevel, DuplicateTypes _fragmentTypes, Rarities _rarity) =>
        Row(_actualLevel, _fragmentTypes, _rarity)?.fragmentsToUpgrade ?? int.MaxValue;

    public static int GetCoinsNeededToUpgrade(int _actualLevel, DuplicateTypes _fragmentTypes, Rarities _rarity) =>
        Row(_actualLevel, _fragmentTypes, _rarity)?.softCoinCost ?? int.MaxValue;

    public static int GetHardCoinsNeededToUpgrade(int _actualLevel, DuplicateTypes _fragmentTypes, Rarities _rarity) =>
        Row(_actualLevel, _fragmentTypes, _rarity)?.hardCoinCost ?? int.MaxValue;

    /// <summary>The table's row count; 1 (no upgrade possible) when the family and rarity have no table.</summary>
    public static int GetMaxLevel(DuplicateTypes _fragmentTypes, Rarities _rarity) => Table(_fragmentTypes, _rarity)?.Length ?? 1;

    public static float GetSkillValue(int _actualLevel, DuplicateTypes _fragmentTypes, Rarities _rarity, float minValue, float maxValue)
    {
        var row = Row(_actualLevel - 1, _fragmentTypes, _rarity);
        return row is null ? minValue : minValue + (maxValue - minValue) * row.Value.skillEffectPercentage / 100f;
    }

    internal static void ResetForTests()
    {
        progressionData = null;
        initialized = false;
        prize = null;
        playerLevel = totalExperience = actualLevelExperience = null;
        auxiliarInt = auxiliarExperience = 0;
    }
}
