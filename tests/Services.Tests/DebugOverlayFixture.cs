using Engine;
using Kestal;

namespace Services.Tests;

/// <summary>
/// The framework on a headless 540 x 960 host in a test build, with the debug overlay drawn each frame by the
/// scene host. Buttons are found by the text drawn on them in the last frame and pressed with the pointer, so the
/// tests go through the same immediate-mode pass as the window. Quitting is recorded instead of ending the process.
/// </summary>
public abstract class DebugOverlayFixture : ServicesTestBase
{
    protected int quits;

    public override async Task InitializeAsync()
    {
        DebugMenu.ResetForTests();
        await base.InitializeAsync();
        UseTestBuild();
    }

    void UseTestBuild()
    {
        Main.data.adsTestBuild = true;
        DebugMenu_Cloud.quit = () => quits++;
        host.renderer.record = true;
    }

    /// <summary>Starts the framework over on the same files, the overlay included, as a new run of a test build.</summary>
    protected async Task RestartTestBuild()
    {
        DebugMenu.ResetForTests();
        await Restart(static d => d.adsTestBuild = true);
        UseTestBuild();
    }

    protected float width => host.renderer.screenWidth;
    protected float height => host.renderer.screenHeight;

    /// <summary>One frame without game time.</summary>
    protected void Frame() => host.Step(0f);

    /// <summary>The text lines drawn in the last frame.</summary>
    protected List<Engine.HeadlessRenderBackend.DrawRecord> Texts() => host.renderer.records.Where(r => r.text is not null).ToList();

    /// <summary>Every text line of the last frame, one a line.</summary>
    protected string Shown() => string.Join("\n", Texts().Select(r => r.text));

    protected Engine.HeadlessRenderBackend.DrawRecord? Find(string _part)
    {
        foreach (var r in Texts())
        {
            if (r.text!.Contains(_part, StringComparison.Ordinal))
                return r;
        }
        return null;
    }

    /// <summary>Presses and releases the pointer at a point given from the top-left, then draws a fresh frame.</summary>
    protected void Tap(float _x, float _yFromTop)
    {
        var at = new Vector2(_x, height - _yFromTop);
        host.input.PointerDown(0, at);
        Frame();
        host.input.PointerUp(0);
        Frame();
        Frame();
    }

    /// <summary>Presses the button whose text holds <paramref name="_part"/>.</summary>
    protected void Press(string _part)
    {
        var found = Find(_part);
        Assert.True(found is not null, "no button \"" + _part + "\" on screen:\n" + Shown());
        Tap(found!.Value.x + 1f, found.Value.y + 1f);
    }

    /// <summary>Ten taps of the opener, then "+".</summary>
    protected void Open()
    {
        for (int i = 0; i < DebugMenu.tapsToToggle; i++)
            DebugMenu.TickOpen();
        Frame();
        Press("+");
        Assert.True(DebugMenu.showing, "the overlay did not open");
    }

    /// <summary>Opens the overlay with every section shown and makes the section titled <paramref name="_title"/> current.</summary>
    protected void Show(string _title)
    {
        DebugMenu.debugEnabledAll.SetValue(true);
        if (!DebugMenu.showing)
            Open();
        for (int turn = 0; turn < 4 && Current().title != _title; turn++)
        {
            if (TabOnScreen(_title) is { } tab)
            {
                Tap(tab.x + 1f, tab.y + 1f);
                break;
            }
            Press(">");
        }
        Assert.Equal(_title, Current().title);
    }

    Engine.HeadlessRenderBackend.DrawRecord? TabOnScreen(string _title)
    {
        // Tabs are the row just below the top bar.
        foreach (var r in Texts())
        {
            if (r.text == _title && r.y >= 0.05f * height && r.y < 0.1f * height)
                return r;
        }
        return null;
    }

    protected static DebugSection Current() => DebugMenu.sections[DebugMenu.currentSection];

    protected T Section<T>() where T : DebugSection => DebugMenu.sections.OfType<T>().Single();
}
