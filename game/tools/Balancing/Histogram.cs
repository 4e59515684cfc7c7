using System.Globalization;
using Engine;
using Engine.UI;
using Kestal;

namespace Game.Balancing;

/// <summary>
/// A bar chart of the balancing tools: a title, optional subtitles, a column per category and y-axis markers. Each
/// chart kind is one operation that computes the values, the top of the scale and the texts of each column.
/// Columns are reused: the spare ones are parked, never destroyed.
/// </summary>
public sealed class Histogram : Behaviour
{
    static readonly CultureInfo s_invariant = CultureInfo.InvariantCulture;

    /// <summary>Makes a column under the given parent (the column template).</summary>
    public Func<Transform, ColumnHistogram>? columnPrefab;
    public RectTransform? columnContainer;
    public RectTransform? columnOverContainer;
    public Text? titleHistogram;
    public Text[] yMarkers = Array.Empty<Text>();
    /// <summary>What a full column adds to its base height.</summary>
    public float maxHeight = 200f;
    public Text? subTitle;
    public Text? subTitle2;
    public Color extraColor = new(1f, 0.62f, 0.26f, 1f);
    public Color defaultColor = new(0.3f, 0.66f, 1f, 1f);

    public readonly List<ColumnHistogram> instantiatedColumns = new();
    public readonly List<ColumnHistogram> freeColumns = new();
    public int[] distribution = Array.Empty<int>();
    public float[] percentageDistribution = Array.Empty<float>();
    public int maxY;
    public float floatMaxY;
    public float columnPercentage;
    public int numberOfSelectedProducts;
    public bool instantiated;
    public ProductTool[]? associatedProducts;
    public CollectableMeta[]? associatedMetas;
    public readonly List<int> randomChestIndex = new();
    public readonly List<ProductTool> productsToReturn = new();
    public ProductTool[] productsArrayToReturn = Array.Empty<ProductTool>();

    int m_shown;
    string[] m_lastLabels = Array.Empty<string>();

    static EditorData? Data => BaseGachaStructure.editorData;

    static string G3(float _value) => (_value + 0f).ToString("G3", s_invariant);

    public void PrepareSubTitle(string _text)
    {
        if (subTitle is not null)
            subTitle.text = _text;
    }

    public void PrepareSubtitle2(string _text)
    {
        if (subTitle2 is not null)
            subTitle2.text = _text;
    }

    // The chart kinds -------------------------------------------------------------------------------------------------

    /// <summary>Products of each rarity of the data.</summary>
    public void HistogramProductsByRarity(ProductTool[]? _products, string _title)
    {
        SetTitle(_title);
        if (_products is null)
            return;
        associatedProducts = _products;
        var rarities = Data?.allRarities ?? Array.Empty<Rarity>();
        distribution = new int[rarities.Length];
        for (int r = 0; r < rarities.Length; r++)
            distribution[r] = _products.Count(p => p.rarity?.name == rarities[r].name);
        maxY = distribution.Length > 0 ? distribution.Max() : 0;
        m_lastLabels = rarities.Select(static r => r.name).ToArray();
        for (int r = 0; r < rarities.Length; r++)
            Column(r).PrepareColumn(rarities[r].name, Share(distribution[r], maxY), this, r, distribution[r].ToString(s_invariant));
        Finish(rarities.Length, maxY, true);
    }

    /// <summary>The last rarity chart's counts again, without value texts, against a top that only grows.</summary>
    public void RefreshHistogramProductsByRarity()
    {
        if (!instantiated || associatedProducts is null)
            return;
        var rarities = Data?.allRarities ?? Array.Empty<Rarity>();
        for (int r = 0; r < rarities.Length && r < distribution.Length; r++)
            distribution[r] = associatedProducts.Count(p => p.rarity?.name == rarities[r].name);
        if (distribution.Length > 0)
            maxY = Math.Max(maxY, distribution.Max());
        for (int r = 0; r < distribution.Length; r++)
            Column(r).PrepareColumn(m_lastLabels.Length > r ? m_lastLabels[r] : "", Share(distribution[r], maxY), this, r, null);
        Finish(distribution.Length, maxY, true);
    }

