/*
 * Plays 120 random steps against the chest slots and compares the game with a simple model after
 * each one. The model holds the expected chest of each slot, while a ledger adds up the coins,
 * gems and card fragments that openings reported. Both are local to the test and outlive the
 * simulated restarts and cloud merges, so a chest or reward lost or repeated there shows at the
 * next check. The dice and the base's random stream are seeded, so a failing seed can be run
 * again.
 */
using Kestal;
using Kestal.CloudSync;
using Kestal.Save;

namespace Game.Tests.Economy;

/// <summary>
/// Seeded random runs of wins, chests given, openings (ready, paid and by video), clock jumps both ways, restarts
/// and a cloud merge of the saved copy, checked after every step against a model of the slots and a ledger of
/// everything the openings gave.
/// </summary>
public sealed class SlotPropertyTests : EconomyTestBase
{
    Publi_Test m_network = null!;

    /// <summary>What the model expects in a slot: nothing, or a kind, a tutorial row and a length.</summary>
    record struct Held(int kind, int row, long length);

    /// <summary>
    /// Runs at the beginning and after every simulated restart. The ad network is created and
    /// registered anew each time, so m_network must be read at the moment of use.
    /// </summary>
    void Start()
    {
        StartEconomy();
        Analytics_Marzolette.Initialize();
        Publi.Initialize();
        m_network = new Publi_Test();
        Publi.RegisterNetwork(m_network);
    }

    /// <summary>
    /// Coins and gems share one sum, in long so that adding them cannot overflow an int.
    /// </summary>
    static long Wallet() => (long)GeneralStats.monedas!.content + GeneralStats.gemas!.content;

    static long Fragments() => GeneralStats.GetAllCharacters().Sum(c => (long)c.GetTotalFragments()) + GeneralStats.GetAllPets().Sum(p => (long)p.GetTotalFragments());

