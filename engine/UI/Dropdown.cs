/*
 * Keeps a chosen index into a list of options and builds the pop-up for changing it from plain
 * widgets at run time. A left click reaches OnPointerClick, which toggles between Show and Hide;
 * Show creates a blocker over the root canvas and a list of row buttons under the drop-down. A
 * row's click runs Choose, which closes the pop-up and goes through the value setter to Set, where
 * the index is clamped, the caption refreshed and listeners told of a change. m_list and m_blocker
 * are set only while it is open, and disabling the drop-down closes it.
 */
namespace Engine.UI;

/// <summary>
/// A choice among options. Pressing it opens a list of the options under it (drawn above everything
/// on its canvas's sorting layer, with a full-screen blocker that closes it); choosing one sets
/// <see cref="value"/>, which raises <see cref="onValueChanged"/> when it changes.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    [Serializable]
    public sealed class OptionData
    {
        public OptionData() { }
        public OptionData(string text) => this.text = text;
        public OptionData(string text, Sprite? image)
        {
            this.text = text;
            this.image = image;
        }

        public string text { get; set; } = "";
        public Sprite? image { get; set; }
    }

    int m_value;
    GameObject? m_list;
    GameObject? m_blocker;

    public List<OptionData> options { get; set; } = new();
    public Text? captionText { get; set; }
    public Image? captionImage { get; set; }
    public UIEvent<int> onValueChanged { get; set; } = new();
    /// <summary>Height of one row of the open list (0: the drop-down's own height).</summary>
    public float itemHeight { get; set; }
    public Color listColor { get; set; } = new(0.15f, 0.15f, 0.2f, 1f);
    public Color itemTextColor { get; set; } = Color.white;

    public bool isExpanded => m_list != null;

    public int value
    {
        get => m_value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int input) => Set(input, false);

    void Set(int input, bool notify)
    {
        // An empty list gives 0, since Math.Clamp throws when its maximum is below its minimum;
        // with three options, 7 becomes 2 and -1 becomes 0.
        int v = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        if (v == m_value)
        {
            // The caption is still redrawn, because the option's text or image may have changed
            // under the same index.
            RefreshShownValue();
            return;
        }
        m_value = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    public void AddOptions(List<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(List<OptionData> data)
    {
        options.AddRange(data);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        // Goes back to the first index without raising onValueChanged, so listeners don't hear of
        // it.
        m_value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option's text and image in the caption.</summary>
    public void RefreshShownValue()
    {
        // The options list can be edited directly, leaving m_value past its end; the single
        // unsigned comparison catches that and the caption goes blank.
        var option = (uint)m_value < (uint)options.Count ? options[m_value] : null;
        if (captionText is not null && captionText) captionText.text = option?.text ?? "";
        if (captionImage is not null && captionImage)
        {
            captionImage.sprite = option?.image;
            captionImage.enabled = option?.image is not null;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        if (isExpanded) Hide();
        else Show();
    }

    public void Show()
    {
        if (isExpanded || !isActiveAndEnabled || options.Count == 0) return;
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is null) return;
        var root = canvas.rootCanvas;

        m_blocker = new GameObject("Blocker");
        var blockRect = m_blocker.AddComponent<RectTransform>();
        blockRect.SetParent(root.transform, false);
        blockRect.anchorMin = Vector2.zero;
        blockRect.anchorMax = Vector2.one;
        blockRect.sizeDelta = Vector2.zero;
        // One order below the list's 30000, so the blocker covers widgets of lower order on the
        // layer while the rows stay clickable above it.
        Lift(m_blocker, canvas, 29999);
        m_blocker.AddComponent<Image>().color = Color.clear;
        m_blocker.AddComponent<Button>().onClick.AddListener(Hide);

        m_list = new GameObject("Dropdown List");
        var listRect = m_list.AddComponent<RectTransform>();
        listRect.SetParent(transform, false);
        float rowHeight = itemHeight > 0f ? itemHeight : rectTransform.rect.height;
        listRect.anchorMin = new Vector2(0f, 0f);
        listRect.anchorMax = new Vector2(1f, 0f);
        // With the pivot on the top edge and the anchors on the drop-down's bottom edge, the list
        // hangs downward at the same width.
        listRect.pivot = new Vector2(0.5f, 1f);
        listRect.sizeDelta = new Vector2(0f, rowHeight * options.Count);
        listRect.anchoredPosition = Vector2.zero;
        Lift(m_list, canvas, 30000);
        m_list.AddComponent<Image>().color = listColor;

        for (int i = 0; i < options.Count; i++)
        {
            var item = new GameObject("Item " + i);
            var r = item.AddComponent<RectTransform>();
            r.SetParent(listRect, false);
            r.anchorMin = new Vector2(0f, 1f);
            r.anchorMax = new Vector2(1f, 1f);
            r.pivot = new Vector2(0.5f, 1f);
            r.sizeDelta = new Vector2(0f, rowHeight);
            // Rows stack down from the list's top: at a height of 30, row 2 sits at -60.
            r.anchoredPosition = new Vector2(0f, -rowHeight * i);
            var bg = item.AddComponent<Image>();
            bg.color = i == m_value ? new Color(1f, 1f, 1f, 0.18f) : new Color(1f, 1f, 1f, 0.04f);
            var button = item.AddComponent<Button>();
            // Each handler needs its own copy; capturing i would leave every row choosing
            // options.Count after the loop.
            int index = i;
            button.onClick.AddListener(() => Choose(index));

            var label = new GameObject("Item Label");
            var lr = label.AddComponent<RectTransform>();
            lr.SetParent(r, false);
            lr.anchorMin = Vector2.zero;
            lr.anchorMax = Vector2.one;
            lr.offsetMin = new Vector2(10f, 0f);
            lr.offsetMax = new Vector2(-10f, 0f);
            var text = label.AddComponent<Text>();
            text.text = options[i].text;
            text.alignment = TextAnchor.MiddleLeft;
            text.color = itemTextColor;
            text.raycastTarget = false;
            if (captionText is not null && captionText)
            {
                text.font = captionText.font;
                text.fontSize = captionText.fontSize;
            }
        }
    }

    static void Lift(GameObject go, Canvas from, int order)
    {
        var c = go.AddComponent<Canvas>();
        c.overrideSorting = true;
        // A nested canvas that doesn't override sorting draws as part of its parent, so its own
        // layer has no effect and the root's is used instead.
        c.sortingLayerID = from.overrideSorting ? from.sortingLayerID : from.rootCanvas.sortingLayerID;
        c.sortingOrder = order;
        go.AddComponent<GraphicRaycaster>();
    }

    void Choose(int index)
    {
        // Closes first, so listeners run with the list already gone and may open it again; picking
        // the current option raises no event.
        Hide();
        value = index;
    }

    public void Hide()
    {
        // Hidden at once (no further hits this frame), destroyed at the end of the phase: this runs inside their own click.
        if (m_list != null) { m_list.SetActive(false); Destroy(m_list); }
        if (m_blocker != null) { m_blocker.SetActive(false); Destroy(m_blocker); }
        // Cleared at once although destruction comes later, so isExpanded turns false immediately
        // and a following Show can build a new list.
        m_list = null;
        m_blocker = null;
    }
}