    /// <summary>The share of each rarity among a gacha's selected products (or the given percentages).</summary>
    public void HistogramGachaProductsByRarity(GachaProductListTool[]? _products, int[]? _distribution, float[]? _percentageDistribution)
    {
        SetTitle("Distribución de productos por rareza");
        if (_products is null)
            return;
        var rarities = Data?.allRarities ?? Array.Empty<Rarity>();
        distribution = new int[rarities.Length];
        for (int r = 0; r < rarities.Length; r++)
        {
            foreach (var group in _products)
            {
                if (group.rarity?.name == rarities[r].name)
                    distribution[r] = group.assignedProducts.Count(static a => a.selected);
            }
        }
        int sum = distribution.Sum();
        percentageDistribution = new float[rarities.Length];
        float top = 0f;
        for (int r = 0; r < rarities.Length; r++)
        {
            percentageDistribution[r] = _percentageDistribution is null
                ? sum > 0 ? distribution[r] / (float)sum * 100f : 0f
                : r < _percentageDistribution.Length ? _percentageDistribution[r] : 0f;
            if (percentageDistribution[r] > top)
                top = MathF.Floor(MathF.Min(percentageDistribution[r] + 5f, 100f));
        }
        if (_distribution is not null)
            Array.Copy(distribution, _distribution, Math.Min(distribution.Length, _distribution.Length));
        maxY = (int)top;
        for (int r = 0; r < rarities.Length; r++)
            Column(r).PrepareColumn(rarities[r].name, Share(percentageDistribution[r], top), this, r,
                (percentageDistribution[r] / 100f).ToString("P2", s_invariant));
        Finish(rarities.Length, top, true);
    }

    /// <summary>The euro value of each rarity group of a gacha, with the value of one drop; returns that value.</summary>
    public float HistogramGachaProductValueByRarity(GachaProductListTool[]? _products, float[]? _priceDistribution, float[]? _percentageDistribution)
    {
        SetTitle("Distribución de precios por rareza");
        if (_products is null)
            return 0f;
        var rarities = Data?.allRarities ?? Array.Empty<Rarity>();
        var values = new float[rarities.Length];
        var selected = new int[rarities.Length];
        int total = 0;
        for (int r = 0; r < rarities.Length; r++)
        {
            foreach (var group in _products)
            {
                if (group.rarity?.name != rarities[r].name)
                    continue;
                int n = group.assignedProducts.Count(static a => a.selected);
                selected[r] = n;
                values[r] = group.Value * n;
                total += n;
            }
        }
        float perDrop = 0f;
        for (int r = 0; r < rarities.Length; r++)
        {
            if (_percentageDistribution is null)
                perDrop += total > 0 ? values[r] * selected[r] / total : 0f;
            else if (r < _percentageDistribution.Length)
                perDrop += values[r] * _percentageDistribution[r] / 100f;
        }
        if (_priceDistribution is not null)
            Array.Copy(values, _priceDistribution, Math.Min(values.Length, _priceDistribution.Length));
        floatMaxY = values.Length > 0 ? values.Max() : 0f;
        for (int r = 0; r < rarities.Length; r++)
            Column(r).PrepareColumn(rarities[r].name, Share(values[r], floatMaxY), this, r, G3(values[r]) + "€");
        PrepareSubTitle("Value per drop: " + G3(perDrop) + "€");
        Finish(rarities.Length, floatMaxY, false);
        return perDrop;
    }

    /// <summary>The euro value of each entry of a chest, with the plain mean of the extracted ones; returns that mean.</summary>
    public float HistogramChestGachaValue(ChestGachaTool[]? _chestGacha, float[]? _priceDistribution)
    {
        SetTitle("Distribución de precios por gacha");
        if (_chestGacha is null)
            return 0f;
        var values = _chestGacha.Select(static e => e.Value).ToArray();
        var extracted = _chestGacha.Where(static e => !e.forceToGet).Select(static e => e.Value).ToArray();
        float perDrop = extracted.Length > 0 ? extracted.Average() : 0f;
        if (_priceDistribution is not null)
            Array.Copy(values, _priceDistribution, Math.Min(values.Length, _priceDistribution.Length));
        floatMaxY = values.Length > 0 ? values.Max() : 0f;
        for (int i = 0; i < values.Length; i++)
            Column(i).PrepareColumn(_chestGacha[i].DisplayName, Share(values[i], floatMaxY), this, i, G3(values[i]) + "€");
        PrepareSubTitle("Value per drop: " + G3(perDrop) + "€");
        Finish(values.Length, floatMaxY, false);
        return perDrop;
    }

