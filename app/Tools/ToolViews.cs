/*
 * Builds the tool screens' widgets from DialogUI nodes, so that the scene builders state only
 * text, position, size and callbacks. A builder calls Screen first and hangs everything else under
 * the root it returns. Box and Label are the base pieces that Input, Toggle, Dropdown and Chart
 * put together. ListButton is also handed to editors as a factory for buttons they create later.
 */
using Engine;
using Engine.UI;
using Game.Balancing;
using Kestal;
using Image = Engine.UI.Image;

namespace App;

/// <summary>
/// What the balancing and test tools' screens are made of: the toolkit's plain widgets on the 540 x 960 reference
/// screen, in the tools' colours. Positions are from the parent's centre.
/// </summary>
internal static class ToolViews
{
    public static readonly Color backdrop = new(0.102f, 0.082f, 0.188f, 1f);
    public static readonly Color panel = new(0.169f, 0.129f, 0.251f, 1f);
    public static readonly Color field = new(0.26f, 0.22f, 0.36f, 1f);
    public static readonly Color button = new(0.357f, 0.373f, 0.878f, 1f);
    /// <summary>
    /// Shared by the chart columns, the toggle's check and the console's experience bar, so a
    /// change here recolours all three.
    /// </summary>
    public static readonly Color bar = new(0.302f, 0.659f, 1f, 1f);
    public static readonly Color extra = new(1f, 0.624f, 0.263f, 1f);

