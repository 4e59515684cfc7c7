using System.Globalization;
using Engine;
using Game.Pool;

namespace Game;

/// <summary>
/// One chest slot's view: empty, waiting (the chest face, the time left and the open-now price, or the speed-up
/// video hint) or ready ("LISTO!"). It draws what it is told and forwards the press of its button to the slots.
/// </summary>
public sealed class SlotController : Behaviour
{
    public const string readyText = "LISTO!";
    public const string redOpen = "<color=#FF0004>", redClose = "</color>";

    public Transform? chestTransform, openBuyButtonVisual;
    /// <summary>The chest face template; the scene's <see cref="ResourcesReferences.chestPrefab"/> when unset.</summary>
    public GameObject? chestPrefab;

    public int slotCell = -1;
    public int priceToOpen;
    public Chest assignedChest;
    public UIChestController? uiChestController;
    public float valuePerSkip = 1f;
    public string prizeStringToShow = "", timeString = "";
    /// <summary>What is shown: the button, the time group, the ready background, and the three hints (at most one).</summary>
    public bool openBuyButton, timeGO, openBackground, buyInfo, openInfo, speedUpInfo;
    /// <summary>The button's pulse scale of this frame.</summary>
    public float pulse = 1f;

    /// <summary>A chest comes into the view: its face taken from the pool, still, untouchable and closed.</summary>
    public void PrepareSlot(Chest _chest, int _slot, bool _canSpeedUp)
    {
        slotCell = _slot;
        assignedChest = _chest;
        ReturnFace();
        var template = chestPrefab != null ? chestPrefab : ResourcesReferences.instance?.chestPrefab;
        if (template != null)
        {
            var go = ObjectPool.GetUIObject(template);
            uiChestController = go.GetComponent<UIChestController>();
            uiChestController?.PrepareChestVisual(_chest.index, true, false, false);
            go.transform.SetParent(chestTransform, false);
            go.transform.localPosition = Vector3.zero;
            go.transform.localScale = Vector3.one;
        }
        openBackground = _canSpeedUp;
        valuePerSkip = _chest.numberOfCurrencyPerSkip;
    }

    public void StartTime(long _timeToOpen, long _timeStart, bool _canSpeedUp)
    {
        timeGO = true;
        UpdatePrice(Kestal.Tools.NowSeconds(), _timeStart, _timeToOpen);
        buyInfo = !_canSpeedUp;
        openInfo = false;
        openBuyButton = true;
        speedUpInfo = _canSpeedUp;
    }

    public int GetPriceToOpen(long _timeToOpen, long _timeStart, long _nowSeconds) =>
        SlotManager.GetPriceToOpen(_timeToOpen, _timeStart, _nowSeconds, valuePerSkip);

    /// <summary>
    /// The price, red while the balance of the kind's own skip currency is below it: a chest skipped with coins is
    /// judged by the coins, not by the gems.
    /// </summary>
    public void UpdatePrice(long _nowSeconds, long _timeStart, long _timeToOpen)
    {
        priceToOpen = GetPriceToOpen(_timeToOpen, _timeStart, _nowSeconds);
        // Refreshed every frame: the text is made again only when the price or its colour changes.
        bool red = GeneralStats.GetCurrencyQuantity(assignedChest.associatedCurrencyPerSkip) < priceToOpen;
        if (priceToOpen == m_shownPrice && red == m_shownRed && prizeStringToShow.Length > 0)
            return;
        m_shownPrice = priceToOpen;
        m_shownRed = red;
        prizeStringToShow = PriceText(priceToOpen, assignedChest.associatedCurrencyPerSkip);
    }

    int m_shownPrice = -1;
    bool m_shownRed;
    long m_shownLeft = long.MinValue;

    /// <summary>The price in decimal, wrapped in red while the currency's balance is below it.</summary>
    public static string PriceText(int _price, Currencies _currency)
    {
        string digits = _price.ToString(CultureInfo.InvariantCulture);
        return GeneralStats.GetCurrencyQuantity(_currency) < _price ? redOpen + digits + redClose : digits;
    }

    /// <summary>The time left; its text is made again only when the whole seconds left change.</summary>
    public void UpdateTime(long _nowSeconds, long _timeStart, long _timeToOpen)
    {
        long left = _timeStart + _timeToOpen - _nowSeconds;
        if (left == m_shownLeft && timeString.Length > 0 && timeString != readyText)
            return;
        m_shownLeft = left;
        timeString = GeneralStats.TimeLeftToString(left);
    }

    public void UpdateSlotInfo(long _nowSeconds, long _timeStart, long _timeToOpen)
    {
        UpdatePrice(_nowSeconds, _timeStart, _timeToOpen);
        UpdateTime(_nowSeconds, _timeStart, _timeToOpen);
    }

    public long GetTimeLeft(long _timeToOpen, long _timeStart, long _nowSeconds) => _timeToOpen + _timeStart - _nowSeconds;

    public void Finishtime()
    {
        timeString = readyText;
        timeGO = false;
        openBuyButton = true;
        openBackground = true;
        buyInfo = false;
        openInfo = true;
        speedUpInfo = false;
    }

    /// <summary>The slot is shown empty.</summary>
    public void UnlockSlot()
    {
        ReturnFace();
        timeGO = false;
        openBuyButton = false;
        buyInfo = openInfo = speedUpInfo = false;
        slotCell = -1;
    }

    void ReturnFace()
    {
        if (uiChestController != null) uiChestController.ReturnChest();
        uiChestController = null;
    }

    public void ChangeSpeedUpButtonState(bool _state)
    {
        openBackground = _state;
        buyInfo = !_state;
        speedUpInfo = _state;
    }

    /// <summary>The button pulses (one full swing a second) while the ready or the video hint is shown.</summary>
    public void UpdateAnimation(float _timeSinceLevelLoad)
    {
        pulse = openInfo || speedUpInfo ? Mathf.Lerp(0.9f, 1.1f, Mathf.PingPong(2f * _timeSinceLevelLoad, 1f)) : 1f;
        if (openBuyButtonVisual != null) openBuyButtonVisual.localScale = new Vector3(pulse, pulse, 1f);
    }

    /// <summary>The slot button's press: a view that shows no chest does nothing.</summary>
    public void OpenChest()
    {
        if (slotCell >= 0) SlotManager.OpenChestButton(slotCell);
    }
}
