using Engine;
using Engine.UI;
using Game;
using Kestal;
using Image = Engine.UI.Image;

namespace App.Screens;

/// <summary>
/// Builds the chest screens for "main" and the chests scene: the chest face template, the reward screen template
/// behind the chest-screen host, the slot popup, the contents popup, the no-free-slot panel and the lobby's slot
/// row (a lobby part), and gives the scene's registry the chests' pictures and the rarities' colours.
/// </summary>
internal static class ChestScreens
{
    /// <summary>The slot row's middle on the reference screen, between the carousel and the lobby's buttons.</summary>
    public static readonly Vector2 slotsAt = new(270f, 578f);
    /// <summary>The slot tiles' scale on the lobby: the row fits its band between the arrows and the figures.</summary>
    public const float slotsScale = 0.8f;
    public const int Kinds = 4;

    /// <summary>The rarities' frame colours (Common to Legendary) and their stars'.</summary>
    static readonly Color[] s_rarity =
    {
        new(0.62f, 0.68f, 0.78f, 1f), new(0.30f, 0.66f, 1f, 1f), new(0.65f, 0.42f, 1f, 1f), new(1f, 0.85f, 0.24f, 1f),
    };

    public sealed class Built
    {
        public ChestController host = null!;
        public SlotPopUp slotPopUp = null!;
        public ChestInfoPopUp info = null!;
        public NewNoSlotsPopup noSlots = null!;
        public NoSlotsPopUp noSlotsWarning = null!;
    }

    /// <summary>Everything but the slot row, which the lobby builds as one of its parts.</summary>
    public static Built Register(ResourcesReferences _refs)
    {
        if (EventSystem.current is null) new GameObject("EventSystem").AddComponent<EventSystem>();
        Dress(_refs);
        var holder = new GameObject("ChestTemplates");
        holder.SetActive(false);
        _refs.chestPrefab = ChestFace.Template();
        _refs.chestPrefab.transform.SetParent(holder.transform, false);

        var built = new Built();
        var host = new GameObject("ChestController").AddComponent<ChestController>();
        host.rewardCanvas = RewardScreen.Template(holder.transform);
        host.rewardCanvas.transform.SetParent(holder.transform, false);
        built.host = host;
        built.slotPopUp = ChestPopUps.SlotPopUp(_refs.chestPrefab);
        built.info = ChestPopUps.Info(_refs.chestPrefab);
        built.noSlots = ChestPopUps.NoSlots();
        built.noSlots.chestPrefab = _refs.chestPrefab;
        // The warning before a song that every slot is full waits here; nothing in the game's flow opens it.
        built.noSlotsWarning = ChestPopUps.NoSlotsWarning();
        // The popups wait inactive: a scene being built wakes only its active objects, so they are published here.
        SlotPopUp.instance = built.slotPopUp;
        ChestInfoPopUp.instance = built.info;
        NewNoSlotsPopup.instance = built.noSlots;
        NoSlotsPopUp.instance = built.noSlotsWarning;
        UIController.openSlotChest = ChestController.OpenSlotChest;
        PendingChest.kept = static () =>
        {
            if (NewNoSlotsPopup.instance is { } panel && PendingChest.any)
                panel.Prepare(PendingChest.Peek().kind, PendingChest.Peek().tutorial);
        };
        // The shop's purchases and free offers, and the debug overlay's "give reward", show their rewards on the
        // chest reward screen; the shop's chest cells open the contents popup. The purchases' screen opens over the
        // shop and leaves the footer's back button in view when it closes: the shop's way out.
        Purchases_Marzolette.showRewards = static (face, rewards, onClose) =>
        {
            if (ChestController.instance is { } chests) chests.InstantiateNewReward(rewards, face, false, true, onClose);
            else onClose?.Invoke();
        };
        DebugMenu_Gameplay.showReward = static chest => ChestController.instance?.InstantiateNewReward(chest, true, false, true, null);
        Game.UIShopManager.openChestInfo = static () => ChestInfoPopUp.instance?.OpenPopUp(false);
        if (!UILobby.parts.Contains(BuildSlots)) UILobby.parts.Add(BuildSlots);
        return built;
    }

