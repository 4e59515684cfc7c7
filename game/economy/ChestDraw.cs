using Engine;

namespace Game;

/// <summary>
/// The draw of one opening: the forced entries once each, then the extractions, the first of which may be a
/// guaranteed card the player does not own while a new-card flag is set. Everything drawn is granted at once.
/// </summary>
public partial struct Chest
{
    static bool GiveNewCharacter => DailySystem.giveNewCharacter?.content ?? false;

    static bool GiveNewPet => DailySystem.giveNewPet?.content ?? false;

    void EnsureLists()
    {
        rewardsToReturn ??= new List<Reward>();
        auxiliarRewardsToReturn ??= new List<Reward>();
        forceToGet ??= new List<ChestGacha>();
        possibleRewards ??= new List<ChestGacha>();
        givenRewards ??= new List<GivenReward>();
        gachaProbs ??= new List<float>();
        gachaNewProbs ??= new List<float>();
        validIndexPrices ??= new List<int>();
    }

    /// <summary>
    /// Draws, grants and returns the rewards of one opening. With <paramref name="_getOnlyUnlocked"/> there is no
    /// new-card extraction and forced card entries keep to owned cards. The draw never fails: an extraction with no
    /// new-card candidate falls back to an ordinary one, and one with no candidate at all gives nothing.
    /// </summary>
    public Reward[] GetRewards(bool _getOnlyUnlocked)
    {
        EnsureLists();
        rewardsToReturn!.Clear();
        forceToGet!.Clear();
        possibleRewards!.Clear();
        givenRewards!.Clear();
        gachaProbs!.Clear();
        gachaNewProbs!.Clear();
        quantity = 0;
        indexOfProduct = 0;
        getNew = false;

        if (GiveNewCharacter && !GeneralStats.IsAnyCharacterLocked())
            DailySystem.giveNewCharacter?.SetValue(false);
        if (GiveNewPet && !GeneralStats.IsAnyPetLocked())
            DailySystem.giveNewPet?.SetValue(false);
        if (Purchases_Marzolette.forceNewCard && !GeneralStats.IsAnyCharacterLocked() && !GeneralStats.IsAnyPetLocked())
            Purchases_Marzolette.forceNewCard = false;

        getNew = !_getOnlyUnlocked && (Purchases_Marzolette.forceNewCard || GiveNewCharacter || GiveNewPet);
        CalculateGachaNewProbs(_getOnlyUnlocked);
        CalculateGachaProbs(_getOnlyUnlocked);

        var forced = forceToGet.ToArray();
        foreach (var entry in forced)
            ProduceReward(entry, givenRewards, _getOnlyUnlocked, false);

        for (int e = 0; e < numberOfExtractions; e++)
        {
            if (getNew)
            {
                CalculateGachaNewProbs(_getOnlyUnlocked);
                int p = Kestal.Tools.GetProbArray(gachaNewProbs);
                getNew = p >= 0 && p < possibleRewards.Count;
                if (getNew)
                {
                    ProduceReward(possibleRewards[p], givenRewards, _getOnlyUnlocked, true);
                    getNew = false;
                    continue;
                }
                // No entry can give a new card any more (another rarity is locked, or a forced drop used the flag up).
            }
            CalculateGachaProbs(_getOnlyUnlocked);
            int q = Kestal.Tools.GetProbArray(gachaProbs);
            if (q < 0 || q >= possibleRewards.Count)
            {
                Debug.Log("GACHA: chest " + index + " has no card entry with an owned card for an extraction; it gives nothing");
                continue;
            }
            ProduceReward(possibleRewards[q], givenRewards, true, false);
        }

        auxiliarRewardsToReturn!.Clear();
        foreach (var drop in rewardsToReturn)
        {
            int same = drop.associatedMeta is null ? -1 : auxiliarRewardsToReturn.FindIndex(r => ReferenceEquals(r.associatedMeta, drop.associatedMeta));
            if (same < 0)
            {
                auxiliarRewardsToReturn.Add(drop);
                continue;
            }
            var merged = drop;
            merged.prizeQuantity += auxiliarRewardsToReturn[same].prizeQuantity;
            auxiliarRewardsToReturn[same] = merged;
        }
        return auxiliarRewardsToReturn.ToArray();
    }

