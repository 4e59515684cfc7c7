using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using RL = Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// Start-up of the game, each figure the median of fresh processes run in turn: process start to the first frame
/// (the splash) and to the first frame of "main" (started there with --scene main), in the window and headless,
/// beside a bare Raylib window's first frame. Targets: the first splash frame within 2x of the bare window's,
/// "main" under 600 ms in the window. The window runs need a display (xvfb-run -a works); without one only the
/// headless figures are taken. Every run gets fresh data and cache folders that live as long as the benchmark.
/// Usage: StartupBench [--quick] [--runs N] [--app App.dll] (default: the Release build in app/bin)
/// </summary>
internal static class Program
{
    static readonly Regex s_firstFrame = new(@"STARTUP: first frame (\d+) ms", RegexOptions.CultureInvariant);
    static readonly Regex s_firstMain = new(@"STARTUP: first frame of main (\d+) ms", RegexOptions.CultureInvariant);

    static int Main(string[] args)
    {
        if (args.Contains("--bare-window")) return BareWindow();
        bool quick = args.Contains("--quick");
        int runs = quick ? 1 : 7;
        string? app = null;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--runs") runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--app") app = Path.GetFullPath(args[i + 1]);
        }
        string root = FindRoot();
        app ??= Path.Combine(root, "app", "bin", "Release", "net10.0", "App.dll");
        if (!File.Exists(app))
        {
            Console.Error.WriteLine($"No game at {app}: build it first (dotnet build app -c Release)");
            return 1;
        }
        bool window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        string self = typeof(Program).Assembly.Location;
        string home = Path.Combine(Path.GetTempPath(), "startup-bench-" + Guid.NewGuid().ToString("N"));

        var cases = new List<(string name, string[] args, Regex line)>();
        if (window)
        {
            cases.Add(("bare Raylib window, first frame", [self, "--bare-window"], s_firstFrame));
            cases.Add(("window, first splash frame", [app, "--frames", "2"], s_firstFrame));
            cases.Add(("window, first frame of main", [app, "--scene", "main", "--frames", "2"], s_firstMain));
        }
        cases.Add(("headless, first splash frame", [app, "--headless", "--frames", "2"], s_firstFrame));
        cases.Add(("headless, first frame of main", [app, "--headless", "--scene", "main", "--frames", "2"], s_firstMain));

        var times = cases.Select(_ => new List<double>()).ToArray();
        try
        {
            // The first round only warms the disk cache and makes the data folders; it is not counted.
            for (int round = 0; round <= runs; round++)
            {
                for (int c = 0; c < cases.Count; c++)
                {
                    double? ms = Run(root, home, cases[c].args, cases[c].line, out string output);
                    if (ms is null)
                    {
                        Console.Error.WriteLine($"{cases[c].name}: no start-up line in the output:\n{output}");
                        return 1;
                    }
                    if (round > 0) times[c].Add(ms.Value);
                }
            }
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); }
            catch (IOException) { }
        }

        Console.WriteLine($"{runs} run(s) each, medians in ms{(quick ? " (quick)" : "")}");
        var medians = times.Select(Median).ToArray();
        for (int c = 0; c < cases.Count; c++)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {cases[c].name,-34} {medians[c],7:F0}"));
        if (!window)
        {
            Console.WriteLine("no display: the window figures were not taken");
            return 0;
        }
        double bare = medians[0], splash = medians[1], main = medians[2];
        bool splashOk = splash <= 2 * bare, mainOk = main < 600;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first splash frame {splash / bare:F2}x the bare window's (target 2x): {(splashOk ? "met" : "MISSED")}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first frame of main in the window {main:F0} ms (target under 600): {(mainOk ? "met" : "MISSED")}"));
        return splashOk && mainOk || quick ? 0 : 1;
    }

    static double? Run(string root, string home, string[] args, Regex line, out string output)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = root,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
        // The configuration folder stays the user's: the sound client finds its server's key there.
        var text = new System.Text.StringBuilder();
        void Collect(object sender, DataReceivedEventArgs e)
        {
            if (e.Data is null) return;
            lock (text) text.AppendLine(e.Data);
        }
        using var process = new Process { StartInfo = psi };
        process.OutputDataReceived += Collect;
        process.ErrorDataReceived += Collect;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();
        lock (text) output = text.ToString();
        var m = line.Match(output);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    /// <summary>A bare Raylib window of the game's size, one cleared frame, measured as the game measures its own.</summary>
    static int BareWindow()
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.VSyncHint);
        RL.InitWindow(540, 960, "bare");
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        RL.EndDrawing();
        using (var process = Process.GetCurrentProcess())
        {
            double ms = (DateTime.UtcNow - process.StartTime.ToUniversalTime()).TotalMilliseconds;
            Console.WriteLine("STARTUP: first frame " + ms.ToString("0", CultureInfo.InvariantCulture) + " ms after the process started");
        }
        RL.CloseWindow();
        return 0;
    }

    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.sln"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }

    static double Median(List<double> values)
    {
        values.Sort();
        return values.Count == 0 ? double.NaN : values[values.Count / 2];
    }
}
