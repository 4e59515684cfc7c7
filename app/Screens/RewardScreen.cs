using Engine;
using Engine.UI;
using Game;
using Kestal;
using Image = Engine.UI.Image;

namespace App.Screens;

/// <summary>
/// The chest reward screen's template: a canvas of its own under the footer's back button, the reward chest built
/// from its parts, the counter of cards to come, the two big cards used in turn and the panel of every reward.
/// </summary>
internal static class RewardScreen
{
    public static GameObject Template(Transform _templates)
    {
        var go = ChestKit.CameraCanvas("RewardScreen", "GUI", 15);
        // Drawn over every screen it opens on, the overlay screens (the shop, the end-of-song screen) too. The footer's
        // back button, drawn through the camera, would lie under its veil: the screen shows that button itself.
        go.GetComponent<Canvas>()!.renderMode = RenderMode.ScreenSpaceOverlay;
        var root = DialogUI.Stretch(DialogUI.Node("Root", go.transform));
        var veil = DialogUI.Stretch(DialogUI.Node("Veil", root));
        veil.gameObject.AddComponent<Image>().color = ChestKit.veil;
        var rays = ChestKit.Picture(root, "Rays", "Art/Chests/rays", new Vector2(0f, 200f), new Vector2(620f, 620f));
        var screen = go.AddComponent<RewardController>();
        var view = go.AddComponent<RewardScreenView>();
        view.rays = rays.rectTransform;

        var chestGo = ChestKit.Node(root, "RewardChest", new Vector2(0f, 40f), new Vector2(200f, 200f));
        var chest = chestGo.gameObject.AddComponent<ChestRewardAnimator>();
        chest.rewardController = screen;
        chest.chest = chestGo;
        chestGo.localScale = new Vector3(1.4f, 1.4f, 1f);
        chest.initialChestPosition = new Vector3(0f, 620f, 0f);
        chest.endChestPosition = new Vector3(0f, 120f, 0f);
        chest.revealedChestPosition = new Vector3(0f, 230f, 0f);
        // Canvas units: the cover not shown waits far outside the screen.
        chest.parkedOpenCover = new Vector3(4000f, 4000f, 0f);
        chest.parkedClosedCover = new Vector3(2000f, 2000f, 0f);
        chest.baseChest = ChestKit.Picture(chestGo, "Base", "Art/Chests/base_0", new Vector2(0f, -40f), new Vector2(180f, 120f));
        var open = ChestKit.Node(chestGo, "OpenCover", new Vector2(0f, 66f), new Vector2(190f, 90f));
        chest.openCoverTransform = open;
        chest.openCoverChest = ChestKit.Picture(open, "Image", "Art/Chests/open_cover_0", Vector2.zero, new Vector2(190f, 90f));
        chest.openCoverPosition = new[] { new Vector3(0f, 66f, 0f), new Vector3(0f, 66f, 0f), new Vector3(0f, 66f, 0f), new Vector3(0f, 66f, 0f) };
        var closed = ChestKit.Node(chestGo, "ClosedCover", Vector2.zero, new Vector2(190f, 80f));
        chest.closedCoverTransform = closed;
        chest.coverChest = ChestKit.Picture(closed, "Image", "Art/Chests/cover_0", new Vector2(0f, 38f), new Vector2(190f, 80f));
        chest.crankRenderer = ChestKit.Picture(chestGo, "Crank", "Art/Chests/crank_0", new Vector2(0f, 2f), new Vector2(48f, 56f));
        chest.eyeLeftChest = ChestKit.Picture(chestGo, "EyeLeft", "Art/Chests/eye", new Vector2(-34f, -44f), new Vector2(24f, 24f));
        chest.eyeRightChest = ChestKit.Picture(chestGo, "EyeRight", "Art/Chests/eye", new Vector2(34f, -44f), new Vector2(24f, 24f));
        chest.mouthChest = ChestKit.Picture(chestGo, "Mouth", "Art/Chests/mouth", new Vector2(0f, -70f), new Vector2(36f, 22f));
        screen.chestAnimator = chest;

        view.hint = ChestKit.Label(root, "Hint", ChestKit.Text(0), 30, ChestKit.cream, new Vector2(0f, -120f), new Vector2(480f, 50f));
        var glow = ChestKit.Picture(root, "CardsGlow", "Art/Chests/card_back", new Vector2(0f, -140f), new Vector2(420f, 420f));
        screen.backgroundCards = glow.gameObject;
        screen.quantityTextChest = ChestKit.Label(root, "Counter", "", 34, ChestKit.cream, new Vector2(150f, 170f), new Vector2(80f, 50f));
        screen.card1Rect = ChestFace.Card(root, "Card1", new Vector2(0f, 1200f), 1f);
        screen.card2Rect = ChestFace.Card(root, "Card2", new Vector2(0f, 1200f), 1f);
        screen.initialShowCardPosition = new Vector3(0f, 120f, 0f);
        screen.endShowCardPosition = new Vector3(0f, -140f, 0f);
        screen.outShowCardPosition = new Vector3(-720f, -140f, 0f);

        var panel = ChestKit.Node(root, "RewardPanel", new Vector2(0f, -170f), new Vector2(500f, 360f));
        var grid = panel.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(110f, 150f);
        grid.spacing = new Vector2(8f, 8f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 4;
        grid.childAlignment = TextAnchor.UpperCenter;
        screen.rewardPanelTransform = panel;
        screen.rewardPanelCanvas = panel.gameObject.AddComponent<CanvasGroup>();
        screen.cellToInstantiate = CellTemplate(_templates);
        glow.gameObject.SetActive(false);
        screen.quantityTextChest.gameObject.SetActive(false);
        BackButton(go);
        return go;
    }

    /// <summary>The footer's back button on top of the screen: its picture and label, hidden until the footer's is on screen.</summary>
    static void BackButton(GameObject _canvas)
    {
        var rt = DialogUI.Node("BackButton", _canvas.transform);
        rt.sizeDelta = new Vector2(220f, 70f);
        var picture = rt.gameObject.AddComponent<Image>();
        picture.sprite = ChestKit.Load("Art/Menus/back_button");
        var label = ChestKit.Label(rt, "Text", "", 30, Visual.Art.Night, new Vector2(20f, 0f), new Vector2(180f, 60f));
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = picture;
        var copy = rt.gameObject.AddComponent<RewardBackButton>();
        copy.button = button;
        copy.label = label;
        _canvas.GetComponent<RewardScreenView>()!.backButton = copy;
        rt.gameObject.SetActive(false);
    }

    /// <summary>The panel's cell: a reward card drawn at 110 x 150.</summary>
    static GameObject CellTemplate(Transform _holder)
    {
        var cell = new GameObject("RewardCell").AddComponent<RectTransform>();
        cell.sizeDelta = new Vector2(110f, 150f);
        cell.SetParent(_holder, false);
        var card = ChestFace.Card(cell, "Card", Vector2.zero, 0.55f);
        var proxy = cell.gameObject.AddComponent<RewardCellProxy>();
        proxy.card = card;
        return cell.gameObject;
    }
}

/// <summary>A panel cell: hands the reward to the card drawn inside it, scaled down to the grid's cell.</summary>
internal sealed class RewardCellProxy : RewardCell
{
    public RewardCell? card;

