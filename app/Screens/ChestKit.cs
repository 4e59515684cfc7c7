using Engine;
using Engine.UI;
using Kestal;
using Image = Engine.UI.Image;

namespace App.Screens;

/// <summary>What the chest screens are built of, on the 540x960 reference screen, with the chests' art.</summary>
internal static class ChestKit
{
    public const string Section = "ChestScreens";
    public static readonly Color cream = new(1f, 0.957f, 0.863f, 1f);
    public static readonly Color ink = new(0.169f, 0.129f, 0.251f, 1f);
    public static readonly Color veil = new(0.102f, 0.082f, 0.188f, 0.96f);

    public static string Text(int _entry) => Localization.GetText(Section, _entry);

    /// <summary>
    /// A canvas drawn through the main camera, so its sorting layer and order interleave with the lobby's sprites
    /// (the footer's back button stays above the reward screen).
    /// </summary>
    public static GameObject CameraCanvas(string _name, string _layer, int _order) => SceneSetup.CameraCanvas(_name, _layer, _order);

    public static RectTransform Node(RectTransform _parent, string _name, Vector2 _at, Vector2 _size)
    {
        var rt = DialogUI.Node(_name, _parent);
        rt.sizeDelta = _size;
        rt.anchoredPosition = _at;
        return rt;
    }

    public static Image Picture(RectTransform _parent, string _name, string _path, Vector2 _at, Vector2 _size)
    {
        var image = Node(_parent, _name, _at, _size).gameObject.AddComponent<Image>();
        image.sprite = Load(_path);
        image.raycastTarget = false;
        return image;
    }

    public static Text Label(RectTransform _parent, string _name, string _text, int _size, Color _colour, Vector2 _at, Vector2 _box)
    {
        var label = DialogUI.Label(_parent, _name, _text, _size, _colour, _at, _box);
        label.supportRichText = true;
        return label;
    }

    /// <summary>A picture button with a label over it.</summary>
    public static Button PictureButton(RectTransform _parent, string _name, string _path, Vector2 _at, Vector2 _size, string _text, out Text _label)
    {
        var image = Picture(_parent, _name, _path, _at, _size);
        image.raycastTarget = true;
        var button = image.gameObject.AddComponent<Button>();
        _label = Label(image.rectTransform, "Text", _text, 26, Color.white, Vector2.zero, Vector2.zero);
        return button;
    }

    /// <summary>A full-screen veil that takes the taps, and a panel on it.</summary>
    public static RectTransform Window(RectTransform _root, string _name, Vector2 _panelSize, out RectTransform _panel)
    {
        var window = DialogUI.Stretch(DialogUI.Node(_name, _root));
        var back = DialogUI.Stretch(DialogUI.Node("Veil", window));
        back.gameObject.AddComponent<Image>().color = veil;
        _panel = Picture(window, "Panel", "Art/Menus/panel", Vector2.zero, _panelSize).rectTransform;
        return window;
    }

    public static Sprite? Load(string _path) => Resources.Load<Sprite>(_path);
}
