/*
 * Plays 160 random steps per seed against the shop, the slots, the offers and the clock, and
 * checks the player's balances after each step against a ledger kept in local variables. A step
 * notes the lengths of the record lists, runs one drawn action, lets the veils finish, then books
 * prices and rewards from the entries added since. Rewards arrive by two roads: `shown` from the
 * base class, and `m_openings`, filled by the slot-opening hook that `Start` installs. The
 * no-free-slot panel uses neither, so its step measures the wallet itself. `Start` has to run
 * before anything else in the test.
 */
using Engine;
using Game.Play;
using Kestal;

namespace Game.Tests.Shop;

/// <summary>
/// Seeded random runs over every way the player pays or opens: the shop's chests for gems and for coins, both
/// exchanges, the offer packs, ready slots, open-now in the slot popup, the speed-up video, the no-free-slot panel
/// and the paid continue, each pressed once, twice at once, or twice with part of the reward veil between, while the
/// clock runs through the day the clocks go forward and the day they go back. After every step (its veils run out)
/// every coin and gem taken is matched by what it bought: the wallet and the fragments equal a ledger of prices of
/// what was delivered and of what the deliveries held, the missions count each chest once, and the missions' day
/// renews once per local day.
/// </summary>
public sealed class EconomyPropertyTests : ShopTestBase
{
    /// <summary>
    /// Filled by `Start` in the test body, not by a constructor, so these are null until it runs;
    /// `Dispose` checks `m_ui` for that reason.
    /// </summary>
    Publi_Test m_network = null!;
    UIController m_ui = null!;
    NewNoSlotsPopup m_panel = null!;
    SlotPopUp m_popUp = null!;
    /// <summary>
    /// One entry per slot opening, with the rewards `OpenChest` returned. It is never cleared
    /// during a run: a step reads only the entries past the count it noted at its beginning.
    /// </summary>
    readonly List<(int slot, Reward[] rewards)> m_openings = new();

    void Start()
    {
        // The run begins on the evening before the day the clocks go forward, and the clock is set
        // before `StartEconomy` so the economy starts at that time.
        SetNow(Local(2026, 3, 28, 20, 0));
        PendingChest.ResetForTests();
        ChestController.instance = null;
        StartEconomy();
        Analytics_Marzolette.Initialize();
        Publi.Initialize();
        m_network = new Publi_Test();
        Publi.RegisterNetwork(m_network);
        // Three kinds, so all three are the day's missions; goals that are never reached.
        var pool = GeneralStats.questMeta!.dailyQuests;
        // The pool must hold exactly these three kinds before the missions are drawn, because
        // `Mission` looks two of them up with `First`, which throws when a kind is absent.
        pool.Clear();
        foreach (var (kind, i) in new[] { QuestType.OpenChests, QuestType.GetChests, QuestType.Perfect }.Select((k, i) => (k, i)))
        {
            var q = new QuestInfo { questType = kind, id = i, goalPerLevel = { 100000 }, scReward = { 10 }, descriptionIndex = i };
            q.Initialize("daily");
            pool.Add(q);
        }
        QuestManager.SetNewStartTimeAndCheckIfMustUpdateQuests(true);
        m_ui = new GameObject("UIController").AddComponent<UIController>();
        UIController.uiState = UIState.Game;
        // Replaces the slot-opening hook so that each opening is recorded with its rewards. The
        // slot number is read before `OpenChest` runs, so the record doesn't depend on what the
        // opening does to `slotToOpen`.
        UIController.openSlotChest = () =>
        {
            int slot = SlotManager.slotToOpen;
            m_openings.Add((slot, SlotManager.OpenChest(-1)));
        };
        m_panel = new GameObject("NoSlots").AddComponent<NewNoSlotsPopup>();
        // Prepares the panel from the chest at the front of the waiting list, which gives the
        // panel step a price and a button to press.
        PendingChest.kept = () => m_panel.Prepare(PendingChest.Peek().kind, PendingChest.Peek().tutorial);
        m_popUp = new GameObject("SlotPopUp").AddComponent<SlotPopUp>();
        GeneralStats.monedas!.SetValue(20000);
        GeneralStats.gemas!.SetValue(2000);
    }

    public override void Dispose()
    {
        // The waiting chests, their hook and the ad network are static state, so they are cleared
        // here to keep them out of the next test.
        PendingChest.ResetForTests();
        PendingChest.kept = null;
        Publi.Reset();
        if (m_ui != null) EngineObject.DestroyImmediate(m_ui.gameObject);
        base.Dispose();
    }

