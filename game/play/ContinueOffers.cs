using System.Globalization;
using Engine;
using Engine.UI;
using Game.Pool;
using Game.PopUps;
using Kestal;

namespace Game.Play;

/// <summary>What both offers after a death share: the play field they act on and the way out to the loss screen.</summary>
public abstract class DeathOfferPopUp : GenericPopUp
{
    /// <summary>The companion's view in the offer; an offer may have none.</summary>
    public UIAnimationController? tuffoController;
    /// <summary>The companion's view was prepared (once per offer).</summary>
    public bool initialized;

    /// <summary>
    /// The opening both offers share: the veil and scale-in, the companion's view prepared the first time, the header
    /// shown with its counters over the veil, so the gem balance is in sight while the offer stands, and the companion's
    /// popup idle.
    /// </summary>
    protected void OpenOffer()
    {
        base.OpenPopUp();
        if (!initialized)
        {
            tuffoController?.InitializeAnimations();
            initialized = true;
        }
        HeaderController.ShowHeader();
        HeaderController.SetHeaderCoinsLayer("Veil");
        if (GeneralStats.GetActualPet() is { } pet) tuffoController?.SetSkin(pet.nameSkin);
        tuffoController?.SetIdlePopUp();
    }

    /// <summary>An offer taken: the header's counters back on their own layer.</summary>
    protected static void CountersBack() => HeaderController.SetHeaderCoinsLayer("GUI");

    /// <summary>Play goes on: the wallet shown as it now is, and the header out of the way of the field.</summary>
    protected static void HeaderOut()
    {
        HeaderController.SoftRefresh();
        HeaderController.HideHeader();
    }

    /// <summary>The sound of an offer taken, as the popup closes over the resumed play.</summary>
    protected static void OfferTakenSounds()
    {
        Gameplay.Sound("cancel_menu");
        Gameplay.Sound("return_to_menu");
    }

    protected static Gameplay? field => GameSongManager.instance?.gameplay ?? Gameplay.instance;

    /// <summary>Asks the ad service for a rewarded video; with none ready the button does nothing and the offer stays.</summary>
    protected static bool WatchVideo(string _placement, Action _reward)
    {
        Gameplay.Sound("button");
        if (!Publi.ready) return false;
        return Publi.ShowRewardedAd(() =>
        {
            _reward();
            Analytics_Marzolette.SeenRewarded(_placement);
        }, null, null, _placement);
    }

    /// <summary>Declined: the loss is shown on the end-of-song screen.</summary>
    public override void ClosePopUp() => CloseAndGoToEndGame();

    /// <summary>The loss; the offer's object goes back to the pool too, so the next death reuses it.</summary>
    public void CloseAndGoToEndGame()
    {
        CloseOffer();
        CountersBack();
        ReturnToPool();
        GameSongManager.instance?.GameOver(true);
    }

    /// <summary>The popup's own closing (veil and object hidden), without the loss that declining brings.</summary>
    protected void CloseOffer() => base.ClosePopUp();

    public void HidePopUp() => ShowHidden(false);

    public void ShowAfterHidePopUp() => ShowHidden(true);

    void ShowHidden(bool _shown)
    {
        gameObject.SetActive(_shown);
        veil?.gameObject.SetActive(_shown);
    }

    /// <summary>Back from the shop: the offer again, the interface in its play state and the footer away.</summary>
    public void GetBackToContinuePopUp()
    {
        ShowAfterHidePopUp();
        UIController.uiState = UIState.Game;
        FooterController.HideFooter();
    }

    /// <summary>The offer's object goes back to the pool once the attempt goes on.</summary>
    protected void ReturnToPool()
    {
        if (ObjectPool.instancesWithTheirPrefabs.ContainsKey(gameObject)) ObjectPool.ReturnUIPrefab(gameObject);
        else gameObject.SetActive(false);
    }
}

/// <summary>The offer after a death: a restart with 20 % more life for a rewarded video ("RestartBoosted").</summary>
public sealed class ContinueRestartPopUp : DeathOfferPopUp
{
    public Transform? star;
    /// <summary>Degrees per second of the star behind the offer.</summary>
    public float rotationSpeed = 30f;
    public static ContinueRestartPopUp? instance;

