/*
 * Buys through shop cells and through the Purchases_Marzolette entry points, then checks balances,
 * purchase counts, analytics and what the reward screen was given. A test makes a bare cell with
 * Cell, sets its currency, price and index, and calls Buy or Refresh; ProcessChest and
 * ProcessPacks take a product id or a pack index instead. The static hooks drawChest and
 * showRewards are replaced where a test needs fixed draws or must hold a screen open. Tests that
 * grant by id or pack turn on the free-purchase switches first, and Dispose clears the build flag.
 */
using Engine;

namespace Game.Tests.Shop;

/// <summary>The shop's cells paying in coins or gems, the offer packs' grants from fixed draws, and the card guarantee.</summary>
public sealed class ShopCellTests : ShopTestBase
{
    public ShopCellTests()
    {
        StartEconomy();
        Analytics_Marzolette.Initialize();
    }

    /// <summary>
    /// Puts the cell on a fresh object named after its type. Its fields keep their defaults until
    /// the test sets them, so set them before Buy.
    /// </summary>
    static T Cell<T>() where T : StoreProduct, new() => new GameObject(typeof(T).Name).AddComponent<T>();

    /// <summary>
    /// The rows fit periods of 7, 5 and 3 for kinds 1, 2 and 3: a count is forced when it is 1 or a
    /// multiple of the period. For kind 2, counts 5 and 10 are forced while 4, 6 and 9 are not.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 7, 14, 21 }, new[] { 2, 3, 6, 8, 13 })]
    [InlineData(2, new[] { 1, 5, 10 }, new[] { 2, 4, 6, 9 })]
    [InlineData(3, new[] { 1, 3, 6 }, new[] { 2, 4, 5 })]
    // Kind 0 has no period: only its first chest, and no division by zero after it.
    [InlineData(0, new[] { 1 }, new[] { 0, 2, 3, 7, 100 })]
    public void The_first_chest_of_a_kind_and_every_nth_after_it_guarantee_a_new_card(int _kind, int[] _forced, int[] _plain)
    {
        Assert.All(_forced, n => Assert.True(Chest_StoreProduct.ForcesNewCard(_kind, n)));
        Assert.All(_plain, n => Assert.False(Chest_StoreProduct.ForcesNewCard(_kind, n)));
    }

    [Fact]
    public void A_bought_chest_is_paid_counted_drawn_at_once_and_sets_the_guarantee_by_its_count()
    {
        GeneralStats.gemas!.SetValue(1000);
        var cell = Cell<Chest_StoreProduct>();
        (cell.currencySpend, cell.price, cell.index) = (Currencies.Gemas, 150, 1);
        var guarantees = new List<bool>();
        // The flag is read inside the hook because its value at the moment of the draw is what
        // matters. The configured draw still runs afterwards, so the rewards are the ordinary
        // ones.
        Purchases_Marzolette.drawChest = (kind, onlyUnlocked) =>
        {
            guarantees.Add(Purchases_Marzolette.forceNewCard && !onlyUnlocked);
            return Purchases_Marzolette.DrawConfigured(kind, onlyUnlocked);
        };
        for (int i = 0; i < 6; i++)
            cell.Buy();
        // Drawn gems return to the balance, so the expected value is 1000 - 900 = 100 plus the
        // gems in the six shown reward lists.
        Assert.Equal(1000 - 6 * 150 + shown.Sum(s => Currency(s.rewards).gems), Gems);
        Assert.Equal(6, GeneralStats.GetNumberOfBoughtChests(1));
        Assert.All(shown, s => Assert.Equal(1, s.face));
        Assert.Equal(6, shown.Count);
        // Kind 1 has a period of 7 and the counts run from 1 to 6, so the first chest is forced
        // and the seventh would be next.
        Assert.Equal(new[] { true, false, false, false, false, false }, guarantees);
    }

