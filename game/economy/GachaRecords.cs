using System.Text.Json.Serialization;
using Kestal;

namespace Game;

/// <summary>One entry of a chest: a card gacha or a currency, with its weight and its drop bounds.</summary>
public struct ChestGacha
{
    public Gacha gacha;
    public Currencies currency;
    public bool forceToGet;
    public float spawnRate;
    public int minDrop;
    /// <summary>Exclusive: a drop is minDrop .. maxDrop − 1 (equal bounds give minDrop).</summary>
    public int maxDrop;
    public bool isCurrencyGacha;
}

/// <summary>A card gacha: a pool (characters or pets) with its rarity tiers; tier 0 gives the gacha's rarity.</summary>
public struct Gacha
{
    [JsonIgnore]
    MetaList? m_productList;
    public int productListIndex;
    public GachaProductList[]? assignedProductLists;
    public ProbInfo probabilityDistributionInfo;
    public DuplicateTypes duplicateType;
    public float[]? referenceDistribution;
    [JsonIgnore]
    public List<int>? availableRaritiesIndex;

    public Gacha(MetaList? _productList, int _productListIndex, GachaProductList[] _assignedProductList, float[]? _referenceCustomDistribution,
        ProbInfo _probInfo, DuplicateTypes _duplicateType)
    {
        m_productList = _productList;
        productListIndex = _productListIndex;
        assignedProductLists = _assignedProductList;
        referenceDistribution = _referenceCustomDistribution;
        probabilityDistributionInfo = _probInfo;
        duplicateType = _duplicateType;
        availableRaritiesIndex = new List<int>();
    }

    public Gacha(Gacha _other) : this(_other.m_productList, _other.productListIndex, _other.assignedProductLists ?? Array.Empty<GachaProductList>(),
        _other.referenceDistribution, _other.probabilityDistributionInfo, _other.duplicateType) { }

    /// <summary>The pool: the configuration's list at <see cref="productListIndex"/> unless one was given.</summary>
    [JsonIgnore]
    public MetaList? productList
    {
        readonly get => m_productList ?? GeneralStats.gachaDataMeta?.GetProductList(productListIndex);
        set => m_productList = value;
    }

    /// <summary>The rarity of the first tier.</summary>
    [JsonIgnore]
    public readonly Rarities rarity => assignedProductLists is { Length: > 0 } tiers ? tiers[0].rarity : Rarities.Common;

    public readonly DuplicateTypes GetDuplicateType() => duplicateType;

    /// <summary>A rarity whose tier shows a card (an owned one when asked), steered by the family's fragment shares.</summary>
    public int GetRandomValidRarity(bool _getOnlyUnlocked)
    {
        availableRaritiesIndex ??= new List<int>();
        availableRaritiesIndex.Clear();
        var pool = productList;
        foreach (var tier in assignedProductLists ?? Array.Empty<GachaProductList>())
        {
            foreach (int p in tier.assignedProducts ?? Array.Empty<int>())
            {
                var card = pool is not null && p >= 0 && p < pool.allMetas.Length ? pool.allMetas[p] as CollectableMeta : null;
                if (card is null || (_getOnlyUnlocked && !card.IsUnlocked()))
                    continue;
                if (!availableRaritiesIndex.Contains((int)tier.rarity))
                    availableRaritiesIndex.Add((int)tier.rarity);
                break;
            }
        }
        return probabilityDistributionInfo.GetRandomValidValue(availableRaritiesIndex, GeneralStats.GetQuantityDuplicatesDistributionByRarity(duplicateType));
    }
}

/// <summary>One rarity tier of a gacha: card positions in the gacha's pool.</summary>
public struct GachaProductList
{
    public int[]? assignedProducts;
    public Rarities rarity;
    public float spawnRate;

    public GachaProductList(int[] _assignedProducts, Rarities _rarity, float _spawnRate)
    {
        assignedProducts = _assignedProducts;
        rarity = _rarity;
        spawnRate = _spawnRate;
    }

    public GachaProductList(GachaProductList _other) : this(_other.assignedProducts ?? Array.Empty<int>(), _other.rarity, _other.spawnRate) { }
}

/// <summary>A prize granted or shown: coins, gems, or fragments of a card.</summary>
public struct Reward
{
    public PrizeTypes prizeType;
    public int prizeQuantity;
    public CollectableMeta? associatedMeta;

