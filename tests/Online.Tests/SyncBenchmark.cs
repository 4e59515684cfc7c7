using System.Diagnostics;
using System.Globalization;
using Kestal.CloudSync;
using Kestal.Prefs;
using Kestal.Save;
using Xunit.Abstractions;

namespace Online.Tests;

/// <summary>
/// A full sync cycle of 1,000 changed cells against the local server: time, requests and bytes sent. Runs as a quick
/// check with a loose bound so it does not rot; the figures go to the test output (see server/README.md).
/// </summary>
public sealed class SyncBenchmark : OnlineTestBase
{
    readonly ITestOutputHelper m_output;

    public SyncBenchmark(ITestOutputHelper output) => m_output = output;

    [Fact]
    public async Task AFullCycleOfAThousandCells()
    {
        UseDevice("bench", null);
        var cells = new PrefInt[1000];
        for (int i = 0; i < cells.Length; i++)
            cells[i] = SaveCentral.GetPref("cell" + i.ToString(CultureInfo.InvariantCulture), 0, true, Pref.MergeType.Greater)!;
        Assert.True(await Connect());
        for (int i = 0; i < cells.Length; i++)
            cells[i].SetValue(i + 1);
        long requests = FirebaseRest.requests;
        long bytes = FirebaseRest.bytesSent;

        var clock = Stopwatch.StartNew();
        Assert.True(await Sync());
        clock.Stop();

        long sent = FirebaseRest.bytesSent - bytes;
        long made = FirebaseRest.requests - requests;
        m_output.WriteLine("1000 cells: " + clock.Elapsed.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture) + " ms, "
            + made.ToString(CultureInfo.InvariantCulture) + " requests, " + sent.ToString(CultureInfo.InvariantCulture) + " bytes sent");
        Assert.Equal(2, made);
        var node = await ServerGet("users/" + cloudId + "/" + game);
        Assert.Equal(1000, (int)node!["cell999"]!);
    }
}
