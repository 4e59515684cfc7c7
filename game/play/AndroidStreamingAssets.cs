using System.IO.Compression;
using Engine;

namespace Game.Play;

/// <summary>
/// Copies the level files out of the application package into the cache at every start-up, replacing the whole
/// extracted folder, and tells where they are.
/// </summary>
public static class AndroidStreamingAssets
{
    public const string STREAMING_ASSETS_DIR = "assets/";
    public const string STREAMING_ASSETS_INTERNAL_DATA_DIR = "assets/bin/";
    public const string META_EXTENSION = ".meta";

    static string? m_path;

    /// <summary>The folder of the extracted level files; extracts first when start-up has not.</summary>
    public static string Path
    {
        get
        {
            if (m_path is null) Extract();
            return m_path!;
        }
    }

    public static void Extract()
    {
        string package = Application.packagePath;
        // A source checkout that has not built the program yet has no package: its level folder serves instead.
        string source = System.IO.Path.Combine(Application.dataPath, "package");
        if (!File.Exists(package) && Directory.Exists(System.IO.Path.Combine(source, "assets")))
        {
            Debug.Log($"[LEVELS] no package at {package}: packing the levels of {source}");
            package = System.IO.Path.Combine(Application.temporaryCachePath, "package.zip");
            try
            {
                File.Delete(package);
                ZipFile.CreateFromDirectory(source, package);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"[LEVELS] cannot pack {source}: {e.Message}");
            }
        }
        Extract(package, Application.temporaryCachePath);
    }

    /// <summary>
    /// Extracts the ".mzlvl" entries under "assets/" of the package into the cache. An entry whose name would land
    /// outside the cache folder ("..", rooted names) is refused with an error line and the others still extract.
    /// A missing or broken package is an error line: the folder is left empty and no level will start.
    /// </summary>
    public static void Extract(string _package, string _cache)
    {
        string cache = System.IO.Path.GetFullPath(_cache);
        string levels = System.IO.Path.Combine(cache, "assets");
        try
        {
            if (Directory.Exists(levels)) Directory.Delete(levels, true);
            Directory.CreateDirectory(cache);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[LEVELS] cannot clear {levels}: {e.Message}");
        }
        m_path = levels;
        string root = cache.EndsWith('/') || cache.EndsWith('\\') ? cache : cache + "/";
        int count = 0;
        try
        {
            using var archive = ZipFile.OpenRead(_package);
            var created = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in archive.Entries)
            {
                string name = entry.FullName;
                if (name.EndsWith('/') || !name.StartsWith(STREAMING_ASSETS_DIR, StringComparison.Ordinal)
                    || name.EndsWith(META_EXTENSION, StringComparison.Ordinal) || !name.EndsWith(".mzlvl", StringComparison.Ordinal)
                    || name.StartsWith(STREAMING_ASSETS_INTERNAL_DATA_DIR, StringComparison.Ordinal))
                    continue;
                string target = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, name));
                if (!target.StartsWith(levels + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal))
                {
                    Debug.LogError($"[LEVELS] package entry '{name}' would land outside {levels}: refused");
                    continue;
                }
                string folder = System.IO.Path.GetDirectoryName(target)!;
                if (created.Add(folder)) Directory.CreateDirectory(folder);
                using (var input = entry.Open())
                using (var output = new FileStream(target, FileMode.Create, FileAccess.Write))
                    input.CopyTo(output, 4096);
                count++;
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Debug.LogError($"[LEVELS] cannot read the package {_package}: {e.Message}");
        }
        Debug.Log($"[LEVELS] {count} level files extracted to {levels}");
    }
}