    /// <summary>A camera over the backdrop, the event system and one canvas; returns the canvas's full-screen root.</summary>
    public static RectTransform Screen(string _name)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        // The orthographic size is half the visible height, so 4.8 shows 9.6 units: the 960 of the
        // reference screen at 100 to the unit.
        cam.orthographicSize = 4.8f;
        cam.backgroundColor = backdrop;
        camGo.transform.position = new Vector3(0, 0, -10);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = DialogUI.Canvas(_name, 0);
        return DialogUI.Stretch(DialogUI.Node("Root", canvas.transform));
    }

    public static RectTransform Box(RectTransform _parent, string _name, Vector2 _at, Vector2 _size, Color _color)
    {
        var rt = DialogUI.Node(_name, _parent);
        rt.sizeDelta = _size;
        rt.anchoredPosition = _at;
        var image = rt.gameObject.AddComponent<Image>();
        image.color = _color;
        // Boxes let pointer events through, so a panel does not swallow clicks meant for something
        // beneath it. A widget that must be clicked needs another image that takes them.
        image.raycastTarget = false;
        return rt;
    }

    public static Text Label(RectTransform _parent, string _text, int _size, Vector2 _at, Vector2 _box, TextAnchor _alignment = TextAnchor.MiddleCenter)
    {
        var text = DialogUI.Label(_parent, "Label", _text, _size, Color.white, _at, _box);
        text.alignment = _alignment;
        return text;
    }

    public static Button Button(RectTransform _parent, string _label, Vector2 _at, Vector2 _size, Action _onClick)
    {
        var b = DialogUI.MakeButton(_parent, _label, button, _at, _size, out var text);
        // Sets the caption and the font size after MakeButton, so these values hold whatever it
        // chose.
        text.text = _label;
        text.fontSize = 16;
        b.onClick.AddListener(_onClick);
        return b;
    }

    public static InputField Input(RectTransform _parent, string _hint, Vector2 _at, Vector2 _size)
    {
        var rt = DialogUI.Node("Input", _parent);
        rt.sizeDelta = _size;
        rt.anchoredPosition = _at;
        // Made directly rather than with Box, whose image ignores the pointer; this one has to
        // receive the click that focuses the field.
        rt.gameObject.AddComponent<Image>().color = field;
        var text = Label(rt, "", 16, Vector2.zero, Vector2.zero, TextAnchor.MiddleLeft);
        text.rectTransform.offsetMin = new Vector2(8f, 0f);
        // The hint is a separate label on the right and is not given to the InputField, so it
        // stays visible beside the typed text, which starts on the left.
        var hint = Label(rt, _hint, 12, Vector2.zero, Vector2.zero, TextAnchor.MiddleRight);
        hint.rectTransform.offsetMax = new Vector2(-6f, 0f);
        hint.color = new Color(1f, 1f, 1f, 0.5f);
        var input = rt.gameObject.AddComponent<InputField>();
        input.textComponent = text;
        return input;
    }

    public static Toggle Toggle(RectTransform _parent, string _label, Vector2 _at)
    {
        var rt = DialogUI.Node("Toggle", _parent);
        rt.sizeDelta = new Vector2(150f, 36f);
        rt.anchoredPosition = _at;
        // Invisible, but it still takes the pointer, which makes the whole 150 x 36 row clickable;
        // the box and check inside ignore clicks.
        rt.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        // The box spans -71 to -43 and the label starts at 18 - 55 = -37, which leaves a gap of 6
        // between them.
        var box = Box(rt, "Box", new Vector2(-57f, 0f), new Vector2(28f, 28f), field);
        var check = Box(box, "Check", Vector2.zero, new Vector2(16f, 16f), bar);
        Label(rt, _label, 14, new Vector2(18f, 0f), new Vector2(110f, 36f), TextAnchor.MiddleLeft);
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = box.GetComponent<Image>();
        toggle.graphic = check.GetComponent<Image>();
        return toggle;
    }

    public static Dropdown Dropdown(RectTransform _parent, Vector2 _at, Vector2 _size)
    {
        var rt = DialogUI.Node("Dropdown", _parent);
        rt.sizeDelta = _size;
        rt.anchoredPosition = _at;
        rt.gameObject.AddComponent<Image>().color = field;
        var caption = Label(rt, "", 16, Vector2.zero, Vector2.zero, TextAnchor.MiddleLeft);
        caption.rectTransform.offsetMin = new Vector2(8f, 0f);
        // Only the caption is wired here; the options are left to the code that holds the
        // dropdown.
        var dropdown = rt.gameObject.AddComponent<Dropdown>();
        dropdown.captionText = caption;
        return dropdown;
    }

    /// <summary>
    /// A chart: a panel with the title on top, a subtitle under it, the y markers on the left and the columns' area;
    /// a full bar fills the area up to the over-bar text.
    /// </summary>
    public static Histogram Chart(RectTransform _parent, string _name, Vector2 _at, Vector2 _size, int _markers)
    {
        var root = Box(_parent, _name, _at, _size, panel);
        var chart = root.gameObject.AddComponent<Histogram>();
        chart.titleHistogram = Label(root, "", 15, new Vector2(0f, _size.y / 2f - 14f), new Vector2(_size.x - 10f, 24f));
        chart.subTitle = Label(root, "", 12, new Vector2(0f, _size.y / 2f - 34f), new Vector2(_size.x - 10f, 18f));
        // For a height of 230 the area is 180 high and maxHeight is 180 - 46 - 4 - 22 = 108. That
        // leaves 50 under the bars and 22 over them, and the marker heights below rely on the same
        // 50.
        float areaHeight = _size.y - 50f;
        var area = DialogUI.Node("Columns", root);
        area.anchorMin = area.anchorMax = new Vector2(0.5f, 0f);
        area.pivot = new Vector2(0.5f, 0f);
        area.sizeDelta = new Vector2(_size.x - 50f, areaHeight);
        // Shifted right by 20 to make room for the markers. In a 520-wide chart the area starts at
        // -215, and the markers end at -225.
        area.anchoredPosition = new Vector2(20f, 4f);
        chart.columnContainer = area;
        chart.columnOverContainer = area;
        chart.maxHeight = areaHeight - 46f - 4f - 22f;
        chart.defaultColor = bar;
        chart.extraColor = extra;
        chart.columnPrefab = p => ColumnHistogram.Create(p, 60f, areaHeight);
        chart.yMarkers = new Text[_markers];
        for (int i = 0; i < _markers; i++)
        {
            // Five markers give shares of 0, 0.25, 0.5, 0.75 and 1; at height 230 they sit at y
            // -61, -34, -7, 20 and 47, from the foot to the top of a full bar. A single marker
            // takes 0, which avoids dividing by zero.
            float share = _markers > 1 ? i / (float)(_markers - 1) : 0f;
            float y = -_size.y / 2f + 4f + 50f + share * chart.maxHeight;
            chart.yMarkers[i] = Label(root, "", 11, new Vector2(-_size.x / 2f + 18f, y), new Vector2(34f, 16f), TextAnchor.MiddleRight);
        }
        return chart;
    }

    /// <summary>A row of list buttons of <see cref="ButtonGameEditor"/>, laid out left to right.</summary>
    public static RectTransform ButtonRow(RectTransform _parent, string _name, Vector2 _at, Vector2 _size)
    {
        var row = DialogUI.Node(_name, _parent);
        row.sizeDelta = _size;
        row.anchoredPosition = _at;
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 6f;
        layout.childAlignment = TextAnchor.MiddleCenter;
        return row;
    }

    public static ButtonGameEditor ListButton(Transform _parent)
    {
        var entry = ButtonGameEditor.Create(_parent);
        // The size matters where the parent leaves it alone; in the console's grid the cell size
        // of 165 x 44 replaces it.
        if (entry.transform is RectTransform rt)
            rt.sizeDelta = new Vector2(110f, 36f);
        if (entry.buttonName is not null)
            entry.buttonName.fontSize = 14;
        return entry;
    }
}
