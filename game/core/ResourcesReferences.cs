/*
 * Gives interface code one place to fetch shared prefabs, sprites and colours, reached through the
 * static instance. Awake publishes the component and OnDestroy withdraws it, so instance is null
 * until a registry has awoken and again once the registered one is destroyed. The indexed getters
 * turn a rarity, difficulty or chest index straight into an array position without a range check,
 * so the scene must supply an entry for each value asked for. A sprite slot left unassigned comes
 * back as null.
 */
using Engine;

namespace Game;

/// <summary>The scene's registry of interface templates, sprites and colours; arrays are sized by the scene to the rarities, difficulties and chest kinds.</summary>
public sealed class ResourcesReferences : Behaviour
{
    public static ResourcesReferences? instance;

    public GameObject? characterMenuPrefab;
    public GameObject? petMenuPrefab;
    public GameObject? endGameMenuPrefab;
    public GameObject? shopMenuPrefab;
    public GameObject? levelRewardPrefab;
    public GameObject? continuePopUPrefab;
    public GameObject? continueRestartPopUPrefab;
    public GameObject? rateUsPopUpPrefab;
    public GameObject? creditMenuPrefab;
    public GameObject? achievementsMenuPrefab;
    public GameObject? chestPrefab;
    public GameObject? characterMenuNoSafePrefab;
    public GameObject? petMenuNoSafePrefab;
    public GameObject? endGameMenuNoSafePrefab;
    public GameObject? levelRewardNoSafePrefab;
    public GameObject? creditMenuNoSafePrefab;

    /// <summary>
    /// Indexed by the Rarities value, Common 0 to Legendary 3; a fifth rarity would need longer
    /// arrays here and in the scene.
    /// </summary>
    public Sprite?[] starsByRarity = new Sprite?[4];
    public Color[] rarityColors = new Color[4];
    public Color[] rarityStarColors = new Color[4];
    public Sprite?[] difficultyNotes = new Sprite?[3];
    public Color[] difficultyBackgroundColors = new Color[3];
    /// <summary>
    /// The four chest arrays are read with the same chestIndex, so entry i of each must belong to
    /// the same chest. They start empty, and a getter called on an empty array throws.
    /// </summary>
    public Sprite?[] baseChest = Array.Empty<Sprite?>();
    public Sprite?[] coverChest = Array.Empty<Sprite?>();
    public Sprite?[] crankChest = Array.Empty<Sprite?>();
    public Sprite?[] openCoverChest = Array.Empty<Sprite?>();

    public Sprite? basePodiumNotSelected;
    public Sprite? basePodiumSelected;
    public Sprite? happyChestMouth;
    public Sprite? normalEye;
    public Sprite? blinkEye;
    public Sprite? softCoinSprite;
    public Sprite? hardCoinsSprite;
    public Sprite? sssShader;
    public Sprite? sssShaderBW;
    public Sprite? fillFragmentBarNotReadyToUpgrade;
    public Sprite? fillFragmentBarReadyToUpgrade;
    public Sprite?[] medalSprite = Array.Empty<Sprite?>();
    public Sprite?[] trophySprites = Array.Empty<Sprite?>();
    public Color[] badgesRankColors = Array.Empty<Color>();
    public GameObject? chestInfoPopUp;

    protected override void Awake() => instance = this;

    /// <summary>
    /// Clears the reference only if it still points here: when another registry has awoken since,
    /// destroying this one must not unregister it.
    /// </summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public Sprite? GetStarPerRarity(Rarities rarity) => starsByRarity[(int)rarity];

    public Sprite? GetFramePerRarity(Rarities rarity) => null;

    public Sprite? GetPodiumSprite(bool state) => state ? basePodiumSelected : basePodiumNotSelected;

    public Sprite? GetBaseChestSprite(int chestIndex) => baseChest[chestIndex];

    public Sprite? GetCoverChestSprite(int chestIndex) => coverChest[chestIndex];

    public Sprite? GetOpenCoverChestSprite(int chestIndex) => openCoverChest[chestIndex];

    public Sprite? GetCrankChestSprite(int chestIndex) => crankChest[chestIndex];

    public Sprite? GetNormalEye() => normalEye;

    public Sprite? GetBlinkEye() => blinkEye;

    public Sprite? GetHappyMouth() => happyChestMouth;

    public Sprite? GetDifficultyNote(Difficulties difficulty) => difficultyNotes[(int)difficulty];

    public Color GetDifficultyBackgroundColor(Difficulties difficulty) => difficultyBackgroundColors[(int)difficulty];
}
