/*
 * Turns the command line into a list of named jobs, runs them in parallel and prints one report
 * line for each. Main parses the options, asks Jobs for the full list, narrows it to the requested
 * names and only then starts work. A job renders its audio, writes it through OggWriter, adds a
 * JSON file for songs and the click track, and returns its line. Jobs share no mutable state
 * except the array of lines, where each has its own slot.
 */
using System.Diagnostics;
using System.Globalization;
using Content.Synth.Dsp;
using Content.Synth.Output;
using Content.Synth.Sfx;
using Content.Synth.Songs;

namespace Content.Synth;

/// <summary>
/// Generates the game's songs (assets/Clips/&lt;name&gt;.ogg with a .json beside each) and sound effects
/// (assets/Resources/Sfx/&lt;name&gt;.ogg). Run from the repository root:
///
///     dotnet run --project content/Synth -c Release -- --out assets
///
/// Options: --only NAME renders one file (a song, "menu_loop", "click_test_long" or a sound effect; may be repeated);
/// --seed N changes the base seed (the default reproduces the committed files bit for bit); --list prints the names.
/// </summary>
public static class Program
{
    /// <summary>The seed of the committed files.</summary>
    public const ulong DefaultSeed = 20240917;

    /// <summary>
    /// Returns 0 after a run or a listing, and 2 for an unknown argument or name, in which case
    /// nothing has been written. A seed that does not parse as an unsigned integer throws.
    /// </summary>
    public static int Main(string[] _args)
    {
        string outRoot = "assets";
        ulong seed = DefaultSeed;
        var only = new HashSet<string>(StringComparer.Ordinal);
        bool list = false;
        for (int i = 0; i < _args.Length; i++)
        {
            switch (_args[i])
            {
                // The guard requires a value to follow. An option that comes last without one
                // falls through to the default case and is reported as unknown; ++i steps over the
                // value so it is not read as an option.
                case "--out" when i + 1 < _args.Length:
                    outRoot = _args[++i];
                    break;
                case "--only" when i + 1 < _args.Length:
                    // The menu music's trigger file is written with the menu loop itself.
                    string name = _args[++i];
                    // No job carries the trigger's name, so it is swapped for the job that
                    // produces the file; left alone it would be rejected below as unknown.
                    only.Add(name == SfxCatalogue.MenuMusicTrigger ? SongCatalogue.MenuLoopName : name);
                    break;
                case "--seed" when i + 1 < _args.Length:
                    seed = ulong.Parse(_args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--list":
                    list = true;
                    break;
                default:
                    Console.Error.WriteLine($"Unknown argument '{_args[i]}'. Usage: --out DIR [--only NAME] [--seed N] [--list]");
                    return 2;
            }
        }

        // Building the list renders nothing, as each entry only holds a delegate. That is why
        // --list can use it and write no files.
        List<(string Name, Func<string> Run)> jobs = Jobs(outRoot, seed);
        if (list)
        {
            foreach ((string name, _) in jobs)
                Console.WriteLine(name);
            return 0;
        }
        if (only.Count > 0)
        {
            // One unknown name stops the whole run before any rendering. The comparison is
            // case-sensitive.
            var unknown = only.Where(n => jobs.All(j => j.Name != n)).ToList();
            if (unknown.Count > 0)
            {
                Console.Error.WriteLine("Unknown name(s): " + string.Join(", ", unknown));
                return 2;
            }
            // Filtering keeps the catalogue's order, whatever order the names were given in.
            jobs = jobs.Where(j => only.Contains(j.Name)).ToList();
        }

        var watch = Stopwatch.StartNew();
        var lines = new string[jobs.Count];
        // Songs hold a few hundred megabytes of buses while they render: a handful at a time fits any machine here.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Min(6, Environment.ProcessorCount) };
        // Each job fills the slot of its own index, so no lock is needed and the report keeps the
        // job order whichever finishes first. The call returns once the jobs are done, so the
        // lines can then be printed.
        Parallel.For(0, jobs.Count, options, i => lines[i] = jobs[i].Run());
        foreach (string line in lines)
            Console.WriteLine(line);
        Console.WriteLine($"{jobs.Count} file(s) in {watch.Elapsed.TotalSeconds:0.0} s");
        return 0;
    }

    private static List<(string Name, Func<string> Run)> Jobs(string _outRoot, ulong _seed)
    {
        string clips = Path.Combine(_outRoot, "Clips");
        string sfx = Path.Combine(_outRoot, "Resources", "Sfx");
        var jobs = new List<(string, Func<string>)>();
        foreach (SongEntry entry in SongCatalogue.Songs.Append(SongCatalogue.Tutorial))
            jobs.Add((entry.Name, () => WriteSong(clips, entry, _seed, null)));
        jobs.Add((SongCatalogue.MenuLoopName, () => WriteSong(clips, SongCatalogue.MenuLoop, _seed,
            Path.Combine(sfx, SfxCatalogue.MenuMusicTrigger + ".ogg"))));
        jobs.Add((SongCatalogue.ClickTestName, () => WriteClickTrack(clips)));
        foreach (SfxEntry effect in SfxCatalogue.All)
            jobs.Add((effect.Name, () => WriteSfx(sfx, effect, _seed)));
        return jobs;
    }

    private static string WriteSong(string _folder, SongEntry _song, ulong _seed, string? _copyTo)
    {
        RenderedSong song = SongFactory.Render(_song, _seed);
        string path = Path.Combine(_folder, song.Name + ".ogg");
        // The stream serial comes from the name alone, so changing the seed leaves it as it is.
        ulong serial = Rng.Hash(song.Name);
        // Must come first: it creates the folder that the JSON file goes into, and the copy and
        // Stats both read the finished file.
        OggWriter.Write(path, song.Audio, serial);
        File.WriteAllText(Path.Combine(_folder, song.Name + ".json"), ClipJson.Build(song));
        if (_copyTo is not null)
            File.Copy(path, _copyTo, true);
        // Leaves out the lead-in: 65000 ms in total with the first beat at 5000 ms is reported as
        // 60.0 s.
        double musicSeconds = (song.DurationMs - song.FirstBeatMs) / 1000.0;
        return string.Create(CultureInfo.InvariantCulture,
            $"{song.Name,-18} {song.Mood,-10} {song.Score.Bpm,5:0} BPM  {song.Score.Key,-12} {song.Score.Bars,3} bars " +
            $"{musicSeconds,6:0.0} s music  {Stats(song.Audio, path)}");
    }

    /// <summary>
    /// Takes no seed, so --seed has no effect on this clip.
    /// </summary>
    private static string WriteClickTrack(string _folder)
    {
        (StereoBuffer audio, List<double> clicks) = ClickTrack.Render();
        string path = Path.Combine(_folder, SongCatalogue.ClickTestName + ".ogg");
        OggWriter.Write(path, audio, Rng.Hash(SongCatalogue.ClickTestName));
        double durationMs = audio.Length * 1000.0 / StereoBuffer.SampleRate;
        File.WriteAllText(Path.Combine(_folder, SongCatalogue.ClickTestName + ".json"),
            ClipJson.BuildClickTrack(SongCatalogue.ClickTestName, ClickTrack.Bpm, durationMs, clicks));
        return $"{SongCatalogue.ClickTestName,-18} {Stats(audio, path)}";
    }

    private static string WriteSfx(string _folder, SfxEntry _effect, ulong _seed)
    {
        // Mixing the name into the seed gives each effect its own generator, so its sound does not
        // depend on which other effects run or in what order. Renaming an effect changes its
        // random input.
        StereoBuffer audio = _effect.Render(new Rng(Rng.Mix(_seed ^ Rng.Hash(_effect.Name))));
        string path = Path.Combine(_folder, _effect.Name + ".ogg");
        OggWriter.Write(path, audio, Rng.Hash(_effect.Name));
        return $"{_effect.Name,-24} {Stats(audio, path)}";
    }

    /// <summary>
    /// Call only after the file is written, as its size is read from disk.
    /// </summary>
    private static string Stats(StereoBuffer _audio, string _path)
    {
        double seconds = _audio.Length / (double)StereoBuffer.SampleRate;
        // The floor keeps silence from giving minus infinity: a peak of 0 reads as -180 dB, 0.5 as
        // about -6 and 1.0 as 0.
        double peakDb = 20 * Math.Log10(Math.Max(1e-9, _audio.Peak()));
        double kb = new FileInfo(_path).Length / 1024.0;
        return string.Create(CultureInfo.InvariantCulture, $"{seconds,7:0.00} s  peak {peakDb,6:0.0} dBFS  {kb,7:0} KB");
    }
}
