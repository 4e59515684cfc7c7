/*
 * Checks how numbered lines of a language file become the text on labels, and how the option
 * values behind them are stepped and kept. The constructor writes a settings asset and five
 * language files to the test's folder, then starts preferences, save data and options over them. A
 * test picks a language by its index in the settings list, through Use or by stepping with
 * Options, and reads the outcome from Localization or from a LocalizedText label after a host
 * step. The language override, the option values and the resources root are static, so each test
 * relies on the constructor to set them up again.
 */
using Engine;
using Kestal;
using Kestal.Save;
using Kestal.Storage;

namespace Game.Tests;

/// <summary>Over a small resources folder of its own: a settings asset with five languages and three language files.</summary>
public sealed class LocalizationTests : GameTestBase
{
    // Lines counted from 1: the "menu" header is line 10, so its entry 0 is line 11.
    static readonly string[] s_english =
    {
        "Line one", "Line two\r", "First\\nSecond", "", "#coin|coins# and #gem|gems#", "no span # here", "#nobar#", "x", "y",
        "## menu", "Play", "Shop", "Back", "Level UP 3 <color=#FF0004>Go!</color>",
    };

    readonly string m_root;

    /// <summary>
    /// The files have to exist before anything reads through Resources.root, and the override has
    /// to be in place before Options.Initialize, which takes the first language from it. Spanish is
    /// chosen because its index, 1, differs from the default value of an integer.
    /// </summary>
    public LocalizationTests()
    {
        m_root = Path.Combine(folder, "Resources");
        Directory.CreateDirectory(Path.Combine(m_root, "Kestal", "Languages"));
        // The order here gives the indices the tests use: English 0, Spanish 1, Japanese 2,
        // ChineseSimplified 3, French 4. French has no text file, and Arabic has a file but no
        // place in the list until a test adds it.
        File.WriteAllText(Path.Combine(m_root, "Kestal", "config.json"), "{ \"languages\": [\"English\", \"Spanish\", \"Japanese\", \"ChineseSimplified\", \"French\"] }");
        File.WriteAllText(Path.Combine(m_root, "Kestal", "Languages", "L_EN.txt"), string.Join("\n", s_english));
        File.WriteAllText(Path.Combine(m_root, "Kestal", "Languages", "L_ES.txt"), "Uno\n## otra\nJugar");
        File.WriteAllText(Path.Combine(m_root, "Kestal", "Languages", "L_JP.txt"), "## menu\nA B");
        File.WriteAllText(Path.Combine(m_root, "Kestal", "Languages", "L_ZH.txt"), "## menu\nC D");
        File.WriteAllText(Path.Combine(m_root, "Kestal", "Languages", "L_AR.txt"), "## menu\nAlpha <b>beta</b>");
        Resources.root = m_root;
        Application.SetLanguageOverride(SystemLanguage.Spanish);
        SecurePlayerPrefs.Initialize();
        SaveCentral.Initialize();
        Options.Initialize();
    }

    public override void Dispose()
    {
        // The override is static and would otherwise carry over into whichever test runs next.
        Application.SetLanguageOverride(null);
        base.Dispose();
    }

    /// <summary>
    /// Setting the option value only changes the index; the texts of that language are loaded by
    /// Localization.Initialize, so the order matters.
    /// </summary>
    static void Use(int language)
    {
        Options.language!.SetValue(language);
        Localization.Initialize();
    }

    /// <summary>
    /// A span is replaced only when it has both hashes and a bar inside; otherwise the text passes
    /// through with its hashes. The split is at the last bar: "#one|two|three#" gives "three" as
    /// plural and "one|two" as singular.
    /// </summary>
    [Theory]
    [InlineData("#coin|coins#", false, "coin")]
    [InlineData("#coin|coins#", true, "coins")]
    [InlineData("You got 3 #coin|coins# and #gem|gems#!", true, "You got 3 coins and gems!")]
    [InlineData("#a|b# then #a|b# again", false, "a then a again")]
    [InlineData("#nobar# stays", true, "#nobar# stays")]
    [InlineData("open # only", true, "open # only")]
    [InlineData("plain", true, "plain")]
    [InlineData("#one|two|three#", true, "three")]
    [InlineData("#one|two|three#", false, "one|two")]
    public void Plural_spans_pick_their_form(string text, bool plural, string expected) =>
        Assert.Equal(expected, Localization.FilterPlural(text, plural));

