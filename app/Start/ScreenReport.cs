using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;
using Game;
using Game.Play;
using Game.PopUps;
using Game.Ui.Menus;
using Kestal;

namespace App.Start;

/// <summary>
/// "--log-screens": a plain diagnostic for driving the game from outside its window. Each time what the window shows
/// settles into something new it logs one line, "UI: screen NAME: buttons name=x,y,w,h "label" | ...", with every
/// visible button, toggle, slider and drop-down in window pixels (origin at the window's top-left corner; "off" marks
/// one that takes no press, "dim" one drawn mostly transparent; names that repeat are numbered left to right in rows,
/// top to bottom; "lifted" marks one raised above the tutorial's veil). While the tutorial's pointing hand shows, it is
/// one more entry, "Hand=x,y,w,h "TARGET"", its label the name of the entry it points at ("-" when that is none of
/// them). The player's state is logged when it changes ("UI: state coins=... gems=... slots=... album=...
/// character=... pet=... music=... sound=... language=... difficulty=... centre=SONG"), and while a song plays its clock about once a second
/// ("UI: song clock N ms of M ms, hits H, combo C"). Sampled every few frames; nothing of this runs without the option.
/// </summary>
internal sealed class ScreenReport : Behaviour
{
    const int SampleFrames = 5;
    /// <summary>
    /// A rectangle whose centre moved by less than this, and whose size changed by less than a quarter (pulsing
    /// buttons), keeps the screen as it was logged.
    /// </summary>
    const int Slack = 10;

    readonly Vector3[] m_corners = new Vector3[4];
    readonly List<Entry> m_entries = new(64);
    List<Entry> m_logged = new(), m_previous = new();
    string m_loggedName = "", m_previousName = "";
    string m_state = "";
    float m_songLogged = -10f;
    bool m_songPlaying;

    readonly record struct Entry(string name, int x, int y, int w, int h, string label, bool off, bool dim, bool lifted = false, Transform? source = null);

    const string HandName = "Hand";

    protected override void Update()
    {
        if (Time.frameCount % SampleFrames != 0) return;
        try
        {
            Sample();
        }
        catch (Exception e)
        {
            Engine.Debug.LogWarning("UI: the screen report skipped a sample: " + e.Message);
        }
    }

    void Sample()
    {
        string name = ScreenName();
        var now = Controls();
        // Logged once two samples in a row agree and differ from what was logged: a screen that has settled.
        if (Same(now, m_previous) && name == m_previousName && (name != m_loggedName || !Same(now, m_logged)))
        {
            m_logged = now;
            m_loggedName = name;
            Engine.Debug.Log(Line(name, now));
        }
        m_previous = now;
        m_previousName = name;

        string state = State();
        if (state != m_state)
        {
            m_state = state;
            Engine.Debug.Log("UI: state " + state);
        }
        SongClockLine();
    }

    static string ScreenName()
    {
        var parts = new List<string> { UIController.uiState.ToString() };
        if (UIController.actualMenus.Count > 0 && UIController.actualMenus[^1] is { } menu && menu)
            parts.Add("menu " + menu.gameObject.name);
        if (PopUpManager.actualOpenPopUp is { } popUp && popUp)
            parts.Add("popup " + popUp.gameObject.name);
        if (Game.UILevelRewardController.onScreen)
            parts.Add("level-up rewards");
        if (Publi.onInterstitial || Publi.onVideo)
            parts.Add("ad");
        if (Gameplay.instance is { } g && g && (Gameplay.play || Gameplay.state.paused))
            parts.Add(Gameplay.state.paused ? (g.pauseMenu is { } pause && (pause.countdownTimer > 0f || pause.prepareContinue) ? "countdown" : "paused") : "playing");
        return string.Join(", ", parts);
    }

