/*
 * Builds menu views in code and measures their texts, so that a translation too long for its box
 * is caught. Each test first calls Use, which starts the game and selects the language, then
 * builds a view, gathers its texts with Labels and passes them to Misfits. Problems are collected
 * in one string, empty when everything fits, so a failure lists all the offending labels together.
 * The lobby row's world texts are measured separately through the renderer. Building the views
 * sets static hooks, which the fields record beforehand and Dispose puts back.
 */
using App.Menus;
using App.Screens;
using Engine;
using Engine.UI;
using Kestal;

namespace Game.Tests.Menus;

/// <summary>
/// Every label of the settings popup, the chest slots and the lobby's button row, laid out in English and in Spanish
/// with the headless renderer's glyph widths: each text must fit its own box, and a label on a button must keep off
/// the button's rim.
/// </summary>
public sealed class LabelFitTests : GameTestBase
{
    // The views set the game's hooks as the main scene does: the tests that follow must not find them set.
    readonly List<Action<UILobby>> m_parts = new(UILobby.parts);
    /// <summary>
    /// Field initialisers run before the test body, so these hold the hooks as they were before a
    /// view was built. The parts list above is copied because its contents change, while for a
    /// delegate the reference is enough.
    /// </summary>
    readonly Action? m_missions = UILobby.openMissions, m_settings = UILobby.openSettings;
    readonly Action<RectTransform, SongMeta, Difficulties>? m_goalRows = SongPanel.stageGoalRows;
    readonly Func<Action, Action, bool>? m_rateUs = Game.UIEndGameController.showRateUs;

    public override void Dispose()
    {
        // The list is refilled in place, so code that holds it keeps seeing the same object.
        UILobby.parts.Clear();
        UILobby.parts.AddRange(m_parts);
        UILobby.openMissions = m_missions;
        UILobby.openSettings = m_settings;
        SongPanel.stageGoalRows = m_goalRows;
        Game.UIEndGameController.showRateUs = m_rateUs;
        // No earlier value was recorded for these, so they go back to null.
        StageGoalRows.popUp = null;
        StageGoalRows.rowTemplate = StageGoalRows.openButtonTemplate = null;
        FirstLaunchTutorial.showPlayField = null;
        base.Dispose();
    }

    /// <summary>
    /// One row per language, each the argument list of a single test run.
    /// </summary>
    public static IEnumerable<object[]> Languages() => new[] { new object[] { SystemLanguage.English }, new object[] { SystemLanguage.Spanish } };

    /// <summary>
    /// Has to run before any view is built, since texts are looked up in the language current at
    /// that moment.
    /// </summary>
    void Use(SystemLanguage _language)
    {
        InitGame();
        // An empty list is filled so that English has index 0 and Spanish index 1; a configured
        // list is left alone.
        if (Main.data.languages.Count == 0) Main.data.languages.AddRange(new[] { SystemLanguage.English, SystemLanguage.Spanish });
        int index = Main.data.languages.IndexOf(_language);
        Assert.True(index >= 0, _language + " is not a configured language");
        // The option stores a position in the language list, not the language itself, and it is
        // set before Localization starts.
        Options.language!.SetValue(index);
        Localization.Initialize();
    }

    /// <summary>
    /// Walks depth first, parent before children, and does not look at whether an object is active,
    /// so hidden labels are measured too. The walk is lazy: texts must be in their final state when
    /// the result is enumerated.
    /// </summary>
    static IEnumerable<Text> Labels(Transform _root)
    {
        if (_root.GetComponent<Text>() is { } text) yield return text;
        for (int i = 0; i < _root.childCount; i++)
            foreach (var t in Labels(_root.GetChild(i)))
                yield return t;
    }

    /// <summary>
    /// Gives the names from the root down, such as Root/Panel/Label, to tell labels of the same
    /// name apart in a failure.
    /// </summary>
    static string Path(Transform _t) => _t.parent == null ? _t.name : Path(_t.parent) + "/" + _t.name;

