using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;
using Kestal.Prefs;
using Kestal.Save;
using Kestal.Storage;

namespace KestalBench;

/// <summary>
/// The deferred save through the registry and the store's background writer, timed from the frame's save check until
/// the file is on disk, beside a plain save of the same values in the same run (System.Text.Json over the entries,
/// AES-GCM per value with its own random nonce, write, flush to disk, rename). Rounds alternate between the two.
/// </summary>
public static class SaveBench
{
    /// <summary>Every cell of a store of <paramref name="cells"/> changed before each save.</summary>
    public static void ManyChanged(string folder, int cells, int rounds, List<string> missed)
    {
        var prefs = MakeCells(cells);
        var plain = new PlainSave(folder, prefs);
        var ours = new List<Timing>();
        var anchor = new List<double>();
        long allocated = 0;
        for (int round = 0; round < rounds; round++)
        {
            for (int i = 0; i < prefs.Length; i++)
                prefs[i].SetValue(round * 10_000 + i, true);
            Timing t = TimedSave(out long bytes);
            double plainMs = plain.Save();
            if (round == 0)
                continue; // warm-up: first file, first sealing
            ours.Add(t);
            anchor.Add(plainMs);
            allocated += bytes;
        }
        double total = Median(ours.Select(t => t.totalMs));
        double main = Median(ours.Select(t => t.mainMs));
        double writer = Median(ours.Select(t => t.writerMs));
        double plainMedian = Median(anchor);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "save of {0} changed cells: {1:0.00} ms to disk (plain save of the same values {2:0.00} ms; target: no slower), main thread {3:0.000} ms (target < 0.5), writer before the disk {4:0.00} ms, {5:0} KB allocated on the main thread per save; file {6:0} KB (plain {7:0} KB); {8} rounds",
            cells, total, plainMedian, main, writer, allocated / (double)Math.Max(ours.Count, 1) / 1024, FileKb(), plain.fileBytes / 1024.0, ours.Count));
        if (total > plainMedian)
            missed.Add("the save of " + cells + " cells is slower than the plain save");
        if (main >= 0.5)
            missed.Add("the main thread's share of a save is 0.5 ms or more");
    }

    /// <summary>
    /// <paramref name="changed"/> cells changed in a store of <paramref name="cells"/>. The whole file is written each
    /// time, so its write to disk grows with the store; the save's own cost is the main thread's share and the
    /// writer's work before the disk (sealing, putting the changes into the store, laying out the file).
    /// </summary>
    public static void FewChanged(string folder, int cells, int changed, int rounds, List<string> missed)
    {
        var prefs = MakeCells(cells);
        for (int i = 0; i < prefs.Length; i++)
            prefs[i].SetValue(i, true);
        TimedSave(out _);
        string disk = Path.Combine(folder, "disk-only.json");
        var ours = new List<Timing>();
        var diskOnly = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            for (int i = 0; i < changed; i++)
                prefs[(round * 37 + i * 797) % cells].SetValue(round * 10_000 + i, true);
            Timing t = TimedSave(out _);
            double diskMs = DiskWrite(File.ReadAllBytes(PlayerPrefs.store.path), disk);
            if (round == 0)
                continue;
            ours.Add(t);
            diskOnly.Add(diskMs);
        }
        double main = Median(ours.Select(t => t.mainMs));
        double total = Median(ours.Select(t => t.totalMs));
        double diskMedian = Median(diskOnly);
        double writer = Median(ours.Select(t => t.writerMs));
        double cost = Median(ours.Select(t => t.mainMs + t.writerMs));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "save of {0} changed cells in a store of {1}: the save's own cost {2:0.000} ms (target < 1: main thread {3:0.000} ms, writer before the disk {4:0.000} ms); to disk {5:0.00} ms, where writing the {6:0} KB file with a flush to disk alone takes {7:0.00} ms; {8} rounds",
            changed, cells, cost, main, writer, total, FileKb(), diskMedian, ours.Count));
        if (cost >= 1 || main >= 1)
            missed.Add("saving " + changed + " changed cells in a store of " + cells + " costs 1 ms or more");
    }

    /// <summary>The save check on the main thread, the writer's work before the disk, and the whole time to disk.</summary>
    readonly record struct Timing(double mainMs, double writerMs, double totalMs);

    static PrefInt[] MakeCells(int count)
    {
        SaveCentral.Initialize();
        var cells = new PrefInt[count];
        for (int i = 0; i < cells.Length; i++)
            cells[i] = SaveCentral.GetPref("bench_" + i.ToString(CultureInfo.InvariantCulture), 0, false, Pref.MergeType.Greater)!;
        return cells;
    }

    /// <summary>The frame's save check (the main thread's share), then the wait until the writer has the file on disk.</summary>
    static Timing TimedSave(out long mainBytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        SaveCentral.CheckSave();
        double main = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        mainBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        SecurePlayerPrefs.WaitForWrites();
        return new Timing(main, SecurePlayerPrefs.lastPassPreparation.TotalMilliseconds, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    static double DiskWrite(byte[] bytes, string path)
    {
        long start = Stopwatch.GetTimestamp();
        WriteDurably(bytes, path);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    static void WriteDurably(byte[] bytes, string path)
    {
        string temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }

    static double FileKb() => new FileInfo(PlayerPrefs.store.path).Length / 1024.0;

    static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    /// <summary>The anchor: the same cells' values sealed one by one and written as one JSON object.</summary>
    sealed class PlainSave(string folder, PrefInt[] cells)
    {
        readonly string m_path = Path.Combine(folder, "plain.json");
        readonly AesGcm m_aes = new(RandomNumberGenerator.GetBytes(32), 16);
        readonly string[] m_names = cells.Select(c => c.fullKey).ToArray();
        public long fileBytes;

        public double Save()
        {
            long start = Stopwatch.GetTimestamp();
            var entries = new Dictionary<string, string>(cells.Length);
            for (int i = 0; i < cells.Length; i++)
            {
                byte[] plain = Encoding.UTF8.GetBytes(cells[i].content.ToString(CultureInfo.InvariantCulture));
                byte[] nonce = RandomNumberGenerator.GetBytes(12);
                byte[] sealedValue = new byte[plain.Length];
                byte[] tag = new byte[16];
                m_aes.Encrypt(nonce, plain, sealedValue, tag, Encoding.UTF8.GetBytes(m_names[i]));
                entries[SecurePlayerPrefs.StoredName(m_names[i])] = Convert.ToBase64String([.. nonce, .. sealedValue, .. tag]);
            }
            byte[] json = JsonSerializer.SerializeToUtf8Bytes(entries);
            WriteDurably(json, m_path);
            fileBytes = json.Length;
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }
}
