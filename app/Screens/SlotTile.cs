/*
 * Builds one chest slot's tile in code and keeps its picture in step with the slot. Build lays out
 * the nodes, adds the tile and a SlotController to the same object, links them and returns the
 * controller, so callers deal with the slot and not with the tile. From then on LateUpdate reads
 * the controller's flags and strings each frame and copies them to the widgets through Set and
 * Show, which write only on a change. Presses go the other way, from the button straight to the
 * controller's OpenChest.
 */
using Engine;
using Engine.UI;
using Game;
using Image = Engine.UI.Image;

namespace App.Screens;

/// <summary>One slot's tile on the lobby: its background, the chest face, the time left, and the price or the ready or video hint.</summary>
internal sealed class SlotTile : Behaviour
{
    public SlotController slot = null!;
    public Image background = null!;
    public Text time = null!, price = null!, hint = null!, empty = null!;
    public Image currency = null!;
    public GameObject priceGroup = null!;
    public Button button = null!;
    /// <summary>A mirror tile that only shows its slot takes no presses.</summary>
    public bool pressable = true;
    Sprite? m_wait, m_open, m_empty, m_coin, m_gem;

    public static SlotController Build(RectTransform _row, int _index, Vector2 _at, bool _pressable = true)
    {
        var rt = ChestKit.Node(_row, "Slot" + _index, _at, new Vector2(136f, 150f));
        var tile = rt.gameObject.AddComponent<SlotTile>();
        tile.background = ChestKit.Picture(rt, "Background", "Art/Chests/slot_empty", Vector2.zero, new Vector2(136f, 150f));
        tile.background.raycastTarget = true;
        var slot = rt.gameObject.AddComponent<SlotController>();
        tile.slot = slot;
        // Chest, time, price and hint hang under this node, which the controller gets as its
        // openBuyButtonVisual; the background and the empty label hang on the root, so moving or
        // scaling the node leaves them alone.
        var visual = ChestKit.Node(rt, "Visual", Vector2.zero, new Vector2(136f, 150f));
        slot.openBuyButtonVisual = visual;
        var chest = ChestKit.Node(visual, "Chest", new Vector2(0f, 12f), new Vector2(100f, 100f));
        chest.localScale = new Vector3(0.5f, 0.5f, 1f);
        slot.chestTransform = chest;
        tile.time = ChestKit.Label(visual, "Time", "", 18, ChestKit.cream, new Vector2(0f, 62f), new Vector2(130f, 26f));
        var group = ChestKit.Node(visual, "Price", new Vector2(0f, -50f), new Vector2(112f, 36f));
        tile.priceGroup = group.gameObject;
        tile.currency = ChestKit.Picture(group, "Currency", "Art/Menus/gem", new Vector2(-30f, 0f), new Vector2(30f, 30f));
        tile.price = ChestKit.Label(group, "Amount", "", 24, Color.white, new Vector2(16f, 0f), new Vector2(70f, 34f));
        tile.hint = ChestKit.Label(visual, "Hint", "", 20, Color.white, new Vector2(0f, -50f), new Vector2(130f, 34f));
        tile.empty = ChestKit.Label(rt, "Empty", ChestKit.Text(18), 16, new Color(1f, 0.957f, 0.863f, 0.5f), new Vector2(0f, -52f), new Vector2(130f, 30f));
        App.Menus.MenuViews.Localize(tile.empty.gameObject, ChestKit.Section, 18);
        var button = rt.gameObject.AddComponent<Button>();
        button.onClick.AddListener(slot.OpenChest);
        tile.button = button;
        tile.pressable = _pressable;
        tile.m_wait = ChestKit.Load("Art/Chests/slot_wait");
        tile.m_open = ChestKit.Load("Art/Chests/slot_open");
        tile.m_empty = ChestKit.Load("Art/Chests/slot_empty");
        tile.m_coin = ChestKit.Load("Art/Menus/coin");
        tile.m_gem = ChestKit.Load("Art/Menus/gem");
        return slot;
    }

    protected override void LateUpdate()
    {
        // A negative slotCell stands for an empty slot: it selects the empty background and label,
        // blanks the time and hint and hides the price.
        bool holds = slot.slotCell >= 0;
        // The open button (its hints and price) shows while the slot holds a chest, unless the tutorial hid it.
        bool open = holds && slot.openBuyButton;
        if (button.interactable != (open && pressable)) button.interactable = open && pressable;
        // Empty wins over openBackground, so a flag still set on an emptied slot cannot bring up
        // the open picture.
        var sprite = !holds ? m_empty : slot.openBackground ? m_open : m_wait;
        if (!ReferenceEquals(background.sprite, sprite)) background.sprite = sprite;
        Set(time, holds ? slot.timeString : "");
        Show(empty.gameObject, !holds);
        Show(priceGroup, open && slot.buyInfo);
        // assignedChest is read only in here, where slotCell has already shown that the slot holds
        // a chest.
        if (open && slot.buyInfo)
        {
            Set(price, slot.prizeStringToShow);
            var icon = slot.assignedChest.associatedCurrencyPerSkip == Currencies.Monedas ? m_coin : m_gem;
            if (!ReferenceEquals(currency.sprite, icon)) currency.sprite = icon;
        }
        // openInfo outranks speedUpInfo when both are set; with neither, or on an empty slot, the
        // hint goes blank.
        Set(hint, !open ? "" : slot.openInfo ? ChestKit.Text(16) : slot.speedUpInfo ? ChestKit.Text(17) : "");
    }

    static void Set(Text _text, string _value)
    {
        if (_text.text != _value) _text.text = _value;
    }

    static void Show(GameObject _go, bool _on)
    {
        if (_go.activeSelf != _on) _go.SetActive(_on);
    }
}
