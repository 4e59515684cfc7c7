/*
 * Covers single cases of repeated presses with fixed amounts, where the outcome can be worked out
 * by hand. Requests for the reward screen wait behind the veil, so the tests press, advance time
 * by part or all of the fade with `Pass` or `StepVeil`, and then compare the wallet, the screens
 * in `shown` and the order of callbacks. The constructor builds the economy and the `UIController`
 * that owns the veil.
 */
using Engine;
using Game.Play;

namespace Game.Tests.Shop;

/// <summary>
/// Presses that come twice, or a second paid opening while the reward veil of the first still fades in: every paid
/// action is either refused before anything is taken or delivers everything it was paid for.
/// </summary>
public sealed class PaidActionTests : ShopTestBase
{
    readonly UIController m_ui;

    public PaidActionTests()
    {
        StartEconomy();
        Analytics_Marzolette.Initialize();
        m_ui = new GameObject("UIController").AddComponent<UIController>();
    }

    public override void Dispose()
    {
        EngineObject.DestroyImmediate(m_ui.gameObject);
        base.Dispose();
    }

    /// <summary>
    /// A shop cell that sells the given chest kind for gems; the kind is also the index under which
    /// bought chests are counted.
    /// </summary>
    static Chest_StoreProduct ChestCell(int _kind, int _price)
    {
        var cell = new GameObject("ChestCell").AddComponent<Chest_StoreProduct>();
        (cell.currencySpend, cell.price, cell.index) = (Currencies.Gemas, _price, _kind);
        return cell;
    }

    [Fact]
    public void A_second_chest_buy_within_the_veils_fade_is_refused_before_paying_and_a_later_one_opens_its_own_chest()
    {
        GeneralStats.gemas!.SetValue(1000);
        var cell = ChestCell(1, 150);
        cell.Buy();
        // Only a tenth of a second passes, so the second press falls inside the first purchase's
        // fade.
        Pass(0.1f);
        cell.Buy();
        Pass(1f);
        Assert.Single(shown);
        // The chest may itself hold gems, so they are added back: with 20 inside, 1000 - 150 + 20
        // = 870.
        Assert.Equal(1000 - 150 + Currency(shown[0].rewards).gems, Gems);
        Assert.Equal(1, GeneralStats.GetNumberOfBoughtChests(1));

        cell.Buy();
        Pass(1f);
        Assert.Equal(2, shown.Count);
        Assert.Equal(1000 - 2 * 150 + shown.Sum(s => Currency(s.rewards).gems), Gems);
    }

    [Fact]
    public void Reward_entries_asked_during_one_fade_all_run_in_order_and_one_asked_while_it_fades_out_turns_it_back()
    {
        var ran = new List<string>();
        UIController.openSlotChest = () => ran.Add("slot " + SlotManager.slotToOpen);
        UIController.DoEnterReward(false, () => ran.Add("a"));
        m_ui.StepVeil(0.1f);
        // Set before the request, which takes the slot from here; the queue then reports slot 2
        // and not slot 1.
        SlotManager.slotToOpen = 2;
        UIController.DoEnterReward(true, null);
        UIController.DoEnterReward(false, () => ran.Add("b"));
        Assert.True(UIController.SlotEntryQueued(2));
        Assert.False(UIController.SlotEntryQueued(1));
        m_ui.StepVeil(10f);
        Assert.Equal(new[] { "a", "slot 2", "b" }, ran);
        Assert.False(UIController.RewardEntryUnderWay());

        // A short step into the fade-out is enough to stop the veil blocking, and the next request
        // must make it block again.
        m_ui.StepVeil(0.05f);
        Assert.False(m_ui.veilBlocking);
        UIController.DoEnterReward(false, () => ran.Add("c"));
        Assert.True(m_ui.veilBlocking);
        m_ui.StepVeil(10f);
        Assert.Equal("c", ran[^1]);
        m_ui.StepVeil(10f);
        m_ui.StepVeil(10f);
        // -1 is the veil's resting value, and four callbacks in total show that none ran twice.
        Assert.Equal(-1f, m_ui.progVeil);
        Assert.Equal(4, ran.Count);
    }

    [Fact]
    public void A_pack_delivered_while_a_bought_chest_fades_in_shows_both_and_both_were_granted_at_once()
    {
        GeneralStats.gemas!.SetValue(500);
        Kestal.Main.data.adsTestBuild = true;
        DebugMenu_Gameplay.debugUpgrades = true;
        try
        {
            ChestCell(2, 100).Buy();
            // Read before any time passes, so the later comparison proves the pack's gems arrive
            // without waiting for the veil.
            int afterChest = Gems;
            Purchases_Marzolette.ProcessPacks(0);
            Assert.True(Gems > afterChest);
            Pass(1f);
            Assert.Equal(new[] { 2, 2 }, shown.Select(s => s.face));
        }
        finally
        {
            Kestal.Main.data.adsTestBuild = false;
        }
    }

    [Fact]
    public void A_double_tap_on_a_ready_slot_opens_one_chest_and_counts_one_opened_chest()
    {
        var pool = GeneralStats.questMeta!.dailyQuests;
        pool.Clear();
        foreach (var (kind, i) in new[] { QuestType.OpenChests, QuestType.Perfect, QuestType.Fever }.Select((k, i) => (k, i)))
        {
            var q = new QuestInfo { questType = kind, id = i, goalPerLevel = { 5 }, scReward = { 10 }, descriptionIndex = i };
            q.Initialize("daily");
            pool.Add(q);
        }
        QuestManager.SetNewStartTimeAndCheckIfMustUpdateQuests(true);
        var mission = QuestManager.activeQuests.First(q => q!.questType == QuestType.OpenChests)!;
        int opened = 0;
        // Counts calls of the hook apart from the mission's progress, so a second opening shows up
        // even if the mission ignores it.
        UIController.openSlotChest = () =>
        {
            opened++;
            SlotManager.OpenChest(-1);
        };
        SlotManager.StoreChest(0, 5, 0, false, -1);
        // Lets the stored chest become ready before the two presses.
        Advance(10);
        SlotManager.OpenChestButton(0);
        SlotManager.OpenChestButton(0);
        Pass(1f);
        Assert.True(SlotManager.IsFree(0));
        Assert.Equal((1, 1), (opened, mission.Progress));
    }

    [Fact]
    public void The_paid_continue_pressed_twice_takes_its_gems_once()
    {
        // The price is 10: the first offer leaves 15, which would still cover a second charge, so
        // the wallet isn't what stops the repeat. Opening the offer again allows one more payment,
        // down to 5.
        GeneralStats.gemas!.SetValue(25);
        var offer = new GameObject("ContinueOffer").AddComponent<ContinuePopUp>();
        offer.OpenPopUp();
        offer.ContinueButton();
        offer.ContinueButton();
        Assert.Equal(15, Gems);
        offer.OpenPopUp();
        offer.ContinueButton();
        Assert.Equal(5, Gems);
    }
}