    public void CalculateGachaNewProbs(bool _getOnlyUnlocked)
    {
        EnsureLists();
        forceToGet!.Clear();
        gachaNewProbs!.Clear();
        possibleRewards!.Clear();
        var config = GeneralStats.gachaDataMeta;
        foreach (var entry in assignedGachas ?? Array.Empty<ChestGacha>())
        {
            bool poolOwned = config?.IsProductAlreadyUnlocked(entry.gacha.productListIndex) ?? false;
            if (entry.forceToGet)
            {
                if (entry.isCurrencyGacha || !_getOnlyUnlocked || poolOwned)
                    forceToGet.Add(entry);
                continue;
            }
            if (entry.isCurrencyGacha || (_getOnlyUnlocked && !poolOwned))
                continue;
            bool candidate = entry.gacha.duplicateType switch
            {
                DuplicateTypes.Character => (GiveNewCharacter || Purchases_Marzolette.forceNewCard) && GeneralStats.IsAnyCharacterLocked(entry.gacha.rarity),
                DuplicateTypes.Pet => (GiveNewPet || Purchases_Marzolette.forceNewCard) && GeneralStats.IsAnyPetLocked(entry.gacha.rarity),
                _ => false,
            };
            if (!candidate)
                continue;
            gachaNewProbs.Add(entry.spawnRate);
            possibleRewards.Add(entry);
        }
    }

    public void CalculateGachaProbs(bool _getOnlyUnlocked)
    {
        EnsureLists();
        gachaProbs!.Clear();
        possibleRewards!.Clear();
        var config = GeneralStats.gachaDataMeta;
        foreach (var entry in assignedGachas ?? Array.Empty<ChestGacha>())
        {
            if (entry.forceToGet || entry.isCurrencyGacha)
                continue;
            if (_getOnlyUnlocked && !(config?.IsProductAlreadyUnlocked(entry.gacha.productListIndex) ?? false))
                continue;
            bool candidate = entry.gacha.duplicateType switch
            {
                DuplicateTypes.Character => GeneralStats.IsAnyCharacterUnlocked(entry.gacha.rarity),
                DuplicateTypes.Pet => GeneralStats.IsAnyPetUnlocked(entry.gacha.rarity),
                _ => false,
            };
            if (!candidate)
                continue;
            gachaProbs.Add(entry.spawnRate);
            possibleRewards.Add(entry);
        }
    }

