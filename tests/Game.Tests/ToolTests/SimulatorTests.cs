/*
 * Runs the slot simulator on the tools' throwaway player state and compares its results with
 * hand-worked numbers and the balancing data. StartTools has to come first, because it loads the
 * static data that the editor and the helpers here read. A test then changes chest data if it
 * needs to, makes an editor, calls Simulate with seconds and reads the outcome from the editor's
 * chest list and text and from GeneralStats. The two tests at the end begin with the player's own
 * store, to show that the tools stay out of it.
 */
using Engine;
using Engine.UI;
using Game.Balancing;
using Kestal;
using Kestal.Save;

namespace Game.Tests.ToolTests;

/// <summary>The chest-slot simulator: its clock and counts, its inputs, its income against the data, and the save it never touches.</summary>
public sealed class SimulatorTests : ToolsTestBase
{
    /// <summary>
    /// The slot count is assigned after Initialize, so the number given here is the one in force
    /// when Simulate runs.
    /// </summary>
    static SlotSimulatorEditor Editor(int _slots)
    {
        var editor = new GameObject("Simulator").AddComponent<SlotSimulatorEditor>();
        editor.Initialize();
        editor.numberOfSlots = _slots;
        return editor;
    }

    /// <summary>
    /// Null until the balancing data is loaded, so a test calls StartTools before using it. Values
    /// changed through it are the ones the simulation then runs on.
    /// </summary>
    static GachaConfig Live => GeneralStats.gachaDataMeta!;

    static int Won(int _kind) => GeneralStats.GetQuantityChestGiven()[_kind];

    /// <summary>Every kind opening in the given hours, and the periodic kind neither periodic nor random.</summary>
    static void EveryKindOpensIn(float _hours)
    {
        // With one duration for all kinds, the number of openings no longer depends on which kinds
        // the slots receive. Clearing forceChest stops the periodic kind from adding chests beside
        // those in the slots.
        for (int k = 0; k < Live.allChests.Length; k++)
        {
            Live.allChests[k].timeToOpen = _hours;
            Live.allChests[k].forceChest = false;
        }
    }

