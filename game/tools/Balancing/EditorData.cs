/*
 * Keeps the balancing records in plain arrays that are replaced whole at each edit, and finds
 * records by position in them. InitializeReferences must run after loading, so that gachas, chests
 * and products refer to the same record objects as the arrays; the quantity updates and removals
 * rely on that identity. Removals go from the dependent records inward: chest entries, then
 * gachas, then product lists. The chest-kind pity fills parallel scratch arrays from the spawn
 * rates and the given counts, then draws from the kinds still behind their share.
 * ExpectedValuePerHour is separate and works from mean drops alone.
 */
using System.Text.Json.Serialization;

namespace Game.Balancing;

/// <summary>
/// The designers' balancing data "Meta/EditorData": rarities, currencies with their euro value, card families,
/// gachas and chests, what a simulated player owns, and the chest-kind pity. Read by the balancing tools only.
/// </summary>
public sealed class EditorData
{
    public const string path = "Meta/EditorData";

    public Rarity[] allRarities = Array.Empty<Rarity>();
    public Currency[] allCurrencies = Array.Empty<Currency>();
    public ProductListTool[] allProductLists = Array.Empty<ProductListTool>();
    public GachaTool[] allGacha = Array.Empty<GachaTool>();
    public ChestTool[] allChests = Array.Empty<ChestTool>();
    public bool autoPittyTimer;
    public float hideFactorAutoPitty;
    /// <summary>
    /// Steepness of the chest pity: the weight is 2 to the power of this times the gap between
    /// spawn rate and owned share. At 20 a gap of 0.05 doubles the weight and a gap of 0.15 gives
    /// 8.
    /// </summary>
    public float convergeFactorAutoPitty = 20f;
    public int numberOfSlotsSimulator = 4;
    public float hoursToSimulate = 24f;

    /// <summary>The id counters: reading one moves it on, so ids start at 1 and are never reused.</summary>
    [JsonPropertyName("productId")] public int m_productId;
    [JsonPropertyName("productListId")] public int m_productListId;
    [JsonPropertyName("currencyId")] public int m_currencyId;
    [JsonPropertyName("gachaId")] public int m_gachaId;

    /// <summary>
    /// Ignored by the serializer because a read changes state: writing the property out would use
    /// up an id. The backing field is what gets saved, so numbering goes on after a reload.
    /// </summary>
    [JsonIgnore] public int ActualProductId => ++m_productId;
    [JsonIgnore] public int ActualProductListId => ++m_productListId;
    [JsonIgnore] public int ActualCurrencyId => ++m_currencyId;
    [JsonIgnore] public int ActualGachaId => ++m_gachaId;

    // Chest-kind pity scratch.
    [JsonIgnore] public float[]? referenceDistributionValue;
    [JsonIgnore] public float[]? quantityInGameDistributionValue;
    /// <summary>
    /// Spawn rate minus owned share for each random kind: positive while the kind has been given
    /// too rarely, negative once it is ahead.
    /// </summary>
    [JsonIgnore] public float[]? outDistribution;
    [JsonIgnore] public float[]? weightQuantityDistribution;
    [JsonIgnore] public float totalWeightSum;
    /// <summary>
    /// Maps a pity position to a chest position. With random chests at 1 and 3 it holds [1, 3], so
    /// element 1 of every distribution array belongs to chest 3.
    /// </summary>
    [JsonIgnore] public readonly List<int> randomChestIndex = new();
    [JsonIgnore] public int numberOfDifferentChests;
    [JsonIgnore] public readonly List<int> availableChests = new();
    /// <summary>
    /// Pity positions of the kinds allowed in the last draw, parallel to availableChests, which
    /// holds their chest positions, and to validProbs, which holds their weights.
    /// </summary>
    [JsonIgnore] public readonly List<int> validIndex = new();
    [JsonIgnore] public readonly List<float> validProbs = new();

    /// <summary>
    /// Takes a long so that callers can add two ints without wrapping first; the result stays
    /// within 0 and int.MaxValue. Owning 5 and adding -8 gives 0.
    /// </summary>
    public static int Clamp(long _value) => (int)Math.Clamp(_value, 0L, int.MaxValue);

    // Editing ---------------------------------------------------------------------------------------------------

    static T[] Append<T>(T[]? _array, T _item)
    {
        // A null array counts as empty. The grown copy is a new array, so the caller must store it
        // back, and code still holding the old array does not see the new item.
        var source = _array ?? Array.Empty<T>();
        var grown = new T[source.Length + 1];
        Array.Copy(source, grown, source.Length);
        grown[^1] = _item;
        return grown;
    }

