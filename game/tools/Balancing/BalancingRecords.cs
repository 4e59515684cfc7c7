using System.Text.Json.Serialization;

namespace Game.Balancing;

/// <summary>Names of the balancing records: stored trimmed with spaces as "_", shown with "_" as spaces.</summary>
public static class RecordNames
{
    public static string Store(string? _typed) => (_typed ?? "").Trim().Replace(' ', '_');

    public static string Show(string? _stored) => (_stored ?? "").Replace('_', ' ');
}

public enum CurrencyType
{
    Hard = 0,
    Soft = 1,
}

/// <summary>
/// Ids of the records: taken once from the data's counter of their kind and kept for good, by copies too, so a copy
/// still names the record it was taken from.
/// </summary>
public static class RecordIds
{
    public static int Next(Func<EditorData, int> _counter) => BaseGachaStructure.editorData is { } data ? _counter(data) : -1;
}

public sealed class Rarity
{
    [JsonPropertyName("name")] public string storedName = "";
    public int index;

    public Rarity() { }

    public Rarity(string _name, int _index)
    {
        name = _name;
        index = _index;
    }

    public Rarity(Rarity _other)
    {
        storedName = _other.storedName;
        index = _other.index;
    }

    [JsonIgnore]
    public string name { get => RecordNames.Show(storedName); set => storedName = RecordNames.Store(value); }
}

public sealed class Currency
{
    [JsonPropertyName("name")] public string storedName = "";
    public CurrencyType type;
    /// <summary>Euro per unit.</summary>
    public float value;
    public int index;
    /// <summary>The amount the simulated player owns.</summary>
    public int quantityInGame;
    public int id = -1;

    public Currency() { }

    public Currency(string _name, CurrencyType _type, float _value, int _index)
    {
        name = _name;
        type = _type;
        value = _value;
        index = _index;
        SetId();
    }

    /// <summary>A copy owning nothing; it keeps the source's id.</summary>
    public Currency(Currency _other)
    {
        storedName = _other.storedName;
        type = _other.type;
        value = _other.value;
        index = _other.index;
        id = _other.id;
    }

    [JsonIgnore]
    public string name { get => RecordNames.Show(storedName); set => storedName = RecordNames.Store(value); }

    [JsonIgnore]
    public int IdCurrency
    {
        get
        {
            SetId();
            return id;
        }
    }

    public void SetId()
    {
        if (id <= 0)
            id = RecordIds.Next(static d => d.ActualCurrencyId);
    }
}

public sealed class ProductTool
{
    [JsonPropertyName("name")] public string storedName = "";
    public int index;
    /// <summary>Fragments owned by the simulated player.</summary>
    public int quantityInGame;
    public int id = -1;
    public Rarity? rarity;

    public ProductTool() { }

    /// <summary>A new product; its id is given once it is placed in a list.</summary>
    public ProductTool(string _name, Rarity? _rarity)
    {
        name = _name;
        rarity = _rarity;
    }

    /// <summary>A copy at position 0 that keeps the source's id and owned fragments.</summary>
    public ProductTool(ProductTool _other)
    {
        storedName = _other.storedName;
        rarity = _other.rarity;
        quantityInGame = _other.quantityInGame;
        id = _other.id;
    }

    [JsonIgnore]
    public string name { get => RecordNames.Show(storedName); set => storedName = RecordNames.Store(value); }

    [JsonIgnore]
    public int IdProduct
    {
        get
        {
            SetId();
            return id;
        }
    }

    public void SetId()
    {
        if (id < 0)
            id = RecordIds.Next(static d => d.ActualProductId);
    }
}

/// <summary>A card family (characters, pets) with the working arrays of its rarity pity.</summary>
public sealed partial class ProductListTool
{
    [JsonPropertyName("name")] public string storedName = "";
    public int index;
    public bool isFragment;
    public ProductTool[] products = Array.Empty<ProductTool>();
    public int id = -1;

    public ProductListTool() { }

    public ProductListTool(string _name, int _index, bool _isFragment, ProductTool[] _products)
    {
        name = _name;
        index = _index;
        isFragment = _isFragment;
        products = _products;
        SetId();
    }

    /// <summary>A copy sharing the products array, keeping the source's id.</summary>
    public ProductListTool(ProductListTool _other)
    {
        storedName = _other.storedName;
        index = _other.index;
        isFragment = _other.isFragment;
        products = _other.products;
        id = _other.id;
    }