    [Fact]
    public void Four_slots_of_eight_hour_chests_open_twelve_in_a_day_and_the_ones_placed_at_the_end_are_not_counted()
    {
        StartTools();
        EveryKindOpensIn(8f);
        var editor = Editor(4);
        int before = GeneralStats.totalChests!.content;
        // Chests placed at hours 0, 8 and 16 open at 8, 16 and 24, which makes 3 rounds of 4
        // slots, 12 chests. The four placed at hour 24 are still closed when the run ends.
        editor.Simulate(24 * 3600);
        Assert.Equal(12, editor.chestsToReturn.Count);
        Assert.Equal(12, GeneralStats.totalChests.content - before);
        // The clock goes from one opening to the next: a day logs four hour lines, not one for
        // each hour.
        var hours = AllLog().Split('\n').Where(l => l.StartsWith("Hora de juego: ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "Hora de juego: 0", "Hora de juego: 8", "Hora de juego: 16", "Hora de juego: 24" }, hours);
        Assert.StartsWith("Se han abierto 12 cofres \nDe los cuales: \n", editor.textToShow, StringComparison.Ordinal);
        Assert.Contains("\nRECURSOS ACTUALES: \nMONEDAS: ", editor.textToShow, StringComparison.Ordinal);
    }

    /// <summary>
    /// A period that has begun counts whole, and the end of the run begins no new one: 24 / 5 = 4.8
    /// gives 5 chests, while 24 / 6 = 4 gives exactly 4.
    /// </summary>
    [Theory]
    [InlineData(5f, 5)]
    [InlineData(6f, 4)]
    public void A_periodic_kind_gives_one_chest_per_opening_period_each_counted_once(float _hours, int _chests)
    {
        StartTools();
        Live.allChests[3].timeToOpen = _hours;
        // Without slots the periodic kind is the sole source of chests, so all results must have
        // index 3.
        var editor = Editor(0);
        editor.Simulate(24 * 3600);
        Assert.Equal(_chests, editor.chestsToReturn.Count);
        Assert.All(editor.chestsToReturn, c => Assert.Equal(3, c.index));
        // Compared without a starting value, because the throwaway state begins with no chests
        // won. A chest granted twice would show up here even if the list were right.
        Assert.Equal(_chests, Won(3));
    }

    [Fact]
    public void A_periodic_kind_with_no_opening_time_is_refused_and_nothing_is_counted_or_granted()
    {
        StartTools();
        Live.allChests[3].timeToOpen = 0f;
        int coins = GeneralStats.GetCurrencyQuantity(Currencies.Monedas);
        // Three slots are in play, so the empty results show that the whole run is refused, not
        // just the periodic kind.
        var editor = Editor(3);
        editor.Simulate(24 * 3600);
        Assert.Contains(Errors, e => e.Contains("periodic chest kind 3 has no opening time", StringComparison.Ordinal));
        Assert.Empty(editor.chestsToReturn);
        Assert.Equal(0, GeneralStats.totalChests!.content);
        Assert.Equal(coins, GeneralStats.GetCurrencyQuantity(Currencies.Monedas));
    }

    [Fact]
    public void Inputs_that_do_not_parse_count_as_zero_and_the_hide_factor_stays_within_zero_and_one()
    {
        var data = StartTools();
        var editor = Editor(3);
        // The field is wired by hand because the limited factor is written back into its text,
        // which is checked below.
        editor.autoPittyHideFactor = new GameObject("Hide").AddComponent<InputField>();
        editor.autoPittyHideFactor.textComponent = editor.autoPittyHideFactor.gameObject.AddComponent<Text>();
        // Hours are whole numbers, so "1.5" fails to parse just as "dos" does and gives 0, while
        // "3" gives 3 * 3600 = 10800 seconds.
        foreach (var (typed, seconds) in new[] { ("1.5", 0L), ("dos", 0L), ("3", 10800L) })
        {
            editor.ChangeHoursToSimulate(typed);
            Assert.Equal(seconds, editor.timeToSimulate);
        }
        Assert.Equal(3f, data.hoursToSimulate);
        editor.ChangeAutoPittyHideFactor("2");
        // The typed 2 is cut to 1 in three places that must agree: the field's text, the static
        // factor used by the gacha code and the balancing data.
        Assert.Equal(("1", 1f, 1f), (editor.autoPittyHideFactor.text, BaseGachaStructure.hideFactorAutoPitty, data.hideFactorAutoPitty));
        editor.ChangeNumberOfSlots("x");
        Assert.Equal((0, 0), (editor.numberOfSlots, data.numberOfSlotsSimulator));
        // No slot and no time: nothing opens, not even the periodic kind.
        editor.ChangeHoursToSimulate("1.5");
        // GoSimulate takes no arguments and runs on the values the inputs left behind, here 0
        // slots and 0 seconds.
        editor.GoSimulate();
        Assert.Empty(editor.chestsToReturn);
    }

    /// <summary>
    /// Over 3,000 simulated hours with every card owned (so the live draw extracts from every entry, as the balancing
    /// data does), the euro won per hour stays within 5 % of what the data's mean drops, spawn rates and opening
    /// times give.
    /// </summary>
    [Fact]
    public void The_income_per_hour_of_a_long_run_agrees_with_the_balancing_data()
    {
        var data = StartTools();
        GeneralStats.GetAllCharacters().ForEach(Own);
        GeneralStats.GetAllPets().ForEach(Own);
        const int slots = 3;
        const long hours = 3000;
        var editor = Editor(slots);
        editor.Simulate(hours * 3600);

        float euro = 0f;
        // The index doubles as the Currencies value, so the order of allCurrencies has to match
        // that enum. Subtracting prevCurrencies leaves what the run itself earned.
        for (int i = 0; i < data.allCurrencies.Length; i++)
            euro += (GeneralStats.GetCurrencyQuantity((Currencies)i) - editor.prevCurrencies[i].quantityInGame) * data.allCurrencies[i].value;
        for (int d = 0; d < data.allProductLists.Length; d++)
        {
            foreach (var product in editor.wonProducts[d].products)
            {
                // A won product is priced by the gacha with the same product list and rarity.
                // First throws if the data has none, so a gap in the data fails the test instead
                // of lowering the income.
                var gacha = data.allGacha.First(g => g.productList!.index == d && g.assignedProductLists[0].rarity!.index == product.rarity!.index);
                euro += product.quantityInGame * gacha.totalValue;
            }
        }
        float expected = data.ExpectedValuePerHour(slots);
        float measured = euro / hours;
        Assert.InRange(measured, expected * 0.95f, expected * 1.05f);
        // One chest per 1.5 to 3 hours. This catches a run whose income fits by chance although
        // far too few or too many chests opened.
        Assert.InRange(editor.chestsToReturn.Count, 1000, 2000);
    }

    [Fact]
    public void A_simulation_leaves_the_players_save_as_it_was()
    {
        InitGame();
        GeneralStats.AddMonedas(123);
        SaveCentral.SaveAndWait();
        // Read after SaveAndWait, so the 123 coins are already on disk when the bytes are taken
        // for comparison.
        byte[] before = File.ReadAllBytes(prefsPath);
        // A new run of the tools: nothing is open yet, and the tools open their own store.
        Restart();
        ResetEconomy();
        StartTools();
        // Zero instead of 123 shows that the tools do not read the player's store.
        Assert.Equal(0, GeneralStats.GetCurrencyQuantity(Currencies.Monedas));
        Editor(3).Simulate(48 * 3600);
        // The run must really have granted coins, or the unchanged file below would prove nothing.
        Assert.True(GeneralStats.GetCurrencyQuantity(Currencies.Monedas) > 0);
        SaveCentral.SaveAndWait();
        Assert.Equal(before, File.ReadAllBytes(prefsPath));
        Assert.True(File.Exists(Path.Combine(toolsFolder, PlayerPrefs.fileName)));
    }

    [Fact]
    public void With_the_players_store_open_the_tools_stay_off_and_the_simulator_refuses()
    {
        // The player's store is opened first, and that is what makes Begin answer false.
        InitGame();
        GeneralStats.AddMonedas(50);
        Assert.False(ToolPlayerState.Begin(toolsFolder));
        // StartTools asserts that Begin succeeds, so the data and the slots are set up by hand
        // here. The simulator then has all it needs except the throwaway state.
        BaseGachaStructure.Initialize(BaseGachaStructure.Load()!);
        SlotManager.Initialize();
        int won = GeneralStats.totalChests!.content;
        var editor = Editor(3);
        editor.Simulate(24 * 3600);
        Assert.Equal((50, won), (GeneralStats.GetCurrencyQuantity(Currencies.Monedas), GeneralStats.totalChests.content));
        Assert.Contains(Errors, e => e.Contains("SIMULATOR: refused", StringComparison.Ordinal));
        // The refusal comes before anything is written: not even the tools' folder is created.
        Assert.False(Directory.Exists(toolsFolder));
    }
}
