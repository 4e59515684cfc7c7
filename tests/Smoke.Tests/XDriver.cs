using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Imaging;

namespace Smoke.Tests;

/// <summary>
/// A button as the game's screen report gives it: its window rectangle (top-left origin) and label; "lifted" when the
/// tutorial has raised it above its veil. The tutorial's pointing hand is one too ("Hand"), its label the name of the
/// button it points at.
/// </summary>
internal sealed record XButton(string name, int x, int y, int w, int h, string label, bool off, bool dim, bool lifted = false)
{
    public (int x, int y) centre => (x + w / 2, y + h / 2);

    /// <summary>Whether the two rectangles share pixels once this one is grown by the margin on each side.</summary>
    public bool Touches(XButton _other, int _margin = 0) =>
        x - _margin < _other.x + _other.w && _other.x < x + w + _margin && y - _margin < _other.y + _other.h && _other.y < y + h + _margin;
}

/// <summary>One "UI: screen" line of the game's screen report.</summary>
internal sealed record XScreen(string name, IReadOnlyList<XButton> buttons, int line)
{
    static readonly Regex s_button = new(@"^(?<name>[^=]+)=(?<x>-?\d+),(?<y>-?\d+),(?<w>\d+),(?<h>\d+) ""(?<label>[^""]*)""(?<flags>.*)$", RegexOptions.CultureInvariant);

    public XButton? this[string _name] => buttons.FirstOrDefault(b => b.name == _name);

    public bool Has(string _name) => this[_name] is not null;

    /// <summary>A button that is there, takes presses and is drawn in full.</summary>
    public bool Live(string _name) => this[_name] is { off: false, dim: false };

    /// <summary>The button the tutorial's hand points at, when the hand shows and points at one that is reported.</summary>
    public XButton? handTarget => this["Hand"] is { } hand ? this[hand.label] : null;

    public IEnumerable<XButton> Starting(string _prefix) => buttons.Where(b => b.name.StartsWith(_prefix, StringComparison.Ordinal));

    public static XScreen? Parse(string _text, int _line)
    {
        const string head = "UI: screen ";
        if (!_text.StartsWith(head, StringComparison.Ordinal)) return null;
        int colon = _text.IndexOf(": buttons ", StringComparison.Ordinal);
        if (colon < 0) return null;
        string name = _text[head.Length..colon];
        var buttons = new List<XButton>();
        foreach (var part in _text[(colon + ": buttons ".Length)..].Split(" | ", StringSplitOptions.RemoveEmptyEntries))
        {
            var m = s_button.Match(part.Trim());
            if (!m.Success) continue;
            int I(string g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            string flags = m.Groups["flags"].Value;
            buttons.Add(new XButton(m.Groups["name"].Value, I("x"), I("y"), I("w"), I("h"), m.Groups["label"].Value,
                flags.Contains(" off", StringComparison.Ordinal), flags.Contains(" dim", StringComparison.Ordinal), flags.Contains(" lifted", StringComparison.Ordinal)));
        }
        return new XScreen(name, buttons, _line);
    }
}

/// <summary>
/// Drives the built game from outside its process through real X events only: its own Xvfb display, with a window
/// manager by default (so the window's close goes through WM_DELETE_WINDOW), and xdotool for the pointer, the keys and
/// the window's size (<see cref="XGame"/> runs the game in it). The window tests that click, drag and resize share it.
/// </summary>
internal sealed class XDriver : IDisposable
{
    public const string Title = "Oru Rhythm";

    readonly Process m_xvfb;
    readonly Process? m_wm;
    public readonly string display;

    /// <summary>
    /// Starts Xvfb on a display number it picks itself (the server claims the first free one and reports it when it
    /// is ready), then the window manager when <paramref name="_windowManager"/> and openbox is installed.
    /// </summary>
    public XDriver(bool _windowManager = true)
    {
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        m_xvfb = Process.Start(psi)!;
        var errors = new StringBuilder();
        m_xvfb.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        m_xvfb.BeginErrorReadLine();
        var reading = m_xvfb.StandardOutput.ReadLineAsync();
        string? number = reading.Wait(TimeSpan.FromSeconds(15)) ? reading.GetAwaiter().GetResult()?.Trim() : null;
        if (number is null || !int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            if (!m_xvfb.HasExited) m_xvfb.Kill();
            m_xvfb.WaitForExit(5000);
            lock (errors) throw new InvalidOperationException("Xvfb did not come up: " + errors);
        }
        display = ":" + number;
        // Its output is read to the end, so that the server never waits on a full pipe.
        _ = m_xvfb.StandardOutput.ReadToEndAsync();
        // The window manager decorates the window and turns its close button (and wmctrl -c) into WM_DELETE_WINDOW.
        if (_windowManager && Which("openbox"))
        {
            m_wm = Start("openbox", [], env => env["DISPLAY"] = display);
            Pause(500);
        }
    }

