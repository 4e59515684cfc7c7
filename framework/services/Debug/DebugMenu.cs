using Engine;
using Engine.IMGUI;
using Engine.UI;
using Kestal.Prefs;
using Kestal.Remote;
using Kestal.Save;

namespace Kestal;

/// <summary>
/// The debug overlay: an immediate-mode panel over the game with one tab per section. Ten taps on the hidden opener
/// show or hide its "+" button, which opens it; while it is open the interface toolkit's event system is off, so the
/// game's own interface ignores touches. Main thread only.
/// </summary>
public static class DebugMenu
{
    public const string activeKey = "kestal_debugmenu_active";
    public const string enabledAllKey = DebugCode.enabledAllKey;
    public const string switchKey = "ks_db_genSwitch";
    /// <summary>Taps of the opener that toggle the "+" button.</summary>
    public const int tapsToToggle = 10;

    public static readonly List<DebugSection> sections = new(32);
    public static PrefBool? debugActive;
    public static ServerBool? generalSwitch;
    public static bool initiated;
    public static int open;
    static EventSystem? m_eventSystem;
    public static bool showing;
    public static int page;
    public static int currentSection = -1;

    static PrefBool? m_debugEnabledAll;
    static string? s_buildLabel;

    /// <summary>
    /// Every section is shown; set by the promo reward "debug". Made on first use, which only a test build reaches,
    /// directly and outside the save registry: it is kept on this device and never uploaded.
    /// </summary>
    public static PrefBool debugEnabledAll => m_debugEnabledAll ??= new PrefBool(enabledAllKey, Pref.MergeType.Local, false, false, null);

    /// <summary>The "+" button is shown (the opener's persistent state).</summary>
    public static bool active => debugActive?.content ?? false;

    /// <summary>
    /// The overlay is available: a test build, the remote switch on, and every section or some section shown. LIGHT
    /// always is, so in a test build the remote switch decides.
    /// </summary>
    public static bool debugEnabled
    {
        get
        {
            // Test builds only (settings asset): it erases saves and grants through promo codes, whatever the remote switch.
            if (!initiated || !Main.data.adsTestBuild)
                return false;
            if (!(generalSwitch?.content ?? true))
                return false;
            if (debugEnabledAll.content)
                return true;
            for (int i = 0; i < sections.Count; i++)
            {
                if (sections[i].Enabled())
                    return true;
            }
            return false;
        }
    }

    /// <summary>The toolkit's event system, looked up again once the cached one no longer exists.</summary>
    public static EventSystem? eventSystem
    {
        get
        {
            if (m_eventSystem == null)
                m_eventSystem = EventSystem.current;
            return m_eventSystem;
        }
    }

    /// <summary>Once: the framework's sections, the opener's cell and the remote switch.</summary>
    public static void Initialize()
    {
        if (initiated)
            return;
        sections.Clear();
        sections.Add(new DebugMenu_Light());
        sections.Add(new DebugMenu_Cloud());
        sections.Add(new DebugMenu_ServerConfigs());
        sections.Add(new DebugMenu_GCenter());
        sections.Add(new DebugMenu_Purchases());
        sections.Add(new DebugMenu_Notifications());
        sections.Add(new DebugMenu_Analytics());
        if (Main.data.timeEvents)
            sections.Add(new DebugMenu_TimeEvents());
        debugActive = new PrefBool(activeKey, Pref.MergeType.Local, false, false, null);
        generalSwitch = ServerConfigs.GetVar(switchKey, true, ServerConfigs.ProviderType.Any);
        initiated = true;
    }

    /// <summary>Puts a section right after LIGHT.</summary>
    public static void AddSection(DebugSection _section)
    {
        if (_section is null)
            return;
        sections.Insert(Math.Min(1, sections.Count), _section);
    }

    /// <summary>One tap of the hidden opener: every tenth toggles the "+" button, and switching it off closes the overlay.</summary>
    public static void TickOpen()
    {
        // Initialised before the enabling test, which reads the cells that Initialize makes.
        if (!initiated)
            Initialize();
        if (!debugEnabled)
            return;
        open++;
        if (open < tapsToToggle)
            return;
        open = 0;
        var cell = debugActive!;
        cell.SetValue(!cell.content);
        bool wasShowing = showing;
        showing = showing && cell.content;
        // Closed by the opener, the overlay gives the game's interface its touches back, as CLOSE does.
        if (wasShowing && !showing)
            SetEventSystem(true);
    }