    /// <summary>The chests' pictures by kind, the face's, the currencies', the fragments bars' and the rarities' colours.</summary>
    static void Dress(ResourcesReferences _refs)
    {
        _refs.baseChest = Kinded("base");
        _refs.coverChest = Kinded("cover");
        _refs.openCoverChest = Kinded("open_cover");
        _refs.crankChest = Kinded("crank");
        _refs.happyChestMouth = ChestKit.Load("Art/Chests/mouth");
        _refs.normalEye = ChestKit.Load("Art/Chests/eye");
        _refs.blinkEye = ChestKit.Load("Art/Chests/eye_closed");
        _refs.softCoinSprite ??= ChestKit.Load("Art/Menus/coin");
        _refs.hardCoinsSprite ??= ChestKit.Load("Art/Menus/gem");
        _refs.fillFragmentBarReadyToUpgrade = ChestKit.Load("Art/Chests/bar_ready");
        _refs.fillFragmentBarNotReadyToUpgrade = ChestKit.Load("Art/Chests/bar_not_ready");
        _refs.sssShader ??= ChestKit.Load("Art/Chests/shine");
        for (int r = 0; r < 4 && r < _refs.rarityColors.Length; r++)
        {
            if (_refs.rarityColors[r].a == 0f) _refs.rarityColors[r] = s_rarity[r];
            if (_refs.rarityStarColors[r].a == 0f) _refs.rarityStarColors[r] = s_rarity[r];
        }
    }

    static Sprite?[] Kinded(string _name)
    {
        var sprites = new Sprite?[Kinds];
        for (int k = 0; k < Kinds; k++) sprites[k] = ChestKit.Load("Art/Chests/" + _name + "_" + k);
        return sprites;
    }

    /// <summary>
    /// The slot row's canvas at rest: on the interface's layer just under the lobby's own canvas, where the
    /// full-slots warning puts it back after lifting it above its veil.
    /// </summary>
    public const string SlotsLayer = "GUI";
    public const int SlotsOrder = -2;

    /// <summary>The lobby part: the slot row on a canvas of its own, one tile per chest slot, bound to the chest slots.</summary>
    public static void BuildSlots(UILobby _lobby)
    {
        var canvas = ChestKit.CameraCanvas("ChestSlots", SlotsLayer, SlotsOrder);
        // Fitted like the lobby's other canvases, so the row keeps its place over the lobby's world at every shape.
        canvas.AddComponent<CanvasFix>();
        canvas.transform.SetParent(_lobby.transform, false);
        var root = DialogUI.Stretch(DialogUI.Node("Root", canvas.transform));
        var row = ChestKit.Node(root, "SlotsContainer", new Vector2(slotsAt.x - 270f, 480f - slotsAt.y), new Vector2(480f, 150f));
        row.localScale = new Vector3(slotsScale, slotsScale, 1f);
        var views = row.gameObject.AddComponent<SlotViews>();
        int n = Math.Max(SlotManager.slotCount, 3);
        views.slots = new SlotController?[n];
        for (int k = 0; k < n; k++)
        {
            views.slots[k] = SlotTile.Build(row, k, new Vector2((k - (n - 1) * 0.5f) * 150f, 0f));
            // The first chest's tutorial lifts the slot and points at it.
            TutorialTargets.Register(TutorialTargets.ChestSlot(k), views.slots[k]!.transform);
        }
        canvas.AddComponent<HideDuringPlay>().canvas = canvas.GetComponent<Canvas>();
        views.Bind(canvas.GetComponent<Canvas>());
    }
}

/// <summary>
/// Hides a lobby canvas while a song is played (the lobby itself is parked then), while the selected-song panel,
/// which it would cover, is open, and while a full-screen menu, a popup or the level-up overlay is in front of the
/// lobby (a menu that leaves the bottom band open would show it through). The canvas stays enabled and only turns invisible and untouchable: a canvas nested
/// in it (a slot lifted above the tutorial's veil) would otherwise be laid out as a root of its own. A row lifted
/// onto the popups' layer (the full-slots warning shows it above its veil) stays shown in front of that popup.
/// </summary>
internal sealed class HideDuringPlay : Behaviour
{
    public Canvas? canvas;
    CanvasGroup? m_group;

    protected override void LateUpdate()
    {
        if (canvas == null)
            return;
        m_group ??= canvas.GetComponent<CanvasGroup>() ?? canvas.gameObject.AddComponent<CanvasGroup>();
        bool lifted = canvas.sortingLayerName == NoSlotsPopUp.popUpString;
        bool on = UIController.uiState != UIState.Game && UIController.uiState != UIState.PreGame
            && (lifted || (!UIController.songSelected() && !LobbyButtons.Covered()));
        if (m_group.blocksRaycasts == on)
            return;
        m_group.alpha = on ? 1f : 0f;
        m_group.blocksRaycasts = on;
        m_group.interactable = on;
    }
}