    /// <summary>Waits on the test's thread (the game runs in its own process).</summary>
    public static void Pause(double _ms) => Task.Delay(TimeSpan.FromMilliseconds(_ms)).GetAwaiter().GetResult();

    /// <summary>Whether every one of the tools is on the PATH.</summary>
    public static bool Has(params string[] _tools) => OperatingSystem.IsLinux() && _tools.All(Which);

    /// <summary>The tools of the real-input walk: the display, the input, the window manager and its close, screenshots.</summary>
    public static bool toolsPresent => Has("Xvfb", "xdotool", "wmctrl", "openbox", "import");

    public const string ToolsMissing = "The real-input walk needs Xvfb, xdotool, wmctrl, openbox and ImageMagick's import (scripts/test.sh installs them).";

    /// <summary>The tools of a window test that clicks and takes screenshots on a display of its own.</summary>
    public static bool clickToolsPresent => Has("Xvfb", "xdotool", "import");

    public const string ClickToolsMissing = "Xvfb, xdotool and ImageMagick's import are needed (scripts/test.sh installs them).";

    static bool Which(string _tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, _tool)));

    static Process Start(string _file, IEnumerable<string> _args, Action<IDictionary<string, string?>>? _env)
    {
        var psi = new ProcessStartInfo(_file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in _args) psi.ArgumentList.Add(a);
        _env?.Invoke(psi.Environment);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += static (_, _) => { };
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Runs an X tool on this display and returns its output; a failing tool fails the step.</summary>
    public string Tool(string _file, params string[] _args) => ToolFor(60, _file, _args);

    public string ToolFor(double _seconds, string _file, params string[] _args)
    {
        var psi = new ProcessStartInfo(_file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in _args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(_seconds)))
        {
            p.Kill();
            throw new TimeoutException(_file + " did not finish");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{_file} {string.Join(' ', _args)} failed: {stderr.GetAwaiter().GetResult()}");
        return stdout.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        foreach (var p in new[] { m_wm, m_xvfb })
        {
            if (p is null) continue;
            try
            {
                // Asked to end, the server removes its lock and socket; killed, it would leave them.
                if (!p.HasExited) Tool("kill", "-TERM", p.Id.ToString(CultureInfo.InvariantCulture));
                if (!p.WaitForExit(5000)) p.Kill();
                p.WaitForExit(5000);
            }
            catch (Exception e) when (e is InvalidOperationException or TimeoutException)
            {
            }
            p.Dispose();
        }
    }
}

/// <summary>One run of the game in the driver's display: its output, its window and the real input sent to it.</summary>
internal sealed class XGame : IDisposable
{
    readonly XDriver m_x;
    readonly Process m_process;
    readonly List<(string text, double at)> m_lines = new();
    readonly Stopwatch m_clock = Stopwatch.StartNew();
    readonly StringBuilder m_all = new();
    string? m_window;

    public int pid => m_process.Id;

    readonly string m_home;
    int m_failures;

    /// <summary>
    /// The game as a player starts it: scripts/play.sh (the ReadyToRun build), which replaces itself with the game,
    /// with the screen report on.
    /// </summary>
    public XGame(XDriver _x, string _home, params string[] _args)
        : this(_x, _home, "bash", [Path.Combine(RepoPaths.root, "scripts", "play.sh"), "--log-screens", .. _args])
    {
    }

    /// <summary>The test build of the game (the app's own output folder), with the arguments as given.</summary>
    public static XGame Built(XDriver _x, string _home, params string[] _args) =>
        new(_x, _home, "dotnet", [AppRunner.EnsureBuilt(), .. _args]);

    XGame(XDriver _x, string _home, string _file, string[] _args)
    {
        m_x = _x;
        m_home = _home;
        var psi = new ProcessStartInfo(_file)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = RepoPaths.root,
        };
        foreach (var a in _args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _x.display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        AppRunner.OwnFolders(psi.Environment, _home);
        m_process = new Process { StartInfo = psi };
        m_process.OutputDataReceived += Collect;
        m_process.ErrorDataReceived += Collect;
        m_process.Start();
        m_process.BeginOutputReadLine();
        m_process.BeginErrorReadLine();
    }

    void Collect(object _sender, DataReceivedEventArgs _e)
    {
        if (_e.Data is null) return;
        lock (m_lines)
        {
            m_lines.Add((_e.Data, m_clock.Elapsed.TotalMilliseconds));
            m_all.AppendLine(_e.Data);
            Monitor.PulseAll(m_lines);
        }
    }

    public string output
    {
        get { lock (m_lines) return m_all.ToString(); }
    }

    /// <summary>Lines so far: the next step waits for lines after this mark.</summary>
    public int mark
    {
        get { lock (m_lines) return m_lines.Count; }
    }