    /// <summary>Each frame: the shown sections' per-frame work, in list order.</summary>
    public static void Update()
    {
        if (!initiated || !debugEnabled)
            return;
        float deltaTime = Time.unscaledDeltaTime;
        bool all = debugEnabledAll.content;
        for (int i = 0; i < sections.Count; i++)
        {
            var section = sections[i];
            if (all || section.Enabled())
                section.Update(deltaTime, i == currentSection);
        }
    }

    /// <summary>Each immediate-mode pass: the "+" button, or the open overlay with its tab bar and current section.</summary>
    public static void OnGUI()
    {
        // Tested first, so a shipped build makes no style either.
        if (!initiated || !debugEnabled)
            return;
        DebugSection.style ??= new GUIStyle(GUI.skin.box);
        if (!active)
            return;
        float width = Screen.width;
        float height = Screen.height;
        DebugSection.GetDefaultStyle();
        var look = DebugSection.style!;
        GUI.color = Color.white;
        if (!showing)
        {
            if (GUI.Button(new Rect(0f, 0.45f * height, 0.1f * width, 0.1f * width), "+", look))
            {
                showing = true;
                SetEventSystem(false);
            }
            return;
        }

        s_buildLabel ??= "Build: " + Main.data.build;
        GUI.Button(new Rect(0f, 0f, 0.5f * width, 0.05f * height), s_buildLabel, look);
        if (GUI.Button(new Rect(0.5f * width, 0f, 0.5f * width, 0.05f * height), "CLOSE", look))
        {
            showing = false;
            SetEventSystem(true);
            return;
        }

        bool firstPass = currentSection < 0;
        int previous = currentSection;
        int pressed = TabBar(width, height);

        if (firstPass)
        {
            currentSection = 0;
            sections[0].Enter();
        }
        else if (pressed >= 0 && pressed != previous)
        {
            currentSection = pressed;
            sections[pressed].Enter();
            if (previous < sections.Count)
                sections[previous].Exit();
        }

        if (currentSection >= sections.Count)
            return;
        var current = sections[currentSection];
        if (!debugEnabledAll.content && !current.Enabled())
            return;
        current.Draw(0.125f * height, 0f);
        GUI.color = Color.white;
    }

    /// <summary>Draws the tabs of the current page and the page button; the index in <see cref="sections"/> of a pressed tab, else -1.</summary>
    static int TabBar(float _width, float _height)
    {
        var look = DebugSection.style!;
        bool all = debugEnabledAll.content;
        int shown = 0;
        for (int i = 0; i < sections.Count; i++)
        {
            if (all || sections[i].Enabled())
                shown++;
        }
        // A desktop window wider than tall stands for the landscape orientation.
        int perRow = DebugPages.TabsPerRow(_width > _height);
        int perPage = DebugPages.TabsPerPage(shown, perRow);
        int pages = DebugPages.TabPages(shown, perPage);
        // Fewer sections than when this page was chosen: a page past the last had no tab and no page button to leave it.
        if (page >= pages)
            page = 0;
        int tabWidth = (int)_width / perRow;
        int first = perPage * page;
        int pressed = -1;
        int n = 0;
        for (int i = 0; i < sections.Count; i++)
        {
            var section = sections[i];
            if (!all && !section.Enabled())
                continue;
            if (n >= first && n < first + perPage)
            {
                GUI.color = i == currentSection ? Color.yellow : Color.white;
                if (GUI.Button(new Rect(tabWidth * (n - first), 0.05f * _height, tabWidth, 0.05f * _height), section.title, look))
                    pressed = i;
            }
            n++;
        }
        GUI.color = Color.white;
        if (shown > perRow && GUI.Button(new Rect(_width - tabWidth, 0.05f * _height, tabWidth, 0.05f * _height), ">", look))
            page = (page + 1) % pages;
        return pressed;
    }

    /// <summary>Switches the game's interface on or off; a scene without an event system is left alone.</summary>
    public static void SetEventSystem(bool _enabled)
    {
        var system = eventSystem;
        if (system != null)
            system.enabled = _enabled;
    }

    /// <summary>Not initialised, closed, no sections, as a new process starts (tests).</summary>
    internal static void ResetForTests()
    {
        sections.Clear();
        debugActive = null;
        m_debugEnabledAll = null;
        generalSwitch = null;
        initiated = false;
        open = 0;
        m_eventSystem = null;
        showing = false;
        page = 0;
        currentSection = -1;
        s_buildLabel = null;
        DebugSection.ResetStyles();
    }
}
