using System.Text.Json.Serialization;
using Engine;

namespace Game;

/// <summary>
/// An auto-pity distribution: each value weighs 2^(c × (reference + bonus − owned)), so what the player has
/// received least comes up most. c and the admission margin h are those of the live gacha configuration. Weights
/// are single precision: a lag of 0.64 or more at c = 200 is an infinite weight, and the choice then falls on the
/// first infinite value.
/// </summary>
public struct ProbInfo
{
    public float[]? referenceDistributionValue;
    [JsonIgnore]
    public float[]? addedToreferenceDistributionValue;
    [JsonIgnore]
    public float[]? quantityInGameDistributionValue;
    [JsonIgnore]
    public float[]? weightQuantityDistribution;
    [JsonIgnore]
    public float totalWeightSum;
    [JsonIgnore]
    public List<int>? availableRarities;
    [JsonIgnore]
    public List<float>? validProbs;

    public ProbInfo(float[] _referenceDistributionValue)
    {
        referenceDistributionValue = _referenceDistributionValue;
        addedToreferenceDistributionValue = new float[_referenceDistributionValue.Length];
        quantityInGameDistributionValue = new float[_referenceDistributionValue.Length];
        weightQuantityDistribution = new float[_referenceDistributionValue.Length];
        totalWeightSum = 0f;
        availableRarities = new List<int>();
        validProbs = new List<float>();
    }

    static float ConvergeFactor => GeneralStats.gachaDataMeta?.convergeFactorAutoPitty ?? GachaInfo.convergeFactorAutoPitty;

    static float HideFactor => GeneralStats.gachaDataMeta?.hideFactorAutoPitty ?? GachaInfo.hideFactorAutoPitty;

    /// <summary>Gives an asset-loaded distribution its working arrays, as long as its reference.</summary>
    public void EnsureArrays()
    {
        int n = referenceDistributionValue?.Length ?? 0;
        referenceDistributionValue ??= Array.Empty<float>();
        if (addedToreferenceDistributionValue is null || addedToreferenceDistributionValue.Length != n)
            addedToreferenceDistributionValue = new float[n];
        if (weightQuantityDistribution is null || weightQuantityDistribution.Length != n)
            weightQuantityDistribution = new float[n];
        quantityInGameDistributionValue ??= new float[n];
        availableRarities ??= new List<int>();
        validProbs ??= new List<float>();
    }

    /// <summary>The weights of every value against the player's shares (a missing share counts as 0).</summary>
    public void CalculateProbabilityQuantityDistribution(float[] _quantityInGameDistributionValue)
    {
        EnsureArrays();
        quantityInGameDistributionValue = _quantityInGameDistributionValue;
        totalWeightSum = 0f;
        float c = ConvergeFactor;
        for (int i = 0; i < weightQuantityDistribution!.Length; i++)
        {
            float owned = i < _quantityInGameDistributionValue.Length ? _quantityInGameDistributionValue[i] : 0f;
            float weight = MathF.Pow(2f, c * (referenceDistributionValue![i] + addedToreferenceDistributionValue![i] - owned));
            weightQuantityDistribution[i] = weight;
            if (weight >= 1f)
                totalWeightSum += weight;
        }
    }

    public void RefreshProbabilityQuantityDistribution(float[] _quantityInGameDistributionValue) =>
        CalculateProbabilityQuantityDistribution(_quantityInGameDistributionValue);

    public void ChangeAddedToRefereceDistributionValue(int _index, float _value)
    {
        EnsureArrays();
        if (_index >= 0 && _index < addedToreferenceDistributionValue!.Length)
            addedToreferenceDistributionValue[_index] = _value;
    }

    public readonly bool IsValueAllowed(int _rarityIndex)
    {
        if (weightQuantityDistribution is null || _rarityIndex < 0 || _rarityIndex >= weightQuantityDistribution.Length)
            return false;
        return weightQuantityDistribution[_rarityIndex] + MathF.Pow(2f, ConvergeFactor * HideFactor) >= 1f;
    }

    public int GetRandomValidValue(float[] _quantityInGameDistributionValue) => GetRandomValidValue(null, _quantityInGameDistributionValue);

    /// <summary>
    /// A value admitted by the pre-selection (all when none) and the margin, chosen by weight. -1 with an error line
    /// when nothing is admitted: the caller decides what to give instead.
    /// </summary>
    public int GetRandomValidValue(List<int>? _preAvailableValue, float[] _quantityInGameDistributionValue)
    {
        CalculateProbabilityQuantityDistribution(_quantityInGameDistributionValue);
        availableRarities!.Clear();
        int values = Math.Min(_quantityInGameDistributionValue.Length, weightQuantityDistribution!.Length);
        for (int i = 0; i < values; i++)
        {
            if ((_preAvailableValue is null || _preAvailableValue.Contains(i)) && IsValueAllowed(i))
                availableRarities.Add(i);
        }
        validProbs!.Clear();
        foreach (int v in availableRarities)
            validProbs.Add(weightQuantityDistribution[v]);
        int position = FirstInfinite(validProbs);
        if (position < 0)
            position = Kestal.Tools.GetProbArray(validProbs);
        if (position < 0 || position >= availableRarities.Count)
        {
            Debug.LogError("GACHA: the weighted choice admits no value");
            return -1;
        }
        return availableRarities[position];
    }

    /// <summary>
    /// The first overflowed weight, which outweighs every finite one; -1 when none. A running sum cannot choose it:
    /// a unit draw of 0 times an infinite total is NaN, which no running sum reaches.
    /// </summary>
    static int FirstInfinite(List<float> _weights)
    {
        for (int i = 0; i < _weights.Count; i++)
        {
            if (float.IsPositiveInfinity(_weights[i]))
                return i;
        }
        return -1;
    }
}
