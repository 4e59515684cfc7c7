/*
 * Describes a pet card: its stats, skill, figure templates and display offsets, with its texts
 * looked up by nameIndex in the localization tables.
 */
using System.Text.Json.Serialization;
using Engine;
using Game.Play;
using Kestal;

namespace Game;

public sealed class PetMeta : CollectableMeta
{
    public int nameIndex;
    public float healthPoints;
    public float fever;
    public SkillParams petSkillParameters;
    /// <summary>
    /// Left out of the JSON, as is petUIPrefab, so reading the asset leaves both null until code
    /// assigns them.
    /// </summary>
    [JsonIgnore]
    public GameObject? petPrefab;
    [JsonIgnore]
    public GameObject? petUIPrefab;
    public SkillSet.Skills skill;
    public string nameSkin = "";
    public float selectedSize = 1f;
    public Vector3 selectedOffset;
    public float cardSelectionSize = 1f;
    public Vector3 cardSelectionOffset;

    /// <summary>
    /// Progression keys its upgrade tables by this family, so it is set even when InitializeData is
    /// not called.
    /// </summary>
    public PetMeta() => duplicateType = DuplicateTypes.Pet;

    public string petName => Localization.GetText("petName", nameIndex);

    public string petDescription => Localization.GetText("petDescription", nameIndex);

    public override void InitializeData(int _productIndex, Rarities _rarity, bool _unlockWithFirsFragment)
    {
        // The product index serves as both position and text row: product 3 reads entry 3 of
        // petName and petDescription.
        index = _productIndex;
        nameIndex = _productIndex;
        rarity = _rarity;
        duplicateType = DuplicateTypes.Pet;
        unlockWithFirstFragment = _unlockWithFirsFragment;
    }

    public override string GetName() => Localization.GetText("UIPreGame", 53) + " " + petName;

    public string GetShortName() => petName;

    public float GetSkillValue() => SkillAt(petSkillParameters);
}
