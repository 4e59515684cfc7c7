using Engine;
using Engine.UI;
using Kestal;
using Image = Engine.UI.Image;

namespace Game.Balancing;

/// <summary>What a click on a chart column does.</summary>
public enum InfoListener
{
    None = 0,
    Simulator = 1,
}

/// <summary>Where the tools park what they do not show: under the scene's trash container at world (20, 20, 20).</summary>
public static class ToolParking
{
    public static readonly Vector3 parked = new(20f, 20f, 20f);

    static GameObject? s_trash;

    public static Transform trash
    {
        get
        {
            if (Director.instance?.trashPool is { } pool)
                return pool;
            if (s_trash == null)
            {
                s_trash = new GameObject("ToolsTrash");
                s_trash.SetActive(false);
            }
            return s_trash.transform;
        }
    }

    /// <summary>
    /// The entry at a position of a pooled list: the one in use there, else the first spare (which joins the list),
    /// else a new one (which joins it too).
    /// </summary>
    public static T Take<T>(List<T> _inUse, List<T> _spare, int _index, Func<T> _make)
    {
        if (_index < _inUse.Count)
            return _inUse[_index];
        T entry;
        if (_spare.Count > 0)
        {
            entry = _spare[0];
            _spare.RemoveAt(0);
        }
        else
            entry = _make();
        _inUse.Add(entry);
        return entry;
    }

    public static void Park(Transform _what)
    {
        _what.SetParent(trash, true);
        _what.position = parked;
    }
}

/// <summary>One bar of a chart: the bar, its label, a value inside it or below it, and texts below and above.</summary>
public sealed class ColumnHistogram : Behaviour
{
    /// <summary>A share below this puts the value under the bar.</summary>
    public const float insideShare = 0.15f;

    public RectTransform? columnRect;
    public Text? label;
    public Image? background;
    public Text? valueText;
    public RectTransform? valueRect;
    public Text? columnSubTitle;
    public Text? columnUpperTitle;
    public Button? button;

    public Histogram? associatedHistogram;
    public float baseHeight;
    public bool instantiated;
    public int columnIndex;

    public void PrepareColumn(string _label, float _heightPercentage, Histogram _associatedHistogram, int _index, string? _valueToShow)
    {
        associatedHistogram = _associatedHistogram;
        columnIndex = _index;
        if (!instantiated)
        {
            instantiated = true;
            baseHeight = columnRect?.sizeDelta.y ?? 0f;
        }
        if (columnRect is not null)
            columnRect.sizeDelta = new Vector2(columnRect.sizeDelta.x, baseHeight + _associatedHistogram.maxHeight * _heightPercentage);
        if (label is not null)
            label.text = _label;
        if (background is not null)
            background.color = _associatedHistogram.defaultColor;
        bool below = false;
        if (valueText is not null)
        {
            if (_valueToShow is null)
                valueText.gameObject.SetActive(false);
            else if (_heightPercentage < insideShare)
            {
                valueText.gameObject.SetActive(false);
                if (columnSubTitle is not null)
                    columnSubTitle.text = _valueToShow;
                below = true;
            }
            else
            {
                if (!valueText.gameObject.activeSelf && valueRect is not null)
                {
                    valueRect.anchorMin = new Vector2(0f, 1f);
                    valueRect.anchorMax = new Vector2(1f, 1f);
                    valueRect.sizeDelta = new Vector2(0f, valueRect.sizeDelta.y);
                }
                valueText.text = _valueToShow;
                valueText.gameObject.SetActive(true);
            }
        }
        columnSubTitle?.gameObject.SetActive(below);
    }

    public void PrepareColumn(string _label, float _heightPercentage, Histogram _associatedHistogram, int _index, Color _color, string? _valueToShow)
    {
        PrepareColumn(_label, _heightPercentage, _associatedHistogram, _index, _valueToShow);
        if (background is not null)
            background.color = _color;
    }