    public double now => m_clock.Elapsed.TotalMilliseconds;

    public bool exited => m_process.HasExited;

    public int exitCode => m_process.ExitCode;

    /// <summary>The first line from <paramref name="_from"/> on that matches, with its index and arrival time.</summary>
    public (string text, int index, double at) WaitLine(Func<string, bool> _match, double _seconds, int _from = 0, string? _what = null)
    {
        var until = m_clock.Elapsed.TotalMilliseconds + _seconds * 1000;
        lock (m_lines)
        {
            int i = _from;
            while (true)
            {
                for (; i < m_lines.Count; i++)
                    if (_match(m_lines[i].text)) return (m_lines[i].text, i, m_lines[i].at);
                double left = until - m_clock.Elapsed.TotalMilliseconds;
                if (left <= 0 || m_process.HasExited)
                {
                    // The window as it was when the wait gave up, kept beside the test's other pictures.
                    try
                    {
                        if (!m_process.HasExited && m_window is not null)
                            m_x.Tool("import", "-window", m_window, "PNG24:" + Path.Combine(m_home, "failed-wait-" + (++m_failures).ToString(CultureInfo.InvariantCulture) + ".png"));
                    }
                    catch (InvalidOperationException)
                    {
                    }
                    throw new Xunit.Sdk.XunitException($"waited {_seconds} s for {_what ?? "a line"}; the game {(m_process.HasExited ? "has exited" : "runs")}. Last lines:\n" +
                        string.Join("\n", m_lines.Skip(Math.Max(0, m_lines.Count - 12)).Select(l => l.text.Length > 400 ? l.text[..400] : l.text)));
                }
                Monitor.Wait(m_lines, TimeSpan.FromMilliseconds(Math.Min(left, 200)));
            }
        }
    }

    /// <summary>Waits for a line that holds the text; fails the step when none comes in time.</summary>
    public void WaitLogged(string _part, double _seconds, string _what) =>
        WaitLine(l => l.Contains(_part, StringComparison.Ordinal), _seconds, 0, _what + " (\"" + _part + "\")");

    /// <summary>The error lines the game has logged so far (an "ERROR" line or an exception).</summary>
    public List<string> Errors()
    {
        lock (m_lines)
            return m_lines.Select(l => l.text).Where(l => l.StartsWith("ERROR", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal)).ToList();
    }

    public bool Logged(string _part, int _from = 0)
    {
        lock (m_lines) return m_lines.Skip(_from).Any(l => l.text.Contains(_part, StringComparison.Ordinal));
    }

    /// <summary>The latest line from <paramref name="_from"/> on that starts so, with its index and arrival time.</summary>
    public (string text, int index, double at)? LastLine(string _start, int _from)
    {
        lock (m_lines)
        {
            for (int i = m_lines.Count - 1; i >= _from; i--)
                if (m_lines[i].text.StartsWith(_start, StringComparison.Ordinal)) return (m_lines[i].text, i, m_lines[i].at);
        }
        return null;
    }

    /// <summary>The latest screen report from <paramref name="_from"/> on, or null.</summary>
    public XScreen? LastScreen(int _from = 0)
    {
        lock (m_lines)
        {
            for (int i = m_lines.Count - 1; i >= _from; i--)
                if (XScreen.Parse(m_lines[i].text, i) is { } s) return s;
        }
        return null;
    }

    /// <summary>Waits for a screen report (after the mark) that satisfies the condition; the latest one counts first.</summary>
    public XScreen WaitScreen(Func<XScreen, bool> _ok, double _seconds, int _from, string _what)
    {
        var (text, index, _) = WaitLine(l => XScreen.Parse(l, 0) is { } s && _ok(s), _seconds, _from, "the screen: " + _what);
        return XScreen.Parse(text, index)!;
    }

    /// <summary>The last state line ("UI: state ...") as key=value pairs.</summary>
    public Dictionary<string, string> State(int _from = 0)
    {
        lock (m_lines)
        {
            for (int i = m_lines.Count - 1; i >= _from; i--)
                if (m_lines[i].text.StartsWith("UI: state ", StringComparison.Ordinal))
                    return m_lines[i].text["UI: state ".Length..].Split(' ').Select(p => p.Split('=', 2)).Where(p => p.Length == 2)
                        .ToDictionary(p => p[0], p => p[1]);
        }
        return new Dictionary<string, string>();
    }

