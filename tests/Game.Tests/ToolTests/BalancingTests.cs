/*
 * Checks the balancing tool's data model against figures worked out by hand. Most tests start from
 * SmallData, a small set whose arguments give each product's rarity, then add lists, gachas and
 * chests and read values, weights or rewards; the last one loads the shipped data and compares it
 * with the live configuration. The pity factors, the pity switch and the hard-currency total are
 * static on BaseGachaStructure, so a test that depends on them sets them itself.
 */
using Game.Balancing;

namespace Game.Tests.ToolTests;

/// <summary>The balancing data: names, ids, removals, the euro values, the pity weights and the tool-side opening.</summary>
public sealed class BalancingTests : ToolsTestBase
{
    /// <summary>
    /// A null gacha makes the entry a currency one. The upper bound is exclusive, so 5 and 6 always
    /// drop 5. The spawn rate matters only for entries that are not forced.
    /// </summary>
    static ChestGachaTool CurrencyEntry(Currency _currency, int _min, int _max, bool _forced, float _rate = 0f) =>
        new(null, _min, _max, _currency, _forced) { spawnRate = _rate };

    /// <summary>
    /// Only the outer spaces are trimmed; each inner space becomes one underscore, so two spaces in
    /// a row survive as two underscores and come back as two spaces.
    /// </summary>
    [Theory]
    [InlineData(" Cofre  grande ", "Cofre__grande", "Cofre  grande")]
    [InlineData("Cofre_de_Oro", "Cofre_de_Oro", "Cofre de Oro")]
    [InlineData("Oro ", "Oro", "Oro")]
    public void Names_are_stored_trimmed_with_underscores_and_shown_with_spaces(string _typed, string _stored, string _shown)
    {
        var chest = new ChestTool { name = _typed };
        Assert.Equal((_stored, _shown), (chest.storedName, chest.name));
    }

    [Fact]
    public void Copies_keep_their_source_ids_and_new_records_take_the_next_ids_once()
    {
        var data = SmallData(0, 1);
        var list = data.allProductLists[0];
        int listId = list.IdProductList;
        int productId = list.products[1].IdProduct;
        int counter = data.m_productListId;
        // Fifty copies would move the counter by fifty if copying took new ids; it must stay where
        // it was, and each copy must carry the source's id.
        var copies = Enumerable.Range(0, 50).Select(_ => new ProductListTool(list)).ToList();
        Assert.All(copies, c => Assert.Equal(listId, c.IdProductList));
        Assert.Equal(productId, new ProductTool(list.products[1]).IdProduct);
        Assert.Equal(counter, data.m_productListId);
        var gacha = new GachaTool(list, Array.Empty<GachaProductListTool>(), "G", false, 0, 0f);
        Assert.Equal(gacha.IdGacha, new GachaTool(gacha).IdGacha);
        Assert.True(gacha.IdGacha >= 1);
        Assert.NotEqual(data.allCurrencies[0].IdCurrency, data.allCurrencies[1].IdCurrency);
    }

    [Fact]
    public void The_hard_total_is_counted_afresh_on_every_addition()
    {
        var data = SmallData();
        data.AddCurrency(new Currency("Diamantes", CurrencyType.Hard, 1f, 2));
        BaseGachaStructure.AddHard(10);
        BaseGachaStructure.AddHard(5);
        Assert.Equal(30, BaseGachaStructure.numberOfHards);
        Assert.Equal(30, BaseGachaStructure.GetHardCoins());
        // Taking away more than is owned stops at 0 instead of going negative.
        Assert.Equal(0, data.AddCurrencyQuantityIndex(-1000, 1));
        Assert.Equal(int.MaxValue, data.AddCurrencyQuantityIndex(int.MaxValue, 0) + data.AddCurrencyQuantityIndex(int.MaxValue, 0) * 0);
    }

