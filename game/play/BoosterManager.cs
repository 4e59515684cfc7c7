using System.Globalization;
using Engine;
using Engine.UI;

namespace Game.Play;

/// <summary>The three boosters bought before a song, by index.</summary>
public enum BoosterTypes
{
    HP = 0,
    Shield = 1,
    Experience = 2,
}

/// <summary>
/// The selected-song panel's boosters: bought with coins, given back for the same coins, and used up when a song
/// starts. A bought booster is a persistent flag (<see cref="GeneralStats.boostersActivated"/>), so one bought and
/// left with the application closed is still bought at the next start. The flags are read statically (the play field,
/// the song flow, the missions); the prices and amounts are the panel's, their defaults without a panel.
/// </summary>
public sealed class BoosterManager : Behaviour
{
    public const int count = 3;
    static readonly int[] s_defaultPrices = { 150, 250, 500 };
    static readonly float[] s_defaultParameters = { 80f, 1f, 0.25f };

    public static BoosterManager? instance;

    /// <summary>Coins per booster.</summary>
    public int[] boosterPrices = (int[])s_defaultPrices.Clone();
    /// <summary>The life booster's life, the shield booster's parameter (not read), the experience booster's factor.</summary>
    public float[] boosterParameters = (float[])s_defaultParameters.Clone();
    public Image?[] selectedStroke = new Image?[count];
    public Image?[] selectedTick = new Image?[count];
    public GameObject?[] boostBuyButton = new GameObject?[count];
    public Text?[] priceBoosterTexts = new Text?[count];
    public GameObject?[] coinIcons = new GameObject?[count];
    public string priceStringToShow = "";
    /// <summary>Allows the tutorial's highlight when the panel loads.</summary>
    public bool initialize = true;
    /// <summary>How many times the panel sent the player to the shop for want of coins.</summary>
    public int shopOpenings;

    protected override void Awake() => instance = this;

    protected override void OnDisable() => ResetBoosters();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // Flags and amounts ---------------------------------------------------------------------------------------------

    static int Price(int _i) => instance is { } b ? b.boosterPrices[_i] : s_defaultPrices[_i];
    static float Parameter(int _i) => instance is { } b ? b.boosterParameters[_i] : s_defaultParameters[_i];

    public static float GetHpBoost() => Parameter((int)BoosterTypes.HP);
    public static float GetShieldBoost() => Parameter((int)BoosterTypes.Shield);
    public static float GetExperienceBoost() => Parameter((int)BoosterTypes.Experience);

    /// <summary>Whether booster i is bought for the next song; none without the player's store.</summary>
    public static bool IsActivated(int _i) => GeneralStats.boostersActivated?.prefs[_i].content ?? false;

    static void SetActivated(int _i, bool _value) => GeneralStats.boostersActivated?.prefs[_i].SetValue(_value);

    public static bool IsHpBoostActivated() => IsActivated((int)BoosterTypes.HP);
    public static bool IsShieldBoostActivated() => IsActivated((int)BoosterTypes.Shield);
    public static bool IsExperienceBoostActivated() => IsActivated((int)BoosterTypes.Experience);
    public static bool IsAnyBoostActivated() => IsHpBoostActivated() || IsShieldBoostActivated() || IsExperienceBoostActivated();

    static bool IsFreeBooster(int _i) => TutorialManager.IsInBoosterTutorial() && TutorialManager.GetFreeBooster() == _i;

    // The panel ----------------------------------------------------------------------------------------------------

    /// <summary>
    /// Fills the panel as it opens: the prices, and in the booster tutorial the free booster lifted with the pointing
    /// hand and one start event per booster.
    /// </summary>
    public void LoadInfo()
    {
        bool tutorial = TutorialManager.IsInBoosterTutorial();
        int free = TutorialManager.GetFreeBooster();
        for (int i = 0; i < count; i++)
        {
            if (boostBuyButton[i] is { } button) button.transform.localScale = Vector3.one;
            RefreshText(i);
            if (tutorial)
            {
                if (i == free && initialize) InterfaceTutorial.instance?.SetBoosterButtonTutorial(i);
                Analytics_Marzolette.TutorialStart("Booster_" + free.ToString(CultureInfo.InvariantCulture));
            }
            RefreshBoosterVisuals(i);
        }
    }

