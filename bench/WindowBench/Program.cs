using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Imaging;
using Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// The window path's cost: the same moving sprites drawn through the engine (behaviours, transforms, sorting, the
/// Raylib backend) and by a bare Raylib loop, in one window, in alternating blocks of frames. For each it prints the
/// medians of the whole frame (start to after the swap), of the main thread's time before the final flush, and of
/// the drawing alone within it (the engine's render pass against the bare loop's draw calls), and the engine's ratios
/// to the bare loop (target: within 1.2x for the whole frame and the time before the flush). Needs a display
/// (xvfb-run -a works).
/// Usage: WindowBench [--quick] [sprite counts...] (default 1000 3000)
/// </summary>
internal static class Program
{
    const int Width = 540, Height = 960;
    const float PixelsPerUnit = 100f;
    const int Columns = 40;

    sealed class Mover : Behaviour
    {
        public float phase;
        protected override void Update()
        {
            phase += Time.deltaTime;
            var p = transform.localPosition;
            p.y = Lane(phase, index);
            transform.localPosition = p;
        }
        public int index;
    }

    /// <summary>
    /// The moments the engine's frame starts drawing and its last flush begins (everything before it is the frame's
    /// own CPU work), taken from the loop's hooks, so the backend is the game's own with nothing wrapped around it.
    /// </summary>
    sealed class FlushMark
    {
        public long beginFrame, beforeFlush;

        public FlushMark()
        {
            // The frame hooks run just before the backend's BeginFrame, afterGUI just before its EndFrame.
            EngineLoop.AddFrameHook(() => beginFrame = Stopwatch.GetTimestamp());
            EngineLoop.afterGUI += () => beforeFlush = Stopwatch.GetTimestamp();
        }
    }

    static float Lane(float phase, int index) => MathF.Sin(phase) * 3f + (index / Columns % 24) * 0.35f - 4.2f;
    static float Column(int index) => (index % Columns) * 0.13f - 2.6f;

    static int Main(string[] args)
    {
        bool quick = args.Contains("--quick");
        var counts = args.Where(a => a != "--quick").Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
        if (counts.Length == 0) counts = [1000, 3000];
        int rounds = quick ? 2 : 12, block = quick ? 20 : 60, warmup = quick ? 30 : 300;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("WindowBench needs a display: run it under xvfb-run -a");
            return 1;
        }
        Engine.Debug.writeToConsole = false;

        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(Width, Height, "window bench");
        RL.SetTargetFPS(0);
        var backend = new RaylibRenderBackend();
        var mark = new FlushMark();
        EngineLoop.clock = new SystemClock();
        EngineLoop.renderer = backend;
        EngineLoop.input = new ScriptedInput();

        var image = new Image(32, 32);
        new ShapePainter(image) { paint = Paint.Solid(Color.cyan) }.FillCircle(16, 16, 14);
        var sprite = Sprite.FromImage(image, "dot");
        var bareTexture = BareTexture(image);

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Width}x{Height} window, {rounds} rounds of {block} frames each way{(quick ? " (quick)" : "")}"));
        Console.WriteLine("sprites  path    frame ms  before flush ms  drawing ms");
        int status = 0;
        foreach (int n in counts)
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.orthographicSize = Height / 2f / PixelsPerUnit;
            var objects = new GameObject[n];
            for (int i = 0; i < n; i++)
            {
                var go = objects[i] = new GameObject("s" + i);
                go.transform.position = new Vector3(Column(i), Lane(i * 0.01f, i), 0);
                go.AddComponent<SpriteRenderer>().sprite = sprite;
                var mover = go.AddComponent<Mover>();
                mover.phase = i * 0.01f;
                mover.index = i;
            }
            var phases = new float[n];
            for (int i = 0; i < n; i++) phases[i] = i * 0.01f;

            var engineFrame = new List<double>();
            var engineCpu = new List<double>();
            var engineDraw = new List<double>();
            var bareFrame = new List<double>();
            var bareCpu = new List<double>();
            var bareDraw = new List<double>();
            float dt = 1f / 60f;
            for (int i = 0; i < warmup; i++)
            {
                EngineLoop.Step(dt);
                BareFrame(bareTexture, phases, dt, out _, out _);
            }
            for (int r = 0; r < rounds; r++)
            {
                for (int f = 0; f < block; f++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    EngineLoop.Step(dt);
                    long t1 = Stopwatch.GetTimestamp();
                    engineFrame.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
                    engineCpu.Add(Stopwatch.GetElapsedTime(t0, mark.beforeFlush).TotalMilliseconds);
                    engineDraw.Add(Stopwatch.GetElapsedTime(mark.beginFrame, mark.beforeFlush).TotalMilliseconds);
                }
                for (int f = 0; f < block; f++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    BareFrame(bareTexture, phases, dt, out long beginDrawing, out long beforeFlush);
                    long t1 = Stopwatch.GetTimestamp();
                    bareFrame.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
                    bareCpu.Add(Stopwatch.GetElapsedTime(t0, beforeFlush).TotalMilliseconds);
                    bareDraw.Add(Stopwatch.GetElapsedTime(beginDrawing, beforeFlush).TotalMilliseconds);
                }
            }
            double ef = Median(engineFrame), ec = Median(engineCpu), ed = Median(engineDraw);
            double bf = Median(bareFrame), bc = Median(bareCpu), bd = Median(bareDraw);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{n,7}  engine  {ef,8:F3}  {ec,15:F3}  {ed,10:F3}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{n,7}  raylib  {bf,8:F3}  {bc,15:F3}  {bd,10:F3}"));
            bool ok = ef <= bf * 1.2 && ec <= bc * 1.2;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{n,7}  ratio   {ef / bf,7:F2}x  {ec / bc,14:F2}x  {ed / bd,9:F2}x  {(ok ? "within 1.2x" : "OVER 1.2x")}"));
            if (!ok && !quick) status = 1;

            EngineObject.DestroyImmediate(cam.gameObject);
            foreach (var go in objects) EngineObject.DestroyImmediate(go);
        }
        backend.Shutdown();
        RL.UnloadTexture(bareTexture);
        RL.CloseWindow();
        return status;
    }

    /// <summary>The same sprites moved by the same rule and drawn with Raylib's own textured-quad call.</summary>
    static void BareFrame(Raylib_cs.Texture2D texture, float[] phases, float dt, out long beginDrawing, out long beforeFlush)
    {
        for (int i = 0; i < phases.Length; i++) phases[i] += dt;
        beginDrawing = Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        var source = new Raylib_cs.Rectangle(0, 0, texture.Width, texture.Height);
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        for (int i = 0; i < phases.Length; i++)
        {
            float x = Width / 2f + Column(i) * PixelsPerUnit - 16f;
            float y = Height / 2f - Lane(phases[i], i) * PixelsPerUnit - 16f;
            RL.DrawTexturePro(texture, source, new Raylib_cs.Rectangle(x, y, 32, 32), System.Numerics.Vector2.Zero, 0f, white);
        }
        beforeFlush = Stopwatch.GetTimestamp();
        RL.EndDrawing();
    }

    static unsafe Raylib_cs.Texture2D BareTexture(Image image)
    {
        fixed (Color32* p = image.pixels)
        {
            var rlImage = new Raylib_cs.Image
            {
                Data = p,
                Width = image.width,
                Height = image.height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = RL.LoadTextureFromImage(rlImage);
            RL.SetTextureFilter(texture, Raylib_cs.TextureFilter.Bilinear);
            return texture;
        }
    }

    static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
