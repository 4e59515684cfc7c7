/*
 * Runs the chest economy faster than real time and charts what it yields. PrepareEditor fills the
 * input widgets and the run settings, the Change handlers keep those and the static pity factors
 * current, and Simulate does the run: fill the slots, jump from one opening to the next, add the
 * periodic chests, snapshot the balances, open everything, then report and plot. Chest counts and
 * rewards go through GeneralStats, so Simulate first asks ToolPlayerState for the throwaway state.
 * What was won is the difference between GeneralStats and the snapshot, which therefore has to be
 * taken before the first chest is opened.
 */
using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;

namespace Game.Balancing;

/// <summary>
/// The chest-slot economy simulator: simulated slots filled with chest kinds drawn by the live weighting, simulated
/// time run until each chest opens (a slot refills at once), the periodic kinds added once per opening period, every
/// finished chest opened with the live draw, and a report with charts of what was won. It plays only on the
/// throwaway player state (<see cref="ToolPlayerState"/>): never on the player's save, never synced.
/// </summary>
public sealed class SlotSimulatorEditor : Behaviour
{
    public const string separator = "---------------------------------------------";
    static readonly CultureInfo s_invariant = CultureInfo.InvariantCulture;

    public static SlotSimulatorEditor? instance;

    public InputField? numberOfSlotsInput;
    public InputField? hoursToSimulate;
    public Toggle? enableAutoPittyTimer;
    public InputField? autoPittyHideFactor;
    public InputField? autoPittyConvergeFactor;
    public Text? resourcesLog;
    public Histogram? wonResourcesPlot;
    public Histogram? totalResourcesPlot;
    public Func<Transform, ButtonGameEditor>? genericButtonPrefab;
    public Transform? selectorProductListTransform;
    public Transform? windowContainer;
    public Func<Transform, TextWindow>? textWindowPrefab;
    public GameObject? plotContainer;

    /// <summary>
    /// Slot count as typed, possibly negative; InitializeSlots raises it to at least 0 and sizes
    /// the three slot arrays from it.
    /// </summary>
    public int numberOfSlots;
    /// <summary>
    /// Length of the next run in seconds, while the input field and the data hold hours.
    /// </summary>
    public long timeToSimulate;

    /// <summary>
    /// Seconds the chest in each slot needs; openTime, timeInSlot and chestInSlot are parallel
    /// arrays indexed by slot and are replaced together.
    /// </summary>
    public long[] openTime = Array.Empty<long>();
    public long[] timeInSlot = Array.Empty<long>();
    public Chest[] chestInSlot = Array.Empty<Chest>();
    public long totalTimeSimulation;
    /// <summary>
    /// The simulated clock in seconds since the start of the run; it passes totalTimeSimulation to
    /// end the loop.
    /// </summary>
    public long actualTimeSimulation;
    public long waitingInterval;
    /// <summary>
    /// Finished slot chests in order of opening, followed by the periodic ones; it outlives the run
    /// because the report and the chest chart read it.
    /// </summary>
    public readonly List<Chest> chestsToReturn = new();

    public string textToShow = "";
    public int auxiliarCount;
    /// <summary>
    /// True after a run and false after ShowActualState; PreparePlots hides the chart of winnings
    /// while it is false.
    /// </summary>
    public bool showWon;
    /// <summary>
    /// The charted selection: -1 before the first plot, an index below the list count for a product
    /// list, and the count itself for the chests.
    /// </summary>
    public int actualProductListIndex = -1;

    public Currency[] prevCurrencies = Array.Empty<Currency>();
    public ProductListTool[] prevProducts = Array.Empty<ProductListTool>();
    /// <summary>
    /// Same shape as prevProducts, with quantities at 0 until PrepareForShowResources writes the
    /// differences.
    /// </summary>
    public ProductListTool[] wonProducts = Array.Empty<ProductListTool>();

    public readonly List<ButtonGameEditor> instantiatedGenericButtons = new();
    public readonly List<ButtonGameEditor> freeGenericButtons = new();
    public readonly List<TextWindow> instantiatedWindows = new();
    public readonly List<TextWindow> freeWindows = new();