    [Fact]
    public void Entries_count_from_the_line_below_the_section_header()
    {
        Use(0);
        Assert.Equal("Play", Localization.GetText("menu", 0));
        Assert.Equal("Back", Localization.GetText("menu", 2));
        Assert.Equal(Localization.GetText(13), Localization.GetText("menu", 2));
        // The trailing carriage return is dropped, and in the next check the two characters
        // backslash and n turn into a real line break.
        Assert.Equal("Line two", Localization.GetText(2));
        Assert.Equal("First\nSecond", Localization.GetText(3));
        Assert.Equal("coins and gems", Localization.GetText(5, true));
        // Numbers past the end or below zero answer NOT FOUND, whereas 0 answers ERR and logs
        // "!!!", since lines count from 1.
        Assert.Equal("NOT FOUND", Localization.GetText(99));
        Assert.Equal("NOT FOUND", Localization.GetText(-1));
        Assert.Equal("ERR", Localization.GetText(0));
        Assert.Contains("!!!", Errors);
    }

    [Fact]
    public void A_section_the_file_lacks_is_reported_and_answered_not_found()
    {
        Use(1);
        Assert.Equal("Jugar", Localization.GetText("otra", 0));
        Assert.Equal("NOT FOUND", Localization.GetText("menu", 0));
        Assert.Contains(Errors, e => e.Contains("no section menu", StringComparison.Ordinal));
    }

    [Fact]
    public void Japanese_and_both_Chinese_variants_widen_spaces_unless_asked_not_to()
    {
        Use(2);
        Assert.Equal("A<Size=4> </Size>B", Localization.GetText("menu", 0));
        // The last argument, when true, keeps the plain space that is otherwise wrapped in a size
        // tag.
        Assert.Equal("A B", Localization.GetText("menu", 0, false, true));
        Use(3);
        Assert.Equal("C<Size=4> </Size>D", Localization.GetText("menu", 0));
        // The traditional variant is not in the configured list, yet it maps to the same file name
        // as the simplified one.
        Assert.Equal("L_ZH", Localization.FileName(SystemLanguage.ChineseTraditional));
    }

    [Fact]
    public void A_language_without_a_file_falls_back_to_English()
    {
        Use(4);
        Assert.Equal("Play", Localization.GetText("menu", 0));
        Assert.Contains(Errors, e => e.Contains("no text file for French", StringComparison.Ordinal));
    }

    [Fact]
    public void Small_capitals_wrap_capitals_digits_and_punctuation_but_leave_tags_whole()
    {
        Use(0);
        // Each character gets its own tag, so "UP" becomes two. The capitals and digits inside the
        // color tag stay unwrapped, as a size tag there would break the markup.
        Assert.Equal("<size=130>L</size>evel <size=130>U</size><size=130>P</size> <size=130>3</size> <color=#FF0004><size=130>G</size>o<size=130>!</size></color>",
            Localization.GetCapitalized(3, 130, false, "menu"));
    }

    [Fact]
    public void A_capitalized_label_reads_its_absolute_line_whatever_its_section()
    {
        Use(0);
        var go = new GameObject("Caps");
        var mesh = go.AddComponent<TextMesh>();
        var label = go.AddComponent<LocalizedText>();
        label.index = "menu";
        label.id = 11;
        label.capitalized = true;
        host.Step();
        // Line 11 is the menu's entry 0; with the section applied it would read past the end of the file.
        Assert.Equal("<size=130>P</size>lay", mesh.text);
    }

    [Theory]
    [InlineData(0, true, false, true)]
    [InlineData(0, false, false, false)]
    [InlineData(5, true, false, false)]
    [InlineData(5, true, true, true)]
    public void Best_fit_is_kept_only_outside_right_to_left_languages_or_on_an_adapted_label(int language, bool fitted, bool adapted, bool expected)
    {
        // Appended after the five configured languages, Arabic gets index 5; this must happen
        // before Use can select it.
        Main.data.languages.Add(SystemLanguage.Arabic);
        Use(language);
        var go = new GameObject("Label");
        var text = go.AddComponent<Engine.UI.Text>();
        text.resizeTextForBestFit = fitted;
        var label = go.AddComponent<LocalizedText>();
        label.index = "menu";
        label.id = 0;
        label.adapted = adapted;
        host.Step();

        Assert.Equal(expected, text.resizeTextForBestFit);
        Assert.Equal(language == 0 ? "Play" : "Alpha <b>beta</b>", text.text);
        // The label remembers the setting the text component came with, even where it has switched
        // best fit off on the component.
        Assert.Equal(fitted, label.bestFit);
    }

