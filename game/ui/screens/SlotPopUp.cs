/*
 * Fills public fields with the texts, flags and scales of one chest slot's popup, taking its data
 * from SlotManager and the storedChest it returns. OpenPopUp sets thisSlot and has PreparePopUp
 * load the chest. After that Update feeds frame times to Step, which re-reads price and time left
 * and closes the popup once the slot is free or ready. BuyOpenChest either charges the player and
 * hands the slot to SlotManager, or closes the popup and opens the shop with a callback that
 * reopens it.
 */
using System.Globalization;
using Engine;
using Game.PopUps;

namespace Game;

/// <summary>
/// The popup of a waiting chest: its kind's name and face, what it can hold (coins, gems and card fragments as
/// ranges), the number of drops, the time left and the open-now price; it opens the chest for the price or sends the
/// player to the shop, shows the kind's contents, follows the timer and closes itself when the timer runs out.
/// </summary>
public sealed class SlotPopUp : PopUp
{
    public static SlotPopUp? instance;

    public const string minMaxText = "{0}-{1}", oneNumberText = "{0}";
    public const string shopReason = "SlotPopUp_MissingOpenChestCurrency";

    public UIChestController? uiChestController;
    public float animationDuration = 0.25f;
    public AnimationCurve inCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public int thisSlot = -1;
    /// <summary>
    /// Opening animation progress: 0 up to 1 while it runs, and -1 when none is running, which
    /// makes Step leave scale alone.
    /// </summary>
    public float prog = -1f;
    public long nowSeconds, timeStart, timeToOpen;
    public Chest storedChest;
    public Reward[] minPossibleRewards = Array.Empty<Reward>(), maxPossibleRewards = Array.Empty<Reward>();
    /// <summary>
    /// Fragment bounds for a single extraction, gathered over all fragment entries. They start at
    /// opposite extremes so that the first usable entry replaces them.
    /// </summary>
    public int auxiliarMinSum = int.MaxValue, auxiliarMaxSum = int.MinValue;
    public int priceToOpen;
    public bool showCoins, showHardcoins, showCards, canBuy, isOpen;
    public string prizeStringToShow = "", titleText = "", timeText = "", cardsText = "", coinsText = "", hardcoinsText = "", quantityDropsText = "";
    public float scale = 0.9f, buyButtonScale = 1f;

    protected override void Awake() => instance = this;

    /// <summary>
    /// Clears the shared reference only if it still points here, so destroying an older popup can't
    /// unregister a newer one.
    /// </summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public void OpenPopUp(int _slot, bool _animate)
    {
        gameObject.SetActive(true);
        isOpen = true;
        if (_animate) prog = 0f;
        else scale = 1f;
        // Must come before PreparePopUp, because RefreshTimer reads thisSlot and not the
        // parameter.
        thisSlot = _slot;
        PreparePopUp(_slot);
        base.OpenPopUp();
    }

