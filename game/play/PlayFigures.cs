using Engine;
using Engine.Skeletal;

namespace Game.Play;

/// <summary>
/// The character's play template: the player skeleton with its wrapper, every clip reference of the figure and the
/// shield bubble (hidden). One template serves every character card: the card's skin makes the figure its own.
/// </summary>
public static class PlayFigures
{
    public const string characterTemplate = "Characters/OruCharacter";
    public const string characterSkeleton = "Skeletons/Oru";
    public const string petSkeleton = "Skeletons/Tuffo";

    public static GameObject? CharacterTemplate()
    {
        if (!Templates.Exists(characterTemplate)) Templates.Register(characterTemplate, BuildCharacter);
        return Resources.Load<GameObject>(characterTemplate);
    }

    /// <summary>
    /// The card templates the game control makes figures from: a character card's holds its controller over the
    /// character's play figure, a pet card's its controller over the companion's skeleton. Registered once.
    /// </summary>
    public static void RegisterCardTemplates()
    {
        if (!Templates.Exists(GameControl.characterTemplate)) Templates.Register(GameControl.characterTemplate, BuildCharacterCard);
        if (!Templates.Exists(GameControl.petTemplate)) Templates.Register(GameControl.petTemplate, BuildPetCard);
    }

    static GameObject BuildCharacterCard()
    {
        var go = new GameObject("CharacterPrefab");
        go.AddComponent<Game.CharacterController>();
        if (CharacterTemplate() is { } figure) EngineObject.Instantiate(figure, go.transform, false);
        return go;
    }

    static GameObject BuildPetCard()
    {
        var go = new GameObject("PetPrefab");
        go.AddComponent<Game.PetController>();
        var view = new GameObject("Tuffo");
        view.transform.SetParent(go.transform, false);
        var skeleton = view.AddComponent<SkeletonAnimation>();
        skeleton.skeletonDataPath = petSkeleton;
        skeleton.Initialize(false);
        return go;
    }

    static GameObject BuildCharacter()
    {
        var go = new GameObject(characterTemplate);
        var view = go.AddComponent<SkeletonAnimation>();
        view.skeletonDataPath = characterSkeleton;
        view.Initialize(false);
        var wrapper = go.AddComponent<CharacterSpineAnimation>();
        wrapper.skeletonAnimation = view;
        wrapper.meshRenderer = view;
        if (view.skeletonData is { } data) wrapper.UseReferencesOf(data);
        var shield = new GameObject("Shield");
        shield.transform.SetParent(go.transform, false);
        shield.transform.localPosition = new Vector3(0f, 0.8f, 0f);
        var sr = shield.AddComponent<SpriteRenderer>();
        sr.sprite = Resources.Load<Sprite>("Art/Notes/shield_bubble");
        sr.sortingOrder = 7;
        shield.SetActive(false);
        wrapper.shield = sr;
        return go;
    }

    /// <summary>A view of a skeleton's figure for a screen, with its five named clips and its tap area unset.</summary>
    public static UIAnimationController View(GameObject _go, string _skeleton, string _skin)
    {
        var view = _go.AddComponent<SkeletonAnimation>();
        view.skeletonDataPath = _skeleton;
        view.initialSkinName = _skin;
        view.Initialize(false);
        var controller = _go.AddComponent<UIAnimationController>();
        controller.skeletonAnimation = view;
        if (view.skeletonData is { } data) controller.UseReferencesOf(data);
        controller.InitializeAnimations();
        return controller;
    }
}
