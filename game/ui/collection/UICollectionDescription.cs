using System.Globalization;
using Engine;
using Engine.UI;
using Game.Play;
using Game.Sound;
using Game.Tweens;
using Kestal;

namespace Game;

/// <summary>
/// The detail of one card beside its grid: the figure on its podium, name, level, stars, skill, the fragments bar,
/// the level-up button with its prices and the select button. It is a menu of its own on the stack, so the back
/// button slides the panel back to the grid; a horizontal swipe or the Left and Right keys page through the cards.
/// </summary>
public abstract class UICollectionDescription : UIMenu
{
    /// <summary>The section of the collection screens' texts, and its entries.</summary>
    public const string section = "CollectionScreens";
    public const int selectEntry = 0, selectedEntry = 1, levelUpEntry = 2, maxLevelEntry = 3, lockedFragmentsEntry = 4, unlockEntry = 5;

    public Text? nameText, levelText, fragmentsText, description, selectButtonText, levelUpText, hardCoinPrizeText, softCoinPrizeText;
    public GameObject? lockedIcon, selectedParticles, selectButton, priceContainer, hardCoinPrize, softCoinPrize, iconNotification, levelUpFX;
    public Image? fragmentsLevelFill, levelFill, podium, selectButtonImage, levelUpButtonBackground;
    public Image?[] starsFills = Array.Empty<Image?>();
    public GameObject?[] stars = Array.Empty<GameObject?>();
    public Button? levelUpButton, selectButtonButton, nextButton, prevButton;
    public Transform? animationVisualTransform;
    /// <summary>
    /// The upgrade badge's own canvas, sorted above the panel and the figure. While the tutorial lifts the level-up
    /// button above its veil, the badge gives up its own sorting and rises with the button; it takes it back when the
    /// lift moves on to the select button or the lift is lowered.
    /// </summary>
    public Canvas? notificationCanvas;
    public SkillIndicatorController? skillIndicator;
    /// <summary>The skills' icons by kind, with the icon's back and front, for a scene without a play field.</summary>
    public Sprite?[] skillIcons = Array.Empty<Sprite?>();
    public Sprite? skillBack, skillFront;
    public Sprite? lockedButton, unlockedButton, playButtonSprite, selectButtonSprite, podiumSelected, podiumNotSelected;
    public Sprite? fillReady, fillNotReady;
    public Color noMoneyColor = new(1f, 0.42f, 0.42f, 1f), notReadyToUpgrade = new(0.6f, 0.58f, 0.7f, 1f);
    public Color readyToUpgrade = new(0.45f, 0.85f, 0.45f, 1f), locked = new(0.35f, 0.33f, 0.42f, 1f);
    public Color[] rarityStarColors = Array.Empty<Color>();
    public float swipeTime = 0.5f, swipeVelocityThreshold = 50f;
    public string fragmentsString = "{0}/{1}";
    public TweenCurve barFragmentAnimation = new(0.5f);
    /// <summary>Interface units per world unit of the canvas: the figure's scale.</summary>
    public float unitsPerWorld = 100f;
    public string figureLayer = "GUI";
    public int figureOrder = 9;

    public CollectableMeta? loaded;
    /// <summary>The list position of the card shown.</summary>
    public int metaIndexInEdition;
    public Vector2 startDragPosition;
    public float startDragTime;
    public SwipeTypes swipeType;
    public bool dragging;
    /// <summary>Set by selecting the already selected card: the close it causes closes the whole screen.</summary>
    public bool forceClose;
    public UIAnimationController? selectedFigure;

    protected abstract CollectionKind kind { get; }

    protected abstract UICollectionManager? manager { get; }

    protected override void Awake()
    {
        barFragmentAnimation.InitializeTween();
        levelUpButton?.onClick.AddListener(() => LevelUp());
        selectButtonButton?.onClick.AddListener(Select);
        nextButton?.onClick.AddListener(OpenNextInfo);
        prevButton?.onClick.AddListener(OpenPrevInfo);
    }

