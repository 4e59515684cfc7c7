using System.Text.Json.Nodes;

namespace Smoke.Tests;

/// <summary>
/// A copy of the built program beside a copy of its resources in which the settings asset is a test build: the
/// shipped settings keep the overlay out of the game.
/// </summary>
public sealed class TestBuildCopy : IDisposable
{
    public readonly string root = Path.Combine(Path.GetTempPath(), "smoke-debug-build-" + Guid.NewGuid().ToString("N"));

    bool m_made;

    /// <summary>The copy's program, made on first use (a run without a display skips before needing it).</summary>
    public string dll
    {
        get
        {
            if (!m_made)
            {
                Make();
                m_made = true;
            }
            return Path.Combine(folder, "App.dll");
        }
    }

    void Make()
    {
        string built = Path.GetDirectoryName(AppRunner.EnsureBuilt())!;
        CopyFolder(built, folder);
        // An "assets" folder beside the program is where it loads its resources from.
        CopyFolder(Path.Combine(RepoPaths.root, "assets", "Resources"), Path.Combine(folder, "assets", "Resources"));
        string config = Path.Combine(folder, "assets", "Resources", "Kestal", "config.json");
        var settings = JsonNode.Parse(File.ReadAllText(config))!.AsObject();
        settings["adsTestBuild"] = true;
        File.WriteAllText(config, settings.ToJsonString());
    }

    public string folder => Path.Combine(root, "app");

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
