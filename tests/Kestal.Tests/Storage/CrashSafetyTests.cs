using System.Diagnostics;
using Kestal.Prefs;
using Kestal.Save;
using KestalBenchWriter = KestalBench.StoreWriter;

namespace Kestal.Tests.Storage;

/// <summary>
/// The store file is replaced atomically: a writer killed at arbitrary moments during 200 saves never leaves a store
/// that has lost an entry it had reported saved.
/// </summary>
public sealed class CrashSafetyTests : KestalTestBase
{
    const int Saves = 200;

    static string WriterDll()
    {
        string dll = Path.Combine(RepoPaths.Output(Path.Combine("bench", "KestalBench")), "KestalBench.dll");
        Assert.True(File.Exists(dll), "the benchmark project is built beside the tests: " + dll);
        return dll;
    }

    [Fact]
    public void AWriterKilledAtRandomPoints_NeverLosesAnEntryItHadSaved()
    {
        string dll = WriterDll();
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var random = new System.Random(20261227);
        var clock = Stopwatch.StartNew();
        int confirmed = 0;
        int stored = 0;
        int kills = 0;

        for (int launch = 0; stored < Saves && launch < 150; launch++)
        {
            var start = new ProcessStartInfo(dotnet)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add(dll);
            start.ArgumentList.Add("--store-writer");
            start.ArgumentList.Add(folder);
            start.ArgumentList.Add(Saves.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using var child = Process.Start(start)!;
            child.ErrorDataReceived += static (_, _) => { };
            child.BeginErrorReadLine();

            // Early kills: under load the writer runs ahead of the lines read here, so a late kill may come too seldom.
            int killAfter = random.Next(1, 8);
            int seen = 0;
            string? line;
            while ((line = child.StandardOutput.ReadLine()) is not null)
            {
                if (line.StartsWith("SAVED ", StringComparison.Ordinal))
                    confirmed = Math.Max(confirmed, int.Parse(line[6..], System.Globalization.CultureInfo.InvariantCulture));
                if (++seen >= killAfter && confirmed < Saves)
                {
                    child.Kill(entireProcessTree: true);
                    kills++;
                    break;
                }
            }
            child.WaitForExit();

            stored = AssertEverySavedEntryIsThere(confirmed);
        }

        Assert.Equal(Saves, stored);
        // How often the writer is caught mid-way depends on the machine's load (it runs ahead of the lines read
        // here); every kill that did happen was checked above.
        Assert.True(kills >= 1, "the writer was never killed");
        Assert.Empty(Directory.GetFiles(folder, "prefs.json.corrupt-*"));
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 120);
    }

    /// <summary>Checks the entries of every reported save; gives how many saves the store holds.</summary>
    int AssertEverySavedEntryIsThere(int confirmed)
    {
        Restart(save: false);
        InitRegistry();
        var saved = SaveCentral.GetPref("writer_saved", 0, true, Pref.MergeType.Local)!;
        Assert.True(saved.content >= confirmed, "the store holds " + saved.content + " saves, " + confirmed + " were reported");
        for (int n = 1; n <= confirmed; n++)
            Assert.Equal(KestalBenchWriter.EntryValue(n), SaveCentral.GetPref(KestalBenchWriter.EntryKey(n), 0, false, Pref.MergeType.Greater)!.content);
        for (int n = confirmed + 1; n <= saved.content; n++)
            Assert.Equal(KestalBenchWriter.EntryValue(n), SaveCentral.GetPref(KestalBenchWriter.EntryKey(n), 0, false, Pref.MergeType.Greater)!.content);
        Assert.Empty(Errors);
        int stored = saved.content;
        Restart(save: false);
        return stored;
    }
}