    /// <summary>Shows card <paramref name="_metaIndex"/>: opened as a menu, or refilled in place when paging.</summary>
    public void PrepareDescription(int _metaIndex, bool _instantiateMenu)
    {
        var all = kind.all;
        if (_metaIndex < 0 || _metaIndex >= all.Count)
        {
            Debug.LogError(kind.name + " detail: no card at " + _metaIndex.ToString(CultureInfo.InvariantCulture));
            return;
        }
        loaded = all[_metaIndex];
        metaIndexInEdition = _metaIndex;
        if (kind.inTutorial())
        {
            if (kind.tutorialLevelUp) RaiseLevelUpTutorial();
            else PreparePlayButtonTutorial();
        }
        if (_instantiateMenu) OpenMenu(null);
        else LoadInfo();
    }

    public override void OpenMenu(GameObject? _noSafeMenu)
    {
        LoadInfo();
        if (!UIController.actualMenus.Contains(this)) base.OpenMenu(null);
    }

    public override void CloseMenu(bool _returnPrefab)
    {
        if (!forceClose)
        {
            // Left by the back key under the veil: the lesson goes back to the grid's card, or, once the level-up
            // has been done, ends here rather than leave the veil up over nothing to press.
            if (tutorialLiftRaised)
            {
                LowerTutorialLift();
                if (!kind.inTutorial()) kind.finishTutorial();
            }
            manager?.GetBackToAll();
            base.CloseMenu(false);
            return;
        }
        base.CloseMenu(false);
        manager?.CloseMenu(true);
        manager?.GetBackToAllNoWait();
        forceClose = false;
    }

    /// <summary>Fills the panel from the card.</summary>
    public void LoadInfo()
    {
        if (loaded is not { } card)
            return;
        if (nameText != null) nameText.text = card.GetName();
        bool unlocked = card.IsUnlocked();
        WriteLevel(card);
        SetActive(lockedIcon, !unlocked);
        if (levelText != null) levelText.enabled = unlocked;
        ShowSkill(kind.skill(card));
        if (!unlocked)
        {
            SetFragments(Localization.GetText(section, lockedFragmentsEntry), 0f, locked, null);
        }
        else
        {
            WriteFragmentsBar(card, true);
        }
        int rarity = Math.Clamp((int)card.rarity, 0, 3);
        for (int i = 0; i < stars.Length; i++) SetActive(stars[i], rarity >= i);
        foreach (var fill in starsFills)
            if (fill != null && rarity < rarityStarColors.Length) fill.color = rarityStarColors[rarity];
        LoadSelectedInfo();
        LoadBuyButtonInfo();
        if (description != null) description.text = kind.SkillText(card);
    }

    /// <summary>
    /// The skill's icon, from the play field's icons; outside a scene with a play field the screen's own copies of
    /// them are used.
    /// </summary>
    void ShowSkill(SkillSet.Skills _skill)
    {
        if (skillIndicator == null)
            return;
        skillIndicator.Initialize(_skill, true);
        int k = (int)_skill;
        if (Gameplay.instance != null || k <= 0 || k >= skillIcons.Length)
            return;
        if (skillIndicator.baseRenderer is { } icon)
        {
            icon.sprite = skillIcons[k];
            icon.color = Color.white;
            icon.SetNativeSize();
        }
        if (skillIndicator.frontRenderer is { } front)
        {
            front.sprite = skillFront;
            front.color = Color.white;
            front.SetNativeSize();
        }
        if (skillIndicator.backRenderer is { } back)
        {
            back.sprite = skillBack;
            back.color = new Color(1f, 1f, 1f, 70f / 255f);
        }
    }

    /// <summary>The select button: the play look on the selected card, the select look on other unlocked ones.</summary>
    public void LoadSelectedInfo()
    {
        if (loaded is not { } card)
            return;
        bool selected = kind.IsSelected(card);
        if (selected)
        {
            SetActive(selectButton, true);
            if (selectButtonImage != null) selectButtonImage.sprite = playButtonSprite;
            if (selectButtonText != null) selectButtonText.text = Localization.GetText(section, selectedEntry);
            SetActive(selectedParticles, true);
        }
        else
        {
            if (card.IsUnlocked())
            {
                SetActive(selectButton, true);
                if (selectButtonImage != null) selectButtonImage.sprite = selectButtonSprite;
                if (selectButtonText != null) selectButtonText.text = Localization.GetText(section, selectEntry);
            }
            SetActive(selectedParticles, false);
        }
        if (podium != null) podium.sprite = selected ? podiumSelected : podiumNotSelected;
    }