    [Theory]
    // currency, what the spending and the lack of a chest cell report as their product
    [InlineData(Currencies.Gemas, "StroreChest_2", "StoreChest_2")]
    [InlineData(Currencies.Monedas, "StoreChest_2", "StoreChest_2")]
    public void A_chest_cells_gem_spending_is_reported_as_StroreChest_and_everything_else_as_StoreChest(Currencies _currency, string _spent, string _lacked)
    {
        var cell = Cell<Chest_StoreProduct>();
        (cell.currencySpend, cell.price, cell.index) = (_currency, 150, 2);
        // 200 of each currency covers one purchase at 150. Both balances are emptied before the
        // second Buy, which then takes the lack path and fills the other event.
        GeneralStats.gemas!.SetValue(200);
        GeneralStats.monedas!.SetValue(200);
        cell.Buy();
        var spend = _currency == Currencies.Gemas ? Analytics_Marzolette.spendHC! : Analytics_Marzolette.spendSC!;
        Assert.Equal(_spent, spend.parameters["product"]);
        GeneralStats.gemas.SetValue(0);
        GeneralStats.monedas.SetValue(0);
        cell.Buy();
        var lack = _currency == Currencies.Gemas ? Analytics_Marzolette.lackHC! : Analytics_Marzolette.lackSC!;
        Assert.Equal(_lacked, lack.parameters["product"]);
    }

    [Fact]
    public void A_chest_product_grant_draws_its_kind_at_once_counts_it_under_its_index_and_guarantees_by_the_count_before()
    {
        Kestal.Main.data.adsTestBuild = true;
        Game.DebugMenu_Gameplay.debugUpgrades = true;
        try
        {
            var drawn = new List<(int kind, bool onlyUnlocked, bool guarantee)>();
            Purchases_Marzolette.drawChest = (kind, onlyUnlocked) =>
            {
                drawn.Add((kind, onlyUnlocked, Purchases_Marzolette.forceNewCard));
                return Purchases_Marzolette.DrawConfigured(kind, onlyUnlocked);
            };
            // Product index 1 is chest kind 2, with a guarantee every 7 of its purchases counted before this one.
            for (int i = 0; i < 8; i++)
                Purchases_Marzolette.ProcessChest(Purchases_Marzolette.ChestsSKUIndex(1));
            // The chests are drawn as kind 2 but counted under product index 1; the two numbers
            // are not interchangeable.
            Assert.Equal(8, GeneralStats.GetNumberOfBoughtChests(1));
            Assert.All(drawn, d => Assert.Equal((2, false), (d.kind, d.onlyUnlocked)));
            // The count before each purchase runs from 0 to 7, so the guarantee falls on 0 and 7:
            // the first and eighth purchases. A cell's Buy goes by the count with the new chest
            // included, which puts its guarantees at the first and seventh.
            Assert.Equal(new[] { true, false, false, false, false, false, false, true }, drawn.Select(d => d.guarantee));
            Assert.Equal(8, shown.Count);
            Assert.Equal("marzolette.chests2", Analytics_Marzolette.purchaseIAP!.parameters["product"]);

            // Earlier draws may have paid gems, so the balance is read again just before the
            // unknown id, which must log and change nothing.
            int gems = Gems;
            Purchases_Marzolette.ProcessChest("marzolette.chests9");
            Assert.Equal((8, gems), (shown.Count, Gems));
            Assert.True(Logged("no chest product has the id marzolette.chests9"));
        }
        finally
        {
            Kestal.Main.data.adsTestBuild = false;
        }
        // debugUpgrades is still true here, but with the build flag off the product is not granted
        // and its count stays at 0.
        Purchases_Marzolette.ProcessChest(Purchases_Marzolette.ChestsSKUIndex(0));
        Assert.Equal(0, GeneralStats.GetNumberOfBoughtChests(0));
    }

    [Theory]
    [InlineData(Currencies.Monedas, 100, 0)]
    [InlineData(Currencies.Gemas, 0, 149)]
    public void A_short_balance_buys_nothing_and_changes_nothing(Currencies _currency, int _coins, int _gems)
    {
        GeneralStats.monedas!.SetValue(_coins);
        GeneralStats.gemas!.SetValue(_gems);
        var chest = Cell<Chest_StoreProduct>();
        (chest.currencySpend, chest.price, chest.index) = (_currency, 150, 2);
        // The exchange gives the currency it does not take, so a grant made without payment would
        // show in the other balance.
        var exchange = Cell<Exchange_StoreProduct>();
        (exchange.currencySpend, exchange.currencyReceived, exchange.price, exchange.given) = (_currency, _currency == Currencies.Gemas ? Currencies.Monedas : Currencies.Gemas, 150, 1000);

        chest.Buy();
        exchange.Buy();

        Assert.Equal((_coins, _gems), (Coins, Gems));
        Assert.Empty(shown);
        Assert.Equal(0, GeneralStats.GetNumberOfBoughtChests(2));
        // The price is red by the balance of the cell's own currency.
        chest.Refresh();
        exchange.Refresh();
        Assert.Equal("<color=#FF0004>150</color>", chest.normalQtyText);
        Assert.Equal("<color=#FF0004>150</color>", exchange.spendText);
        Assert.Equal("1000", exchange.receiveText);
    }

