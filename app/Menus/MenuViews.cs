using Engine;
using Engine.UI;
using Kestal;
using Image = Engine.UI.Image;

namespace App.Menus;

/// <summary>What the menus' screens are built of, on the 540x960 reference screen, with the menus' art.</summary>
internal static class MenuViews
{
    public static readonly Color cream = new(1f, 0.957f, 0.863f, 1f);
    public static readonly Color ink = new(0.169f, 0.129f, 0.251f, 1f);
    public static readonly Color veil = new(0.102f, 0.082f, 0.188f, 0.92f);

    public static Image Picture(RectTransform _parent, string _name, string _path, Vector2 _at, Vector2 _box)
    {
        var rt = DialogUI.Node(_name, _parent);
        rt.sizeDelta = _box;
        rt.anchoredPosition = _at;
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = Resources.Load<Sprite>(_path);
        return image;
    }

    /// <summary>A full-screen window: a dark veil that takes the taps and the panel on it.</summary>
    public static RectTransform Window(string _name, out RectTransform _panel)
    {
        var root = DialogUI.Stretch(new GameObject(_name).AddComponent<RectTransform>());
        var back = DialogUI.Stretch(DialogUI.Node("Veil", root));
        back.gameObject.AddComponent<Image>().color = veil;
        _panel = Picture(root, "Panel", "Art/Menus/panel", new Vector2(0f, 20f), new Vector2(480f, 640f)).rectTransform;
        return root;
    }

    /// <summary>
    /// Gives a label on <paramref name="_go"/> the text of a localization entry, and gives it again whenever the
    /// language changes (the framework relabels every localized text then).
    /// </summary>
    public static LocalizedText Localize(GameObject _go, string _section, int _entry)
    {
        var localized = _go.GetComponent<LocalizedText>() ?? _go.AddComponent<LocalizedText>();
        localized.index = _section;
        localized.id = _entry;
        localized.Initialize();
        return localized;
    }

    public static Button PictureButton(RectTransform _parent, string _name, string _path, Vector2 _at, out Text _label)
    {
        var image = Picture(_parent, _name, _path, _at, new Vector2(220f, 80f));
        var button = image.gameObject.AddComponent<Button>();
        _label = DialogUI.Label(image.rectTransform, "Text", "", 26, Color.white, Vector2.zero, Vector2.zero);
        return button;
    }
}