    public Reward(PrizeTypes _prizeType, int _prizeQuantity, CollectableMeta? _associatedMeta)
    {
        prizeType = _prizeType;
        prizeQuantity = _prizeQuantity;
        associatedMeta = _associatedMeta;
    }

    public Reward(Reward _other) : this(_other.prizeType, _other.prizeQuantity, _other.associatedMeta) { }

    public override readonly string ToString() => prizeType + " " + prizeQuantity + (associatedMeta is null ? "" : " " + associatedMeta.name);
}

/// <summary>A card already given by the opening in progress.</summary>
public struct GivenReward
{
    public int productListIndex;
    public int index;

    public GivenReward(int _productListIndex, int _index)
    {
        productListIndex = _productListIndex;
        index = _index;
    }
}

/// <summary>A chest kind: its designer data and the working state of one draw (see the draw's own file).</summary>
public partial struct Chest
{
    public int index;
    public int numberOfExtractions;
    /// <summary>Waiting time in a slot, in hours.</summary>
    public float timeToOpen;
    public Currencies associatedCurrencyPerSkip;
    /// <summary>Open-now price per whole 15-minute block left.</summary>
    public float numberOfCurrencyPerSkip;
    public bool forceChest;
    public ChestGacha[]? assignedGachas;
    public float spawnRate;

    [JsonIgnore] public List<Reward>? rewardsToReturn;
    [JsonIgnore] public List<Reward>? auxiliarRewardsToReturn;
    [JsonIgnore] public List<ChestGacha>? forceToGet;
    [JsonIgnore] public List<ChestGacha>? possibleRewards;
    [JsonIgnore] public List<float>? gachaProbs;
    [JsonIgnore] public List<float>? gachaNewProbs;
    [JsonIgnore] public List<GivenReward>? givenRewards;
    [JsonIgnore] public int quantity;
    [JsonIgnore] public int indexOfProduct;
    [JsonIgnore] public int indexOfRarity;
    [JsonIgnore] public int auxiliarInt;
    [JsonIgnore] public bool addValidReward;
    [JsonIgnore] public bool getNew;
    [JsonIgnore] public List<int>? validIndexPrices;

    public Chest(int _index, int _numberOfExtractions, float _timeToOpen, Currencies _associatedCurrency, float _numberOfCurrency,
        ChestGacha[] _assignedGachas, float _spawnRate, bool _forceChest)
    {
        index = _index;
        numberOfExtractions = _numberOfExtractions;
        timeToOpen = _timeToOpen;
        associatedCurrencyPerSkip = _associatedCurrency;
        numberOfCurrencyPerSkip = _numberOfCurrency;
        assignedGachas = _assignedGachas;
        spawnRate = _spawnRate;
        forceChest = _forceChest;
        rewardsToReturn = new List<Reward>();
        auxiliarRewardsToReturn = new List<Reward>();
        forceToGet = new List<ChestGacha>();
        possibleRewards = new List<ChestGacha>();
        givenRewards = new List<GivenReward>();
        gachaProbs = new List<float>();
        gachaNewProbs = new List<float>();
        validIndexPrices = new List<int>();
        quantity = indexOfProduct = indexOfRarity = auxiliarInt = 0;
        addValidReward = getNew = false;
    }

    public Chest(Chest _other) : this(_other.index, _other.numberOfExtractions, _other.timeToOpen, _other.associatedCurrencyPerSkip,
        _other.numberOfCurrencyPerSkip, _other.assignedGachas ?? Array.Empty<ChestGacha>(), _other.spawnRate, _other.forceChest) { }

    [JsonIgnore]
    public readonly string name => Localization.GetText("chestName", index);

    [JsonIgnore]
    public readonly bool randomChest => spawnRate > 0f && !forceChest;

    /// <summary>Drops an opening shows: the extractions plus the forced entries (the forced list is built once and kept).</summary>
    public int GetTotalDrops()
    {
        if (forceToGet is null || forceToGet.Count == 0)
        {
            forceToGet ??= new List<ChestGacha>();
            foreach (var entry in assignedGachas ?? Array.Empty<ChestGacha>())
            {
                if (entry.forceToGet)
                    forceToGet.Add(entry);
            }
        }
        return numberOfExtractions + forceToGet.Count;
    }
}