    /// <summary>
    /// Data supplies names, settings and the records that are copied for the snapshot, while Config
    /// drives the draws; either can be null, so entry points test them before use.
    /// </summary>
    static EditorData? Data => BaseGachaStructure.editorData;
    static GachaConfig? Config => GeneralStats.gachaDataMeta;

    public void Initialize() => instance = this;

    /// <summary>
    /// Clears the shared reference only if it still points here, so destroying an older editor does
    /// not drop a newer one that has since called Initialize.
    /// </summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public void OpenEditor()
    {
        gameObject.SetActive(true);
        PrepareEditor();
    }

    /// <summary>
    /// Runs on each opening, so it has to be repeatable: listeners are replaced, values reloaded
    /// and the selector buttons laid out again.
    /// </summary>
    public void PrepareEditor()
    {
        Rebind(numberOfSlotsInput, ChangeNumberOfSlots);
        Rebind(hoursToSimulate, ChangeHoursToSimulate);
        Rebind(autoPittyHideFactor, ChangeAutoPittyHideFactor);
        Rebind(autoPittyConvergeFactor, ChangeAutoPittyConvergeFactor);
        if (enableAutoPittyTimer is not null)
        {
            enableAutoPittyTimer.onValueChanged.RemoveAllListeners();
            enableAutoPittyTimer.onValueChanged.AddListener(ChangeAutoPittyState);
            // Set without notifying, since loading a value must not run the change handler and
            // write it back as if the user had edited it.
            enableAutoPittyTimer.SetIsOnWithoutNotify(Config?.autoPittyActivated ?? false);
        }
        if (Data is { } data)
        {
            numberOfSlotsInput?.SetTextWithoutNotify(data.numberOfSlotsSimulator.ToString(s_invariant));
            hoursToSimulate?.SetTextWithoutNotify(data.hoursToSimulate.ToString(s_invariant));
            // The silent text updates above do not run the handlers, so the run settings are
            // copied here too; 24 hours becomes 86400 seconds.
            numberOfSlots = data.numberOfSlotsSimulator;
            timeToSimulate = (long)(data.hoursToSimulate * 3600f);
        }
        autoPittyHideFactor?.SetTextWithoutNotify((Config?.hideFactorAutoPitty ?? 0f).ToString(s_invariant));
        autoPittyConvergeFactor?.SetTextWithoutNotify((Config?.convergeFactorAutoPitty ?? 0f).ToString(s_invariant));

        var lists = Config?.allProductLists ?? Array.Empty<MetaList?>();
        RemoveUnusedButtons(lists.Length);
        for (int i = 0; i < lists.Length; i++)
            AddButton(i, (lists[i]?.name ?? "").Replace("List", "", StringComparison.Ordinal), PreparePlots);
        // The chest button takes the index just past the last product list, which is how
        // PreparePlots tells it apart: with three lists, 0 to 2 are products and 3 is chests.
        AddButton(lists.Length, "Chests", PreparePlots);
    }

    /// <summary>
    /// Removing the old listeners first keeps one handler per field; without it, each reopening
    /// would add another call for the same edit.
    /// </summary>
    static void Rebind(InputField? _field, Action<string> _handler)
    {
        if (_field is null)
            return;
        _field.onEndEdit.RemoveAllListeners();
        _field.onEndEdit.AddListener(_handler);
    }

    /// <summary>
    /// Hides the object and leaves the fields alone, so the last run's results and selection are
    /// still there on reopening.
    /// </summary>
    public void CloseEditor() => gameObject.SetActive(false);

    public void GoGame() => gameObject.SetActive(false);

    public void GoSimulate() => Simulate(timeToSimulate);

    public void ChangeNumberOfSlots(string _input)
    {
        // Text that is not a whole number, or does not fit an int, counts as 0.
        numberOfSlots = int.TryParse(_input, NumberStyles.Integer, s_invariant, out int n) ? n : 0;
        if (Data is { } data)
            data.numberOfSlotsSimulator = numberOfSlots;
    }

