using System.Diagnostics;
using System.Text;
using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>
/// The built game on an X display of its own, driven only by events from outside the process (xdotool), as a person
/// with a mouse drives it: quick clicks whose press and release land in one frame, held clicks, quick drags. What the
/// game does is read from screenshots of its window and from its log. Points are window pixels of the 540 x 960
/// window from its top-left.
/// </summary>
[Trait("Category", "Smoke")]
[Collection(SongWindowCollection.Name)]
public sealed class RealClickSmokeTests : AppTestBase
{
    static readonly TimeSpan s_wait = TimeSpan.FromSeconds(20);
    static readonly Color32 s_panelCream = Pixels.Hex("#FFF4DC");
    static readonly Color32 s_countdown = Pixels.Hex("#FFB065");
    static readonly Color32 s_pauseButton = Pixels.Hex("#777BE5");

    public RealClickSmokeTests(ITestOutputHelper output) : base(output, "realclick-")
    {
    }

    [SkippableFact]
    public async Task Quick_clicks_and_quick_drags_work_the_settings_popup()
    {
        m_keep = true; // the shots stay for a look when anything below fails
        using var game = RealWindow.Start(m_home, m_output, "--scene", "screens-settings");
        await game.WaitUntil("the settings popup", s => Pixels.Near(s.GetPixel(459, 290), Pixels.Hex("#FFDF5E")));

        // The notifications switch, on at first: one instant click turns it off.
        Assert.True(Pixels.Near(game.Shot().GetPixel(382, 425), Pixels.Hex("#3DDC97")), "the switch starts on");
        game.Click(410, 425);
        await game.WaitUntil("the switch turned off by a quick click", s => Pixels.Near(s.GetPixel(438, 425), Pixels.Hex("#6C7A96")));

        // The music volume, full at first: pressed at its handle and flicked left within a frame.
        game.Drag(459, 290, 300, 290, heldFirst: false);
        await game.WaitUntil("the music handle where the flick let go", s => Pixels.Near(s.GetPixel(300, 290), Pixels.Hex("#FFDF5E"))
            && !Pixels.Near(s.GetPixel(420, 290), Pixels.Hex("#6AB6FF")));
        // The effects volume: pressed for a moment, then moved and let go within a frame.
        game.Drag(459, 360, 330, 360, heldFirst: true);
        await game.WaitUntil("the effects handle where the drag let go", s => Pixels.Near(s.GetPixel(330, 360), Pixels.Hex("#FFDF5E"))
            && !Pixels.Near(s.GetPixel(420, 360), Pixels.Hex("#6AB6FF")));
        game.AssertNoErrors();
        m_keep = false;
    }

    [SkippableFact]
    public async Task Quick_flicks_page_the_song_panel_s_carousel_both_ways()
    {
        m_keep = true;
        using var game = RealWindow.Start(m_home, m_output, "--past-tutorial");
        var firstDisc = Pixels.Hex("#B586FF");
        await game.WaitUntil("the lobby's first song disc", s => Pixels.Near(s.GetPixel(330, 298), firstDisc), TimeSpan.FromSeconds(60));
        await game.Pause(TimeSpan.FromSeconds(1));
        // A quick click on the middle disc opens the selected-song panel, whose carousel pages by drags.
        game.Click(270, 328);
        await game.Pause(TimeSpan.FromSeconds(2));
        game.Drag(390, 305, 110, 305, heldFirst: false);
        await game.WaitUntil("the next song after a flick to the left", s => !Pixels.Near(s.GetPixel(330, 298), firstDisc, 20));
        await game.Pause(TimeSpan.FromSeconds(1.5));
        game.Drag(110, 305, 410, 305, heldFirst: true);
        await game.WaitUntil("the first song again after a flick to the right", s => Pixels.Near(s.GetPixel(330, 298), firstDisc, 20));
        game.AssertNoErrors();
        m_keep = false;
    }

    [SkippableFact]
    public async Task The_pause_button_pauses_and_continue_resumes_after_the_countdown_however_the_click_is_held()
    {
        m_keep = true; // the shots stay for a look when anything below fails
        using var game = RealWindow.Start(m_home, m_output, "--past-tutorial", "--play", "sunrise_run", "--autoplay");
        await game.WaitUntil("the song's pause button", s => Pixels.Near(s.GetPixel(470, 104), s_pauseButton), TimeSpan.FromSeconds(60));
        foreach (double held in new[] { 0.0, 0.12, 0.3 })
        {
            await PressPause(game);
            game.Click(270, 405, held);
            await game.WaitUntil($"the countdown after Continue held {held} s", s => Pixels.Near(s.GetPixel(270, 478), s_countdown));
            await game.WaitUntil("play again after the countdown", s => !Pixels.Near(s.GetPixel(270, 699), s_panelCream)
                && !Pixels.Near(s.GetPixel(270, 478), s_countdown));
        }
        game.AssertNoErrors();
        m_keep = false;
    }

