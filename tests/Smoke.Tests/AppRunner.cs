using System.Diagnostics;
using System.Text;

namespace Smoke.Tests;

internal readonly record struct AppRun(int exitCode, bool timedOut, string output);

/// <summary>
/// Starts the real program in a child process with its own data and cache folders, so a run never reads or writes
/// the preferences of the person running the tests.
/// </summary>
internal static class AppRunner
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>The built App.dll of this configuration, built first when it is missing.</summary>
    public static string EnsureBuilt()
    {
        string dll = Path.Combine(RepoPaths.Output("app"), "App.dll");
        if (File.Exists(dll)) return dll;
        var build = Run("dotnet", ["build", Path.Combine(RepoPaths.root, "app"), "-c", RepoPaths.Configuration], null, TimeSpan.FromMinutes(5));
        Assert.True(build.exitCode == 0 && File.Exists(dll), $"Building the app failed:\n{build.output}");
        return dll;
    }

    public static AppRun RunApp(string home, params string[] args)
    {
        string dll = EnsureBuilt();
        var all = new List<string> { dll };
        all.AddRange(args);
        return Run("dotnet", all, env => OwnFolders(env, home), Timeout);
    }

    /// <summary>
    /// The program's data and cache in the test's own folder. The configuration folder stays the user's: the game keeps
    /// nothing there, and the sound client finds its server's key there (without it a window run has no sound).
    /// </summary>
    public static void OwnFolders(IDictionary<string, string?> _env, string _home)
    {
        _env["XDG_DATA_HOME"] = Path.Combine(_home, "data");
        _env["XDG_CACHE_HOME"] = Path.Combine(_home, "cache");
    }

    public static AppRun Run(string file, IEnumerable<string> args, Action<IDictionary<string, string?>>? environment, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = RepoPaths.root,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        environment?.Invoke(psi.Environment);

        var output = new StringBuilder();
        void Collect(object sender, DataReceivedEventArgs e)
        {
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
        }

        using var process = new Process { StartInfo = psi };
        process.OutputDataReceived += Collect;
        process.ErrorDataReceived += Collect;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool exited = process.WaitForExit(timeout);
        if (!exited)
        {
            process.Kill(entireProcessTree: true);
        }
        process.WaitForExit(); // drains the output readers
        lock (output) return new AppRun(exited ? process.ExitCode : -1, !exited, output.ToString());
    }
}