    /// <summary>
    /// One total for characters and pets together, since `Gains` also books every reward other than
    /// coins and gems into a single number.
    /// </summary>
    static long Fragments() => GeneralStats.GetAllCharacters().Sum(c => (long)c.GetTotalFragments()) + GeneralStats.GetAllPets().Sum(p => (long)p.GetTotalFragments());

    static QuestInstance Mission(QuestType _type) => QuestManager.activeQuests.First(q => q!.questType == _type)!;

    static T Cell<T>() where T : StoreProduct, new() => new GameObject(typeof(T).Name).AddComponent<T>();

    [Theory]
    [InlineData(7)]
    [InlineData(19)]
    [InlineData(31)]
    [InlineData(43)]
    public void Every_coin_and_gem_taken_is_matched_by_what_it_bought(int _seed)
    {
        Start();
        // Every choice the test makes comes from this generator, so a failing seed repeats the
        // same draws.
        var dice = new System.Random(_seed);
        // The ledger starts from the real balances after the setup, so only changes made by the
        // steps have to be explained.
        long coins = GeneralStats.monedas!.content, gems = GeneralStats.gemas!.content, fragments = Fragments();
        int openedToday = 0, gotToday = 0;
        long day = QuestManager.startTime!.content;
        var dayIds = QuestManager.activeQuests.Select(q => q!.id!.content).ToArray();
        var gemChest = Cell<Chest_StoreProduct>();
        (gemChest.currencySpend, gemChest.price, gemChest.index) = (Currencies.Gemas, 60, 1);
        var coinChest = Cell<Chest_StoreProduct>();
        (coinChest.currencySpend, coinChest.price, coinChest.index) = (Currencies.Monedas, 900, 0);
        var toCoins = Cell<Exchange_StoreProduct>();
        (toCoins.currencySpend, toCoins.currencyReceived, toCoins.price, toCoins.given) = (Currencies.Gemas, Currencies.Monedas, 10, 1000);
        var toGems = Cell<Exchange_StoreProduct>();
        (toGems.currencySpend, toGems.currencyReceived, toGems.price, toGems.given) = (Currencies.Monedas, Currencies.Gemas, 6000, 50);
        var offer = new GameObject("ContinueOffer").AddComponent<ContinuePopUp>();
        int steps = 0, paidActions = 0, doubled = 0;

        void Gains(IEnumerable<Reward> _rewards)
        {
            foreach (var r in _rewards)
            {
                if (r.prizeType == PrizeTypes.Monedas) coins += r.prizeQuantity;
                else if (r.prizeType == PrizeTypes.Gemas) gems += r.prizeQuantity;
                else fragments += r.prizeQuantity;
            }
        }

        // A negative amount adds to the ledger; the exchange step uses that to book what it
        // received.
        void Charge(Currencies _currency, long _amount)
        {
            if (_currency == Currencies.Gemas) gems -= _amount;
            else coins -= _amount;
        }

        // Once, twice at once, or twice with part of the veil between.
        void Press(Action _press)
        {
            int how = dice.Next(3);
            _press();
            if (how == 0)
                return;
            doubled++;
            // The upper bound is exclusive, so the gap is 1 to 19 sixtieths of a second, about
            // 0.32 s at most.
            if (how == 2) host.Step(dice.Next(1, 20) / 60f);
            _press();
        }

        for (int step = 0; step < 160; step++, steps++)
        {
            int shownBefore = shown.Count, openedBefore = m_openings.Count, waitingBefore = PendingChest.count;
            // Shuffles the occupied slots and takes the first, or -1 when all are free; the `full
            // >= 0` guards below rely on that -1.
            int full = Enumerable.Range(0, SlotManager.slotCount).Where(s => !SlotManager.IsFree(s)).OrderBy(_ => dice.Next()).FirstOrDefault(-1);
            // Set only by the ready-slot and open-now steps; only then do the step's openings join
            // the expected progress of the mission.
            bool countsOpened = false;
            // Draws 0 to 11. Number 11, and any number whose `when` guard fails, lands in
            // `default` and moves the clock instead.
            switch (dice.Next(12))
            {
                case 0:
                {
                    // A won song's chest: into a slot, or waiting for one with the panel shown.
                    var (kind, stored, _) = RewardManager.AddRandomChest(dice.Next(2) == 0 ? -1 : dice.Next(60, 7200));
                    if (!stored) PendingChest.Keep(kind, false);
                    break;
                }
                case 1 when full >= 0 && SlotManager.IsReady(full):
                    // A ready slot costs nothing, so no charge is booked; its rewards come in
                    // through `m_openings`.
                    Press(() => SlotManager.OpenChestButton(full));
                    countsOpened = true;
                    break;
                case 2 when full >= 0 && !SlotManager.IsReady(full):
                {
                    var currency = SlotManager.GetChest(full).associatedCurrencyPerSkip;
                    int price = SlotManager.GetPriceToOpen(full);
                    // Asks for twice the price so that a second press could also be paid: with a
                    // price of 30 the wallet must hold 60. A single charge then can't be explained
                    // by an empty wallet.
                    if (GeneralStats.GetCurrencyQuantity(currency) < 2 * price)
                        break;
                    m_popUp.OpenPopUp(full, false);
                    Press(m_popUp.BuyOpenChest);
                    Pass(1f);
                    // Charges the price once for each recorded opening of this slot, so a press
                    // that took gems or coins without opening breaks the balance check. The veil
                    // has to run out first, or the opening isn't recorded yet.
                    Charge(currency, (long)price * m_openings.Skip(openedBefore).Count(o => o.slot == full));
                    countsOpened = true;
                    paidActions++;
                    break;
                }
                case 3 when full >= 0 && !SlotManager.IsReady(full):
                    SlotManager.speedUpVideo[full]!.SetValue(true);
                    SlotManager.UpdateSlotInfo();
                    Press(() => SlotManager.OpenChestButton(full));
                    // The reward is reported before the video closes, then two seconds pass before
                    // the slot is pressed again.
                    m_network.Reward();
                    m_network.VideoClosed();
                    host.Step(2);
                    SlotManager.OpenChestButton(full);
                    break;
                case 4:
                {
                    var cell = dice.Next(2) == 0 ? gemChest : coinChest;
                    Press(cell.Buy);
                    Pass(1f);
                    // Pays per reward screen shown, not per press: two presses of the 60-gem chest
                    // that show one screen cost 60, and a refused purchase costs nothing.
                    Charge(cell.currencySpend, (long)cell.price * (shown.Count - shownBefore));
                    paidActions++;
                    break;
                }
                case 5:
                {
                    var cell = dice.Next(2) == 0 ? toCoins : toGems;
                    long spendBefore = GeneralStats.GetCurrencyQuantity(cell.currencySpend), getBefore = GeneralStats.GetCurrencyQuantity(cell.currencyReceived);
                    Press(cell.Buy);
                    long spent = spendBefore - GeneralStats.GetCurrencyQuantity(cell.currencySpend);
                    long got = GeneralStats.GetCurrencyQuantity(cell.currencyReceived) - getBefore;
                    // The amounts are read from the wallet, so these checks are what hold the
                    // rate. Two accepted presses of the coin-to-gem exchange spend 12000 and give
                    // 100, and 12000 / 6000 equals 100 / 50.
                    Assert.Equal(0, spent % cell.price);
                    Assert.Equal(spent / cell.price, got / cell.given);
                    Assert.Equal(0, got % cell.given);
                    Charge(cell.currencySpend, spent);
                    Charge(cell.currencyReceived, -got);
                    paidActions++;
                    break;
                }
                case 6:
                {
                    Main.data.adsTestBuild = true;
                    DebugMenu_Gameplay.debugUpgrades = true;
                    int pack = dice.Next(Purchases_Marzolette.soldPacks);
                    // Read before the press, because the press itself may mark the pack as bought.
                    bool before = PackBought(pack);
                    Press(() => Purchases_Marzolette.ProcessPacks(pack));
                    Main.data.adsTestBuild = false;
                    DebugMenu_Gameplay.debugUpgrades = false;
                    Pass(1f);
                    int lists = pack < 3 ? Purchases_Marzolette.packChestQuantity[pack] : 1;
                    // A pack already bought shows nothing. A new one shows its own number of
                    // reward lists once, even when pressed twice.
                    Assert.Equal(before ? 0 : lists, shown.Count - shownBefore);
                    break;
                }
                case 7 when m_panel.shown:
                {
                    int price = m_panel.price;
                    if (GeneralStats.gemas!.content < price)
                        break;
                    long c0 = GeneralStats.monedas!.content, g0 = GeneralStats.gemas.content, f0 = Fragments();
                    Press(m_panel.OpenNow);
                    int opened = waitingBefore - PendingChest.count;
                    Assert.InRange(opened, 0, 1);
                    // The chest is drawn at once and shown by no screen here: what it held is what the wallet got on
                    // top of its price; with nothing opened nothing moved.
                    long dc = GeneralStats.monedas.content - c0, dg = GeneralStats.gemas.content - g0 + (long)price * opened, df = Fragments() - f0;
                    // For example, a price of 40 and a chest holding 5 gems move the wallet by
                    // -35; `dg` is then -35 + 40 = 5, and the ledger moves by 5 - 40 = -35.
                    if (opened == 0) Assert.Equal((0L, 0L, 0L), (dc, dg, df));
                    Assert.True(dc >= 0 && dg >= 0 && df >= 0, $"the panel's chest took {dc} coins, {dg} gems, {df} fragments");
                    (coins, gems, fragments) = (coins + dc, gems + dg - (long)price * opened, fragments + df);
                    paidActions++;
                    break;
                }
                case 8:
                {
                    // An accepted offer deactivates its object, so it is switched on again before
                    // each use.
                    offer.gameObject.SetActive(true);
                    offer.OpenPopUp();
                    bool afford = GeneralStats.gemas!.content >= offer.continuePrice;
                    Press(offer.ContinueButton);
                    if (afford)
                    {
                        Assert.False(offer.gameObject.activeSelf);
                        // One price is booked however often the button was pressed, so a second
                        // charge would fail the balance check below.
                        Charge(Currencies.Gemas, offer.continuePrice);
                    }
                    paidActions++;
                    break;
                }
                case 9:
                {
                    // Into the day the clocks go forward, then the day they go back (its last hour included), then on.
                    long forward = Local(2026, 3, 29, 0), back = Local(2026, 10, 25, 0);
                    // Time only moves forward: each jump is taken only while the clock is before
                    // that day. If earlier steps already carried it past the first midnight, the
                    // first draw goes straight to the later day.
                    if (now < forward) SetNow(Local(2026, 3, 29, dice.Next(0, 24), dice.Next(60)));
                    else if (now < back) SetNow(Local(2026, 10, 25, dice.Next(0, 2) == 0 ? 23 : dice.Next(0, 24), dice.Next(60)));
                    else Advance(dice.Next(600, 30000));
                    break;
                }
                case 10:
                {
                    int top = dice.Next(5000);
                    GeneralStats.AddMonedas(top);
                    GeneralStats.AddGemas(top / 10);
                    coins += top;
                    gems += top / 10;
                    break;
                }
                default:
                    Advance(dice.Next(0, 3600));
                    break;
            }

            // The once-a-second checks, and the step's veils run out.
            QuestManager.SetNewStartTimeAndCheckIfMustUpdateQuests(false);
            SlotManager.CheckSpeedUpPeriod();
            // Queued openings reach the two lists only when the veil has run, so this must come
            // before the rewards are booked.
            Pass(1f);
            Gains(shown.Skip(shownBefore).SelectMany(s => s.rewards));
            Gains(m_openings.Skip(openedBefore).SelectMany(o => o.rewards));

            Assert.Equal((coins, gems, fragments), ((long)GeneralStats.monedas!.content, (long)GeneralStats.gemas!.content, Fragments()));
            // Two presses in one step may open a given slot only once.
            Assert.All(m_openings.Skip(openedBefore).GroupBy(o => o.slot), g => Assert.Single(g));

            // The missions' day: today's local midnight, renewed once per local day, counting down to the next one.
            var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(now), DailySystem.zone);
            long midnight = Local(local.Year, local.Month, local.Day, 0);
            // `AddDays` moves the calendar date and `Local` then finds that date's own midnight,
            // so the gap follows the real day length: 82800 s for a 23-hour day, 90000 s for a
            // 25-hour one.
            long next = Local(local.AddDays(1).Year, local.AddDays(1).Month, local.AddDays(1).Day, 0);
            Assert.Equal(midnight, QuestManager.startTime.content);
            Assert.Equal(next - now, QuestManager.GetMissionTimeLeft());
            var ids = QuestManager.activeQuests.Select(q => q!.id!.content).ToArray();
            // A step that crosses midnight takes the new missions as the baseline and compares no
            // progress; within a day the mission ids must stay the same.
            if (QuestManager.startTime.content != day)
            {
                (day, dayIds, openedToday, gotToday) = (QuestManager.startTime.content, ids, 0, 0);
            }
            else
            {
                Assert.Equal(dayIds, ids);
                if (countsOpened) openedToday += m_openings.Count - openedBefore;
                // Counts chests that left the waiting list. Keeping a new one makes the difference
                // negative, which `Max` turns into 0.
                gotToday += Math.Max(waitingBefore - PendingChest.count, 0);
                Assert.Equal(openedToday, Mission(QuestType.OpenChests).Progress);
                Assert.Equal(gotToday, Mission(QuestType.GetChests).Progress);
            }
        }
        // Keeps a run from passing because little happened. `paidActions` counts attempts, refused
        // ones included.
        Assert.True(paidActions > 20 && doubled > 20 && m_openings.Count > 5, $"{paidActions} paid, {doubled} doubled, {m_openings.Count} opened");
        Assert.True(now > Local(2026, 10, 25, 0), "the run never reached the day the clocks go back");
    }
}
