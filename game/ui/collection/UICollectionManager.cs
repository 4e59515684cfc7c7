using Engine;
using Engine.UI;
using Game.Pool;
using Game.Tweens;
using Kestal;

namespace Game;

/// <summary>
/// A collection screen: every card of its kind in a scrolling grid of three a row that flies in from below row by
/// row, and the detail beside the grid, reached by sliding the panel sideways. The detail pages through every card
/// (locked ones too), wrapping at both ends.
/// </summary>
public abstract class UICollectionManager : UIMenu
{
    public const int columns = 3;

    public GameObject? cellTemplate, holderTemplate;
    public RectTransform? cellContainer;
    public ScrollRect? scroll;
    public RectTransform? panelRect;
    public UICollectionDescription? description;
    public TweenCurve swipeTween = new(0.35f);
    public TweenCurve cellAnimationReference = new(0.35f);
    /// <summary>The reference screen's size (the menu canvas's scaler).</summary>
    public Vector2 referenceResolution = new(540f, 960f);

    public readonly List<UICollectionCell> cells = new();
    public TweenCurve[] cellsAnimation = Array.Empty<TweenCurve>();
    public bool checkCellAnimation;
    public int animationCellsFinished;
    public int prevIndex = -1;
    /// <summary>The list position of the card shown in the detail.</summary>
    public int actualAvailableIndexInDescription;

    protected abstract CollectionKind kind { get; }

    public IReadOnlyList<CollectableMeta> allCards => kind.all;

    protected override void Awake()
    {
        swipeTween.InitializeTween();
        FooterController.StartBackButtonAnimation(0, true, false);
    }

    public override void OpenMenu(GameObject? _noSafeMenu)
    {
        FooterController.StartBackButtonAnimation(0, true, false);
        LoadInfo();
        StartCellAnimation();
        Game.UISongManager.StopParticles();
        base.OpenMenu(_noSafeMenu);
        if (kind.inTutorial()) TutorialCell()?.PrepareTutorialView();
    }

    /// <summary>
    /// Closing the screen before its tutorial got to its end (the back key under the veil) does not leave the veil
    /// up with nothing to press: a tutorial still at its level-up points at the lobby's button again, and one past
    /// it, with only the select button left, ends there.
    /// </summary>
    public override void CloseMenu(bool _returnPrefab)
    {
        if (!UIController.songSelected()) FooterController.StartBackButtonOutAnimation();
        foreach (var cell in cells) cell.transform.localPosition = OffScreen;
        TutorialCell()?.HideTutorialView();
        if (description != null && description.tutorialLiftRaised)
        {
            description.LowerTutorialLift();
            if (!kind.inTutorial()) kind.finishTutorial();
        }
        Game.UISongManager.PlayParticles();
        base.CloseMenu(true);
        if (kind.inTutorial()) kind.backToButtonStep();
    }

    /// <summary>The card the tutorial points at, when it designates one.</summary>
    UICollectionCell? TutorialCell()
    {
        int f = kind.tutorialCard();
        return f >= 0 && f < cells.Count ? cells[f] : null;
    }

    Vector3 OffScreen => new(0f, -referenceResolution.y, 0f);

    /// <summary>Creates the cards still missing and redraws the ones already there.</summary>
    public void LoadInfo()
    {
        var all = allCards;
        for (int i = 0; i < all.Count; i++)
        {
            if (i >= cells.Count)
            {
                if (cellTemplate == null || holderTemplate == null)
                    return;
                var holder = ObjectPool.GetUIObject(holderTemplate).transform;
                holder.SetParent(cellContainer, false);
                var card = ObjectPool.GetUIObject(cellTemplate);
                card.transform.SetParent(holder, false);
                card.transform.localScale = Vector3.one;
                card.transform.localPosition = OffScreen;
                var cell = card.GetComponent<UICollectionCell>()!;
                if (scroll != null) cell.clipRect = scroll.viewport;
                cells.Add(cell);
                cell.PrepareCell(all[i], i, false);
            }
            else
            {
                cells[i].RefreshCell(false);
            }
        }
    }

    /// <summary>The fly-in: row r of the grid starts 0.1 s after row r - 1.</summary>
    public void StartCellAnimation()
    {
        int n = allCards.Count;
        if (cellsAnimation.Length == 0)
        {
            cellsAnimation = new TweenCurve[n];
            for (int i = 0; i < n; i++)
            {
                var tween = cellAnimationReference;
                tween.delay = (i / columns) * 0.1f;
                tween.InitializeTween();
                cellsAnimation[i] = tween;
            }
        }
        for (int i = 0; i < cellsAnimation.Length; i++)
        {
            cellsAnimation[i].delay = (i / columns) * 0.1f;
            cellsAnimation[i].SetTweenParameters(OffScreen, Vector3.zero);
        }
        checkCellAnimation = true;
        animationCellsFinished = 0;
    }

    /// <summary>The fly-in's first frame in the tutorial: the card to teach is found, lifted and scrolled to.</summary>
    void FocusTutorialCard()
    {
        kind.setTutorialCard(kind.findTutorialCard());
        if (TutorialCell() is not { } cell)
            return;
        cell.PrepareTutorialView();
        if (scroll != null) scroll.verticalNormalizedPosition = CollectionKind.TutorialScroll(kind.tutorialCard(), allCards.Count, kind.tutorialScrollByRow);
    }