    List<Entry> Controls()
    {
        m_entries.Clear();
        int width = Screen.width, height = Screen.height;
        foreach (var control in FindObjectsOfType<Selectable>())
        {
            if (!control || !control.isActiveAndEnabled || control.transform is not RectTransform rect) continue;
            if (WindowRect(rect) is not { } r) continue;
            var label = control.GetComponentInChildren<Text>()?.text ?? "";
            m_entries.Add(new Entry(control.gameObject.name, r.x, r.y, r.w, r.h, label.Replace('\n', ' ').Replace('"', '\''),
                !control.IsInteractable(), Alpha(control.transform) < 0.5f, Lifted(control.transform), control.transform));
        }
        LobbyRow(height);
        FooterBack(height);
        AdClose(width, height);
        Hand();
        // In rows of 32 pixels, so that things at nearly one height keep their left-to-right order while they move.
        m_entries.Sort(static (a, b) => a.y / 32 != b.y / 32 ? a.y.CompareTo(b.y) : a.x.CompareTo(b.x));
        Number();
        NameHandTarget();
        return new List<Entry>(m_entries);
    }

    /// <summary>An interface rectangle in window pixels (top-left origin), or null when it is off the window or has no size.</summary>
    (int x, int y, int w, int h)? WindowRect(RectTransform _rect)
    {
        var canvas = _rect.GetComponentInParent<Canvas>()?.rootCanvas;
        if (canvas == null || !canvas.isActiveAndEnabled) return null;
        var camera = canvas.renderMode != RenderMode.ScreenSpaceOverlay ? canvas.worldCamera : null;
        _rect.GetWorldCorners(m_corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var corner in m_corners)
        {
            var p = RectTransformUtility.WorldToScreenPoint(camera, corner);
            x0 = Math.Min(x0, p.x); x1 = Math.Max(x1, p.x);
            y0 = Math.Min(y0, p.y); y1 = Math.Max(y1, p.y);
        }
        // Screen points count from the bottom; the window's from the top.
        int width = Screen.width, height = Screen.height;
        int left = (int)MathF.Round(x0), top = (int)MathF.Round(height - y1);
        int w = (int)MathF.Round(x1 - x0), h = (int)MathF.Round(y1 - y0);
        if (w < 2 || h < 2 || left >= width || top >= height || left + w <= 0 || top + h <= 0) return null;
        return (left, top, w, h);
    }

    /// <summary>Whether the widget, or what holds it, is raised above the tutorial's veil.</summary>
    static bool Lifted(Transform _widget)
    {
        if (InterfaceTutorial.instance is not { } tutorial || !tutorial) return false;
        for (var t = _widget; t != null; t = t.parent)
            if (tutorial.IsLifted(t)) return true;
        return false;
    }

    /// <summary>The tutorial's pointing hand while it shows: the rectangle of its picture.</summary>
    void Hand()
    {
        if (InterfaceTutorial.instance is not { } tutorial || !tutorial || !tutorial.cursorShown || tutorial.cursorControllerInstance is not { } hand) return;
        var picture = hand.handIcon as RectTransform ?? hand.transform as RectTransform;
        if (picture is null || WindowRect(picture) is not { } r) return;
        m_entries.Add(new Entry(HandName, r.x, r.y, r.w, r.h, "-", false, false, false, tutorial.cursorParent));
    }

    /// <summary>Names that repeat get their number, left to right in rows, top to bottom: "Card", "Card#2", ...</summary>
    void Number()
    {
        var seen = new Dictionary<string, int>();
        for (int i = 0; i < m_entries.Count; i++)
        {
            var e = m_entries[i];
            int n = seen[e.name] = seen.GetValueOrDefault(e.name) + 1;
            if (n > 1) m_entries[i] = e with { name = e.name + "#" + n.ToString(CultureInfo.InvariantCulture) };
        }
    }

