using System.Diagnostics;
using System.Globalization;
using Engine;
using Game;
using Game.Ui.Menus;
using Kestal;

namespace App.Tour;

/// <summary>
/// "--soak MINUTES": the play-through walked round after round until the minutes have passed (wall-clock), then a
/// report. Everything is measured from the end of the first round to the end of the last: managed memory (after a
/// full, compacting collection) may not grow or shrink by more than 5%; every chest won is in a
/// slot, waiting for one, opened or thrown away; every change of the wallet is reported as a gain or a spending in
/// the economy's reports; no error line is logged after the first round (the start-up's are the walk's own to
/// answer for, and are counted in the report). The run exits non-zero when any of these fails.
/// <para>
/// The baseline is the end of the first round rather than the moment the first song ends: by then the first song
/// has been played and left, and every screen of the walk has been opened once, so the baseline holds what any later
/// round holds (pools filled, readers compiled, the lobby's art loaded) and a growth seen after it is memory kept by
/// the songs played since. The lobby holds the middle song's preview excerpt (about 11 MB, the same for every song
/// whose preview runs its whole span), shown beside each round's figures ("SOAK: round N: ...").
/// </para>
/// <para>
/// The process's working set is logged beside it, with the number of methods the runtime has compiled, and judged
/// only when the runtime compiles each method once (DOTNET_TieredCompilation=0). With tiered compilation (the
/// default) the runtime keeps compiling in the background, through the whole hour: a method called a few times a
/// round reaches the call count that has it compiled again, optimised, only after some rounds. Each new body is code
/// kept beside the first, and the compiler's scratch memory is taken from the native allocator's per-thread arenas
/// (on the runtime's worker threads), which keep the pages they were given. Measured headless, 4.6 minutes a round:
/// the working set grew 2 to 8 MB a round for the four rounds after the first (the compiled code 0.4 to 1.2 MB of
/// it, the native arenas the rest), then levelled off, while the collector's heap stayed within half a megabyte; with
/// DOTNET_TieredCompilation=0 it stayed within half a megabyte too, and with MALLOC_ARENA_MAX=1 it grew by little
/// more than the code.
/// </para>
/// </summary>
internal static class Soak
{
    /// <summary>The largest growth or shrinkage of memory allowed between the first round and the end.</summary>
    public const double MemoryTolerance = 0.05;

    public static double minutes;
    public static bool active, passed, reported;
    public static readonly List<string> report = new();

    static readonly Stopwatch s_clock = new();
    static Ledger? s_ledger;
    static long s_managedStart, s_processStart;
    static int s_errorsStart;
    static int s_coinsStart, s_gemsStart, s_chestsStart, s_wonStart, s_droppedStart, s_opened;
    static Reward[]? s_lastOpened;
    static int s_rounds;

    /// <summary>Arms the soak: the walk runs until the time is up; the first round's end is the baseline.</summary>
    public static void Install(double _minutes)
    {
        minutes = _minutes;
        active = true;
        passed = reported = false;
        report.Clear();
        PlayThrough.rounds = int.MaxValue;
        PlayThrough.roundEnded = RoundEnded;
        PlayThrough.frameStep = WatchOpenings;
        s_clock.Restart();
        s_pacer.Reset();
    }

    /// <summary>
    /// A chest opened from a slot leaves a new reward list behind; the walk's frames are watched for it. (Bought and
    /// shop chests never pass through a slot and are not counted.)
    /// </summary>
    static void WatchOpenings()
    {
        Pace();
        if (s_ledger is null) return;
        var opened = SlotManager.lastOpenedRewards;
        if (!ReferenceEquals(opened, s_lastOpened))
        {
            s_lastOpened = opened;
            s_opened++;
        }
    }

    /// <summary>
    /// Holds each frame to its place on a 60-per-second wall clock, as a device would show them: the hour is a
    /// player's hour, and the game's worker threads (saves, the cloud) get the real time they get on a device.
    /// </summary>
    static void Pace() => FramePacer.Sleep(s_pacer.SleepBeforeNextFrame(s_clock.Elapsed.TotalSeconds, 60));

    static readonly FramePacer s_pacer = new();