    /// <summary>The level-up button: its badge, its background and the two prices in white or short.</summary>
    public void LoadBuyButtonInfo()
    {
        if (loaded is not { } card)
            return;
        SetActive(iconNotification, card.IsReadyToUpgrade());
        if (card.IsUnlocked())
        {
            if (priceContainer != null && !priceContainer.activeSelf)
            {
                priceContainer.SetActive(true);
                LoadSelectedInfo();
            }
            if (levelUpText != null) levelUpText.text = Localization.GetText(section, card.IsMaxLevel() ? maxLevelEntry : levelUpEntry);
            if (levelUpButton != null) SetActive(levelUpButton.gameObject, !card.IsMaxLevel());
            if (levelUpButtonBackground != null) levelUpButtonBackground.sprite = card.HasFragmentsToUpgrade() ? unlockedButton : lockedButton;
            Price(hardCoinPrize, hardCoinPrizeText, card.NeedHardCoinsToUpgrade(), card.GetHardCoinsToUpgrade(), Currencies.Gemas);
            Price(softCoinPrize, softCoinPrizeText, card.NeedCoinsToUpgrade(), card.GetCoinsNeededToUpgrade(), Currencies.Monedas);
        }
        else
        {
            if (priceContainer != null && priceContainer.activeSelf)
                priceContainer.SetActive(false);
            SetActive(selectButton, false);
            if (levelUpButton != null) SetActive(levelUpButton.gameObject, true);
            if (levelUpButtonBackground != null) levelUpButtonBackground.sprite = unlockedButton;
            if (levelUpText != null) levelUpText.text = Localization.GetText(section, unlockEntry);
        }
    }

    void Price(GameObject? _box, Text? _text, bool _needed, int _price, Currencies _currency)
    {
        SetActive(_box, _needed);
        if (!_needed || _text == null)
            return;
        _text.text = _price.ToString(CultureInfo.InvariantCulture);
        _text.color = GeneralStats.GetCurrencyQuantity(_currency) >= _price ? Color.white : noMoneyColor;
    }

    /// <summary>The card's own figure on the podium, playing when it is the selected card.</summary>
    public void LoadAnimation()
    {
        if (loaded is not { } card || animationVisualTransform == null)
            return;
        if (selectedFigure != null) EngineObject.Destroy(selectedFigure.gameObject);
        var go = new GameObject("Figure");
        go.transform.SetParent(animationVisualTransform, false);
        go.transform.localPosition = Vector3.zero;
        go.transform.localScale = Vector3.one * (kind.detailFigureScale * unitsPerWorld);
        string skin = kind.skin(card);
        selectedFigure = PlayFigures.View(go, kind.skeleton, skin);
        if (selectedFigure.skeletonAnimation is { } renderer)
        {
            renderer.sortingLayerName = figureLayer;
            renderer.sortingOrder = figureOrder;
        }
        selectedFigure.SetSkin(skin);
        if (kind.IsSelected(card)) selectedFigure.SetPlaying();
        else selectedFigure.SetIdle();
        selectedFigure.ResumeAnimation();
    }

    /// <summary>
    /// The select button: another card becomes the selection (kept on the device, never taken from the cloud); the
    /// selected card's button closes the whole screen. The lobby's figure follows.
    /// </summary>
    public void Select()
    {
        if (loaded is not { } card)
            return;
        if (kind.IsSelected(card))
        {
            forceClose = true;
            if (tutorialLiftRaised)
            {
                LowerTutorialLift();
                kind.finishTutorial();
            }
            FooterController.CloseMenuButton();
        }
        else
        {
            kind.selection()?.SetValue(card.index);
            selectedFigure?.SetPlaying();
            LoadSelectedInfo();
            VexaAudio.WEvent(kind.selectSound(card), 0f, 1f, 1f);
            // The hand stays on the select button, which now ends the lesson.
            if (tutorialLiftRaised) PreparePlayButtonTutorial();
        }
        if (!UIController.songSelected()) kind.refreshLobby();
    }

