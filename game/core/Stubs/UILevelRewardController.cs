using Engine;

namespace Game.Stubs;

/// <summary>Not built yet: the level-up reward window. It keeps what it was asked to show and says so in one log line.</summary>
public sealed class UILevelRewardController : Behaviour
{
    public CollectableMeta? prize;
    public int level;

    public void PrepareLevelReward(CollectableMeta _prize, int _level)
    {
        prize = _prize;
        level = _level;
        Debug.Log("UILevelRewardController.PrepareLevelReward: the level-up reward window is not built yet");
    }
}