    [Fact]
    public void An_exchange_of_ten_gems_for_a_thousand_coins_with_twelve_gems_leaves_two()
    {
        // One exchange gives 12 - 10 = 2 gems and 40 + 1000 = 1040 coins. The second Buy has 2
        // gems against a price of 10 and must leave both balances alone.
        GeneralStats.gemas!.SetValue(12);
        GeneralStats.monedas!.SetValue(40);
        var cell = Cell<Exchange_StoreProduct>();
        (cell.currencySpend, cell.currencyReceived, cell.price, cell.given) = (Currencies.Gemas, Currencies.Monedas, 10, 1000);
        cell.Refresh();
        Assert.Equal("10", cell.spendText);
        cell.Buy();
        Assert.Equal((1040, 2), (Coins, Gems));
        cell.Refresh();
        Assert.Equal("<color=#FF0004>10</color>", cell.spendText);
        cell.Buy();
        Assert.Equal((1040, 2), (Coins, Gems));
    }

    static Reward R(PrizeTypes _type, int _quantity) => new(_type, _quantity, null);

    /// <summary>
    /// Each row holds the draw, the rewards to be shown, and the coins and gems to be granted. In
    /// the first, 300 + 10000 makes 10300 coins and 4 + 500 makes 504 gems. Order matters, since
    /// the lists are compared by position.
    /// </summary>
    public static IEnumerable<object[]> PackDraws() => new[]
    {
        // Gems in the draw get the pack's gems added; coins get the pack's coins.
        new object[] { new[] { R(PrizeTypes.Monedas, 300), R(PrizeTypes.Gemas, 4), R(PrizeTypes.CharacterFragments, 5) },
            new[] { R(PrizeTypes.Monedas, 10300), R(PrizeTypes.Gemas, 504), R(PrizeTypes.CharacterFragments, 5) }, 10000, 500 },
        // No gems in the draw: the pack's gems come first.
        new object[] { new[] { R(PrizeTypes.Monedas, 300), R(PrizeTypes.CharacterFragments, 5) },
            new[] { R(PrizeTypes.Gemas, 500), R(PrizeTypes.Monedas, 10300), R(PrizeTypes.CharacterFragments, 5) }, 10000, 500 },
        // Gems as the draw's first reward count too: the pack's gems are paid once, not prepended as well.
        new object[] { new[] { R(PrizeTypes.Gemas, 4), R(PrizeTypes.Monedas, 300) },
            new[] { R(PrizeTypes.Gemas, 504), R(PrizeTypes.Monedas, 10300) }, 10000, 500 },
    };

    [Theory]
    [MemberData(nameof(PackDraws))]
    public void Pack_one_adds_its_coins_and_gems_to_the_draw_and_grants_only_the_additions(Reward[] _draw, Reward[] _expected, int _coins, int _gems)
    {
        // Pack index 0 must ask for chest kind 2. The hook returns a copy of the row's array, so
        // entries replaced in it do not reach the test data.
        Purchases_Marzolette.drawChest = (kind, _) =>
        {
            Assert.Equal(2, kind);
            return _draw.ToArray();
        };
        EnableFreePurchases();
        Purchases_Marzolette.ProcessPacks(0);
        var (face, rewards) = Assert.Single(shown);
        Assert.Equal(2, face);
        Assert.Equal(_expected.Select(r => (r.prizeType, r.prizeQuantity)), rewards.Select(r => (r.prizeType, r.prizeQuantity)));
        // The stub draw pays nothing itself, so the balance holds just the pack's 10000 and 500,
        // although the screen shows the drawn amounts added in.
        Assert.Equal((_coins, _gems), (Coins, Gems));

        // A second report of the same pack changes nothing.
        Purchases_Marzolette.ProcessPacks(0);
        Assert.Single(shown);
        Assert.Equal((_coins, _gems), (Coins, Gems));
    }

