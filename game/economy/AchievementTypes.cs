/*
 * Describes the achievements and stage goals and keeps their state in saved cells.
 * AchievementsConfig holds the list; InitializePrefs attaches the cells to each AchievementInfo,
 * and InitializeAchievement then copies the references to those cells into an AchievementQuest, so
 * the two must run in that order. The stored level picks the goal, the extra goal and the
 * description. A StageAchievement works apart from these, with a single cell that holds 0, 1 or 2.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Kestal;
using Kestal.Prefs;
using Kestal.Save;

namespace Game;

/// <summary>What an achievement counts; All only as an argument (every kind).</summary>
public enum GeneralAchievementsQuestType
{
    All = -1,
    CompleteSongLevelX = 0,
    CompleteSongInEasy = 1,
    CompleteSongInNormal = 2,
    CompleteSongInHard = 3,
    GetARank = 4,
    GetSRank = 5,
    GetSSRank = 6,
    GetSSSRank = 7,
    GetFullComboInLevelX = 8,
    GetFullCombo = 9,
    GetComboInASong = 10,
    HitEnemies = 11,
    HitBoss = 12,
    MakeLongNotes = 13,
    HitGhosts = 14,
    HitHammers = 15,
    GetMusicalNotes = 16,
    GetCharacters = 17,
    GetTuffos = 18,
}

/// <summary>The achievements "Meta/AchievementsConfig".</summary>
public sealed class AchievementsConfig
{
    public List<AchievementInfo> achievementsQuests = new();

    public List<AchievementInfo> GetAllAchievements() => achievementsQuests;

    /// <summary>
    /// The label becomes the front of each save key, so changing it would make the achievements
    /// look under new keys.
    /// </summary>
    public void InitializePrefs()
    {
        foreach (var a in achievementsQuests)
            a.Initialize("achievements");
    }
}

/// <summary>One achievement: what it counts, its goal per trophy level and its three cells.</summary>
public sealed class AchievementInfo
{
    /// <summary>Trophy levels run from 0 (none) to 4 (all four).</summary>
    public const int maxLevel = 4;

    public GeneralAchievementsQuestType achievementType;
    public int id;
    /// <summary>
    /// In AchievementRecords.Replay, true carries progress over a level-up and false restarts it at
    /// 0. With goals 3 and 5, three wins give level 1 with progress 3 when true, and level 1 with
    /// progress 0 when false.
    /// </summary>
    public bool stackeable;
    [JsonIgnore]
    public PrefInt? actualDifficultyLevel;
    [JsonIgnore]
    public PrefBool? claimed;
    [JsonIgnore]
    public PrefInt? actualProgress;
    public List<int> goalPerLevel = new();
    public List<int> extraGoalInfo = new();
    public int descriptionIndex;

    public void Initialize(string _label)
    {
        // The id is part of the key: id 3 gives "achievementsclaimed3". Two achievements with the
        // same id would ask for the same cells.
        string id = this.id.ToString(CultureInfo.InvariantCulture);
        actualDifficultyLevel = SaveCentral.GetPref(_label + "actualDifficultyLevel" + id, 0, true, Pref.MergeType.Greater);
        claimed = SaveCentral.GetPref(_label + "claimed" + id, false, true, Pref.MergeType.Greater);
        actualProgress = SaveCentral.GetPref(_label + "actualProgress" + id, 0, true, Pref.MergeType.Greater);
    }

    /// <summary>
    /// Reads 0 until Initialize has attached the cell.
    /// </summary>
    public int Level => actualDifficultyLevel?.content ?? 0;

    /// <summary>The goal of the current level; at level 4 the last goal stays the goal. 0 with no goal at all.</summary>
    public int GetActualGoal() => goalPerLevel.Count == 0 ? 0 : goalPerLevel[Math.Clamp(Level, 0, goalPerLevel.Count - 1)];

    /// <summary>One level up, never past level 4 nor past the number of goals.</summary>
    public void LevelUpDifficulty()
    {
        // With three goals the cap is 3: level 2 moves to 3, and at level 3 next is 3 again, so
        // nothing is written.
        int next = Math.Min(Level + 1, Math.Min(maxLevel, goalPerLevel.Count));
        if (next > Level)
            actualDifficultyLevel?.SetValue(next);
    }

    /// <summary>
    /// Gives -1 past the end of the list instead of clamping, the same rule Replay applies; a
    /// record of 0 or more then passes its extra-goal test.
    /// </summary>
    public int GetActualExtraGoalInfo() => extraGoalInfo.Count == 0 || Level >= extraGoalInfo.Count || Level < 0 ? -1 : extraGoalInfo[Level];

    public string GetDescription()
    {
        int goal = GetActualGoal();
        // Unlike the extra goal above, this clamps: with two entries, level 3 still shows the
        // second one.
        int fill = extraGoalInfo.Count > 0 ? extraGoalInfo[Math.Clamp(Level, 0, Math.Min(3, extraGoalInfo.Count - 1))] : goal;
        return Localization.GetText("achievementMissionDescription", descriptionIndex, goal > 1).Replace("{0}", fill.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }
}

/// <summary>The run-time instance of one achievement; it shares its record's cells.</summary>
public sealed class AchievementQuest : QuestInstance
{
    public GeneralAchievementsQuestType achievementType;
    public bool stackeable;
    public AchievementInfo achievementInfo = new();

    public void InitializeAchievement(AchievementInfo _achievementTemplate)
    {
        achievementInfo = _achievementTemplate;
        stackeable = _achievementTemplate.stackeable;
        achievementType = _achievementTemplate.achievementType;
        claimed = _achievementTemplate.claimed;
        progress = _achievementTemplate.actualProgress;
        // The cells are shared but the goal is a plain copy, so it must be read again after the
        // level changes, as AchievementRecords.Align does.
        goal = _achievementTemplate.GetActualGoal();
    }

    public int GetActualExtraGoal() => achievementInfo.GetActualExtraGoalInfo();

    public int level => achievementInfo.Level;

    public override string GetDescription() => achievementInfo.GetDescription();

    public override string GetTitle() => Localization.GetText("achievementMissionTitle", achievementInfo.id);
}

/// <summary>What a stage achievement tests.</summary>
public enum StageAchievementsQuestType
{
    /// <summary>
    /// The numbers from here on double as indices into the "StageAchievements" texts, so
    /// renumbering a member changes its description.
    /// </summary>
    FeverSeconds = 0,
    Combo = 1,
    Rank = 2,
    ClearAllShortTaps = 3,
    ClearAllBigTaps = 4,
    ClearAllSmashingRobots = 5,
    AllPerfectLongNotes = 6,
    ClearAllDoubleNotes = 7,
    AllPerfectGhosts = 8,
    AllPerfectSneakyEnemies = 9,
    AllPerfectHammers = 10,
    Boss = 11,
    FeverTimes = 12,
    FullCombo = 13,
    AvoidAllBombs = 14,
}

/// <summary>A stage achievement's state: not cleared, cleared but not shown yet, cleared and shown.</summary>
public enum StageAchievementState
{
    /// <summary>
    /// The order matters, because StageAchievement compares the stored number with 0 and 1.
    /// </summary>
    NotCleared = 0,
    NewCleared = 1,
    Cleared = 2,
}

/// <summary>One stage goal of a song at one difficulty, with the cell the song card creates for it.</summary>
public struct StageAchievement
{
    public StageAchievementsQuestType achievementType;
    public int goal;
    [JsonIgnore]
    public PrefInt? cleared;
    public Difficulties difficulty;
    [JsonIgnore]
    public string m_description;

    /// <summary>
    /// A missing cell counts as 0, not cleared.
    /// </summary>
    readonly int State => cleared?.content ?? 0;

    public readonly bool IsNotCleared() => State <= 0;

    public readonly bool IsNewCleared() => State == (int)StageAchievementState.NewCleared;

    public readonly bool IsCleared() => State > 1;

    public readonly bool IsDone() => State > 0;

    /// <summary>
    /// The struct stays unchanged and the write goes through the cell, so copies holding the same
    /// cell see it. The present state is not tested.
    /// </summary>
    public readonly void SetNewCleared() => cleared?.SetValue((int)StageAchievementState.NewCleared);

    public readonly void SetCleared() => cleared?.SetValue((int)StageAchievementState.Cleared);

    [JsonIgnore]
    public string description
    {
        get
        {
            // Rank SSS has its own text at 15, beyond the enum's last number, 14; other ranks put
            // their name, not their number, into text 2.
            if (achievementType == StageAchievementsQuestType.Rank && goal == (int)ScoreRank.SSS)
                m_description = Localization.GetText("StageAchievements", 15);
            else if (achievementType == StageAchievementsQuestType.Rank)
                m_description = Localization.GetText("StageAchievements", 2).Replace("{0}", ((ScoreRank)goal).ToString(), StringComparison.Ordinal);
            else
                m_description = Localization.GetText("StageAchievements", (int)achievementType).Replace("{0}", goal.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            return m_description;
        }
    }
}