    [JsonIgnore]
    public string name { get => RecordNames.Show(storedName); set => storedName = RecordNames.Store(value); }

    [JsonIgnore]
    public int IdProductList
    {
        get
        {
            SetId();
            return id;
        }
    }

    public void SetId()
    {
        if (id < 0)
            id = RecordIds.Next(static d => d.ActualProductListId);
    }
}

public sealed class GachaProductTool
{
    public ProductTool? product;
    public bool selected;

    public GachaProductTool() { }

    public GachaProductTool(ProductTool? _product, bool _selected)
    {
        product = _product;
        selected = _selected;
    }

    public GachaProductTool(GachaProductTool _other)
    {
        product = _other.product;
        selected = _other.selected;
    }
}

/// <summary>One rarity group of a gacha: its products and what one drop of it is worth.</summary>
public sealed class GachaProductListTool
{
    public GachaProductTool[] assignedProducts = Array.Empty<GachaProductTool>();
    public Currency? associatedCurrency;
    public int numberOfCurrency;
    public float spawnRate;
    public Rarity? rarity;

    public GachaProductListTool() { }

    public GachaProductListTool(GachaProductTool[] _assignedProducts, Currency? _currency, int _numberOfCurrency, Rarity? _rarity)
    {
        assignedProducts = _assignedProducts;
        associatedCurrency = _currency;
        numberOfCurrency = _numberOfCurrency;
        rarity = _rarity;
    }

    /// <summary>A copy with a spawn rate of 0.</summary>
    public GachaProductListTool(GachaProductListTool _other)
    {
        assignedProducts = _other.assignedProducts;
        associatedCurrency = _other.associatedCurrency;
        numberOfCurrency = _other.numberOfCurrency;
        rarity = _other.rarity;
    }

    /// <summary>Euro: the currency's value times the amount; 0 without a currency.</summary>
    [JsonIgnore]
    public float Value => associatedCurrency is null ? 0f : associatedCurrency.value * numberOfCurrency;
}

/// <summary>A product list split into rarity groups, with its custom reference for the pity.</summary>
public sealed class GachaTool
{
    public ProductListTool? productList;
    public GachaProductListTool[] assignedProductLists = Array.Empty<GachaProductListTool>();
    [JsonPropertyName("name")] public string storedName = "";
    public bool customSpawnRates;
    public int index;
    /// <summary>Euro value of one drop unit, given with the data.</summary>
    public float totalValue;
    public int id = -1;
    [JsonIgnore] public float[]? referenceCustomDistribution;
    [JsonIgnore] public List<int> availableRaritiesIndex = new();

    public GachaTool() { }

    public GachaTool(ProductListTool? _productList, GachaProductListTool[] _groups, string _name, bool _customSpawnRates, int _index, float _totalValue)
    {
        productList = _productList;
        assignedProductLists = _groups;
        name = _name;
        customSpawnRates = _customSpawnRates;
        index = _index;
        totalValue = _totalValue;
        SetId();
    }

    /// <summary>A copy sharing the list and the groups, keeping the source's id.</summary>
    public GachaTool(GachaTool _other)
    {
        productList = _other.productList;
        assignedProductLists = _other.assignedProductLists;
        storedName = _other.storedName;
        customSpawnRates = _other.customSpawnRates;
        index = _other.index;
        totalValue = _other.totalValue;
        id = _other.id;
    }

    [JsonIgnore]
    public string name { get => RecordNames.Show(storedName); set => storedName = RecordNames.Store(value); }

    [JsonIgnore]
    public int IdGacha
    {
        get
        {
            SetId();
            return id;
        }
    }

    public void SetId()
    {
        if (id < 0)
            id = RecordIds.Next(static d => d.ActualGachaId);
    }

    /// <summary>
    /// The reference of the pity: the groups' spawn rates as they are (group i for rarity position i) with custom rates
    /// on, else the list's own from its product counts; then the list's owned shares and weights.
    /// </summary>
    public void RefreshDistributions()
    {
        float[]? reference = null;
        if (customSpawnRates)
        {
            referenceCustomDistribution = new float[assignedProductLists.Length];
            for (int i = 0; i < assignedProductLists.Length; i++)
                referenceCustomDistribution[i] = assignedProductLists[i].spawnRate;
            reference = referenceCustomDistribution;
        }
        productList?.RefreshProbabilityQuantityDistribution(reference);
    }

