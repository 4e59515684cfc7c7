/*
 * Checks how LocaleParser turns POSIX and BCP 47 style locale names into a SystemLanguage. One
 * test feeds single names to FromLocale; the other gives FromEnvironment a lookup over a
 * dictionary, so the variables of the real process are not involved.
 */
namespace Engine.Tests;

public sealed class LocaleParserTests
{
    /// <summary>
    /// Encoding and modifier suffixes are ignored, and so is letter case. Chinese needs more than
    /// the language code: a script beats the region, so zh-Hans-HK is simplified although zh_HK is
    /// traditional, and plain zh is simplified. C, POSIX, empty and null mean English, while a name
    /// that is present but not recognised gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("es_ES.UTF-8", SystemLanguage.Spanish)]
    [InlineData("es_MX", SystemLanguage.Spanish)]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("en_GB", SystemLanguage.English)]
    [InlineData("fr_CA.utf8", SystemLanguage.French)]
    [InlineData("de_DE@euro", SystemLanguage.German)]
    [InlineData("it_IT.ISO-8859-1", SystemLanguage.Italian)]
    [InlineData("pt_BR.UTF-8", SystemLanguage.Portuguese)]
    [InlineData("ru_RU.KOI8-R", SystemLanguage.Russian)]
    [InlineData("ja_JP.eucJP", SystemLanguage.Japanese)]
    [InlineData("ko_KR.UTF-8", SystemLanguage.Korean)]
    [InlineData("tr_TR", SystemLanguage.Turkish)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_HK.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hans-HK", SystemLanguage.ChineseSimplified)]
    [InlineData("nb_NO.UTF-8", SystemLanguage.Norwegian)]
    [InlineData("sr_RS@latin", SystemLanguage.SerboCroatian)]
    [InlineData("ES_es", SystemLanguage.Spanish)]
    [InlineData("C", SystemLanguage.English)]
    [InlineData("C.UTF-8", SystemLanguage.English)]
    [InlineData("POSIX", SystemLanguage.English)]
    [InlineData("", SystemLanguage.English)]
    [InlineData(null, SystemLanguage.English)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    [InlineData("klingon", SystemLanguage.Unknown)]
    [InlineData("_US", SystemLanguage.Unknown)]
    public void Locale_GivesTheLanguage(string? locale, SystemLanguage expected)
    {
        Assert.Equal(expected, LocaleParser.FromLocale(locale));
    }

    /// <summary>
    /// The first variable with real content decides, in the order LC_ALL, LC_MESSAGES, LANG. Empty
    /// and blank values are skipped like unset ones, as the third row shows.
    /// </summary>
    [Theory]
    [InlineData("de_DE", "ja_JP", "es_ES", SystemLanguage.German)]
    [InlineData(null, "ja_JP", "es_ES", SystemLanguage.Japanese)]
    [InlineData("", " ", "es_ES", SystemLanguage.Spanish)]
    [InlineData(null, null, "C", SystemLanguage.English)]
    [InlineData(null, null, null, SystemLanguage.English)]
    public void Environment_IsReadInPosixOrder(string? lcAll, string? lcMessages, string? lang, SystemLanguage expected)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, LocaleParser.FromEnvironment(name => variables.GetValueOrDefault(name)));
    }
}
