/*
 * Checks how level files are unpacked from an application package into a cache folder at start.
 * Package writes a small zip into the test's own folder, AndroidStreamingAssets.Extract unpacks
 * it, and the tests look at the files on disk, the published path and the logged errors.
 */
using System.IO.Compression;
using Engine;
using Game.Play;

namespace Play.Tests;

public class ExtractionTests : PlayTestBase
{
    /// <summary>
    /// Each entry's text ends with its own name, so an extracted file shows which entry it came
    /// from. Create mode refuses an existing file, so a test can build one package in its folder.
    /// </summary>
    string Package(params string[] _entries)
    {
        string path = Path.Combine(folder, "package.zip");
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (string name in _entries)
        {
            // The writer is disposed at the end of each pass, since a zip in create mode allows
            // one open entry at a time.
            using var writer = new StreamWriter(zip.CreateEntry(name).Open());
            writer.Write("120\n" + name);
        }
        return path;
    }

    [Fact]
    public void Only_level_files_under_assets_are_extracted_and_nothing_lands_outside_the_cache()
    {
        string cache = Path.Combine(folder, "cache");
        // Two entries are valid; the next four have the wrong folder or ending. The last two climb
        // with "..": one would land beside the cache, the other in "assets2", whose path a plain
        // text comparison with "assets" would accept.
        string package = Package("assets/a_Easy.mzlvl", "assets/Sub/b.mzlvl", "assets/bin/x.mzlvl", "assets/x.mzlvl.meta",
            "assets/readme.txt", "other/c.mzlvl", "assets/../../escape.mzlvl", "assets/../assets2/d.mzlvl");
        AndroidStreamingAssets.Extract(package, cache);

        string levels = Path.Combine(cache, "assets");
        Assert.Equal(levels, AndroidStreamingAssets.Path);
        var files = Directory.GetFiles(cache, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(cache, f)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "assets/Sub/b.mzlvl", "assets/a_Easy.mzlvl" }, files);
        Assert.False(File.Exists(Path.Combine(folder, "escape.mzlvl")));
        // The two climbing entries are refused with an error, while the other unwanted ones are
        // passed over without one.
        Assert.Equal(2, Errors.Count(e => e.Contains("refused", StringComparison.Ordinal)));
        Assert.Equal("120\nassets/a_Easy.mzlvl", File.ReadAllText(Path.Combine(levels, "a_Easy.mzlvl")));
    }

    [Fact]
    public void Each_start_replaces_the_extracted_folder()
    {
        string cache = Path.Combine(folder, "cache");
        Directory.CreateDirectory(Path.Combine(cache, "assets"));
        // A level left by an earlier start, absent from the new package. It must go, or a removed
        // level would still be found.
        File.WriteAllText(Path.Combine(cache, "assets", "gone.mzlvl"), "old");
        AndroidStreamingAssets.Extract(Package("assets/new.mzlvl"), cache);
        Assert.False(File.Exists(Path.Combine(cache, "assets", "gone.mzlvl")));
        Assert.True(File.Exists(Path.Combine(cache, "assets", "new.mzlvl")));
    }

    [Fact]
    public void A_broken_package_is_an_error_not_a_crash()
    {
        string path = Path.Combine(folder, "package.zip");
        File.WriteAllText(path, "not a zip");
        AndroidStreamingAssets.Extract(path, Path.Combine(folder, "cache"));
        Assert.Contains(Errors, e => e.Contains("cannot read the package", StringComparison.Ordinal));
        // A package that does not exist is handled like a damaged one: it adds one error, giving
        // two in all, and nothing is thrown.
        AndroidStreamingAssets.Extract(Path.Combine(folder, "none.zip"), Path.Combine(folder, "cache"));
        Assert.Equal(2, Errors.Count);
    }
}