    /// <summary>What does not fit, one line per label.</summary>
    static string Misfits(IEnumerable<Text> _labels)
    {
        string problems = "";
        foreach (var label in _labels)
        {
            // An empty text takes no room and is passed over, so callers assert separately that
            // the labels they care about are filled.
            if (label.text.Length == 0)
                continue;
            // Half a unit of overrun is allowed: in a box 100 wide a text of 100.4 passes and one
            // of 100.6 is reported.
            var box = label.rectTransform.rect;
            var layout = label.layout;
            if (!layout.fits || layout.width > box.width + 0.5f || layout.height > box.height + 0.5f)
                problems += $"{Path(label.transform)} \"{label.text}\": {layout.width:0} x {layout.height:0} at size {label.resolvedFontSize:0} in a {box.width:0} x {box.height:0} box\n";
            // A label on a button (a picture with a button) keeps off its rim.
            if (label.transform.parent is { } parent && parent.GetComponent<Button>() is not null && parent is RectTransform button)
            {
                // The margin is taken off both sides: with a margin of 10, a button 200 wide would
                // allow 180.5 with the tolerance. This check comes on top of the box check, so one
                // label can be reported twice.
                var rim = button.rect;
                if (layout.width > rim.width - 2f * ScreensView.labelMargin + 0.5f)
                    problems += $"{Path(label.transform)} \"{label.text}\": {layout.width:0} wide on a {rim.width:0} button\n";
            }
        }
        return problems;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_label_of_the_settings_and_the_other_popups_fits_its_box(SystemLanguage _language)
    {
        Use(_language);
        // Registering also has to set StageGoalRows.openButtonTemplate, which is read further
        // down.
        var built = ScreensView.Register(null, null);
        var settings = built.settings;
        // The popup's texts as a language change leaves them (the view's own relabel and the popup's refresh).
        settings.relabel?.Invoke();
        // These texts depend on the current settings, so the test fills them itself, each only if
        // the view has that label.
        if (settings.languageText != null) settings.languageText.text = SettingsManager.GetLanguageName();
        if (settings.accountText != null) settings.accountText.text = Localization.GetText(SettingsPopUp.Section, 4);
        // Measured with a three-digit percentage, which takes more room than one or two digits.
        if (settings.brightnessText != null) settings.brightnessText.text = Localization.GetText(SettingsPopUp.Section, 3) + " 100%";

        // Turned into a list only after the texts above are set, because Labels reads the tree as
        // it is enumerated.
        var labels = Labels(settings.transform).ToList();
        // The song panel's button that opens the stage goals, and the missions and stage goals popups.
        labels.AddRange(Labels(StageGoalRows.openButtonTemplate!.transform));
        labels.AddRange(Labels(built.missions.transform));
        labels.AddRange(Labels(built.goals.transform));
        // Proves that the walk really reached the settings texts; an empty list would have no
        // misfits.
        Assert.Contains(labels, l => l.text == Localization.GetText(SettingsPopUp.Section, 7));
        string problems = Misfits(labels);
        Assert.True(problems.Length == 0, _language + ":\n" + problems);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_chest_slots_and_the_lobby_row_labels_fit_in_either_language(SystemLanguage _language)
    {
        Use(_language);
        var lobby = new GameObject("Lobby").AddComponent<UILobby>();
        ChestScreens.BuildSlots(lobby);
        LobbyRowView.Build(lobby);

        // The slot labels are picked out by their object name.
        var slots = Labels(lobby.transform).Where(l => l.name == "Empty").ToList();
        // Needed before Assert.All, which passes on an empty list.
        Assert.NotEmpty(slots);
        Assert.All(slots, l => Assert.Equal(Localization.GetText("ChestScreens", 18), l.text));
        string problems = Misfits(slots);

        // The row's labels are world texts: each must stay within its tile's step.
        var row = LobbyButtons.instance ?? lobby.GetComponentInChildren<LobbyButtons>()!;
        // Dividing by 100 turns the layout's units into the world units of the measured width: a
        // step of 150 with a gap of 10 would leave 1.4.
        float room = (LobbyRowView.step - LobbyRowView.labelGap) / 100f;
        for (int i = 0; i < LobbyButtons.count; i++)
        {
            var label = row.buttons[i]!.Find("Label")!.GetComponent<TextMesh>()!;
            Assert.Equal(Localization.GetText(LobbyButtons.section, i), label.text);
            // A TextMesh is not a Text with a box, so Labels and Misfits do not cover it and the
            // renderer is asked for the width.
            float width = EngineLoop.renderer.MeasureText(Font.defaultFont, label.text, label.lineHeight, label.lineHeight * 0.02f).x;
            if (width > room)
                problems += $"row label \"{label.text}\": {width:0.00} wide, room {room:0.00}\n";
        }
        Assert.True(problems.Length == 0, _language + ":\n" + problems);
    }
    [Theory]
    [MemberData(nameof(Languages))]
    public void The_full_slots_warnings_labels_fit_in_either_language(SystemLanguage _language)
    {
        Use(_language);
        var warning = ChestPopUps.NoSlotsWarning();
        var labels = Labels(warning.transform).ToList();
        // Confirms that the warning's own text is among the labels before they are measured.
        Assert.Contains(labels, l => l.text == Localization.GetText("ChestScreens", 23));
        string problems = Misfits(labels);
        Assert.True(problems.Length == 0, _language + ":\n" + problems);
    }

    [Fact]
    public void A_language_chosen_in_the_settings_relabels_the_lobby_row_the_album_names_and_the_chest_slots_at_once()
    {
        Use(SystemLanguage.English);
        var lobby = new GameObject("Lobby").AddComponent<UILobby>();
        ChestScreens.BuildSlots(lobby);
        LobbyRowView.Build(lobby);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var root = DialogUI.Stretch(DialogUI.Node("Root", (RectTransform)canvas.transform));
        var screen = lobby.gameObject.AddComponent<Game.Ui.Menus.SongScreen>();
        screen.albumDropdown = CarouselViews.BuildAlbumDropdown(root, root, _ => { });
        screen.albumDropdown.Initialize();
        var settings = ScreensView.Register(null, null).settings;
        // A frame runs before the English name is checked, and again after the change, so that the
        // views' updates have taken place.
        host.Step();
        Assert.Equal("Main Stage", screen.albumDropdown.labelDropdown!.text);

        // The argument is an index into the language list; the assertion below confirms that 1 is
        // Spanish.
        settings.ChangeLanguage(1);
        host.Step();

        Assert.Equal(SystemLanguage.Spanish, Main.data.languages[Options.language!.content]);
        var row = lobby.GetComponentInChildren<LobbyButtons>()!;
        for (int i = 0; i < LobbyButtons.count; i++)
            Assert.Equal(Localization.GetText(LobbyButtons.section, i), row.buttons[i]!.Find("Label")!.GetComponent<TextMesh>()!.text);
        // Spelled out, because the comparison above would also hold if both the lookup and the
        // labels had stayed in English.
        Assert.Equal("Tienda", row.buttons[0]!.Find("Label")!.GetComponent<TextMesh>()!.text);
        Assert.All(Labels(lobby.transform).Where(l => l.name == "Empty"), l => Assert.Equal("Hueco libre", l.text));
        Assert.Equal("Escenario Principal", screen.albumDropdown.labelDropdown.text);
        // The entries of the opened list must change as well, not just the name on the closed
        // dropdown.
        Assert.Contains(screen.albumDropdown.dropdownOptions, o => o.optionLabel!.text == "Turno de Noche");
    }
    [Theory]
    [MemberData(nameof(Languages))]
    public void The_song_panels_labels_fit_for_an_open_and_a_locked_song(SystemLanguage _language)
    {
        Use(_language);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var root = DialogUI.Stretch(DialogUI.Node("Root", (RectTransform)canvas.transform));
        var panel = SongPanelViews.Build(root, Vector2.zero, MenuViews.ink);
        string problems = "";
        // One panel serves both songs in turn, so Refresh has to replace the texts the first song
        // left behind.
        foreach (var song in new[] { GeneralStats.idAlbums[1].songs[0], GeneralStats.idAlbums[1].songs[^1] })
        {
            // The panel asks this hook for its song, so it is set before Refresh.
            panel.song = () => song;
            panel.Refresh();
            var labels = Labels(panel.transform).ToList();
            // Misfits skips empty texts, so these must be filled for the measurement to cover
            // them.
            Assert.All(new[] { panel.playLabel!, panel.boosters[0]!, panel.records[0]! }, l => Assert.NotEqual("", l.text));
            problems += Misfits(labels);
        }
        Assert.True(problems.Length == 0, _language + ":\n" + problems);
    }
}
