/*
 * Climbs from the test binaries' folder to the first one holding both assets and content, and
 * builds the asset paths on it. The search runs once, when the type is initialised, so a failure
 * reaches callers wrapped in a TypeInitializationException.
 */
namespace Content.Tests;

/// <summary>Finds the committed assets from wherever the test runner starts (bin/Release/net10.0/ or a CI clone).</summary>
public static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    public static string Clips => Path.Combine(Root, "assets", "Clips");

    public static string Sfx => Path.Combine(Root, "assets", "Resources", "Sfx");

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "assets")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
                return dir.FullName;
            dir = dir.Parent;
        }
        throw new DirectoryNotFoundException("No folder above the test binaries holds assets/ and content/.");
    }
}
