
/*
 * Checks what opening a chest gives: forced drops, random extractions, merged cards and the
 * guarantees of a new card. Each test builds a small chest from the helpers Cards, Coins and Make,
 * sets which cards are owned and which guarantees are pending, and then compares the rewards with
 * the change in balances, fragments and flags. Ownership, balances and guarantees are global and
 * an opening changes them, so they are set or read just before it. The last tests cover the
 * preview, copies of a configured chest and the renewal of guarantees over time.
 */
namespace Game.Tests.Economy;

public sealed class ChestDrawTests : EconomyTestBase
{
    public ChestDrawTests()
    {
        InitGame();
    }

    /// <summary>
    /// Builds an entry with one product list of a single rarity. Pool 0 holds characters and the
    /// tests use 1 for pets; the products are positions in that pool. The upper bound is not drawn,
    /// so the defaults 1 and 2 give exactly one fragment.
    /// </summary>
    static ChestGacha Cards(int _pool, Rarities _rarity, int[] _products, float _rate = 1f, int _min = 1, int _max = 2, bool _forced = false) => new()
    {
        gacha = new Gacha(null, _pool, new[] { new GachaProductList(_products, _rarity, 1f) }, null, default, _pool == 0 ? DuplicateTypes.Character : DuplicateTypes.Pet),
        spawnRate = _rate, minDrop = _min, maxDrop = _max, forceToGet = _forced,
    };

    /// <summary>
    /// Currency entries are forced, so they are granted on top of the extractions and also in a
    /// chest with 0 extractions.
    /// </summary>
    static ChestGacha Coins(int _min, int _max, Currencies _currency = Currencies.Monedas) =>
        new() { isCurrencyGacha = true, currency = _currency, forceToGet = true, minDrop = _min, maxDrop = _max };

    static Chest Make(int _extractions, params ChestGacha[] _entries) => new(0, _extractions, 1f, Currencies.Gemas, 1f, _entries, 1f, false);

    /// <summary>
    /// Sets all three guarantees at once, because they live in static state that an opening can use
    /// up and that would otherwise carry over into the next one.
    /// </summary>
    static void Flags(bool _character, bool _pet, bool _force)
    {
        DailySystem.giveNewCharacter!.SetValue(_character);
        DailySystem.giveNewPet!.SetValue(_pet);
        Purchases_Marzolette.forceNewCard = _force;
    }

    [Fact]
    public void Forced_currencies_and_extractions_are_granted_and_the_same_card_is_merged()
    {
        OwnOnly(new[] { Character(0), Character(1) }, Array.Empty<PetMeta>());
        Flags(false, false, false);
        for (int run = 0; run < 30; run++)
        {
            // Balances and fragments are read again in each run, because the rewards of the
            // earlier runs have already been added to them.
            int coins = GeneralStats.monedas!.content, gems = GeneralStats.gemas!.content;
            int fragments = Character(0).GetTotalFragments() + Character(1).GetTotalFragments();
            // Two forced currencies come first, then two extractions over the same two characters.
            // If both draw the same one, their fragments become one reward, so there are one or
            // two card rewards. The bounds 5 and 6 can only give 5 gems.
            var chest = Make(2, Coins(100, 200), Coins(5, 6, Currencies.Gemas), Cards(0, Rarities.Common, new[] { 0, 1 }, 1f, 2, 4), Cards(0, Rarities.Common, new[] { 0, 1 }));
            var rewards = chest.GetRewards(false);

            Assert.Equal(PrizeTypes.Monedas, rewards[0].prizeType);
            Assert.InRange(rewards[0].prizeQuantity, 100, 199);
            Assert.Equal((PrizeTypes.Gemas, 5), (rewards[1].prizeType, rewards[1].prizeQuantity));
            var cards = rewards.Skip(2).ToList();
            Assert.InRange(cards.Count, 1, 2);
            Assert.All(cards, r => Assert.Equal(PrizeTypes.CharacterFragments, r.prizeType));
            Assert.Equal(cards.Count, cards.Select(r => r.associatedMeta).Distinct().Count());
            Assert.Equal(coins + rewards[0].prizeQuantity, GeneralStats.monedas.content);
            Assert.Equal(gems + 5, GeneralStats.gemas.content);
            // The fragments gained must equal the sum over the rewards, so a merge may not lose or
            // double any.
            Assert.Equal(fragments + cards.Sum(r => r.prizeQuantity), Character(0).GetTotalFragments() + Character(1).GetTotalFragments());
        }
    }

