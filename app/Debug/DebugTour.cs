using Engine;
using Kestal;

namespace App.Debug;

/// <summary>
/// Drives the debug scene through the pointer as a tester would: ten taps on the opener, every section shown (as
/// the promo reward "debug" does), "+", each tab in turn with the page button between pages, and finally the target
/// section. Each step is a press and a release on the next frames; every section made current is logged.
/// </summary>
internal sealed class DebugTour : Behaviour
{
    const int SettleFrames = 10;
    const int FramesPerTap = 4;

    public string target = "";

    ScriptedInput m_input = null!;
    readonly List<Func<Vector2?>> m_steps = new(64);
    int m_step;
    int m_wait = SettleFrames;
    string m_lastLogged = "";
    bool m_planned;

    protected override void Start()
    {
        if (!Main.data.adsTestBuild)
        {
            // The overlay and the "debug" reward the tour stands for exist only in test builds.
            Engine.Debug.LogWarning("DEBUG TOUR: not run, this is not a test build");
            enabled = false;
            return;
        }
        m_input = new ScriptedInput();
        EngineLoop.input = m_input;
        for (int i = 0; i < DebugMenu.tapsToToggle; i++)
            m_steps.Add(Opener);
        m_steps.Add(Plus);
        Engine.Debug.Log("DEBUG TOUR: to " + target);
    }

    protected override void Update()
    {
        if (--m_wait > 0)
            return;
        LogCurrent();
        if (m_step >= m_steps.Count)
        {
            if (m_step == m_steps.Count && DebugMenu.showing)
            {
                Plan();
                if (m_step >= m_steps.Count)
                {
                    Engine.Debug.Log("DEBUG TOUR: done on " + CurrentTitle());
                    m_step++;
                    // Out of every control, so no button is drawn hovered.
                    m_input.PointerMove(0, new Vector2(Screen.width - 1f, 1f));
                }
            }
            return;
        }
        var at = m_steps[m_step++]();
        if (at is { } point)
            m_input.Tap(0, point, Time.frameCount + 1);
        m_wait = FramesPerTap;
    }

    /// <summary>Once the overlay is open: visit every shown section, then the target.</summary>
    void Plan()
    {
        if (m_planned)
            return;
        m_planned = true;
        var titles = ShownTitles();
        for (int i = 1; i < titles.Count; i++)
            AddVisit(titles[i]);
        AddVisit(target);
    }

    /// <summary>Up to three presses of the page button (as many pages as the bar can have), then the tab.</summary>
    void AddVisit(string _title)
    {
        m_steps.Add(() => PageTowards(_title));
        m_steps.Add(() => PageTowards(_title));
        m_steps.Add(() => PageTowards(_title));
        m_steps.Add(() => Tab(_title));
    }

    Vector2? Opener()
    {
        float scale = Screen.height / 960f;
        return new Vector2(Screen.width / 2f + DebugScene.openerAt.x * scale, Screen.height / 2f + DebugScene.openerAt.y * scale);
    }

    Vector2? Plus()
    {
        // The tour stands for a tester who redeemed the promo code "debug": every section is shown.
        DebugMenu.debugEnabledAll.SetValue(true);
        return FromTop(0.05f * Screen.width, 0.45f * Screen.height + 0.05f * Screen.width);
    }

    /// <summary>The page button while the section's tab is on another page; nothing once it is on this one.</summary>
    Vector2? PageTowards(string _title)
    {
        Locate(_title, out int page, out _, out int tabWidth);
        if (page < 0 || page == DebugMenu.page)
            return null;
        return FromTop(Screen.width - tabWidth / 2f, 0.075f * Screen.height);
    }

    Vector2? Tab(string _title)
    {
        Locate(_title, out int page, out int column, out int tabWidth);
        if (page < 0)
        {
            Engine.Debug.LogError("DEBUG TOUR: no section " + _title + " is shown");
            return null;
        }
        return FromTop(tabWidth * column + tabWidth / 2f, 0.075f * Screen.height);
    }

    /// <summary>Where the tab of a section sits: its page, its place on the page and the tab width.</summary>
    static void Locate(string _title, out int _page, out int _column, out int _tabWidth)
    {
        var titles = ShownTitles();
        int perRow = DebugPages.TabsPerRow(Screen.width > Screen.height);
        int perPage = DebugPages.TabsPerPage(titles.Count, perRow);
        _tabWidth = Screen.width / perRow;
        int n = titles.IndexOf(_title);
        _page = n < 0 ? -1 : n / perPage;
        _column = n < 0 ? -1 : n % perPage;
    }

    static List<string> ShownTitles()
    {
        var titles = new List<string>(16);
        bool all = DebugMenu.debugEnabledAll.content;
        foreach (var section in DebugMenu.sections)
        {
            if (all || section.Enabled())
                titles.Add(section.title);
        }
        return titles;
    }

    static string CurrentTitle() => DebugMenu.currentSection >= 0 && DebugMenu.currentSection < DebugMenu.sections.Count
        ? DebugMenu.sections[DebugMenu.currentSection].title
        : "";

    void LogCurrent()
    {
        string title = CurrentTitle();
        if (title.Length == 0 || title == m_lastLogged)
            return;
        m_lastLogged = title;
        Engine.Debug.Log("DEBUG TOUR: " + title);
    }

    static Vector2 FromTop(float _x, float _y) => new(_x, Screen.height - _y);
}