    public override void OpenPopUp()
    {
        instance = this;
        OpenOffer();
    }

    protected override void PopUpUpdate()
    {
        base.PopUpUpdate();
        if (star is not null) star.localRotation = Quaternion.Euler(0f, 0f, rotationSpeed * (Time.time % 360f));
    }

    /// <summary>The watch button.</summary>
    public bool ShowContinueVideo() => WatchVideo("RestartBoosted", RestartRoutine);

    public void RestartRoutine()
    {
        Restart();
        CloseOffer();
        OfferTakenSounds();
        CountersBack();
    }

    public void Restart()
    {
        HeaderOut();
        field?.RestartWithBoost();
        ReturnToPool();
    }
}

/// <summary>The continue offer: play resumes 3 s before the death with a fifth of the life, for gems or a rewarded video ("Continue").</summary>
public sealed class ContinuePopUp : DeathOfferPopUp
{
    public Text? continuePriceText;
    /// <summary>Gems a continue costs.</summary>
    public int continuePrice = 10;
    public static ContinuePopUp? instance;

    public override void OpenPopUp()
    {
        instance = this;
        m_taken = false;
        OpenOffer();
        RefreshContinueText();
    }

    /// <summary>The offer was taken: each opening resumes play once and is paid for once.</summary>
    bool m_taken;

    protected override void PopUpUpdate()
    {
        base.PopUpUpdate();
        RefreshContinueText();
    }

    string m_priceShown = "";

    /// <summary>The price, red while the gems fall short of it; the text is rebuilt only when that changes.</summary>
    public void RefreshContinueText()
    {
        if (continuePriceText is null) return;
        bool short_ = Gems() < continuePrice;
        string price = continuePrice.ToString(CultureInfo.InvariantCulture);
        string text = short_ ? "<color=#FF0004>" + price + "</color>" : price;
        if (text == m_priceShown) return;
        m_priceShown = text;
        continuePriceText.supportRichText = true;
        continuePriceText.text = text;
    }

    static int Gems() => GeneralStats.gemas?.content ?? 0;

    public int GetPriceToContinue() => continuePrice;

    /// <summary>The pay button: the gems are taken and play goes on; short of gems, the shop is the way.</summary>
    public void ContinueButton()
    {
        if (m_taken)
            return;
        if (Gems() < continuePrice)
        {
            GoToShop();
            return;
        }
        GeneralStats.AddGemas(-continuePrice);
        ContinueRoutine();
    }

    /// <summary>The watch button.</summary>
    public bool ShowContinueVideo() => WatchVideo("Continue", ContinueRoutine);

    public void ContinueRoutine()
    {
        if (m_taken)
            return;
        m_taken = true;
        Continue();
        CloseOffer();
        OfferTakenSounds();
        CountersBack();
    }

    public void Continue()
    {
        Analytics_Marzolette.SpendHC("Continue", LastSongLabel(), continuePrice, "null");
        HeaderOut();
        GameSongManager.instance?.ReturnToGame();
        ReturnToPool();
    }

    /// <summary>The clip name of the last song played with its difficulty, or "null".</summary>
    static string LastSongLabel()
    {
        int song = GeneralStats.lastSongInGame?.content ?? -1;
        if (song < 0) return "null";
        var meta = GeneralStats.GetSong(GeneralStats.lastAlbumInGame?.content ?? -1, song);
        return meta is null ? "null" : meta.clipName + "_" + UISongManager.actualDifficultySelectedIndex;
    }

    /// <summary>
    /// Short of gems: the offer steps aside for the shop, opened with the reason "Continue_Header" and the footer's back
    /// button; when the shop closes the offer is back, and nothing was paid.
    /// </summary>
    public void GoToShop()
    {
        HidePopUp();
        FooterController.SetBackButtonOut();
        FooterController.ShowFooter();
        UIController.ShowShop("Continue_Header", GetBackToContinuePopUp, true);
        if (UIController.uiState == UIState.Shop) return;
        // No shop could open: the offer comes back rather than leave the player before a hidden popup.
        Debug.Log("ContinuePopUp.GoToShop: the shop did not open; the offer stays");
        GetBackToContinuePopUp();
    }
}
