using Engine;
using Engine.UI;
using Game;
using Kestal;
using Image = Engine.UI.Image;

namespace App.Collection;

/// <summary>
/// The lobby's figures as buttons: an invisible tap area over the selected character opens the characters screen,
/// one over the pet the pets screen. The areas follow the figures and take taps only on the lobby itself.
/// </summary>
internal sealed class LobbyTapAreas : Behaviour
{
    public Transform? character, pet;
    public RectTransform? characterArea, petArea;
    /// <summary>Whether the areas have been placed over the figures once.</summary>
    public bool placed;

    /// <summary>A lobby part: the areas' canvas under the lobby's menus.</summary>
    public static void Build(UILobby _lobby)
    {
        var go = DialogUI.Canvas("LobbyFigureTaps", 0);
        var canvas = go.GetComponent<Canvas>()!;
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = Camera.main;
        canvas.sortingLayerName = "GUI";
        canvas.sortingOrder = 2;
        var areas = go.AddComponent<LobbyTapAreas>();
        areas.character = _lobby.characterVisualTransform;
        areas.pet = _lobby.petVisualTransform;
        areas.characterArea = Area(canvas.rectTransform, "CharacterTap", new Vector2(150f, 220f), UIController.ShowCharactersButton);
        areas.petArea = Area(canvas.rectTransform, "PetTap", new Vector2(120f, 140f), UIController.ShowPets);
    }

    static RectTransform Area(RectTransform _parent, string _name, Vector2 _size, Action _tap)
    {
        var rt = DialogUI.Node(_name, _parent);
        rt.sizeDelta = _size;
        rt.pivot = new Vector2(0.5f, 0f);
        rt.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        rt.gameObject.AddComponent<Button>().onClick.AddListener(_tap);
        return rt;
    }

    protected override void LateUpdate()
    {
        bool onLobby = UIController.uiState == UIState.Main && UIController.actualMenus.Count == 0 && !UIController.songSelected();
        Follow(characterArea, character, onLobby);
        Follow(petArea, pet, onLobby && (GeneralStats.actualPetSelected?.content ?? -1) >= 0);
        placed = true;
    }

    static void Follow(RectTransform? _area, Transform? _figure, bool _shown)
    {
        if (_area == null || _figure == null)
            return;
        if (_area.gameObject.activeSelf != _shown) _area.gameObject.SetActive(_shown);
        if (!_shown)
            return;
        var p = _figure.position;
        _area.position = new Vector3(p.x, p.y - 0.2f, _area.position.z);
    }
}
