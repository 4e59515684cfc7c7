namespace Tests.Shared;

/// <summary>The repository's folders, found from wherever the test binaries were built to (bin/ of a clone or a CI checkout).</summary>
internal static class RepoPaths
{
    /// <summary>The configuration these tests were built in; programs the tests start are looked for in the same one.</summary>
    public const string Configuration =
#if DEBUG
        "Debug";
#else
        "Release";
#endif

    /// <summary>The repository root: the nearest folder above the test binaries holding Game.sln.</summary>
    public static string root { get; } = FindRoot();

    public static string assets => Path.Combine(root, "assets");

    public static string resources => Path.Combine(assets, "Resources");

    public static string clips => Path.Combine(assets, "Clips");

    public static string sfx => Path.Combine(resources, "Sfx");

    /// <summary>The shipped level files.</summary>
    public static string levels => Path.Combine(assets, "package", "assets");

    /// <summary>Where the project in <paramref name="_projectFolder"/> (relative to the root) builds to in this configuration.</summary>
    public static string Output(string _projectFolder) =>
        Path.Combine(root, _projectFolder, "bin", Configuration, new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Name);

    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Game.sln")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("No folder above " + AppContext.BaseDirectory + " holds Game.sln.");
    }
}