    /// <summary>The level-up button (see <see cref="CollectionLevelUp"/>); an upgrade refills the bar from empty.</summary>
    public LevelUpOutcome LevelUp()
    {
        if (loaded is not { } card)
            return LevelUpOutcome.Nothing;
        if (kind.tutorialLevelUp && kind.inTutorial() && card.IsReadyToUpgrade())
        {
            PreparePlayButtonTutorial();
            kind.passTutorial();
        }
        var outcome = CollectionLevelUp.Press(kind, card, ShopClosedToInfo, ShopClosedToBuyButton);
        if (outcome != LevelUpOutcome.Upgraded)
            return outcome;
        LoadBuyButtonInfo();
        if (levelUpFX != null)
        {
            levelUpFX.SetActive(false);
            levelUpFX.SetActive(true);
        }
        if (levelUpButton != null) levelUpButton.interactable = false;
        if (card.IsMaxLevel())
        {
            SetFragments(Localization.GetText(section, maxLevelEntry), 1f, notReadyToUpgrade, fillNotReady);
            if (levelUpButton != null) levelUpButton.interactable = true;
        }
        else
        {
            WriteFragmentsBar(card, false);
            barFragmentAnimation.SetTweenParameters(0f, Ratio(card));
            if (fragmentsLevelFill != null) fragmentsLevelFill.fillAmount = 0f;
        }
        if (description != null) description.text = kind.SkillText(card);
        WriteLevel(card);
        manager?.RefreshCells();
        return outcome;
    }

    void ShopClosedToInfo()
    {
        UIController.uiState = kind.detailState;
        LoadInfo();
    }

    void ShopClosedToBuyButton()
    {
        UIController.uiState = kind.detailState;
        LoadBuyButtonInfo();
    }

    // The tutorial's lift ----------------------------------------------------------------------------------------

    /// <summary>Where the tutorial's fingertip sits on the detail's buttons, from their middle: towards their right end.</summary>
    public static readonly Vector2 tutorialHandPosition = new(70f, -10f);

    /// <summary>The button lifted above the tutorial's veil; it stays known after it is lowered.</summary>
    public Transform? tutorialCanvas;

    public bool tutorialLiftRaised => tutorialCanvas != null && (InterfaceTutorial.instance?.IsLifted(tutorialCanvas) ?? false);

    void RaiseTutorialLift(Transform? _button)
    {
        if (_button == null || InterfaceTutorial.instance is not { } tutorial)
            return;
        if (tutorialCanvas != null && tutorialCanvas != _button) tutorial.Lower(tutorialCanvas);
        tutorialCanvas = _button;
        tutorial.PointAtWidget(_button, tutorialHandPosition, 0f);
    }

    /// <summary>The level-up button above the veil with the hand on it, its badge lifted with it.</summary>
    void RaiseLevelUpTutorial()
    {
        RaiseTutorialLift(levelUpButton != null ? levelUpButton.transform : null);
        if (tutorialLiftRaised) SetBadgeOwnSorting(false);
    }

    /// <summary>The lift and the hand move to the select button; the badge sorts on its own again.</summary>
    public void PreparePlayButtonTutorial()
    {
        RaiseTutorialLift(selectButton != null ? selectButton.transform : null);
        SetBadgeOwnSorting(true);
    }

    public void LowerTutorialLift()
    {
        if (tutorialCanvas != null) InterfaceTutorial.instance?.Lower(tutorialCanvas);
        SetBadgeOwnSorting(true);
    }

    void SetBadgeOwnSorting(bool _own)
    {
        if (notificationCanvas != null) notificationCanvas.overrideSorting = _own;
    }

    public void OpenNextInfo() => manager?.OpenNextAvailable();

    public void OpenPrevInfo() => manager?.OpenPrevAvailable();

    void WriteLevel(CollectableMeta _card)
    {
        if (levelText != null) levelText.text = CollectionKind.LevelText(_card.GetActualLevel());
    }

    void WriteFragmentsBar(CollectableMeta _card, bool _fill)
    {
        if (_card.IsMaxLevel())
        {
            SetFragments(Localization.GetText(section, maxLevelEntry), 1f, notReadyToUpgrade, fillNotReady);
            return;
        }
        int needed = _card.FragmentsNeededToUpgradeActualLevel();
        string text = string.Format(CultureInfo.InvariantCulture, fragmentsString, _card.GetActualFragments(), needed);
        bool ready = _card.HasFragmentsToUpgrade();
        SetFragments(text, _fill ? Ratio(_card) : -1f, ready ? readyToUpgrade : notReadyToUpgrade, ready ? fillReady : fillNotReady);
    }