    [Fact]
    public void Two_coin_drops_stay_two_rewards_and_drop_bounds_exclude_the_upper_one()
    {
        // Both entries pay the same currency and still give two rewards, unlike equal cards, which
        // are merged. Equal bounds 4 and 4 give 4.
        var chest = Make(0, Coins(3, 6), Coins(4, 4));
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            var rewards = chest.GetRewards(false);
            Assert.Equal(2, rewards.Length);
            seen.Add(rewards[0].prizeQuantity);
            Assert.Equal(4, rewards[1].prizeQuantity);
        }
        // With 200 openings all of 3, 4 and 5 are practically certain to turn up, while a 6 would
        // show that the upper bound was drawn.
        Assert.Equal(new[] { 3, 4, 5 }, seen.Order());
    }

    [Fact]
    public void A_set_character_guarantee_gives_a_locked_character_once_and_only_from_a_slot_opening()
    {
        OwnOnly(new[] { Character(0), Character(1) }, Array.Empty<PetMeta>());
        Flags(true, false, false);
        var chest = Make(3, Cards(0, Rarities.Common, new[] { 0, 1, 2, 3 }));

        // True limits the opening to owned cards, so it cannot meet the guarantee and must leave
        // it pending for the next opening. Each opening works on its own copy of the chest.
        var onlyOwned = new Chest(chest).GetRewards(true);
        Assert.All(onlyOwned, r => Assert.Contains(r.associatedMeta, new CollectableMeta[] { Character(0), Character(1) }));
        Assert.True(DailySystem.giveNewCharacter!.content);

        // The guarantee is met by the first extraction and cleared by it, so the first reward is
        // one of the two locked characters.
        var rewards = new Chest(chest).GetRewards(false);
        Assert.Contains(rewards[0].associatedMeta, new CollectableMeta[] { Character(2), Character(3) });
        Assert.False(DailySystem.giveNewCharacter.content);
    }

    [Fact]
    public void A_bought_guarantee_is_used_before_the_pet_flag()
    {
        OwnOnly(new[] { Character(0) }, new[] { Pet(0) });
        Flags(false, true, true);
        // Either guarantee could be met by this pet entry, but there is a single extraction. It
        // uses the bought one, and the pet flag stays for a later chest.
        var rewards = Make(1, Cards(1, Rarities.Common, new[] { 0, 1, 2, 3 })).GetRewards(false);
        Assert.False(Pet(0) == rewards[0].associatedMeta);
        Assert.False(Purchases_Marzolette.forceNewCard);
        Assert.True(DailySystem.giveNewPet!.content);
    }

    [Fact]
    public void Guarantees_that_nothing_locked_can_meet_are_dropped_first()
    {
        // With everything owned no new card exists, so the three guarantees are cleared, and the
        // extraction still gives an owned card.
        OwnOnly(GeneralStats.GetAllCharacters(), GeneralStats.GetAllPets());
        Flags(true, true, true);
        var rewards = Make(1, Cards(0, Rarities.Common, new[] { 0, 1 })).GetRewards(false);
        Assert.Single(rewards);
        Assert.False(DailySystem.giveNewCharacter!.content);
        Assert.False(DailySystem.giveNewPet!.content);
        Assert.False(Purchases_Marzolette.forceNewCard);
    }

    [Fact]
    public void A_forced_drop_of_an_owned_card_leaves_the_guarantee_to_the_extraction()
    {
        OwnOnly(new[] { Character(0) }, Array.Empty<PetMeta>());
        Flags(true, false, false);
        // The forced entry holds nothing but the owned character 0, so it cannot meet the
        // guarantee. The flag has to survive that drop and reach the extraction, where characters
        // 1 and 2 are locked.
        var rewards = Make(1, Cards(0, Rarities.Common, new[] { 0 }, _forced: true), Cards(0, Rarities.Common, new[] { 1, 2 })).GetRewards(false);
        Assert.Same(Character(0), rewards[0].associatedMeta);
        Assert.Contains(rewards[1].associatedMeta, new CollectableMeta[] { Character(1), Character(2) });
        Assert.False(DailySystem.giveNewCharacter!.content);
    }

    [Fact]
    public void An_extraction_with_no_candidate_never_fails()
    {
        // Only common entries, every common owned and a rare locked while the flag is set: no new-card candidate,
        // so the extraction falls back to the owned commons and the flag waits for a chest that can meet it.
        OwnOnly(GeneralStats.GetAllCharacters().Where(c => c.rarity == Rarities.Common), Array.Empty<PetMeta>());
        Flags(true, false, false);
        var rewards = Make(2, Cards(0, Rarities.Common, new[] { 0, 1, 2, 3 })).GetRewards(false);
        // Two extractions may draw the same common card and merge, so one reward is as valid as
        // two.
        Assert.InRange(rewards.Length, 1, 2);
        Assert.All(rewards, r => Assert.True(r.associatedMeta!.IsUnlocked()));
        Assert.True(DailySystem.giveNewCharacter!.content);

        // Nothing owned of the entry's rarity and no flag: not even an ordinary candidate; the extractions give nothing.
        OwnOnly(new[] { Character(8) }, Array.Empty<PetMeta>());
        Flags(false, false, false);
        // Locked cards are no candidates without a guarantee, so the four commons are out of
        // reach. The result is an empty array and no error line.
        Assert.Empty(Make(2, Cards(0, Rarities.Common, new[] { 0, 1, 2, 3 })).GetRewards(false));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_card_drop_with_no_candidate_in_either_pass_gives_nothing_outside_its_entry()
    {
        // Owned: characters 0 and 5; the second entry holds only locked cards 1 and 2, and an opening of owned cards
        // finds none there in either pass. The card of the drop before it (5), or position 0, is not the entry's.
        OwnOnly(new[] { Character(0), Character(5) }, Array.Empty<PetMeta>());
        Flags(false, false, false);
        // The entry takes the rarity of character 5 itself, so that its forced drop finds the
        // card.
        var rarity = Character(5).rarity;
        int five = Character(5).GetTotalFragments(), zero = Character(0).GetTotalFragments();
        // The order of the entries matters: the drop that succeeds comes first, so a card left
        // over from it would show up as a second reward or as more than one fragment.
        var rewards = Make(0, Cards(0, rarity, new[] { 5 }, _forced: true), Cards(0, Rarities.Common, new[] { 1, 2 }, _forced: true)).GetRewards(true);
        Assert.Equal(new[] { (Character(5) as CollectableMeta ?? null, 1) }, rewards.Select(r => (r.associatedMeta, r.prizeQuantity)));
        Assert.Equal(five + 1, Character(5).GetTotalFragments());

        Assert.Empty(Make(0, Cards(0, Rarities.Common, new[] { 1, 2 }, _forced: true)).GetRewards(true));
        Assert.Equal(zero, Character(0).GetTotalFragments());
        // An opening of owned cards only can meet this with any content: a line, not an error.
        Assert.True(Logged("has no card to give in an entry of pool 0"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_card_drop_with_no_card_in_its_pool_gives_nothing_with_an_error_line()
    {
        var empty = new MetaList { name = "Empty" };
        var entry = Cards(0, Rarities.Common, new[] { 0 }, _forced: true);
        // An empty pool is a fault in the content, unlike an opening that lacks owned cards, so
        // this case must write an error line as well as give nothing.
        entry.gacha.productList = empty;
        var rewards = Make(0, entry).GetRewards(false);
        Assert.Empty(rewards);
        Assert.Contains(Errors, e => e.StartsWith("GACHA:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_preview_lists_ordinary_entries_first_at_their_bounds_and_grants_nothing()
    {
        Flags(true, false, false);
        int coins = GeneralStats.monedas!.content;
        // The currency entry stands between the two card entries, so the preview has to move it to
        // the end to match the expected order.
        var chest = Make(2, Cards(0, Rarities.Common, new[] { 0 }, 1f, 2, 5), Coins(10, 20), Cards(1, Rarities.Common, new[] { 0 }, 1f, 3, 3));
        var min = chest.GetPossibleRewards(true);
        // True asks for the lower bounds 2, 3 and 10. False gives one less than the upper bound, 5
        // - 1 = 4 and 20 - 1 = 19, except where both bounds are 3, which stays 3.
        Assert.Equal(new[] { (PrizeTypes.CharacterFragments, 2), (PrizeTypes.PetFragments, 3), (PrizeTypes.Monedas, 10) }, min.Select(r => (r.prizeType, r.prizeQuantity)));
        // The most a drop can give: the upper bound is never drawn.
        Assert.Equal(new[] { 4, 3, 19 }, chest.GetPossibleRewards(false).Select(r => r.prizeQuantity));
        Assert.Equal(coins, GeneralStats.monedas.content);
        Assert.True(DailySystem.giveNewCharacter!.content);
    }

    [Fact]
    public void Copies_of_a_kind_draw_apart_and_leave_the_configured_kind_untouched()
    {
        var config = GeneralStats.gachaDataMeta!;
        int won = GeneralStats.chestWon!.prefs[2].content, total = GeneralStats.totalChests!.content;
        // The second argument decides whether the chest is recorded as won, so of these two copies
        // only the first moves the counters, by one each.
        var a = config.GetChestByIndex(2, true);
        var b = config.GetChestByIndex(2, false);
        Assert.Equal((won + 1, total + 1), (GeneralStats.chestWon.prefs[2].content, GeneralStats.totalChests.content));
        var first = a.GetRewards(false);
        b.GetRewards(false);
        // The other copy was opened in between, so equal counts show that its rewards did not end
        // up in this one.
        Assert.Equal(first.Length, a.auxiliarRewardsToReturn!.Count);
        Assert.NotSame(a.rewardsToReturn, b.rewardsToReturn);
        Assert.Empty(config.allChests[2].rewardsToReturn ?? new List<Reward>());
        // The entries are shared between the copies and the configured kind, so a change to an
        // entry through a copy would reach them all.
        Assert.Same(config.allChests[2].assignedGachas, a.assignedGachas);
        Assert.Equal("Legendary Chest", a.name);
    }

    [Fact]
    public void Total_drops_count_forced_entries_once_and_keep_the_list()
    {
        // Three extractions and two forced entries make 5. The card entry is not forced and adds
        // nothing of its own.
        var chest = Make(3, Coins(1, 2), Coins(1, 2, Currencies.Gemas), Cards(0, Rarities.Common, new[] { 0 }));
        Assert.Equal(5, chest.GetTotalDrops());
        // Asking again must give the same number, so counting may not change the chest.
        Assert.Equal(5, chest.GetTotalDrops());
    }

    [Fact]
    public void The_new_card_guarantees_come_back_with_each_twelve_hour_period()
    {
        // The clock is a delegate that reads the test's time at each call, so SetNow moves the
        // daily system without setting the delegate again.
        DailySystem.nowSeconds = () => now;
        OwnOnly(new[] { Character(0) }, Array.Empty<PetMeta>());
        var chest = Make(1, Cards(0, Rarities.Common, new[] { 0, 1, 2, 3 }));
        DailySystem.timeStart12H!.SetValue(-1);
        DailySystem.SetNewStart12HTime(false);

        int lockedCards = 0;
        // Morning, same morning, the afternoon, the next morning.
        foreach (long at in new[] { Local(2026, 6, 10, 9, 0), Local(2026, 6, 10, 11, 0), Local(2026, 6, 10, 13, 0), Local(2026, 6, 11, 1, 0) })
        {
            SetNow(at);
            // The period is checked after the clock has moved and before the chest is opened,
            // since this call brings the guarantee back once a new half day has begun.
            DailySystem.SetNewStart12HTime(false);
            // The cards without the first-fragment rule stay locked, so every guarantee finds one to give.
            if (new Chest(chest).GetRewards(false)[0].associatedMeta != Character(0))
                lockedCards++;
        }
        Assert.Equal(3, lockedCards);
    }
}
