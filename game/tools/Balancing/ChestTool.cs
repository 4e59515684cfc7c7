using System.Text.Json.Serialization;

namespace Game.Balancing;

/// <summary>
/// One chest kind of the balancing data: its entries, what it is worth in euro, the price of skipping its wait, and
/// an opening on the data that books every drop into the simulated player's owned quantities.
/// </summary>
public sealed class ChestTool
{
    [JsonPropertyName("name")] public string storedName = "";
    public int index;
    public int numberOfExtractions;
    /// <summary>Hours.</summary>
    public float timeToOpen;
    public Currency? associatedCurrencyPerSkip;
    /// <summary>Price per 15 minutes of the opening time.</summary>
    public float numberOfCurrencyPerSkip;
    public int givenChestsInGame;
    public bool forceChest;
    public ChestGachaTool[] assignedGachas = Array.Empty<ChestGachaTool>();
    public float spawnRate;

    /// <summary>The two parts of the last computed value.</summary>
    [JsonIgnore] public float forcedValue;
    [JsonIgnore] public float extractionsValue;

    [JsonIgnore] readonly List<RewardTool> m_rewardsToReturn = new();
    [JsonIgnore] readonly List<ChestGachaTool> m_forced = new();
    [JsonIgnore] readonly List<ChestGachaTool> m_possible = new();
    [JsonIgnore] readonly List<float> m_weights = new();
    [JsonIgnore] readonly List<GivenRewardTool> m_given = new();
    [JsonIgnore] readonly List<int> m_candidates = new();
    [JsonIgnore] public int quantity;
    [JsonIgnore] public int product;
    [JsonIgnore] public int rarity;

    public ChestTool() { }

    public ChestTool(string _name, int _index, int _numberOfExtractions, float _timeToOpen, Currency? _skipCurrency, float _pricePerSkip,
        ChestGachaTool[] _entries, float _spawnRate, bool _forceChest)
    {
        name = _name;
        index = _index;
        numberOfExtractions = _numberOfExtractions;
        timeToOpen = _timeToOpen;
        associatedCurrencyPerSkip = _skipCurrency;
        numberOfCurrencyPerSkip = _pricePerSkip;
        assignedGachas = _entries;
        spawnRate = _spawnRate;
        forceChest = _forceChest;
    }

    /// <summary>A copy sharing the entries; never forced.</summary>
    public ChestTool(ChestTool _other)
    {
        storedName = _other.storedName;
        index = _other.index;
        numberOfExtractions = _other.numberOfExtractions;
        timeToOpen = _other.timeToOpen;
        associatedCurrencyPerSkip = _other.associatedCurrencyPerSkip;
        numberOfCurrencyPerSkip = _other.numberOfCurrencyPerSkip;
        assignedGachas = _other.assignedGachas;
        givenChestsInGame = _other.givenChestsInGame;
        spawnRate = _other.spawnRate;
    }

    [JsonIgnore]
    public string name { get => RecordNames.Show(storedName); set => storedName = RecordNames.Store(value); }

    [JsonIgnore]
    public bool randomChest => spawnRate > 0f && !forceChest;

    /// <summary>
    /// Euro: the forced entries' values plus the extractions times the plain mean of the other entries' values (each
    /// entry once, whatever its spawn rate). Both parts are kept.
    /// </summary>
    [JsonIgnore]
    public float Value
    {
        get
        {
            forcedValue = 0f;
            float sum = 0f;
            int count = 0;
            foreach (var entry in assignedGachas)
            {
                if (entry.forceToGet)
                    forcedValue += entry.Value;
                else
                {
                    sum += entry.Value;
                    count++;
                }
            }
            extractionsValue = count > 0 ? numberOfExtractions * sum / count : 0f;
            return forcedValue + extractionsValue;
        }
    }

    /// <summary>
    /// Euro that one opening gives on average: the forced entries' mean drops plus the extractions times the other
    /// entries' mean drops weighted by their spawn rates (the plain mean when no entry has a rate).
    /// </summary>
    [JsonIgnore]
    public float ExpectedValue
    {
        get
        {
            float forced = 0f, weighted = 0f, weights = 0f, plain = 0f;
            int count = 0;
            foreach (var entry in assignedGachas)
            {
                if (entry.forceToGet)
                {
                    forced += entry.ExpectedValue;
                    continue;
                }
                weighted += entry.spawnRate * entry.ExpectedValue;
                weights += entry.spawnRate;
                plain += entry.ExpectedValue;
                count++;
            }
            float perExtraction = weights > 0f ? weighted / weights : count > 0 ? plain / count : 0f;
            return forced + numberOfExtractions * perExtraction;
        }
    }

