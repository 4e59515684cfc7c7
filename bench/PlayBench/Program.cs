using System.Diagnostics;
using System.Globalization;
using Engine;
using Game.Play;

// dotnet run --project bench/PlayBench -c Release [-- --quick] [-- --frames]
// Plays the densest shipped level headless from start to end under autoplay and reports the CPU time of a frame
// (median, 99th percentile) and the bytes allocated per frame in steady play (after the first two seconds).
bool quick = args.Contains("--quick");
bool listFrames = args.Contains("--frames");
string levels = Path.Combine(Application.dataPath, "package", "assets");
string densest = Directory.GetFiles(levels, "*.mzlvl").OrderByDescending(f => File.ReadAllLines(f).Length).First();
string level = Path.GetFileName(densest);
string clip = level[..level.LastIndexOf('_')];

EngineLoop.Reset();
var host = new HeadlessHost();
host.Attach();
Engine.Debug.writeToConsole = false;
AudioDevice.UseSimulated();
string cache = Path.Combine(Path.GetTempPath(), "playbench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
Directory.CreateDirectory(Path.Combine(cache, "assets"));
File.Copy(densest, Path.Combine(cache, "assets", level), true);
AndroidStreamingAssets.Extract(Path.Combine(cache, "none.zip"), cache);
Directory.CreateDirectory(AndroidStreamingAssets.Path);
File.Copy(densest, Path.Combine(AndroidStreamingAssets.Path, level), true);

var go = new GameObject("Gameplay");
var gameplay = go.AddComponent<Gameplay>();
var manager = go.AddComponent<GameSongManager>();
manager.gameplay = gameplay;
manager.levelLoader = go.AddComponent<LevelLoader>();
var container = new GameObject("Notes").transform;
gameplay.noteViews.Use(container, "Meadow");
Gameplay.autoPlay = true;
if (!manager.PlayGameplaySong(clip, level)) return 1;
int events = gameplay.tapDictionary.Count;

var times = new List<double>(20000);
var bytes = new List<long>(20000);
int frames = 0;
var sw = new Stopwatch();
while (manager.endScreensShown == 0 && frames < 60 * 60 * 6 && (!quick || frames < 600))
{
    // The frame that ends the song clears `ending` and shows the end screens: it is not steady play either.
    bool endingBefore = gameplay.ending;
    long before = GC.GetAllocatedBytesForCurrentThread();
    sw.Restart();
    host.Step();
    sw.Stop();
    long after = GC.GetAllocatedBytesForCurrentThread();
    if (frames >= 120 && !endingBefore && !gameplay.ending && manager.endScreensShown == 0)
    {
        times.Add(sw.Elapsed.TotalMilliseconds);
        bytes.Add(after - before);
        if (listFrames && after > before) Console.WriteLine(FormattableString.Invariant($"frame {frames}: {after - before} bytes allocated"));
    }
    frames++;
}
times.Sort();
double median = times[times.Count / 2], p99 = times[(int)(times.Count * 0.99)];
long total = bytes.Sum();
int allocating = bytes.Count(b => b > 0);
Console.WriteLine(FormattableString.Invariant($"level {level}: {events} events, {frames} frames ({times.Count} in steady play)"));
Console.WriteLine(FormattableString.Invariant($"frame CPU time: median {median:F4} ms, 99th percentile {p99:F4} ms"));
Console.WriteLine(FormattableString.Invariant($"allocated in steady play: {total} bytes ({(double)total / Math.Max(1, bytes.Count):F1} per frame; {allocating} frames allocated)"));
Console.WriteLine(FormattableString.Invariant($"result: rank {manager.endStatus.rank}, full combo {manager.endStatus.fullCombo}"));
try { Directory.Delete(cache, true); } catch (IOException) { }
return p99 < 2.0 && (quick || manager.endScreensShown > 0) ? 0 : 3;