    static T[] RemoveAt<T>(T[] _array, int _index)
    {
        // The index must lie inside the array: an empty array or a position beyond the end throws.
        // Removing position 1 of [a, b, c] copies a, then c, into a new array of two, which the
        // caller has to store.
        var shrunk = new T[_array.Length - 1];
        Array.Copy(_array, 0, shrunk, 0, _index);
        Array.Copy(_array, _index + 1, shrunk, _index, _array.Length - _index - 1);
        return shrunk;
    }

    public void AddRarity(Rarity _rarityToAdd) => allRarities = Append(allRarities, _rarityToAdd);

    public void AddCurrency(Currency _currency) => allCurrencies = Append(allCurrencies, _currency);

    public void AddProductList(ProductListTool _productListToAdd) => allProductLists = Append(allProductLists, _productListToAdd);

    public void AddGacha(GachaTool _gachaToAdd) => allGacha = Append(allGacha, _gachaToAdd);

    public void AddChest(ChestTool _chestToAdd) => allChests = Append(allChests, _chestToAdd);

    public void AddProductToList(ProductTool _productToAdd, int _index)
    {
        var list = allProductLists[_index];
        list.products = Append(list.products, _productToAdd);
        // The index is the product's position after the append, the last one. It is set before
        // SetId is called.
        _productToAdd.index = list.products.Length - 1;
        _productToAdd.SetId();
    }

    public void AddAssignedProductToGacha(GachaProductListTool _productToAdd, int _gachaIndex) =>
        allGacha[_gachaIndex].assignedProductLists = Append(allGacha[_gachaIndex].assignedProductLists, _productToAdd);

    public void AddAssignedProductToGachaProductList(GachaProductTool _productToAdd, int _gachaIndex, int _listIndex)
    {
        var group = allGacha[_gachaIndex].assignedProductLists[_listIndex];
        group.assignedProducts = Append(group.assignedProducts, _productToAdd);
    }

    public void AddGachaToChest(ChestGachaTool _chestGachaToAdd, int _chestIndex) =>
        allChests[_chestIndex].assignedGachas = Append(allChests[_chestIndex].assignedGachas, _chestGachaToAdd);

    public void RemoveRarity(int _index) => allRarities = RemoveAt(allRarities, _index);

    public void RemoveCurrency(int _index) => allCurrencies = RemoveAt(allCurrencies, _index);

    public void RemoveChest(int _indexToRemove) => allChests = RemoveAt(allChests, _indexToRemove);

    /// <summary>Removes the list and, first, every gacha built on it (with their chest entries).</summary>
    public void RemoveProductList(int _index)
    {
        // Gachas are matched by the list's id rather than by reference, and a gacha without a list
        // never matches.
        int id = allProductLists[_index].IdProductList;
        // Runs backwards because RemoveGacha shortens allGacha: what moves down has already been
        // checked.
        for (int g = allGacha.Length - 1; g >= 0; g--)
        {
            if (allGacha[g].productList?.IdProductList == id)
                RemoveGacha(g);
        }
        allProductLists = RemoveAt(allProductLists, _index);
    }

    /// <summary>Removes the gacha and, first, every chest entry that draws from it.</summary>
    public void RemoveGacha(int _index)
    {
        int id = allGacha[_index].IdGacha;
        for (int c = allChests.Length - 1; c >= 0; c--)
        {
            var entries = allChests[c].assignedGachas;
            for (int e = entries.Length - 1; e >= 0; e--)
            {
                // Currency entries are passed over, since they draw from no gacha.
                if (!entries[e].IsCurrencyGacha && entries[e].Gacha?.IdGacha == id)
                    RemoveGachaInChest(e, c);
                // RemoveGachaInChest stores a new, shorter array in the chest, so the local must
                // be read again. With matches at 2 and 1 of three entries, removing 2 leaves two
                // entries and e = 1 still points at the next one to check.
                entries = allChests[c].assignedGachas;
            }
        }
        allGacha = RemoveAt(allGacha, _index);
    }

