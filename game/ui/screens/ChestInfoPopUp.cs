using System.Globalization;
using Engine;
using Game.PopUps;
using Kestal;

namespace Game;

/// <summary>One chance per card rarity (Common to Legendary), as fractions.</summary>
public struct ProbInfoArray
{
    public float[] probs;

    public ProbInfoArray(float[] _probs) => probs = _probs;
}

/// <summary>
/// What the chest kinds hold: a selector of every kind with its face, name and number of drops, and a kind's
/// contents with the chance of each card rarity and the character and pet cards that can come out, by rarity.
/// </summary>
public sealed class ChestInfoPopUp : PopUp
{
    public static ChestInfoPopUp? instance;

    public UIChestController?[] chestsControllers = Array.Empty<UIChestController?>();
    public ProbInfoArray[] chestArrays = Array.Empty<ProbInfoArray>();
    public float animationDuration = 0.25f;
    public AnimationCurve inCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    /// <summary>The culture of the percentages: the device's.</summary>
    public CultureInfo culture = CultureInfo.CurrentCulture;

    public float prog = -1f, scale = 0.9f;
    public Chest chestInfo;
    public bool onContentDescription, openDirectlyFromChest, showCharacters, showPets, isOpen;
    public int numberOfRandomPrices;
    public List<CharacterMeta> allCharacters = new();
    public List<PetMeta> allPets = new();
    /// <summary>The cards made so far, per rarity; made once and kept for later openings.</summary>
    public readonly List<CollectableMeta> characterCells = new(), petCells = new();
    public string title = "";
    public string[] namesChest = Array.Empty<string>(), dropsByRarity = Array.Empty<string>();
    public readonly string[] characterProbabilityByRarity = new string[4], petProbabilityByRarity = new string[4];

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>Straight onto one kind's contents (from the slot popup); one close closes it.</summary>
    public void OpenPopUp(Chest _chestInfo)
    {
        chestInfo = _chestInfo;
        openDirectlyFromChest = true;
        OpenPopUp(true);
    }

    public void OpenPopUp(bool _openDescription)
    {
        if (_openDescription)
        {
            prog = 1f;
            scale = Mathf.Lerp(0.9f, 1.1f, inCurve.Evaluate(1f));
        }
        else
        {
            openDirectlyFromChest = false;
            prog = 0f;
        }
        isOpen = true;
        gameObject.SetActive(true);
        PreparePopUp(_openDescription);
        base.OpenPopUp();
    }

    /// <summary>The selector's button for a kind.</summary>
    public void OpenChestInfo(int _index)
    {
        if (GeneralStats.gachaDataMeta is not { } config || _index < 0 || _index >= config.allChests.Length)
            return;
        chestInfo = config.GetChestByIndex(_index, false);
        PreparePopUp(true);
    }

    public void PreparePopUp(bool _openContent)
    {
        onContentDescription = _openContent;
        var chests = GeneralStats.gachaDataMeta?.allChests ?? Array.Empty<Chest>();
        if (!_openContent)
        {
            namesChest = new string[chests.Length];
            dropsByRarity = new string[chests.Length];
            for (int i = 0; i < chests.Length; i++)
            {
                if (i < chestsControllers.Length) chestsControllers[i]?.PrepareChestVisual(i, true, false, false);
                namesChest[i] = Localization.GetText("chestName", i);
                var copy = new Chest(chests[i]);
                dropsByRarity[i] = copy.GetTotalDrops().ToString(CultureInfo.InvariantCulture);
            }
            title = Localization.GetText("Shop", 10);
            return;
        }
        title = Localization.GetText("chestName", chestInfo.index);
        LoadChestInfo();
    }

    public void LoadChestInfo()
    {
        if (allCharacters.Count == 0) allCharacters = GeneralStats.GetAllCharacters();
        if (allPets.Count == 0) allPets = GeneralStats.GetAllPets();
        numberOfRandomPrices = 0;
        showCharacters = showPets = false;
        foreach (var entry in chestInfo.assignedGachas ?? Array.Empty<ChestGacha>())
        {
            if (!entry.forceToGet) numberOfRandomPrices++;
            if (entry.isCurrencyGacha)
                continue;
            if (entry.gacha.duplicateType == DuplicateTypes.Pet)
            {
                LoadInfo(petProbabilityByRarity, petCells, allPets);
                showPets = true;
            }
            else if (entry.gacha.duplicateType == DuplicateTypes.Character)
            {
                LoadInfo(characterProbabilityByRarity, characterCells, allCharacters);
                showCharacters = true;
            }
        }
    }

    /// <summary>The chances by rarity ("P2": two decimals, the culture's percent sign), and the family's cards once.</summary>
    void LoadInfo<T>(string[] _chances, List<CollectableMeta> _cells, List<T> _cards) where T : CollectableMeta
    {
        // A scene that sets no chances shows those of the configuration.
        if (chestArrays.Length == 0) chestArrays = OddsFromConfiguration(GeneralStats.gachaDataMeta);
        var probs = chestInfo.index >= 0 && chestInfo.index < chestArrays.Length ? chestArrays[chestInfo.index].probs : Array.Empty<float>();
        for (int r = 0; r < 4; r++)
        {
            _chances[r] = (r < probs.Length ? probs[r] : 0f).ToString("P2", culture);
            if (_cells.Count >= _cards.Count)
                continue;
            foreach (var card in _cards)
                if ((int)card.rarity == r) _cells.Add(card);
        }
    }

    public override void ClosePopUp()
    {
        if (onContentDescription && !openDirectlyFromChest)
        {
            PreparePopUp(false);
            return;
        }
        isOpen = false;
        gameObject.SetActive(false);
        scale = 0.9f;
        base.ClosePopUp();
        PopUpManager.CleanActualPopUp();
    }

    protected override void Update() => Step(Time.unscaledDeltaTime);

    public void Step(float _dt)
    {
        if (prog < 0f)
            return;
        prog = openDirectlyFromChest ? 1f : ChestRewardAnimator.Advance(prog, _dt, animationDuration);
        scale = Mathf.Lerp(0.9f, 1.1f, inCurve.Evaluate(prog));
        if (prog >= 1f) prog = -1f;
    }

    /// <summary>
    /// Per chest kind, the chance that a card drop is of each rarity, from the configuration: each card entry weighs by
    /// its spawn rate, and within an entry each rarity tier by its own.
    /// </summary>
    public static ProbInfoArray[] OddsFromConfiguration(GachaConfig? _config)
    {
        var chests = _config?.allChests ?? Array.Empty<Chest>();
        var odds = new ProbInfoArray[chests.Length];
        for (int k = 0; k < chests.Length; k++)
        {
            var probs = new float[4];
            float total = 0f;
            foreach (var entry in chests[k].assignedGachas ?? Array.Empty<ChestGacha>())
            {
                if (entry.isCurrencyGacha || entry.spawnRate <= 0f || entry.gacha.assignedProductLists is not { Length: > 0 } tiers)
                    continue;
                float tierTotal = 0f;
                foreach (var tier in tiers) tierTotal += Math.Max(tier.spawnRate, 0f);
                foreach (var tier in tiers)
                {
                    float share = tierTotal > 0f ? Math.Max(tier.spawnRate, 0f) / tierTotal : 1f / tiers.Length;
                    int r = (int)tier.rarity;
                    if (r >= 0 && r < 4) probs[r] += entry.spawnRate * share;
                }
                total += entry.spawnRate;
            }
            for (int r = 0; r < 4 && total > 0f; r++) probs[r] /= total;
            odds[k] = new ProbInfoArray(probs);
        }
        return odds;
    }
}
