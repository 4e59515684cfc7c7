using Engine;

namespace Game;

/// <summary>
/// The chest a won song could not put into a slot. It outlives the end-of-song screen: the next slot that opens takes
/// it, and a later win whose own chest finds no slot either keeps the older one waiting rather than dropping it.
/// </summary>
public static class PendingChest
{
    /// <summary>Chests waiting for a slot, oldest first.</summary>
    static readonly List<(int kind, bool tutorial)> s_waiting = new();

    public static int count => s_waiting.Count;

    public static bool any => s_waiting.Count > 0;

    /// <summary>Waiting chests thrown away or opened at once since the start.</summary>
    public static int dropped;

    public static (int kind, bool tutorial) Peek() => s_waiting[0];

    public static void Keep(int _kind, bool _tutorial)
    {
        if (_kind < 0) return;
        s_waiting.Add((_kind, _tutorial));
        Debug.Log("[CHEST] no free slot: chest " + _kind + " kept until a slot opens (" + s_waiting.Count + " waiting)");
        kept?.Invoke();
    }

    /// <summary>A chest was kept: the no-free-slot panel offers the oldest waiting one; the panel sets it.</summary>
    public static Action? kept;

    /// <summary>The player threw the oldest waiting chest away or opened it at once.</summary>
    public static void Drop()
    {
        if (s_waiting.Count == 0) return;
        s_waiting.RemoveAt(0);
        dropped++;
    }

    /// <summary>
    /// A slot opened: waiting chests go into free slots oldest first, a tutorial chest with its step's time and the
    /// next step, any other with its kind's own time; each one placed counts as a chest got for the missions.
    /// </summary>
    public static int PlaceWaiting()
    {
        int placed = 0;
        while (s_waiting.Count > 0 && RewardManager.IsFreeSlot())
        {
            var (kind, tutorial) = s_waiting[0];
            int slot;
            if (tutorial && TutorialManager.CanGetTutorialRewards())
            {
                int step = TutorialManager.GetChestStep();
                slot = RewardManager.AddChest(kind, TutorialManager.GetTutorialTimeChest(step), true, step);
                if (slot >= 0) TutorialManager.AddChest();
            }
            else
                slot = RewardManager.AddChest(kind, false, -1);
            if (slot < 0) break;
            s_waiting.RemoveAt(0);
            QuestManager.EvaluateChestQuest(1, QuestType.GetChests);
            placed++;
        }
        return placed;
    }

    internal static void ResetForTests()
    {
        s_waiting.Clear();
        dropped = 0;
    }
}