    static void RoundEnded(int _round)
    {
        s_rounds = _round;
        var (managed, process, preview) = Memory();
        Log("round " + _round + ": managed " + Mb(managed) + ", process " + Mb(process) + " (the lobby's preview " + Mb(preview) +
            ", the collector's heap " + Mb(GC.GetGCMemoryInfo(GCKind.Any).TotalCommittedBytes) + ", methods compiled " +
            System.Runtime.JitInfo.GetCompiledMethodCount() + ")");
        if (_round == 1)
        {
            Baseline(managed, process);
            return;
        }
        if (s_clock.Elapsed.TotalMinutes >= minutes)
        {
            Finish(managed, process);
            // The walk ends with this round.
            PlayThrough.rounds = _round;
        }
    }

    static void Baseline(long _managed, long _process)
    {
        (s_managedStart, s_processStart) = (_managed, _process);
        s_coinsStart = GeneralStats.monedas?.content ?? 0;
        s_gemsStart = GeneralStats.gemas?.content ?? 0;
        s_chestsStart = ChestsHeld();
        s_wonStart = UIEndGameController.chestsWon;
        s_droppedStart = PendingChest.dropped;
        s_errorsStart = PlayThrough.errors;
        s_lastOpened = SlotManager.lastOpenedRewards;
        s_opened = 0;
        s_ledger = new Ledger();
        Analytics.providers.Add(s_ledger);
        Log("baseline after round 1: managed " + Mb(s_managedStart) + ", process " + Mb(s_processStart) +
            ", coins " + s_coinsStart + ", gems " + s_gemsStart + ", chests held " + s_chestsStart);
    }

    /// <summary>Memory after a full collection, and the part of it that is the lobby's decoded previews.</summary>
    static (long managed, long process, long preview) Memory()
    {
        // A full, compacting collection that gives free memory back to the system, so that both measurements see
        // only what is alive (and not what the start-up happened to leave committed).
        GC.Collect(2, GCCollectionMode.Aggressive, true, true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Aggressive, true, true);
        long managed = GC.GetTotalMemory(true);
        using var me = Process.GetCurrentProcess();
        me.Refresh();
        return (managed, me.WorkingSet64, PreviewBytes());
    }

    /// <summary>The samples of the preview clips the carousel's discs hold (the middle one's, once it has loaded).</summary>
    static long PreviewBytes()
    {
        long bytes = 0;
        if (SongScreen.instance?.carousel is not { } carousel) return 0;
        foreach (var (_, disc) in carousel.spawnedSongs)
        {
            if (disc == null || disc.clip is not { isReadyToPlay: true } clip) continue;
            bytes += (long)clip.samples * clip.channels * sizeof(float);
        }
        return bytes;
    }

    /// <summary>Chests in the open slots plus chests waiting for a slot.</summary>
    static int ChestsHeld() => InSlots() + PendingChest.count;

    static int InSlots()
    {
        int n = 0;
        for (int s = 0; s < SlotManager.slotCount; s++)
            if ((SlotManager.unlocked[s]?.content ?? false) && (SlotManager.timeToOpen[s]?.content ?? -1) >= 0)
                n++;
        return n;
    }