    /// <summary>
    /// One drop of an entry, granted at once. A guarantee is used up only by a card that was not owned before the
    /// drop: a forced drop of an owned card leaves it for the extraction that is meant to give the new card.
    /// </summary>
    public void ProduceReward(ChestGacha chestGacha, List<GivenReward> _givenRewards, bool _getOnlyUnlocked, bool _getOnlyLocked)
    {
        EnsureLists();
        quantity = Engine.Random.Range(chestGacha.minDrop, chestGacha.maxDrop);
        if (chestGacha.isCurrencyGacha)
        {
            var type = GeneralStats.GetCurrencyPrizeType(chestGacha.currency);
            rewardsToReturn!.Add(new Reward(type, quantity, null));
            GeneralStats.AddCurrency(chestGacha.currency, quantity);
            return;
        }

        var gacha = chestGacha.gacha;
        var pool = gacha.productList;
        validIndexPrices!.Clear();
        bool autoPity = GeneralStats.gachaDataMeta?.autoPittyActivated ?? true;
        if (autoPity)
            indexOfRarity = (int)gacha.rarity;
        var tiers = gacha.assignedProductLists ?? Array.Empty<GachaProductList>();
        foreach (var tier in tiers)
        {
            if (autoPity && (int)tier.rarity != indexOfRarity)
                continue;
            foreach (int p in tier.assignedProducts ?? Array.Empty<int>())
            {
                var card = CardOf(pool, p);
                if (card is null)
                    continue;
                bool given = _givenRewards.Contains(new GivenReward(gacha.productListIndex, p));
                addValidReward = _getOnlyUnlocked ? !given && card.IsUnlocked()
                    : _getOnlyLocked ? !card.IsUnlocked()
                    : !given;
                if (addValidReward)
                    validIndexPrices.Add(p);
            }
        }
        bool anyCard = validIndexPrices.Count > 0;
        if (validIndexPrices.Count == 0)
        {
            foreach (var tier in tiers)
            {
                foreach (int p in tier.assignedProducts ?? Array.Empty<int>())
                {
                    var card = CardOf(pool, p);
                    anyCard |= card is not null;
                    if (card is not null && (!_getOnlyUnlocked || card.IsUnlocked()))
                        validIndexPrices.Add(p);
                }
            }
        }
        // With no candidate the drop gives nothing: the position left from an earlier drop (or 0) names a card
        // outside this entry. An entry naming no card of its pool is a data fault; one whose cards are all left
        // out (an opening of owned cards only) is an ordinary outcome.
        if (validIndexPrices.Count == 0)
        {
            if (anyCard)
                Debug.Log("GACHA: chest " + index + " has no card to give in an entry of pool " + gacha.productListIndex + "; the drop gives nothing");
            else
                Debug.LogError("GACHA: chest " + index + " found no card to give in pool " + gacha.productListIndex + "; the drop gives nothing");
            return;
        }
        indexOfProduct = validIndexPrices[Engine.Random.Range(0, validIndexPrices.Count)];
        var chosen = CardOf(pool, indexOfProduct)!;

        if (getNew && !chosen.IsUnlocked())
        {
            if (gacha.duplicateType == DuplicateTypes.Pet)
                UseUp(DailySystem.giveNewPet);
            else if (gacha.duplicateType == DuplicateTypes.Character)
                UseUp(DailySystem.giveNewCharacter);
        }
        var prize = gacha.duplicateType == DuplicateTypes.Pet ? PrizeTypes.PetFragments : PrizeTypes.CharacterFragments;
        rewardsToReturn!.Add(new Reward(prize, quantity, chosen));
        _givenRewards.Add(new GivenReward(gacha.productListIndex, indexOfProduct));
        GeneralStats.AddDuplicateFragment(gacha.duplicateType, indexOfProduct, quantity);
    }

    static void UseUp(Kestal.Prefs.PrefBool? _familyFlag)
    {
        if (Purchases_Marzolette.forceNewCard)
            Purchases_Marzolette.forceNewCard = false;
        else
            _familyFlag?.SetValue(false);
    }

    static CollectableMeta? CardOf(MetaList? _pool, int _position) =>
        _pool is not null && _position >= 0 && _position < _pool.allMetas.Length ? _pool.allMetas[_position] as CollectableMeta : null;

    /// <summary>
    /// What the chest can hold, without drawing or granting: the ordinary entries, then the forced ones, each at its
    /// least drop or at the most a drop can give (the upper bound is exclusive, so one below it).
    /// </summary>
    public Reward[] GetPossibleRewards(bool _isMin)
    {
        EnsureLists();
        forceToGet!.Clear();
        possibleRewards!.Clear();
        auxiliarRewardsToReturn!.Clear();
        rewardsToReturn!.Clear();
        foreach (var entry in assignedGachas ?? Array.Empty<ChestGacha>())
            (entry.forceToGet ? forceToGet : possibleRewards).Add(entry);
        foreach (var entry in possibleRewards.Concat(forceToGet))
        {
            var type = entry.isCurrencyGacha ? GeneralStats.GetCurrencyPrizeType(entry.currency) : GeneralStats.GetDuplicatePrizeType(entry.gacha.duplicateType);
            int most = entry.maxDrop > entry.minDrop ? entry.maxDrop - 1 : entry.minDrop;
            rewardsToReturn.Add(new Reward(type, _isMin ? entry.minDrop : most, null));
        }
        return rewardsToReturn.ToArray();
    }
}