    /// <summary>
    /// The price of booster i, in red when the coins do not reach it; the tutorial's free booster shows the shop's
    /// "free" text without its coin icon.
    /// </summary>
    void RefreshText(int _i)
    {
        bool free = IsFreeBooster(_i);
        if (coinIcons[_i] is { } icon && icon.activeSelf == free) icon.SetActive(!free);
        if (free)
        {
            priceStringToShow = Kestal.Localization.GetText("Shop", 5);
        }
        else
        {
            int price = Price(_i);
            priceStringToShow = price.ToString(CultureInfo.InvariantCulture);
            if (GeneralStats.GetCurrencyQuantity(Currencies.Monedas) < price) priceStringToShow = "<color=#FF0004>" + priceStringToShow + "</color>";
        }
        if (priceBoosterTexts[_i] is { } text) text.text = priceStringToShow;
    }

    public void RefreshTexts()
    {
        for (int i = 0; i < count; i++) RefreshText(i);
    }

    /// <summary>The stroke and tick show a bought booster; the buy button one that is not.</summary>
    public void RefreshBoosterVisuals(int _i)
    {
        bool bought = IsActivated(_i);
        if (selectedStroke[_i] is { } stroke) stroke.enabled = bought;
        if (selectedTick[_i] is { } tick) tick.enabled = bought;
        if (boostBuyButton[_i] is { } button && button.activeSelf == bought) button.SetActive(!bought);
    }

    /// <summary>
    /// The booster's button: a bought booster is given back for its coins; one not bought is bought when the coins
    /// reach its price (the tutorial's free booster costs nothing either way), else the shop opens and nothing is
    /// bought.
    /// </summary>
    public void SelectBoost(int _boostIndex)
    {
        if (_boostIndex is < 0 or >= count) return;
        bool free = IsFreeBooster(_boostIndex);
        if (IsActivated(_boostIndex))
        {
            SetActivated(_boostIndex, false);
            // The free booster given back is pointed at again.
            if (free) InterfaceTutorial.instance?.SetBoosterButtonTutorial(_boostIndex);
            else GeneralStats.AddMonedas(Price(_boostIndex));
        }
        else if (free || GeneralStats.GetCurrencyQuantity(Currencies.Monedas) >= Price(_boostIndex))
        {
            if (free) InterfaceTutorial.instance?.HideBoosterCanvas(_boostIndex);
            else GeneralStats.AddMonedas(-Price(_boostIndex));
            SetActivated(_boostIndex, true);
        }
        else
        {
            shopOpenings++;
            UIController.ShowShop("SongSelected_MissingBoosterCurrency", RefreshTexts, false);
            return;
        }
        HeaderController.SoftRefresh();
        RefreshBoosterVisuals(_boostIndex);
        RefreshTexts();
    }

    /// <summary>The panel closes without a song: every bought booster is given back for its coins.</summary>
    public void ResetBoosters()
    {
        for (int i = 0; i < count; i++)
        {
            if (!IsActivated(i)) continue;
            if (!IsFreeBooster(i)) GeneralStats.AddMonedas(Price(i));
            HeaderController.SoftRefresh();
            SetActivated(i, false);
        }
    }

    /// <summary>
    /// A song's first attempt has read the flags: every bought booster is used up, with a spend event for its price
    /// (the coins were taken at the purchase). The event names the song being started.
    /// </summary>
    public static void ClearBoosters()
    {
        for (int i = 0; i < count; i++)
        {
            if (!IsActivated(i)) continue;
            Analytics_Marzolette.SpendSC("Booster", SongLabel(), Price(i), i.ToString(CultureInfo.InvariantCulture));
            SetActivated(i, false);
        }
    }

    /// <summary>The song in play and its difficulty ("clip_Normal"), or "null" without one.</summary>
    static string SongLabel() => GeneralStats.songInGame is { } song
        ? song.clipName + "_" + UISongManager.actualDifficultySelectedIndex
        : "null";
}