    [Fact]
    public void Removing_a_list_takes_its_gachas_and_their_chest_entries_and_removing_a_product_only_its_own_lists_groups()
    {
        var data = SmallData(0, 0, 1);
        data.AddProductList(new ProductListTool("Mascotas", 1, true, Array.Empty<ProductTool>()));
        for (int i = 0; i < 3; i++)
            data.AddProductToList(new ProductTool("M" + i, data.allRarities[0]), 1);
        // Builds a gacha with a single group holding all the products its list has at that moment,
        // so the lists must be filled before this is called.
        GachaTool Gacha(int _list, int _index) => new(data.allProductLists[_list],
            new[] { new GachaProductListTool(data.allProductLists[_list].products.Select(p => new GachaProductTool(p, true)).ToArray(), data.allCurrencies[0], 1, data.allRarities[0]) },
            "G" + _index, false, _index, 1f);
        data.AddGacha(Gacha(0, 0));
        data.AddGacha(Gacha(0, 1));
        data.AddGacha(Gacha(1, 2));
        // Gacha entries of both lists are mixed with a currency entry, so the removal below has to
        // pick entries from the middle and keep the order of the rest.
        data.AddChest(new ChestTool("C", 0, 1, 1f, data.allCurrencies[1], 1f, new[]
        {
            new ChestGachaTool(data.allGacha[0], 1, 2, null, false), CurrencyEntry(data.allCurrencies[0], 1, 2, true),
            new ChestGachaTool(data.allGacha[1], 1, 2, null, false), new ChestGachaTool(data.allGacha[2], 1, 2, null, false),
        }, 1f, false));

        // The arguments are product, then list: product 2 of list 1 goes. G2's group shrinks from
        // 3 to 2, while G0, built on list 0, keeps its 3.
        data.RemoveProductInList(2, 1);
        Assert.Equal(2, data.allGacha[2].assignedProductLists[0].assignedProducts.Length);
        Assert.Equal(3, data.allGacha[0].assignedProductLists[0].assignedProducts.Length);

        // Removing list 0 takes G0 and G1 with it, and then their chest entries, so four entries
        // become two: the currency one and G2's.
        data.RemoveProductList(0);
        Assert.Equal(new[] { "G2" }, data.allGacha.Select(g => g.name));
        var left = data.allChests[0].assignedGachas;
        Assert.Equal(2, left.Length);
        Assert.True(left[0].IsCurrencyGacha);
        Assert.Equal("G2", left[1].Gacha!.name);
    }

    [Fact]
    public void Values_follow_the_hand_worked_figures()
    {
        var data = SmallData(0);
        var coins = data.allCurrencies[0];
        // 30 coins are worth 0.3 euro, so one coin is 0.01; the chest figures below build on that
        // rate.
        Assert.Equal(0.3f, new GachaProductListTool(Array.Empty<GachaProductTool>(), coins, 30, data.allRarities[0]).Value, 4);
        Assert.Equal(0f, new GachaProductListTool(Array.Empty<GachaProductTool>(), null, 30, data.allRarities[0]).Value);
        Assert.Equal(0f, new ChestGachaTool(null, 1, 5, null, false).Value);
        var gacha = new GachaTool(data.allProductLists[0], Array.Empty<GachaProductListTool>(), "G", false, 0, 0.5f);
        // Value multiplies by the upper bound, 5 x 0.5 = 2.5, while ExpectedValue uses the mean
        // drop, 2.5 x 0.5 = 1.25.
        Assert.Equal(2.5f, new ChestGachaTool(gacha, 1, 5, null, false).Value, 4);
        // Means of minDrop .. maxDrop - 1: 1..4 is 2.5, 10..10 is 10.
        Assert.Equal(1.25f, new ChestGachaTool(gacha, 1, 5, null, false).ExpectedValue, 4);
        Assert.Equal(0.1f, CurrencyEntry(coins, 10, 11, true).ExpectedValue, 4);

        // Forced 5 and 10, extracted 3, 6 and 9 at equal rates, two extractions.
        var chest = new ChestTool("C", 0, 2, 8f, data.allCurrencies[1], 1.5f, new[]
        {
            CurrencyEntry(coins, 1, 500, true), CurrencyEntry(coins, 1, 1000, true),
            CurrencyEntry(coins, 1, 300, false, 1f), CurrencyEntry(coins, 1, 600, false, 1f), CurrencyEntry(coins, 1, 900, false, 1f),
        }, 1f, false);
        // Forced entries add up in full, 5 + 10 = 15. Extracted ones count as their rate-weighted
        // mean times the extractions, (3 + 6 + 9) / 3 x 2 = 12.
        Assert.Equal(27f, chest.Value, 3);
        // Tuples are compared exactly, without a tolerance, so both floats are rounded first.
        Assert.Equal((15f, 12f), (MathF.Round(chest.forcedValue, 3), MathF.Round(chest.extractionsValue, 3)));
        // 0.1 euro a gem, 1.5 gems per quarter hour, 32 quarters in 8 hours.
        Assert.Equal(4.8f, chest.TotalPriceToSkip, 3);
        // Mean drops 250 and 500 forced, 150, 300 and 450 extracted: 2.5 + 5 + 2 x (1.5 + 3 + 4.5) / 3.
        Assert.Equal(13.5f, chest.ExpectedValue, 3);
    }

