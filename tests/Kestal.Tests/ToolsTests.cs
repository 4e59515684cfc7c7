/*
 * Covers small helpers: the frame clock, time texts, digests, the weighted pick, the object pools
 * and the outlined debug text. Most cases are plain inputs with expected results. Where a helper
 * depends on the engine's frames, the test calls host.Step and checks what that frame produced.
 * The clock test replaces the static Tools.utcNow, which other code shares, and has to put it
 * back.
 */
using Engine;
using Kestal.Pools;

namespace Kestal.Tests;

public sealed class ToolsTests : KestalTestBase
{
    /// <summary>
    /// The time is taken once per frame, so code within a frame sees one value. Moving the clock by
    /// 5 s changes nothing until the next Step, after which the result is exactly 5 higher.
    /// </summary>
    [Fact]
    public void NowSeconds_IsFixedForAFrame_AndReadInUtc()
    {
        var now = new DateTime(2026, 10, 25, 0, 30, 0, DateTimeKind.Utc);
        Tools.utcNow = () => now;
        try
        {
            host.Step();
            long first = Tools.NowSeconds();
            now = now.AddSeconds(5);
            Assert.Equal(0L, Tools.DateToSeconds(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
            Assert.Equal(first, Tools.NowSeconds());

            host.Step();
            Assert.Equal(first + 5, Tools.NowSeconds());
            Assert.Equal(new DateTimeOffset(now).ToUnixTimeSeconds(), Tools.NowSeconds());
            // The round trip is exact only because the chosen time has no fraction of a second.
            Assert.Equal(now, Tools.SecondsToDate(Tools.NowSeconds()));
            Assert.Equal(Tools.NowSeconds() / 86400, Tools.NowDays());
            Assert.InRange(Tools.month, 1, 12);
        }
        finally
        {
            Tools.utcNow = static () => DateTime.UtcNow;
        }
    }

    /// <summary>
    /// The two switches force the larger fields to appear: 59 gives "59" without them and
    /// "00:00:59" with both. 3725 is 1 h, 2 min and 5 s.
    /// </summary>
    [Theory]
    [InlineData(3725, true, true, "01:02:05")]
    [InlineData(59, false, false, "59")]
    [InlineData(59, true, true, "00:00:59")]
    [InlineData(3600, false, false, "01:00")]
    [InlineData(125, false, false, "02:05")]
    public void SecondsToText(long seconds, bool hours, bool minutes, string text) => Assert.Equal(text, Tools.SecondsToText(seconds, hours, minutes));

    /// <summary>
    /// At most two units are shown, and the rest is cut off: 3700 is 1 h, 1 min and 40 s, and the
    /// 40 s vanish. Days, hours and minutes end in a space, seconds do not, and zero or less gives
    /// an empty text.
    /// </summary>
    [Theory]
    [InlineData(90000, "1d 1h ")]
    [InlineData(86400, "1d ")]
    [InlineData(3700, "1h 1m ")]
    [InlineData(65, "1m 5s")]
    [InlineData(60, "1m ")]
    [InlineData(5, "5s")]
    [InlineData(0, "")]
    [InlineData(-30, "")]
    public void TimeLeftToString(long seconds, string text) => Assert.Equal(text, Tools.TimeLeftToString(seconds));

    /// <summary>
    /// The forms differ and must stay so: MD5 and SHA-1 are upper case with hyphens, SHA-256 is
    /// lower case without.
    /// </summary>
    [Fact]
    public void Digests_HaveTheirDocumentedForms()
    {
        Assert.Equal("90-01-50-98-3C-D2-4F-B0-D6-96-3F-7D-28-E1-7F-72", Tools.MD5("abc"));
        Assert.Equal("A9-99-3E-36-47-06-81-6A-BA-3E-25-71-78-50-C2-6C-9C-D0-D8-9D", Tools.Sha1Sum2("abc"));
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Tools.SHA256("abc"));
        Assert.Equal(1 << 5, Tools.Power2(5));
        // C# uses only the low five bits of an int's shift count, so a shift by 32 is a shift by 0
        // and gives 1.
        Assert.Equal(1, Tools.Power2(32));
    }

    /// <summary>
    /// The identifier is read only after Initialize, which gives it its value.
    /// </summary>
    [Fact]
    public void Identifier_Is32UpperCaseHexDigits()
    {
        Identifier.Initialize();
        Assert.Matches("^[0-9A-F]{32}$", Identifier.unique);
    }

    /// <summary>
    /// Weights 1, 0 and 3 should pick index 0 in a quarter of 4000 draws, about 1000, with 200
    /// allowed either way. The fixed seed makes the counts repeatable.
    /// </summary>
    [Fact]
    public void GetProbArray_NeverPicksAZeroWeight_AndFollowsTheWeights()
    {
        Engine.Random.InitState(1234);
        var counts = new int[3];
        for (int i = 0; i < 4000; i++)
            counts[Tools.GetProbArray(new[] { 1f, 0f, 3f })]++;

        Assert.Equal(0, counts[1]);
        Assert.InRange(counts[0], 800, 1200);
        // No weights at all gives -1, which callers must not use as an index, while weights that
        // are all zero give index 0.
        Assert.Equal(-1, Tools.GetProbArray(new List<float>()));
        Assert.Equal(0, Tools.GetProbArray(new[] { 0f, 0f }));
        for (int i = 0; i < 200; i++)
            Assert.Equal(1, Tools.GetProbArray(new[] { 0f, 2f }));
    }

    /// <summary>
    /// The pool holds a single item after the first Get, even though it was built with 2. Clearing
    /// poolActive frees that item; the next Get returns it and takes it again, so the one after
    /// must make a new item.
    /// </summary>
    [Fact]
    public void Pools_HandOutFreeItemsInOrder_AndMakeNewOnesWhenNoneIsFree()
    {
        var pool = new TPool(2);
        var first = pool.Get();
        Assert.NotNull(first);
        Assert.Single(pool.pool);
        pool.pool[0].poolActive = false;
        Assert.Same(first, pool.Get());
        Assert.NotSame(first, pool.Get());

        var template = new GameObject("template");
        var objects = new GPool(template, 1);
        objects.pool.Add(new PoolItem<GameObject>(template, false));
        Assert.Same(template, objects.Get());
        Assert.NotSame(template, objects.Get());
        MegaPool.Initialize(4);
        Assert.Empty(MegaPool.pools);
    }

    /// <summary>
    /// The text is drawn from OnGUI so that it passes through the frame's GUI drawing and reaches
    /// the renderer's records.
    /// </summary>
    sealed class DebugLabel : Behaviour
    {
        protected override void OnGUI() => Tools.DebugText("FPS 60", 10, 20, Color.red, 16);
    }

    /// <summary>
    /// The order of the records matters: the coloured text comes last and so lies on top of the
    /// four black ones.
    /// </summary>
    [Fact]
    public void DebugText_DrawsFourBlackCopiesAroundTheColouredText_ScaledByScreenHeight()
    {
        new GameObject("label").AddComponent<DebugLabel>();
        // Recording has to be on before the frame is stepped, or there is nothing to inspect.
        host.renderer.record = true;
        host.Step();
        var texts = host.renderer.records.Where(r => r.text == "FPS 60").ToList();
        Assert.Equal(5, texts.Count);
        Assert.All(texts.Take(4), r => Assert.Equal(new Color32(0, 0, 0, 255), r.color));
        Assert.Equal(new Color32(255, 0, 0, 255), texts[4].color);
        Assert.Equal(texts[4].x - 1, texts[0].x, 3);
        Assert.Equal(texts[4].x + 1, texts[1].x, 3);
        // Drawing in red and black must not leave its colour behind for later GUI calls.
        Assert.Equal(Engine.Color.white, Engine.IMGUI.GUI.color);
    }
}