    public void ChangeHoursToSimulate(string _input)
    {
        int hours = int.TryParse(_input, NumberStyles.Integer, s_invariant, out int h) ? h : 0;
        // The long factor keeps the product from overflowing int: 600000 hours is 2160000000
        // seconds, above the int maximum of 2147483647.
        timeToSimulate = hours * 3600L;
        if (Data is { } data)
            data.hoursToSimulate = hours;
    }

    public void ChangeAutoPittyState(bool _input)
    {
        BaseGachaStructure.autoPittyTimer = _input;
        if (Data is { } data)
            data.autoPittyTimer = _input;
    }

    public void ChangeAutoPittyHideFactor(string _input)
    {
        float value = float.TryParse(_input, NumberStyles.Float, s_invariant, out float f) ? f : 0f;
        // Values outside 0 to 1 are clamped and the field is corrected to match, so typing 1.5
        // shows and stores 1.
        if (value > 1f || value < 0f)
        {
            value = Math.Clamp(value, 0f, 1f);
            autoPittyHideFactor?.SetTextWithoutNotify(value.ToString(s_invariant));
        }
        BaseGachaStructure.hideFactorAutoPitty = value;
        if (Data is { } data)
            data.hideFactorAutoPitty = value;
        RefreshTotalChart(Config?.autoPittyActivated ?? false);
    }

    public void ChangeAutoPittyConvergeFactor(string _input)
    {
        float value = float.TryParse(_input, NumberStyles.Float, s_invariant, out float f) ? f : 0f;
        // Stored before the refresh because the weight calculation reads this static. At 0 each
        // rarity weight is 2 ^ 0 = 1, whatever the player owns; at 2, a rarity with reference 0.5
        // and owned share 0.25 weighs 2 ^ 0.5, about 1.41.
        BaseGachaStructure.convergeFactorAutoPitty = value;
        if (Data is { } data)
            data.convergeFactorAutoPitty = value;
        RefreshTotalChart(BaseGachaStructure.autoPittyTimer);
    }

    /// <summary>While the charts are on show: the selection's pity again and its total chart.</summary>
    void RefreshTotalChart(bool _showProbability)
    {
        var data = Data;
        // With the charts hidden or nothing selected there is nothing to redraw; the new factor is
        // already stored and the next plot is drawn later.
        if (data is null || plotContainer is null || !plotContainer.activeSelf || actualProductListIndex < 0)
            return;
        int lists = Config?.allProductLists.Length ?? 0;
        if (actualProductListIndex < lists)
        {
            // Passing null makes the list rebuild its reference shares from its own products
            // before the weights are computed.
            if (actualProductListIndex < data.allProductLists.Length)
                data.allProductLists[actualProductListIndex].RefreshProbabilityQuantityDistribution(null);
            DrawTotalProducts(actualProductListIndex, _showProbability);
        }
        else
        {
            data.RefreshProbabilityQuantityChestDistribution();
            // The chart receives a clone, so it holds no reference to the array GeneralStats
            // returned.
            totalResourcesPlot?.HistogramQuantityChests((int[])GeneralStats.GetQuantityChestGiven().Clone(), "Cantidad total de cofres", InfoListener.None, _showProbability);
        }
    }

    // Simulation ------------------------------------------------------------------------------------------------------

    /// <summary>
    /// Why a configuration cannot be simulated, or null: a kind that can be drawn or is given periodically must take
    /// some time to open, or simulated time would never move on.
    /// </summary>
    public static string? Refusal(GachaConfig _config)
    {
        for (int k = 0; k < _config.allChests.Length; k++)
        {
            var chest = _config.allChests[k];
            // A kind that is neither periodic nor drawable with a positive spawn rate is not
            // checked, as its opening time does not matter to the run.
            bool used = chest.forceChest || (chest.spawnRate > 0f && _config.randomChestIndex.Contains(k));
            // Slot times are cut to whole seconds, so 0.0002 hours (0.72 s) would become 0 and the
            // clock would stand still. For a periodic kind, a time of 0 would make the period
            // count infinite.
            if (used && chest.timeToOpen * 3600f < 1f)
                return "the " + (chest.forceChest ? "periodic" : "random") + " chest kind " + k.ToString(s_invariant) + " has no opening time";
        }
        return null;
    }