    [Fact]
    public void Rarity_weights_favour_what_is_owned_too_little_and_the_hide_factor_bars_the_rest()
    {
        // Five products of rarity 0 come first, then five of rarity 1, so products[0] and
        // products[5] each stand for their whole rarity's owned count.
        var data = SmallData(0, 0, 0, 0, 0, 1, 1, 1, 1, 1);
        BaseGachaStructure.convergeFactorAutoPitty = 20f;
        BaseGachaStructure.hideFactorAutoPitty = 0f;
        var list = data.allProductLists[0];
        list.products[0].quantityInGame = 3;
        list.products[5].quantityInGame = 7;
        list.RefreshProbabilityQuantityDistribution(new[] { 0.5f, 0.2f, 0.3f, 0f });
        // The weight is 2 ^ (20 x (reference - owned share)). Rarity 0 has 3 of 10 owned against
        // 0.5, so 2 ^ (20 x 0.2) = 2 ^ 4 = 16.
        Assert.Equal(16f, list.weightQuantityDistribution![0], 3);
        // Reference 0.2, owned 0.7: 2 ^ -10.
        Assert.Equal(1f / 1024f, list.weightQuantityDistribution[1], 6);
        Assert.True(list.IsRarityAllowed(1));
        // With the factor at 0 even a weight of 2 ^ -10 was still allowed. At -1 that rarity is
        // barred, while rarity 0, with an exponent of +4, stays open.
        BaseGachaStructure.hideFactorAutoPitty = -1f;
        Assert.False(list.IsRarityAllowed(1));
        Assert.True(list.IsRarityAllowed(0));

        // Reference 0.2, owned 0.4: 2 ^ -4.
        list.products[0].quantityInGame = 6;
        list.products[5].quantityInGame = 4;
        list.RefreshProbabilityQuantityDistribution(new[] { 0.6f, 0.2f, 0.2f, 0f });
        Assert.Equal(0.0625f, list.weightQuantityDistribution![1], 5);
        BaseGachaStructure.hideFactorAutoPitty = 0f;
        Assert.True(list.IsRarityAllowed(1));

        // Nothing owned: every weight is 2 ^ (C x reference), the reference from the product counts.
        foreach (var p in list.products) p.quantityInGame = 0;
        list.RefreshProbabilityQuantityDistribution(null);
        // With null passed, the reference is each rarity's part of the list: 5 of 10 products is
        // 0.5. A rarity without products gets 0 and so a weight of 2 ^ 0 = 1.
        Assert.Equal(new[] { 0.5f, 0.5f, 0f, 0f }, list.referenceDistributionValue);
        Assert.Equal(MathF.Pow(2f, 10f), list.weightQuantityDistribution![0], 1);
        Assert.Equal(1f, list.weightQuantityDistribution[3], 5);
    }

    [Fact]
    public void A_chest_kind_owned_above_its_rate_is_never_drawn_and_every_drawn_one_is_counted()
    {
        var data = SmallData();
        data.AddChest(new ChestTool("A", 0, 1, 1f, null, 0f, Array.Empty<ChestGachaTool>(), 0.5f, false));
        data.AddChest(new ChestTool("B", 1, 1, 1f, null, 0f, Array.Empty<ChestGachaTool>(), 0.5f, false));
        data.AddChest(new ChestTool("Diario", 2, 1, 24f, null, 0f, Array.Empty<ChestGachaTool>(), 0f, true));
        data.allChests[0].givenChestsInGame = 8;
        data.allChests[1].givenChestsInGame = 2;
        // Five draws are as many as the figures need to stay certain: B goes from 2 of 10 to 6 of
        // 14 before the last draw, still under its 0.5, while A falls only from 0.8 to 8 of 14,
        // still above. No random seed is therefore needed.
        for (int i = 0; i < 5; i++)
            Assert.Equal(1, data.GetRandomValidChest());
        Assert.Equal(7, data.allChests[1].givenChestsInGame);
        // The third chest, with a rate of 0 and its last argument true, is not among the
        // candidates for a random draw.
        Assert.Equal(new List<int> { 0, 1 }, data.randomChestIndex);
        Assert.Equal(0f, data.GetOutChestDistribution(2));
    }

