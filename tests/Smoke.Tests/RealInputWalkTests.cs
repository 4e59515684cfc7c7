using System.Globalization;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>The X display, window manager and tools the real-input walk's parts share.</summary>
public sealed class XDisplayFixture : IDisposable
{
    internal XDriver? x { get; }

    public XDisplayFixture()
    {
        if (XDriver.toolsPresent) x = new XDriver();
    }

    public void Dispose() => x?.Dispose();
}

/// <summary>
/// The built game as a player has it (started by scripts/play.sh, in its own X display under a window manager, with
/// fresh data), driven only by real X events from outside the process: quick clicks, held clicks, drags, key presses
/// and holds, window resizes and the window manager's close. Each step waits for the game's screen report and checks
/// the screen that opened, what the player's state says and, where something was drawn wrong before, a screenshot.
/// </summary>
[Trait("Category", "Smoke")]
[Collection(SongWindowCollection.Name)]
public sealed class RealInputWalkTests : AppTestBase, IClassFixture<XDisplayFixture>
{
    readonly XDisplayFixture m_display;

    public RealInputWalkTests(ITestOutputHelper output, XDisplayFixture display) : base(output, "smoke-xwalk-")
    {
        m_display = display;
    }

    XDriver X
    {
        get
        {
            Skip.If(m_display.x is null, XDriver.ToolsMissing);
            return m_display.x!;
        }
    }

    /// <summary>Starts the game; the test's output gets its lines when the test ends.</summary>
    XGame Launch(params string[] _args)
    {
        var game = new XGame(X, m_home, _args);
        m_games.Add(game);
        return game;
    }

    readonly List<XGame> m_games = new();

    public override void Dispose()
    {
        foreach (var g in m_games)
        {
            m_output.WriteLine(g.output);
            g.Dispose();
        }
        base.Dispose();
    }

    string ShotPath(string _name) => Path.Combine(m_home, _name + ".png");

    /// <summary>The lobby at rest, its row of buttons there and taking presses.</summary>
    static bool Lobby(XScreen _s) => _s.name == "Main" && _s.Live("SongDisc") && !_s.name.Contains("popup", StringComparison.Ordinal);

    /// <summary>
    /// Plays the song on screen with key presses at its notes' times, a few seconds at a time: the song clock the game
    /// reports last fixes where song time 0 falls on this process's clock, and the next stretch of notes goes out as
    /// one timed chain of key holds. Returns the notes sent; stops when the song stops reporting its clock.
    /// </summary>
    static int PlayByKeys(XGame _game, int _from, Func<double, List<(double ms, bool top, bool bottom)>> _notes, double _untilMs = double.MaxValue)
    {
        const double Stretch = 6000;
        int sent = 0, from = _from;
        List<(double ms, bool top, bool bottom)>? notes = null;
        double done = 0;
        while (true)
        {
            (string text, int index, double at) clock;
            try
            {
                clock = _game.WaitLine(l => l.StartsWith("UI: song clock ", StringComparison.Ordinal), notes is null ? 60 : 5, from, "the song's clock");
            }
            catch (Xunit.Sdk.XunitException) when (notes is not null)
            {
                return sent; // the song has ended or stopped
            }
            // The latest clock line of those logged so far.
            if (_game.LastLine("UI: song clock ", clock.index + 1) is { } later) clock = later;
            from = clock.index + 1;
            var words = clock.text.Split(' ', ',');
            double songAt = double.Parse(words[3], CultureInfo.InvariantCulture), length = double.Parse(words[6], CultureInfo.InvariantCulture);
            notes ??= _notes(length);
            double zero = clock.at - songAt;
            // The song time at which the chain starts, with room to build it.
            double start = Math.Max(_game.now - zero + 150, done), cursor = start;
            var chain = new List<string>();
            foreach (var (ms, top, bottom) in notes)
            {
                if (ms < start + 20 || ms >= start + Stretch || ms >= _untilMs) continue;
                chain.AddRange(["sleep", ((ms - cursor - 15) / 1000).ToString("0.000", CultureInfo.InvariantCulture)]);
                var keys = new List<string>();
                if (top) keys.Add("Up");
                if (bottom) keys.Add("Down");
                chain.AddRange(["keydown", "--delay", "0", .. keys]);
                chain.AddRange(["sleep", "0.050"]);
                chain.AddRange(["keyup", "--delay", "0", .. keys]);
                cursor = ms - 15 + 50;
                sent++;
            }
            done = start + Stretch;
            if (notes.All(n => n.ms < start + 20) || start >= _untilMs) return sent;
            double wait = zero + start - _game.now - 5;
            if (wait > 0) XDriver.Pause(wait);
            if (chain.Count > 0) _game.Chain(chain, Stretch / 1000 + 30);
            else XDriver.Pause(Math.Max(0, zero + done - _game.now - 300));
        }
    }

