using Engine;
using Kestal.Save;

namespace Game;

/// <summary>
/// The lobby's slot row: one slot view per chest slot. Bound to the chest slots when the row is built, it is from
/// then on told by them what each view shows; it draws nothing by itself. A cloud merge may rewrite the slots'
/// cells behind the chest slots' back (a chest put in or opened on another device), so after one every slot is
/// shown again as it now stands.
/// </summary>
public sealed class SlotViews : Behaviour
{
    public static SlotViews? instance;

    public SlotController?[] slots = Array.Empty<SlotController?>();

    static readonly Action<SaveCentral.SyncState> s_onMerge = static _ => SlotManager.ShowSlots();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
        if (ReferenceEquals(SlotManager.slotsController, slots))
        {
            SlotManager.slotsController = Array.Empty<SlotController?>();
            SaveCentral.onMerge -= s_onMerge;
        }
    }

    /// <summary>Makes these the lobby's views and shows every slot on them as it stands.</summary>
    public void Bind(Engine.UI.Canvas? _canvas)
    {
        SlotManager.slotsController = slots;
        if (_canvas != null) SlotManager.chestSlotsCanvas = _canvas;
        SaveCentral.onMerge -= s_onMerge;
        SaveCentral.onMerge += s_onMerge;
        SlotManager.ShowSlots();
    }
}