    /// <summary>
    /// Negative lengths skip the loop and give no periodic chests, so the report then lists no
    /// openings.
    /// </summary>
    public void Simulate(long _seconds)
    {
        if (!ToolPlayerState.Check("SIMULATOR"))
            return;
        var config = Config;
        var data = Data;
        if (config is null || data is null)
        {
            Debug.LogError("SIMULATOR: the gacha configuration and the balancing data must be loaded");
            return;
        }
        // Tested before any state changes, so a refused configuration leaves the previous results
        // and charts in place.
        if (Refusal(config) is { } why)
        {
            Debug.LogError("SIMULATOR: " + why + "; the simulation is not run");
            return;
        }
        showWon = true;
        plotContainer?.SetActive(true);
        // Must be set before InitializeSlots, because filling a slot compares the chest's opening
        // moment with the end of the run.
        totalTimeSimulation = _seconds;
        InitializeSlots();
        var log = new StringBuilder();
        // Each pass jumps to the next opening instead of ticking. With chests of 3 and 8 hours in
        // two slots, the first step is 10800 seconds; if the refill takes 3 hours as well, the
        // next step is again 10800, as the other slot still has 18000 left.
        while (actualTimeSimulation <= totalTimeSimulation)
        {
            log.Clear();
            log.Append("Hora de juego: ").Append((actualTimeSimulation / 3600).ToString(s_invariant));
            for (int i = 0; i < numberOfSlots; i++)
                log.Append('\n').Append("Slot ").Append(i.ToString(s_invariant)).Append(": ").Append(chestInSlot[i].name);
            log.Append('\n').Append(separator);
            Debug.Log(log.ToString());
            long step = long.MaxValue;
            for (int i = 0; i < numberOfSlots; i++)
                step = Math.Min(step, openTime[i] - timeInSlot[i]);
            waitingInterval = step;
            // Without slots the step stays at its maximum, which ends the loop after one pass and
            // leaves just the periodic chests.
            actualTimeSimulation = step == long.MaxValue ? long.MaxValue : actualTimeSimulation + step;
            // A step that lands past the end is not applied, so chests still closed at that point
            // are not collected; one that finishes exactly at the end is.
            if (actualTimeSimulation <= totalTimeSimulation)
                CheckSlots(step);
        }
        for (int k = 0; k < config.allChests.Length; k++)
        {
            var kind = config.allChests[k];
            if (!kind.forceChest)
                continue;
            double periods = _seconds / (kind.timeToOpen * 3600.0);
            // Comparing with the fractional count rounds up, so a period that has begun gives its
            // chest: 10 hours at one per 4 hours is 2.5 periods and 3 chests, while 8 hours is
            // exactly 2.
            for (int j = 0; j < periods; j++)
                chestsToReturn.Add(config.GetChestByIndex(k, true));
        }
        // The last moment at which balances and fragments are still those from before the
        // openings; taken later, the gains would come out too small.
        TakeSnapshot();
        foreach (var chest in chestsToReturn)
            new Chest(chest).GetRewards(true);
        // The won quantities are worked out here and PreparePlots draws them, so the order
        // matters.
        PrepareForShowResources();
        PreparePlots(actualProductListIndex);
    }

    /// <summary>
    /// Resets the clock before the slots are filled, since AddChestToSlot measures from it;
    /// leftover chests of an earlier run are dropped.
    /// </summary>
    void InitializeSlots()
    {
        actualTimeSimulation = 0;
        chestsToReturn.Clear();
        numberOfSlots = Math.Max(numberOfSlots, 0);
        openTime = new long[numberOfSlots];
        timeInSlot = new long[numberOfSlots];
        chestInSlot = new Chest[numberOfSlots];
        for (int i = 0; i < numberOfSlots; i++)
            AddChestToSlot(i);
    }

    /// <summary>
    /// Expects the clock to have moved by the same step already, so that a refill is timed from the
    /// moment of the opening.
    /// </summary>
    void CheckSlots(long _step)
    {
        for (int i = 0; i < numberOfSlots; i++)
        {
            timeInSlot[i] += _step;
            // The step is the smallest remaining time, so no slot overshoots; several can finish
            // in the same step and each is refilled in turn.
            if (timeInSlot[i] < openTime[i])
                continue;
            Debug.Log("Se QUITA el cofre " + chestInSlot[i].name + " del Slot " + i.ToString(s_invariant));
            chestsToReturn.Add(chestInSlot[i]);
            AddChestToSlot(i);
        }
    }