    [Fact]
    public void A_gacha_with_one_selected_product_gives_it_on_every_drop_and_books_the_drops()
    {
        var data = SmallData(0, 0, 0);
        var list = data.allProductLists[0];
        var group = new GachaProductListTool(new[] { new GachaProductTool(list.products[0], false), new GachaProductTool(list.products[1], true), new GachaProductTool(list.products[2], false) },
            data.allCurrencies[0], 1, data.allRarities[0]);
        data.AddGacha(new GachaTool(list, new[] { group }, "Unico", false, 0, 1f));
        // The only entry that is not forced wins both extractions, and 3 to 4 exclusive means 3
        // drops each time. The forced currency entry is paid once, ahead of them.
        var chest = new ChestTool("C", 0, 2, 1f, null, 0f, new[]
        {
            new ChestGachaTool(data.allGacha[0], 3, 4, null, false) { spawnRate = 1f },
            CurrencyEntry(data.allCurrencies[1], 5, 6, true),
        }, 1f, false);
        // Pity weighting may change which product is drawn, but with one product selected the
        // result must be the same either way.
        foreach (bool pity in new[] { false, true })
        {
            BaseGachaStructure.autoPittyTimer = pity;
            var lines = chest.GetRewards();
            Assert.Equal(new[] { ("Currency", "Gemas", 5), ("Personajes", "P1", 3), ("Personajes", "P1", 3) },
                lines.Select(l => (l.prizeNameType, l.prizeName, l.prizeQuantity)));
        }
        // Two openings of two extractions with 3 drops each make 12, and two forced payments of 5
        // make 10.
        Assert.Equal(12, list.products[1].quantityInGame);
        Assert.Equal(10, data.allCurrencies[1].quantityInGame);
    }

    /// <summary>
    /// 90061 is one day, one hour, one minute and one second, and only the two largest units are
    /// kept. Units at zero are left out, so 86400 is just a day, and each unit shown is followed by
    /// a space.
    /// </summary>
    [Theory]
    [InlineData(90061L, "1d 1h ")]
    [InlineData(3661L, "1h 1m ")]
    [InlineData(61L, "1m 1s ")]
    [InlineData(59L, "59s ")]
    [InlineData(86400L, "1d ")]
    [InlineData(0L, "")]
    public void Times_left_show_at_most_two_units(long _seconds, string _text) => Assert.Equal(_text, BaseGachaStructure.TimeLeftToString(_seconds));

    [Fact]
    public void The_shipped_data_links_its_references_and_mirrors_the_live_configuration()
    {
        var data = StartTools();
        var live = GeneralStats.gachaDataMeta!;
        Assert.Equal(live.allChests.Length, data.allChests.Length);
        for (int k = 0; k < live.allChests.Length; k++)
        {
            var (tool, game) = (data.allChests[k], live.allChests[k]);
            Assert.Equal((game.timeToOpen, game.forceChest, game.spawnRate, game.numberOfExtractions), (tool.timeToOpen, tool.forceChest, tool.spawnRate, tool.numberOfExtractions));
            Assert.Equal(game.assignedGachas!.Select(e => (e.minDrop, e.maxDrop, e.forceToGet, e.spawnRate)), tool.assignedGachas.Select(e => (e.minDrop, e.maxDrop, e.forceToGet, e.spawnRate)));
            // Entries must point at the records held in the data's own lists, so that an edit to a
            // currency or gacha reaches the chests using it.
            foreach (var entry in tool.assignedGachas)
                Assert.True(entry.IsCurrencyGacha ? data.allCurrencies.Contains(entry.Currency) : data.allGacha.Contains(entry.Gacha));
        }
        for (int d = 0; d < data.allProductLists.Length; d++)
        {
            var cards = live.allProductLists[d]!.allMetas.Cast<CollectableMeta>().ToArray();
            // The live card's rarity enum value has to match the index of the tool's rarity,
            // product by product in the same order.
            Assert.Equal(cards.Select(c => (int)c.rarity), data.allProductLists[d].products.Select(p => p.rarity!.index));
            Assert.All(data.allProductLists[d].products, p => Assert.Same(data.allRarities[p.rarity!.index], p.rarity));
        }
        // Same compares references, so an equal copy of the product list would fail.
        Assert.All(data.allGacha, g => Assert.Same(data.allProductLists[g.productList!.index], g.productList));
    }
}
