namespace Smoke.Tests;

/// <summary>Finds the repository and the built program from wherever the test assembly was built to.</summary>
internal static class RepoPaths
{
    public const string Configuration =
#if DEBUG
        "Debug";
#else
        "Release";
#endif

    public static string root { get; } = FindRoot();

    public static string appDll => Path.Combine(root, "app", "bin", Configuration, "net10.0", "App.dll");

    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Game.sln"))) return dir.FullName;
        }
        throw new InvalidOperationException($"No Game.sln above {AppContext.BaseDirectory}");
    }
}
