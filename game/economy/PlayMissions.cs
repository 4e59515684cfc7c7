using Game.Play;

namespace Game;

/// <summary>
/// The daily missions as the final screen of a song reads them: the active missions in their order, each with its
/// text, progress and goal. The song's own evaluation goes through <see cref="QuestManager.EvaluateQuests(int, int)"/>
/// before the rows are read, so nothing more is evaluated here.
/// </summary>
public sealed class PlayMissions : IPlayMissions
{
    public static readonly PlayMissions instance = new();

    public int Count => QuestManager.activeQuests.Length;

    public MissionRow Row(int _index)
    {
        var quest = QuestManager.activeQuests[_index];
        if (quest is null)
            return new MissionRow("", 0, 0, true); // an empty place is never an unfinished mission
        return new MissionRow(quest.GetDescription(), Math.Min(quest.Progress, quest.goal), quest.goal, quest.IsDone());
    }

    public void EvaluateAfterSong()
    {
    }
}
