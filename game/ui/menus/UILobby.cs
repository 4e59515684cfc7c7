using Engine;
using Game.Play;

namespace Game;

/// <summary>
/// The song-selection lobby under every menu: the selected character and pet as animated figures with their title,
/// and the places where the song carousel and the album drop-down are put. A tap on the character opens the
/// characters screen, a tap on the pet the pets screen. The figures follow the selection prefs when reloaded.
/// </summary>
public sealed class UILobby : Behaviour
{
    public static UILobby? instance;

    /// <summary>
    /// Builders of the lobby's other parts (the carousel, its discs and preview, the album drop-down): each runs once
    /// when the lobby starts, with the lobby and its containers to place itself in.
    /// </summary>
    public static readonly List<Action<UILobby>> parts = new();

    /// <summary>The lobby's missions and settings buttons; set by the screens that own those popups.</summary>
    public static Action? openMissions, openSettings;

    public Transform? characterVisualTransform, petVisualTransform;
    /// <summary>The song carousel's container, in the middle of the lobby.</summary>
    public Transform? carouselContainer;
    /// <summary>The album drop-down's container, under the header.</summary>
    public Transform? albumContainer;
    public TextMesh? songTitleText;
    public string characterAndPetString = "{0} & {1}";

    public UIAnimationController? selectedCharacter, selectedPet;
    public int prevCharacterIndex = -1, prevPetIndex = -1;
    public bool partsBuilt;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>The lobby fills itself in on the first frame after the start-up has run.</summary>
    protected override void Update()
    {
        if (!m_initialized && Director.initialized) Initialize();
    }

    bool m_initialized;

    /// <summary>The figures of the selection, the title, then every registered part once.</summary>
    public void Initialize()
    {
        if (m_initialized)
            return;
        m_initialized = true;
        LoadCharacter();
        LoadPet();
        if (partsBuilt)
            return;
        partsBuilt = true;
        foreach (var part in parts) part(this);
    }

    /// <summary>Shows the selected character's figure unless it is shown already, and retitles the lobby.</summary>
    public void LoadCharacter()
    {
        LoadTitleCharacterAndPet();
        int index = GeneralStats.actualCharacterSelected?.content ?? 0;
        if (index == prevCharacterIndex)
            return;
        if (GeneralStats.GetCharacter(index) is not { } card)
        {
            Debug.LogError("UILobby: the collection has no character card " + index);
            return;
        }
        Drop(selectedCharacter);
        selectedCharacter = Figure("Character", characterVisualTransform, PlayFigures.characterSkeleton, card.skin,
            card.selectedOffset, card.selectedSize, UIController.ShowCharactersButton);
        prevCharacterIndex = index;
    }

    /// <summary>Shows the selected pet's figure; with no pet selected (-1) no figure is shown.</summary>
    public void LoadPet()
    {
        LoadTitleCharacterAndPet();
        int index = GeneralStats.actualPetSelected?.content ?? -1;
        if (index == prevPetIndex)
            return;
        Drop(selectedPet);
        selectedPet = null;
        prevPetIndex = index;
        if (index < 0)
            return;
        if (GeneralStats.GetPet(index) is not { } card)
        {
            Debug.LogError("UILobby: the collection has no pet card " + index);
            return;
        }
        selectedPet = Figure("Pet", petVisualTransform, PlayFigures.petSkeleton, card.nameSkin,
            card.selectedOffset, card.selectedSize, UIController.ShowPets);
    }

    /// <summary>The character's name, and with a pet " & " and the pet's short name.</summary>
    public void LoadTitleCharacterAndPet()
    {
        if (songTitleText == null)
            return;
        songTitleText.text = Title(characterAndPetString, GeneralStats.GetActualCharacter(), GeneralStats.GetActualPet());
    }

    public static string Title(string _format, CharacterMeta? _character, PetMeta? _pet)
    {
        string name = _character?.GetName() ?? "";
        return _pet is null ? name : string.Format(System.Globalization.CultureInfo.InvariantCulture, _format, name, _pet.GetShortName());
    }

    static UIAnimationController Figure(string _name, Transform? _parent, string _skeleton, string _skin, Vector3 _offset,
        float _size, Action _tap)
    {
        var go = new GameObject(_name);
        go.transform.SetParent(_parent, false);
        go.transform.localPosition = _offset;
        go.transform.localScale = Vector3.one * _size;
        var view = PlayFigures.View(go, _skeleton, _skin);
        if (view.skeletonAnimation is { } renderer) renderer.sortingLayerName = "GUI";
        view.SetSkin(_skin);
        view.AddListener(_tap);
        view.ResumeAnimation();
        view.SetIdle();
        return view;
    }

    static void Drop(UIAnimationController? _view)
    {
        if (_view != null) EngineObject.Destroy(_view.gameObject);
    }
}