    /// <summary>Each entry's smallest drop (labelled, in the extra colour), then each one's largest (in the default one).</summary>
    public void HistogramChestGachaDrops(ChestGachaTool[]? _chestGacha)
    {
        SetTitle("Distribución de drops");
        if (_chestGacha is null)
            return;
        int n = _chestGacha.Length;
        var mins = _chestGacha.Select(static e => e.IsCurrencyGacha ? 1 : e.minDrop).ToArray();
        var maxs = _chestGacha.Select(static e => e.IsCurrencyGacha ? 1 : e.maxDrop).ToArray();
        maxY = n > 0 ? Math.Max(mins.Max(), maxs.Max()) : 0;
        for (int i = 0; i < n; i++)
            Column(i).PrepareColumn(_chestGacha[i].DisplayName, Share(mins[i], maxY), this, i, extraColor, null);
        for (int i = 0; i < n; i++)
            Column(n + i).PrepareColumn("", Share(maxs[i], maxY), this, n + i, defaultColor, null);
        Finish(2 * n, maxY, true);
        PrepareSubTitle("<color=#" + extraColor.ToHtmlStringRGB() + ">mínimo</color>   <color=#" + defaultColor.ToHtmlStringRGB() + ">máximo</color>");
        LayOutPairs(n);
    }

    /// <summary>The fragments the simulated player owns per rarity, with the list's pity state under and over the bars.</summary>
    public void HistogramQuantityProductsByRarity(ProductTool[]? _products, ProductListTool? _associatedProductList, string _title,
        InfoListener _listener, bool _showProbability)
    {
        SetTitle(_title);
        if (_products is null)
            return;
        associatedProducts = _products;
        var rarities = SumsPerRarity(r => _products.Where(p => p.rarity?.name == r.name).Sum(static p => (long)p.quantityInGame));
        for (int r = 0; r < rarities.Length; r++)
        {
            float d = _associatedProductList?.outDistribution is { } o && r < o.Length ? o[r] : 0f;
            float w = _associatedProductList?.weightQuantityDistribution is { } ws && r < ws.Length ? ws[r] : 0f;
            float total = _associatedProductList?.totalWeightSum ?? 0f;
            var (sub, upper) = PityTexts(d, w, total, _showProbability);
            Column(r).PrepareColumn(rarities[r].name, Share(distribution[r], maxY), this, r, _listener, distribution[r].ToString(s_invariant), sub, upper);
        }
        Finish(rarities.Length, maxY, true);
    }

    /// <summary>The fragments the player owns per rarity of a live card list, with each rarity's share under the bar.</summary>
    public void HistogramQuantityProductsByRarity(CollectableMeta[]? _products, MetaList? _associatedProductList, string _title,
        InfoListener _listener, bool _showProbability)
    {
        SetTitle(_title);
        if (_products is null)
            return;
        associatedMetas = _products;
        var rarities = SumsPerRarity(r => _products.Where(p => (int)p.rarity == r.index).Sum(static p => (long)p.GetTotalFragments()));
        long all = distribution.Sum(static v => (long)v);
        for (int r = 0; r < rarities.Length; r++)
        {
            string? sub = _showProbability && all > 0 ? G3(distribution[r] / (float)all * 100f) + "%" : null;
            Column(r).PrepareColumn(rarities[r].name, Share(distribution[r], maxY), this, r, _listener, distribution[r].ToString(s_invariant), sub, null);
        }
        Finish(rarities.Length, maxY, true);
    }

    /// <summary>The spawn share of each random chest of the array, in percent.</summary>
    public void HistogramChestProbabilityDistribution(ChestTool[]? _chests, string _title)
    {
        SetTitle(_title);
        if (_chests is null)
            return;
        var shares = _chests.Where(static c => c.randomChest).Select(static c => c.spawnRate * 100f).ToArray();
        var names = (Data?.allChests ?? Array.Empty<ChestTool>()).Where(static c => c.randomChest).Select(static c => c.name).ToArray();
        maxY = shares.Length > 0 ? (int)shares.Max() : 0;
        for (int j = 0; j < shares.Length; j++)
            Column(j).PrepareColumn(j < names.Length ? names[j] : "", Share(shares[j], maxY), this, j, G3(shares[j]) + "%");
        Finish(shares.Length, maxY, true);
    }

