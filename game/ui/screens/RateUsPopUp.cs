using Engine;
using Game.Play;
using Game.Pool;
using Game.PopUps;

namespace Game;

/// <summary>
/// Asks the player to rate the game: a pulsing rate button, a close button and one that stops further offers. Each
/// opening carries its own ways out: both are cleared after every choice. It goes back to the pool when it closes.
/// </summary>
public sealed class RateUsPopUp : GenericPopUp
{
    public static Action? rateOutAction, closeOutAction;

    public UIAnimationController? tuffoController;
    public GameObject? dontAsk, rateButton;
    public bool initialized;

    public override void OpenPopUp()
    {
        base.OpenPopUp();
        if (!initialized)
        {
            tuffoController?.InitializeAnimations();
            initialized = true;
        }
        tuffoController?.SetIdlePopUp();
        if (dontAsk != null) dontAsk.SetActive(true);
    }

    public override void ClosePopUp()
    {
        base.ClosePopUp();
        if (ObjectPool.instancesWithTheirPrefabs.ContainsKey(gameObject)) ObjectPool.ReturnUIPrefab(gameObject);
    }

    protected override void PopUpUpdate()
    {
        if (rateButton != null)
            rateButton.transform.localScale = Vector3.one * Mathf.Lerp(0.9f, 1.1f, Mathf.PingPong(2f * Time.timeSinceLevelLoad, 1f));
        base.PopUpUpdate();
    }

    public static void RateEndAction(Action? _action) => rateOutAction = _action;

    public static void CloseEndAction(Action? _action) => closeOutAction = _action;

    public void Rate()
    {
        SettingsPopUp.ExternalWebPlayerInteraction("rate");
        SettingsManager.rated?.SetValue(true);
        ClosePopUp();
        var then = rateOutAction;
        Clear();
        then?.Invoke();
        Analytics_Marzolette.RateApp("Rate");
    }

    public void Close()
    {
        ClosePopUp();
        Analytics_Marzolette.RateApp("Close");
        var then = closeOutAction;
        Clear();
        then?.Invoke();
    }

    public void DontAsk()
    {
        Analytics_Marzolette.RateApp("DontShowAgain");
        SettingsManager.noMoreRateUs?.SetValue(true);
        ClosePopUp();
        var then = closeOutAction;
        Clear();
        then?.Invoke();
    }

    public void HideDontAsk()
    {
        if (dontAsk != null) dontAsk.SetActive(false);
    }

    public void HidePopUp()
    {
        gameObject.SetActive(false);
        if (veil != null) veil.gameObject.SetActive(false);
    }

    public void ShowAfterHidePopUp()
    {
        gameObject.SetActive(true);
        if (veil != null) veil.gameObject.SetActive(true);
    }

    static void Clear() => rateOutAction = closeOutAction = null;

    /// <summary>
    /// The end-of-song screen's offer: the popup from the pool under <paramref name="_parent"/>, opened, with the
    /// way back for a rate and the close's own way back. False when there is no template to show, or no live parent
    /// to show it under (a popup under no canvas is never drawn and never closed: the way back would wait for it).
    /// </summary>
    public static bool Offer(Transform? _parent, Action _rate, Action _close)
    {
        var template = ResourcesReferences.instance?.rateUsPopUpPrefab;
        if (template == null)
            return false;
        if (_parent == null)
        {
            Debug.LogWarning("[RATE] no canvas to show the rate-us popup on; the way back goes on without it");
            return false;
        }
        var go = ObjectPool.GetUIObject(template);
        go.transform.SetParent(_parent, false);
        go.transform.localPosition = Vector3.zero;
        go.transform.localScale = Vector3.one;
        go.transform.SetAsLastSibling();
        go.SetActive(true);
        if (go.GetComponent<RateUsPopUp>() is not { } popUp)
            return false;
        popUp.OpenPopUp();
        RateEndAction(_rate);
        CloseEndAction(_close);
        return true;
    }
}
