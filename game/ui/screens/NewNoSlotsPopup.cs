using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The end-of-song panel for a won chest that found every slot full: the chest, its whole waiting time and a gem
/// price, to open it at once or throw it away. It stays while the end-of-song screen waits; a slot opened meanwhile
/// takes the chest and the panel goes.
/// </summary>
public sealed class NewNoSlotsPopup : Behaviour
{
    public static NewNoSlotsPopup? instance;

    public const string shopReason = "NoSlotsPopup_MissingOpenChestCurrency";
    public const string product = "ForceOpenChest_Win";

    public Transform? chestTransform;
    public GameObject? chestPrefab;
    public int chestIndex = -1;
    public bool tutorialChest;
    public UIChestController? uiChestController;
    public int price = -1;
    public string priceText = "", timeText = "";
    public bool priceRed, shown;
    /// <summary>The waiting chests when the panel was prepared: one fewer means a slot took the chest.</summary>
    int m_waiting;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>Shows the panel for a chest of the given kind that has not started waiting.</summary>
    public void Prepare(int _chestIndex, bool _tutorialChest)
    {
        chestIndex = _chestIndex;
        tutorialChest = _tutorialChest;
        shown = true;
        gameObject.SetActive(true);
        m_waiting = PendingChest.count;
        long t = _tutorialChest ? TutorialManager.GetTutorialTimeChest(TutorialManager.GetChestStep()) : 0;
        // The won chest was counted once when it was drawn; reading its kind here counts nothing more, so a chest
        // shown and thrown away (or opened here) weighs on the chest draw's pity only once.
        var chest = GeneralStats.gachaDataMeta?.GetChestByIndex(_chestIndex, false) ?? default;
        if (!_tutorialChest) t = (long)(chest.timeToOpen * 60f * 60f);
        ReturnFace();
        var template = chestPrefab != null ? chestPrefab : ResourcesReferences.instance?.chestPrefab;
        if (template != null)
        {
            var go = Pool.ObjectPool.GetUIObject(template);
            uiChestController = go.GetComponent<UIChestController>();
            uiChestController?.PrepareChestVisual(_chestIndex, true, false, false);
            go.transform.SetParent(chestTransform, false);
            go.transform.localPosition = Vector3.zero;
            go.transform.localScale = Vector3.one;
        }
        price = Price(chest.numberOfCurrencyPerSkip, t);
        priceText = price.ToString(CultureInfo.InvariantCulture);
        timeText = GeneralStats.TimeLeftToString(t);
        UpdateColor();
        Analytics_Marzolette.ChestSlotsFull(Analytics_Marzolette.LastSongText(), "Show");
    }

    /// <summary>Gems, whatever the kind's skip currency: CeilToInt(per block × whole 15-minute blocks) + 1, never 0.</summary>
    public static int Price(float _perBlock, long _seconds) => (int)MathF.Ceiling(_perBlock * (_seconds / SlotManager.secondsPerSkipBlock)) + 1;

    public void UpdateColor() => priceRed = (GeneralStats.gemas?.content ?? 0) < price;

    protected override void Update()
    {
        if (!shown)
            return;
        UpdateColor();
        // A slot that opened took the chest, or the player left the end-of-song screen.
        if (PendingChest.count < m_waiting || (UIController.uiState != UIState.Game && UIController.uiState != UIState.Shop))
            Close();
    }

    public void OpenNow()
    {
        if (!shown)
            return;
        string song = Analytics_Marzolette.LastSongText();
        string kind = chestIndex.ToString(CultureInfo.InvariantCulture);
        int gems = GeneralStats.gemas?.content ?? 0;
        if (gems < price)
        {
            UIController.ShowShop(shopReason, static () => UIController.uiState = UIState.Game, true);
            Analytics_Marzolette.LackHC(product, song, price - gems, kind);
            return;
        }
        var host = ChestController.instance;
        if (tutorialChest)
        {
            int step = TutorialManager.GetChestStep();
            var rewards = TutorialManager.GetTutorialRewards(step).ToArray();
            TutorialManager.AddChest();
            SlotManager.GrantTutorialRewards(chestIndex, rewards);
            host?.InstantiateNewReward(rewards, chestIndex, true, true, null);
            TutorialManager.AddChestOpened();
        }
        else
        {
            var chest = GeneralStats.gachaDataMeta?.GetChestByIndex(chestIndex, false) ?? default;
            // A host that could make no screen drew nothing: the chest paid for is drawn here instead.
            if (host == null || host.InstantiateNewReward(chest, false, true, true, null) == null)
                chest.GetRewards(true);
        }
        QuestManager.EvaluateChestQuest(1, QuestType.GetChests);
        GeneralStats.AddCurrency(Currencies.Gemas, -price);
        Analytics_Marzolette.SpendHC(product, song, price, kind);
        Analytics_Marzolette.ChestSlotsFull(song, "OpenNewChest");
        Forget();
        Close();
    }

    /// <summary>The chest is lost: nothing places it later.</summary>
    public void Throw()
    {
        if (!shown)
            return;
        Analytics_Marzolette.ChestSlotsFull(Analytics_Marzolette.LastSongText(), "Throw");
        Forget();
        Close();
    }

    /// <summary>The end-of-song screen and the waiting list forget the chest, exactly once.</summary>
    void Forget()
    {
        PendingChest.Drop();
        if (EngineObject.FindObjectOfType<UIEndGameController>() is { } end) end.chestIndexReward = (-1, false, false);
    }

    public void Close()
    {
        shown = false;
        ReturnFace();
        gameObject.SetActive(false);
    }

    void ReturnFace()
    {
        if (uiChestController != null) uiChestController.ReturnChest();
        uiChestController = null;
    }
}