    /// <summary>Chests given per kind of the data, with the data's chest pity under and over the random kinds' bars.</summary>
    public void HistogramQuantityChests(ChestTool[]? _chests, string _title, InfoListener _listener, bool _showProbability)
    {
        SetTitle(_title);
        if (_chests is null)
            return;
        var data = Data;
        var counts = _chests.Select(static c => c.givenChestsInGame).ToArray();
        maxY = counts.Length > 0 ? counts.Max() : 0;
        for (int i = 0; i < _chests.Length; i++)
        {
            string? sub = null, upper = null;
            if (data is not null && _chests[i].randomChest)
            {
                int kind = _chests[i].index;
                (sub, upper) = PityTexts(data.GetOutChestDistribution(kind), data.GetWeightQuantityChestDistribution(kind), data.totalWeightSum, _showProbability);
            }
            Column(i).PrepareColumn(_chests[i].name, Share(counts[i], maxY), this, i, InfoListener.None, counts[i].ToString(s_invariant), sub, upper);
        }
        Finish(_chests.Length, maxY, true);
    }

    /// <summary>A list of balancing chests counted per kind of the data.</summary>
    public void HistogramQuantityChests(List<ChestTool>? _chests, string _title, InfoListener _listener, bool _showProbability)
    {
        if (_chests is null)
        {
            SetTitle(_title);
            return;
        }
        var kinds = (Data?.allChests ?? Array.Empty<ChestTool>()).Select(static c => new ChestTool(c)).ToArray();
        foreach (var kind in kinds)
            kind.givenChestsInGame = _chests.Count(c => c.index == kind.index);
        HistogramQuantityChests(kinds, _title, InfoListener.None, _showProbability);
    }

    /// <summary>A list of live chests counted per kind.</summary>
    public void HistogramQuantityChests(List<Chest>? _chests, string _title, InfoListener _listener, bool _showProbability)
    {
        if (_chests is null)
        {
            SetTitle(_title);
            return;
        }
        int n = Data?.allChests.Length ?? 0;
        var counts = new int[n];
        foreach (var chest in _chests)
        {
            if (chest.index >= 0 && chest.index < n)
                counts[chest.index]++;
        }
        HistogramQuantityChests(counts, _title, InfoListener.None, _showProbability);
    }

    /// <summary>Counts per kind, with each random kind's share of the random kinds' counts under its bar.</summary>
    public void HistogramQuantityChests(int[]? _chests, string _title, InfoListener _listener, bool _showProbability)
    {
        SetTitle(_title);
        if (_chests is null)
            return;
        var names = (Data?.allChests ?? Array.Empty<ChestTool>()).Select(static c => c.name).ToArray();
        var live = GeneralStats.gachaDataMeta?.allChests ?? Array.Empty<Chest>();
        bool Random(int _kind) => _kind < live.Length && live[_kind].spawnRate > 0f && !live[_kind].forceChest;
        long randomTotal = 0;
        for (int i = 0; i < _chests.Length; i++)
        {
            if (Random(i))
                randomTotal += _chests[i];
        }
        maxY = _chests.Length > 0 ? _chests.Max() : 0;
        for (int i = 0; i < _chests.Length; i++)
        {
            string? sub = _showProbability && Random(i) && randomTotal > 0 ? G3(_chests[i] / (float)randomTotal * 100f) + "%" : null;
            Column(i).PrepareColumn(i < names.Length ? names[i] : i.ToString(s_invariant), Share(_chests[i], maxY), this, i, InfoListener.None,
                _chests[i].ToString(s_invariant), sub, null);
        }
        Finish(_chests.Length, maxY, true);
    }

    /// <summary>Copies of the last balancing product chart's products of data rarity <paramref name="_index"/>.</summary>
    public ProductTool[] GetProductByRarityColumnInfo(int _index)
    {
        productsToReturn.Clear();
        var rarities = Data?.allRarities ?? Array.Empty<Rarity>();
        if (associatedProducts is not null && _index >= 0 && _index < rarities.Length)
        {
            foreach (var product in associatedProducts)
            {
                if (product.rarity?.name == rarities[_index].name)
                    productsToReturn.Add(new ProductTool(product));
            }
        }
        productsArrayToReturn = productsToReturn.ToArray();
        return productsArrayToReturn;
    }

