using Engine;
using Engine.IMGUI;
using Kestal.Prefs;

namespace Kestal;

/// <summary>
/// One tab of the debug overlay. Sections lay their buttons out in flowing rows: each button goes right of the last
/// and a row wraps once a button reaches the right edge, so widths given as fractions of the screen fill rows.
/// </summary>
public class DebugSection
{
    public const string enabledPrefix = "kestal_debugmenu_sectionEnabled_";
    /// <summary>Screen height at which the overlay's text is 12 px; taller screens scale it by whole steps.</summary>
    public const float referenceHeight = 614f;
    public const int baseFontSize = 12;

    public string title;
    public string id;
    /// <summary>Shows this section without the all-sections switch; stored on the device only, never uploaded.</summary>
    public PrefBool sectionEnabled;

    /// <summary>The style every overlay button is drawn with.</summary>
    public static GUIStyle? style;
    /// <summary>Height of the last button drawn, for <see cref="Fill"/>.</summary>
    public static float m_lastHeight;

    static GUIStyle? s_button;
    static GUIStyle? s_buttonSource;
    static GUIStyle? s_field;
    static GUIStyle? s_fieldSource;
    static string? s_pageLabel;
    static int s_labelPage = -1;
    static int s_labelPages = -1;

    public DebugSection(string _title, string _id)
    {
        title = _title;
        id = _id;
        sectionEnabled = new PrefBool(enabledPrefix + _id, Pref.MergeType.Local, false, false, null);
    }

    /// <summary>Draws the section's page from (<paramref name="_x"/>, <paramref name="_y"/>), pixels from the top-left.</summary>
    public virtual void Draw(float _y, float _x) { }

    /// <summary>The section becomes the current one.</summary>
    public virtual void Enter() { }

    /// <summary>The section stops being the current one.</summary>
    public virtual void Exit() { }

    /// <summary>Each frame while the overlay is available and this section is shown, with the unscaled frame time.</summary>
    public virtual void Update(float _deltaTime, bool _active) { }

    public virtual bool Enabled() => sectionEnabled.content;

    /// <summary>One button of the flowing layout; true when it was pressed in this pass.</summary>
    public static bool Button(ref float _x, ref float _y, float _width, float _height, string _content)
    {
        m_lastHeight = _height;
        var rect = new Rect(_x, _y, _width, _height);
        _x += _width;
        if (_x >= Screen.width - 1)
        {
            _y += _height;
            _x = 0f;
        }
        GetDefaultStyle();
        return GUI.Button(rect, _content, style!);
    }

    /// <summary>Ends the current row.</summary>
    public static void Fill(ref float _x, ref float _y)
    {
        _x = 0f;
        _y += m_lastHeight;
    }

    /// <summary>
    /// Sets <see cref="style"/> to the drawing layer's button look with the overlay's font size. The look is copied
    /// once (and again only when the skin changes), so the skin's own buttons keep their size and no pass allocates.
    /// </summary>
    public static void GetDefaultStyle()
    {
        var source = GUI.skin.button;
        if (s_button is null || !ReferenceEquals(source, s_buttonSource))
        {
            s_button = new GUIStyle(source);
            s_buttonSource = source;
        }
        s_button.fontSize = FontSize(Screen.height);
        style = s_button;
    }

    /// <summary>The drawing layer's text-field look at the overlay's font size.</summary>
    public static GUIStyle FieldStyle()
    {
        var source = GUI.skin.textField;
        if (s_field is null || !ReferenceEquals(source, s_fieldSource))
        {
            s_field = new GUIStyle(source);
            s_fieldSource = source;
        }
        s_field.fontSize = FontSize(Screen.height);
        return s_field;
    }

    // The scale stays at least 1: below 307 px it rounded to 0 and the text had no size.
    /// <summary>12 px times the screen height over 614, rounded to a whole number (halves to the even one).</summary>
    public static int FontSize(int _screenHeight) => baseFontSize * Math.Max(1, Mathf.RoundToInt(_screenHeight / referenceHeight));

    /// <summary>
    /// The row "ALL" and one tab per provider, each 1 / (providers + 1) of the width, the selected one yellow; the row
    /// ends after the last tab. Returns the mode after a press: 0 for "ALL", k for provider k - 1.
    /// </summary>
    protected static int ProviderTabs(ref float _x, ref float _y, float _height, int _mode, int _providers, Func<int, string> _name)
    {
        float width = Screen.width / (float)(_providers + 1);
        int mode = _mode;
        GUI.color = _mode == 0 ? Color.yellow : Color.white;
        if (Button(ref _x, ref _y, width, _height, "ALL"))
            mode = 0;
        for (int k = 0; k < _providers; k++)
        {
            GUI.color = _mode == k + 1 ? Color.yellow : Color.white;
            if (Button(ref _x, ref _y, width, _height, _name(k)))
                mode = k + 1;
        }
        GUI.color = Color.white;
        return mode;
    }

    /// <summary>
    /// The bar at the bottom of a paged list of <paramref name="_count"/> items with rows of <paramref name="_row"/>:
    /// "&lt;", the page out of the pages, "&gt;". A list of exactly ten has none.
    /// </summary>
    protected static void PageBar(ref int _page, int _count, float _row)
    {
        if (!DebugPages.HasPageBar(_count))
            return;
        int pages = DebugPages.PageCount(_count, DebugPages.ItemsPerPage(_count));
        float width = Screen.width;
        float height = 0.75f * _row;
        float x = 0f;
        float y = Screen.height - height;
        GUI.color = Color.white;
        if (Button(ref x, ref y, 0.25f * width, height, "<"))
            _page = DebugPages.Previous(_page, pages);
        Button(ref x, ref y, 0.5f * width, height, PageLabel(_page, pages));
        if (Button(ref x, ref y, 0.25f * width, height, ">"))
            _page = DebugPages.Next(_page, pages);
    }

    /// <summary>"page / pages" counted from 1; remade only when either changes.</summary>
    public static string PageLabel(int _page, int _pages)
    {
        if (s_pageLabel is null || _page != s_labelPage || _pages != s_labelPages)
        {
            s_labelPage = _page;
            s_labelPages = _pages;
            s_pageLabel = (_page + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/"
                + _pages.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return s_pageLabel;
    }

    /// <summary>Booleans as the overlay writes them.</summary>
    protected static string Text(bool _value) => _value ? "True" : "False";

    /// <summary>Forgets the shared looks, as a new process starts (tests).</summary>
    internal static void ResetStyles()
    {
        style = null;
        m_lastHeight = 0f;
        s_button = s_buttonSource = s_field = s_fieldSource = null;
        s_pageLabel = null;
        s_labelPage = s_labelPages = -1;
    }
}