    /// <summary>Checks everything, logs the report and sets <see cref="passed"/>.</summary>
    static void Finish(long _managed, long _process)
    {
        var failures = new List<string>();
        Log("rounds " + s_rounds + " in " + s_clock.Elapsed.TotalMinutes.ToString("0.0", CultureInfo.InvariantCulture) + " min");
        CheckMemory("managed memory", s_managedStart, _managed, failures);
        // The working set also holds the runtime's compiled code and the native allocator's pages, which grow while
        // tiered compilation goes on compiling hot methods again; with it off they stay put and the figure is judged.
        CheckMemory("process memory", s_processStart, _process, TieredCompilationOff() ? failures : null);

        int won = UIEndGameController.chestsWon - s_wonStart;
        int dropped = PendingChest.dropped - s_droppedStart;
        int held = ChestsHeld();
        Log("chests: held at the start " + s_chestsStart + ", won " + won + "; now in slots " + InSlots() + ", waiting " +
            PendingChest.count + ", opened " + s_opened + ", thrown away or opened at once " + dropped);
        if (s_chestsStart + won != held + s_opened + dropped)
            failures.Add("chests: " + (s_chestsStart + won) + " to account for, " + (held + s_opened + dropped) + " accounted");

        var ledger = s_ledger!;
        int coins = (GeneralStats.monedas?.content ?? 0) - s_coinsStart;
        int gems = (GeneralStats.gemas?.content ?? 0) - s_gemsStart;
        Log("wallet: coins " + Signed(coins) + " (reported " + Signed(ledger.coins) + "), gems " + Signed(gems) +
            " (reported " + Signed(ledger.gems) + ")");
        if (coins != ledger.coins) failures.Add("coins changed by " + coins + " but the reports add up to " + ledger.coins);
        if (gems != ledger.gems) failures.Add("gems changed by " + gems + " but the reports add up to " + ledger.gems);

        int errors = PlayThrough.errors - s_errorsStart;
        Log("error lines: " + errors + " after round 1 (" + s_errorsStart + " during the start-up and round 1)");
        if (errors > 0) failures.Add(errors + " error lines after round 1");
        if (PlayThrough.failed) failures.Add("a step of the walk failed");
        Analytics.providers.Remove(ledger);
        passed = failures.Count == 0;
        foreach (var f in failures) Log("FAILED: " + f);
        Log(passed ? "passed" : "failed");
        reported = true;
    }

    /// <summary>Logs the change of a memory figure; with a failure list, a change beyond the tolerance fails the soak.</summary>
    static void CheckMemory(string _what, long _start, long _end, List<string>? _failures)
    {
        double change = _start > 0 ? (_end - _start) / (double)_start : 0;
        Log(_what + ": " + Mb(_start) + " after round 1, " + Mb(_end) + " at the end (" +
            Math.Round(change * 100, 1).ToString("+0.0;-0.0;0.0", CultureInfo.InvariantCulture) + "%" +
            (_failures is null ? "; shown, not judged: tiered compilation keeps adding code and native pages, DOTNET_TieredCompilation=0 has it judged)" : ")"));
        if (_failures is not null && Math.Abs(change) > MemoryTolerance) _failures.Add(_what + " changed by more than 5%");
    }

    /// <summary>Whether the runtime was started with tiered compilation off (each method compiled once, optimised).</summary>
    static bool TieredCompilationOff()
    {
        foreach (var name in new[] { "DOTNET_TieredCompilation", "COMPlus_TieredCompilation" })
        {
            string? value = Environment.GetEnvironmentVariable(name);
            if (value is not null) return value.Trim() == "0";
        }
        return AppContext.TryGetSwitch("System.Runtime.TieredCompilation", out bool on) && !on;
    }

    static string Mb(long _bytes) => (_bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

    static string Signed(int _v) => _v.ToString("+0;-0;0", CultureInfo.InvariantCulture);

    static void Log(string _line)
    {
        report.Add(_line);
        Engine.Debug.Log("SOAK: " + _line);
    }

    /// <summary>
    /// The soak's own leg, last in each round: some seconds at rest in the lobby, long enough that the start-up's
    /// first cloud cycle has ended (or its watchdog has given up) before the first round's end.
    /// </summary>
    internal sealed class RestLeg : IPlayThroughLeg
    {
        public const float Seconds = 15f;

        public int order => 1000;

        public void Plan(PlayThroughPlan _plan) => _plan.Wait("soak: rest in the lobby", Seconds);
    }

    /// <summary>
    /// An outlet of the analytics hub that adds up the economy's reports: gains of coins and gems (missions, chests,
    /// purchases, videos) and their spendings (boosters, continues, the shop, opening chests at once).
    /// </summary>
    sealed class Ledger : AnalyticsProvider
    {
        public int coins, gems;

        public Ledger() : base("SoakLedger", Provider.Any)
        {
        }

        public override void Send(AnalyticEventInstance _event)
        {
            int amount = _event.hasValue ? (int)MathF.Round(_event.value) : 0;
            switch (_event.originalEvent.id)
            {
                case "GainSC": coins += amount; break;
                case "SpendSC": coins -= amount; break;
                case "GainHC":
                case "adGainHC": gems += amount; break;
                case "SpendHC": gems -= amount; break;
            }
        }
    }
}
