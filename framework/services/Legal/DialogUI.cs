/*
 * Creates canvases, nodes, labels and buttons for dialogs built in code. Canvas makes the root,
 * Node hangs an empty rectangle under a parent, and Label and MakeButton add the visible
 * components to such a node. Positions and sizes are in reference units, which the canvas scaler
 * converts to pixels.
 */
using Engine;
using Engine.UI;

namespace Kestal;

/// <summary>The few building blocks the services' dialogs are made of, on a 540x960 reference screen.</summary>
public static class DialogUI
{
    public static GameObject Canvas(string _name, int _order)
    {
        var go = new GameObject(_name);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = _order;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(540f, 960f);
        // A match of 1 scales by height alone: a screen 1920 pixels high gives a factor of 2,
        // whatever its width.
        scaler.matchWidthOrHeight = 1f;
        go.AddComponent<GraphicRaycaster>();
        return go;
    }

    public static RectTransform Node(string _name, Transform _parent)
    {
        var rt = new GameObject(_name).AddComponent<RectTransform>();
        rt.SetParent(_parent, false);
        return rt;
    }

    /// <summary>
    /// With the anchors on the parent's corners, a zero sizeDelta means exactly the parent's size,
    /// and the rectangle follows when the parent resizes.
    /// </summary>
    public static RectTransform Stretch(RectTransform _rt)
    {
        _rt.anchorMin = Vector2.zero;
        _rt.anchorMax = Vector2.one;
        _rt.sizeDelta = Vector2.zero;
        _rt.anchoredPosition = Vector2.zero;
        return _rt;
    }

    /// <summary>A label centred at a position from the parent's centre; a zero size stretches it over the parent.</summary>
    public static Text Label(RectTransform _parent, string _name, string _text, int _size, Color _color, Vector2 _at, Vector2 _box)
    {
        var rt = Node(_name, _parent);
        if (_box == Vector2.zero)
            Stretch(rt);
        else
        {
            rt.sizeDelta = _box;
            rt.anchoredPosition = _at;
        }
        var t = rt.gameObject.AddComponent<Text>();
        t.text = _text;
        t.fontSize = _size;
        t.color = _color;
        t.alignment = TextAnchor.MiddleCenter;
        // Labels ignore pointer hits, so a click on a button's text reaches the button's own
        // image.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// A zero box leaves the node's size and position untouched, for a parent layout group to set.
    /// The name doubles as the initial label text until the caller replaces it through _label.
    /// </summary>
    public static Button MakeButton(RectTransform _parent, string _name, Color _color, Vector2 _at, Vector2 _box, out Text _label)
    {
        var rt = Node(_name, _parent);
        if (_box != Vector2.zero)
        {
            rt.sizeDelta = _box;
            rt.anchoredPosition = _at;
        }
        rt.gameObject.AddComponent<Image>().color = _color;
        var button = rt.gameObject.AddComponent<Button>();
        _label = Label(rt, "Text", _name, 24, Color.white, Vector2.zero, Vector2.zero);
        return button;
    }
}