    [SkippableFact]
    public void First_launch_the_tutorial_song_by_keys_and_the_first_chest_by_clicks()
    {
        m_keep = true;
        var game = Launch();
        var playing = game.WaitScreen(s => s.name.Contains("playing", StringComparison.Ordinal), 120, 0, "the tutorial song playing");
        game.Focus();
        int sent = PlayByKeys(game, playing.line, ms => LevelNotes("tutorial_tutorial.mzlvl", ms));
        Assert.True(sent > 40, $"only {sent} of the tutorial's notes were still to come");

        // The tutorial song ends by itself on the end-of-song screen; its Lobby button leads to the first chest in slot 0.
        var end = game.WaitScreen(s => s.Live("MainMenu"), 120, playing.line, "the end-of-song screen's Lobby button");
        game.Shot(ShotPath("tutorial-end"));
        int back = game.mark;
        game.Click(end["MainMenu"]!);
        var lobby = game.WaitScreen(s => s.name == "Main" && s.Has("Slot0"), 60, back, "the lobby after the tutorial");
        var state = game.State();
        Assert.False(state["slots"].StartsWith('-'), "no chest in slot 0 after the tutorial: " + state["slots"]);
        Assert.Contains("LevelWin(tutorial", game.output);
        game.Shot(ShotPath("first-chest-hand"));

        int mark = game.mark;
        game.Click(game.WaitScreen(s => s.Live("Slot0"), 60, lobby.line, "slot 0 taking presses")["Slot0"]!);
        var reward = game.WaitScreen(s => s.name.StartsWith("Reward", StringComparison.Ordinal), 30, mark, "the chest's reward screen");
        RevealAndClose(game, reward.line);
        game.Shot(ShotPath("after-first-chest"));
        m_keep = false;
    }

    /// <summary>A level's notes by their time in the song: the classic taps of the "#taps" section, lane by lane.</summary>
    static List<(double ms, bool top, bool bottom)> LevelNotes(string _file, double _songMs)
    {
        var notes = new List<(double, bool, bool)>();
        bool taps = false;
        foreach (var line in File.ReadLines(Path.Combine(RepoPaths.root, "assets", "package", "assets", _file)))
        {
            if (line.StartsWith('#'))
            {
                taps = line == "#taps";
                continue;
            }
            var parts = line.Split('|');
            if (!taps || parts.Length < 2) continue;
            var lanes = parts[1].Split('$');
            if (lanes.Length < 2) continue; // a marker, not a note
            notes.Add((double.Parse(parts[0], CultureInfo.InvariantCulture) * _songMs, lanes[0] != "null", lanes[1] != "null"));
        }
        return notes;
    }

    /// <summary>A returning player's lobby: started past the tutorial, its discs and row up.</summary>
    XScreen OpenLobby(XGame _game)
    {
        var lobby = _game.WaitScreen(s => Lobby(s) && s.Has("RowShop"), 120, 0, "the lobby");
        _game.Focus();
        return lobby;
    }

    static int Discs(XScreen _s) => _s.Starting("SongDisc").Count();

    /// <summary>Clicks a button of the latest screen once it is there and takes presses; returns the mark before the click.</summary>
    static int Press(XGame _game, string _name, int _from, double _seconds = 20)
    {
        var screen = _game.WaitScreen(s => s.Live(_name), _seconds, _from, _name + " taking presses");
        int mark = _game.mark;
        _game.Click(screen[_name]!);
        return mark;
    }

    static string Centre(XGame _game) => _game.State().GetValueOrDefault("centre", "-");

    static void WaitState(XGame _game, string _key, Func<string, bool> _ok, int _from, string _what) =>
        _game.WaitLine(l => l.StartsWith("UI: state ", StringComparison.Ordinal) && l.Split(' ').FirstOrDefault(p => p.StartsWith(_key + "=", StringComparison.Ordinal)) is { } kv
            && _ok(kv[(_key.Length + 1)..]), 15, _from, _what);

    [SkippableFact]
    public void The_lobby_album_drop_down_goes_to_the_other_album_and_back_with_discs_each_time()
    {
        m_keep = true;
        var game = Launch("--past-tutorial");
        var lobby = OpenLobby(game);
        Assert.True(Discs(lobby) >= 3, "fewer than three discs in the lobby");

        // The other album and back: discs each time.
        int mark = Press(game, "AlbumDropdown", lobby.line);
        mark = Press(game, "Option1", mark);
        var night = game.WaitScreen(s => s["AlbumDropdown"]?.label == "Night Shift" && s.Live("AlbumDropdown"), 15, mark, "the Night Shift album");
        game.Shot(ShotPath("album-night-shift"));
        Assert.True(Discs(night) >= 1, "no disc in the carousel after choosing Night Shift");
        mark = Press(game, "AlbumDropdown", night.line);
        mark = Press(game, "Option0", mark);
        var main = game.WaitScreen(s => s["AlbumDropdown"]?.label == "Main Stage" && s.Live("AlbumDropdown"), 15, mark, "the Main Stage album again");
        Assert.True(Discs(main) >= 3, "the discs did not come back with Main Stage");
        m_keep = false;
    }

