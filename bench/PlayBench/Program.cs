using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Play;
using Image = Engine.UI.Image;

// dotnet run --project bench/PlayBench -c Release [-- --quick] [-- --frames]
// Plays the densest shipped level with every note kind headless from start to end under autoplay and reports the CPU time of a frame
// (median, 99th percentile) and the bytes allocated per frame in steady play (after the first two seconds).
bool quick = args.Contains("--quick");
bool listFrames = args.Contains("--frames");
string levels = Path.Combine(Application.dataPath, "package", "assets");
// The densest level among those holding every lane kind (holds, fast, ghost, side and sneaky notes, pickups, bombs)
// and the boss: its hits, its smashes (the one it stays after and the one that defeats it), its projectiles of the
// three kinds, linked notes and smash enemies.
string[] kinds = { "0", "1", "2", "3", "5", "6", "7", "8", "9", "10", "11", "12", "15", "16", "4", "13", "14", "-3", "-6", "-11", "-7", "-12", "-4", "-5" };
string densest = Directory.GetFiles(levels, "*.mzlvl").Where(HoldsEveryKind).OrderByDescending(f => File.ReadAllLines(f).Length).First();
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
BuildDisplays(gameplay);
// The boss's rig runs its own timer and skeleton every frame, as on the play field.
BossFigures.Build(null, gameplay.hitLineY, 4.8f);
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
// The quick run checks that the level loads and plays; its figures are printed, not judged.
return quick || (p99 < 2.0 && manager.endScreensShown > 0) ? 0 : 3;

bool HoldsEveryKind(string _file)
{
    var lanes = File.ReadLines(_file).Where(l => l.Contains('|')).SelectMany(l => l.Split('|')[1].Split('$')).Select(l => l.Split('&')[0]).ToHashSet();
    return kinds.All(lanes.Contains);
}

// The play field's displays as the play scene has them: digit rows, bars, the life text, the lane flashes.
static void BuildDisplays(Gameplay _gameplay)
{
    var root = new GameObject("PlayCanvas").AddComponent<Canvas>().gameObject.GetComponent<RectTransform>()!;
    var score = _gameplay.score;
    var life = _gameplay.life;
    _gameplay.views.pointsText = Digits(root, 7);
    _gameplay.views.comboText = Digits(root, 4);
    _gameplay.views.feverText = Digits(root, 5);
    _gameplay.views.feverMaxText = new GameObject("FeverMax").AddComponent<Text>();
    (_gameplay.views.feverBar, _gameplay.views.feverBarWidthReference) = Bar(root);
    (_gameplay.views.playerLifeImage, _gameplay.views.playerLifeWidthReference) = Bar(root);
    _gameplay.views.playerLifeText = new GameObject("Life").AddComponent<Text>();
    var clip = new GameObject("ClipTimeBar").AddComponent<Image>();
    clip.type = Image.Type.Filled;
    _gameplay.clipTimeBar = clip;
    _gameplay.views.comboDisplay = root;
    _gameplay.views.tapIndicatorTopPos = new GameObject("FlashTop").transform;
    for (int i = 0; i < 2; i++)
    {
        _gameplay.views.tapIndicators[i] = new GameObject("Flash" + i).AddComponent<SpriteRenderer>();
        _gameplay.views.tapAnimationSprites[i] = Resources.Load<Sprite>(i == 0 ? "Art/Notes/judgement_great" : "Art/Notes/judgement_perfect");
    }
    _gameplay.views.feverBackground = new GameObject("FeverBackground").AddComponent<SpriteRenderer>();
}

static DigitText Digits(RectTransform _parent, int _cells)
{
    var cells = new Text[_cells];
    for (int i = 0; i < _cells; i++)
    {
        cells[i] = new GameObject("Digit").AddComponent<Text>();
        cells[i].rectTransform.SetParent(_parent, false);
        cells[i].rectTransform.anchoredPosition = new Vector2(20f * i, 0f);
    }
    return new DigitText(cells, DigitText.Align.Centre);
}

static (Image, RectTransform) Bar(RectTransform _parent)
{
    var reference = new GameObject("Reference").AddComponent<RectTransform>();
    reference.SetParent(_parent, false);
    reference.sizeDelta = new Vector2(180f, 10f);
    var bar = new GameObject("Bar").AddComponent<Image>();
    bar.rectTransform.SetParent(reference, false);
    return (bar, reference);
}