    /// <summary>Removes a product and, first, its place in the rarity groups of every gacha built on that list.</summary>
    public void RemoveProductInList(int _indexToRemove, int _listIndex)
    {
        var list = allProductLists[_listIndex];
        int id = list.IdProductList;
        // The groups are cleaned while list.products is still whole, because the positions
        // compared below refer to the array before the removal.
        foreach (var gacha in allGacha)
        {
            if (gacha.productList?.IdProductList != id)
                continue;
            foreach (var group in gacha.assignedProductLists)
            {
                for (int p = group.assignedProducts.Length - 1; p >= 0; p--)
                {
                    var product = group.assignedProducts[p].product;
                    // The position comes from the shared record when the group refers to it; a
                    // product object that is not in the list falls back to its stored index. An
                    // empty reference gives -1 and matches no valid position.
                    int position = product is null ? -1 : Array.IndexOf(list.products, product);
                    if (position < 0 && product is not null)
                        position = product.index;
                    if (position == _indexToRemove)
                        group.assignedProducts = RemoveAt(group.assignedProducts, p);
                }
            }
        }
        list.products = RemoveAt(list.products, _indexToRemove);
        // Products behind the removed one have moved down by one, so their stored indices are
        // renumbered to match the array again.
        for (int p = 0; p < list.products.Length; p++)
            list.products[p].index = p;
    }

    public void RemoveAssignedProductInGacha(int _indexToRemove, int _gachaIndex) =>
        allGacha[_gachaIndex].assignedProductLists = RemoveAt(allGacha[_gachaIndex].assignedProductLists, _indexToRemove);

    public void RemoveAssignedProductInGachaProductList(int _indexToRemove, int _gachaIndex, int _listIndex)
    {
        var group = allGacha[_gachaIndex].assignedProductLists[_listIndex];
        group.assignedProducts = RemoveAt(group.assignedProducts, _indexToRemove);
    }

    public void RemoveGachaInChest(int _indexToRemove, int _chestIndex) =>
        allChests[_chestIndex].assignedGachas = RemoveAt(allChests[_chestIndex].assignedGachas, _indexToRemove);

    // Pickers and quantities --------------------------------------------------------------------------------------

    public List<string> GetRarities() => allRarities.Select(static r => r.name).ToList();

    public List<string> GetCurrencies() => allCurrencies.Select(static c => c.name).ToList();

    public List<string> GetProductLists() => allProductLists.Select(static l => l.name).ToList();

    /// <summary>
    /// Returns the names of the gachas, in array order, so a picked position is a position in
    /// allGacha.
    /// </summary>
    public List<string> GetAllChestProducts() => allGacha.Select(static g => g.name).ToList();

    /// <summary>
    /// Counts the gachas built on the list, which are the ones RemoveProductList would take away
    /// with it.
    /// </summary>
    public int GetNumberOfColliderObjects(int _index)
    {
        int id = allProductLists[_index].IdProductList;
        return allGacha.Count(g => g.productList?.IdProductList == id);
    }

    /// <summary>
    /// Adds a positive or negative delta and returns the new quantity, which stops at 0 and at
    /// int.MaxValue. The index must be a valid position in allCurrencies.
    /// </summary>
    public int AddCurrencyQuantityIndex(int _delta, int _currencyIndex)
    {
        var currency = allCurrencies[_currencyIndex];
        currency.quantityInGame = Clamp((long)currency.quantityInGame + _delta);
        return currency.quantityInGame;
    }

    public int AddProductQuantityIndex(int _delta, int _productList, int _productIndex)
    {
        var product = allProductLists[_productList].products[_productIndex];
        product.quantityInGame = Clamp((long)product.quantityInGame + _delta);
        return product.quantityInGame;
    }

