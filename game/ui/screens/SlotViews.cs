using Engine;
using Kestal;

namespace Game;

/// <summary>
/// The lobby's slot row: tells each slot view what its slot holds whenever that changes (a chest put in, ready,
/// opened) and refreshes the time and price of the waiting ones every frame, from the chest slots' own state.
/// </summary>
public sealed class SlotViews : Behaviour
{
    public static SlotViews? instance;

    public SlotController?[] slots = Array.Empty<SlotController?>();

    enum Shown { Empty, Waiting, Ready }

    Shown[] m_shown = Array.Empty<Shown>();
    int[] m_kind = Array.Empty<int>();
    long[] m_start = Array.Empty<long>();
    bool[] m_speedUp = Array.Empty<bool>();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void Update() => Refresh(Time.timeSinceLevelLoad);

    public void Refresh(float _time)
    {
        if (m_shown.Length != slots.Length)
        {
            m_shown = new Shown[slots.Length];
            m_kind = new int[slots.Length];
            m_start = new long[slots.Length];
            m_speedUp = new bool[slots.Length];
        }
        for (int k = 0; k < slots.Length; k++)
        {
            if (slots[k] is not { } view)
                continue;
            Show(k, view);
            view.UpdateAnimation(_time);
        }
    }

    void Show(int _slot, SlotController _view)
    {
        if (_slot >= SlotManager.slotCount || SlotManager.IsFree(_slot))
        {
            if (m_shown[_slot] != Shown.Empty || _view.slotCell >= 0) _view.UnlockSlot();
            m_shown[_slot] = Shown.Empty;
            return;
        }
        int kind = SlotManager.chestIndex[_slot]?.content ?? 0;
        long start = SlotManager.GetStartTime(_slot);
        long toOpen = SlotManager.GetTimeToOpen(_slot);
        bool speedUp = _slot < SlotManager.activeSpeedUpButton.Length && SlotManager.activeSpeedUpButton[_slot];
        bool ready = SlotManager.IsReady(_slot);
        // A different chest (or the same kind put in again) dresses the view anew.
        if (m_shown[_slot] == Shown.Empty || m_kind[_slot] != kind || m_start[_slot] != start)
        {
            _view.PrepareSlot(SlotManager.GetChest(_slot), _slot, speedUp);
            m_kind[_slot] = kind;
            m_start[_slot] = start;
            m_shown[_slot] = Shown.Empty;
        }
        if (ready)
        {
            if (m_shown[_slot] != Shown.Ready) _view.Finishtime();
            m_shown[_slot] = Shown.Ready;
            return;
        }
        if (m_shown[_slot] != Shown.Waiting)
        {
            _view.StartTime(toOpen, start, speedUp);
            m_speedUp[_slot] = speedUp;
        }
        else if (m_speedUp[_slot] != speedUp)
        {
            _view.ChangeSpeedUpButtonState(speedUp);
            m_speedUp[_slot] = speedUp;
        }
        m_shown[_slot] = Shown.Waiting;
        long added = SlotManager.addedTime[_slot]?.content ?? 0;
        _view.UpdateSlotInfo(Tools.NowSeconds() + Math.Max(added, 0), start, toOpen);
    }
}