    /// <summary>Skipping the whole wait at one price unit per 15 minutes.</summary>
    [JsonIgnore]
    public float TotalPriceToSkip => (associatedCurrencyPerSkip?.value ?? 0f) * numberOfCurrencyPerSkip * (timeToOpen * 60f / 15f);

    /// <summary>Opens the chest on the data: the forced entries, then the extractions; the lines in drawing order.</summary>
    public RewardTool[] GetRewards()
    {
        m_rewardsToReturn.Clear();
        m_forced.Clear();
        m_possible.Clear();
        m_weights.Clear();
        m_given.Clear();
        quantity = 0;
        product = 0;
        foreach (var entry in assignedGachas)
        {
            if (entry.forceToGet)
                m_forced.Add(entry);
            else
            {
                m_possible.Add(entry);
                m_weights.Add(entry.spawnRate);
            }
        }
        foreach (var entry in m_forced)
            ProduceReward(entry, m_given);
        for (int e = 0; e < numberOfExtractions; e++)
        {
            int p = Kestal.Tools.GetProbArray(m_weights);
            if (p >= 0 && p < m_possible.Count)
                ProduceReward(m_possible[p], m_given);
        }
        return m_rewardsToReturn.ToArray();
    }

    /// <summary>One drop of one entry, booked into the data's owned quantities.</summary>
    public void ProduceReward(ChestGachaTool _chestGacha, List<GivenRewardTool> _givenRewards)
    {
        var data = BaseGachaStructure.editorData;
        quantity = Engine.Random.Range(_chestGacha.minDrop, _chestGacha.maxDrop);
        if (_chestGacha.IsCurrencyGacha)
        {
            var currency = _chestGacha.Currency;
            if (currency is null)
                return;
            m_rewardsToReturn.Add(new RewardTool("Currency", currency.name, quantity));
            if (data is not null)
                data.AddCurrencyQuantityIndex(quantity, currency.index);
            else
                currency.quantityInGame = EditorData.Clamp((long)currency.quantityInGame + quantity);
            return;
        }
        var gacha = _chestGacha.Gacha;
        var list = gacha?.productList;
        if (gacha is null || list is null)
            return;
        m_candidates.Clear();
        bool pity = BaseGachaStructure.autoPittyTimer;
        rarity = -1;
        if (pity)
        {
            gacha.RefreshDistributions();
            rarity = gacha.GetRandomValidRarity();
        }
        Collect(gacha, list, _givenRewards, pity, true);
        if (m_candidates.Count == 0)
            Collect(gacha, list, _givenRewards, pity, false);
        // A gacha with no selected product gives nothing.
        if (m_candidates.Count == 0)
            return;
        product = m_candidates[Engine.Random.Range(0, m_candidates.Count)];
        var prize = list.products[product];
        m_rewardsToReturn.Add(new RewardTool(list.name, prize.name, quantity));
        _givenRewards.Add(new GivenRewardTool(list, product));
        if (data is not null && list.index >= 0 && list.index < data.allProductLists.Length && ReferenceEquals(data.allProductLists[list.index], list))
            data.AddProductQuantityIndex(quantity, list.index, product);
        else
            prize.quantityInGame = EditorData.Clamp((long)prize.quantityInGame + quantity);
    }

    /// <summary>
    /// The candidate product positions: selected, of the drawn rarity while the pity is on, not given yet in this
    /// opening; or, as the fallback, every selected product.
    /// </summary>
    void Collect(GachaTool _gacha, ProductListTool _list, List<GivenRewardTool> _given, bool _pity, bool _strict)
    {
        foreach (var group in _gacha.assignedProductLists)
        {
            foreach (var assigned in group.assignedProducts)
            {
                if (!assigned.selected || assigned.product is null)
                    continue;
                int position = Array.IndexOf(_list.products, assigned.product);
                if (position < 0)
                    position = assigned.product.index;
                if (_strict)
                {
                    if (_pity && (assigned.product.rarity?.index ?? -1) != rarity)
                        continue;
                    if (_given.Exists(g => ReferenceEquals(g.productList, _list) && g.index == position))
                        continue;
                }
                m_candidates.Add(position);
            }
        }
    }
}