    [Fact]
    public void A_label_shows_its_text_follows_the_language_and_a_label_without_id_stays_as_it_is()
    {
        var go = new GameObject("Label");
        var mesh = go.AddComponent<TextMesh>();
        var label = go.AddComponent<LocalizedText>();
        label.index = "menu";
        label.id = 1;
        label.suffix = "!";
        label.upperCase = true;
        var other = new GameObject("Fixed");
        var fixedMesh = other.AddComponent<TextMesh>();
        fixedMesh.text = "keep";
        other.AddComponent<LocalizedText>();
        Options.language!.SetValue(0);
        host.Step();
        // No texts have been loaded yet, so a step leaves the label empty; the load that follows
        // fills it without another step.
        Assert.Equal("", mesh.text);
        Localization.Initialize();
        Assert.Equal("SHOP!", mesh.text);
        // The label disables itself once filled, yet the language change below still reaches it,
        // so its refresh does not depend on being enabled.
        Assert.False(label.enabled);

        // The Spanish file has no "menu" section, so the label is pointed at one it does have
        // before stepping from index 0 to 1.
        label.index = "otra";
        label.id = 0;
        Options.NextLanguage();
        Assert.Equal("JUGAR!", mesh.text);
        Assert.Equal("keep", fixedMesh.text);
    }

    [Fact]
    public void A_fresh_install_has_everything_on_and_the_system_language()
    {
        Assert.True(Options.sfx!.content && Options.music!.content && Options.notificationsEnabled!.content && Options.connect!.content);
        Assert.True(Options.firstTimeConnect!.content);
        // Reading a default does not store it: this key is absent while its value reads true. The
        // language is different, as the detected index is written at start.
        Assert.False(SaveCentral.prefs.ContainsKey("options_firstTimeConnect"));
        Assert.Equal(1, Options.language!.content);
        Assert.True(SaveCentral.prefs.ContainsKey("options_language"));
    }

    [Fact]
    public void Languages_wrap_both_ways_and_settings_step_through_them()
    {
        int refreshed = 0;
        Options.RegisterRefreshOptions(() => refreshed++);
        Options.language!.SetValue(4);
        Options.NextLanguage();
        Assert.Equal(0, Options.language.content);
        Options.PreviousLanguage();
        Assert.Equal(4, Options.language.content);
        SettingsManager.Initialize();
        SettingsManager.ChangeLanguage(1);
        Assert.Equal(0, Options.language.content);
        SettingsManager.ChangeLanguage(0);
        Assert.Equal(4, Options.language.content);
        // Two steps through Options and two through SettingsManager make four refreshes; neither
        // SetValue nor the registration itself calls the callback. An argument of 1 steps forward
        // and 0 steps back.
        Assert.Equal(4, refreshed);
    }

    [Fact]
    public void With_no_language_configured_stepping_does_nothing()
    {
        // Wrapping needs at least one language to count over, so both directions have to leave
        // early on an empty list.
        Main.data.languages.Clear();
        Options.NextLanguage();
        Options.PreviousLanguage();
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_version_and_support_texts()
    {
        Assert.Equal("Version " + Application.version + " - Android", Options.ApplicationVersion());
        Options.ClickVersion();
        Assert.Equal("VERSION " + Application.version + " - Android", Options.ApplicationVersion());
        Identifier.Initialize();
        var lines = Options.ControlString().Split('\n');
        Assert.Equal("v_" + Application.version + " | ID: NC", lines[0]);
        Assert.Equal(Identifier.unique, lines[1]); // the cloud layer uses this device's own id
        Assert.Equal("", lines[2]);
        Kestal.CloudSync.Cloud.deviceIDOverride = "another-device";
        // With an override set, the line still shows this device's own id, now marked with a
        // leading asterisk.
        Assert.Equal("*" + Identifier.unique, Options.ControlString().Split('\n')[1]);
        Kestal.CloudSync.Cloud.deviceIDOverride = null;
    }

    [Fact]
    public void Toggles_flip_and_write_at_once()
    {
        Options.ToggleSFXVolume();
        Options.ToggleNotifications();
        Assert.False(Options.sfx!.content);
        Assert.False(Options.notificationsEnabled!.content);
        // No save is requested before the restart, so the value read afterwards can only come from
        // the toggle's own write. The initializers run in the constructor's order.
        Restart();
        SecurePlayerPrefs.Initialize();
        SaveCentral.Initialize();
        Options.Initialize();
        Assert.False(Options.sfx!.content);
    }
}