    /// <summary>A kind by the live weighting, uncounted; counted as won only when it will open within the run.</summary>
    void AddChestToSlot(int _slot)
    {
        // Non-null here because Simulate, which leads to each call, has already checked the
        // configuration.
        var config = Config!;
        int kind = config.GetRandomValidChest(false);
        float hours = kind >= 0 && kind < config.allChests.Length ? config.allChests[kind].timeToOpen : 0f;
        long opening = (long)(hours * 3600f);
        // The same inclusive test as the run loop, which keeps the count equal to the slot chests
        // collected. In a 10-hour run with 3-hour chests in one slot, those ending at hours 3, 6
        // and 9 are counted, and the one due at hour 12 is not.
        if (opening + actualTimeSimulation <= totalTimeSimulation)
            GeneralStats.AddChestToCount(kind);
        openTime[_slot] = opening;
        timeInSlot[_slot] = 0;
        chestInSlot[_slot] = config.GetChestByIndex(kind, false);
        Debug.Log("Se AÑADE el cofre " + chestInSlot[_slot].name + " al Slot " + _slot.ToString(s_invariant));
    }

    /// <summary>The player's balances and fragment totals before the openings, in copies of the data's records.</summary>
    void TakeSnapshot()
    {
        // Both callers, Simulate and ShowActualState, return early when the data is missing.
        var data = Data!;
        prevCurrencies = new Currency[data.allCurrencies.Length];
        // The position in the data is cast to the currency enum, so the order of the data's
        // currencies must follow the enum; the product lists below depend on DuplicateTypes in the
        // same way.
        for (int i = 0; i < prevCurrencies.Length; i++)
            prevCurrencies[i] = new Currency(data.allCurrencies[i]) { quantityInGame = GeneralStats.GetCurrencyQuantity((Currencies)i) };
        prevProducts = new ProductListTool[data.allProductLists.Length];
        wonProducts = new ProductListTool[data.allProductLists.Length];
        for (int d = 0; d < prevProducts.Length; d++)
        {
            var source = data.allProductLists[d];
            // The copy gets its own products array, filled with new records, so the quantities
            // written to it do not land in the balancing data.
            prevProducts[d] = new ProductListTool(source) { products = new ProductTool[source.products.Length] };
            wonProducts[d] = new ProductListTool(source) { products = new ProductTool[source.products.Length] };
            for (int k = 0; k < source.products.Length; k++)
            {
                prevProducts[d].products[k] = new ProductTool(source.products[k]) { quantityInGame = GeneralStats.GetDuplicateQuantity((DuplicateTypes)d, k), index = k };
                wonProducts[d].products[k] = new ProductTool(source.products[k]) { quantityInGame = 0, index = k };
            }
        }
    }

    // Report and charts ------------------------------------------------------------------------------------------------

