using Engine;
using Engine.UI;
using Game.Play;

namespace Game;

/// <summary>
/// One card of a collection grid: frame and stars by rarity, name, the card's own animated figure, the lock, the
/// upgrade badge, the "new" mark and the stroke of the selected card. Locked cards are drawn in the blocked colours.
/// A tap opens the card's detail.
/// </summary>
public abstract class UICollectionCell : Behaviour
{
    public Image? backgroundImage, frameImage, shaderEffect, selectedStroke, newIcon;
    public Image?[] starFills = Array.Empty<Image?>();
    public GameObject?[] stars = Array.Empty<GameObject?>();
    public Text? nameText;
    public GameObject? blockedIcon, notificationIcon;
    public Transform? parentVisual;
    public Button? openDescriptionButton;
    public Color blockedColor = new(0.35f, 0.33f, 0.42f, 1f), frameBlockedColor = new(0.3f, 0.28f, 0.36f, 1f);
    public Color starBlockedColor = new(0.25f, 0.24f, 0.3f, 1f), unlockedColor = Color.white;
    /// <summary>Frame and star colours per rarity, and the legendary shine's sprites.</summary>
    public Color[] rarityColors = Array.Empty<Color>(), rarityStarColors = Array.Empty<Color>();
    public Sprite? shineSprite, shineSpriteBW;
    /// <summary>The figure's tint when locked (the figure stays, darkened).</summary>
    public Color lockedFigureColor = new(0.2f, 0.18f, 0.28f, 1f);
    /// <summary>Interface units per world unit of the canvas the card sits on: the figure's scale.</summary>
    public float unitsPerWorld = 100f;
    /// <summary>The rectangle outside which the world figure is hidden (the grid's viewport).</summary>
    public RectTransform? clipRect;

    public CollectableMeta? storedCard;
    public int cellIndex;
    public bool onlyVisual, unlockedState;
    public UIAnimationController? selectedFigure;

    protected abstract CollectionKind kind { get; }

    protected abstract void OpenDescription(int _index);

    protected override void Awake()
    {
        openDescriptionButton?.onClick.AddListener(OpenCardDescription);
    }

    /// <summary>The card's button.</summary>
    public void OpenCardDescription() => OpenDescription(cellIndex);

    /// <summary>Draws the card from scratch.</summary>
    public void PrepareCell(CollectableMeta _card, int _index, bool _onlyVisual)
    {
        storedCard = _card;
        cellIndex = _index;
        onlyVisual = _onlyVisual;
        bool unlocked = _card.IsUnlocked();
        SetActive(blockedIcon, !unlocked && !_onlyVisual);
        if (nameText != null) nameText.text = _card.GetName();
        unlockedState = unlocked;
        if (selectedStroke != null) selectedStroke.enabled = kind.IsSelected(_card);
        if (shaderEffect != null) shaderEffect.enabled = _card.rarity == Rarities.Legendary;
        if (openDescriptionButton != null) openDescriptionButton.interactable = !_onlyVisual;
        TakeFigure();
        ApplyLook(unlocked || _onlyVisual, true, false);
        if (_onlyVisual) selectedFigure?.StopAnimation();
        if (!_onlyVisual)
        {
            RefreshNotification();
            CheckAndSetViewed();
        }
    }

    /// <summary>Redraws what may have changed since the card was drawn.</summary>
    public void RefreshCell(bool _onlyVisual)
    {
        if (storedCard is not { } card)
            return;
        bool unlocked = card.IsUnlocked();
        SetActive(blockedIcon, !unlocked);
        if (selectedStroke != null) selectedStroke.enabled = kind.IsSelected(card);
        if (unlocked != unlockedState)
        {
            unlockedState = unlocked;
            if (openDescriptionButton != null) openDescriptionButton.interactable = !_onlyVisual;
            ApplyLook(unlocked, false, true);
        }
        if (newIcon != null) newIcon.enabled = card.IsNew();
        if (selectedFigure == null || !selectedFigure.gameObject.activeSelf || selectedFigure.transform.parent != parentVisual) TakeFigure();
        if (_onlyVisual) selectedFigure?.StopAnimation();
        else
        {
            RefreshNotification();
            CheckAndSetViewed();
        }
    }

    /// <summary>The badge, the selected stroke, the figure's idle on the selected card and (pets) its height.</summary>
    public void RefreshNotification()
    {
        if (storedCard is not { } card)
            return;
        SetActive(notificationIcon, card.IsReadyToUpgrade());
        bool selected = kind.IsSelected(card);
        if (selectedStroke != null) selectedStroke.enabled = selected;
        PlaceFigureHeight(selected && !onlyVisual);
        if (selectedFigure == null)
            return;
        if (selected) selectedFigure.SetIdle();
        else selectedFigure.StopAnimation();
    }

    /// <summary>Where the tutorial's fingertip sits on a card, from its middle: a little above it, clear of the name.</summary>
    public static readonly Vector2 tutorialHandPosition = new(0f, 20f);

    /// <summary>
    /// The card lifted above the tutorial's veil, with the hand on it; its figure, drawn in the world over the card,
    /// goes onto the veil's layer with it, between the card and the hand.
    /// </summary>
    public void PrepareTutorialView()
    {
        if (InterfaceTutorial.instance is not { } tutorial)
            return;
        tutorial.PointAtWidget(transform, tutorialHandPosition, InterfaceTutorial.HandRotationButtons);
        SortFigure(InterfaceTutorial.VeilLayer, InterfaceTutorial.LiftedOrder + 1);
    }

    public void HideTutorialView()
    {
        InterfaceTutorial.instance?.Lower(transform);
        SortFigure(figureLayer, figureOrder);
    }

