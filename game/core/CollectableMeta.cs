using System.Text.Json.Serialization;
using Kestal.Prefs;
using Kestal.Save;

namespace Game;

/// <summary>
/// A collectable card (character, pet or song): its unlock state, level and fragments live in cells of a group
/// named after the asset. Coins and gems are charged by the callers; costs come from <see cref="Progression"/>.
/// </summary>
public abstract class CollectableMeta : Meta
{
    public DuplicateTypes duplicateType = DuplicateTypes.None;
    public bool unlockWithFirstFragment;
    public Rarities rarity;
    [JsonIgnore]
    public PrefInt? actualLevel;
    [JsonIgnore]
    public PrefInt? actualFragments;
    [JsonIgnore]
    public PrefInt? totalFragments;
    [JsonIgnore]
    public PrefParent? collectablePref;

    public virtual void InitializeData(int _productIndex, Rarities _rarity, bool _unlockWithFirsFragment) { }

    public virtual void InitializePrefs(PrefParent? _prefParent)
    {
        collectablePref = SaveCentral.GetPref(name, false, false, _prefParent);
        actualLevel = SaveCentral.GetPref("actualLevel", 1, false, Pref.MergeType.Greater, collectablePref);
        actualFragments = SaveCentral.GetPref("actualFragments", 0, false, Pref.MergeType.Greater, collectablePref);
        totalFragments = SaveCentral.GetPref("totalFragments", 0, false, Pref.MergeType.Greater, collectablePref);
        state = SaveCentral.GetPref("state", (int)MetaState.Blocked, false, Pref.MergeType.Greater, collectablePref);
    }

    public virtual bool IsUnlocked() => stateValue > 0;

    public virtual void SetFreshUnlocked()
    {
        if (stateValue < 0)
            state?.SetValue((int)MetaState.FreshUnlocked);
    }

    public virtual void SetViewAndUnlocked()
    {
        if (stateValue == (int)MetaState.FreshUnlocked)
            state?.SetValue((int)MetaState.ViewedAndUnlocked);
    }

    /// <summary>An unlocked card keeps its state.</summary>
    public virtual void SetBlocked()
    {
        if (stateValue < 0)
            state?.SetValue((int)MetaState.Blocked);
    }

    public virtual bool IsNew() => stateValue == (int)MetaState.FreshUnlocked;

    /// <summary>
    /// Spends the fragments of the next level and raises the level. At the maximum level it does nothing: the need
    /// there reads -1, and subtracting it would add a fragment and lift the level past the table.
    /// </summary>
    public virtual void Upgrade()
    {
        if (IsMaxLevel())
        {
            Engine.Debug.LogError("CARDS: " + name + " is at its maximum level and cannot be upgraded");
            return;
        }
        SetActualFragments(GetActualFragments() - FragmentsNeededToUpgradeActualLevel());
        AddLevel();
    }

    public virtual int GetActualFragments() => actualFragments?.content ?? 0;

    public virtual int GetTotalFragments() => totalFragments?.content ?? 0;

    /// <summary>
    /// A locked card unlocks when it unlocks with its first fragment, or when it already held, before this delivery,
    /// the fragments its level needs; the delivery that only reaches the need leaves it locked until the next one.
    /// </summary>
    public virtual void AddFragments(int _fragmentsToAdd)
    {
        if (!IsUnlocked() && (unlockWithFirstFragment || HasFragmentsToUpgrade()))
        {
            SetFreshUnlocked();
            if (unlockWithFirstFragment)
            {
                SetActualLevel(1);
                SetActualFragments(0);
            }
        }
        SetActualFragments(GetActualFragments() + _fragmentsToAdd);
        totalFragments?.SetValue(GetTotalFragments() + _fragmentsToAdd);
    }

    public virtual void SetActualFragments(int _fragmentsToSet) => actualFragments?.SetValue(_fragmentsToSet);

    /// <summary>False at the maximum level, where the need of -1 would otherwise always be met.</summary>
    public virtual bool HasFragmentsToUpgrade() => !IsMaxLevel() && GetActualFragments() - FragmentsNeededToUpgradeActualLevel() >= 0;

    public virtual bool HasSoftCoinsToUpgrade() =>
        GeneralStats.GetCurrencyQuantity(Currencies.Monedas) >= Progression.GetCoinsNeededToUpgrade(GetActualLevel(), duplicateType, rarity);

    public virtual bool HasHardCoinsToUpgrade() =>
        GeneralStats.GetCurrencyQuantity(Currencies.Gemas) >= Progression.GetHardCoinsNeededToUpgrade(GetActualLevel(), duplicateType, rarity);

    public virtual bool IsReadyToUpgrade() => !IsMaxLevel() && HasFragmentsToUpgrade() && HasSoftCoinsToUpgrade() && HasHardCoinsToUpgrade();

    public virtual int FragmentsNeededToUpgradeActualLevel() =>
        IsMaxLevel() ? -1 : Progression.GetNeededFragmentsToUpgrade(GetActualLevel(), duplicateType, rarity);

    public virtual int GetCoinsNeededToUpgrade() =>
        IsMaxLevel() ? -1 : Progression.GetCoinsNeededToUpgrade(GetActualLevel(), duplicateType, rarity);

    public virtual int GetHardCoinsToUpgrade() =>
        IsMaxLevel() ? -1 : Progression.GetHardCoinsNeededToUpgrade(GetActualLevel(), duplicateType, rarity);

    public virtual bool NeedCoinsToUpgrade() => GetCoinsNeededToUpgrade() > 0;

    public virtual bool NeedHardCoinsToUpgrade() => GetHardCoinsToUpgrade() > 0;

    /// <summary>At or above the table's last level: a level beyond a shortened table has no cost row to read.</summary>
    public virtual bool IsMaxLevel() => GetActualLevel() >= Progression.GetMaxLevel(duplicateType, rarity);

    public virtual int GetActualLevel() => actualLevel?.content ?? 1;

    public virtual void SetActualLevel(int _level) => actualLevel?.SetValue(_level);

    public virtual void AddLevel() => SetActualLevel(GetActualLevel() + 1);

    public virtual string GetName() => "";

    /// <summary>The skill value at the card's level from its own factor array; 0 (with an error line) when the array is too short.</summary>
    protected float SkillAt(SkillParams _parameters)
    {
        var factors = _parameters.skillFactor;
        int level = GetActualLevel();
        if (factors is null || level < 1 || level > factors.Length)
        {
            Engine.Debug.LogError("CARDS: " + name + " has no skill factor for level " + level);
            return 0f;
        }
        return factors[level - 1];
    }
}