    /// <summary>
    /// The hand's label: the entry it points at, the nearest to its anchor: the widget itself, one that holds it, or
    /// else one it holds (a card's button, a button's anchor).
    /// </summary>
    void NameHandTarget()
    {
        int hand = m_entries.FindIndex(static e => e.name == HandName);
        if (hand < 0 || m_entries[hand].source is not { } anchor) return;
        string? target = null;
        for (var t = anchor; t != null && target is null; t = t.parent)
            foreach (var e in m_entries)
                if (e.name != HandName && e.source == t)
                {
                    target = e.name;
                    break;
                }
        if (target is null)
            foreach (var e in m_entries)
                if (e.name != HandName && e.source is { } s && s.IsChildOf(anchor))
                {
                    target = e.name;
                    break;
                }
        if (target is not null) m_entries[hand] = m_entries[hand] with { label = target };
    }

    /// <summary>
    /// The stand-in ad network draws its ad itself, over everything: while an ad shows, its close button is reported
    /// where the ad draws it ("AdClose"), once the ad lets it be pressed.
    /// </summary>
    void AdClose(int _width, int _height)
    {
        if (!Publi.onInterstitial && !Publi.onVideo) return;
        var close = HouseVideoNetwork.Layout.For(_width, _height).close;
        m_entries.Add(new Entry("AdClose", (int)close.x, (int)close.y, (int)close.width, (int)close.height, "", false, false));
    }

    /// <summary>The lobby's row of buttons: world objects pressed within their box, named by their kind.</summary>
    void LobbyRow(int _height)
    {
        if (LobbyButtons.instance is not { } row || !row || row.row is not { activeInHierarchy: true } || Camera.main is not { } camera) return;
        for (int i = 0; i < row.buttons.Length; i++)
        {
            if (row.buttons[i] is not { } button || !button || !button.gameObject.activeInHierarchy) continue;
            var p = button.position;
            var a = camera.WorldToScreenPoint(new Vector3(p.x - row.halfSize.x, p.y - row.halfSize.y, p.z));
            var b = camera.WorldToScreenPoint(new Vector3(p.x + row.halfSize.x, p.y + row.halfSize.y, p.z));
            int left = (int)MathF.Round(Math.Min(a.x, b.x)), top = (int)MathF.Round(_height - Math.Max(a.y, b.y));
            int w = (int)MathF.Round(Math.Abs(b.x - a.x)), h = (int)MathF.Round(Math.Abs(b.y - a.y));
            if (w < 2 || h < 2 || left >= Screen.width || top >= _height || left + w <= 0 || top + h <= 0) continue; // parked out of view
            string label = button.GetComponentInChildren<TextMesh>()?.text ?? "";
            m_entries.Add(new Entry("Row" + ((LobbyButtons.Kind)i).ToString(), left, top, w, h, label.Replace('\n', ' ').Replace('"', '\''),
                !LobbyButtons.Reachable(), false, Lifted(button), button));
        }
    }

    /// <summary>The footer's back button as drawn (a world object), while it is on screen.</summary>
    void FooterBack(int _height)
    {
        if (FooterController.instance is not { } footer || !footer || footer.backButton is not { } back || !back.gameObject.activeInHierarchy
            || !(footer.onScreen || footer.moveToCenter) || UIController.uiState == UIState.Game || Camera.main is not { } camera) return;
        var p = camera.WorldToScreenPoint(back.position);
        float scale = Screen.height / 960f;
        int w = (int)(200 * scale), h = (int)(60 * scale);
        m_entries.Add(new Entry("FooterBack", (int)MathF.Round(p.x) - w / 2, (int)MathF.Round(_height - p.y) - h / 2, w, h, "", false, false));
    }

    static float Alpha(Transform _t)
    {
        float alpha = 1f;
        for (var t = _t; t != null; t = t.parent)
            if (t.GetComponent<CanvasGroup>() is { } group && group.isActiveAndEnabled) alpha *= group.alpha;
        return alpha;
    }