    public override void PrepareCell(Reward _reward, bool _isNew)
    {
        base.PrepareCell(_reward, _isNew);
        card?.PrepareCell(_reward, _isNew);
    }
}

/// <summary>The reward screen's own touches: the rays turn, and the hint shows while the chest waits for its tap.</summary>
internal sealed class RewardScreenView : Behaviour
{
    public RectTransform? rays;
    public Text? hint;
    /// <summary>The footer's back button over the screen (hidden objects get no frames: this view moves it).</summary>
    public RewardBackButton? backButton;
    RewardController? m_screen;

    protected override void LateUpdate()
    {
        if (backButton != null) backButton.Follow();
        m_screen ??= GetComponent<RewardController>();
        if (rays != null) rays.localRotation = Quaternion.Euler(0f, 0f, Time.timeSinceLevelLoad * 12f);
        var chest = m_screen?.chestAnimator;
        if (hint != null && chest != null)
        {
            bool on = chest.animationPhase == OpenChestFase.Idle;
            if (hint.gameObject.activeSelf != on) hint.gameObject.SetActive(on);
        }
        if (chest is { } c && c.eyeLeftChest is { } left && c.eyeRightChest is { } right)
        {
            var sprite = c.veryHappy ? ResourcesReferences.instance?.blinkEye : ResourcesReferences.instance?.normalEye;
            var colour = c.veryHappy ? Color.white : Color.black;
            if (sprite != null && !ReferenceEquals(left.sprite, sprite)) left.sprite = right.sprite = sprite;
            left.color = right.color = colour;
        }
    }
}

/// <summary>
/// The footer's back button as the reward screen shows it: where the footer's own button is (sliding with it), at its
/// size, with its label, while that button is on screen. A press on it is a press of the footer's button, taken only
/// when the footer's button takes presses.
/// </summary>
internal sealed class RewardBackButton : Behaviour
{
    public Button? button;
    public Text? label;
    Canvas? m_canvas;

    protected override void Awake()
    {
        // Listeners added on the template would be shared by every copy: each copy adds its own when first shown.
        button?.onClick.AddListener(FooterController.CloseMenuButton);
    }

    /// <summary>One frame: shown where the footer's button is drawn, or hidden with it.</summary>
    public void Follow()
    {
        var footer = FooterController.instance;
        var back = footer != null ? footer.backButton : null;
        var picture = back != null ? back.Find("Background")?.GetComponent<SpriteRenderer>() : null;
        var camera = Camera.main;
        m_canvas ??= transform.parent != null ? transform.parent.GetComponent<Canvas>() : null;
        bool shown = footer != null && picture != null && picture.sprite != null && camera != null && m_canvas != null
            && (footer.onScreen || footer.moveToCenter);
        if (gameObject.activeSelf != shown) gameObject.SetActive(shown);
        if (!shown)
            return;
        var rt = (RectTransform)transform;
        var half = Vector3.Scale(picture!.sprite!.size, picture.transform.lossyScale) * 0.5f;
        var centre = picture.transform.position;
        Vector2 low = camera!.WorldToScreenPoint(centre - half), high = camera.WorldToScreenPoint(centre + half);
        float scale = m_canvas!.scaleFactor > 0f ? m_canvas.scaleFactor : 1f;
        rt.sizeDelta = new Vector2(MathF.Abs(high.x - low.x), MathF.Abs(high.y - low.y)) / scale;
        RectTransformUtility.ScreenPointToLocalPointInRectangle((RectTransform)rt.parent!, (low + high) * 0.5f, null, out var local);
        rt.anchoredPosition = local;
        if (label != null && footer!.backText is { } text && label.text != text.text) label.text = text.text;
    }
}