    public void PrepareForShowResources()
    {
        // Needs a snapshot from before the openings. Quantities are assigned as current minus
        // snapshot, not added up, so repeating the call does not double them.
        var data = Data;
        var config = Config;
        if (data is null || config is null)
            return;
        var text = new StringBuilder();
        text.Append("Se han abierto ").Append(chestsToReturn.Count.ToString(s_invariant)).Append(" cofres \nDe los cuales: \n");
        for (int k = 0; k < config.allChests.Length; k++)
        {
            auxiliarCount = chestsToReturn.Count(c => c.index == k);
            if (auxiliarCount > 0)
                text.Append(auxiliarCount.ToString(s_invariant)).Append(" son ").Append(k < data.allChests.Length ? data.allChests[k].name : "").Append('\n');
        }
        text.Append("\nY has obtenido los siguientes premios: \n\n");
        for (int i = 0; i < data.allCurrencies.Length && i < prevCurrencies.Length; i++)
        {
            // A currency going from 120 to 150 is reported as 30; one that stayed level or fell is
            // left out.
            int gain = GeneralStats.GetCurrencyQuantity((Currencies)i) - prevCurrencies[i].quantityInGame;
            if (gain > 0)
                text.Append(data.allCurrencies[i].name.ToUpperInvariant()).Append(": ").Append(gain.ToString(s_invariant)).Append('\n');
        }
        text.Append('\n');
        var lists = config.allProductLists;
        for (int d = 0; d < lists.Length && d < wonProducts.Length; d++)
        {
            // The live list and the snapshot can differ in length, so the shorter one bounds the
            // loop; snapshot products beyond it keep a won quantity of 0.
            int cards = Math.Min(lists[d]?.allMetas.Length ?? 0, wonProducts[d].products.Length);
            for (int k = 0; k < cards; k++)
                wonProducts[d].products[k].quantityInGame = GeneralStats.GetDuplicateQuantity((DuplicateTypes)d, k) - prevProducts[d].products[k].quantityInGame;
            // Runs once the list's quantities are complete, since the shares depend on their
            // total: 3 won of one rarity and 1 of another give 0.75 and 0.25.
            wonProducts[d].RefreshProbabilityQuantityDistribution(null);
        }
        text.Append(CurrentResources());
        textToShow = text.ToString();
        if (resourcesLog is not null)
            resourcesLog.text = textToShow;
    }