    /// <summary>
    /// After loading, every reference is a copy of its own; this points each at the record of the data's arrays by
    /// position (references beyond an array are left as they are, with an error line).
    /// </summary>
    public void InitializeReferences()
    {
        // The records are numbered by position here, while each reference is resolved by the index
        // it carries itself. Once both are the same object, a quantity booked through a gacha or a
        // chest entry shows up in the data's arrays as well.
        for (int i = 0; i < allRarities.Length; i++)
            allRarities[i].index = i;
        for (int i = 0; i < allCurrencies.Length; i++)
            allCurrencies[i].index = i;
        for (int i = 0; i < allProductLists.Length; i++)
        {
            allProductLists[i].index = i;
            var products = allProductLists[i].products;
            for (int p = 0; p < products.Length; p++)
            {
                products[p].index = p;
                products[p].rarity = Pick(allRarities, products[p].rarity?.index, products[p].rarity);
            }
        }
        for (int c = 0; c < allChests.Length; c++)
        {
            var chest = allChests[c];
            chest.index = c;
            chest.associatedCurrencyPerSkip = Pick(allCurrencies, chest.associatedCurrencyPerSkip?.index, chest.associatedCurrencyPerSkip);
            foreach (var entry in chest.assignedGachas)
            {
                // An entry resolves only the side it uses, the currency or the gacha; the other is
                // left untouched.
                if (entry.IsCurrencyGacha)
                    entry.Currency = Pick(allCurrencies, entry.Currency?.index, entry.Currency);
                else
                    entry.Gacha = Pick(allGacha, entry.Gacha?.index, entry.Gacha);
            }
        }
        for (int g = 0; g < allGacha.Length; g++)
        {
            var gacha = allGacha[g];
            gacha.index = g;
            // Must come before the groups: their products are looked up in the list found here,
            // not in the gacha's loaded copy of it.
            gacha.productList = Pick(allProductLists, gacha.productList?.index, gacha.productList);
            foreach (var group in gacha.assignedProductLists)
            {
                group.associatedCurrency = Pick(allCurrencies, group.associatedCurrency?.index, group.associatedCurrency);
                group.rarity = Pick(allRarities, group.rarity?.index, group.rarity);
                var list = gacha.productList;
                foreach (var assigned in group.assignedProducts)
                {
                    if (list is not null && assigned.product is { } p)
                        assigned.product = Pick(list.products, p.index, p);
                }
            }
        }
    }

    static T? Pick<T>(T[] _array, int? _index, T? _fallback) where T : class
    {
        // No index means there was no reference to resolve, so the fallback, then null, is
        // returned without an error line.
        if (_index is not int i)
            return _fallback;
        if (i >= 0 && i < _array.Length)
            return _array[i];
        Engine.Debug.LogError("BALANCING: a reference to position " + i + " of " + typeof(T).Name + " is outside its " + _array.Length + " records");
        return _fallback;
    }

    // Chest-kind pity --------------------------------------------------------------------------------------------

    void CollectRandomChests()
    {
        randomChestIndex.Clear();
        foreach (var chest in allChests)
        {
            // Stores the chest's own index, which the pity code then uses as a position in
            // allChests, so the two must agree, as InitializeReferences leaves them.
            if (chest.randomChest)
                randomChestIndex.Add(chest.index);
        }
        numberOfDifferentChests = randomChestIndex.Count;
    }

    /// <summary>The reference: the random chests' spawn rates as they are.</summary>
    public float[] CalculateProbabilityChestDistribution(float[]? _distribution)
    {
        // Rebuilds the position map first, so the result lines up with randomChestIndex as it is
        // now.
        CollectRandomChests();
        var reference = new float[numberOfDifferentChests];
        for (int j = 0; j < reference.Length; j++)
            reference[j] = allChests[randomChestIndex[j]].spawnRate;
        return reference;
    }

    public void CalculateProbabilityQuantityChestDistribution(float[]? _distribution)
    {
        CollectRandomChests();
        // Uses the distribution passed in, else the last stored reference, else a fresh one.
        var reference = _distribution ?? referenceDistributionValue ?? CalculateProbabilityChestDistribution(null);
        int n = numberOfDifferentChests;
        var owned = new float[n];
        long total = 0;
        for (int j = 0; j < n; j++)
        {
            owned[j] = allChests[randomChestIndex[j]].givenChestsInGame;
            total += (long)owned[j];
        }
        // Turns counts into shares of all random chests given. Before the first one is given every
        // share is 0, so no kind is behind another and every weight is at least 1 with a positive
        // factor.
        for (int j = 0; j < n; j++)
            owned[j] = total > 0 ? owned[j] / total : 0f;
        quantityInGameDistributionValue = owned;
        outDistribution = new float[n];
        weightQuantityDistribution = new float[n];
        totalWeightSum = 0f;
        for (int j = 0; j < n; j++)
        {
            // A reference shorter than the current set of random kinds counts as 0 for those it
            // lacks.
            float reached = j < reference.Length ? reference[j] : 0f;
            outDistribution[j] = reached - owned[j];
            // With rates 0.6 and 0.4, counts 3 and 1 and a factor of 20, the shares are 0.75 and
            // 0.25, the gaps -0.15 and 0.15, and the weights 0.125 and 8. Only the second reaches
            // 1, so totalWeightSum is 8.
            weightQuantityDistribution[j] = MathF.Pow(2f, convergeFactorAutoPitty * (reached - owned[j]));
            if (weightQuantityDistribution[j] >= 1f)
                totalWeightSum += weightQuantityDistribution[j];
        }
    }

