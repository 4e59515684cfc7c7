/*
 * Turns the frame's typed characters into an edited string and shows it through a label, with a
 * placeholder while it is empty and unfocused. Selection or a left click sets the focus flag;
 * Update then edits a local copy and hands it to SetText, which stores it, refreshes the label and
 * raises onValueChanged. The text setter and the limit go through SetText too, so m_text is never
 * null. DeactivateInputField is the one way out of an edit.
 */
namespace Engine.UI;

/// <summary>
/// A line of typed text. Pressing it takes the keyboard; characters come from the frame's typed text,
/// Backspace deletes, Return (or pressing elsewhere) ends the edit and raises <see cref="onEndEdit"/>,
/// whose handler may write a corrected value back into <see cref="text"/>.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectionHandler
{
    public enum ContentType { Standard, IntegerNumber, DecimalNumber }

    string m_text = "";
    bool m_focused;
    int m_limit;

    public Text? textComponent { get; set; }
    public Graphic? placeholder { get; set; }
    public ContentType contentType { get; set; }
    public UIEvent<string> onValueChanged { get; set; } = new();
    public UIEvent<string> onEndEdit { get; set; } = new();

    /// <summary>At most this many characters (0: no limit).</summary>
    public int characterLimit
    {
        get => m_limit;
        set
        {
            m_limit = Math.Max(0, value);
            // Lowering the limit trims the stored text at once and notifies: "hello" with a new
            // limit of 3 becomes "hel".
            if (m_limit > 0 && m_text.Length > m_limit) SetText(m_text[..m_limit], true);
        }
    }

    public string text
    {
        get => m_text;
        set => SetText(value, true);
    }

    public bool isFocused => m_focused;

    public void SetTextWithoutNotify(string input) => SetText(input, false);

    void SetText(string? input, bool notify)
    {
        input ??= "";
        // Assigned text is only cut to the limit; contentType filters typed characters in Accepts,
        // not strings set from code.
        if (m_limit > 0 && input.Length > m_limit) input = input[..m_limit];
        if (string.Equals(input, m_text, StringComparison.Ordinal))
        {
            // Assigning textComponent or placeholder does not refresh them, so setting the same
            // text again still has to redraw.
            UpdateLabel();
            return;
        }
        m_text = input;
        // The label is updated before the event, so a handler that sets text again leaves its own
        // value showing.
        UpdateLabel();
        if (notify) onValueChanged.Invoke(m_text);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (m_focused) DeactivateInputField();
    }

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        m_focused = true;
        UpdateLabel();
    }

    /// <summary>Ends the edit: the keyboard is released and <see cref="onEndEdit"/> raised.</summary>
    public void DeactivateInputField()
    {
        if (!m_focused) return;
        // Cleared before deselecting and before the event: a nested call from OnDeselect or a
        // handler then returns at the guard, and onEndEdit is raised once per edit.
        m_focused = false;
        UpdateLabel();
        var es = EventSystem.current;
        if (es is not null && es.currentSelectedGameObject == gameObject) es.SetSelectedGameObject(null);
        onEndEdit.Invoke(m_text);
    }

    void ISelectionHandler.OnSelect() => ActivateInputField();
    void ISelectionHandler.OnDeselect() => DeactivateInputField();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left && !m_focused) ActivateInputField();
    }

    protected override void Update()
    {
        base.Update();
        if (!m_focused) return;
        // Losing interactability ends the edit, and this frame's typed characters are dropped.
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        var typed = Input.inputString;
        bool sawBackspace = false, sawReturn = false;
        // Edits collect here so that a frame raises onValueChanged at most once: "ab" with typed
        // "c", backspace, "d" is stored as "abd".
        string current = m_text;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (c == '\b')
            {
                sawBackspace = true;
                if (current.Length > 0) current = current[..^1];
            }
            else if (c is '\n' or '\r')
            {
                sawReturn = true;
                break;
            }
            else if (Accepts(current, c))
            {
                current += c;
            }
        }
        // The key state counts only when the typed text held no backspace; otherwise one press
        // would delete two characters.
        if (!sawBackspace && Input.GetKeyDown(KeyCode.Backspace) && current.Length > 0) current = current[..^1];
        // A cheap test for an untouched string; a rebuilt but equal one is caught by SetText's
        // comparison. Storing comes before the end below, so onEndEdit receives this frame's
        // typing.
        if (!ReferenceEquals(current, m_text)) SetText(current, true);
        // Escape ends the edit like Return and keeps what was typed.
        if (sawReturn || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.Escape))
            DeactivateInputField();
    }

    bool Accepts(string current, char c)
    {
        if (char.IsControl(c)) return false;
        if (m_limit > 0 && current.Length >= m_limit) return false;
        // Judges one character against the text so far, so "-1.5" passes as a decimal, but a lone
        // "-" or "." does too and handlers must expect it.
        return contentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0),
            ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0) || (c == '.' && !current.Contains('.')),
            _ => true,
        };
    }

    void UpdateLabel()
    {
        if (textComponent is not null && textComponent)
        {
            // Typed text is shown as typed: a '<' must not start a tag.
            textComponent.supportRichText = false;
            // The caret bar exists only in the label, never in m_text.
            textComponent.text = m_focused ? m_text + "|" : m_text;
        }
        if (placeholder is not null && placeholder) placeholder.enabled = m_text.Length == 0 && !m_focused;
    }
}
