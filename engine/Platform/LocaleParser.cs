/*
 * Turns a locale name into a SystemLanguage by cutting it down in steps. FromEnvironment picks one
 * variable through the lookup delegate it is given and passes its value to FromLocale. That method
 * drops the codeset and modifier, splits the language from what follows it, and looks the language
 * up in a table, except for Chinese, where the script or territory decides. A missing or "C"
 * locale gives English, while a language the table lacks gives Unknown.
 */
namespace Engine;

/// <summary>Reads the interface language from POSIX locale names such as "es_ES.UTF-8" or "zh_TW".</summary>
internal static class LocaleParser
{
    /// <summary>
    /// Follows the POSIX order for message catalogues: LC_ALL, then LC_MESSAGES, then LANG; an empty variable counts
    /// as unset. With none set the program runs in the "C" locale, which is English.
    /// </summary>
    public static SystemLanguage FromEnvironment(Func<string, string?> getVariable)
    {
        foreach (string name in s_variables)
        {
            string? value = getVariable(name);
            // The first variable that isn't blank decides alone, even if its language isn't in the
            // table: LC_ALL="xx_XX" with LANG="de_DE" gives Unknown, not German.
            if (!string.IsNullOrWhiteSpace(value))
                return FromLocale(value);
        }
        return SystemLanguage.English;
    }

    public static SystemLanguage FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
            return SystemLanguage.English;

        // language[_territory][.codeset][@modifier]; some desktops hand over BCP 47 tags ("zh-Hant-TW") instead.
        ReadOnlySpan<char> name = locale.AsSpan().Trim();
        // This cut must come before the split on '_' or '-', because a codeset can hold a '-'
        // itself: "de.UTF-8" would otherwise split into "de.UTF" and "8" and match nothing. It
        // also reduces "C.UTF-8" to "C" for the test below.
        int end = name.IndexOfAny('.', '@');
        if (end >= 0)
            name = name[..end];
        // The name is empty here when the locale starts with its codeset or modifier, as in
        // ".UTF-8".
        if (name.IsEmpty || name.Equals("C", StringComparison.Ordinal) || name.Equals("POSIX", StringComparison.Ordinal))
            return SystemLanguage.English;

        // Only the first separator splits, so "zh-Hant-TW" gives "zh" and "Hant-TW".
        int separator = name.IndexOfAny('_', '-');
        ReadOnlySpan<char> language = separator >= 0 ? name[..separator] : name;
        ReadOnlySpan<char> rest = separator >= 0 ? name[(separator + 1)..] : [];

        if (language.Equals("zh", StringComparison.OrdinalIgnoreCase))
            return IsTraditionalChinese(rest) ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;

        // The table matches lower case only. The invariant culture matters: under Turkish rules
        // "IT" would become "ıt" and miss Italian.
        return LanguageOfCode(language.ToString().ToLowerInvariant());
    }

    /// <summary>
    /// Array order is the precedence, since FromEnvironment stops at the first usable value.
    /// </summary>
    private static readonly string[] s_variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    // Taiwan, Hong Kong and Macau write traditional characters; everywhere else (and a bare "zh") is simplified.
    private static bool IsTraditionalChinese(ReadOnlySpan<char> rest)
    {
        // Parts are checked from left to right and the first telling one wins, so a script
        // outranks the territory after it: "Hans-HK" is simplified.
        foreach (Range range in rest.SplitAny('_', '-'))
        {
            ReadOnlySpan<char> part = rest[range];
            if (part.Equals("TW", StringComparison.OrdinalIgnoreCase) || part.Equals("HK", StringComparison.OrdinalIgnoreCase)
                || part.Equals("MO", StringComparison.OrdinalIgnoreCase) || part.Equals("Hant", StringComparison.OrdinalIgnoreCase))
                return true;
            if (part.Equals("Hans", StringComparison.OrdinalIgnoreCase))
                return false;
        }
        return false;
    }

    /// <summary>
    /// Expects a lower-case code without territory. "zh" has no arm because FromLocale handles it
    /// earlier; here it would give Unknown.
    /// </summary>
    private static SystemLanguage LanguageOfCode(string code) => code switch
    {
        "af" => SystemLanguage.Afrikaans,
        "ar" => SystemLanguage.Arabic,
        "eu" => SystemLanguage.Basque,
        "be" => SystemLanguage.Belarusian,
        "bg" => SystemLanguage.Bulgarian,
        "ca" => SystemLanguage.Catalan,
        "cs" => SystemLanguage.Czech,
        "da" => SystemLanguage.Danish,
        "nl" => SystemLanguage.Dutch,
        "en" => SystemLanguage.English,
        "et" => SystemLanguage.Estonian,
        "fo" => SystemLanguage.Faroese,
        "fi" => SystemLanguage.Finnish,
        "fr" => SystemLanguage.French,
        "de" => SystemLanguage.German,
        "el" => SystemLanguage.Greek,
        "he" or "iw" => SystemLanguage.Hebrew,
        "hi" => SystemLanguage.Hindi,
        "hu" => SystemLanguage.Hungarian,
        "is" => SystemLanguage.Icelandic,
        "id" or "in" => SystemLanguage.Indonesian,
        "it" => SystemLanguage.Italian,
        "ja" => SystemLanguage.Japanese,
        "ko" => SystemLanguage.Korean,
        "lv" => SystemLanguage.Latvian,
        "lt" => SystemLanguage.Lithuanian,
        "nb" or "nn" or "no" => SystemLanguage.Norwegian,
        "pl" => SystemLanguage.Polish,
        "pt" => SystemLanguage.Portuguese,
        "ro" => SystemLanguage.Romanian,
        "ru" => SystemLanguage.Russian,
        "sh" or "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
        "sk" => SystemLanguage.Slovak,
        "sl" => SystemLanguage.Slovenian,
        "es" => SystemLanguage.Spanish,
        "sv" => SystemLanguage.Swedish,
        "th" => SystemLanguage.Thai,
        "tr" => SystemLanguage.Turkish,
        "uk" => SystemLanguage.Ukrainian,
        "vi" => SystemLanguage.Vietnamese,
        _ => SystemLanguage.Unknown,
    };
}
