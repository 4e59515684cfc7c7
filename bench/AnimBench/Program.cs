/*
 * Times a group of looping skeletons on the headless host and prints CPU time, allocation and draw
 * counts. Main reads the options, parses the one skeleton that Json writes and gives that same
 * data to each figure. It then steps the host twice: an unmeasured warm-up, and the run between
 * the stopwatch and allocation readings. The scene must be complete before the warm-up, so that
 * the cost of building it stays out of the figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;
using Engine.Skeletal;

namespace Bench.Anim;

/// <summary>
/// 50 skeletons of 30 bones (a chain with a shape on every bone), each looping a clip that keys every bone's
/// rotation, translation and scale, plus a second track layered at half weight, stepped and drawn headless at
/// 60 frames a second. Prints CPU time and managed allocation per frame after a warm-up.
///
///     dotnet run --project bench/AnimBench -c Release [-- --frames 600 | --quick]
/// </summary>
public static class Program
{
    /// <summary>
    /// Json builds the chain, the slots and both clips from this count, and the report prints it,
    /// so the skeleton and the printed text change together.
    /// </summary>
    const int Bones = 30;
    static int s_figures = 50;

    public static int Main(string[] _args)
    {
        int frames = 1200;
        // Options apply in order, so a later one wins: "--frames 600 --quick" runs 120 frames. An
        // option that takes a value consumes the next argument through ++i; when it comes last, it
        // falls through to the usage text and exit code 2.
        for (int i = 0; i < _args.Length; i++)
        {
            if (_args[i] == "--quick") frames = 120;
            else if (_args[i] == "--figures" && i + 1 < _args.Length) s_figures = int.Parse(_args[++i], CultureInfo.InvariantCulture);
            else if (_args[i] == "--frames" && i + 1 < _args.Length) frames = int.Parse(_args[++i], CultureInfo.InvariantCulture);
            else
            {
                Console.Error.WriteLine("Usage: [--frames N | --quick]");
                return 2;
            }
        }

        // A null result ends the run with the reader's own error as the exception message.
        var data = SkeletonJson.Read(Json(), "Bench", null, out var error) ?? throw new InvalidOperationException(error);
        EngineLoop.Reset();
        Engine.Debug.writeToConsole = true;
        var host = new HeadlessHost();
        host.Attach();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 4.8f;
        cam.transform.position = new Vector3(0f, 0f, -10f);
        for (int i = 0; i < s_figures; i++)
        {
            var go = new GameObject("figure" + i);
            // Ten figures to a row, by integer division: figure 23 gets column 3, row 2, so x =
            // -0.85 and y = -0.4.
            go.transform.position = new Vector3(-2.5f + (i % 10) * 0.55f, -4f + (i / 10) * 1.8f, 0f);
            go.transform.localScale = new Vector3(0.3f, 0.3f, 1f);
            var view = go.AddComponent<SkeletonAnimation>();
            view.skeletonData = data;
            view.animationName = "Wave";
            view.loop = true;
            // The data, clip name and loop flag are set before this call, and the state is used
            // only after it.
            view.Initialize(true);
            var sway = view.state!.SetAnimation(1, "Sway", true)!;
            sway.alpha = 0.5f;
            // Shifts Sway by 0.037 s per figure, so that the figures don't all sample the same
            // pose: figure 10 starts 0.37 s in.
            sway.trackTime = i * 0.037f;
        }

        // A short run warms up no longer than it measures: 50 frames get 50, 1200 get 120.
        int warmup = Math.Min(120, frames);
        host.Step(warmup);
        // Clears the garbage of the setup and warm-up, which could otherwise bring on a collection
        // inside the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var sw = new Stopwatch(); // made before the count starts, so only the frames are counted
        // Counts this thread's allocations only, while the collection count below covers the whole
        // process.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        sw.Start();
        host.Step(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;

        double msPerFrame = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"AnimBench: {s_figures} skeletons x {Bones} bones, {frames} frames after {warmup} warm-up"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  cpu      {msPerFrame:F3} ms/frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  alloc    {(double)bytes / frames:F1} bytes/frame ({bytes} bytes in all, {GC.CollectionCount(0) - gc0} gen-0 collections)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  draws    {host.renderer.drawCalls} per frame, {host.renderer.triangles} triangles"));
        return 0;
    }

    /// <summary>A 30-bone chain with a small quad on every bone and two looping clips keying all of them.</summary>
    static string Json()
    {
        // Invariant formatting keeps a point in the decimals, as JSON needs: 0.6, not 0,6.
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{\"skeleton\":{\"name\":\"Bench\"},\"bones\":[{\"name\":\"b0\"}");
        for (int i = 1; i < Bones; i++) sb.Append(inv, $",{{\"name\":\"b{i}\",\"parent\":\"b{i - 1}\",\"y\":0.2,\"rotation\":{(i % 2 == 0 ? 3 : -3)}}}");
        sb.Append("],\"slots\":[");
        // The slot's name and its attachment "q" must match the keys the skin uses below.
        for (int i = 0; i < Bones; i++) sb.Append(inv, $"{(i > 0 ? "," : "")}{{\"name\":\"s{i}\",\"bone\":\"b{i}\",\"attachment\":\"q\"}}");
        sb.Append("],\"skins\":[{\"name\":\"default\",\"attachments\":{");
        for (int i = 0; i < Bones; i++)
            sb.Append(inv, $"{(i > 0 ? "," : "")}\"s{i}\":{{\"q\":{{\"type\":\"shape\",\"points\":[-0.1,0,0.1,0,0.1,0.2,-0.1,0.2],\"color\":\"#FF9F43FF\"}}}}");
        sb.Append("}}],\"animations\":{");
        foreach (var (clip, amp, len) in new[] { ("Wave", 12, 1.2), ("Sway", 6, 0.8) })
        {
            sb.Append(inv, $"{(clip == "Sway" ? "," : "")}\"{clip}\":{{\"bones\":{{");
            for (int i = 0; i < Bones; i++)
            {
                sb.Append(inv, $"{(i > 0 ? "," : "")}\"b{i}\":{{");
                // The swing peaks halfway, at 0.6 s for Wave and 0.4 s for Sway, and ends on its
                // starting angle so the loop joins.
                sb.Append(inv, $"\"rotate\":[{{\"time\":0,\"angle\":0,\"curve\":\"easeInOutSine\"}},{{\"time\":{len / 2},\"angle\":{amp}}},{{\"time\":{len},\"angle\":0}}],");
                sb.Append(inv, $"\"translate\":[{{\"time\":0,\"x\":0,\"y\":0}},{{\"time\":{len},\"x\":0.02,\"y\":0}}],");
                sb.Append(inv, $"\"scale\":[{{\"time\":0,\"x\":1,\"y\":1,\"curve\":\"easeOutQuad\"}},{{\"time\":{len},\"x\":1.05,\"y\":0.95}}]}}");
            }
            sb.Append("}}");
        }
        // Closes the animations and the root object.
        sb.Append("}}");
        return sb.ToString();
    }
}
