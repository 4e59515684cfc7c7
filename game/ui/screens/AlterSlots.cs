using Engine;

namespace Game;

/// <summary>
/// The mirror set of slot views, shown elsewhere than the lobby's row: when it starts the chest slots fill it, and
/// from then on they update it together with the lobby's views.
/// </summary>
public sealed class AlterSlots : Behaviour
{
    public static AlterSlots? instance;

    public SlotController?[] slots = Array.Empty<SlotController?>();

    protected override void Awake() => instance = this;

    protected override void Start() => SlotManager.LoadAlterSlots();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>The view of a slot; nothing for a slot the set has no view for.</summary>
    public SlotController? GetSlot(int _slot) => _slot >= 0 && _slot < slots.Length ? slots[_slot] : null;
}
