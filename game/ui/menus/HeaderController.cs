using System.Globalization;
using Engine;
using Game.Play;
using Game.Pool;
using Game.Sound;
using Game.Widgets;
using Kestal;

namespace Game;

/// <summary>
/// The header bar: the coin and gem balances and the player level with its experience bar. Coins, gems and experience
/// granted anywhere fly from the place of the grant to their header icon, and the numbers count up as they land.
/// Parked off screen during a song. Every operation is reached through the class and acts on the scene's header.
/// </summary>
public sealed class HeaderController : Behaviour
{
    public const int currencyCap = 50;
    public const int experienceCap = 10;
    /// <summary>The entry of "Max Level" among the bars' own texts.</summary>
    public const int maxLevelEntry = 0;

    public static HeaderController? instance;

    public int coins, hardCoins;
    public float coinsf, hardCoinsf;
    public int actualLevel = 1, levelToShow = 1;

    /// <summary>The icons by <see cref="CoinKind"/>; each icon's parent pops when a coin lands.</summary>
    public Transform?[] coinsTransform = new Transform?[3];
    public Transform? headerTransform;
    public TextMesh? coinsText, hardCoinsText, levelText;
    /// <summary>The level bar's fill, scaled along x from its left end.</summary>
    public Transform? levelFill;
    /// <summary>Played on a level-up; any effect the scene gives.</summary>
    public Action? fxLevelUp;
    public float duration = 0.5f;

    public string layer = "Popup";
    public int order = 10;
    public string coinsLayer = "GUI";

    /// <summary>The bar's fill as shown; a flight starts from it, as the grant is already in the player's level.</summary>
    public float fill;
    public float startPercent, offset, prevPercent, prog = -1f;
    public List<Coin>? coinsAnim;
    public readonly List<Coin> toDeactivate = new();
    public bool headerHide, animateLevel;