    [Fact]
    public void Pack_three_shows_two_chests_one_after_the_other_both_drawn_at_purchase()
    {
        int draws = 0;
        Purchases_Marzolette.drawChest = (_, _) => { draws++; return new[] { R(PrizeTypes.Monedas, 10 * draws) }; };
        Action? closeFirst = null;
        Purchases_Marzolette.showRewards = (face, rewards, onClose) =>
        {
            shown.Add((face, rewards.ToArray()));
            // Keeps the first screen's close callback and ignores later ones, so the test decides
            // when the second chest may appear.
            closeFirst ??= onClose;
        };
        EnableFreePurchases();
        Purchases_Marzolette.ProcessPacks(2);
        Assert.Equal(2, draws);
        Assert.Single(shown);
        // The pack's 100000 coins go on top of the first draw's 10. The second chest keeps its
        // plain 20, which shows the pack's coins are added once.
        Assert.Equal(100010, shown[0].rewards.Single(r => r.prizeType == PrizeTypes.Monedas).prizeQuantity);
        closeFirst!();
        Assert.Equal(2, shown.Count);
        Assert.Equal(20, shown[1].rewards.Single().prizeQuantity);
    }

    [Fact]
    public void Pack_four_grants_its_rows_coins_and_card_fragment_with_face_three()
    {
        EnableFreePurchases();
        // The expected card is the first character in list order with the rarity of the pack's
        // row. Its fragments are read before the grant because the check is for one more than
        // that.
        var first = GeneralStats.GetAllCharacters().FindIndex(c => (int)c.rarity == Purchases_Marzolette.packRarityCharacterCard[3]);
        int fragments = GeneralStats.GetDuplicateQuantity(DuplicateTypes.Character, first);
        Purchases_Marzolette.ProcessPacks(3);
        var (face, rewards) = Assert.Single(shown);
        Assert.Equal(3, face);
        Assert.Equal(Purchases_Marzolette.packCoins[3], Coins);
        Assert.Equal((PrizeTypes.Monedas, 6000), (rewards[0].prizeType, rewards[0].prizeQuantity));
        Assert.Equal((PrizeTypes.CharacterFragments, 1), (rewards[1].prizeType, rewards[1].prizeQuantity));
        Assert.Equal(fragments + 1, GeneralStats.GetDuplicateQuantity(DuplicateTypes.Character, first));
        Assert.True(PackBought(3));
    }

    [Fact]
    public void The_pack_cell_shows_the_parts_its_pack_holds()
    {
        var cell = Cell<Pack_StoreProduct>();
        cell.PreparePack(2);
        Assert.Equal((true, 3, "x2", false, true, "100000", true, "2500"), (cell.chestContent, cell.chestKind, cell.chestQuantityText, cell.cardContent, cell.coinContent, cell.coinsQuantityText, cell.gemContent, cell.gemsQuantityText));
        Assert.Equal(Kestal.Localization.GetText("Shop", 8), cell.descriptionText);
        // The same cell is filled again, so what pack 2 set has to be cleared: the chest kind
        // returns to -1 and the gem part goes off.
        cell.PreparePack(3);
        Assert.Equal((false, -1, true, "1", true, false), (cell.chestContent, cell.chestKind, cell.cardContent, cell.cardQuantityText, cell.coinContent, cell.gemContent));
    }

    static void EnableFreePurchases()
    {
        // The switch holds only in a test build, so the build is made one first.
        Kestal.Main.data.adsTestBuild = true;
        Game.DebugMenu_Gameplay.debugUpgrades = true;
    }

    /// <summary>
    /// The flag is static and outlives the test object, so it is cleared here for the tests that
    /// leave it on through EnableFreePurchases.
    /// </summary>
    public override void Dispose()
    {
        Kestal.Main.data.adsTestBuild = false;
        base.Dispose();
    }
}
