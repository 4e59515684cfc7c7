using System.Text;
using Engine;

namespace Kestal;

/// <summary>
/// Shows one localized text on the label of its object and follows language changes. It does its work when it
/// starts and on a refresh, then disables itself: no per-frame cost.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    public static readonly List<LocalizedText> all = new();

    public int id = -1;
    public string index = "";
    public string suffix = "";
    public bool upperCase;
    public bool capitalized;
    public bool capitalizedSP;
    public int capitalizedSize = 130;
    public bool adapted;
    public bool options;
    public bool special;
    public bool setup;
    public bool bestFit;
    public string rText = "";
    public readonly List<string> markTags = new();

    Engine.UI.Text? m_text;
    TextMesh? m_mesh;
    bool m_found;

    /// <summary>The interface label on the same object, found on first use; its best-fit setting is remembered then.</summary>
    public Engine.UI.Text? text
    {
        get
        {
            Find();
            return m_text;
        }
    }

    /// <summary>A world-space label, used when the object has no interface label.</summary>
    public TextMesh? mesh
    {
        get
        {
            Find();
            return m_mesh;
        }
    }

    void Find()
    {
        if (m_found)
            return;
        m_found = true;
        m_text = GetComponent<Engine.UI.Text>();
        m_mesh = m_text is null ? GetComponent<TextMesh>() : null;
        if (m_text is not null)
            bestFit = m_text.resizeTextForBestFit;
    }

    string? shown
    {
        get => text is { } label ? label.text : mesh?.text;
        set
        {
            if (text is { } label)
                label.text = value ?? "";
            else if (mesh is { } m)
                m.text = value ?? "";
        }
    }

    protected override void Start() => Initialize();

    public void Initialize()
    {
        if (id >= 0)
        {
            Refresh();
            if (!setup)
            {
                all.Add(this);
                setup = true;
            }
        }
        enabled = false;
    }

    /// <summary>A capitalized label is looked up by its absolute line number: its section is not applied.</summary>
    public void Refresh()
    {
        if (!Localization.initialized)
        {
            Localization.SubscribeInitialization(this);
            return;
        }
        if (id < 0)
            return;
        string t = capitalized
            ? Localization.GetCapitalized(id, capitalizedSize, capitalizedSP, "")
            : Localization.GetText(index, id, false, false);
        if (upperCase)
            t = t.ToUpperInvariant();
        Set(t + suffix);
    }

    public void Set(string _text)
    {
        if (_text == rText)
            return;
        // Best fit stays off in right-to-left languages unless the label was adapted to them.
        var label = text;
        if (label is not null)
            label.resizeTextForBestFit = bestFit && (!Localization.rtl || adapted);
        rText = _text;
        bool richText = label?.supportRichText ?? mesh is not null;
        if (Localization.rtl && richText && _text.Contains("</", StringComparison.Ordinal))
            _text = RestoreTags(Tags(_text));
        if ((label is not null || mesh is not null) && shown != _text)
            shown = _text;
    }

    public void Append(string _text, string _separator)
    {
        if (text is null && mesh is null)
            return;
        string current = shown ?? "";
        shown = Localization.rtl ? _text + _separator + current : current + _separator + _text;
        rText = shown ?? "";
    }

    /// <summary>Cuts every rich-text tag out (from the end), leaving "|" in its place and keeping the tags, last first.</summary>
    public string Tags(string _text)
    {
        markTags.Clear();
        var result = new StringBuilder(_text);
        for (int end = result.Length - 1; end >= 0; end--)
        {
            if (result[end] != '>')
                continue;
            int start = end;
            while (start >= 0 && result[start] != '<')
                start--;
            if (start < 0)
                break;
            markTags.Add(result.ToString(start, end - start + 1));
            result.Remove(start, end - start + 1).Insert(start, '|');
            end = start;
        }
        return result.ToString();
    }

    /// <summary>Puts the kept tags back (from the end) in place of each "|".</summary>
    public string RestoreTags(string _text)
    {
        var result = new StringBuilder(_text);
        int next = 0;
        for (int i = result.Length - 1; i >= 0 && next < markTags.Count; i--)
        {
            if (result[i] != '|')
                continue;
            result.Remove(i, 1).Insert(i, markTags[next++]);
        }
        return result.ToString();
    }

    /// <summary>After a language change: every label, last registered first; destroyed ones leave the list.</summary>
    public static void RefreshAll() => Walk(false);

    public static void RefreshOptions() => Walk(true);

    static void Walk(bool onlyOptions)
    {
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var label = all[i];
            if (label == null)
            {
                all.RemoveAt(i);
                continue;
            }
            if (!onlyOptions || label.options)
                label.Refresh();
        }
    }
}
