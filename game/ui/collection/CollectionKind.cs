using Engine;
using Game.Play;
using Kestal.Prefs;

namespace Game;

/// <summary>
/// What the characters screens and the pets screens do differently; the grid, the detail and their cards are one
/// design over a kind. The selection is the card whose index the kind's selection cell holds.
/// </summary>
public sealed class CollectionKind
{
    public string name = "";
    public Func<IReadOnlyList<CollectableMeta>> cards = static () => Array.Empty<CollectableMeta>();
    public Func<PrefInt?> selection = static () => null;
    public UIState gridState, detailState;
    public string unlockShopKey = "", currencyShopKey = "", analyticsProduct = "";
    public Action<string, int> levelUpEvent = static (_, _) => { };
    /// <summary>The card whose skill counts down shows 60 minus its value.</summary>
    public int countdownIndex;
    public float detailFigureScale = 1f;
    public string skeleton = "";
    public Func<CollectableMeta, string> skin = static _ => "";
    public Func<CollectableMeta, string> description = static _ => "";
    public Func<CollectableMeta, float> skillValue = static _ => 0f;
    public Func<CollectableMeta, SkillSet.Skills> skill = static _ => SkillSet.Skills.None;
    public Func<CollectableMeta, (Vector3 offset, float size)> cardFigure = static _ => (Vector3.zero, 1f);
    public Func<CollectableMeta, string> selectSound = static _ => "";
    /// <summary>The lobby's figure of this kind follows the selection.</summary>
    public Action refreshLobby = static () => { };
    /// <summary>Whether a selected card's figure sits higher on its card (pets).</summary>
    public bool raisesSelectedFigure;

    /// <summary>This kind's button tutorial runs.</summary>
    public Func<bool> inTutorial = static () => false;
    /// <summary>The card the tutorial points at, and how the grid finds it when it flies in.</summary>
    public Func<int> tutorialCard = static () => -1;
    public Action<int> setTutorialCard = static _ => { };
    public Func<int> findTutorialCard = static () => -1;
    /// <summary>Characters scroll to the focused card's row, pets by its place in the list.</summary>
    public bool tutorialScrollByRow;
    /// <summary>Characters are taught the level-up before the select button; pets only the select button.</summary>
    public bool tutorialLevelUp;
    public Action passTutorial = static () => { };
    public Action finishTutorial = static () => { };
    /// <summary>The lobby button's step again, when the screen is left before the tutorial got to its end.</summary>
    public Action backToButtonStep = static () => { };

    public static readonly CollectionKind characters = new()
    {
        name = "Characters",
        cards = static () => GeneralStats.GetAllCharacters(),
        selection = static () => GeneralStats.actualCharacterSelected,
        gridState = UIState.Characters,
        detailState = UIState.CharactersDescription,
        unlockShopKey = "CharactersDescription_MissingLevelUpUnlock",
        currencyShopKey = "CharactersDescription_MissingLevelUpCurrency",
        analyticsProduct = "LevelUpCharacter",
        levelUpEvent = Analytics_Marzolette.CharacterLevelUp,
        countdownIndex = 9,
        detailFigureScale = 1.3f,
        skeleton = PlayFigures.characterSkeleton,
        skin = static c => ((CharacterMeta)c).skin,
        description = static c => ((CharacterMeta)c).characterDescription,
        skillValue = static c => ((CharacterMeta)c).GetSkillValue(),
        skill = static c => ((CharacterMeta)c).skill,
        cardFigure = static c => (((CharacterMeta)c).cardSelectionOffset, ((CharacterMeta)c).cardSelectionSize),
        selectSound = static c => "selected_" + ((CharacterMeta)c).soundIndex.ToString(System.Globalization.CultureInfo.InvariantCulture),
        refreshLobby = static () => UILobby.instance?.LoadCharacter(),
        inTutorial = TutorialManager.isInCharacterTutorial,
        tutorialCard = static () => TutorialManager.firstCharacter,
        setTutorialCard = static i => TutorialManager.firstCharacter = i,
        findTutorialCard = GeneralStats.GetFirstCharacterUpgradeable,
        tutorialScrollByRow = true,
        tutorialLevelUp = true,
        passTutorial = TutorialManager.PassCharacterTutorial,
        finishTutorial = TutorialManager.FinishCharacterTutorial,
        backToButtonStep = static () => InterfaceTutorial.instance?.SetCharacterButtonTutorial(),
    };

    public static readonly CollectionKind pets = new()
    {
        name = "Pets",
        cards = static () => GeneralStats.GetAllPets(),
        selection = static () => GeneralStats.actualPetSelected,
        gridState = UIState.Pets,
        detailState = UIState.PetsDescription,
        unlockShopKey = "PetsDescription_MissingLevelUpUnlock",
        currencyShopKey = "PetsDescription_MissingLevelUpCurrency",
        analyticsProduct = "LevelUpPet",
        levelUpEvent = Analytics_Marzolette.PetLevelUp,
        countdownIndex = 3,
        detailFigureScale = 0.8f,
        skeleton = PlayFigures.petSkeleton,
        skin = static p => ((PetMeta)p).nameSkin,
        description = static p => ((PetMeta)p).petDescription,
        skillValue = static p => ((PetMeta)p).GetSkillValue(),
        skill = static p => ((PetMeta)p).skill,
        cardFigure = static p => (((PetMeta)p).cardSelectionOffset, ((PetMeta)p).cardSelectionSize),
        selectSound = static _ => "tuffo_selected",
        refreshLobby = static () => UILobby.instance?.LoadPet(),
        raisesSelectedFigure = true,
        inTutorial = TutorialManager.isInPetTutorial,
        tutorialCard = static () => TutorialManager.firstPet,
        setTutorialCard = static i => TutorialManager.firstPet = i,
        findTutorialCard = GeneralStats.GetFirstPetUnlocked,
        finishTutorial = TutorialManager.FinishPetTutorial,
        backToButtonStep = static () => InterfaceTutorial.instance?.SetPetButtonTutorial(),
    };

    public IReadOnlyList<CollectableMeta> all => cards();

    public bool IsSelected(CollectableMeta _card) => (selection()?.content ?? -1) == _card.index;

    /// <summary>The card's skill text: its description filled with the skill value at its level.</summary>
    public string SkillText(CollectableMeta _card) =>
        UILevelRewardController.Describe(description(_card), skillValue(_card), _card.index == countdownIndex);

    /// <summary>
    /// Where the grid scrolls to show the tutorial's card <paramref name="_card"/> of <paramref name="_count"/>
    /// (1 is the top): characters by the card's row, pets by its place; 0.1 further once past the first row.
    /// </summary>
    public static float TutorialScroll(int _card, int _count, bool _byRow)
    {
        if (_count <= 0)
            return 1f;
        float lead = _byRow ? _card / 3 : _card / 3f;
        float v = 1f - lead / (_count / 3f) - (_card / 3f > 1f ? 0.1f : 0f);
        return Mathf.Clamp01(v);
    }

    /// <summary>The level as shown: one blank after a one-digit level.</summary>
    public static string LevelText(int _level) =>
        _level.ToString(System.Globalization.CultureInfo.InvariantCulture) + (_level < 10 ? " " : "");
}
