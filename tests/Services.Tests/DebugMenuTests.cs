/*
 * Exercises the debug overlay from its hidden opener to its tabs, mostly by pressing what was
 * drawn in the last frame. Taps counted by DebugMenu.TickOpen toggle the "+" button, "+" opens the
 * overlay, and the tab row then chooses the current section. DebugMenu keeps its state in static
 * members, so tests that need different start conditions call ResetForTests, set Main.data and
 * then initialise again. A Frame call is needed after a state change before the drawn texts
 * reflect it.
 */
using Engine;
using Engine.UI;
using Kestal;
using Kestal.Remote;

namespace Services.Tests;

/// <summary>
/// Recording sections share one list, so the order of calls across two sections can be compared,
/// not just the calls of each.
/// </summary>
public sealed class DebugMenuTests : DebugOverlayFixture
{
    /// <summary>A section that notes when it is entered and left.</summary>
    sealed class Recording : DebugSection
    {
        readonly List<string> m_calls;
        public Recording(string _title, List<string> _calls) : base(_title, _title.ToLowerInvariant()) => m_calls = _calls;
        public override void Enter() => m_calls.Add("enter " + title);
        public override void Exit() => m_calls.Add("exit " + title);
    }

    /// <summary>
    /// Find matches any text containing "+", so the exact comparison keeps a longer label from
    /// passing as the button.
    /// </summary>
    bool PlusShown() => Find("+") is { } r && r.text == "+";

    [Fact]
    public void Ten_taps_show_the_plus_button_and_ten_more_hide_it_again_closing_an_open_overlay()
    {
        Frame();
        Assert.False(PlusShown());
        // Nine taps leave the counter at 9 with nothing shown; the tenth switches the opener on
        // and sets the counter back to 0. The number is written out here, while Open in the
        // fixture uses DebugMenu.tapsToToggle, so changing that constant affects these tests.
        for (int i = 0; i < 9; i++)
            DebugMenu.TickOpen();
        Frame();
        Assert.False(PlusShown());
        Assert.Equal(9, DebugMenu.open);

        DebugMenu.TickOpen();
        Frame();
        Assert.True(DebugMenu.active);
        Assert.Equal(0, DebugMenu.open);
        // The "+" is a square of a tenth of the width at 45 % of the height.
        var plus = Find("+")!.Value;
        Assert.InRange(plus.x, 0f, 0.1f * width);
        Assert.InRange(plus.y, 0.45f * height, 0.45f * height + 0.1f * width);

        // Created before the overlay opens, because opening is what must disable it.
        var events = new GameObject("EventSystem").AddComponent<EventSystem>();
        Frame();
        Press("+");
        Assert.True(DebugMenu.showing);
        Assert.False(events.enabled);

        // The overlay is still open here, so these ten taps must close it as well as hide the
        // button.
        for (int i = 0; i < 10; i++)
            DebugMenu.TickOpen();
        Frame();
        Assert.False(DebugMenu.active);
        Assert.False(DebugMenu.showing);
        Assert.True(events.enabled, "closing through the opener must give the interface its touches back");
        Assert.DoesNotContain("CLOSE", Shown());
        Assert.False(PlusShown());

        // Switching the opener on again does not open the overlay by itself.
        for (int i = 0; i < 10; i++)
            DebugMenu.TickOpen();
        Frame();
        Assert.True(PlusShown());
        Assert.False(DebugMenu.showing);
    }

    [Fact]
    public async Task The_plus_button_persists_across_runs_but_an_unfinished_count_does_not()
    {
        for (int i = 0; i < 10; i++)
            DebugMenu.TickOpen();
        await RestartTestBuild();
        Frame();
        Assert.True(PlusShown());

        for (int i = 0; i < 9; i++)
            DebugMenu.TickOpen();
        await RestartTestBuild();
        Assert.Equal(0, DebugMenu.open);
        // If the nine earlier taps had survived, this one would be the tenth and would switch the
        // button off. Seeing it still shown proves that the count restarted.
        DebugMenu.TickOpen();
        Frame();
        Assert.True(PlusShown(), "nine taps before the restart count for nothing after it");
    }

    [Fact]
    public void Outside_a_test_build_or_with_the_remote_switch_off_the_opener_counts_nothing_and_nothing_is_drawn()
    {
        DebugMenu.ResetForTests();
        // The first tap may come before any scene host initialised the overlay.
        DebugMenu.TickOpen();
        Assert.True(DebugMenu.initiated);
        Assert.Equal(1, DebugMenu.open);
        // Puts the counter back after the tap above, so the zero checked below comes from ignored
        // taps alone.
        DebugMenu.open = 0;

        Main.data.adsTestBuild = false;
        for (int i = 0; i < 10; i++)
            DebugMenu.TickOpen();
        // The opener is forced on, so the missing button can only be due to the build flag and not
        // to an inactive opener.
        DebugMenu.debugActive!.SetValue(true);
        Frame();
        Assert.Equal(0, DebugMenu.open);
        Assert.False(PlusShown());
        Assert.False(DebugMenu.debugEnabled);

        Main.data.adsTestBuild = true;
        Frame();
        Assert.True(PlusShown());
        // With the build flag on again and the button visible, the remote switch is now the only
        // thing that changes.
        DebugMenu.generalSwitch!.UpdateProvider(false, ServerConfigs.ProviderType.Firebase);
        DebugMenu.TickOpen();
        Frame();
        Assert.Equal(0, DebugMenu.open);
        Assert.False(PlusShown());
        Assert.Empty(Texts());
    }

