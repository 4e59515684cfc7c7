using System.Diagnostics;

// dotnet run --project bench/LobbyBench -c Release [-- --quick | --who] [--app App.dll]
// The lobby is measured as the game builds it: the built game runs its own lobby benchmark headless
// ("--bench-lobby") in a home folder of its own, and its report and exit code are this program's.
string pass = args.Contains("--quick") ? "quick" : args.Contains("--who") ? "who" : "full";
string? app = null;
for (int i = 0; i < args.Length - 1; i++)
    if (args[i] == "--app") app = Path.GetFullPath(args[i + 1]);
string root = Directory.GetCurrentDirectory();
for (var dir = new DirectoryInfo(root); dir is not null; dir = dir.Parent)
    if (File.Exists(Path.Combine(dir.FullName, "Game.sln")))
    {
        root = dir.FullName;
        break;
    }
app ??= Path.Combine(root, "app", "bin", "Release", "net10.0", "App.dll");
if (!File.Exists(app))
{
    Console.Error.WriteLine($"No game at {app}: build it first (dotnet build app -c Release)");
    return 1;
}
string home = Path.Combine(Path.GetTempPath(), "lobby-bench-" + Guid.NewGuid().ToString("N"));
var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, WorkingDirectory = root };
foreach (var a in new[] { app, "--headless", "--bench-lobby", pass }) psi.ArgumentList.Add(a);
psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
psi.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
try
{
    using var process = Process.Start(psi)!;
    if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
    {
        process.Kill(true);
        Console.Error.WriteLine("the game's lobby benchmark did not end within 10 minutes");
        return 1;
    }
    return process.ExitCode;
}
finally
{
    try { Directory.Delete(home, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
}
