using System.Globalization;
using System.Text.Json.Serialization;
using Kestal;
using Kestal.Prefs;
using Kestal.Save;

namespace Game;

/// <summary>The kind of a daily mission; All only as an argument (every kind).</summary>
public enum QuestType
{
    All = -1,
    LevelWin = 0,
    Perfect = 1,
    Notes = 2,
    Fever = 3,
    Pickups = 4,
    GetChests = 5,
    OpenChests = 6,
    Boosters = 7,
}

/// <summary>The configuration of the daily missions "Meta/QuestConfig": the pool they are drawn from.</summary>
public sealed class QuestConfig
{
    public List<QuestInfo> dailyQuests = new();

    public List<QuestInfo> GetDailyQuestPool() => dailyQuests;

    public void InitializePrefs()
    {
        foreach (var quest in dailyQuests)
            quest.Initialize("daily");
    }
}

/// <summary>One mission definition: its kind, its goal and coin prize per difficulty level, and its two level cells.</summary>
public sealed class QuestInfo
{
    public QuestType questType;
    /// <summary>Entry of its title and its position in the pool.</summary>
    public int id;
    [JsonIgnore]
    public PrefInt? actualDifficultyLevel;
    [JsonIgnore]
    public PrefInt? nextDifficultyLevel;
    public List<int> goalPerLevel = new();
    public List<int> scReward = new();
    public int descriptionIndex;

    public void Initialize(string _label)
    {
        string id = this.id.ToString(CultureInfo.InvariantCulture);
        actualDifficultyLevel = SaveCentral.GetPref(_label + "actualDifficultyLevel" + id, 0, true, Pref.MergeType.Greater);
        nextDifficultyLevel = SaveCentral.GetPref(_label + "nextDifficultyLevel" + id, 0, true, Pref.MergeType.Greater);
    }

    int Level(List<int> _list) => Math.Clamp(actualDifficultyLevel?.content ?? 0, 0, Math.Max(_list.Count - 1, 0));

    public int GetActualGoal() => goalPerLevel.Count == 0 ? 0 : goalPerLevel[Level(goalPerLevel)];

    public int GetActualReward() => scReward.Count == 0 ? 0 : scReward[Level(scReward)];

    public void LevelUpDifficulty() =>
        nextDifficultyLevel?.SetValue(Math.Clamp((nextDifficultyLevel?.content ?? 0) + 1, 0, Math.Max(goalPerLevel.Count - 1, 0)));
}

/// <summary>One active mission or achievement: bound cells for its definition, progress, prize and claim.</summary>
public class QuestInstance
{
    public PrefInt? id;
    public QuestType questType;
    public int goal;
    public PrefBool? claimed;
    public PrefInt? progress;
    public PrefInt? prize;
    public PrefBool? readyToChange;
    public string title = "";

    public virtual string GetDescription() => "";

    public virtual string GetTitle() => "";

    public virtual void SetClaimedQuest() => claimed?.SetValue(true);

    public virtual bool IsDone() => (progress?.content ?? 0) >= goal;

    public bool IsClaimed() => claimed?.content ?? false;

    public int Progress => progress?.content ?? 0;

    /// <summary>Binds the definition; a new draw first moves the definition to its next level.</summary>
    public void Initialize(QuestInfo _questInfo, bool _new)
    {
        id?.SetValue(_questInfo.id);
        questType = _questInfo.questType;
        if (_new)
            _questInfo.actualDifficultyLevel?.SetValue(_questInfo.nextDifficultyLevel?.content ?? 0);
        goal = _questInfo.GetActualGoal();
        prize?.SetValue(_questInfo.GetActualReward());
    }
}

/// <summary>A daily mission; its definition is the pool entry at its id.</summary>
public sealed class DailyQuest : QuestInstance
{
    public QuestInfo? Definition
    {
        get
        {
            var pool = GeneralStats.questMeta?.dailyQuests;
            int i = id?.content ?? -1;
            return pool is not null && i >= 0 && i < pool.Count ? pool[i] : null;
        }
    }

    public override string GetDescription()
    {
        var d = Definition;
        if (d is null)
            return "";
        return Localization.GetText("dailyMissionDescription", d.descriptionIndex, goal > 1).Replace("{0}", goal.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    public override string GetTitle() => Definition is { } d ? Localization.GetText("dailyMissionTitle", d.id) : "";

    public override void SetClaimedQuest()
    {
        base.SetClaimedQuest();
        Definition?.LevelUpDifficulty();
    }
}
