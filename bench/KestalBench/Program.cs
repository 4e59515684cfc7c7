using System.Diagnostics;
using System.Globalization;
using Engine;
using Kestal;
using Kestal.CloudSync;
using Kestal.Prefs;
using Kestal.Save;
using Kestal.Storage;

namespace KestalBench;

/// <summary>
/// Benchmarks of the framework core's hot paths, and the store writer that the crash test kills.
///   dotnet KestalBench.dll [--quick]                  the saves beside a plain save; an idle host frame
///   dotnet KestalBench.dll --store-writer DIR COUNT   saves until COUNT saves are on disk in DIR, printing "SAVED n"
/// The full run exits 1 when a target is missed; --quick runs the same paths briefly and exits 0.
/// </summary>
public static class Program
{
    public const int benchCells = 2000;
    public const int bigStoreCells = 8000;
    public const int fewChanged = 10;

    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "--store-writer")
            return StoreWriter.Run(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
        bool quick = args.Contains("--quick");
        Engine.Debug.writeToConsole = false;
        var missed = new List<string>();
        string folder = Path.Combine(Path.GetTempPath(), "kestal-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            UseFolder(folder, "small");
            SaveBench.ManyChanged(folder, benchCells, quick ? 5 : 41, missed);
            UseFolder(folder, "big");
            SaveBench.FewChanged(folder, bigStoreCells, fewChanged, quick ? 5 : 41, missed);
            UseFolder(folder, "idle");
            IdleFrame(quick ? 200 : 5000, missed);
        }
        finally
        {
            SecurePlayerPrefs.WaitForWrites();
            PlayerPrefs.UseFile(null);
            SecretStore.UseFolder(null);
            Directory.Delete(folder, true);
        }
        if (quick)
            return 0;
        foreach (string target in missed)
            Console.WriteLine("MISSED: " + target);
        return missed.Count == 0 ? 0 : 1;
    }

    /// <summary>A fresh store and registry over a folder of their own, as a new installation.</summary>
    static void UseFolder(string root, string name)
    {
        SecurePlayerPrefs.WaitForWrites();
        string folder = Path.Combine(root, name);
        Directory.CreateDirectory(folder);
        PlayerPrefs.UseFile(Path.Combine(folder, PlayerPrefs.fileName));
        SecretStore.UseFolder(Path.Combine(folder, SecretStore.folderName));
        SaveCentral.ResetForTests();
        SecurePlayerPrefs.ResetForTests();
    }

    static void IdleFrame(int frames, List<string> missed)
    {
        var host = new HeadlessHost();
        host.Attach();
        var go = new GameObject("Kestal");
        go.AddComponent<SceneCore>();
        Kestal.Main.Initialize();
        // Idle means after start-up: the game-service sign-in answers from a worker some real time later, and the
        // first cloud sync cycle ends (headless frames run faster than its answers come, so its watchdog ends it);
        // both save what they set.
        var settle = Stopwatch.StartNew();
        bool synced = false;
        while (!(GCenter.ready && synced) && settle.Elapsed.TotalSeconds < 10)
        {
            bool wasSyncing = Cloud.processing;
            host.Step();
            synced |= wasSyncing && !Cloud.processing;
        }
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
            "idle frame: task check and deferred save {0:0.##} bytes per frame; whole headless frame with the host {1:0.##} bytes per frame (target 0), {2:0.0} us per frame ({3} frames)",
            hostBytes / (double)frames, frameBytes / (double)frames, us, frames));
        if (hostBytes != 0 || frameBytes != 0)
            missed.Add("idle frames allocate");
        EngineLoop.SendApplicationQuit();
    }
}
