/*
 * Holds a character card's own figures and prefabs on top of the level, fragment and state cells
 * of CollectableMeta. InitializeData ties the card to a product index, which also picks its
 * localized name and description. The skill value follows the card's current level.
 */
using System.Text.Json.Serialization;
using Engine;
using Game.Play;
using Kestal;

namespace Game;

public sealed class CharacterMeta : CollectableMeta
{
    public int nameIndex;
    public CharacterUnlockableType unlockableType;
    public float healthPoints;
    public float fever;
    public SkillParams characterSkillParameters;
    [JsonIgnore]
    public GameObject? characterPrefab;
    [JsonIgnore]
    public GameObject? characterUIPrefab;
    public SkillSet.Skills skill;
    public string skin = "";
    public float selectedSize = 1f;
    public Vector3 selectedOffset;
    public float cardSelectionSize = 1f;
    public Vector3 cardSelectionOffset;
    public int soundIndex;

    /// <summary>
    /// The base default is None; setting it here lets a card that skips InitializeData still use
    /// the Character progression tables.
    /// </summary>
    public CharacterMeta() => duplicateType = DuplicateTypes.Character;

    public string characterName => Localization.GetText("characterName", nameIndex);

    public string characterDescription => Localization.GetText("characterDescription", nameIndex);

    public override void InitializeData(int _productIndex, Rarities _rarity, bool _unlockWithFirsFragment)
    {
        index = _productIndex;
        nameIndex = _productIndex;
        rarity = _rarity;
        duplicateType = DuplicateTypes.Character;
        unlockWithFirstFragment = _unlockWithFirsFragment;
    }

    public override string GetName() => characterName;

    /// <summary>
    /// Level 1 reads skillFactor[0]; a level outside the array logs an error and gives 0.
    /// </summary>
    public float GetSkillValue() => SkillAt(characterSkillParameters);
}