    [SkippableFact]
    public async Task The_first_chest_s_reward_screen_closes_with_a_click_on_Close()
    {
        m_keep = true; // the shots stay for a look when anything below fails
        using var game = RealWindow.Start(m_home, m_output);
        // The first launch plays the tutorial song: paused with the button, left with Quit.
        await game.WaitUntil("the tutorial song's pause button", s => Pixels.Near(s.GetPixel(470, 104), s_pauseButton), TimeSpan.FromSeconds(60));
        await PressPause(game);
        game.Click(270, 626);
        await game.WaitUntil("the lobby with the first chest in its slot", s => Pixels.Near(s.GetPixel(149, 579), Pixels.Hex("#F9D43D")));
        await game.Pause(TimeSpan.FromSeconds(2));
        // The first chest's slot, then taps until every card is out and Close stands under the panel.
        game.Click(149, 579);
        await game.WaitForLog("the chest opened", "EvaluateQuests(OpenChests)");
        for (int i = 0; i < 40 && !Bright(game.Shot(), 350, 900); i++)
        {
            game.Click(270, 368);
            await game.Pause(TimeSpan.FromSeconds(0.8));
        }
        Assert.True(Bright(game.Shot(), 350, 900), "Close is not shown undimmed under the revealed cards");
        game.Click(350, 900);
        await game.WaitForLog("the reward screen closed", "EvaluateAchievements(GetCharacters)");
        game.AssertNoErrors();
        m_keep = false;
    }

    /// <summary>
    /// A held click on the pause button until the pause panel shows: no pause is taken while the song's pre-roll runs,
    /// whose end a screenshot does not show.
    /// </summary>
    static async Task PressPause(RealWindow _game)
    {
        for (int i = 0; i < 12; i++)
        {
            _game.Click(490, 104, 0.15);
            if (await _game.Seen(s => Pixels.Near(s.GetPixel(270, 699), s_panelCream), TimeSpan.FromSeconds(1.5))) return;
        }
        throw new Xunit.Sdk.XunitException("The pause button did not pause the song");
    }

    /// <summary>The Close button's cream face, not the veil's dark purple over it.</summary>
    static bool Bright(Image shot, int x, int y)
    {
        var c = shot.GetPixel(x, y);
        return c.r > 200 && c.g > 200 && c.b > 180;
    }

    /// <summary>The game in a window on an Xvfb display of its own, with its output collected.</summary>
    sealed class RealWindow : IDisposable
    {
        readonly ITestOutputHelper m_output;
        readonly string m_display;
        readonly string m_home;
        readonly Process m_xvfb;
        readonly Process m_game;
        readonly StringBuilder m_log = new();
        int m_x, m_y, m_shots;

        RealWindow(ITestOutputHelper _output, string _home, string _display, Process _xvfb, Process _game)
        {
            m_output = _output;
            m_home = _home;
            m_display = _display;
            m_xvfb = _xvfb;
            m_game = _game;
        }

        public static RealWindow Start(string _home, ITestOutputHelper _output, params string[] _args)
        {
            Skip.IfNot(OperatingSystem.IsLinux() && Tool("Xvfb") && Tool("xdotool") && Tool("import"), "Xvfb, xdotool and ImageMagick's import are needed");
            string dll = AppRunner.EnsureBuilt();
            var (display, xvfb) = StartXvfb();
            var psi = new ProcessStartInfo("dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = RepoPaths.root,
            };
            psi.ArgumentList.Add(dll);
            foreach (var a in _args) psi.ArgumentList.Add(a);
            AppRunner.OwnFolders(psi.Environment, _home);
            psi.Environment["DISPLAY"] = display;
            psi.Environment.Remove("WAYLAND_DISPLAY");
            var game = new Process { StartInfo = psi };
            var window = new RealWindow(_output, _home, display, xvfb, game);
            game.OutputDataReceived += window.Collect;
            game.ErrorDataReceived += window.Collect;
            game.Start();
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            window.FindWindow();
            return window;
        }

        void Collect(object _sender, DataReceivedEventArgs _e)
        {
            if (_e.Data is null) return;
            lock (m_log) m_log.AppendLine(_e.Data);
        }

        string Log()
        {
            lock (m_log) return m_log.ToString();
        }

