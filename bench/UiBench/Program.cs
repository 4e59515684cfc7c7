/*
 * Measures how much time and managed memory a settled UI frame costs, over four scenes built in
 * code and stepped without a window. Main reads the arguments, hooks an error counter into the
 * engine's log and runs the scenes one after another through Measure, which loads a scene by its
 * builder, warms it up and averages over the counted frames. BuildGrid and BuildWidgets are the
 * builders here, both placing their elements with Rect. The error count spans the building,
 * warm-up and measuring of all four scenes, and together with the byte averages it decides the
 * exit code.
 */
using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using Engine;
using Engine.UI;

namespace UiBench;

/// <summary>
/// Lays out and draws interface trees headless and reports the cost of a steady frame:
/// "cpu ms/frame" from a stopwatch and "bytes/frame" from the allocations of the main thread.
/// Usage: UiBench [frames] (default 600). Exit code 1 when a steady frame allocates or an error is logged.
/// "--quick": 60 frames after the same warm-up, as a check that it still runs; only a logged error fails it.
/// </summary>
internal static class Program
{
    /// <summary>
    /// The five are the row's background, icon, label, button picture and button text. The case
    /// names in Main say 500 as plain text, so they have to change along with this number.
    /// </summary>
    const int Rows = 100; // five widgets a row: 500 widgets