    // Drawing --------------------------------------------------------------------------------------------------------

    /// <summary>Under the bar the gap to the reference (red when more is owned), over it the chance of the next draw.</summary>
    public static (string sub, string? upper) PityTexts(float _difference, float _weight, float _totalWeight, bool _showProbability)
    {
        if (_difference < 0f)
            return ("<color=#ff0000ff>+" + G3(-_difference * 100f) + "%</color>", null);
        string sub = "<color=#008000ff>" + G3(-_difference * 100f) + "%</color>";
        string? upper = _showProbability && _totalWeight > 0f ? "Prob: " + G3(_weight / _totalWeight * 100f) + "%" : null;
        return (sub, upper);
    }

    /// <summary>One clamped sum per rarity of the data into <see cref="distribution"/>, the largest as the top.</summary>
    Rarity[] SumsPerRarity(Func<Rarity, long> _sum)
    {
        var rarities = Data?.allRarities ?? Array.Empty<Rarity>();
        distribution = rarities.Select(r => EditorData.Clamp(_sum(r))).ToArray();
        maxY = distribution.Length > 0 ? distribution.Max() : 0;
        return rarities;
    }

    static float Share(float _value, float _top) => _top > 0f ? _value / _top : 0f;

    void SetTitle(string _title)
    {
        if (titleHistogram is not null)
            titleHistogram.text = _title;
    }

    /// <summary>The column at a position: the shown one, else a spare one, else a new one; placed in the container.</summary>
    ColumnHistogram Column(int _position)
    {
        var parent = columnContainer != null ? columnContainer : transform;
        var column = ToolParking.Take(instantiatedColumns, freeColumns, _position,
            () => columnPrefab is null ? ColumnHistogram.Create(parent, 60f, 300f) : columnPrefab(parent));
        column.transform.SetParent(parent, false);
        column.transform.localScale = Vector3.one;
        column.gameObject.SetActive(true);
        return column;
    }

    /// <summary>Lays the shown columns out side by side, parks the surplus, writes the markers.</summary>
    void Finish(int _count, float _top, bool _wholeTop)
    {
        m_shown = _count;
        float width = columnContainer != null ? columnContainer.rect.width : 480f;
        float step = _count > 0 ? width / _count : 0f;
        for (int i = 0; i < instantiatedColumns.Count; i++)
        {
            var column = instantiatedColumns[i];
            if (i >= _count)
            {
                ToolParking.Park(column.transform);
                continue;
            }
            if (column.transform is RectTransform rt)
            {
                rt.anchorMin = rt.anchorMax = new Vector2(0f, 0f);
                rt.pivot = new Vector2(0.5f, 0f);
                rt.anchoredPosition = new Vector2(step * (i + 0.5f), 0f);
            }
            column.FitWidth(Math.Min(step, 90f));
            column.RestoreLabel();
        }
        WriteMarkers(yMarkers, _top, _wholeTop);
        instantiated = true;
    }

    /// <summary>
    /// The drops chart's columns side by side per entry, the smallest drop left of the largest, with the entry's name
    /// under the pair; the names are then fitted with <see cref="FitGroupLabels"/>.
    /// </summary>
    void LayOutPairs(int _entries)
    {
        if (_entries == 0)
            return;
        float width = columnContainer != null ? columnContainer.rect.width : 480f;
        float group = width / _entries;
        var labels = new Text[_entries];
        for (int i = 0; i < 2 * _entries; i++)
        {
            var column = instantiatedColumns[i];
            int entry = i % _entries;
            bool smallest = i < _entries;
            if (column.transform is RectTransform rt)
                rt.anchoredPosition = new Vector2(group * (entry + (smallest ? 0.25f : 0.75f)), 0f);
            column.FitWidth(Math.Min(group / 2f, 45f));
            if (smallest && column.label is not null)
                labels[entry] = column.label;
        }
        FitGroupLabels(labels, group, width, group / 4f);
    }

