using System.Globalization;
using System.Text;
using Engine;

namespace Kestal;

/// <summary>
/// Texts by section name and entry number from one line-numbered file per language under "Kestal/Languages/".
/// A line "## name" opens a section; entry 0 is the line below it. "#one|many#" spans pick the singular or plural.
/// </summary>
public static class Localization
{
    public const string folder = "Kestal/Languages/";
    public const string fallbackFile = "L_EN";
    const string WideSpace = "<Size=4> </Size>";

    public static string[] texts = Array.Empty<string>();
    public static readonly Dictionary<string, int> indexes = new(StringComparer.Ordinal);
    public static string current = "";
    public static int currentLang = -1;
    public static readonly List<LocalizedText> waitingInitialization = new(100);
    public static bool initialized;

    static SystemLanguage s_language = SystemLanguage.English;

    public static int langCount => Main.data.languages.Count;

    public static bool rtl => s_language == SystemLanguage.Arabic;

    /// <summary>The position of the system language in the configured list; 0 when it is not listed.</summary>
    public static int GetLang()
    {
        int i = Main.data.languages.IndexOf(Application.systemLanguage);
        return i < 0 ? 0 : i;
    }

    /// <summary>The engine has no plain Chinese: both Chinese variants read the one Chinese file.</summary>
    public static string FileName(SystemLanguage _lang) => _lang switch
    {
        SystemLanguage.Arabic => "L_AR",
        SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => "L_ZH",
        SystemLanguage.English => "L_EN",
        SystemLanguage.French => "L_FR",
        SystemLanguage.German => "L_DE",
        SystemLanguage.Italian => "L_IT",
        SystemLanguage.Japanese => "L_JP",
        SystemLanguage.Korean => "L_KO",
        SystemLanguage.Portuguese => "L_BR",
        SystemLanguage.Russian => "L_RU",
        SystemLanguage.Spanish => "L_ES",
        _ => "ERROR",
    };

    /// <summary>
    /// Loads the language of the option; true when the text changed. A language without a file falls back to the
    /// English one with an error line, so labels never go blank.
    /// </summary>
    public static bool Initialize()
    {
        var languages = Main.data.languages;
        int lang = Options.language?.content ?? GetLang();
        s_language = lang >= 0 && lang < languages.Count ? languages[lang] : SystemLanguage.English;
        string file = FileName(s_language);
        var asset = file == "ERROR" ? null : Resources.Load<TextAsset>(folder + file);
        if (asset is null)
        {
            Debug.LogError("LOCALIZATION: no text file for " + s_language + "; using " + fallbackFile);
            asset = Resources.Load<TextAsset>(folder + fallbackFile);
        }
        bool changed = false;
        string text = asset?.text ?? "";
        if (text != current)
        {
            current = text;
            texts = text.Split('\n');
            Filter();
            changed = true;
        }
        currentLang = lang;
        initialized = true;
        for (int i = 0; i < waitingInitialization.Count; i++)
        {
            var label = waitingInitialization[i];
            if (label != null)
                label.Refresh();
        }
        waitingInitialization.Clear();
        return changed;
    }

    static void Filter()
    {
        indexes.Clear();
        for (int k = 0; k < texts.Length; k++)
        {
            string raw = texts[k].TrimEnd();
            texts[k] = raw.Replace("\\n", "\n", StringComparison.Ordinal);
            if (raw.StartsWith("##", StringComparison.Ordinal))
                indexes[raw.Length > 3 ? raw[3..] : ""] = k + 2;
        }
    }

    /// <summary>
    /// Entry <paramref name="_id"/> of a section. A section the file lacks gives "NOT FOUND" with an error line
    /// rather than failing the caller: one language file missing a section must not break the screen.
    /// </summary>
    public static string GetText(string? _index, int _id, bool _plural = false, bool _avoidSpaceShrink = false)
    {
        if (!initialized)
            Initialize();
        if (!string.IsNullOrEmpty(_index))
        {
            if (!indexes.TryGetValue(_index, out int offset))
            {
                Debug.LogError("LOCALIZATION: the " + FileName(s_language) + " file has no section " + _index);
                return "NOT FOUND";
            }
            _id += offset;
        }
        return GetText(_id, _plural, _avoidSpaceShrink);
    }

    /// <summary>Line <paramref name="_id"/> counted from 1.</summary>
    public static string GetText(int _id, bool _plural = false, bool _avoidSpaceShrink = false)
    {
        if (_id == 0)
        {
            Debug.LogError("!!!");
            return "ERR";
        }
        if (!initialized)
            Initialize();
        if (_id < 0 || _id > texts.Length)
            return "NOT FOUND";
        string text = FilterPlural(texts[_id - 1], _plural);
        if (!_avoidSpaceShrink && s_language is SystemLanguage.Japanese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional)
            text = text.Replace(" ", WideSpace, StringComparison.Ordinal);
        return text;
    }

    public static string FilterPlural(string _s, bool _plural)
    {
        if (_s.IndexOf('#', StringComparison.Ordinal) < 0)
            return _s;
        List<string>? spans = null;
        int open = _s.IndexOf('#', StringComparison.Ordinal);
        while (open >= 0)
        {
            int close = _s.IndexOf('#', open + 1);
            if (close < 0)
                break;
            (spans ??= new List<string>(2)).Add(_s.Substring(open, close - open + 1));
            open = _s.IndexOf('#', close + 1);
        }
        if (spans is null)
            return _s;
        foreach (var span in spans)
            _s = _s.Replace(span, PickPlural(span, _plural), StringComparison.Ordinal);
        return _s;
    }

    public static string PickPlural(string _morce, bool _plural)
    {
        int bar = _morce.LastIndexOf('|');
        if (bar < 1 || _morce.Length < 2)
            return _morce;
        return _plural ? _morce[(bar + 1)..^1] : _morce[1..bar];
    }

    /// <summary>
    /// Small capitals: every character that is not a lower-case letter, a space or a line break is wrapped in a
    /// size tag. Rich-text tags already in the text are copied whole, so the wrapping never breaks them.
    /// </summary>
    public static string GetCapitalized(int _id, int _size, bool _special, string _index)
    {
        string text = GetText(_index, _id);
        int n = Mathf.RoundToInt(_special ? _size * Screen.height / 747f : _size);
        string open = "<size=" + n.ToString(CultureInfo.InvariantCulture) + ">";
        var result = new StringBuilder(text.Length * 4);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '<')
            {
                int end = text.IndexOf('>', i + 1);
                if (end > i)
                {
                    result.Append(text, i, end - i + 1);
                    i = end;
                    continue;
                }
            }
            if (char.ToUpperInvariant(c) != c || c == ' ' || c == '\n')
                result.Append(c);
            else
                result.Append(open).Append(c).Append("</size>");
        }
        return result.ToString();
    }

    public static void SubscribeInitialization(LocalizedText _text)
    {
        if (!waitingInitialization.Contains(_text))
            waitingInitialization.Add(_text);
    }

    internal static void ResetForTests()
    {
        texts = Array.Empty<string>();
        indexes.Clear();
        current = "";
        currentLang = -1;
        waitingInitialization.Clear();
        initialized = false;
        s_language = SystemLanguage.English;
    }
}