    [SkippableFact]
    public void The_song_panel_opened_from_the_centre_disc_pages_by_arrows_a_drag_and_keys()
    {
        m_keep = true;
        var game = Launch("--past-tutorial");
        var lobby = OpenLobby(game);
        // The panel by a click on the centre disc, paged by the arrows, a drag and the keys.
        int mark = Press(game, "SongDisc", lobby.line);
        var panel = game.WaitScreen(s => s.Live("Play"), 15, mark, "the selected-song panel");
        game.Shot(ShotPath("song-panel"));
        string first = Centre(game);
        mark = Press(game, "ArrowRight", panel.line);
        WaitState(game, "centre", c => c != first, mark, "the right arrow paging");
        mark = Press(game, "ArrowLeft", game.mark - 1);
        WaitState(game, "centre", c => c == first, mark, "the left arrow paging back");

        var disc = game.LastScreen()!["SongDisc"] ?? panel["SongDisc"]!;
        mark = game.mark;
        game.Drag(disc.x + disc.w - 10, disc.y + disc.h / 4, disc.x + 10, disc.y + disc.h / 4, 8, 240);
        WaitState(game, "centre", c => c != first, mark, "a drag paging");
        XDriver.Pause(600); // the page lands
        string dragged = Centre(game);
        mark = game.mark;
        game.Key("Left");
        WaitState(game, "centre", c => c != dragged, mark, "the Left key paging");
        XDriver.Pause(600);
        mark = game.mark;
        game.Key("Right");
        WaitState(game, "centre", c => c == dragged, mark, "the Right key paging back");
        mark = game.mark;
        game.Key("Escape");
        game.WaitScreen(s => Lobby(s) && !s.Live("Play"), 15, mark, "the lobby after Escape");
        m_keep = false;
    }

    [SkippableFact]
    public void A_song_played_by_keys_paused_and_continued_by_clicks_then_replayed_and_left()
    {
        m_keep = true;
        var game = Launch("--past-tutorial");
        var lobby = OpenLobby(game);
        int mark = Press(game, "SongDisc", lobby.line);
        mark = Press(game, "Difficulty0", mark);
        string song = Centre(game);
        string level = song + "_Easy.mzlvl";
        mark = Press(game, "Play", mark);
        var playing = game.WaitScreen(s => s.name.Contains("playing", StringComparison.Ordinal) && s.Has("PauseButton"), 60, mark, "the song playing");
        game.Focus();
        PlayByKeys(game, playing.line, ms => LevelNotes(level, ms), 9000);

        // The pause button by a held click, Continue by a held click: the 3-2-1, then the song goes on.
        mark = game.mark;
        game.Hold(game.LastScreen()!["PauseButton"]!, 120);
        var paused = game.WaitScreen(s => s.name.Contains("paused", StringComparison.Ordinal) && s.Live("Continue"), 10, mark, "the pause panel");
        game.Shot(ShotPath("paused"));
        mark = game.mark;
        game.Hold(paused["Continue"]!, 120);
        game.WaitScreen(s => s.name.Contains("countdown", StringComparison.Ordinal), 10, mark, "the 3-2-1 after Continue");
        var resumed = game.WaitScreen(s => s.name.Contains("playing", StringComparison.Ordinal), 15, mark, "the song playing again");
        PlayByKeys(game, resumed.line, ms => LevelNotes(level, ms));

        var end = game.WaitScreen(s => s.Live("Replay") && s.Live("MainMenu"), 60, resumed.line, "the end-of-song screen");
        game.Shot(ShotPath("end-of-song"));
        mark = game.mark;
        game.Click(end["Replay"]!);
        var again = game.WaitScreen(s => s.name.Contains("playing", StringComparison.Ordinal), 60, mark, "the song replayed");
        PlayByKeys(game, again.line, ms => LevelNotes(level, ms));
        mark = Press(game, "MainMenu", again.line, 60);
        game.WaitScreen(s => Lobby(s) && s.Has("RowShop"), 60, mark, "the lobby after the song");
        m_keep = false;
    }

    /// <summary>The chest on the reward screen opened by a click, each card revealed by a click, and the screen left by a click on Close.</summary>
    void RevealAndClose(XGame _game, int _from)
    {
        var (w, h) = _game.Size();
        var until = DateTime.UtcNow.AddSeconds(90);
        XScreen? closing = null;
        while (DateTime.UtcNow < until)
        {
            closing = _game.LastScreen(_from);
            if (closing is not null && closing.Has("Close")) break;
            _game.Click(w / 2, h / 2);
            XDriver.Pause(700);
        }
        Assert.True(closing is not null && closing.Has("Close"), "no Close button on the reward screen");
        // Close is drawn in full and takes presses within a few seconds of showing.
        int mark = _game.mark;
        var live = _game.WaitScreen(s => s.Live("Close"), 8, closing!.line, "Close drawn in full and taking presses");
        _game.Click(live["Close"]!);
        _game.WaitScreen(Lobby, 15, mark, "the lobby after Close");
    }
}
