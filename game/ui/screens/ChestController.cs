using Engine;

namespace Game;

/// <summary>
/// The one way into the chest reward screen: a fresh screen from the template for every opening, handed a chest to
/// draw or a list its caller has granted. It also opens a slot's chest when the reward veil is full.
/// </summary>
public sealed class ChestController : Behaviour
{
    public static ChestController? instance;

    /// <summary>The reward screen's template: a root canvas holding a <see cref="RewardController"/>.</summary>
    public GameObject? rewardCanvas;

    /// <summary>The screen opened last (the scene and the walk watch it).</summary>
    public static RewardController? lastReward;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public RewardController? InstantiateNewRewardCanvas()
    {
        if (rewardCanvas == null)
        {
            Debug.LogError("ChestController: no reward screen template in this scene");
            return null;
        }
        var go = EngineObject.Instantiate(rewardCanvas);
        go.SetActive(true);
        lastReward = go.GetComponentInChildren<RewardController>();
        return lastReward;
    }

    /// <summary>A chest to open: the new screen draws it and grants what it gives.</summary>
    public RewardController? InstantiateNewReward(Chest _chest, bool _setBackButtonOutOnClose, bool _getOnlyUnlocked, bool _spawnBackButton, Action? _extraCallback)
    {
        var screen = InstantiateNewRewardCanvas();
        screen?.PrepareReward(new Chest(_chest), _setBackButtonOutOnClose, _getOnlyUnlocked, _spawnBackButton, _extraCallback);
        return screen;
    }

    /// <summary>A fixed list the caller has granted, shown with the face of the given kind.</summary>
    public RewardController? InstantiateNewReward(IReadOnlyList<Reward> _rewardsToGet, int _chestIndexToShow, bool _setBackButtonOutOnClose, bool _spawnBackButton, Action? _extraCallback)
    {
        var screen = InstantiateNewRewardCanvas();
        screen?.PrepareReward(_rewardsToGet, _chestIndexToShow, _setBackButtonOutOnClose, _spawnBackButton, _extraCallback);
        return screen;
    }

    /// <summary>
    /// The reward veil's end for a slot: the chest slots draw (or grant a tutorial row) and empty the slot, and the
    /// screen shows exactly that, an ordinary chest with the marks and reports of its draw. A slot with no chest
    /// opens nothing.
    /// </summary>
    public static void OpenSlotChest()
    {
        int slot = SlotManager.slotToOpen;
        if (slot < 0 || slot >= SlotManager.slotCount || SlotManager.IsFree(slot))
        {
            Debug.LogError("ChestController: slot " + slot + " holds no chest to open");
            return;
        }
        int kind = Math.Max(SlotManager.chestIndex[slot]?.content ?? 0, 0);
        bool tutorial = (SlotManager.chestTutorialIndex[slot]?.content ?? -1) >= 0;
        var characters = RewardController.Totals(DuplicateTypes.Character);
        var pets = RewardController.Totals(DuplicateTypes.Pet);
        var rewards = SlotManager.OpenChest(-1);
        if (instance is not { } host)
        {
            Debug.Log("ChestController: no reward screen in this scene; the chest was opened without it");
            return;
        }
        var screen = host.InstantiateNewRewardCanvas();
        if (screen is null)
            return;
        if (tutorial)
            screen.PrepareReward(rewards, kind, true, true, null);
        else
            screen.PrepareDrawnReward(kind, rewards, characters, pets, true, true, null);
    }

    internal static void ResetForTests() => lastReward = null;
}