    public void PreparePopUp(int _slot)
    {
        storedChest = SlotManager.GetChest(_slot);
        nowSeconds = Kestal.Tools.NowSeconds();
        timeStart = SlotManager.GetStartTime(_slot);
        timeToOpen = SlotManager.GetTimeToOpen(_slot);
        uiChestController?.PrepareChestVisual(storedChest.index, true, true, false);
        showCoins = showHardcoins = showCards = false;
        auxiliarMinSum = int.MaxValue;
        auxiliarMaxSum = int.MinValue;
        minPossibleRewards = storedChest.GetPossibleRewards(true);
        maxPossibleRewards = storedChest.GetPossibleRewards(false);
        // Entries are paired by index, the lower bound from one array and the upper from the
        // other; the shorter length limits the loop, and the type comes from the minimum's entry.
        for (int i = 0; i < minPossibleRewards.Length && i < maxPossibleRewards.Length; i++)
        {
            int min = minPossibleRewards[i].prizeQuantity, max = maxPossibleRewards[i].prizeQuantity;
            switch (minPossibleRewards[i].prizeType)
            {
                case PrizeTypes.Monedas:
                    coinsText = MinMax(min, max);
                    showCoins = true;
                    break;
                case PrizeTypes.Gemas:
                    hardcoinsText = MinMax(min, max);
                    showHardcoins = true;
                    break;
                case PrizeTypes.CharacterFragments:
                case PrizeTypes.PetFragments:
                    // A zero minimum is skipped, so minimums of 0, 2 and 5 give 2. Character and
                    // pet fragments share this one range.
                    if (min > 0 && min < auxiliarMinSum) auxiliarMinSum = min;
                    if (max >= auxiliarMaxSum) auxiliarMaxSum = max;
                    showCards = true;
                    break;
            }
        }
        if (showCards)
        {
            // Card entries whose minimum is 0 leave the lower sum unset: it reads 0 then, where the unset marker
            // multiplied by the extractions would overflow into the text.
            long low = auxiliarMinSum == int.MaxValue ? 0 : (long)auxiliarMinSum * storedChest.numberOfExtractions;
            // Widened to long before multiplying so a large product can't wrap. Bounds of 2 and 5
            // with 3 extractions read "6-15".
            long high = (long)auxiliarMaxSum * storedChest.numberOfExtractions;
            cardsText = low < high ? string.Format(CultureInfo.InvariantCulture, minMaxText, low, high) : string.Format(CultureInfo.InvariantCulture, oneNumberText, low);
        }
        titleText = storedChest.name;
        RefreshTimer();
        // Needs the price that RefreshTimer has just set.
        canBuy = GeneralStats.GetCurrencyQuantity(storedChest.associatedCurrencyPerSkip) >= priceToOpen;
        quantityDropsText = storedChest.GetTotalDrops().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Equal bounds collapse to one number: 3 and 7 give "3-7", 4 and 4 give "4".
    /// </summary>
    static string MinMax(int _min, int _max) => _min < _max
        ? string.Format(CultureInfo.InvariantCulture, minMaxText, _min, _max)
        : string.Format(CultureInfo.InvariantCulture, oneNumberText, _min);

    /// <summary>The price, red by the kind's own skip currency (the one charged), and the time left.</summary>
    void RefreshTimer()
    {
        priceToOpen = SlotManager.GetPriceToOpen(thisSlot);
        prizeStringToShow = SlotController.PriceText(priceToOpen, storedChest.associatedCurrencyPerSkip);
        timeText = GeneralStats.TimeLeftToString(SlotManager.GetTimeLeft(thisSlot));
    }

    public override void ClosePopUp()
    {
        isOpen = false;
        scale = 0.9f;
        gameObject.SetActive(false);
        base.ClosePopUp();
        PopUpManager.CleanActualPopUp();
    }

    protected override void Update() => Step(Time.unscaledDeltaTime, Time.timeSinceLevelLoad);

    public void Step(float _dt, float _time)
    {
        if (!isOpen)
            return;
        // Tested before the refresh, so no price or time is worked out for a slot that has no
        // waiting chest.
        if (SlotManager.IsFree(thisSlot) || SlotManager.IsReady(thisSlot))
        {
            ClosePopUp();
            return;
        }
        RefreshTimer();
        // Checked again on each step, since both the balance and the price can change while the
        // popup is open.
        canBuy = GeneralStats.GetCurrencyQuantity(storedChest.associatedCurrencyPerSkip) >= priceToOpen;
        if (prog >= 0f)
        {
            prog = ChestRewardAnimator.Advance(prog, _dt, animationDuration);
            // The curve's output runs the scale from 0.8 to 1; an output of 0.5 gives 0.9.
            scale = Mathf.Lerp(0.8f, 1f, inCurve.Evaluate(prog));
            // The final scale is already set above, so this only ends the animation.
            if (prog >= 1f) prog = -1f;
        }
        // One full swing takes two seconds: 0.9 at 0 s, 1.1 at 1 s and 0.9 again at 2 s. The
        // button rests at 1 when the balance is short.
        buyButtonScale = canBuy ? Mathf.Lerp(0.9f, 1.1f, Mathf.PingPong(_time, 1f)) : 1f;
    }

    /// <summary>Open now: paid in the kind's skip currency, or the shop when it is short (the popup comes back after).</summary>
    public void BuyOpenChest()
    {
        // A second press (or a slot already emptied or already opening) must not charge for a chest that opens once.
        if (!isOpen || SlotManager.IsFree(thisSlot) || UIController.SlotEntryQueued(thisSlot))
        {
            Debug.Log("SlotPopUp: slot " + thisSlot.ToString(CultureInfo.InvariantCulture) + " has no chest to open now");
            return;
        }
        var currency = storedChest.associatedCurrencyPerSkip;
        // Read afresh at the press. This local and its neighbours are captured by the shop
        // callback, which runs after the popup has closed and reloads the fields.
        int price = SlotManager.GetPriceToOpen(thisSlot);
        string product = "ForceOpenChest_" + (UIController.uiState == UIState.Game ? "Win" : "Lobby");
        string song = Analytics_Marzolette.LastSongText();
        string kind = storedChest.index.ToString(CultureInfo.InvariantCulture);
        int slot = thisSlot;
        if (GeneralStats.GetCurrencyQuantity(currency) < price)
        {
            ClosePopUp();
            UIController.ShowShop(shopReason, () =>
            {
                OpenPopUp(slot, false);
                // A shop entered from the game state goes back to that state, which also keeps the
                // "Win" product name for a later press.
                if (UIController.uiState == UIState.Game || (UIController.prevUiState == UIState.Game && UIController.uiState == UIState.Shop))
                    UIController.uiState = UIState.Game;
                // Price at the press less the balance when the callback runs: a price of 50 with
                // 30 now held reports 20.
                int lack = price - GeneralStats.GetCurrencyQuantity(currency);
                if (currency == Currencies.Gemas) Analytics_Marzolette.LackHC(product, song, lack, kind);
                else Analytics_Marzolette.LackSC(product, song, lack, kind);
            }, true);
            return;
        }
        QuestManager.EvaluateChestQuest(1, QuestType.OpenChests);
        // Reached only when the balance covers the price, so this charge can't take it below zero.
        GeneralStats.AddCurrency(currency, -price);
        if (currency == Currencies.Gemas) Analytics_Marzolette.SpendHC(product, song, price, kind);
        else Analytics_Marzolette.SpendSC(product, song, price, kind);
        if (EngineObject.FindObjectOfType<UIEndGameController>() is { } end && end.NoSlotsPopupOpen()) end.SlotSpeedUp();
        // Uses the slot captured at the press, and runs only after the charge.
        SlotManager.PrepareForOpenReward(slot);
        ClosePopUp();
    }

    public void OpenInfoChest()
    {
        if (ChestInfoPopUp.instance is { } info) info.OpenPopUp(storedChest);
        else Debug.Log("SlotPopUp: no chest contents popup in this scene");
    }
}
