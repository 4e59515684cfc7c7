using System.Text.Json.Serialization;
using Engine;
using Game.Play;

namespace Game;

/// <summary>
/// The table of draws "Meta/GachaConfig": card pools, chest kinds, the reference distribution of the chests won at
/// random, the auto-pity tuning and the number of chest slots. Loaded once, never saved; the draw works on copies of
/// its chest kinds (<see cref="GetChestByIndex"/>), never on the entries held here.
/// </summary>
public sealed class GachaConfig
{
    /// <summary>The card pools as resource paths; a gacha names its pool by position.</summary>
    public string[] productListPaths = Array.Empty<string>();
    [JsonIgnore]
    MetaList?[]? m_allProductLists;
    public Chest[] allChests = Array.Empty<Chest>();
    public ProbInfo chestDistribution;
    public float convergeFactorAutoPitty = 200f;
    public float hideFactorAutoPitty;
    public bool autoPittyActivated = true;
    [JsonIgnore]
    public bool autoPittyChestActivated = true;
    /// <summary>The number of chest slots, and of daily missions.</summary>
    public int numberOfSlots;
    public float[] validProbs = Array.Empty<float>();
    public List<int> availableChests = new();
    /// <summary>The chest kind of each random chest position.</summary>
    public List<int> randomChestIndex = new();
    public int numberOfDifferentChests;
    public List<int> validIndex = new();

    [JsonIgnore]
    public int auxiliarIntToReturn;
    [JsonIgnore]
    public bool addedChestToCount;
    [JsonIgnore]
    public float[]? auxiliarTotalProb;
    [JsonIgnore]
    public float auxiliarChestWeight;
    [JsonIgnore]
    public float auxiliarAdded;

    /// <summary>
    /// The pools, resolved from their paths on first use. Loads are cached, so a pool is the very list the player
    /// store loaded and the draw reads the same card cells.
    /// </summary>
    [JsonIgnore]
    public MetaList?[] allProductLists
    {
        get
        {
            if (m_allProductLists is null)
            {
                m_allProductLists = new MetaList?[productListPaths.Length];
                for (int i = 0; i < productListPaths.Length; i++)
                    m_allProductLists[i] = Resources.Load<MetaList>(productListPaths[i]);
            }
            return m_allProductLists;
        }
        set => m_allProductLists = value;
    }

    public MetaList? GetProductList(int _index)
    {
        var lists = allProductLists;
        return _index >= 0 && _index < lists.Length ? lists[_index] : null;
    }

    /// <summary>A fresh copy of a chest kind, with working lists of its own; counted as won first when asked.</summary>
    public Chest GetChestByIndex(int _index, bool _addChestToCount)
    {
        if (_addChestToCount)
            GeneralStats.AddChestToCount(_index);
        if (_index < 0 || _index >= allChests.Length)
        {
            Debug.LogError("GACHA: no chest kind " + _index + "; an empty chest is given");
            return new Chest(_index, 0, 0f, Currencies.Gemas, 0f, Array.Empty<ChestGacha>(), 0f, true);
        }
        return new Chest(allChests[_index]);
    }

    /// <summary>Whether any card of the pool is unlocked (pool order, stopping at the first).</summary>
    public bool IsProductAlreadyUnlocked(int _productIndex)
    {
        var list = GetProductList(_productIndex);
        if (list is null)
            return false;
        foreach (var meta in list.allMetas)
        {
            if (meta is CollectableMeta card && card.IsUnlocked())
                return true;
        }
        return false;
    }

    /// <summary>
    /// The chest kind a won song gives. Without a chest skill of the selected character the kinds are steered by
    /// auto-pity against the share of random chests already won, and the result is counted when asked. A chest
    /// skill raises its position's share of the reference by the skill's modifier (the others lowered in
    /// proportion) and the choice follows that adjusted table; such a draw is never counted.
    /// </summary>
    public int GetRandomValidChest(bool _addChestToCount)
    {
        auxiliarChestWeight = 0f;
        addedChestToCount = _addChestToCount;
        var skill = GeneralStats.GetActualCharacter()?.skill ?? SkillSet.Skills.None;
        int favoured = skill switch
        {
            SkillSet.Skills.GreaterGoldChestProbability => 0,
            SkillSet.Skills.GreaterMagicChestProbability => 1,
            SkillSet.Skills.GreaterLegendaryChestProbability => 2,
            _ => -1,
        };
        var reference = chestDistribution.referenceDistributionValue ?? Array.Empty<float>();
        chestDistribution.EnsureArrays();
        int position;
        if (favoured < 0)
        {
            Array.Clear(chestDistribution.addedToreferenceDistributionValue!);
            autoPittyChestActivated = true;
            position = chestDistribution.GetRandomValidValue(GeneralStats.GetQuantityDistributionRandomChestGiven());
            auxiliarIntToReturn = RandomKind(position);
            if (addedChestToCount)
                GeneralStats.AddChestToCount(auxiliarIntToReturn);
            return auxiliarIntToReturn;
        }

        float m = favoured switch
        {
            0 => GeneralStats.chestGoldModifier,
            1 => GeneralStats.chestMagicModifier,
            _ => GeneralStats.chestLegendaryModifier,
        };
        var bonus = chestDistribution.addedToreferenceDistributionValue!;
        Array.Clear(bonus);
        if (favoured < bonus.Length)
            bonus[favoured] = m;
        auxiliarAdded = m;
        for (int i = 0; i < reference.Length; i++)
        {
            if (i != favoured)
                auxiliarChestWeight += reference[i];
        }
        autoPittyChestActivated = false;
        addedChestToCount = false;
        auxiliarTotalProb = new float[reference.Length];
        for (int i = 0; i < reference.Length; i++)
        {
            float adjusted = bonus[i] > 0f ? reference[i] + m : reference[i] * (1f - (auxiliarChestWeight > 0f ? m / auxiliarChestWeight : 0f));
            auxiliarTotalProb[i] = Math.Max(adjusted, 0f);
        }
        position = Kestal.Tools.GetProbArray(auxiliarTotalProb);
        auxiliarIntToReturn = RandomKind(position);
        return auxiliarIntToReturn;
    }

    /// <summary>The chest kind of a random position; an unusable position falls back to the first random kind.</summary>
    int RandomKind(int _position)
    {
        if (_position >= 0 && _position < randomChestIndex.Count)
            return randomChestIndex[_position];
        Debug.LogError("GACHA: the random chest draw found no position " + _position + "; the first random kind is given");
        return randomChestIndex.Count > 0 ? randomChestIndex[0] : 0;
    }
}

/// <summary>Defaults of the auto-pity tuning, kept for reference; the live values are those of <see cref="GachaConfig"/>.</summary>
public static class GachaInfo
{
    public const float convergeFactorAutoPitty = 200f;
    public const float hideFactorAutoPitty = 0f;
    public const bool autoPittyActivated = true;
}
