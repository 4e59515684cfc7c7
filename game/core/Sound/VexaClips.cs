using Engine;

namespace Game.Sound;

/// <summary>
/// Clips of the sound table by path: a resource path ("Sfx/button"), or, for the songs and the menu music that sit
/// beside the resources folder, a path inside the assets folder ("Clips/menu_loop"). Decoded once per file, in the background.
/// </summary>
internal static class VexaClips
{
    static readonly string[] s_extensions = { ".ogg", ".wav" };
    static readonly Dictionary<string, AudioClip?> s_byFile = new(StringComparer.Ordinal);

    public static AudioClip? Load(string? _path)
    {
        if (string.IsNullOrWhiteSpace(_path))
            return null;
        var path = ResourcePath.Normalize(_path);
        var resources = Path.GetFullPath(Resources.root);
        var file = Find(resources, path) ?? Find(Path.GetDirectoryName(resources) ?? resources, path);
        if (file is null)
        {
            Debug.LogError("[VEXAAUDIO] Clip not found: " + path);
            return null;
        }
        if (!s_byFile.TryGetValue(file, out var clip))
        {
            // Decoded on a worker so that start-up does not wait for every effect of the table.
            clip = AudioClip.LoadStreamed(file);
            s_byFile[file] = clip;
        }
        return clip;
    }

    /// <summary>The file of a path below the folder; none for a path that would leave it.</summary>
    static string? Find(string folder, string path)
    {
        foreach (var ext in s_extensions)
        {
            var full = Path.GetFullPath(Path.Combine(folder, path + ext));
            if (Inside(folder, full) && File.Exists(full))
                return full;
        }
        return null;
    }

    public static bool Inside(string folder, string full)
    {
        var root = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal);
    }
}
