using System.Text.Json.Serialization;

namespace Game.Balancing;

/// <summary>
/// The rarity pity of a product list: the reference share of each rarity, the share the simulated player owns, and a
/// weight 2 ^ (C x (reference - owned)) that favours what is owned too little of.
/// </summary>
public sealed partial class ProductListTool
{
    [JsonIgnore] public float[]? referenceDistributionValue;
    [JsonIgnore] public float[]? quantityInGameDistributionValue;
    [JsonIgnore] public float[]? outDistribution;
    [JsonIgnore] public float[]? weightQuantityDistribution;
    [JsonIgnore] public float totalWeightSum;
    [JsonIgnore] public readonly List<int> availableRarities = new();
    [JsonIgnore] public readonly List<float> validProbs = new();

    static int RarityCount => BaseGachaStructure.editorData?.allRarities.Length ?? GeneralStats.rarityCount;

    /// <summary>An existing array is left alone; else the share of the products of each rarity.</summary>
    public float[] CalculateProbabilityDistribution(float[]? _distribution)
    {
        if (_distribution is not null)
            return _distribution;
        var counts = new float[RarityCount];
        foreach (var product in products)
        {
            int r = product.rarity?.index ?? -1;
            if (r >= 0 && r < counts.Length)
                counts[r]++;
        }
        float sum = counts.Sum();
        for (int r = 0; r < counts.Length; r++)
            counts[r] = sum > 0f ? counts[r] / sum : 0f;
        return counts;
    }

    /// <summary>The owned shares, differences and weights against the current reference.</summary>
    public void CalculateProbabilityQuantityDistribution(float[]? _distribution)
    {
        var reference = _distribution ?? referenceDistributionValue ?? CalculateProbabilityDistribution(null);
        int n = RarityCount;
        var owned = new float[n];
        foreach (var product in products)
        {
            int r = product.rarity?.index ?? -1;
            if (r >= 0 && r < n)
                owned[r] += product.quantityInGame;
        }
        long total = 0;
        for (int r = 0; r < n; r++)
            total += (long)owned[r];
        for (int r = 0; r < n; r++)
            owned[r] = total > 0 ? owned[r] / total : 0f;
        quantityInGameDistributionValue = owned;
        outDistribution = new float[n];
        weightQuantityDistribution = new float[n];
        totalWeightSum = 0f;
        float c = BaseGachaStructure.convergeFactorAutoPitty;
        for (int r = 0; r < n; r++)
        {
            float reached = r < reference.Length ? reference[r] : 0f;
            outDistribution[r] = reached - owned[r];
            weightQuantityDistribution[r] = MathF.Pow(2f, c * (reached - owned[r]));
            if (weightQuantityDistribution[r] >= 1f)
                totalWeightSum += weightQuantityDistribution[r];
        }
    }

    public void RefreshDistributionReference(float[]? _referenceDistribution) =>
        referenceDistributionValue = _referenceDistribution ?? CalculateProbabilityDistribution(null);

    public void RefreshProbabilityQuantityDistribution(float[]? _referenceDistribution)
    {
        RefreshDistributionReference(_referenceDistribution);
        CalculateProbabilityQuantityDistribution(referenceDistributionValue);
    }

    /// <summary>A rarity is allowed while its weight plus 2 ^ (C x H) reaches 1.</summary>
    public bool IsRarityAllowed(int _rarityIndex)
    {
        var weights = weightQuantityDistribution;
        if (weights is null || _rarityIndex < 0 || _rarityIndex >= weights.Length)
            return false;
        return weights[_rarityIndex] + MathF.Pow(2f, BaseGachaStructure.convergeFactorAutoPitty * BaseGachaStructure.hideFactorAutoPitty) >= 1f;
    }

    /// <summary>One of the given rarities that is allowed, drawn by weight; -1 when none is.</summary>
    public int GetRandomValidRarity(List<int> _preAvailableRarities)
    {
        availableRarities.Clear();
        validProbs.Clear();
        for (int r = 0; r < RarityCount; r++)
        {
            if (_preAvailableRarities.Contains(r) && IsRarityAllowed(r))
            {
                availableRarities.Add(r);
                validProbs.Add(weightQuantityDistribution![r]);
            }
        }
        int p = Kestal.Tools.GetProbArray(validProbs);
        return p >= 0 && p < availableRarities.Count ? availableRarities[p] : -1;
    }
}
