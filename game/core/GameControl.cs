using Engine;

namespace Game;

/// <summary>Makes the play figures of a character or pet card; the caller owns and parks the new object.</summary>
public sealed class GameControl : Behaviour
{
    public const string characterTemplate = "Characters/CharacterPrefab";
    public const string petTemplate = "Pets/PetPrefab";

    public static GameControl? instance;

    protected override void Awake()
    {
        instance = this;
        Game.Play.PlayFigures.RegisterCardTemplates();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>The template is loaded on every call; none (with the resource's error line) while it does not exist.</summary>
    public CharacterController? InstantiateCharacter(CharacterMeta _kittyMeta)
    {
        var template = Resources.Load<GameObject>(characterTemplate);
        if (template == null)
            return null;
        var controller = Instantiate(template).GetComponent<CharacterController>();
        if (controller != null)
            controller.meta = _kittyMeta;
        return controller;
    }

    public PetController? InstantiatePet(PetMeta _petMeta)
    {
        var template = Resources.Load<GameObject>(petTemplate);
        if (template == null)
            return null;
        var controller = Instantiate(template).GetComponent<PetController>();
        if (controller != null)
            controller.meta = _petMeta;
        return controller;
    }
}