    static float Ratio(CollectableMeta _card)
    {
        int needed = _card.FragmentsNeededToUpgradeActualLevel();
        return needed <= 0 ? 1f : Mathf.Clamp01(_card.GetActualFragments() / (float)needed);
    }

    void SetFragments(string _text, float _fill, Color _color, Sprite? _sprite)
    {
        if (fragmentsText != null) fragmentsText.text = _text;
        if (_fill >= 0f && fragmentsLevelFill != null) fragmentsLevelFill.fillAmount = _fill;
        if (levelFill != null)
        {
            levelFill.color = _color;
            if (_sprite != null) levelFill.sprite = _sprite;
        }
    }

    /// <summary>The swipe test and the Left and Right keys, while this detail is the top menu; then the bar.</summary>
    protected override void Update()
    {
        if (UIController.actualMenus.Count > 0 && ReferenceEquals(UIController.actualMenus[^1], this))
        {
            ReadSwipe();
            if (Input.GetKeyDown(KeyCode.RightArrow)) OpenNextInfo();
            else if (Input.GetKeyDown(KeyCode.LeftArrow)) OpenPrevInfo();
        }
        if (barFragmentAnimation.CanRunTween())
        {
            float fill = barFragmentAnimation.TweenFloat();
            if (fragmentsLevelFill != null) fragmentsLevelFill.fillAmount = fill;
            if (barFragmentAnimation.IsTweenFinished() && levelUpButton != null) levelUpButton.interactable = true;
        }
    }

    void ReadSwipe()
    {
        var at = new Vector2(Input.mousePosition.x, Input.mousePosition.y);
        if (Input.GetMouseButtonDown(0))
        {
            dragging = true;
            startDragPosition = at;
            startDragTime = Time.time;
            swipeType = SwipeTypes.None;
            return;
        }
        if (!dragging)
            return;
        if (Input.GetMouseButton(0))
        {
            UIController.SwipeValidator(at, startDragPosition, startDragTime, swipeTime, swipeVelocityThreshold, out swipeType);
            return;
        }
        dragging = false;
        var swipe = swipeType;
        swipeType = SwipeTypes.None;
        if (swipe == SwipeTypes.Right) OpenNextInfo();
        else if (swipe == SwipeTypes.Left) OpenPrevInfo();
    }

    static void SetActive(GameObject? _go, bool _active)
    {
        if (_go != null && _go.activeSelf != _active) _go.SetActive(_active);
    }
}

/// <summary>The character detail.</summary>
public sealed class UICharacterDescription : UICollectionDescription
{
    public static UICharacterDescription? instance;

    protected override CollectionKind kind => CollectionKind.characters;

    protected override UICollectionManager? manager => UICharacterManager.instance;

    public CharacterMeta? loadedCharacter => loaded as CharacterMeta;

    public void PrepareCharacterDescription(int _metaIndex, bool _instantiateMenu) => PrepareDescription(_metaIndex, _instantiateMenu);

    public void LoadSelectedCharacterInfo() => LoadSelectedInfo();

    public void LoadCharacterAnimation() => LoadAnimation();

    public void SelectCharacter() => Select();

    public void OpenNextCharacterInfo() => OpenNextInfo();

    public void OpenPrevCharacterInfo() => OpenPrevInfo();

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

/// <summary>The pet detail.</summary>
public sealed class UIPetDescription : UICollectionDescription
{
    public static UIPetDescription? instance;

    protected override CollectionKind kind => CollectionKind.pets;

    protected override UICollectionManager? manager => UIPetManager.instance;

    public PetMeta? loadedPet => loaded as PetMeta;

    public void PreparePetDescription(int _metaIndex, bool _instantiateMenu) => PrepareDescription(_metaIndex, _instantiateMenu);

    public void LoadSelectedPetInfo() => LoadSelectedInfo();

    public void LoadPetAnimation() => LoadAnimation();

    public void SelectPet() => Select();

    public void OpenNextPetInfo() => OpenNextInfo();

    public void OpenPrevPetInfo() => OpenPrevInfo();

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