    void SortFigure(string _layer, int _order)
    {
        if (selectedFigure?.skeletonAnimation is not { } renderer)
            return;
        renderer.sortingLayerName = _layer;
        renderer.sortingOrder = _order;
    }

    /// <summary>A new card becomes seen once its card has been shown.</summary>
    public void CheckAndSetViewed()
    {
        if (storedCard is { } card && card.IsNew()) card.SetViewAndUnlocked();
    }

    /// <summary>Pets: the figure's place sits higher on the selected card.</summary>
    protected virtual void PlaceFigureHeight(bool _selected) { }

    void ApplyLook(bool _unlocked, bool _withNewIcon, bool _redraw)
    {
        if (storedCard is not { } card)
            return;
        int rarity = Math.Clamp((int)card.rarity, 0, 3);
        for (int i = 0; i < stars.Length; i++) SetActive(stars[i], rarity >= i);
        if (_unlocked)
        {
            if (frameImage != null) frameImage.color = Pick(rarityColors, rarity, Color.white);
            foreach (var fill in starFills) if (fill != null) fill.color = Pick(rarityStarColors, rarity, Color.white);
            if (shaderEffect != null)
            {
                shaderEffect.sprite = shineSprite;
                shaderEffect.color = unlockedColor;
            }
            if (nameText != null) nameText.color = unlockedColor;
            if (backgroundImage != null) backgroundImage.color = unlockedColor;
            if (_withNewIcon && newIcon != null) newIcon.enabled = card.IsNew();
            TintFigure(Color.white);
        }
        else
        {
            if (frameImage != null) frameImage.color = _redraw ? blockedColor : frameBlockedColor;
            if (nameText != null) nameText.color = blockedColor;
            if (backgroundImage != null) backgroundImage.color = blockedColor;
            foreach (var fill in starFills) if (fill != null) fill.color = _redraw ? blockedColor : starBlockedColor;
            if (shaderEffect != null)
            {
                shaderEffect.sprite = shineSpriteBW;
                shaderEffect.color = blockedColor;
            }
            TintFigure(lockedFigureColor);
        }
    }

    /// <summary>The card's own figure, in its skin, at the card's offset and size.</summary>
    void TakeFigure()
    {
        if (storedCard is not { } card || parentVisual == null)
            return;
        if (selectedFigure != null) EngineObject.Destroy(selectedFigure.gameObject);
        var (offset, size) = kind.cardFigure(card);
        var go = new GameObject("Figure");
        go.transform.SetParent(parentVisual, false);
        go.transform.localPosition = offset * unitsPerWorld;
        go.transform.localScale = Vector3.one * (size * unitsPerWorld);
        string skin = kind.skin(card);
        selectedFigure = PlayFigures.View(go, kind.skeleton, skin);
        if (selectedFigure.skeletonAnimation is { } renderer)
        {
            renderer.sortingLayerName = figureLayer;
            renderer.sortingOrder = figureOrder;
        }
        selectedFigure.SetSkin(skin);
        selectedFigure.ResumeAnimation();
        selectedFigure.StopAnimation();
    }

    /// <summary>Where the figures draw: above their screen's canvas.</summary>
    public string figureLayer = "GUI";
    public int figureOrder = 9;

    void TintFigure(Color _color)
    {
        if (selectedFigure?.skeletonAnimation?.skeleton is { } skeleton) skeleton.color = _color;
    }

    static readonly Vector3[] s_corners = new Vector3[4];

    /// <summary>The world figure shows only while the card is inside the grid's viewport.</summary>
    protected override void LateUpdate()
    {
        if (selectedFigure == null || clipRect == null || transform is not RectTransform rt)
            return;
        clipRect.GetWorldCorners(s_corners);
        float bottom = s_corners[0].y, top = s_corners[1].y;
        rt.GetWorldCorners(s_corners);
        float middle = (s_corners[0].y + s_corners[1].y) * 0.5f;
        bool inside = middle > bottom && middle < top;
        if (selectedFigure.gameObject.activeSelf != inside) selectedFigure.gameObject.SetActive(inside);
    }

    static Color Pick(Color[] _colors, int _i, Color _fallback) => _i < _colors.Length ? _colors[_i] : _fallback;

    protected static void SetActive(GameObject? _go, bool _active)
    {
        if (_go != null && _go.activeSelf != _active) _go.SetActive(_active);
    }
}

/// <summary>A character card of the characters grid.</summary>
public sealed class UICharacterCellController : UICollectionCell
{
    protected override CollectionKind kind => CollectionKind.characters;

    public CharacterMeta? storedCharacter => storedCard as CharacterMeta;

    /// <summary>The card's button.</summary>
    public void OpenCharacterDescription() => OpenCardDescription();

    protected override void OpenDescription(int _index) => UICharacterManager.instance?.OpenCharacterInfo(_index);
}

/// <summary>A pet card of the pets grid; the selected pet's figure stands higher.</summary>
public sealed class UIPetCellController : UICollectionCell
{
    public float selectedHeight = -43f, unselectedHeight = -28f;

    protected override CollectionKind kind => CollectionKind.pets;

    public PetMeta? storedPet => storedCard as PetMeta;

    /// <summary>The card's button.</summary>
    public void OpenPetDescription() => OpenCardDescription();

    protected override void OpenDescription(int _index) => UIPetManager.instance?.OpenPetInfo(_index);

    protected override void PlaceFigureHeight(bool _selected)
    {
        if (parentVisual == null)
            return;
        var p = parentVisual.localPosition;
        parentVisual.localPosition = new Vector3(p.x, _selected ? selectedHeight : unselectedHeight, p.z);
    }
}