    public void RefreshChestDistributionReference() => referenceDistributionValue = CalculateProbabilityChestDistribution(null);

    public void RefreshProbabilityQuantityChestDistribution()
    {
        RefreshChestDistributionReference();
        CalculateProbabilityQuantityChestDistribution(referenceDistributionValue);
    }

    /// <summary>
    /// Takes a pity position, not a chest index. With a positive factor, a weight of at least 1
    /// means the owned share has not passed the spawn rate.
    /// </summary>
    public bool IsChestAllowed(int _position) =>
        weightQuantityDistribution is { } w && _position >= 0 && _position < w.Length && w[_position] >= 1f;

    /// <summary>A random chest kind by the pity; the chosen chest is counted as given. -1 when none is allowed.</summary>
    public int GetRandomValidChest()
    {
        // Recalculated on every draw, because the previous draw raised a given count and so
        // shifted all the shares.
        RefreshProbabilityQuantityChestDistribution();
        availableChests.Clear();
        validIndex.Clear();
        validProbs.Clear();
        for (int j = 0; j < numberOfDifferentChests; j++)
        {
            if (!IsChestAllowed(j))
                continue;
            availableChests.Add(randomChestIndex[j]);
            validIndex.Add(j);
            validProbs.Add(weightQuantityDistribution![j]);
        }
        int p = Kestal.Tools.GetProbArray(validProbs);
        // Covers the case of no allowed kind: rates of 0.3 and 0.3 with one chest given of each
        // make both shares 0.5, which puts both weights below 1.
        if (p < 0 || p >= availableChests.Count)
            return -1;
        int kind = availableChests[p];
        allChests[kind].givenChestsInGame++;
        return kind;
    }

    public float GetOutChestDistribution(int _chestIndex)
    {
        // Translates the chest index into its pity position. The figure is that of the last
        // calculation and is not refreshed here; a chest that is not random, or a distribution not
        // yet calculated, gives 0.
        int j = randomChestIndex.LastIndexOf(_chestIndex);
        return j >= 0 && outDistribution is { } o && j < o.Length ? o[j] : 0f;
    }

    public float GetWeightQuantityChestDistribution(int _chestIndex)
    {
        int j = randomChestIndex.LastIndexOf(_chestIndex);
        return j >= 0 && weightQuantityDistribution is { } w && j < w.Length ? w[j] : 0f;
    }

    public ChestTool GetChestByIndex(int _index)
    {
        // Counted before copying, so the copy's given count includes this chest. The copy shares
        // the entries array with the record.
        allChests[_index].givenChestsInGame++;
        return new ChestTool(allChests[_index]);
    }

    // Expected income ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Euro per hour that chest slots give on average: each slot refills at once with a random kind in the share of
    /// its spawn rate, so it yields sum(share x value) / sum(share x opening time); the forced kinds add one chest per
    /// opening time. Mean drops are used (<see cref="ChestTool.ExpectedValue"/>).
    /// </summary>
    public float ExpectedValuePerHour(int _slots)
    {
        float share = 0f, value = 0f, hours = 0f, forced = 0f;
        foreach (var chest in allChests)
        {
            if (chest.forceChest)
            {
                // A forced kind without an opening time is left out, as its rate per hour would
                // divide by zero.
                if (chest.timeToOpen > 0f)
                    forced += chest.ExpectedValue / chest.timeToOpen;
                continue;
            }
            // Forced kinds are already dealt with, so this drops those without a positive spawn
            // rate.
            if (!chest.randomChest)
                continue;
            share += chest.spawnRate;
            value += chest.spawnRate * chest.ExpectedValue;
            hours += chest.spawnRate * chest.timeToOpen;
        }
        // The rates need not add up to 1, since their sum cancels out in value / hours. Rates 0.75
        // and 0.25 with values 2 and 10 and times of 1 and 5 hours give 4 / 2 = 2 euro per hour
        // and slot.
        float perSlot = share > 0f && hours > 0f ? value / hours : 0f;
        // Forced income is added once, whatever the number of slots: 4 slots at 2 euro plus a
        // forced chest worth 6 every 3 hours make 10.
        return _slots * perSlot + forced;
    }
}
