using System.Globalization;
using Engine;
using Game.Pool;
using Game.Ui.Menus;
using Text = Engine.UI.Text;

namespace Game;

/// <summary>
/// The chest reward screen, made fresh for each opening: the chest falls in and waits for a tap, bursts, and the
/// rewards come out one by one as big cards (a tap hurries the current one), each further card after a small charge;
/// after the last, the chest slides to rest and the panel with every reward fades in with the back button. The
/// footer's back button closes it, and closing destroys it.
/// </summary>
public sealed class RewardController : UIMenu
{
    public ChestRewardAnimator? chestAnimator;
    public RewardCell? card1Rect, card2Rect;
    public GameObject? cellToInstantiate;
    public Transform? rewardPanelTransform;
    public Engine.UI.CanvasGroup? rewardPanelCanvas;
    public Vector3 initialShowCardPosition = new(0f, 40f, 0f), endShowCardPosition = new(0f, -120f, 0f), outShowCardPosition = new(-700f, -120f, 0f);
    public Text? quantityTextChest;
    public GameObject? backgroundCards;

    public float showCardDuration = 0.45f, delayBetweenCards = 0.3f, fadeInChestCanvasDuration = 0.5f;
    public AnimationCurve cardPositionXAnimation = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f), cardPositionYAnimation = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve showCardScaleAnimation = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f), cardOutPositionAnimation = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float initialShowCardScale = 0.2f, endShowCardScale = 1f;

    public bool spawnBackButton, setBackButtonOutOnClose;
    public Action? extraCallback;

    public readonly List<Reward> storedRewards = new();
    public readonly List<RewardCell> instantiatedRewardCells = new();
    public int showedCards;
    public int[] prevCharacterCards = Array.Empty<int>(), prevPetsCards = Array.Empty<int>();
    public bool[] newCharacterCards = Array.Empty<bool>(), newPetsCards = Array.Empty<bool>();
    public RewardCell? showCard, outCard;
    public float progCardShow = -1f, progCardOut = -1f, progDelay = -1f, progFadeInChestCanvas = -1f;
    /// <summary>The counter of cards still to come, as last shown.</summary>
    public string counter = "";
    public bool counterShown, closed;

    /// <summary>Opens a chest: the draw happens here and grants what it gives.</summary>
    public void PrepareReward(Chest _chestToSet, bool _setBackButtonOutOnClose, bool _getOnlyUnlocked, bool _spawnBackButton, Action? _extraCallback)
    {
        Begin(_setBackButtonOutOnClose, _spawnBackButton, _extraCallback, null, null);
        chestAnimator?.PrepareChest(_chestToSet.index);
        var chest = new Chest(_chestToSet);
        Opened(chest.index, chest.GetRewards(_getOnlyUnlocked));
    }

    /// <summary>
    /// Shows a chest a slot has just drawn: the same as opening it here, with the fragment totals read before that
    /// draw so the new-card marks and reports are those of the draw.
    /// </summary>
    public void PrepareDrawnReward(int _chestIndex, IReadOnlyList<Reward> _rewards, int[] _prevCharacters, int[] _prevPets,
        bool _setBackButtonOutOnClose, bool _spawnBackButton, Action? _extraCallback)
    {
        Begin(_setBackButtonOutOnClose, _spawnBackButton, _extraCallback, _prevCharacters, _prevPets);
        chestAnimator?.PrepareChest(_chestIndex);
        Opened(_chestIndex, _rewards);
    }

    /// <summary>Shows a list its caller has granted, with the face of the given chest kind.</summary>
    public void PrepareReward(IReadOnlyList<Reward> _rewards, int _chestIndexToShow, bool _setBackButtonOutOnClose, bool _spawnBackButton, Action? _extraCallback)
    {
        Begin(_setBackButtonOutOnClose, _spawnBackButton, _extraCallback, null, null);
        chestAnimator?.PrepareChest(_chestIndexToShow);
        foreach (var reward in _rewards)
            AddCell(reward, reward.associatedMeta?.IsNew() ?? false);
        storedRewards.AddRange(_rewards);
    }

    void Begin(bool _setBackButtonOutOnClose, bool _spawnBackButton, Action? _extraCallback, int[]? _prevCharacters, int[]? _prevPets)
    {
        OpenMenu(null);
        spawnBackButton = _spawnBackButton;
        extraCallback = _extraCallback;
        if (_spawnBackButton) setBackButtonOutOnClose = _setBackButtonOutOnClose;
        prevCharacterCards = _prevCharacters ?? Totals(DuplicateTypes.Character);
        prevPetsCards = _prevPets ?? Totals(DuplicateTypes.Pet);
        newCharacterCards = Marks(prevCharacterCards);
        newPetsCards = Marks(prevPetsCards);
    }

    /// <summary>A copy of the fragments ever collected per card of a family, by list position.</summary>
    public static int[] Totals(DuplicateTypes _family) => (int[]?)GeneralStats.GetQuantityDuplicates(_family)?.Clone() ?? Array.Empty<int>();

    static bool[] Marks(int[] _totals)
    {
        var marks = new bool[_totals.Length];
        for (int i = 0; i < marks.Length; i++) marks[i] = _totals[i] < 1;
        return marks;
    }

    /// <summary>After a draw: marks kept only for cards that had nothing before, a cell and the reports per reward.</summary>
    void Opened(int _chestIndex, IReadOnlyList<Reward> _rewards)
    {
        string kind = _chestIndex.ToString(CultureInfo.InvariantCulture);
        Analytics_Marzolette.ChestOpen(kind);
        var after = GeneralStats.GetQuantityDuplicates(DuplicateTypes.Character) ?? Array.Empty<int>();
        for (int i = 0; i < newCharacterCards.Length; i++)
            newCharacterCards[i] = newCharacterCards[i] && i < after.Length && after[i] > 0;
        foreach (var reward in _rewards)
        {
            AddCell(reward, IsMarked(reward));
            string id = reward.associatedMeta is { } card ? card.duplicateType + "_" + card.index.ToString(CultureInfo.InvariantCulture) : "null";
            Analytics_Marzolette.ChestReward(kind, reward.prizeType.ToString(), id, reward.prizeQuantity);
            if (reward.prizeType == PrizeTypes.Gemas) Analytics_Marzolette.GainHC("Chest", reward.prizeQuantity, kind);
            else if (reward.prizeType == PrizeTypes.Monedas) Analytics_Marzolette.GainSC("Chest", reward.prizeQuantity, kind);
        }
        storedRewards.AddRange(_rewards);
    }

    /// <summary>The new-card mark of a reward's card; coins and gems are never new.</summary>
    public bool IsMarked(Reward _reward)
    {
        if (_reward.associatedMeta is not { } card)
            return false;
        int position = Position(card);
        var marks = card.duplicateType == DuplicateTypes.Pet ? newPetsCards : newCharacterCards;
        return _reward.prizeType is PrizeTypes.CharacterFragments or PrizeTypes.PetFragments && position >= 0 && position < marks.Length && marks[position];
    }

    static int Position(CollectableMeta _card) => _card.duplicateType == DuplicateTypes.Pet
        ? GeneralStats.GetAllPets().IndexOf((PetMeta)_card)
        : GeneralStats.GetAllCharacters().IndexOf((CharacterMeta)_card);

    void AddCell(Reward _reward, bool _isNew)
    {
        GameObject go = cellToInstantiate != null ? ObjectPool.GetUIObject(cellToInstantiate) : new GameObject("RewardCell");
        var cell = go.GetComponent<RewardCell>() ?? go.AddComponent<RewardCell>();
        cell.PrepareCell(_reward, _isNew);
        go.transform.SetParent(rewardPanelTransform, false);
        go.transform.localPosition = Vector3.zero;
        go.transform.localScale = Vector3.one;
        instantiatedRewardCells.Add(cell);
    }

    protected override void Start()
    {
        if (EngineObject.FindObjectOfType<UIPackManager>() is { } albums) albums.SetPackDropdownOutOfView();
        if (rewardPanelCanvas != null) rewardPanelCanvas.alpha = 0f;
        chestAnimator?.StartAnimation();
    }

    public void OpenChest() => chestAnimator?.OpenChest();

    /// <summary>The burst: the first card comes in.</summary>
    public void PrepareReveal()
    {
        if (storedRewards.Count == 0)
        {
            // Nothing to show (an empty draw): the chest rests and the panel comes at once.
            EndReveal();
            return;
        }
        showCard = card1Rect;
        showCard?.PrepareCell(storedRewards[0], IsMarked(storedRewards[0]));
        progCardShow = 0f;
        SetCounterShown(true);
    }

    /// <summary>The small charge asks for the next card.</summary>
    public void ShowNextCard() => progCardShow = 0f;

    protected override void Update()
    {
        if (!closed) Step(Time.deltaTime, Input.GetMouseButtonDown(0));
    }

    /// <summary>One frame: the tap, the card moving in, the last card moving out, the pause between cards, the panel's fade.</summary>
    public void Step(float _dt, bool _tap)
    {
        var chest = chestAnimator;
        if (_tap)
        {
            if (chest != null && chest.animationPhase == OpenChestFase.Idle) chest.OpenChest();
            else if (progCardShow >= 0f && progCardShow < 1f) progCardShow = 0.99f;
            else if (progDelay >= 0f && progDelay < 1f) progDelay = 0.99f;
            else if (chest != null && chest.animationPhase == OpenChestFase.Fall && !chest.InitialAnimationFinished()) chest.FinishFallAnimation();
        }
        if (progCardShow >= 0f && progCardShow < 1f)
        {
            if (progCardShow == 0f)
                SetCounter(storedRewards.Count - showedCards - 1);
            progCardShow = ChestRewardAnimator.Advance(progCardShow, _dt, showCardDuration);
            float p = progCardShow;
            if (showCard != null)
            {
                var t = showCard.transform;
                t.localPosition = new Vector3(Mathf.LerpUnclamped(initialShowCardPosition.x, endShowCardPosition.x, cardPositionXAnimation.Evaluate(p)),
                    Mathf.LerpUnclamped(initialShowCardPosition.y, endShowCardPosition.y, cardPositionYAnimation.Evaluate(p)), t.localPosition.z);
                t.localScale = Vector3.one * Mathf.LerpUnclamped(initialShowCardScale, endShowCardScale, showCardScaleAnimation.Evaluate(p));
            }
            MoveOut(p);
            if (progCardShow >= 1f)
            {
                showedCards++;
                outCard = showCard;
                showCard = ReferenceEquals(showCard, card1Rect) ? card2Rect : card1Rect;
                if (showedCards < storedRewards.Count && showCard != null)
                    showCard.PrepareCell(storedRewards[showedCards], IsMarked(storedRewards[showedCards]));
                progDelay = 0f;
            }
        }
        if (progCardOut >= 0f && progCardOut < 1f)
        {
            progCardOut = ChestRewardAnimator.Advance(progCardOut, _dt, showCardDuration);
            MoveOut(progCardOut);
            if (progCardOut >= 1f && showedCards >= storedRewards.Count)
                EndReveal();
        }
        if (progDelay >= 0f)
        {
            progDelay = ChestRewardAnimator.Advance(progDelay, _dt, delayBetweenCards);
            if (progDelay >= 1f)
            {
                progDelay = -1f;
                if (showedCards >= storedRewards.Count)
                {
                    progCardShow = -1f;
                    progCardOut = 0f;
                }
                else
                    chest?.PrepareSmallCharge();
            }
        }
        if (progFadeInChestCanvas >= 0f && progFadeInChestCanvas < 1f)
        {
            progFadeInChestCanvas = ChestRewardAnimator.Advance(progFadeInChestCanvas, _dt, fadeInChestCanvasDuration);
            if (rewardPanelCanvas != null) rewardPanelCanvas.alpha = progFadeInChestCanvas;
        }
    }

    void MoveOut(float _p)
    {
        if (outCard == null)
            return;
        var t = outCard.transform;
        t.localPosition = Vector3.LerpUnclamped(endShowCardPosition, outShowCardPosition, cardOutPositionAnimation.Evaluate(_p)) with { z = t.localPosition.z };
    }

    void EndReveal()
    {
        progFadeInChestCanvas = 0f;
        SetCounterShown(false);
        if (spawnBackButton) FooterController.StartBackButtonAnimation(1, true, false);
        chestAnimator?.PrepareRevealed(fadeInChestCanvasDuration);
    }

    void SetCounter(int _left)
    {
        counter = _left.ToString(CultureInfo.InvariantCulture);
        if (quantityTextChest != null) quantityTextChest.text = counter;
    }

    void SetCounterShown(bool _on)
    {
        counterShown = _on;
        if (quantityTextChest != null) quantityTextChest.gameObject.SetActive(_on);
        if (backgroundCards != null) backgroundCards.SetActive(_on);
    }

    /// <summary>The back button's close: cells back to the pool, the bars restored, the screen destroyed, then the callback and the collection achievements.</summary>
    public override void CloseMenu(bool _returnPrefab)
    {
        if (closed)
            return;
        closed = true;
        base.CloseMenu(false);
        for (int i = instantiatedRewardCells.Count - 1; i >= 0; i--)
        {
            var cell = instantiatedRewardCells[i];
            cell.ReturnPrefabs();
            if (cellToInstantiate != null) ObjectPool.ReturnUIPrefab(cell.gameObject);
            else EngineObject.Destroy(cell.gameObject);
        }
        instantiatedRewardCells.Clear();
        HeaderController.SoftRefresh();
        if (setBackButtonOutOnClose) FooterController.SetBackButtonOut();
        else FooterController.SetInteractableBackButton(true);
        if (EngineObject.FindObjectOfType<UIPackManager>() is { } albums) albums.SetPackDropwdonOnView();
        FooterController.ChangeButtonLabel(0);
        card1Rect?.ReturnPrefabs();
        card2Rect?.ReturnPrefabs();
        EngineObject.Destroy(gameObject);
        var callback = extraCallback;
        extraCallback = null;
        callback?.Invoke();
        QuestManager.EvaluateAchievements(GeneralAchievementsQuestType.GetCharacters, 0, 0);
        QuestManager.EvaluateAchievements(GeneralAchievementsQuestType.GetTuffos, 0, 0);
    }
}
