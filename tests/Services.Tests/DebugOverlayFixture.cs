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
        // 600 px high gives the overlay its smallest text (12 px), so labels stay on one line each.
        host.renderer.screenHeight = 600;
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

    /// <summary>
    /// Presses the first button (or with <paramref name="_last"/> the last one, such as a list's page bar below the
    /// tab bar) whose text holds <paramref name="_part"/>, just inside its top-left corner.
    /// </summary>
    protected void Press(string _part, bool _last = false)
    {
        var records = host.renderer.records;
        Predicate<Engine.HeadlessRenderBackend.DrawRecord> match = r => r.text is not null && r.text.Contains(_part, StringComparison.Ordinal);
        int found = _last ? records.FindLastIndex(match) : records.FindIndex(match);
        Assert.True(found >= 0, "no button \"" + _part + "\" on screen:\n" + Shown());
        // A button draws its background, then its text: the background's first corner is the button's.
        int background = found;
        while (background >= 0 && records[background].text is not null)
            background--;
        var corner = background >= 0 ? records[background] : records[found];
        Tap(corner.x + 2f, corner.y + 2f);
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
            if (TabOnScreen(_title) is not null)
            {
                Press(_title);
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