    [Fact]
    public void The_first_open_pass_enters_light_a_tab_press_enters_the_new_section_before_leaving_the_old_and_close_restores_the_interface()
    {
        var calls = new List<string>();
        // The first two sections are replaced before anything is opened, and both are enabled so
        // that each gets a tab.
        DebugMenu.sections[0] = new Recording("LIGHT", calls);
        DebugMenu.sections[1] = new Recording("CLOUD", calls);
        DebugMenu.sections[0].sectionEnabled.SetValue(true);
        DebugMenu.sections[1].sectionEnabled.SetValue(true);
        var events = new GameObject("EventSystem").AddComponent<EventSystem>();
        Frame();
        // -1 means that no section has been entered yet; drawing frames with the overlay closed
        // does not change it.
        Assert.Equal(-1, DebugMenu.currentSection);
        Open();
        Assert.False(events.enabled);
        Assert.Equal(["enter LIGHT"], calls);
        Assert.Equal(0, DebugMenu.currentSection);
        Assert.Contains("Build: " + Main.data.build, Shown());

        Press("CLOUD");
        Assert.Equal(["enter LIGHT", "enter CLOUD", "exit LIGHT"], calls);
        Assert.Equal(1, DebugMenu.currentSection);
        // The current tab is yellow, the others white.
        Assert.Equal((Color32)Color.yellow, Texts().Single(r => r.text == "CLOUD").color);
        Assert.Equal((Color32)Color.white, Texts().Single(r => r.text == "LIGHT").color);

        // Pressing the tab that is already current must not enter or leave anything, so the list
        // stays at three calls.
        Press("CLOUD");
        Assert.Equal(3, calls.Count);

        Press("CLOSE");
        Assert.False(DebugMenu.showing);
        Assert.True(events.enabled);
        Assert.True(PlusShown());
    }

    [Fact]
    public void Without_the_promo_code_or_section_cells_the_tab_bar_holds_light_only()
    {
        Open();
        var tabs = Tabs();
        Assert.Equal(["LIGHT"], tabs);
        Assert.Null(Find(">"));
    }

    /// <summary>The titles on the tab row, left to right.</summary>
    List<string> Tabs() => Texts().Where(r => r.y >= 0.05f * height && r.y < 0.1f * height).OrderBy(r => r.x).Select(r => r.text!).ToList();

    /// <summary>
    /// A page holds four tabs plus "&gt;", but five tabs fit the row when no button is needed.
    /// Eight sections therefore give two full pages and not an empty third, while seven give pages
    /// of four and three.
    /// </summary>
    [Theory]
    // Shown sections, then the tabs of each page in turn as ">" cycles them.
    [InlineData(9, "LIGHT CLOUD CONFIG GCENTER|IAP NOTIFS ANALYTICS TIME_EV|GAMEPLAY")]
    [InlineData(8, "LIGHT CLOUD CONFIG GCENTER|IAP NOTIFS ANALYTICS TIME_EV")]
    [InlineData(7, "LIGHT CLOUD CONFIG GCENTER|IAP NOTIFS ANALYTICS")]
    [InlineData(5, "LIGHT CLOUD CONFIG GCENTER IAP")]
    public void Portrait_pages_the_tabs_four_at_a_time_with_no_empty_page_unless_five_fill_the_row(int _shown, string _pages)
    {
        DebugMenu.ResetForTests();
        // Set before Initialize, as the TIME_EV section is expected in the list that it builds.
        // GAMEPLAY is then added as the ninth.
        Main.data.timeEvents = true;
        DebugMenu.Initialize();
        DebugMenu.sections.Add(new DebugSection("GAMEPLAY", "gameplay"));
        // Trims from the end, so the remaining titles keep their order.
        while (DebugMenu.sections.Count > _shown)
            DebugMenu.sections.RemoveAt(DebugMenu.sections.Count - 1);
        DebugMenu.debugEnabledAll.SetValue(true);
        Open();

        string[] expected = _pages.Split('|');
        for (int p = 0; p < expected.Length; p++)
        {
            var tabs = Tabs().Where(t => t != ">").ToList();
            Assert.Equal(expected[p], string.Join(" ", tabs));
            if (expected.Length == 1)
            {
                Assert.Null(Find(">"));
                return;
            }
            // The tab width is a fifth of the screen, the page button in the last place.
            Assert.True(Find(">")!.Value.x >= width - width / 5f);
            // On the last page this press wraps round, which the final check for page 0 relies on.
            Press(">");
        }
        Assert.Equal(0, DebugMenu.page);
    }

