/*
 * Draws a test screen for levelling up gacha cards and lets a tester pay for an upgrade from it.
 * Opening passes two gates, then a single rebuild method refreshes the balances, the row of list
 * buttons and the card windows from the current game state. A list button stores its choice in a
 * static index and runs the same rebuild, and so does a window after a successful upgrade, which
 * reaches the editor through its static instance. Buttons and windows are held in paired in-use
 * and free lists so that rebuilds can reuse them.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Balancing;
using Kestal;
using Image = Engine.UI.Image;

namespace Game.Editors;

/// <summary>
/// The level-up test screen: the card lists of the gacha configuration, one window per card of the chosen list with
/// its level, fragments and price, and a level-up paid from the wallet. Test builds only, on the throwaway state.
/// </summary>
public sealed class LevelUpEditor : Behaviour
{
    static readonly CultureInfo s_invariant = CultureInfo.InvariantCulture;

    public static LevelUpEditor? instance;
    /// <summary>The chosen list for the rest of the run; -1 none yet, read as 0.</summary>
    public static int productListIndex = -1;

    public Text? monedasText;
    public Text? gemsText;
    public Transform? selectorProductListTransform;
    public Func<Transform, ButtonGameEditor>? genericButtonPrefab;
    public Transform? levelUpWindowParentTransform;
    public Func<Transform, LevelUpWindow>? levelUpWindowPrefab;

    public readonly List<ButtonGameEditor> instantiatedGenericButtons = new();
    public readonly List<ButtonGameEditor> freeGenericButtons = new();
    public readonly List<LevelUpWindow> instantiatedGenericWindows = new();
    public readonly List<LevelUpWindow> freeGenericWindows = new();

    public void OpenEditor()
    {
        // Both gates come before activation, so a refused open leaves the screen as it was.
        if (!Main.data.adsTestBuild)
        {
            Debug.LogError("LEVEL-UP TEST: test builds only");
            return;
        }
        if (!ToolPlayerState.Check("LEVEL-UP TEST"))
            return;
        gameObject.SetActive(true);
        PrepareLevelUpEditor();
    }

    public void CloseEditor() => gameObject.SetActive(false);

    public void PrepareLevelUpEditor()
    {
        // The first editor to rebuild registers itself, and a later one does not displace it.
        // Windows use this reference to ask for a redraw after an upgrade.
        instance ??= this;
        if (productListIndex == -1)
            productListIndex = 0;
        if (monedasText is not null)
            monedasText.text = "Monedas: " + GeneralStats.GetCurrencyQuantity(Currencies.Monedas).ToString(s_invariant);
        if (gemsText is not null)
            gemsText.text = "Gemas: " + GeneralStats.GetCurrencyQuantity(Currencies.Gemas).ToString(s_invariant);
        // Without a configuration both arrays below are empty, so no button or window is requested
        // and the in-use count passed on is 0.
        var lists = GeneralStats.gachaDataMeta?.allProductLists ?? Array.Empty<MetaList?>();
        RemoveUnusedButtons(lists.Length);
        // A null list still gets a button, with an empty label, so button position and list index
        // stay equal. The label drops the word "List": a list named "HeroList" would show as
        // "Hero".
        for (int i = 0; i < lists.Length; i++)
            AddButton(i, (lists[i]?.name ?? "").Replace("List", "", StringComparison.Ordinal), PrepareWindows);
        // The index outlives this screen, so it can exceed a shorter configuration; that shows no
        // cards instead of throwing. A null list does the same.
        var cards = productListIndex < lists.Length ? lists[productListIndex]?.allMetas ?? Array.Empty<Meta>() : Array.Empty<Meta>();
        RemoveUnusedWindows(cards.Length);
        for (int i = 0; i < cards.Length; i++)
        {
            if (cards[i] is CollectableMeta card)
                AddWindow(i, card);
        }
    }

    public void PrepareWindows(int _productListIndex)
    {
        // A negative argument means "keep the current choice", falling back to 0 if there is none.
        // With 2 chosen, -1 leaves 2; with -1 still stored, -1 gives 0; an argument of 3 always
        // gives 3.
        if (_productListIndex >= 0 || productListIndex < 0)
            productListIndex = Math.Max(_productListIndex, 0);
        PrepareLevelUpEditor();
    }

    public void RemoveUnusedButtons(int _numberOfButtonsInUse) =>
        ButtonGameEditor.ParkFrom(instantiatedGenericButtons, freeGenericButtons, _numberOfButtonsInUse);

    public void RemoveUnusedWindows(int _numberOfButtonsInUse) =>
        ButtonGameEditor.ParkFrom(instantiatedGenericWindows, freeGenericWindows, _numberOfButtonsInUse);

    public void AddButton(int _index, string _name, Action<int> _callback) =>
        ButtonGameEditor.Place(instantiatedGenericButtons, freeGenericButtons, _index, _name, _callback,
            selectorProductListTransform ?? transform, genericButtonPrefab);

    public void AddWindow(int _index, CollectableMeta _meta)
    {
        var parent = levelUpWindowParentTransform ?? transform;
        var window = ToolParking.Take(instantiatedGenericWindows, freeGenericWindows, _index,
            () => levelUpWindowPrefab is null ? LevelUpWindow.Create(parent) : levelUpWindowPrefab(parent));
        // Filled on every call, not just on creation, because a reused window still holds its
        // previous card.
        window.PrepareWindow(_meta);
        window.transform.SetParent(parent, false);
        window.transform.localScale = Vector3.one;
    }

    protected override void OnDestroy()
    {
        // Only the registered editor clears the reference, so destroying another one does not cut
        // the windows off from it.
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    internal static void ResetForTests()
    {
        instance = null;
        productListIndex = -1;
    }
}

/// <summary>One card of the level-up test screen: its level, fragments, price and a level-up button.</summary>
public sealed class LevelUpWindow : Behaviour
{
    public static readonly Color ready = Color.green;
    public static readonly Color idle = Color.white;

    public Text? title;
    public Text? actualLevel;
    public Text? fragmentsText;
    public Text? priceText;
    public Image? fillFragmentsImage;
    public Image? buttonImage;
    public CollectableMeta? meta;
    public int index;
    public int productIndex;

    /// <summary>
    /// Fills the window for a card. The button is green exactly while the card can be upgraded now and white
    /// otherwise, so a reused window never keeps the colour of the card it showed before.
    /// </summary>
    public void PrepareWindow(CollectableMeta _metaToLoad)
    {
        meta = _metaToLoad;
        index = _metaToLoad.index;
        // Copied from the static index, which the rebuild has already moved off -1 by the time it
        // fills windows.
        productIndex = LevelUpEditor.productListIndex;
        if (title is not null)
            title.text = _metaToLoad.name;
        if (actualLevel is not null)
            actualLevel.text = "Level " + _metaToLoad.GetActualLevel().ToString(CultureInfo.InvariantCulture);
        int have = _metaToLoad.GetActualFragments();
        int need = _metaToLoad.FragmentsNeededToUpgradeActualLevel();
        if (_metaToLoad.HasFragmentsToUpgrade())
        {
            if (fragmentsText is not null)
                fragmentsText.text = "SUBELO LOCO";
            if (fillFragmentsImage is not null)
                fillFragmentsImage.fillAmount = 1f;
        }
        else
        {
            if (fragmentsText is not null)
                fragmentsText.text = have.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture);
            // The cast avoids integer division: 3 of 10 fragments gives 0.3, not 0. A need of 0
            // gives an empty bar instead of a division by zero.
            if (fillFragmentsImage is not null)
                fillFragmentsImage.fillAmount = need > 0 ? Math.Clamp(have / (float)need, 0f, 1f) : 0f;
        }
        // Uses a different check from the one that picks the fragment text, so the text alone does
        // not tell whether the button is green.
        if (buttonImage is not null)
            buttonImage.color = _metaToLoad.IsReadyToUpgrade() ? ready : idle;
        // At the maximum level the price methods are not called and the text reads "-1 Coins/ -1
        // Gemas".
        bool max = _metaToLoad.IsMaxLevel();
        if (priceText is not null)
            priceText.text = (max ? -1 : _metaToLoad.GetCoinsNeededToUpgrade()).ToString(CultureInfo.InvariantCulture) + " Coins/ "
                + (max ? -1 : _metaToLoad.GetHardCoinsToUpgrade()).ToString(CultureInfo.InvariantCulture) + " Gemas";
    }

    /// <summary>Pays the price and upgrades the card when it is ready, then rebuilds the screen; nothing otherwise.</summary>
    public void LevelUp()
    {
        // Readiness is tested again on the click, since the colour only reflects the last redraw.
        if (meta is null || !meta.IsReadyToUpgrade() || !ToolPlayerState.Check("LEVEL-UP TEST"))
            return;
        // Both prices must be taken before Upgrade, while the card is still at the level being
        // paid for. Negative amounts turn the add calls into payments.
        GeneralStats.AddMonedas(-meta.GetCoinsNeededToUpgrade());
        GeneralStats.AddGemas(-meta.GetHardCoinsToUpgrade());
        meta.Upgrade();
        // The whole screen is redrawn, not just this window, because the payment changes the
        // balances that other cards depend on.
        LevelUpEditor.instance?.PrepareLevelUpEditor();
    }

    public static LevelUpWindow Create(Transform _parent)
    {
        var rt = DialogUI.Node("LevelUpWindow", _parent);
        rt.sizeDelta = new Vector2(240f, 90f);
        rt.gameObject.AddComponent<Image>().color = new Color(0.16f, 0.13f, 0.25f, 1f);
        var window = rt.gameObject.AddComponent<LevelUpWindow>();
        window.title = DialogUI.Label(rt, "Title", "", 16, Color.white, new Vector2(0f, 32f), new Vector2(230f, 22f));
        window.actualLevel = DialogUI.Label(rt, "Level", "", 14, Color.white, new Vector2(0f, 12f), new Vector2(230f, 18f));
        var bar = DialogUI.Node("Fragments", rt);
        bar.sizeDelta = new Vector2(200f, 18f);
        bar.anchoredPosition = new Vector2(0f, -8f);
        window.fillFragmentsImage = bar.gameObject.AddComponent<Image>();
        window.fillFragmentsImage.color = new Color(0.24f, 0.86f, 0.59f, 1f);
        // PrepareWindow drives the bar through fillAmount, which only has an effect on a Filled
        // image.
        window.fillFragmentsImage.type = Image.Type.Filled;
        window.fillFragmentsImage.fillMethod = Image.FillMethod.Horizontal;
        // Has the bar's position and size and is created after it, so the text is drawn on top.
        window.fragmentsText = DialogUI.Label(rt, "Fragments", "", 12, Color.white, new Vector2(0f, -8f), new Vector2(200f, 18f));
        window.priceText = DialogUI.Label(rt, "Price", "", 12, Color.white, new Vector2(-30f, -31f), new Vector2(170f, 20f));
        var button = DialogUI.Node("LevelUp", rt);
        button.sizeDelta = new Vector2(60f, 24f);
        // With positions read as centres, the button spans x 55 to 115 and the price label -115 to
        // 55, so they just touch; widening either makes them overlap.
        button.anchoredPosition = new Vector2(85f, -31f);
        window.buttonImage = button.gameObject.AddComponent<Image>();
        // The listener is bound to the window, not to a card. LevelUp reads meta at click time, so
        // one registration stays right when the window is refilled.
        button.gameObject.AddComponent<Button>().onClick.AddListener(window.LevelUp);
        DialogUI.Label(button, "Text", "UP", 14, Color.black, Vector2.zero, Vector2.zero);
        return window;
    }
}
