using Engine;
using Engine.UI;
using Kestal;
using Image = Engine.UI.Image;

namespace Game.Balancing;

/// <summary>The pooled list button of the simulator, the test console and the level-up test screen.</summary>
public sealed class ButtonGameEditor : Behaviour
{
    public int cellIndex;
    public Button? button;
    public Text? buttonName;
    public Action<int>? action;

    public void PrepareButton(int _index, string _name, Action<int> _callback)
    {
        if (button is not null)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(RunButtonBehaviour);
        }
        action = _callback;
        cellIndex = _index;
        if (buttonName is not null)
            buttonName.text = _name;
    }

    /// <summary>The stored callback with this button's index.</summary>
    public void RunButtonBehaviour() => action?.Invoke(cellIndex);

    /// <summary>The template: a plain toolkit button with its label.</summary>
    public static ButtonGameEditor Create(Transform _parent)
    {
        var rt = DialogUI.Node("ListButton", _parent);
        rt.sizeDelta = new Vector2(150f, 44f);
        var editor = rt.gameObject.AddComponent<ButtonGameEditor>();
        rt.gameObject.AddComponent<Image>().color = new Color(0.36f, 0.37f, 0.88f, 1f);
        editor.button = rt.gameObject.AddComponent<Button>();
        editor.buttonName = DialogUI.Label(rt, "Text", "", 18, Color.white, Vector2.zero, Vector2.zero);
        return editor;
    }

    /// <summary>
    /// Fills the entry at a position of a pooled list: the one in use there, else the first spare (which joins the
    /// list), else a new one; placed under the container at scale 1.
    /// </summary>
    public static ButtonGameEditor Place(List<ButtonGameEditor> _inUse, List<ButtonGameEditor> _spare, int _index, string _name, Action<int> _callback,
        Transform _container, Func<Transform, ButtonGameEditor>? _template)
    {
        var entry = ToolParking.Take(_inUse, _spare, _index, () => _template is null ? Create(_container) : _template(_container));
        entry.PrepareButton(_index, _name, _callback);
        entry.transform.SetParent(_container, false);
        entry.transform.localScale = Vector3.one;
        return entry;
    }

    /// <summary>Parks every entry from a position on, the last first, and keeps them for reuse.</summary>
    public static void ParkFrom<T>(List<T> _inUse, List<T> _spare, int _count) where T : Component
    {
        for (int i = _inUse.Count - 1; i >= Math.Max(_count, 0); i--)
        {
            var entry = _inUse[i];
            _inUse.RemoveAt(i);
            _spare.Add(entry);
            ToolParking.Park(entry.transform);
        }
    }
}

/// <summary>A draggable text window of the simulator: a title and a content.</summary>
public sealed class TextWindow : Behaviour, IPointerDownHandler, IDragHandler
{
    public Text? title;
    public Text? content;
    public Vector2 pointerAtPress;
    public Vector2 offset;

    public void PrepareWindow(string _title, string _textContent)
    {
        if (title is not null)
            title.text = _title;
        if (content is not null)
            content.text = _textContent;
    }

    public void CloseWindow() => SlotSimulatorEditor.instance?.RemoveWindow(this);

    public void OnPointerDown(PointerEventData eventData)
    {
        pointerAtPress = eventData.position;
        var at = transform.position;
        offset = new Vector2(at.x, at.y) - eventData.position;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var to = eventData.position + offset;
        transform.position = new Vector3(to.x, to.y, transform.position.z);
    }

    public static TextWindow Create(Transform _parent)
    {
        var rt = DialogUI.Node("TextWindow", _parent);
        rt.sizeDelta = new Vector2(260f, 220f);
        rt.gameObject.AddComponent<Image>().color = new Color(0.1f, 0.08f, 0.19f, 0.95f);
        var window = rt.gameObject.AddComponent<TextWindow>();
        window.title = DialogUI.Label(rt, "Title", "", 18, Color.white, new Vector2(0f, 90f), new Vector2(250f, 30f));
        window.content = DialogUI.Label(rt, "Content", "", 14, Color.white, new Vector2(0f, -15f), new Vector2(240f, 170f));
        return window;
    }
}
