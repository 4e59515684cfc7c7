/*
 * Lists the clips by their JSON files and measures each one together with the .ogg of the same
 * name. The names come from static methods, so test data can be listed without starting the costly
 * measurement, which waits for the first use of Results or the indexer.
 */
using System.Collections.Concurrent;

namespace Content.Tests;

/// <summary>Decodes and measures every committed clip once, in parallel, for all the song checks.</summary>
public sealed class CommittedSongs
{
    /// <summary>
    /// Runs MeasureAll at most once per instance, even when several threads ask together.
    /// </summary>
    private readonly Lazy<IReadOnlyDictionary<string, SongAnalysis>> m_results = new(MeasureAll);

    public IReadOnlyDictionary<string, SongAnalysis> Results => m_results.Value;

    public SongAnalysis this[string _name] => Results[_name];

    public static IEnumerable<object[]> Names() => ClipNames().Select(n => new object[] { n });

    /// <summary>
    /// Sorted because the file system promises no order.
    /// </summary>
    public static IEnumerable<string> ClipNames() =>
        Directory.EnumerateFiles(RepoPaths.clips, "*.json")
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .Order(StringComparer.Ordinal);

    private static IReadOnlyDictionary<string, SongAnalysis> MeasureAll()
    {
        // Parallel workers write here at once, which a plain Dictionary does not support.
        var results = new ConcurrentDictionary<string, SongAnalysis>();
        Parallel.ForEach(ClipNames(), name =>
            results[name] = SongAnalysis.Measure(Path.Combine(RepoPaths.clips, name + ".ogg"),
                Path.Combine(RepoPaths.clips, name + ".json")));
        return results;
    }
}