    /// <summary>A rarity among those of its groups (first appearance order), drawn by the list's pity.</summary>
    public int GetRandomValidRarity()
    {
        availableRaritiesIndex.Clear();
        foreach (var group in assignedProductLists)
        {
            int r = group.rarity?.index ?? -1;
            if (r >= 0 && !availableRaritiesIndex.Contains(r))
                availableRaritiesIndex.Add(r);
        }
        return productList?.GetRandomValidRarity(availableRaritiesIndex) ?? -1;
    }
}

/// <summary>One entry of a chest: a gacha or a currency, never both.</summary>
public sealed class ChestGachaTool
{
    [JsonPropertyName("gacha")] public GachaTool? m_gacha;
    [JsonPropertyName("currency")] public Currency? m_currency;
    [JsonPropertyName("isCurrencyGacha")] public bool m_isCurrencyGacha;
    public bool forceToGet;
    public float spawnRate;
    public int minDrop = 1;
    public int maxDrop = 1;

    public ChestGachaTool() { }

    /// <summary>A currency given here makes a currency entry even when a gacha is given too.</summary>
    public ChestGachaTool(GachaTool? _gacha, int _minDrop, int _maxDrop, Currency? _currency, bool _forceToGet)
    {
        Gacha = _gacha;
        Currency = _currency;
        minDrop = _minDrop;
        maxDrop = _maxDrop;
        forceToGet = _forceToGet;
    }

    /// <summary>A copy with a spawn rate of 0.</summary>
    public ChestGachaTool(ChestGachaTool _other)
    {
        m_gacha = _other.m_gacha;
        m_currency = _other.m_currency;
        m_isCurrencyGacha = _other.m_isCurrencyGacha;
        minDrop = _other.minDrop;
        maxDrop = _other.maxDrop;
        forceToGet = _other.forceToGet;
    }

    [JsonIgnore]
    public bool IsCurrencyGacha => m_isCurrencyGacha;

    [JsonIgnore]
    public GachaTool? Gacha
    {
        get => m_gacha;
        set
        {
            m_gacha = value;
            if (value is not null)
            {
                m_currency = null;
                m_isCurrencyGacha = false;
            }
        }
    }

    [JsonIgnore]
    public Currency? Currency
    {
        get => m_currency;
        set
        {
            m_currency = value;
            if (value is not null)
            {
                m_gacha = null;
                m_isCurrencyGacha = true;
            }
        }
    }

    /// <summary>
    /// Euro, at the largest drop: the currency's value or the gacha's value per unit times <see cref="maxDrop"/>. The
    /// draw never gives maxDrop itself, so this is a ceiling; <see cref="ExpectedValue"/> is the mean of a drop.
    /// </summary>
    [JsonIgnore]
    public float Value => m_isCurrencyGacha ? (m_currency?.value ?? 0f) * maxDrop : m_gacha is null ? 0f : m_gacha.totalValue * maxDrop;

    /// <summary>Euro per drop on average: the unit value times the mean of minDrop .. maxDrop - 1.</summary>
    [JsonIgnore]
    public float ExpectedValue
    {
        get
        {
            float unit = m_isCurrencyGacha ? m_currency?.value ?? 0f : m_gacha?.totalValue ?? 0f;
            float mean = maxDrop > minDrop ? (minDrop + maxDrop - 1) / 2f : minDrop;
            return unit * mean;
        }
    }

    [JsonIgnore]
    public string DisplayName => m_isCurrencyGacha ? m_currency?.name ?? "" : m_gacha?.name ?? "";
}

/// <summary>One line of a tool-side opening.</summary>
public struct RewardTool
{
    public string prizeNameType;
    public string prizeName;
    public int prizeQuantity;

    public RewardTool(string _prizeNameType, string _prizeName, int _prizeQuantity)
    {
        prizeNameType = _prizeNameType;
        prizeName = _prizeName;
        prizeQuantity = _prizeQuantity;
    }

    public RewardTool(RewardTool _other) : this(_other.prizeNameType, _other.prizeName, _other.prizeQuantity) { }
}

/// <summary>A product already given in the current opening.</summary>
public struct GivenRewardTool
{
    public ProductListTool productList;
    public int index;

    public GivenRewardTool(ProductListTool _productList, int _index)
    {
        productList = _productList;
        index = _index;
    }
}