    /// <summary>The game's window (waits for it to be mapped).</summary>
    public string window
    {
        get
        {
            if (m_window is null)
            {
                var until = DateTime.UtcNow.AddSeconds(120);
                while (m_window is null)
                {
                    try
                    {
                        var ids = m_x.Tool("xdotool", "search", "--onlyvisible", "--name", XDriver.Title).Split('\n', StringSplitOptions.RemoveEmptyEntries);
                        if (ids.Length > 0) m_window = ids[^1].Trim();
                    }
                    catch (InvalidOperationException) when (DateTime.UtcNow < until)
                    {
                    }
                    if (m_window is null)
                    {
                        if (DateTime.UtcNow > until || m_process.HasExited) throw new Xunit.Sdk.XunitException("the game's window never showed");
                        XDriver.Pause(200);
                    }
                }
            }
            return m_window;
        }
    }

    string Num(int _v) => _v.ToString(CultureInfo.InvariantCulture);

    static string Sec(int _ms) => (_ms / 1000.0).ToString("0.000", CultureInfo.InvariantCulture);

    /// <summary>An ordinary quick click: press and release sent together.</summary>
    public void Click(int _x, int _y)
    {
        m_x.Tool("xdotool", "mousemove", "--window", window, Num(_x), Num(_y), "click", "1");
    }

    public void Click(XButton _b) => Click(_b.centre.x, _b.centre.y);

    /// <summary>Moves the pointer to a window point, pressing nothing.</summary>
    public void Point(int _x, int _y) => m_x.Tool("xdotool", "mousemove", "--window", window, Num(_x), Num(_y));

    /// <summary>A click held down for the given milliseconds.</summary>
    public void Hold(int _x, int _y, int _ms) =>
        m_x.Tool("xdotool", "mousemove", "--window", window, Num(_x), Num(_y), "mousedown", "1", "sleep", Sec(_ms), "mouseup", "1");

    public void Hold(XButton _b, int _ms) => Hold(_b.centre.x, _b.centre.y, _ms);

    /// <summary>
    /// A drag: press, held still for <paramref name="_heldMs"/>, several moves over the given time, and the release
    /// <paramref name="_releaseMs"/> after the last move (0: a flick let go with its last move, within one frame).
    /// </summary>
    public void Drag(int _x0, int _y0, int _x1, int _y1, int _steps, int _ms, int _heldMs = 0, int _releaseMs = 30)
    {
        var args = new List<string> { "mousemove", "--window", window, Num(_x0), Num(_y0), "mousedown", "1" };
        if (_heldMs > 0) args.AddRange(["sleep", Sec(_heldMs)]);
        for (int i = 1; i <= _steps; i++)
        {
            if (_ms > 0) args.AddRange(["sleep", Sec(_ms / _steps)]);
            args.AddRange(["mousemove", "--window", window, Num(_x0 + (_x1 - _x0) * i / _steps), Num(_y0 + (_y1 - _y0) * i / _steps)]);
        }
        if (_releaseMs > 0) args.AddRange(["sleep", Sec(_releaseMs)]);
        args.AddRange(["mouseup", "1"]);
        m_x.Tool("xdotool", args.ToArray());
    }

    /// <summary>A key pressed and released together.</summary>
    public void Key(string _key)
    {
        m_x.Tool("xdotool", "key", _key);
    }

    /// <summary>Gives the window the keyboard focus (keys go through XTEST to the focused window, as a keyboard's do).</summary>
    public void Focus() => m_x.Tool("xdotool", "windowactivate", "--sync", window);

    /// <summary>Sends a prepared xdotool command chain (key holds timed by sleeps) in one go.</summary>
    public void Chain(IEnumerable<string> _args, double _seconds) => m_x.ToolFor(_seconds, "xdotool", _args.ToArray());

    public void Resize(int _w, int _h) => m_x.Tool("xdotool", "windowsize", window, Num(_w), Num(_h));

    /// <summary>Moves the window's top-left corner (its frame's, under a window manager) to a point of the screen.</summary>
    public void Move(int _x, int _y) => m_x.Tool("xdotool", "windowmove", window, Num(_x), Num(_y));

    /// <summary>Closes the window through the window manager, as its close button does.</summary>
    public void Close() => m_x.Tool("wmctrl", "-c", XDriver.Title);

    public void Terminate() => m_x.Tool("kill", "-TERM", Num(pid));

    public (int w, int h) Size()
    {
        var text = m_x.Tool("xdotool", "getwindowgeometry", window);
        var m = Regex.Match(text, @"Geometry: (\d+)x(\d+)");
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>A screenshot of the window as the X server shows it (the game is not asked).</summary>
    public Image Shot(string _file)
    {
        m_x.Tool("import", "-window", window, "PNG24:" + _file);
        return Png.Decode(File.ReadAllBytes(_file));
    }

    public bool WaitExit(double _seconds)
    {
        if (!m_process.WaitForExit(TimeSpan.FromSeconds(_seconds))) return false;
        m_process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (!m_process.HasExited)
        {
            try
            {
                m_process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
            }
            m_process.WaitForExit(10_000);
        }
        m_process.Dispose();
    }
}
