/*
 * Drives a copy of the program through the scripted debug scene and checks both its log and its
 * final picture. Tour passes the section to end on through an environment variable, confirms from
 * the output that every tab was visited, and returns the screenshot. Each test then checks the
 * frame shared by all sections with AssertOverlayFrame, and after it the tab colour and the rows
 * particular to its own section.
 */
using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>
/// The debug overlay in the real window: the "debug" scene taps its opener ten times, presses "+", goes through
/// every tab (paging the tab bar) and stays on one section, which is screenshotted.
/// </summary>
[Trait("Category", "Smoke")]
public sealed class DebugOverlaySmokeTests : AppTestBase, IClassFixture<TestBuildCopy>
{
    /// <summary>
    /// Each title has to match the text logged by the tour. The tab row shows five places at a
    /// time, so these seven cannot all be seen without paging.
    /// </summary>
    static readonly string[] s_sections = ["LIGHT", "CLOUD", "CONFIG", "GCENTER", "IAP", "NOTIFS", "ANALYTICS"];
    static readonly Color32 s_yellow = new(255, 235, 4, 255);
    static readonly Color32 s_white = new(255, 255, 255, 255);
    static readonly Color32 s_backdrop = new(20, 20, 32, 255);

    /// <summary>
    /// The class fixture is created once and handed to each test's new instance, so the tests share
    /// one copy of the build.
    /// </summary>
    readonly TestBuildCopy m_build;

    public DebugOverlaySmokeTests(ITestOutputHelper output, TestBuildCopy build) : base(output, "smoke-debug-")
    {
        m_build = build;
    }

    Image Tour(string _section)
    {
        m_keep = true; // kept for a look when anything below fails
        string shot = Path.Combine(m_home, _section + ".png");
        // Starts the fixture's dll directly, because this run needs its own build and an extra
        // environment variable.
        var run = AppRunner.Run("dotnet", [m_build.dll, "--scene", "debug", "--frames", "240", "--screenshot", shot], env =>
        {
            AppRunner.OwnFolders(env, m_home);
            env["DEBUG_SCENE_TOUR"] = _section;
        }, AppRunner.Timeout);
        Finished(run);
        Assert.DoesNotContain("Exception", run.output);
        // Looks for each title anywhere in the output, so it proves that all the sections were
        // reached but not in which order.
        foreach (string title in s_sections)
            Assert.Contains("DEBUG TOUR: " + title, run.output);
        Assert.Contains("DEBUG TOUR: done on " + _section, run.output);
        Assert.True(File.Exists(shot), "No screenshot was written");
        m_output.WriteLine(shot);
        return Png.Decode(File.ReadAllBytes(shot));
    }

    /// <summary>Yellow text pixels on the tab in place <paramref name="_column"/> (of five) of the tab row.</summary>
    static int YellowOnTab(Image _image, int _column) => Pixels.Count(_image, 108 * _column, 48, 108 * _column + 108, 96, s_yellow);

    /// <summary>
    /// The backdrop must show at one point below the section and must be covered at two points near
    /// the top. Together they tell an open overlay from a plain backdrop and from a picture without
    /// one.
    /// </summary>
    static void AssertOverlayFrame(Image _image)
    {
        var checks = new (string, int, int, Color32)[]
        {
            ("backdrop below the section", 270, 700, s_backdrop),
            ("opener", 470, 900, new Color32(49, 133, 252, 255)),
        };
        string mismatches = Pixels.Mismatches(_image, checks);
        Assert.True(mismatches.Length == 0, mismatches);
        Assert.False(Pixels.Near(_image.GetPixel(10, 5), s_backdrop), "no top bar");
        Assert.False(Pixels.Near(_image.GetPixel(10, 130), s_backdrop), "no first row of the section");
        Assert.True(Pixels.Count(_image, 300, 0, 540, 45, s_white) > 30, "no CLOSE text");
    }

    [SkippableFact]
    public void The_overlay_opens_on_light_with_its_tab_yellow_and_its_full_width_first_row()
    {
        if (!Display.available) m_output.WriteLine(Display.SkipReason);
        Skip.IfNot(Display.available, Display.SkipReason);
        var image = Tour("LIGHT");
        AssertOverlayFrame(image);
        // Tabs are 108 pixels wide, so place 0 spans x 0 to 108 and place 1 spans 108 to 216.
        // Checking both shows that the highlight is on one tab and not on its neighbour.
        Assert.True(YellowOnTab(image, 0) > 30, "the LIGHT tab is not yellow");
        Assert.True(YellowOnTab(image, 1) < 5, "the CLOUD tab is yellow");
        // "No ADS: ..." is one centred row: nothing written near its right end.
        Assert.True(Pixels.Count(image, 200, 125, 340, 210, s_white) > 30, "no ad row");
        // Relies on the count above it: without a drawn row this area would be empty as well.
        Assert.True(Pixels.Count(image, 440, 125, 535, 210, s_white) < 5, "the first row is not one button");
        m_keep = false;
    }

    [SkippableFact]
    public void Paging_through_every_tab_ends_on_cloud_with_its_sync_and_erase_rows()
    {
        if (!Display.available) m_output.WriteLine(Display.SkipReason);
        Skip.IfNot(Display.available, Display.SkipReason);
        var image = Tour("CLOUD");
        AssertOverlayFrame(image);
        Assert.True(YellowOnTab(image, 1) > 30, "the CLOUD tab is not yellow");
        Assert.True(YellowOnTab(image, 0) < 5, "the LIGHT tab is yellow");
        // The same rectangle must be nearly free of white on LIGHT; here text in it shows that the
        // first row is split into two buttons.
        Assert.True(Pixels.Count(image, 440, 125, 535, 210, s_white) > 30, "no FORCE SYNC beside the sync button");
        Assert.True(Pixels.Count(image, 10, 240, 170, 290, s_white) > 30, "no ERASE LOCAL on the second row");
        m_keep = false;
    }
}
