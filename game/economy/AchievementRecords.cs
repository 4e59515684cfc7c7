namespace Game;

/// <summary>
/// Brings the achievements that count single songs (a win at a song level, a full combo at a song level, a song's
/// combo) in line with the stored song records, for an achievement whose stored progress is 0: a fresh install
/// whose records came from the cloud, or one that never saw the songs counted. The records are replayed as if each
/// stored song and difficulty had been won once, lowest first, through the same rule as a song's evaluation, so the
/// result is a level and progress that play could have reached; it is taken only when it is ahead of what is
/// stored, so nothing already earned is lowered or counted twice.
/// </summary>
public static class AchievementRecords
{
    /// <summary>The level and progress the records reach, each record one won song.</summary>
    public static (int level, int progress) Replay(AchievementInfo _info, List<int> _records)
    {
        var goals = _info.goalPerLevel;
        int top = Math.Min(AchievementInfo.maxLevel, goals.Count);
        if (goals.Count == 0)
            return (_info.Level, 0);
        var sorted = new List<int>(_records);
        sorted.Sort();
        int level = 0, progress = 0;
        foreach (int record in sorted)
        {
            int goal = goals[Math.Clamp(level, 0, goals.Count - 1)];
            int extra = _info.extraGoalInfo.Count == 0 || level >= _info.extraGoalInfo.Count ? -1 : _info.extraGoalInfo[level];
            int gain = Objective(_info.achievementType, record, extra);
            if (gain == 0)
                continue;
            progress = _info.stackeable ? progress + gain : Math.Clamp(progress + gain, 0, goal);
            while (level < top && progress >= goal)
            {
                level++;
                goal = goals[Math.Clamp(level, 0, goals.Count - 1)];
                if (!_info.stackeable)
                    progress = 0;
            }
        }
        return (level, progress);
    }

    /// <summary>One record's worth, as a won song's evaluation counts it: a song level against the extra goal, or a combo.</summary>
    static int Objective(GeneralAchievementsQuestType _type, int _record, int _extraGoal) => _type switch
    {
        GeneralAchievementsQuestType.CompleteSongLevelX or GeneralAchievementsQuestType.GetFullComboInLevelX => _record >= _extraGoal ? 1 : 0,
        GeneralAchievementsQuestType.GetComboInASong => _record,
        _ => 0,
    };

    /// <summary>Takes the replayed level and progress when the stored progress is 0 and the replay is ahead of the stored level.</summary>
    public static void Align(AchievementQuest _achievement, List<int> _records)
    {
        var info = _achievement.achievementInfo;
        if (_achievement.Progress != 0 || _achievement.IsClaimed() || info.goalPerLevel.Count == 0)
            return;
        var (level, progress) = Replay(info, _records);
        if (level < info.Level || (level == info.Level && progress == 0))
            return;
        info.actualDifficultyLevel?.SetValue(level);
        _achievement.goal = info.GetActualGoal();
        _achievement.progress?.SetValue(progress);
    }
}
