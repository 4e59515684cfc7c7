using System.Diagnostics;
using System.Globalization;
using Engine;
using Kestal;
using Kestal.Prefs;
using Kestal.Save;

namespace KestalBench;

/// <summary>
/// Benchmarks of the framework core's hot paths, and the store writer that the crash test kills.
///   dotnet KestalBench.dll [--quick]                  the deferred save of 2,000 dirty cells; an idle host frame
///   dotnet KestalBench.dll --store-writer DIR COUNT   saves until COUNT saves are on disk in DIR, printing "SAVED n"
/// </summary>
public static class Program
{
    public const int benchCells = 2000;

    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "--store-writer")
            return StoreWriter.Run(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
        bool quick = args.Contains("--quick");
        Engine.Debug.writeToConsole = false;
        string folder = Path.Combine(Path.GetTempPath(), "kestal-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            PlayerPrefs.UseFile(Path.Combine(folder, PlayerPrefs.fileName));
            SecretStore.UseFolder(Path.Combine(folder, SecretStore.folderName));
            DeferredSave(quick ? 5 : 40);
            int code = IdleFrame(quick ? 200 : 5000);
            // The quick run checks that the benchmark still runs; its figures are printed, not judged.
            return quick ? 0 : code;
        }
        finally
        {
            PlayerPrefs.UseFile(null);
            SecretStore.UseFolder(null);
            Directory.Delete(folder, true);
        }
    }

    static void DeferredSave(int rounds)
    {
        SaveCentral.Initialize();
        var cells = new PrefInt[benchCells];
        for (int i = 0; i < cells.Length; i++)
            cells[i] = SaveCentral.GetPref("bench_" + i.ToString(CultureInfo.InvariantCulture), 0, false, Pref.MergeType.Greater)!;

        var times = new List<double>(rounds);
        long bytes = 0;
        for (int round = 0; round <= rounds; round++)
        {
            for (int i = 0; i < cells.Length; i++)
                cells[i].SetValue(round * 10_000 + i, true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            SaveCentral.CheckSave();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (round == 0)
                continue; // warm-up: key derivations, first file
            times.Add(ms);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        times.Sort();
        long fileBytes = new FileInfo(PlayerPrefs.store.path).Length;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "deferred save of {0} dirty cells: median {1:0.00} ms, min {2:0.00} ms, max {3:0.00} ms per save ({4} rounds); {5:0} KB allocated per save; file {6:0} KB",
            benchCells, times[times.Count / 2], times[0], times[^1], times.Count, bytes / (double)times.Count / 1024, fileBytes / 1024.0));
    }

    static int IdleFrame(int frames)
    {
        var host = new HeadlessHost();
        host.Attach();
        var go = new GameObject("Kestal");
        go.AddComponent<SceneCore>();
        Kestal.Main.Initialize();
        for (int i = 0; i < 120; i++)
            host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
            Kestal.Main.CheckTasksUpdate();
        long hostBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
            host.Step();
        double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds / frames;
        long frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "idle frame: task check and deferred save {0:0.##} bytes per frame (target 0); whole headless frame with the host {1:0.##} bytes, {2:0.0} us per frame ({3} frames)",
            hostBytes / (double)frames, frameBytes / (double)frames, us, frames));
        return hostBytes == 0 && frameBytes == 0 ? 0 : 1;
    }
}