    /// <summary>The band under the bars that the names of a pair chart share, from the column's foot up.</summary>
    public const float labelBand = 44f;
    public const int labelMaxSize = 12;
    public const int labelMinSize = 8;
    const int MaxLabelRows = 4;

    /// <summary>
    /// Fits one name per group of a row of groups <paramref name="_group"/> wide into the band under the bars. Each
    /// name's box is centred on its group (its column sits <paramref name="_offset"/> left of the group's centre),
    /// kept inside the row's width and as tall as a row. The names take one row at the largest size from
    /// <see cref="labelMaxSize"/> down to <see cref="labelMinSize"/> at which every one fits its box, else they take
    /// turns over more rows, each box as many groups wide as there are rows; when none of that fits, the most rows
    /// at the smallest size, each name cut to what fits its box. A name's box never reaches into its neighbours'
    /// stretch of the row, so no two names cover each other, whatever their number.
    /// </summary>
    public static void FitGroupLabels(Text?[] _labels, float _group, float _rowWidth, float _offset)
    {
        string[] names = _labels.Select(static l => l?.text ?? "").ToArray();
        for (int rows = 1; rows <= MaxLabelRows; rows++)
        {
            for (int size = labelMaxSize; size >= labelMinSize; size--)
            {
                if (TryPlace(_labels, names, rows, size, _group, _rowWidth, _offset))
                    return;
            }
        }
        TryPlace(_labels, names, MaxLabelRows, labelMinSize, _group, _rowWidth, _offset);
        for (int i = 0; i < _labels.Length; i++)
        {
            if (_labels[i] is { } label && !Fits(label))
                label.text = Cut(label, names[i]);
        }
    }

    static bool TryPlace(Text?[] _labels, string[] _names, int _rows, int _size, float _group, float _rowWidth, float _offset)
    {
        float rowHeight = labelBand / _rows;
        bool all = true;
        for (int i = 0; i < _labels.Length; i++)
        {
            if (_labels[i] is not { } label)
                continue;
            float centre = _group * (i + 0.5f);
            float left = Math.Max(0f, centre - _rows * _group / 2f), right = Math.Min(_rowWidth, centre + _rows * _group / 2f);
            int row = i % _rows;
            label.text = _names[i];
            label.fontSize = _size;
            label.alignment = TextAnchor.MiddleCenter;
            var rt = label.rectTransform;
            rt.sizeDelta = new Vector2(right - left, rowHeight);
            rt.anchoredPosition = new Vector2((left + right) / 2f - centre + _offset, labelBand - (row + 0.5f) * rowHeight);
            all &= Fits(label);
        }
        return all;
    }

    /// <summary>Whether a text's lines fit its box.</summary>
    public static bool Fits(Text _text)
    {
        var size = _text.rectTransform.rect.size;
        var layout = _text.layout;
        return layout.width <= size.x + 0.01f && layout.height <= size.y + 0.01f;
    }

    static string Cut(Text _label, string _name)
    {
        for (int length = _name.Length - 1; length > 0; length--)
        {
            _label.text = _name[..length].TrimEnd() + ".";
            if (Fits(_label))
                return _label.text;
        }
        return "";
    }

    /// <summary>The columns shown by the last chart.</summary>
    public int shownColumns => m_shown;

    /// <summary>
    /// Marker i of n reads top / (n - 1) x i (whole when it has no fraction, else one decimal); the first reads "0" and
    /// a whole-number top is written whole on the last. A single marker reads "0".
    /// </summary>
    public static void WriteMarkers(Text[] _markers, float _top, bool _wholeTop)
    {
        var texts = MarkerTexts(_markers.Length, _top, _wholeTop);
        for (int i = 0; i < _markers.Length; i++)
            _markers[i].text = texts[i];
    }

    public static string[] MarkerTexts(int _count, float _top, bool _wholeTop)
    {
        var texts = new string[_count];
        for (int i = 0; i < _count; i++)
        {
            if (i == 0 || _count == 1)
            {
                texts[i] = "0";
                continue;
            }
            float value = _top / (_count - 1) * i;
            if (i == _count - 1 && _wholeTop)
                value = MathF.Round(_top);
            texts[i] = value == MathF.Floor(value) ? ((long)value).ToString(s_invariant) : value.ToString("F1", s_invariant);
        }
        return texts;
    }
}