    static bool Same(List<Entry> _a, List<Entry> _b)
    {
        if (_a.Count != _b.Count) return false;
        for (int i = 0; i < _a.Count; i++)
        {
            var (p, q) = (_a[i], _b[i]);
            if (p.name != q.name || Shape(p.label) != Shape(q.label) || p.off != q.off || p.dim != q.dim || p.lifted != q.lifted) return false;
            // A pulse grows a button about its centre; a slide moves the centre, and a press must go where it ends.
            int slack = Math.Max(Slack, Math.Max(q.w, q.h) / 4);
            if (Math.Abs(2 * p.x + p.w - 2 * q.x - q.w) > 2 * Slack || Math.Abs(2 * p.y + p.h - 2 * q.y - q.h) > 2 * Slack
                || Math.Abs(p.w - q.w) > slack || Math.Abs(p.h - q.h) > slack)
                return false;
        }
        return true;
    }

    /// <summary>A label without its digits: a countdown ticking on a button leaves the screen as it was logged.</summary>
    static string Shape(string _label) => string.Concat(_label.Where(static c => !char.IsAsciiDigit(c)));

    static string Line(string _name, List<Entry> _entries)
    {
        var line = new StringBuilder("UI: screen ").Append(_name).Append(": buttons ");
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (i > 0) line.Append(" | ");
            line.Append(e.name);
            line.Append('=').Append(e.x.ToString(CultureInfo.InvariantCulture)).Append(',').Append(e.y.ToString(CultureInfo.InvariantCulture))
                .Append(',').Append(e.w.ToString(CultureInfo.InvariantCulture)).Append(',').Append(e.h.ToString(CultureInfo.InvariantCulture))
                .Append(" \"").Append(e.label).Append('"');
            if (e.off) line.Append(" off");
            if (e.dim) line.Append(" dim");
            if (e.lifted) line.Append(" lifted");
        }
        return line.ToString();
    }

    static string State()
    {
        var slots = new StringBuilder();
        for (int k = 0; k < SlotManager.slotCount; k++)
        {
            if (k > 0) slots.Append(',');
            slots.Append(SlotManager.IsFree(k) ? "-" : (SlotManager.chestIndex[k]?.content ?? -1).ToString(CultureInfo.InvariantCulture));
        }
        return "coins=" + Int(GeneralStats.monedas?.content) + " gems=" + Int(GeneralStats.gemas?.content) + " slots=" + slots +
            " album=" + Int(GeneralStats.actualAlbum?.content) + " character=" + Int(GeneralStats.actualCharacterSelected?.content) +
            " pet=" + Int(GeneralStats.actualPetSelected?.content) +
            " music=" + Float(SettingsManager.musicVolume?.content) + " sound=" + Float(SettingsManager.soundVolume?.content) +
            " language=" + Int(Options.language?.content) + " difficulty=" + Int(GeneralStats.userDifficultySelected?.content) +
            " centre=" + (SongCarousel.instance is { } c && c && c.actualSongControllerPlaying?.songStored is { } song ? song.clipName : "-");
    }

    void SongClockLine()
    {
        if (Gameplay.instance is not { } g || !g || !Gameplay.play || Gameplay.state.paused || g.clipSamples <= 0 || g.clipCurrentSamples <= 0)
        {
            m_songPlaying = false;
            return;
        }
        if (m_songPlaying && Time.unscaledTime - m_songLogged < 1f) return;
        m_songPlaying = true;
        m_songLogged = Time.unscaledTime;
        Engine.Debug.Log("UI: song clock " + (g.clipCurrentSamples / SongClock.samplesPerMs).ToString(CultureInfo.InvariantCulture) + " ms of " +
            (g.clipSamples / SongClock.samplesPerMs).ToString(CultureInfo.InvariantCulture) + " ms, hits " +
            (g.score.sessionPerfects + g.score.sessionGreats).ToString(CultureInfo.InvariantCulture) + ", combo " +
            g.score.sessionCombo.ToString(CultureInfo.InvariantCulture));
    }

    static string Int(int? _v) => _v?.ToString(CultureInfo.InvariantCulture) ?? "?";
    static string Float(float? _v) => _v?.ToString("0.00", CultureInfo.InvariantCulture) ?? "?";
}
