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

    public void GetBackToContinuePopUp() => ShowAfterHidePopUp();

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
    public bool initialized;
    public static ContinueRestartPopUp? instance;

    public override void OpenPopUp()
    {
        instance = this;
        base.OpenPopUp();
        initialized = true;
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
    }

    public void Restart()
    {
        HeaderController.SoftRefresh();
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
    public bool initialized;
    public static ContinuePopUp? instance;

    public override void OpenPopUp()
    {
        instance = this;
        base.OpenPopUp();
        initialized = true;
        RefreshContinueText();
    }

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
        Continue();
        CloseOffer();
        OfferTakenSounds();
    }

    public void Continue()
    {
        Analytics_Marzolette.SpendHC("Continue", LastSongLabel(), continuePrice, "null");
        HeaderController.SoftRefresh();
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
    /// Short of gems the shop would open with the reason "Continue_Header" and bring the offer back when it closes;
    /// until the shop exists the offer stays on screen and nothing is paid.
    /// </summary>
    public void GoToShop() => Debug.Log("ContinuePopUp.GoToShop: Continue_Header: the shop is not built yet; the offer stays");
}