    /// <summary>
    /// Starts with a line break to stand apart from the report above it; ShowActualState trims it
    /// off.
    /// </summary>
    static string CurrentResources()
    {
        var text = new StringBuilder("\nRECURSOS ACTUALES: \n");
        var currencies = Data?.allCurrencies ?? Array.Empty<Currency>();
        for (int i = 0; i < currencies.Length; i++)
            text.Append(currencies[i].name.ToUpperInvariant()).Append(": ").Append(GeneralStats.GetCurrencyQuantity((Currencies)i).ToString(s_invariant)).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Serves the selector buttons as well as both display modes, and remembers the selection for
    /// later redraws.
    /// </summary>
    public void PreparePlots(int _productListIndex)
    {
        var data = Data;
        var config = Config;
        if (data is null || config is null)
            return;
        // A negative index means keep the current selection, or take the first product list when
        // there is none yet.
        if (_productListIndex < 0)
            _productListIndex = actualProductListIndex < 0 ? 0 : actualProductListIndex;
        actualProductListIndex = _productListIndex;
        int lists = config.allProductLists.Length;
        if (_productListIndex < lists)
        {
            string name = _productListIndex < data.allProductLists.Length ? data.allProductLists[_productListIndex].name : "";
            // Before the first snapshot wonProducts is empty, so the length test also covers a
            // selection with nothing to show.
            if (showWon && _productListIndex < wonProducts.Length)
            {
                wonResourcesPlot?.gameObject.SetActive(true);
                wonResourcesPlot?.HistogramQuantityProductsByRarity(wonProducts[_productListIndex].products, wonProducts[_productListIndex],
                    "Cantidad de productos ganados por rareza (" + name + ")", InfoListener.Simulator, false);
            }
            else
                wonResourcesPlot?.gameObject.SetActive(false);
            DrawTotalProducts(_productListIndex, config.autoPittyActivated);
            return;
        }
        if (showWon)
        {
            wonResourcesPlot?.gameObject.SetActive(true);
            wonResourcesPlot?.HistogramQuantityChests(chestsToReturn, "Cantidad de cofres ganados", InfoListener.None, false);
        }
        else
            wonResourcesPlot?.gameObject.SetActive(false);
        totalResourcesPlot?.HistogramQuantityChests((int[])GeneralStats.GetQuantityChestGiven().Clone(), "Cantidad total de cofres", InfoListener.None, config.autoPittyActivated);
        actualProductListIndex = data.allProductLists.Length;
    }

    void DrawTotalProducts(int _list, bool _showProbability)
    {
        var list = Config?.GetProductList(_list);
        string name = Data is { } data && _list < data.allProductLists.Length ? data.allProductLists[_list].name : "";
        // Filtering by type drops null entries and metas that cannot be collected, so the chart
        // gets collectables alone.
        var cards = (list?.allMetas ?? Array.Empty<Meta>()).OfType<CollectableMeta>().ToArray();
        totalResourcesPlot?.HistogramQuantityProductsByRarity(cards, list, "Cantidad total de productos por rareza (" + name + ")", InfoListener.Simulator, _showProbability);
    }

    /// <summary>The player's state without a run: the total charts and the current balances.</summary>
    public void ShowActualState()
    {
        if (Data is null)
            return;
        // Has to be cleared before PreparePlots, or the winnings chart would appear with the zero
        // quantities of the fresh snapshot.
        showWon = false;
        plotContainer?.SetActive(true);
        TakeSnapshot();
        PreparePlots(actualProductListIndex);
        textToShow = CurrentResources().TrimStart('\n');
        if (resourcesLog is not null)
            resourcesLog.text = textToShow;
    }

    // Windows and buttons ------------------------------------------------------------------------------------------------

    public void ShowWonResourcesWindow(ProductTool[] _products, int _index, float _mousePosition_x, float _mousePosition_y)
    {
        var data = Data;
        var content = new StringBuilder();
        foreach (var product in _products)
        {
            if (product.quantityInGame > 0)
                content.Append(product.name.ToUpperInvariant()).Append(": ").Append(product.quantityInGame.ToString(s_invariant)).Append('\n');
        }
        // With the chests selected the index is past the product lists, so the title's list name
        // stays empty.
        string list = data is not null && actualProductListIndex >= 0 && actualProductListIndex < data.allProductLists.Length ? data.allProductLists[actualProductListIndex].name : "";
        string rarity = data is not null && _index >= 0 && _index < data.allRarities.Length ? data.allRarities[_index].name.TrimEnd() : "";
        AddWindow(list + " (" + rarity + ")", content.ToString(), _mousePosition_x, _mousePosition_y);
    }

    public void AddWindow(string _name, string _textContent, float _mousePosition_x, float _mousePosition_y)
    {
        var parent = windowContainer ?? transform;
        TextWindow window;
        // Parked windows are reused before new ones are created; a window sits in either the free
        // or the shown list, and moves between them here and in RemoveWindow.
        if (freeWindows.Count > 0)
        {
            window = freeWindows[0];
            freeWindows.RemoveAt(0);
        }
        else
            window = textWindowPrefab is null ? TextWindow.Create(parent) : textWindowPrefab(parent);
        instantiatedWindows.Add(window);
        window.PrepareWindow(_name, _textContent);
        // Parenting keeps the window's local values, so scale and position are set afterwards;
        // placing it first would let the new parent shift it.
        window.transform.SetParent(parent, false);
        window.transform.localScale = Vector3.one;
        window.transform.position = new Vector3(_mousePosition_x, _mousePosition_y, 0f);
    }

    public void RemoveWindow(TextWindow _windowToRemove)
    {
        // A window not on show is ignored, which keeps a repeated close from putting it in the
        // free list twice and later handing it out for two contents.
        if (!instantiatedWindows.Remove(_windowToRemove))
            return;
        freeWindows.Add(_windowToRemove);
        ToolParking.Park(_windowToRemove.transform);
    }

    public void RemoveUnusedWindow()
    {
        // Walks backwards because RemoveWindow takes the entry out of this same list, which would
        // make a forward loop skip windows.
        for (int i = instantiatedWindows.Count - 1; i >= 0; i--)
            RemoveWindow(instantiatedWindows[i]);
    }

    /// <summary>
    /// Placement and reuse are left to ButtonGameEditor, which works on this editor's two button
    /// lists; without a selector container the buttons go under the editor itself.
    /// </summary>
    public void AddButton(int _index, string _name, Action<int> _callback) =>
        ButtonGameEditor.Place(instantiatedGenericButtons, freeGenericButtons, _index, _name, _callback,
            selectorProductListTransform ?? transform, genericButtonPrefab);

    public void RemoveUnusedButtons(int _numberOfButtonsInUse) =>
        ButtonGameEditor.ParkFrom(instantiatedGenericButtons, freeGenericButtons, _numberOfButtonsInUse);
}