    [Fact]
    public void Hiding_sections_while_on_a_later_tab_page_goes_back_to_the_first_page()
    {
        DebugMenu.debugEnabledAll.SetValue(true);
        Open();
        Press(">");
        Assert.Equal(1, DebugMenu.page);
        // Only LIGHT remains, so page 1 no longer exists and staying on it would show an empty
        // row.
        DebugMenu.debugEnabledAll.SetValue(false);
        Frame();
        Assert.Equal(["LIGHT"], Tabs());
        Assert.Equal(0, DebugMenu.page);
    }

    [Fact]
    public void Landscape_shows_nine_tabs_on_one_row()
    {
        // The wider screen is set before the overlay is rebuilt and opened; nine tabs then fit
        // without a page button.
        host.renderer.screenWidth = 1280;
        host.renderer.screenHeight = 720;
        DebugMenu.ResetForTests();
        Main.data.timeEvents = true;
        DebugMenu.Initialize();
        DebugMenu.sections.Add(new DebugSection("GAMEPLAY", "gameplay"));
        DebugMenu.debugEnabledAll.SetValue(true);
        Open();
        Assert.Equal(9, Tabs().Count);
        Assert.Null(Find(">"));
    }

    [Fact]
    public void Buttons_flow_in_rows_that_wrap_at_the_right_edge()
    {
        // Button moves x and y on by reference. Two halves fill the row exactly, so the second
        // sets x to 0 and y from 100 to 140. Fill ends the row begun by "c", adding its height of
        // 40 to reach 180.
        float x = 0f, y = 100f;
        DebugSection.Button(ref x, ref y, 0.5f * width, 40f, "a");
        Assert.Equal((0.5f * width, 100f), (x, y));
        DebugSection.Button(ref x, ref y, 0.5f * width, 40f, "b");
        Assert.Equal((0f, 140f), (x, y));
        DebugSection.Button(ref x, ref y, 0.25f * width, 40f, "c");
        Assert.Equal((0.25f * width, 140f), (x, y));
        DebugSection.Fill(ref x, ref y);
        Assert.Equal((0f, 180f), (x, y));

        // Two thirds stay on the row and the third one must wrap, even though the sum of three
        // float widths may not equal the screen width exactly.
        for (int i = 0; i < 2; i++)
            DebugSection.Button(ref x, ref y, DebugMenu_Cloud.unit * width, 30f, "third");
        Assert.Equal(180f, y);
        DebugSection.Button(ref x, ref y, DebugMenu_Cloud.unit * width, 30f, "third");
        Assert.Equal((0f, 210f), (x, y));
        DebugSection.Button(ref x, ref y, width, 20f, "whole row");
        Assert.Equal((0f, 230f), (x, y));
    }

    /// <summary>
    /// The pair 1536 and 1535 pins the border between 36 and 24, and the lowest heights, zero
    /// included, show that the size does not fall below 12.
    /// </summary>
    [Theory]
    [InlineData(1920, 36)]
    [InlineData(1536, 36)]
    [InlineData(1535, 24)]
    [InlineData(1280, 24)]
    [InlineData(960, 24)]
    [InlineData(600, 12)]
    [InlineData(307, 12)]
    [InlineData(200, 12)]
    [InlineData(0, 12)]
    public void The_font_grows_in_whole_steps_of_12_px_and_a_small_screen_keeps_12(int _height, int _size)
    {
        Assert.Equal(_size, DebugSection.FontSize(_height));
        // The renderer is given at least one pixel of height, so the zero case checks the style at
        // height 1.
        host.renderer.screenHeight = Math.Max(1, _height);
        DebugSection.GetDefaultStyle();
        Assert.Equal(DebugSection.FontSize(host.renderer.screenHeight), DebugSection.style!.fontSize);
        // The skin's own buttons keep their size.
        Assert.NotSame(Engine.IMGUI.GUI.skin.button, DebugSection.style);
    }

    [Fact]
    public void A_redeemed_debug_code_shows_every_section_at_once_and_shown_sections_update_each_frame()
    {
        Open();
        Assert.Single(Tabs());
        CodeStats.Initialize();
        CodeStats.ProcessCode("debug|1");
        Frame();
        Assert.Equal(["LIGHT", "CLOUD", "CONFIG", "GCENTER", ">"], Tabs());

        var notif = DebugMenu_Notifications.AddTest();
        // A quarter second of game time takes 1 down to 0.75 while the sections are shown. After
        // "debug|0" the same step must leave it at 0.75, because hidden sections are not updated.
        notif.lastChange = 1f;
        host.Step(0.25f);
        Assert.Equal(0.75f, notif.lastChange, 3);
        CodeStats.ProcessCode("debug|0");
        host.Step(0.25f);
        Assert.Equal(0.75f, notif.lastChange, 3);
    }

    [Fact]
    public void Without_an_event_system_opening_and_closing_leave_the_scene_alone()
    {
        // No EventSystem is created in this test, so both opening and closing must cope with a
        // null one without logging an error.
        Open();
        Assert.Null(DebugMenu.eventSystem);
        Press("CLOSE");
        Assert.False(DebugMenu.showing);
        Assert.Empty(Errors);
    }
}
