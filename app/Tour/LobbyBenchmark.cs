using System.Diagnostics;
using System.Globalization;
using App.Menus;
using Engine;
using Game;
using Game.Ui.Menus;

namespace App.Tour;

/// <summary>
/// "--bench-lobby [--quick|--who]" (run by bench/LobbyBench): builds the main scene headless, as the app starts it,
/// waits for the lobby to stand, then measures the CPU time of each frame (median, 99th percentile, longest) and the
/// bytes the main thread allocates per frame: the lobby at rest, while the carousel pages, and while the centre song's
/// preview starts after a paging, with the count of frames that allocated anything. Targets: 99th percentile under
/// 2 ms at rest and while paging, 0 bytes per frame at rest, no frame over 16 ms while a preview starts. The quick pass runs the same phases briefly and fails only on a logged error; the full run
/// also fails when a target is missed. "--who" lists the components that allocate at rest.
/// </summary>
internal static class LobbyBenchmark
{
    public static int Run(bool quick, bool who)
    {
        int restFrames = quick ? 60 : 1200, pages = quick ? 3 : 24, framesPerPage = 50;
        Engine.Debug.writeToConsole = false;
        var errorLines = new List<string>();
        // The cloud's watchdog counts frame time, which runs far ahead of the clock here: its timeout is no fault of the lobby.
        Engine.Debug.AddListener((text, type) =>
        {
            if (type is LogType.Error or LogType.Exception && !text.StartsWith("CLOUD:", StringComparison.Ordinal))
                lock (errorLines) errorLines.Add(text);
        });

        EngineLoop.Reset();
        var host = new HeadlessHost();
        host.Attach();
        AudioDevice.UseSimulated();
        // A returning player: the lobby opens past the tutorial song and the first chest, and plays previews.
        FirstLaunchTutorial.pastTutorial = true;
        // A fresh engine forgets the scenes: they are registered again on it.
        Scenes.RegisterAll();
        SceneManager.LoadScene(App.Start.MainScene.Name);
        if (!host.StepUntil(() => UILobby.instance is { partsBuilt: true }, 1800))
        {
            Console.Error.WriteLine("the lobby did not stand within 1800 frames");
            lock (errorLines)
                foreach (var line in errorLines.Take(5)) Console.Error.WriteLine("  " + line);
            return 1;
        }
        Game.UISongManager.PreloadFinished();

        // The carousel the lobby shows; a lobby without one yet gets the carousel's own builders, as its scene has them.
        var carousel = SongCarousel.instance;
        string carouselFrom = "the lobby's own";
        if (carousel is null)
        {
            carouselFrom = "built beside the lobby";
            var canvas = Kestal.DialogUI.Canvas("BenchCarousel", 1);
            var place = Kestal.DialogUI.Node("Carousel", canvas.transform);
            place.sizeDelta = new Vector2(540f, 400f);
            var views = CarouselViews.BuildCarousel(place);
            carousel = views.carousel;
            views.preview.preloadFinished = true;
            int page = GeneralStats.actualSong?.content ?? 0;
            carousel.selectedPage = page;
            carousel.SetContentAnchoredPosition(page);
            carousel.GoToScreen(page);
        }
        // Paging as the arrows do it, whatever the screen's state.
        carousel.inSelectSong = static () => true;

        // Warm-up: the discs, the first preview and every buffer have come and grown.
        host.Step(600);

        if (who)
        {
            // Which components allocate at rest: each kind switched off in turn for a moment.
            long all = Measure(host, 120, null).bytesPerFrame;
            Console.WriteLine("at rest: " + all + " bytes/frame with everything on");
            foreach (var kind in EngineObject.FindObjectsOfType<Behaviour>().GroupBy(b => b.GetType()))
            {
                var list = kind.Where(b => b.enabled).ToList();
                foreach (var b in list) b.enabled = false;
                long without = Measure(host, 120, null).bytesPerFrame;
                foreach (var b in list) b.enabled = true;
                host.Step(30);
                if (without < all) Console.WriteLine("  without " + kind.Key.Name + ": " + without);
                if (without < all && list.Count > 1)
                    foreach (var one in list)
                    {
                        one.enabled = false;
                        long alone = Measure(host, 120, null).bytesPerFrame;
                        one.enabled = true;
                        host.Step(30);
                        if (alone < all) Console.WriteLine("    without " + one.gameObject.name + " alone: " + alone);
                    }
            }
            return 0;
        }

        var rest = Measure(host, restFrames, null);
        var paging = Measure(host, pages * framesPerPage, i =>
        {
            if (i % framesPerPage == 0) carousel.GoToScreen(carousel.selectedPage + 1);
        });

        // A preview starting: one page, then the frames until the centre's preview plays (or two seconds).
        var preview = SongPreview.instance;
        preview?.PauseForPlay();
        carousel.GoToScreen(carousel.selectedPage + 1);
        var starting = new List<double>();
        bool played = false;
        // The clip decodes on a worker: the frames go on until it plays, for at most twenty seconds of the clock (a
        // preview that never plays fails the run, quick pass included).
        var clock = Stopwatch.StartNew();
        while (!played && clock.Elapsed.TotalSeconds < 20)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            starting.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            played = preview?.audioSource is { isPlaying: true, clip: not null };
        }

        if (!played && preview is not null)
            Console.WriteLine("preview state: source " + (preview.audioSource is null ? "none" : "clip " + (preview.audioSource.clip?.name ?? "none") + ", playing " + preview.audioSource.isPlaying) + ", playMusic " + preview.playMusic + ", page " + carousel.selectedPage + ", pagePos " + carousel.pagePos);
        Console.WriteLine("carousel: " + carouselFrom + "; " + (quick ? "quick pass" : "full run"));
        Report("lobby at rest", rest);
        Report("lobby paging the carousel (a page every " + framesPerPage + " frames)", paging);
        double longest = starting.Count > 0 ? starting.Max() : 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"preview starting: {(played ? "played" : "did not play")} after {clock.Elapsed.TotalMilliseconds:0} ms of the clock ({starting.Count} frames), longest frame {longest:0.000} ms (target under 16 ms)"));
        int errors;
        lock (errorLines) errors = errorLines.Count;
        if (errors > 0)
        {
            Console.WriteLine($"errors logged: {errors}");
            lock (errorLines)
                foreach (var line in errorLines.Take(5)) Console.WriteLine("  " + line);
        }
        bool targets = rest.p99 < 2.0 && paging.p99 < 2.0 && rest.bytesPerFrame == 0 && longest < 16.0;
        return errors == 0 && played && (quick || targets) ? 0 : 1;
    }

        static Figures Measure(HeadlessHost host, int _frames, Action<int>? _each)
        {
            var ms = new double[_frames];
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            int allocating = 0;
            for (int i = 0; i < _frames; i++)
            {
                _each?.Invoke(i);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (GC.GetAllocatedBytesForCurrentThread() != a0) allocating++;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(ms);
            return new Figures(ms[_frames / 2], ms[Math.Min(_frames - 1, (int)Math.Ceiling(_frames * 0.99) - 1)], ms[^1], bytes / _frames, allocating, _frames);
        }

        /// <summary>One phase's figures; <c>allocating</c> counts the frames that allocated anything at all.</summary>
        readonly record struct Figures(double median, double p99, double max, long bytesPerFrame, int allocating, int frames);

        static void Report(string _what, Figures _r) =>
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{_what}: cpu ms/frame median {_r.median:0.000}, p99 {_r.p99:0.000} (target under 2), longest {_r.max:0.000}; bytes/frame {_r.bytesPerFrame}, frames allocating {_r.allocating} of {_r.frames}"));
}
