/*
 * Locates the repository from the running test binaries, so tests find its asset folders whatever
 * the working directory is.
 */
namespace Game.Tests;

internal static class RepoPaths
{
    /// <summary>The repository root: the nearest folder above the test binaries holding Game.sln.</summary>
    public static readonly string root = Find();

    public static string resources => Path.Combine(root, "assets", "Resources");

    public static string clips => Path.Combine(root, "assets", "Clips");

    static string Find()
    {
        // Parent is null above the drive's root, which ends the walk and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Game.sln")))
                return dir.FullName;
        }
        throw new InvalidOperationException("no Game.sln above " + AppContext.BaseDirectory);
    }
}