    /// <summary>Opens the detail of card <paramref name="_index"/>: the panel slides to it.</summary>
    public void OpenInfo(int _index)
    {
        UIController.prevUiState = UIController.uiState;
        if (kind.inTutorial()) TutorialCell()?.HideTutorialView();
        UIController.uiState = kind.detailState;
        SlidePanel(DetailX());
        actualAvailableIndexInDescription = _index;
        description?.PrepareDescription(_index, true);
        if (_index != prevIndex) description?.LoadAnimation();
        prevIndex = _index;
    }

    /// <summary>Where the panel goes to show the detail: one screen width to the left.</summary>
    public float DetailX()
    {
        if (CameraController.IsAfterLimitProportion())
            return -1090f;
        float w = Screen.width, h = Screen.height;
        return h <= 0f ? -referenceResolution.x : referenceResolution.x * (-16f / 9f) / (h / w);
    }

    /// <summary>Back to the grid: the state, the badges, and the panel slides back.</summary>
    public void GetBackToAll()
    {
        UIController.uiState = kind.gridState;
        RefreshCells();
        SlidePanel(0f);
        // Back from the detail before its step was done: the hand goes back to the card.
        if (kind.inTutorial() && !(description?.tutorialLiftRaised ?? false)) TutorialCell()?.PrepareTutorialView();
    }

    /// <summary>The panel back on the grid at once.</summary>
    public void GetBackToAllNoWait()
    {
        swipeTween.StopTween();
        if (panelRect != null) panelRect.anchoredPosition = new Vector2(0f, panelRect.anchoredPosition.y);
    }

    public void OpenNextAvailable() => Page(+1);

    public void OpenPrevAvailable() => Page(-1);

    void Page(int _step)
    {
        int n = allCards.Count;
        if (n == 0)
            return;
        int index = ((actualAvailableIndexInDescription + _step) % n + n) % n;
        actualAvailableIndexInDescription = index;
        description?.PrepareDescription(index, false);
        if (index != prevIndex) description?.LoadAnimation();
        prevIndex = index;
    }

    /// <summary>Every card's badge, stroke and figure.</summary>
    public void RefreshCells()
    {
        foreach (var cell in cells) cell.RefreshNotification();
    }

    void SlidePanel(float _x)
    {
        if (panelRect == null)
            return;
        float y = panelRect.anchoredPosition.y;
        swipeTween.SetTweenParameters(new Vector3(panelRect.anchoredPosition.x, y, 0f), new Vector3(_x, y, 0f));
    }

    protected override void Update()
    {
        if (swipeTween.CanRunTween() && panelRect != null)
        {
            var v = swipeTween.TweenVector();
            panelRect.anchoredPosition = new Vector2(v.x, v.y);
            if (swipeTween.IsTweenFinished()) swipeTween.StopTween();
        }
        if (!checkCellAnimation)
            return;
        for (int i = 0; i < cellsAnimation.Length && i < cells.Count; i++)
        {
            if (!cellsAnimation[i].CanRunTween())
                continue;
            if (i == 0 && cellsAnimation[0].IsTweenStarting() && kind.inTutorial()) FocusTutorialCard();
            var position = cellsAnimation[i].TweenVector();
            if (cellsAnimation[i].IsDelayOver()) cells[i].transform.localPosition = position;
            if (cellsAnimation[i].IsTweenFinished())
            {
                cells[i].transform.localPosition = Vector3.zero;
                cellsAnimation[i].StopTween();
                animationCellsFinished++;
            }
        }
        if (animationCellsFinished >= cellsAnimation.Length) checkCellAnimation = false;
    }
}

/// <summary>The characters screen.</summary>
public sealed class UICharacterManager : UICollectionManager
{
    public static UICharacterManager? instance;

    protected override CollectionKind kind => CollectionKind.characters;

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    public List<CharacterMeta> allCharacters => GeneralStats.GetAllCharacters();

    public List<UICollectionCell> characterCells => cells;

    public static void RefreshNotifications() => instance?.RefreshCells();

    public void OpenCharacterInfo(int _index) => OpenInfo(_index);

    public void GetBackToAllCharacters() => GetBackToAll();

    public void GetBackToAllCharactersNoWait() => GetBackToAllNoWait();

    public void OpenNextAvailableCharacter() => OpenNextAvailable();

    public void OpenPrevAvailableCharacter() => OpenPrevAvailable();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

/// <summary>The pets screen.</summary>
public sealed class UIPetManager : UICollectionManager
{
    public static UIPetManager? instance;

    protected override CollectionKind kind => CollectionKind.pets;

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    public List<PetMeta> allPets => GeneralStats.GetAllPets();

    public List<UICollectionCell> petCells => cells;

    public static void RefreshNotifications() => instance?.RefreshCells();

    public void OpenPetInfo(int _index) => OpenInfo(_index);

    public void GetBackToAllPets() => GetBackToAll();

    public void GetBackToAllPetsNoWait() => GetBackToAllNoWait();

    public void OpenNextAvailablePet() => OpenNextAvailable();

    public void OpenPrevAvailablePet() => OpenPrevAvailable();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
