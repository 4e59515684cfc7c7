using Kestal.CloudSync;
using Kestal.Prefs;
using Kestal.Save;

namespace Online.Tests;

/// <summary>
/// Random sequences of local edits and sync cycles (some hit by server faults) on two devices of one player. After
/// every cycle no device has lost a local change except as its cell's rule says (Greater keeps the larger, Lower the
/// smaller value), and once both have synced cleanly they hold the same values: the extremes of every edit made.
/// </summary>
public sealed class MergePropertyTests : OnlineTestBase
{
    static PrefInt High() => SaveCentral.GetPref("high", 0, true, Pref.MergeType.Greater)!;

    static PrefInt Low() => SaveCentral.GetPref("low", 1000, true, Pref.MergeType.Lower)!;

    [Theory]
    [InlineData(11)]
    [InlineData(23)]
    [InlineData(37)]
    [InlineData(41)]
    public async Task NoLocalChangeIsLost_ExceptByItsMergeRule(int seed)
    {
        var random = new System.Random(seed);
        string[] devices = ["a", "b"];
        var lastHigh = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0 };
        var lastLow = new Dictionary<string, int> { ["a"] = 1000, ["b"] = 1000 };
        int maxHigh = 0;
        int minLow = 1000;

        for (int step = 0; step < 14; step++)
        {
            string d = devices[random.Next(2)];
            UseDevice(d, "gs-prop-1");
            var high = High();
            var low = Low();
            int edits = random.Next(3);
            for (int e = 0; e < edits; e++)
            {
                high.SetValue(high.content + random.Next(1, 6));
                low.SetValue(low.content - random.Next(1, 6));
            }
            lastHigh[d] = high.content;
            lastLow[d] = low.content;
            maxHigh = Math.Max(maxHigh, high.content);
            minLow = Math.Min(minLow, low.content);
            server.faults.Clear();
            switch (random.Next(4))
            {
                case 0:
                    server.faults.failStatus = 503;
                    server.faults.method = random.Next(2) == 0 ? "GET" : "PATCH";
                    break;
                case 1:
                    server.faults.garble = true;
                    server.faults.method = "PATCH";
                    break;
            }

            bool ok = await Connect();

            server.faults.Clear();
            Assert.True(High().content >= lastHigh[d], "seed " + seed + " step " + step + ": a raised value went down");
            Assert.True(Low().content <= lastLow[d], "seed " + seed + " step " + step + ": a lowered value went up");
            if (ok)
            {
                var node = await ServerGet("users/" + cloudId + "/" + game);
                Assert.Equal(High().content, (int)node!["high"]!);
                Assert.Equal(Low().content, (int)node["low"]!);
            }
            lastHigh[d] = High().content;
            lastLow[d] = Low().content;
        }

        // Each device uploads what it holds, then each downloads what the other uploaded.
        string[] round = ["a", "b", "a", "b"];
        for (int i = 0; i < round.Length; i++)
        {
            UseDevice(round[i], "gs-prop-1");
            _ = High();
            _ = Low();
            Assert.True(await Connect());
            if (i < 2)
                continue;
            Assert.Equal(maxHigh, High().content);
            Assert.Equal(minLow, Low().content);
        }
    }
}