        static bool Tool(string _name) =>
            (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, _name)));

        /// <summary>Xvfb on the first display number no running server holds (a lock left by one that has gone is free).</summary>
        static (string display, Process xvfb) StartXvfb()
        {
            for (int n = 300; n < 400; n++)
            {
                if (Held(n)) continue;
                var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { ":" + n, "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                var xvfb = Process.Start(psi)!;
                xvfb.BeginErrorReadLine();
                xvfb.BeginOutputReadLine();
                var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
                while (DateTime.UtcNow < until && !xvfb.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) xvfb.WaitForExit(100);
                if (!xvfb.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return (":" + n, xvfb);
                if (!xvfb.HasExited) xvfb.Kill();
            }
            throw new InvalidOperationException("No free X display between :300 and :399");
        }

        static bool Held(int _display)
        {
            string lockFile = $"/tmp/.X{_display}-lock";
            if (!File.Exists(lockFile)) return false;
            try
            {
                return !int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Directory.Exists("/proc/" + pid);
            }
            catch (IOException)
            {
                return true;
            }
        }

        string Run(params string[] _args)
        {
            var psi = new ProcessStartInfo(_args[0]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in _args.Skip(1)) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = m_display;
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit(30000);
            return output;
        }

        void FindWindow()
        {
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (DateTime.UtcNow < until && !m_game.HasExited)
            {
                string ids = Run("xdotool", "search", "--onlyvisible", "--name", "Oru Rhythm").Trim();
                if (ids.Length > 0)
                {
                    string geometry = Run("xdotool", "getwindowgeometry", ids.Split('\n')[0].Trim());
                    var at = geometry.Split('\n').FirstOrDefault(l => l.Contains("Position:", StringComparison.Ordinal));
                    if (at is not null)
                    {
                        var xy = at.Split(':')[1].Trim().Split(' ')[0].Split(',');
                        m_x = int.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture);
                        m_y = int.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture);
                        return;
                    }
                }
                m_game.WaitForExit(250);
            }
            throw new Xunit.Sdk.XunitException("The game's window did not appear:\n" + Log());
        }

        /// <summary>A click at a window point: instant (press and release sent together), or held for some seconds.</summary>
        public void Click(int _x, int _y, double _held = 0)
        {
            string x = (m_x + _x).ToString(System.Globalization.CultureInfo.InvariantCulture);
            string y = (m_y + _y).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (_held <= 0) Run("xdotool", "mousemove", x, y, "click", "1");
            else Run("xdotool", "mousemove", x, y, "mousedown", "1", "sleep", _held.ToString(System.Globalization.CultureInfo.InvariantCulture), "mouseup", "1");
        }

        /// <summary>Pressed at one point, moved in a few quick steps and let go at another; with <paramref name="heldFirst"/> held still a moment first.</summary>
        public void Drag(int _fromX, int _fromY, int _toX, int _toY, bool heldFirst)
        {
            var args = new List<string> { "xdotool", "mousemove", S(m_x + _fromX), S(m_y + _fromY), "mousedown", "1" };
            if (heldFirst) args.AddRange(["sleep", "0.15"]);
            for (int i = 1; i <= 4; i++)
                args.AddRange(["mousemove", S(m_x + _fromX + (_toX - _fromX) * i / 4), S(m_y + _fromY + (_toY - _fromY) * i / 4)]);
            args.AddRange(["mouseup", "1"]);
            Run(args.ToArray());
        }

        static string S(int _v) => _v.ToString(System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>The window as it is now.</summary>
        public Image Shot()
        {
            string path = Path.Combine(m_home, $"shot-{m_shots++:D3}.png");
            Run("import", "-window", "root", "-crop", $"540x960+{m_x}+{m_y}", "+repage", "png24:" + path);
            return Png.Decode(File.ReadAllBytes(path));
        }

        public async Task WaitUntil(string _what, Func<Image, bool> _seen, TimeSpan? _timeout = null)
        {
            if (await Seen(_seen, _timeout ?? s_wait)) return;
            throw new Xunit.Sdk.XunitException($"Not seen within the time: {_what} (shots in {m_home})\n" + Log());
        }

        /// <summary>Whether a screenshot shows it within the time.</summary>
        public async Task<bool> Seen(Func<Image, bool> _seen, TimeSpan _timeout)
        {
            var until = DateTime.UtcNow + _timeout;
            while (DateTime.UtcNow < until && !m_game.HasExited)
            {
                if (_seen(Shot())) return true;
                await Task.Delay(150);
            }
            return false;
        }

        public async Task WaitForLog(string _what, string _line)
        {
            var until = DateTime.UtcNow + s_wait;
            while (DateTime.UtcNow < until && !m_game.HasExited)
            {
                if (Log().Contains(_line, StringComparison.Ordinal)) return;
                await Task.Delay(150);
            }
            throw new Xunit.Sdk.XunitException($"Not logged within the time: {_what} (\"{_line}\")\n" + Log());
        }

        public Task Pause(TimeSpan _time) => Task.Delay(_time);

        public void AssertNoErrors()
        {
            string log = Log();
            var errors = log.Split('\n').Where(l => l.StartsWith("ERROR", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal)).ToList();
            Assert.True(errors.Count == 0, "Errors in the game's log:\n" + string.Join("\n", errors));
        }

        public void Dispose()
        {
            try
            {
                if (!m_game.HasExited) m_game.Kill(entireProcessTree: true);
                m_game.WaitForExit(10000);
            }
            catch (InvalidOperationException)
            {
            }
            m_output.WriteLine(Log());
            m_game.Dispose();
            try
            {
                // Asked to end, the server removes its lock and socket; killed, it would leave them.
                if (!m_xvfb.HasExited) Run("kill", "-TERM", m_xvfb.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (!m_xvfb.WaitForExit(5000)) m_xvfb.Kill();
                m_xvfb.WaitForExit(10000);
            }
            catch (InvalidOperationException)
            {
            }
            m_xvfb.Dispose();
        }
    }
}
