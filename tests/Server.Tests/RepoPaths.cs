namespace Server.Tests;

/// <summary>Places in the repository, found from the test's own folder.</summary>
internal static class RepoPaths
{
    public static string root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Game.sln")))
                dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("the repository root (Game.sln) was not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The built server, as Game.sln builds it in this configuration.</summary>
    public static string serverDll
    {
        get
        {
            string configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Debug" : "Release";
            return Path.Combine(root, "server", "bin", configuration, "net10.0", "Server.dll");
        }
    }
}
