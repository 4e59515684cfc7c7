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

    TextMesh? m_text;

    /// <summary>The label on the same object, found on first use.</summary>
    public TextMesh? text => m_text ??= GetComponent<TextMesh>();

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

    /// <summary>A capitalized label reads its own section too: a section with an absolute line would show the wrong text.</summary>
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
            ? Localization.GetCapitalized(id, capitalizedSize, capitalizedSP, index)
            : Localization.GetText(index, id, false, false);
        if (upperCase)
            t = t.ToUpperInvariant();
        Set(t + suffix);
    }

    public void Set(string _text)
    {
        if (_text == rText)
            return;
        rText = _text;
        if (Localization.rtl && _text.Contains("</", StringComparison.Ordinal))
            _text = RestoreTags(Tags(_text));
        var label = text;
        if (label != null && label.text != _text)
            label.text = _text;
    }

    public void Append(string _text, string _separator)
    {
        var label = text;
        if (label == null)
            return;
        label.text = Localization.rtl ? _text + _separator + label.text : label.text + _separator + _text;
        rText = label.text;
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