    /// <summary>The saved copy of the slots, as the server would hold it after the last upload.</summary>
    static CloudData SlotsCopy()
    {
        var slots = new Dictionary<string, object?>(StringComparer.Ordinal) { ["s"] = 1L };
        for (int k = 0; k < SlotManager.slotCount; k++)
        {
            slots[k.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new Dictionary<string, object?>(StringComparer.Ordinal)
            {
                ["unlocked"] = SlotManager.unlocked[k]!.content,
                ["rarity"] = (long)SlotManager.chestIndex[k]!.content,
                ["chestTutorialIndex"] = (long)SlotManager.chestTutorialIndex[k]!.content,
                ["timeStart"] = SlotManager.GetStartTime(k),
                ["timeToOpen"] = SlotManager.GetTimeToOpen(k),
                ["addedTime"] = SlotManager.addedTime[k]!.content,
                ["speedUpVideo"] = SlotManager.speedUpVideo[k]!.content,
            };
        }
        var data = new CloudData();
        data.children["chestSlots"] = slots;
        return data;
    }

    [Theory]
    [InlineData(11)]
    [InlineData(22)]
    [InlineData(33)]
    [InlineData(44)]
    [InlineData(55)]
    [InlineData(66)]
    public void Slots_never_lose_duplicate_or_corrupt_a_chest_and_every_reward_arrives_once(int _seed)
    {
        Start();
        var dice = new System.Random(_seed);
        var model = new Held?[SlotManager.slotCount];
        long wallet = Wallet(), fragments = Fragments();
        int stored = 0, opened = 0;

        // Coins and gems go to the wallet side of the ledger, and rewards tied to a card to the
        // fragment side. The ledger uses what the opening reported, and the end of the step
        // compares it with what the player really holds.
        void Took(Reward[] _rewards)
        {
            wallet += _rewards.Where(r => r.prizeType is PrizeTypes.Monedas or PrizeTypes.Gemas).Sum(r => (long)r.prizeQuantity);
            fragments += _rewards.Where(r => r.associatedMeta is not null).Sum(r => (long)r.prizeQuantity);
            opened++;
        }

        // The reported rewards are those of the latest opening, so they are taken straight after
        // it and before anything else can open a chest.
        void Opened(int _slot, Action _open)
        {
            _open();
            Assert.True(SlotManager.IsFree(_slot), $"slot {_slot} still holds its chest after opening");
            Took(SlotManager.lastOpenedRewards);
            model[_slot] = null;
        }

        for (int step = 0; step < 120; step++)
        {
            // The game is expected to fill the lowest empty slot, or to refuse with -1 when none
            // is left.
            int free = Array.FindIndex(model, m => m is null);
            // Picks one held slot at random by shuffling them, or -1 when all are empty.
            int full = model.Select((m, i) => (m, i)).Where(p => p.m is not null).Select(p => p.i).OrderBy(_ => dice.Next()).FirstOrDefault(-1);
            switch (dice.Next(9))
            {
                case 0:
                {
                    var (kind, into, _) = RewardManager.AddRandomChest(dice.Next(2) == 0 ? -1 : dice.Next(1, 7200));
                    Assert.Equal(free >= 0, into);
                    if (into)
                    {
                        // The game chooses this chest's length, so the model reads it back once
                        // and holds it fixed from then on.
                        model[free] = new Held(kind, -1, SlotManager.GetTimeToOpen(free));
                        stored++;
                    }
                    break;
                }
                case 1:
                {
                    int kind = dice.Next(4);
                    long length = dice.Next(1, 5000);
                    bool tutorial = dice.Next(3) == 0;
                    int row = tutorial ? dice.Next(10) : -1;
                    // A tutorial chest needs its slot looked up before it is stored with its row,
                    // while AddChest finds the slot and stores in one call. Both must agree with
                    // the model's first free slot.
                    int slot = tutorial ? SlotManager.GetFreeSlot() : RewardManager.AddChest(kind, length, false, -1);
                    if (tutorial && slot >= 0)
                        SlotManager.StoreChest(kind, length, slot, true, row);
                    Assert.Equal(free, slot);
                    if (slot >= 0)
                    {
                        model[slot] = new Held(kind, row, length);
                        stored++;
                    }
                    break;
                }
                // When the guard of case 2 or 3 fails, the draw falls to the default step and only
                // time passes.
                case 2 when full >= 0:
                    if (SlotManager.IsReady(full))
                        Opened(full, () => SlotManager.OpenChestButton(full));
                    else
                        Opened(full, () => SlotManager.OpenChest(full));
                    break;
                case 3 when full >= 0 && SlotManager.speedUpVideo[full]!.content && !SlotManager.IsReady(full):
                    SlotManager.UpdateSlotInfo();
                    Opened(full, () =>
                    {
                        // The video is shown, then rewarded, then closed, and the host steps on
                        // before the slot is checked.
                        Assert.True(SlotManager.ShowSpeedUpVideo(full));
                        m_network.Reward();
                        m_network.VideoClosed();
                        host.Step(2);
                    });
                    Assert.False(SlotManager.speedUpVideo[full]!.content);
                    break;
                case 4:
                    // Jumps up to two hours back or about five and a half hours ahead.
                    Advance(dice.Next(-7200, 20000));
                    break;
                case 5:
                    Restart();
                    Start();
                    break;
                case 6:
                    // Merges the slots' own current values under a count one above the local one.
                    // The merge must change nothing.
                    SaveCentral.Merge(SlotsCopy(), (SaveCentral.saveCount?.content ?? 0) + 1);
                    break;
                default:
                    Advance(dice.Next(0, 120));
                    host.Step(dice.Next(1, 90));
                    break;
            }

            for (int k = 0; k < model.Length; k++)
            {
                var held = model[k];
                Assert.Equal(held is null, SlotManager.IsFree(k));
                if (held is not { } h)
                    continue;
                Assert.Equal((h.kind, h.row, h.length), (SlotManager.chestIndex[k]!.content, SlotManager.chestTutorialIndex[k]!.content, SlotManager.GetTimeToOpen(k)));
                // An overdue chest may go as far below zero as it likes, but a clock set back must
                // never leave more than the full length.
                Assert.InRange(SlotManager.GetTimeLeft(k), long.MinValue, h.length);
            }
            // For example, seven stored and five opened must leave exactly two chests held.
            Assert.Equal(stored - opened, model.Count(m => m is not null));
            Assert.Equal(wallet, Wallet());
            Assert.Equal(fragments, Fragments());
        }
        // A run with hardly any chests would pass the checks above without proving much, so each
        // seed must store and open at least six.
        Assert.True(opened > 5 && stored > 5, $"{stored} stored, {opened} opened");
    }
}