    public void PrepareColumn(string _label, float _heightPercentage, Histogram _associatedHistogram, int _index, InfoListener _listener,
        string? _valueToShow, string? _subValueToShow, string? _upperValueToShow)
    {
        PrepareColumn(_label, _heightPercentage, _associatedHistogram, _index, _valueToShow);
        if (button is not null)
        {
            button.onClick.RemoveAllListeners();
            if (_listener == InfoListener.Simulator)
                button.onClick.AddListener(ShowInfoInSimulator);
        }
        if (_heightPercentage > 0f && string.IsNullOrEmpty(_subValueToShow))
            return;
        bool wanted = _heightPercentage > 0f;
        if (wanted)
        {
            if (columnSubTitle is not null)
                columnSubTitle.text = _subValueToShow ?? "";
            if (columnUpperTitle is not null)
                columnUpperTitle.text = _upperValueToShow ?? "";
        }
        if (columnSubTitle is not null && columnSubTitle.gameObject.activeSelf != wanted)
        {
            columnSubTitle.gameObject.SetActive(wanted);
            columnUpperTitle?.gameObject.SetActive(wanted);
        }
    }

    /// <summary>A column click in the simulator: nothing to show yet.</summary>
    public void ShowInfoInSimulator() { }

    /// <summary>
    /// The column template: a bar growing up from above its label, the value at the bar's top, a text under the bar
    /// and one over it, on the toolkit's plain widgets.
    /// </summary>
    public static ColumnHistogram Create(Transform _parent, float _width, float _height)
    {
        var root = DialogUI.Node("Column", _parent);
        root.sizeDelta = new Vector2(_width, _height);
        var column = root.gameObject.AddComponent<ColumnHistogram>();
        column.button = root.gameObject.AddComponent<Button>();
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = new Color(0f, 0f, 0f, 0f);

        column.label = Text(root, "Label", 12, new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(_width, 28f));
        column.columnSubTitle = Text(root, "SubTitle", 12, new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(_width, 20f));
        var bar = DialogUI.Node("Bar", root);
        bar.anchorMin = bar.anchorMax = new Vector2(0.5f, 0f);
        bar.pivot = new Vector2(0.5f, 0f);
        bar.anchoredPosition = new Vector2(0f, 46f);
        bar.sizeDelta = new Vector2(_width * 0.7f, 4f);
        column.columnRect = bar;
        column.background = bar.gameObject.AddComponent<Image>();
        column.background.raycastTarget = false;
        column.valueText = Text(bar, "Value", 12, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(0f, 20f));
        column.valueRect = column.valueText.rectTransform;
        column.valueRect.anchorMin = new Vector2(0f, 1f);
        column.valueRect.anchorMax = new Vector2(1f, 1f);
        column.columnUpperTitle = Text(bar, "UpperTitle", 12, new Vector2(0.5f, 1f), new Vector2(0f, 12f), new Vector2(_width, 20f));
        column.columnUpperTitle.gameObject.SetActive(false);
        column.columnSubTitle.gameObject.SetActive(false);
        return column;
    }

    /// <summary>Fits the column to a width: the bar keeps seven tenths of it, the texts all of it.</summary>
    public void FitWidth(float _width)
    {
        if (transform is RectTransform rt)
            rt.sizeDelta = new Vector2(_width, rt.sizeDelta.y);
        if (columnRect is not null)
            columnRect.sizeDelta = new Vector2(_width * 0.7f, columnRect.sizeDelta.y);
        foreach (var text in new[] { label, columnSubTitle, columnUpperTitle })
        {
            if (text is not null)
                text.rectTransform.sizeDelta = new Vector2(_width, text.rectTransform.sizeDelta.y);
        }
        // A chart of many columns (a chest with many entries) narrows them: the names shrink to fit their column
        // rather than run into their neighbours'.
        if (label is not null && !label.resizeTextForBestFit)
        {
            label.resizeTextMaxSize = label.fontSize;
            label.resizeTextMinSize = 6;
            label.resizeTextForBestFit = true;
        }
    }

    static Text Text(RectTransform _parent, string _name, int _size, Vector2 _anchor, Vector2 _at, Vector2 _box)
    {
        var text = DialogUI.Label(_parent, _name, "", _size, Color.white, Vector2.zero, new Vector2(1f, 1f));
        var rt = text.rectTransform;
        rt.anchorMin = rt.anchorMax = _anchor;
        rt.anchoredPosition = _at;
        rt.sizeDelta = _box;
        return text;
    }
}