    protected override void Awake()
    {
        instance = this;
        DrawCoins(coins);
        DrawGems(hardCoins);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void OnDisable() => FinishAnimationOf(this);

    static int Wallet(CoinKind _kind) =>
        GeneralStats.GetCurrencyQuantity(_kind == CoinKind.Gems ? Currencies.Gemas : Currencies.Monedas);

    /// <summary>Once, from the menu controller: the flights' layer and order, then the balances and the level.</summary>
    public static void Initialize(string _layer, int _order)
    {
        if (instance is not { } h)
            return;
        h.layer = _layer;
        h.order = _order;
        h.coinsf = Wallet(CoinKind.Coins);
        h.hardCoinsf = Wallet(CoinKind.Gems);
        h.coins = (int)h.coinsf;
        h.hardCoins = (int)h.hardCoinsf;
        h.DrawCoins(h.coins);
        h.DrawGems(h.hardCoins);
        h.RefreshLevelInfo();
    }

    /// <summary>After any wallet or level change; ignored while coins fly, whose end re-reads the wallet.</summary>
    public static void SoftRefresh()
    {
        if (instance is not { } h)
        {
            Debug.Log("HeaderController.SoftRefresh: no header in this scene");
            return;
        }
        if (h.coinsAnim is { Count: > 0 })
            return;
        h.ReloadWallet();
        h.RefreshLevelInfo();
    }

    public static void HideHeader()
    {
        if (instance is not { } h)
            return;
        h.headerHide = true;
        h.Bar.position = ObjectPool.parking;
    }

    public static void ShowHeader()
    {
        if (instance is not { } h)
            return;
        h.Bar.localPosition = Vector3.zero;
        h.headerHide = false;
    }

    /// <summary>
    /// Draws the whole bar on another sorting layer, each part's order shifted by <paramref name="_orderShift"/>, so it
    /// shows in front of a screen drawn on a layer above the bar's own (the end-of-song screen on the play field's
    /// menus canvas); the counters' "GUI" then means that layer. <see cref="ResetHeaderLayer"/> puts the bar back.
    /// </summary>
    public static void SetHeaderLayer(string _layerName, int _orderShift)
    {
        if (instance is not { } h)
            return;
        h.CaptureLayers();
        h.m_layer = _layerName;
        h.m_orderShift = _orderShift;
        h.ApplyLayers();
    }

    /// <summary>The bar back on the layers and orders it was built with.</summary>
    public static void ResetHeaderLayer()
    {
        if (instance is not { } h || h.m_layer is null)
            return;
        h.m_layer = null;
        h.m_orderShift = 0;
        h.ApplyLayers();
    }

    /// <summary>The layer the bar is drawn on while raised (none: its own).</summary>
    public static string? raisedLayer => instance?.m_layer;

    string? m_layer;
    int m_orderShift;
    List<(Renderer renderer, string layer, int order)>? m_built;

    void CaptureLayers()
    {
        if (m_built is not null)
            return;
        m_built = new();
        foreach (var r in Bar.GetComponentsInChildren<Renderer>(true)) m_built.Add((r, r.sortingLayerName, r.sortingOrder));
    }

    void ApplyLayers()
    {
        if (m_built is null)
            return;
        foreach (var (r, layer, order) in m_built)
        {
            if (r == null) continue;
            bool counter = ReferenceEquals(r, coinsText) || ReferenceEquals(r, hardCoinsText);
            r.sortingLayerName = counter ? CountersLayer(coinsLayer) : m_layer ?? layer;
            r.sortingOrder = order + m_orderShift;
        }
    }

    string CountersLayer(string _asked) => m_layer is not null && _asked == "GUI" ? m_layer : _asked;

    public static void SetHeaderCoinsLayer(string _layerName)
    {
        if (instance is not { } h)
            return;
        h.coinsLayer = _layerName;
        _layerName = h.CountersLayer(_layerName);
        if (h.coinsText != null) h.coinsText.sortingLayerName = _layerName;
        if (h.hardCoinsText != null) h.hardCoinsText.sortingLayerName = _layerName;
    }

    Transform Bar => headerTransform != null ? headerTransform : transform;

    /// <summary>
    /// Sends <paramref name="_qty"/> units flying from a world position: experience arms the level bar when nothing
    /// else flies (at most 10 orbs); anything else, up to 50 sprites, raises the counters over the popups.
    /// </summary>
    public static void StartAnim(CoinKind _coinType, Vector3 _origin, int _qty, bool _forceCenter)
    {
        if (instance is not { } h || _qty <= 0)
            return;
        h.coinsAnim ??= new List<Coin>();
        int cap;
        if (_coinType == CoinKind.Experience && h.coinsAnim.Count == 0)
        {
            h.prog = 0f;
            h.offset = 0f;
            h.startPercent = h.fill;
            h.actualLevel = int.TryParse(h.levelText?.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) ? parsed : 0;
            h.levelToShow = h.actualLevel;
            h.animateLevel = h.actualLevel < Progression.GetPlayerMaxLevel() && h.levelToShow > 0;
            cap = experienceCap;
        }
        else
        {
            SetHeaderCoinsLayer("Popup");
            cap = currencyCap;
        }
        int count = Math.Min(cap, _qty);
        float value = _qty > cap ? (float)_qty / cap : 1f;
        if (CoinsPool.instance is not { } pool)
        {
            Debug.LogError("HeaderController.StartAnim: no coin pool in this scene");
            return;
        }
        h.coinsAnim.AddRange(pool.NewCoins(count, value, (int)_coinType, _origin, _forceCenter, 0.01f, h.layer, h.order, -1));
    }

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>One frame: the flights, the level bar, the landed coins, the icons' pop.</summary>
    public void Step(float _dt)
    {
        if (coinsAnim is { } flying && CoinsPool.instance is { } pool)
        {
            foreach (var coin in flying)
            {
                var icon = coinsTransform[Math.Clamp(coin.type, 0, 2)];
                if (icon == null)
                    continue;
                var target = icon.position;
                if (target.y > 11f) target -= ObjectPool.parking;
                if (!pool.Fly(coin, target, _dt))
                    continue;
                Land(coin);
                toDeactivate.Add(coin);
                if (icon.parent != null) icon.parent.localScale = Vector3.one * 1.2f;
            }
        }
        if (animateLevel) StepLevelBar(_dt);
        if (toDeactivate.Count > 0 && coinsAnim is { } list)
        {
            foreach (var coin in toDeactivate) list.Remove(coin);
            toDeactivate.Clear();
            if (list.Count == 0)
            {
                ReloadWallet();
                SetHeaderCoinsLayer("GUI");
            }
        }
        foreach (var icon in coinsTransform)
            if (icon?.parent is { } parent)
                parent.localScale = Vector3.Lerp(parent.localScale, Vector3.one, _dt * 10f);
    }

    void Land(Coin _coin)
    {
        switch ((CoinKind)_coin.type)
        {
            case CoinKind.Coins:
                coinsf += _coin.value;
                DrawCoins(Mathf.RoundToInt(coinsf));
                Sound("collect_material_coins");
                break;
            case CoinKind.Gems:
                hardCoinsf += _coin.value;
                DrawGems(Mathf.RoundToInt(hardCoinsf));
                Sound("collect_material_gems");
                break;
            default:
                int need = Progression.GetNeededExperienceToLevelUp(actualLevel);
                if (need > 0) offset += _coin.value / need;
                if (startPercent + offset >= 1f && prevPercent < 1f) actualLevel++;
                prevPercent = startPercent + offset;
                Sound("collect_material_gems");
                break;
        }
    }

    void StepLevelBar(float _dt)
    {
        if (offset > 0f) prog = Mathf.Clamp01(prog + _dt / duration);
        SetFill(Mathf.Lerp(startPercent, Mathf.Clamp01(startPercent + offset), prog));
        if (startPercent + offset >= 1f && fill >= 1f)
        {
            levelToShow++;
            SetFill(0f);
            offset = MathF.Round(offset - (1f - startPercent), 2);
            startPercent = 0f;
            prog = 0f;
            fxLevelUp?.Invoke();
            if (levelText != null) levelText.text = levelToShow.ToString(CultureInfo.InvariantCulture);
            if (levelToShow >= Progression.GetPlayerMaxLevel())
            {
                offset = 0f;
                SetFill(1f);
            }
        }
        if ((coinsAnim == null || coinsAnim.Count == 0) && prog >= 1f)
        {
            animateLevel = fill < startPercent + offset;
            if (!animateLevel) prog = -1f;
        }
    }

    /// <summary>Ends every flight at once and opens the first queued level-up reward (the end-of-song screen).</summary>
    public static void FinishLevelAnimation()
    {
        if (instance is not { } h)
            return;
        h.prog = -1f;
        h.SetFill(h.CurrentFill());
        h.fxLevelUp?.Invoke();
        GameSongManager.instance?.ShowNextLevelReward();
        h.RefreshLevelInfo();
        h.animateLevel = false;
        h.ClearFlights();
        h.ReloadWallet();
        SetHeaderCoinsLayer("GUI");
    }

    /// <summary>Ends every flight at once without level-up handling.</summary>
    public static void FinishAnimation()
    {
        if (instance is { } h) FinishAnimationOf(h);
    }

    static void FinishAnimationOf(HeaderController _h)
    {
        _h.ClearFlights();
        _h.ReloadWallet();
        _h.offset = 0f;
        _h.startPercent = _h.fill;
        foreach (var icon in _h.coinsTransform)
            if (icon?.parent is { } parent)
                parent.localScale = Vector3.one;
    }

    void ClearFlights()
    {
        if (coinsAnim != null)
        {
            foreach (var coin in coinsAnim) CoinsPool.instance?.DeactivateCoin(coin);
            coinsAnim.Clear();
        }
        toDeactivate.Clear();
    }

    public static bool IsLevelAnimationToDo() => instance is { } h && h.prog >= 0f;

    void ReloadWallet()
    {
        coinsf = Wallet(CoinKind.Coins);
        hardCoinsf = Wallet(CoinKind.Gems);
        DrawCoins(Mathf.RoundToInt(coinsf));
        DrawGems(Mathf.RoundToInt(hardCoinsf));
    }

    /// <summary>Full at the maximum level with "Max Level"; otherwise this level's experience over its need.</summary>
    void RefreshLevelInfo()
    {
        if (Progression.IsPlayerLevelMax())
        {
            SetFill(1f);
            if (levelText != null) levelText.text = Localization.GetText(FooterController.section, maxLevelEntry);
            return;
        }
        SetFill(CurrentFill());
        if (levelText != null) levelText.text = Progression.GetActualLevel().ToString(CultureInfo.InvariantCulture);
    }

    float CurrentFill()
    {
        if (Progression.IsPlayerLevelMax())
            return 1f;
        int need = Progression.ExperienceNeededToUpgradeActualLevel();
        return need > 0 ? Mathf.Clamp01((float)Progression.GetActualExperience() / need) : 0f;
    }

    void SetFill(float _fill)
    {
        fill = _fill;
        if (levelFill != null) levelFill.localScale = new Vector3(_fill, 1f, 1f);
    }

    void DrawCoins(int _value)
    {
        if (coinsText != null) coinsText.text = _value.ToString(CultureInfo.InvariantCulture);
    }

    void DrawGems(int _value)
    {
        if (hardCoinsText != null) hardCoinsText.text = _value.ToString(CultureInfo.InvariantCulture);
    }

    static void Sound(string _trigger) => VexaAudio.WEvent(_trigger, 0f, 1f, 1f);
}