    static int Main(string[] args)
    {
        // Quick mode needs the flag as the sole argument: "100 --quick" runs 100 frames and
        // ignores the flag, while "--quick 100" ends in the usage message.
        bool quick = args.Length == 1 && args[0] == "--quick";
        int frames = quick ? 60 : 600;
        // NumberStyles.None takes digits only, so "-5", "+5" and " 5" are refused; the last test
        // refuses 0, by which Measure would divide.
        if (args.Length > 0 && !quick && (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames <= 0))
        {
            Console.Error.WriteLine("usage: UiBench [frames | --quick]");
            return 2;
        }
        // Log text stays off the console, so errors show up only as the count kept by the listener
        // below.
        Debug.writeToConsole = false;
        int errors = 0;
        Debug.AddListener((text, type) =>
        {
            if (type is LogType.Error or LogType.Exception) errors++;
        });

        // The initializer runs the measurements at once, in this order, and no result is printed
        // until the last has finished.
        var results = new List<(string name, double ms, long bytes)>
        {
            Measure("500 widgets on screen in a grid", frames, BuildGrid),
            Measure("500 widgets, still", frames, scene => BuildWidgets(scene, animate: false)),
            Measure("500 widgets, scrolling and filling", frames, scene => BuildWidgets(scene, animate: true)),
            Measure("gallery scene", frames, Visual.Gallery.GalleryScene.Build),
        };
        foreach (var (name, ms, bytes) in results)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: cpu ms/frame {ms:0.000}, bytes/frame {bytes}"));
        }
        if (errors > 0) Console.WriteLine($"errors logged: {errors}");
        // The conditional applies to the whole && expression: at 12 bytes a frame and no errors, a
        // quick run returns 0 and a full run 1.
        return (quick || results.TrueForAll(r => r.bytes == 0)) && errors == 0 ? 0 : 1;
    }

    static (string, double, long) Measure(string name, int frames, Action<Scene> build)
    {
        EngineLoop.Reset();
        var host = new HeadlessHost();
        host.Attach();
        SceneManager.Register("bench", build);
        SceneManager.LoadScene("bench");
        // Warm up over a whole cycle of the animations: every row has been shown once and every
        // buffer has grown, so what is left is the steady frame.
        host.Step(720);
        // Clears the warm-up's garbage now, so that it is less likely to bring a collection into
        // the timed frames. The byte figure does not depend on this, as its counter only adds up
        // allocations.
        GC.Collect();
        // The stopwatch is created after this reading, so its own few bytes are part of the total.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.Step(frames);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var r = host.renderer;
        // Whole-number division averages the bytes: 1200 over 600 frames give 2, and a total below
        // the frame count gives 0. The label is built after both readings and adds nothing to
        // them.
        return (string.Create(CultureInfo.InvariantCulture, $"{name} ({r.drawCalls} triangle draws, {r.textDraws} text draws a frame)"), watch.Elapsed.TotalMilliseconds / frames, bytes / frames);
    }

    static void BuildWidgets(Scene scene, bool animate)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographicSize = 4.8f;
        cam.transform.position = new Vector3(0f, 0f, -10f);
        new GameObject("EventSystem").AddComponent<EventSystem>();

        var canvasGo = new GameObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        canvas.sortingLayerName = "GUI";
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(540f, 960f);
        scaler.matchWidthOrHeight = 1f;
        canvasGo.AddComponent<GraphicRaycaster>();

        var view = Rect("View", canvas.transform);
        view.anchorMin = Vector2.zero;
        view.anchorMax = Vector2.one;
        view.sizeDelta = Vector2.zero;
        view.gameObject.AddComponent<Image>().color = new Color(0.1f, 0.1f, 0.15f, 1f);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;

        var content = Rect("Content", view);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.zero;
        var list = content.gameObject.AddComponent<VerticalLayoutGroup>();
        list.spacing = 4f;
        list.padding = new RectOffset(8, 8, 8, 8);
        list.childForceExpandHeight = false;
        // The preferred heights add up to 100 * 60 + 99 * 4 + 16 = 6412, against a reference
        // height of 960, so most rows lie outside the mask at any moment.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;

        var fills = new List<Image>();
        for (int i = 0; i < Rows; i++)
        {
            var row = Rect("Row " + i, content);
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 60f;
            var bg = row.gameObject.AddComponent<Image>();
            bg.color = i % 2 == 0 ? new Color(0.2f, 0.2f, 0.3f, 1f) : new Color(0.25f, 0.25f, 0.35f, 1f);
            var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            h.spacing = 6f;
            h.padding = new RectOffset(6, 6, 6, 6);

            var icon = Rect("Icon", row).gameObject.AddComponent<Image>();
            icon.type = Image.Type.Filled;
            icon.fillMethod = Image.FillMethod.Radial360;
            // Row 7 starts at 0.7 and row 10 at 0 again; in the animated case BenchAnimator
            // overwrites this.
            icon.fillAmount = (i % 10) / 10f;
            fills.Add(icon);

            var label = Rect("Label", row).gameObject.AddComponent<Text>();
            label.font = Font.builtin;
            label.fontSize = 18;
            label.alignment = TextAnchor.MiddleLeft;
            // Every third row, 34 of the 100, carries colour markup, so both plain and marked-up
            // text are measured.
            label.text = i % 3 == 0 ? $"Song {i} <color=#F9DC5C>new</color>" : $"Song {i}";
            label.gameObject.AddComponent<Outline>();

            var buttonRect = Rect("Button", row);
            buttonRect.gameObject.AddComponent<Image>().color = new Color(0.3f, 0.6f, 0.9f, 1f);
            buttonRect.gameObject.AddComponent<Button>();
            var buttonText = Rect("Text", buttonRect);
            buttonText.anchorMin = Vector2.zero;
            buttonText.anchorMax = Vector2.one;
            buttonText.sizeDelta = Vector2.zero;
            var bt = buttonText.gameObject.AddComponent<Text>();
            bt.font = Font.builtin;
            bt.text = "PLAY";
            bt.alignment = TextAnchor.MiddleCenter;
        }
        // The scroll position goes there and back in 10 seconds of Time.time and a fill wraps
        // after about 3.3. A slower animator needs a longer warm-up in Measure, or first-time work
        // lands in the counted frames.
        if (animate) new GameObject("Animator").AddComponent<BenchAnimator>().Set(scroll, fills);
    }

    /// <summary>250 cells of a picture and a number each, all inside the window (nothing clipped or culled).</summary>
    static void BuildGrid(Scene scene)
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>().sortingLayerName = "GUI";
        canvasGo.AddComponent<GraphicRaycaster>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var panel = Rect("Grid", canvasGo.transform);
        panel.anchorMin = Vector2.zero;
        panel.anchorMax = Vector2.one;
        panel.sizeDelta = Vector2.zero;
        var grid = panel.gameObject.AddComponent<GridLayoutGroup>();
        // Ten columns take 10 * 50 + 9 * 4 = 536 and 25 rows take 25 * 36 + 24 * 2 = 948, which
        // fits 540 by 960; larger cells or more of them would break the promise that nothing is
        // clipped.
        grid.cellSize = new Vector2(50f, 36f);
        grid.spacing = new Vector2(4f, 2f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 10;
        for (int i = 0; i < 250; i++)
        {
            var cell = Rect("Cell " + i, panel);
            var img = cell.gameObject.AddComponent<Image>();
            img.color = new Color((i % 7) / 7f, (i % 5) / 5f, 0.6f, 1f);
            var label = Rect("Number", cell);
            label.anchorMin = Vector2.zero;
            label.anchorMax = Vector2.one;
            label.sizeDelta = Vector2.zero;
            var text = label.gameObject.AddComponent<Text>();
            text.font = Font.builtin;
            text.fontSize = 16;
            text.alignment = TextAnchor.MiddleCenter;
            text.text = i.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Returns the new element already parented, so callers set its anchors relative to that parent
    /// and add further components through its gameObject.
    /// </summary>
    static RectTransform Rect(string name, Transform parent)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        return rt;
    }
}
