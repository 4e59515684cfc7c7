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
    public void First_launch_the_tutorial_song_by_keys_the_first_chest_by_clicks_then_a_won_song_s_chest_and_the_lessons_its_cards_start()
    {
        m_keep = true;
        var game = Launch();
        var playing = game.WaitScreen(s => s.name.Contains("playing", StringComparison.Ordinal), 120, 0, "the tutorial song playing");
        game.Focus();
        int sent = PlayByKeys(game, playing.line, ms => LevelNotes("tutorial_tutorial.mzlvl", ms));
        Assert.True(sent > 40, $"only {sent} of the tutorial's notes were still to come");
        Assert.True(Hits(game) >= sent * 8 / 10, $"{Hits(game)} hits of {sent} notes pressed: the keys did not reach the lanes in time");

        // The tutorial song ends by itself on the end-of-song screen; its Lobby button leads to the first chest in slot 0.
        var end = game.WaitScreen(s => s.Live("MainMenu"), 120, playing.line, "the end-of-song screen's Lobby button");
        game.Shot(ShotPath("tutorial-end"));
        int left = game.mark;
        game.Click(end["MainMenu"]!);
        var lobby = ToLobby(game, left);
        var state = game.State();
        Assert.False(state["slots"].StartsWith('-'), "no chest in slot 0 after the tutorial: " + state["slots"]);

        // The hand comes onto the lifted slot once its chest is ready; the click goes where it points.
        int mark = game.mark;
        FollowHand(game, lobby.line, t => t.name == "Slot0" && !t.off, "the first chest's slot", "first-chest-hand");
        var reward = game.WaitScreen(s => s.name.Contains("RewardScreen", StringComparison.Ordinal), 30, mark, "the chest's reward screen");
        RevealAndClose(game, reward.line);
        game.Shot(ShotPath("after-first-chest"));

        // A song won by keys brings the next tutorial chest; opened once its time has run, its cards may start the
        // characters or the pets lesson on the way back to the lobby, which the clicks follow where the hand points.
        WinByKeys(game);
        int slot = Array.FindIndex(game.State()["slots"].Split(','), c => c != "-");
        Assert.True(slot >= 0, "no chest in a slot after the won song: " + game.State()["slots"]);
        XDriver.Pause(62_000); // the second tutorial chest opens after a minute
        mark = Press(game, "Slot" + slot.ToString(CultureInfo.InvariantCulture), game.mark);
        reward = game.WaitScreen(s => s.name.Contains("RewardScreen", StringComparison.Ordinal), 30, mark, "the second chest's reward screen");
        var back = RevealAndClose(game, reward.line);
        var followed = FollowLessons(game, back.line, "first-launch");
        var kept = Kept(game.State());
        game.Close();
        Assert.True(game.WaitExit(15), "the game still runs 15 s after its window's close");

        var second = Launch();
        NoLessonAfterRestart(second, "first-launch-after-restart");
        Assert.Equal(kept, Kept(second.State()));
        second.Close();
        second.WaitExit(15);
        m_output.WriteLine("after the restart no lesson came back; followed before it: " + string.Join(", ", followed));
        m_keep = false;
    }

    /// <summary>From the lobby: the centre song on Easy (the difficulty the keys are timed for) played by keys to its end, and back to the lobby.</summary>
    XScreen WinByKeys(XGame _game)
    {
        var lobby = _game.WaitScreen(s => Lobby(s) && s.Live("RowShop"), 30, _game.LastScreen()?.line ?? 0, "the lobby before the song");
        int mark = Press(_game, "SongDisc", lobby.line);
        mark = Press(_game, "Difficulty0Face", mark);
        XDriver.Pause(700);
        Assert.Equal("0", _game.State().GetValueOrDefault("difficulty"));
        string level = Centre(_game) + "_Easy.mzlvl";
        mark = Press(_game, "Play", mark);
        var playing = _game.WaitScreen(s => s.name.Contains("playing", StringComparison.Ordinal) && s.Has("PauseButton"), 60, mark, "the song playing");
        _game.Focus();
        int sent = PlayByKeys(_game, playing.line, ms => LevelNotes(level, ms));
        Assert.True(Hits(_game) >= sent * 8 / 10, $"{Hits(_game)} hits of {sent} notes pressed");
        var end = _game.WaitScreen(s => s.Live("MainMenu"), 60, playing.line, "the end-of-song screen");
        _game.Shot(ShotPath("won-song-end"));
        mark = _game.mark;
        _game.Click(end["MainMenu"]!);
        return ToLobby(_game, mark);
    }

    static readonly Engine.Color32 s_handCream = Pixels.Hex("#FFF4DC"), s_handGlow = Pixels.Hex("#F6D13D");

    /// <summary>
    /// One step of a button lesson: waits for the hand on a lifted button that the test accepts, checks the screenshot
    /// (the hand's cream and glow drawn in the hand's rectangle, over or against the button it names), then clicks
    /// that button where the report puts it. Returns the button clicked.
    /// </summary>
    XButton FollowHand(XGame _game, int _from, Func<XButton, bool> _target, string _what, string _shot)
    {
        var screen = _game.WaitScreen(s => s.handTarget is { } t && t.lifted && _target(t), 30, _from, "the hand on " + _what);
        // The hand scales in and the screen may still slide: the report of the settled screen counts.
        XDriver.Pause(800);
        if (_game.LastScreen(screen.line) is { } now && now.handTarget is { } t2 && t2.lifted && _target(t2)) screen = now;
        var hand = screen["Hand"]!;
        var target = screen.handTarget!;
        Assert.True(hand.Touches(target, 8), $"the hand {hand} is not over {target}");
        var shot = _game.Shot(ShotPath(_shot));
        int drawn = Pixels.Count(shot, hand.x, hand.y, hand.x + hand.w, hand.y + hand.h, s_handCream)
            + Pixels.Count(shot, hand.x, hand.y, hand.x + hand.w, hand.y + hand.h, s_handGlow);
        Assert.True(drawn > hand.w * hand.h / 10, $"{drawn} of the hand's pixels drawn in its rectangle {hand} on {_shot}.png");
        _game.Click(target);
        return target;
    }

    /// <summary>
    /// Presses the button the hand points at for as long as it points at it (a select that first selects the card and
    /// then, pressed again, ends the lesson), until the screen wanted shows.
    /// </summary>
    static XScreen PressWhileHandOn(XGame _game, string _button, Func<XScreen, bool> _wanted, string _what)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            XDriver.Pause(1200);
            var now = _game.LastScreen();
            if (now is not null && _wanted(now)) return now;
            if (now?.handTarget is { } t && t.name == _button && t.lifted) _game.Click(t);
        }
        return _game.WaitScreen(_wanted, 1, _game.LastScreen()?.line ?? 0, _what);
    }

    static bool HandOn(XScreen _s, string _button) => _s.handTarget is { } t && t.name == _button;

    /// <summary>
    /// The characters lesson from the hand on the lobby's Characters button: the button, the first upgradable card,
    /// level up and select, each clicked where the hand points, until the lobby is back without the lesson.
    /// </summary>
    XScreen CharactersLesson(XGame _game, int _from, string _shots)
    {
        FollowHand(_game, _from, t => t.name == "RowCharacters", "the Characters button", _shots + "-characters-button");
        int mark = _game.mark;
        FollowHand(_game, mark, t => t.name.StartsWith("Card", StringComparison.Ordinal), "the first upgradable card", _shots + "-characters-card");
        mark = _game.mark;
        FollowHand(_game, mark, t => t.name == "LevelUp", "level up", _shots + "-level-up");
        mark = _game.mark;
        FollowHand(_game, mark, t => t.name == "Select", "select after the level up", _shots + "-characters-select");
        // Select ends the lesson once the card shown is the selected one (pressed again when it was not): back in the
        // lobby, the hand off the Characters button.
        var lobby = PressWhileHandOn(_game, "Select", s => Lobby(s) && !HandOn(s, "RowCharacters") && !s.Has("LevelUp"), "the lobby after the characters lesson");
        _game.Shot(ShotPath(_shots + "-characters-done"));
        return lobby;
    }

    /// <summary>The pets lesson from the hand on the lobby's Pets button: the button, the first pet and select.</summary>
    XScreen PetsLesson(XGame _game, int _from, string _shots)
    {
        FollowHand(_game, _from, t => t.name == "RowPets", "the Pets button", _shots + "-pets-button");
        int mark = _game.mark;
        FollowHand(_game, mark, t => t.name.StartsWith("Card", StringComparison.Ordinal), "the first pet", _shots + "-pets-card");
        mark = _game.mark;
        FollowHand(_game, mark, t => t.name == "Select", "the pet's select", _shots + "-pets-select");
        var lobby = PressWhileHandOn(_game, "Select", s => Lobby(s) && !HandOn(s, "RowPets") && !s.Has("Select"), "the lobby after the pets lesson");
        _game.Shot(ShotPath(_shots + "-pets-done"));
        return lobby;
    }

    /// <summary>
    /// Follows the lessons the lobby starts from the mark on (each shows its hand on its lobby button within a few
    /// seconds of the lobby settling), one after the other; returns the ones followed ("characters", "pets").
    /// </summary>
    List<string> FollowLessons(XGame _game, int _from, string _shots)
    {
        var followed = new List<string>();
        while (followed.Count < 2)
        {
            XScreen up;
            try
            {
                up = _game.WaitScreen(s => s.name == "Main" && (HandOn(s, "RowCharacters") || HandOn(s, "RowPets")), 10, _from, "a lesson's hand in the lobby");
            }
            catch (Xunit.Sdk.XunitException)
            {
                break;
            }
            string lesson = HandOn(up, "RowCharacters") ? "characters" : "pets";
            Assert.DoesNotContain(lesson, followed);
            var lobby = lesson == "characters" ? CharactersLesson(_game, up.line, _shots) : PetsLesson(_game, up.line, _shots);
            followed.Add(lesson);
            _from = lobby.line;
        }
        m_output.WriteLine("lessons followed: " + (followed.Count == 0 ? "none" : string.Join(", ", followed)));
        // Nothing lifted and no hand left in the lobby.
        XDriver.Pause(1500);
        var rest = _game.LastScreen()!;
        Assert.False(rest.Has("Hand"), "the hand still shows after the lessons, on " + rest["Hand"]?.label);
        Assert.True(rest.buttons.All(b => !b.lifted), "buttons still lifted after the lessons: " + string.Join(", ", rest.buttons.Where(b => b.lifted).Select(b => b.name)));
        return followed;
    }

    /// <summary>After a restart, none of the lessons comes back: the lobby settles without the hand.</summary>
    void NoLessonAfterRestart(XGame _game, string _shot)
    {
        var again = OpenLobby(_game);
        XDriver.Pause(6000);
        var settled = _game.LastScreen(again.line) ?? again;
        _game.Shot(ShotPath(_shot));
        Assert.False(settled.Has("Hand"), "a lesson's hand is back after a restart, on " + settled["Hand"]?.label);
        Assert.True(settled.buttons.All(b => !b.lifted), "buttons lifted after a restart: " + string.Join(", ", settled.buttons.Where(b => b.lifted).Select(b => b.name)));
    }

    [SkippableFact]
    public void The_characters_lesson_follows_the_hand_by_clicks_and_does_not_start_again_after_a_restart()
    {
        m_keep = true;
        // A player past the first chest whose first character has what its next level needs: the lobby's badge
        // starts the characters lesson.
        var game = Launch("--scene", "characters-tutorial");
        game.WaitScreen(s => s.name == "Main" && HandOn(s, "RowCharacters"), 120, 0, "the hand on the lobby's Characters button");
        game.Focus();
        var followed = FollowLessons(game, 0, "lesson");
        Assert.Equal("characters", followed.FirstOrDefault());
        Assert.True(game.LastScreen()!.Live("RowShop"), "the lobby's row takes no presses after the lesson");
        var kept = Kept(game.State());
        game.Close();
        Assert.True(game.WaitExit(15), "the game still runs 15 s after its window's close");

        // After a restart the lessons' saved cells keep them from starting again (and the scene arranges nothing).
        var second = Launch("--scene", "characters-tutorial");
        NoLessonAfterRestart(second, "lesson-after-restart");
        Assert.False(second.Logged("starts the characters lesson"), "the characters lesson was arranged again after a restart");
        Assert.Equal(kept, Kept(second.State()));
        second.Close();
        second.WaitExit(15);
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

    /// <summary>The hits of the song that played last, from its last clock line.</summary>
    static int Hits(XGame _game)
    {
        var clock = _game.LastLine("UI: song clock ", 0);
        if (clock is null) return 0;
        var words = clock.Value.text.Split(' ', ',');
        int at = Array.IndexOf(words, "hits");
        return at >= 0 ? int.Parse(words[at + 1], CultureInfo.InvariantCulture) : 0;
    }

    static int Discs(XScreen _s) => _s.Starting("SongDisc").Count();

    /// <summary>
    /// Clicks a button once the screen shows it taking presses (the screen as it is now counts, or one reported after
    /// the mark); returns the mark before the click.
    /// </summary>
    static int Press(XGame _game, string _name, int _from, double _seconds = 20)
    {
        int from = Math.Min(_from, _game.LastScreen()?.line ?? _from);
        var screen = _game.WaitScreen(s => s.Live(_name), _seconds, from, _name + " taking presses");
        // A player presses what has finished coming in: a widget that has just turned live may still be growing or
        // sliding to its place (the drop-down's options), so the press waits a moment and goes where it now stands.
        XDriver.Pause(300);
        if (_game.LastScreen(screen.line) is { } now && now.Live(_name)) screen = now;
        int mark = _game.mark;
        _game.Click(screen[_name]!);
        return mark;
    }

    /// <summary>
    /// An option of the open album drop-down: the list takes a choice once all its options have come in (the last one
    /// showing), as a player sees it finish opening.
    /// </summary>
    static int ChooseAlbum(XGame _game, string _option, int _from)
    {
        _game.WaitScreen(s => s.Live("Option2"), 15, _from, "the album drop-down open");
        return Press(_game, _option, _from);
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
        mark = ChooseAlbum(game, "Option1", mark);
        // The new album's discs come in with their own animation: the carousel must hold some once it has settled.
        var night = game.WaitScreen(s => s["AlbumDropdown"]?.label == "Night Shift" && s.Live("AlbumDropdown") && Discs(s) >= 1, 15, mark,
            "the Night Shift album with its discs");
        game.Shot(ShotPath("album-night-shift"));
        mark = Press(game, "AlbumDropdown", night.line);
        mark = ChooseAlbum(game, "Option0", mark);
        game.WaitScreen(s => s["AlbumDropdown"]?.label == "Main Stage" && s.Live("AlbumDropdown") && Discs(s) >= 3, 15, mark,
            "the Main Stage album again with its discs");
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
        XDriver.Pause(1000);
        var rest = game.Shot(ShotPath("lobby-before-song"));
        int mark = Press(game, "SongDisc", lobby.line);
        mark = Press(game, "Difficulty0Face", mark);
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
        // Replay leads back to the song's panel, past any level-up rewards, and Play starts the song again.
        PastLevelUp(game, mark, s => s.Live("Play") && s.Live("Difficulty0Face"), "the song panel after Replay");
        // The panel may come back on another difficulty (the one the song's win opened): the keys are timed for Easy.
        for (int tries = 0; tries < 5 && game.State().GetValueOrDefault("difficulty") != "0"; tries++)
        {
            mark = Press(game, "Difficulty0Face", mark);
            XDriver.Pause(700);
        }
        Assert.Equal("0", game.State().GetValueOrDefault("difficulty"));
        // The panel stands on the carousel's centre song, which a level reached by the win may have moved to the song
        // it unlocked: the keys follow that song's level.
        level = Centre(game) + "_Easy.mzlvl";
        mark = Press(game, "Play", mark);
        var again = game.WaitScreen(s => s.name.Contains("playing", StringComparison.Ordinal), 60, mark, "the song replayed");
        int sent = PlayByKeys(game, again.line, ms => LevelNotes(level, ms), 20000);
        XDriver.Pause(1500);
        Assert.True(Hits(game) >= sent * 8 / 10, $"{Hits(game)} hits of {sent} notes pressed in the replay's first 20 s");
        // Left from the pause panel: Quit goes back to the lobby.
        mark = game.mark;
        game.Hold(game.LastScreen()!["PauseButton"]!, 120);
        var quitting = game.WaitScreen(s => s.name.Contains("paused", StringComparison.Ordinal) && s.Live("Quit"), 10, mark, "the pause panel in the replay");
        mark = game.mark;
        game.Click(quitting["Quit"]!);
        ToLobby(game, mark);
        // The credits from the lobby after a song: closed by their back button, they leave nothing over the row, and
        // the lobby is itself again (Escape on it does nothing, the shop opens from it).
        XDriver.Pause(1000);
        var before = game.Shot(ShotPath("lobby-after-song"));
        // Nothing of the play field stays behind: the lanes' chevrons stood beside the figure, right of it.
        AssertUnchanged(rest, before, 380, 740, 500, 850, "the lobby right of the figure after the song (the lanes' chevrons)");
        mark = Press(game, "RowCredits", game.mark);
        game.WaitScreen(s => !Lobby(s) || !s.Live("RowShop"), 15, mark, "the credits");
        Back(game, "the credits");
        XDriver.Pause(1000);
        AssertRowClear(before, game.Shot(ShotPath("lobby-after-credits")));
        mark = Press(game, "RowShop", game.mark);
        game.WaitScreen(s => s.name.StartsWith("Shop", StringComparison.Ordinal), 15, mark, "the shop from the lobby");
        Back(game, "the shop");
        m_keep = false;
    }

    /// <summary>Leaves a menu by the footer's back button; waits for the lobby with its row taking presses again.</summary>
    static XScreen Back(XGame _game, string _what)
    {
        int mark = Press(_game, "FooterBack", _game.mark, 20);
        return _game.WaitScreen(s => Lobby(s) && s.Live("RowShop"), 15, mark, "the lobby after leaving " + _what);
    }

    /// <summary>The store's purchase dialog is drawn by the store itself: its Buy button sits at a fixed place of the 540x960 window.</summary>
    static readonly (int x, int y) s_storeBuy = (162, 595);

    [SkippableFact]
    public void Every_button_of_the_lobby_row_opens_its_screen_and_its_own_back_button_leaves_it()
    {
        m_keep = true;
        var game = Launch("--past-tutorial");
        var lobby = OpenLobby(game);
        var before = game.Shot(ShotPath("row-before"));

        // Shop: a gem pack through the store's dialog, then gems exchanged for coins.
        int mark = Press(game, "RowShop", lobby.line);
        var shop = game.WaitScreen(s => s.name.StartsWith("Shop", StringComparison.Ordinal) && s.Live("GemPack0"), 15, mark, "the shop");
        int gems = int.Parse(game.State()["gems"], CultureInfo.InvariantCulture);
        mark = Press(game, "GemPack0", shop.line);
        XDriver.Pause(1500); // the dialog opens
        game.Shot(ShotPath("store-dialog"));
        game.Click(s_storeBuy.x, s_storeBuy.y);
        WaitState(game, "gems", g => int.Parse(g, CultureInfo.InvariantCulture) > gems, mark, "the gems bought");
        XDriver.Pause(1500); // the store's dialog closes
        int coins = int.Parse(game.State()["coins"], CultureInfo.InvariantCulture);
        mark = Press(game, "Exchange0", game.mark);
        WaitState(game, "coins", c => int.Parse(c, CultureInfo.InvariantCulture) > coins, mark, "the coins exchanged");
        Back(game, "the shop");

        // Characters, with a card's detail, and pets.
        mark = Press(game, "RowCharacters", game.mark);
        var cards = game.WaitScreen(s => s.name.StartsWith("Characters", StringComparison.Ordinal) && s.Live("Card"), 15, mark, "the characters");
        mark = Press(game, "Card", cards.line);
        game.WaitScreen(s => s.name.StartsWith("CharactersDescription", StringComparison.Ordinal) && s.Live("LevelUp"), 15, mark, "a card's detail");
        game.Shot(ShotPath("card-detail"));
        mark = Press(game, "FooterBack", game.mark);
        game.WaitScreen(s => s.name.StartsWith("Characters,", StringComparison.Ordinal), 15, mark, "the characters again");
        Back(game, "the characters");
        mark = Press(game, "RowPets", game.mark);
        game.WaitScreen(s => s.name.StartsWith("Pets", StringComparison.Ordinal), 15, mark, "the pets");
        Back(game, "the pets");
        mark = Press(game, "RowAchievements", game.mark);
        game.WaitScreen(s => s.name.StartsWith("Achievements", StringComparison.Ordinal), 15, mark, "the achievements");
        Back(game, "the achievements");

        // Missions: a finished one claimed, when the day's missions hold one.
        mark = Press(game, "RowMissions", game.mark);
        var missions = game.WaitScreen(s => s.name.Contains("popup MissionsPopUp", StringComparison.Ordinal) && s.Live("Close"), 15, mark, "the missions");
        if (missions.Starting("Claim").FirstOrDefault(b => !b.off && !b.dim) is { } claim)
        {
            coins = int.Parse(game.State()["coins"], CultureInfo.InvariantCulture);
            mark = game.mark;
            game.Click(claim);
            WaitState(game, "coins", c => int.Parse(c, CultureInfo.InvariantCulture) > coins, mark, "the mission's coins");
        }
        else
        {
            m_output.WriteLine("no finished mission to claim today");
        }
        mark = Press(game, "Close", game.mark);
        game.WaitScreen(s => Lobby(s) && s.Live("RowShop"), 15, mark, "the lobby after the missions");

        // Settings: a quick drag of the music volume, then the language.
        mark = Press(game, "RowSettings", game.mark);
        var settings = game.WaitScreen(s => s.name.Contains("popup SettingsPopUp", StringComparison.Ordinal) && s.Live("Music"), 15, mark, "the settings");
        var music = settings["Music"]!;
        string volume = game.State()["music"];
        mark = game.mark;
        // Quick: the press, one move and the release within a frame or two.
        game.Drag(music.x + music.w - 4, music.centre.y, music.x + music.w / 4, music.centre.y, 1, 0);
        WaitState(game, "music", v => double.Parse(v, CultureInfo.InvariantCulture) < 0.5, mark, "the music volume after a quick drag");
        string language = game.State()["language"];
        mark = Press(game, "LanguageNext", game.mark);
        WaitState(game, "language", l => l != language, mark, "the language changed");
        mark = Press(game, "Close", game.mark);
        var spanish = game.WaitScreen(s => Lobby(s) && s.Live("RowShop"), 15, mark, "the lobby after the settings");
        game.Shot(ShotPath("lobby-new-language"));
        var english = lobby.buttons.Where(b => b.label.Any(char.IsLetter)).ToDictionary(b => b.name, b => b.label);
        var unchanged = spanish.buttons.Where(b => english.TryGetValue(b.name, out var old) && old == b.label && !b.off).Select(b => b.name + " \"" + b.label + "\"").ToList();
        Assert.True(unchanged.Count == 0, "labels still in the old language: " + string.Join(", ", unchanged));

        // Credits, and nothing of them left over the row.
        mark = Press(game, "RowCredits", game.mark);
        game.WaitScreen(s => !Lobby(s) || !s.Live("RowShop"), 15, mark, "the credits");
        Back(game, "the credits");
        XDriver.Pause(1000);
        var after = game.Shot(ShotPath("row-after"));
        AssertRowClear(before, after);
        m_keep = false;
    }

    /// <summary>The lobby's button row looks as it did before (labels aside): nothing drawn over it or left behind.</summary>
    static void AssertRowClear(Image _before, Image _after) =>
        AssertUnchanged(_before, _after, 0, 830, 540, 900, "the lobby's button row: something is drawn over it");

    /// <summary>A box of the 540x960 window looks as it did before, but for a tenth of its pixels (animations).</summary>
    static void AssertUnchanged(Image _before, Image _after, int _x0, int _y0, int _x1, int _y1, string _what)
    {
        Assert.Equal((_before.width, _before.height), (_after.width, _after.height));
        int differ = 0;
        for (int y = _y0; y < _y1; y++)
            for (int x = _x0; x < _x1; x++)
                if (!Pixels.Near(_before.GetPixel(x, y), _after.GetPixel(x, y))) differ++;
        Assert.True(differ < (_x1 - _x0) * (_y1 - _y0) / 10, $"{differ} pixels changed in {_what}");
    }

    /// <summary>
    /// Whether the picture's header (the coin counter at its left, the level bar at its right) and footer row (Shop at
    /// its left, Credits at its right) lie inside the picture: the picture is the window's middle part of the fitted
    /// shape, and each element's colour shows just inside its edges.
    /// </summary>
    static string BarsInside(Image _shot, XScreen _lobby)
    {
        var problems = new List<string>();
        var shop = _lobby["RowShop"];
        var credits = _lobby["RowCredits"];
        if (shop is null || credits is null) return "the row is not on screen";
        // The picture: the fitted shape, centred, with bars beside it (a wide window) or above and below (a tall one).
        const double tallest = 9.0 / 19.5, widest = 3.0 / 4.0;
        double aspect = (double)_shot.width / _shot.height;
        int pictureW = aspect > widest ? (int)Math.Round(_shot.height * widest) : _shot.width;
        int pictureH = aspect < tallest ? (int)Math.Round(_shot.width / tallest) : _shot.height;
        int left = (_shot.width - pictureW) / 2, right = left + pictureW, top = (_shot.height - pictureH) / 2;
        if (shop.x < left - 1) problems.Add($"Shop starts at x={shop.x}, left of the picture ({left})");
        if (credits.x + credits.w > right + 1) problems.Add($"Credits ends at x={credits.x + credits.w}, right of the picture ({right})");
        // Nothing drawn in the black bars beside the picture.
        int lit = 0;
        for (int y = 0; y < _shot.height; y += 2)
        {
            for (int x = 0; x < left - 1; x += 2) if (Bright(_shot.GetPixel(x, y))) lit++;
            for (int x = right + 1; x < _shot.width; x += 2) if (Bright(_shot.GetPixel(x, y))) lit++;
        }
        if (lit > 20) problems.Add($"{lit} lit pixels in the black bars beside the picture");
        // The coin counter's gold at the header's left and the level badge's green at its right, inside the picture.
        int headerH = Math.Max(1, pictureH * 86 / 960);
        if (Pixels.Count(_shot, left, top, left + pictureW / 5, top + headerH, Pixels.Hex("#FFE36F")) < 60) problems.Add("no coin counter at the header's left");
        if (Pixels.Count(_shot, left, top, left + 3, top + headerH, Pixels.Hex("#FFE36F")) > 0) problems.Add("the coin counter is cut at the picture's left edge");
        if (Pixels.Count(_shot, left + pictureW / 2, top, right, top + headerH, Pixels.Hex("#3DDC97")) < 60) problems.Add("no level badge in the header's right half");
        return string.Join("; ", problems);
    }

    static bool Bright(Engine.Color32 _c) => _c.r + _c.g + _c.b > 90;

    [SkippableFact]
    public void The_lobby_fits_the_picture_at_every_window_shape()
    {
        m_keep = true;
        var game = Launch("--past-tutorial");
        var lobby = OpenLobby(game);
        var problems = new List<string>();
        foreach (var (w, h) in new[] { (444, 962), (480, 960), (300, 1000), (720, 960), (1100, 560), (540, 960) })
        {
            int mark = game.mark;
            var was = game.LastScreen()?["AlbumDropdown"];
            game.Resize(w, h);
            var size = game.Size();
            // The lobby laid out again for the new shape (its drop-down moved or changed size).
            var shown = game.WaitScreen(s => Lobby(s) && s.Has("RowShop") && s["AlbumDropdown"] is { } d
                && (was is null || (d.x, d.y, d.w, d.h) != (was.x, was.y, was.w, was.h)), 15, mark, $"the lobby laid out for {w}x{h}");
            XDriver.Pause(800);
            shown = game.LastScreen() ?? shown;
            var shot = game.Shot(ShotPath($"lobby-{w}x{h}"));
            string why = BarsInside(shot, shown);
            if (why.Length > 0) problems.Add($"{w}x{h} (window {size.w}x{size.h}): {why}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        m_keep = false;
    }

    [SkippableFact]
    public void Closing_the_window_and_a_termination_signal_keep_the_wallet_chests_selection_volume_and_language()
    {
        m_keep = true;
        var game = Launch("--past-tutorial");
        var lobby = OpenLobby(game);
        // Changed through their own controls: the wallet (gems bought), the selected song, the music volume (a slow
        // drag) and the language.
        string centre = Centre(game);
        int mark = Press(game, "SongDisc", lobby.line);
        mark = Press(game, "ArrowRight", game.WaitScreen(s => s.Live("Play"), 15, mark, "the selected-song panel").line);
        WaitState(game, "centre", c => c != centre, mark, "the panel paged");
        XDriver.Pause(800);
        mark = game.mark;
        game.Key("Escape");
        game.WaitScreen(s => Lobby(s) && s.Live("RowShop"), 15, mark, "the lobby after the panel");
        mark = Press(game, "RowShop", game.mark);
        mark = Press(game, "GemPack0", mark);
        XDriver.Pause(1500);
        game.Click(s_storeBuy.x, s_storeBuy.y);
        WaitState(game, "gems", g => g != "0", mark, "the gems bought");
        XDriver.Pause(1500); // the store's dialog closes
        Back(game, "the shop");
        mark = Press(game, "RowSettings", game.mark);
        var music = game.WaitScreen(s => s.Live("Music"), 15, mark, "the settings")["Music"]!;
        mark = game.mark;
        game.Drag(music.x + music.w - 4, music.centre.y, music.x + music.w / 3, music.centre.y, 12, 1200);
        WaitState(game, "music", v => v != "1.00", mark, "the music volume dragged");
        mark = Press(game, "LanguageNext", game.mark);
        WaitState(game, "language", l => l != "0", mark, "the language changed");
        mark = Press(game, "Close", game.mark);
        game.WaitScreen(s => Lobby(s) && s.Live("RowShop"), 15, mark, "the lobby after the settings");
        XDriver.Pause(1500);
        var kept = Kept(game.State());

        mark = game.mark;
        game.Close();
        Assert.True(game.WaitExit(15), "the game still runs 15 s after its window's close");
        Assert.Equal(0, game.exitCode);

        var second = Launch("--past-tutorial");
        var again = OpenLobby(second);
        XDriver.Pause(1500);
        Assert.Equal(kept, Kept(second.State()));
        // A change that only a save at the signal can keep: the song selection paged once more.
        centre = Centre(second);
        mark = Press(second, "SongDisc", again.line);
        mark = Press(second, "ArrowRight", second.WaitScreen(s => s.Live("Play"), 15, mark, "the selected-song panel").line);
        WaitState(second, "centre", c => c != centre, mark, "the panel paged");
        XDriver.Pause(800);
        mark = second.mark;
        second.Key("Escape");
        second.WaitScreen(s => Lobby(s) && s.Live("RowShop"), 15, mark, "the lobby after the panel");
        kept = Kept(second.State());
        second.Terminate();
        Assert.True(second.WaitExit(10), "the game still runs 10 s after SIGTERM");
        Assert.Contains("a termination signal arrived", second.output);

        var third = Launch("--past-tutorial");
        OpenLobby(third);
        XDriver.Pause(1500);
        Assert.Equal(kept, Kept(third.State()));
        third.Close();
        third.WaitExit(15);
        m_keep = false;
    }

    [SkippableFact]
    public void A_termination_signal_ends_the_game_in_time_as_its_window_s_close_does()
    {
        m_keep = true;
        var game = Launch("--past-tutorial");
        OpenLobby(game);
        XDriver.Pause(1500);
        var kept = Kept(game.State());
        game.Terminate();
        Assert.True(game.WaitExit(10), "the game still runs 10 s after SIGTERM");
        Assert.Equal(0, game.exitCode);
        Assert.Contains("a termination signal arrived", game.output);
        Assert.True(File.Exists(Path.Combine(m_home, "data", "Marzolette", "Oru Rhythm", "prefs.json")), "no store on disk after SIGTERM");

        // The next start finds the player as the signal left them.
        var next = Launch("--past-tutorial");
        OpenLobby(next);
        XDriver.Pause(1500);
        Assert.Equal(kept, Kept(next.State()));
        next.Close();
        Assert.True(next.WaitExit(15), "the game still runs 15 s after its window's close");
        Assert.Equal(0, next.exitCode);
        m_keep = false;
    }

    /// <summary>What a restart must keep: the wallet, the chests in their slots, the selection, the volumes and the language.</summary>
    static string Kept(Dictionary<string, string> _state) =>
        string.Join(" ", new[] { "coins", "gems", "slots", "album", "character", "pet", "centre", "music", "sound", "language" }
            .Select(k => k + "=" + _state.GetValueOrDefault(k, "?")));

    /// <summary>On the way back from a song: the level-up rewards (a click each) and then the lobby.</summary>
    static XScreen ToLobby(XGame _game, int _from) => PastLevelUp(_game, _from, Lobby, "the lobby after the song");

    /// <summary>The level-up rewards that a song's experience may bring, each left by a click, then the screen wanted.</summary>
    static XScreen PastLevelUp(XGame _game, int _from, Func<XScreen, bool> _wanted, string _what)
    {
        var (w, h) = _game.Size();
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            var now = _game.LastScreen(_from);
            bool levelUp = now is not null && now.name.Contains("level-up", StringComparison.Ordinal);
            if (now is not null && !levelUp && _wanted(now)) return now;
            if (levelUp)
            {
                XDriver.Pause(1500); // the reward shows itself first
                _game.Click(w / 2, h / 2);
            }
            else if (now is not null && now.name.Split(", ").Contains("ad") && now["AdClose"] is { } close)
            {
                // An ad between songs: skipped by its own button once its countdown has run.
                XDriver.Pause(3500);
                _game.Click(close);
            }
            XDriver.Pause(500);
        }
        return _game.WaitScreen(_wanted, 1, _from, _what);
    }

    /// <summary>The chest on the reward screen opened by a click, each card revealed by a click, and the screen left by a click on Close.</summary>
    XScreen RevealAndClose(XGame _game, int _from)
    {
        var (w, h) = _game.Size();
        var until = DateTime.UtcNow.AddSeconds(90);
        XScreen? closing = null;
        while (DateTime.UtcNow < until)
        {
            closing = _game.LastScreen(_from);
            if (closing is not null && closing.Has("FooterBack")) break;
            _game.Click(w / 2, h / 2);
            XDriver.Pause(700);
        }
        Assert.True(closing is not null && closing.Has("FooterBack"), "no Close button on the reward screen");
        // Close takes a click as soon as it shows: the lobby follows within a few seconds.
        int mark = _game.mark;
        _game.Click(closing!["FooterBack"]!);
        return _game.WaitScreen(Lobby, 3, mark, "the lobby after Close");
    }
}
