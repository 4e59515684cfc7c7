using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Imaging;

namespace Bench;

/// <summary>
/// Frame cost of the engine with many live objects: each has a sprite and a behaviour that moves it,
/// so the frame walks updates, transforms, sorting and draw submission (headless renderer).
/// Usage: EngineBench [objects=1000] [frames=3000] | --quick (the same 1,000 objects over a short warm-up and 120
/// frames, as a check that it still runs)
/// </summary>
internal static class Program
{
    sealed class Mover : Behaviour
    {
        public float phase;
        protected override void Update()
        {
            phase += Time.deltaTime;
            var p = transform.localPosition;
            p.y = MathF.Sin(phase) * 3f;
            transform.localPosition = p;
        }
    }

    static int Main(string[] args)
    {
        bool quick = args.Contains("--quick");
        string[] numbers = args.Where(a => a != "--quick").ToArray();
        int objects = numbers.Length > 0 ? int.Parse(numbers[0], CultureInfo.InvariantCulture) : 1000;
        int frames = numbers.Length > 1 ? int.Parse(numbers[1], CultureInfo.InvariantCulture) : quick ? 120 : 3000;
        Engine.Debug.writeToConsole = false;

        var host = new HeadlessHost();
        host.Attach();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 4.8f;
        var img = new Image(32, 32);
        new ShapePainter(img) { paint = Paint.Solid(Color.cyan) }.FillCircle(16, 16, 14);
        var sprite = Sprite.FromImage(img, "dot");
        string[] layers = { "Default", "GUI", "Popup", "Veil" };
        for (int i = 0; i < objects; i++)
        {
            var go = new GameObject("o" + i);
            go.transform.position = new Vector3((i % 40) * 0.13f - 2.6f, 0, i * 0.001f);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = sprite;
            sr.sortingLayerName = layers[i % 4];
            sr.sortingOrder = i % 7;
            go.AddComponent<Mover>().phase = i * 0.01f;
        }

        host.Step(quick ? 60 : 2000); // warm-up: JIT and tiered compilation settle, buffers reach their size
        GC.Collect();
        var process = Process.GetCurrentProcess();
        var cpu0 = process.TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        sw.Stop();
        process.Refresh();
        var cpu = process.TotalProcessorTime - cpu0;

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"objects {objects}, frames {frames}, draws/frame {host.renderer.drawCalls}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cpu ms/frame {cpu.TotalMilliseconds / frames:F4}  wall ms/frame {sw.Elapsed.TotalMilliseconds / frames:F4}  bytes/frame {(double)bytes / frames:F2}"));
        return 0;
    }
}
