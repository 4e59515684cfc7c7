/*
 * Checks loading assets by path from a folder on disk and from registered templates, together with
 * the cache behind it. ResourceTests covers path forms, failures, letting go of cached assets and
 * asynchronous loads; ResourcePrefetchTests covers reads done ahead by a worker. Both constructors
 * write a small folder tree and point Resources.root at it, and Dispose deletes it. Results that
 * arrive in the background are taken in during host.Step, so those tests step before they look.
 */
using Engine;

namespace Engine.Tests;

public class ResourceTests : EngineTestBase
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets a folder of its own and can
    /// change files without disturbing another.
    /// </summary>
    readonly string m_root = Path.Combine(Path.GetTempPath(), "res-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Filled from config.json by matching field names; the initial values keep the strings and the
    /// list from being null when a key is absent.
    /// </summary>
    public sealed class Settings
    {
        public string game = "";
        public int retries;
        public float volume;
        public bool adsTest;
        public List<string> names = new();
    }

    public ResourceTests()
    {
        Directory.CreateDirectory(Path.Combine(m_root, "Kestal"));
        Directory.CreateDirectory(Path.Combine(m_root, "Meta"));
        File.WriteAllText(Path.Combine(m_root, "Kestal", "config.json"),
            "{ \"game\": \"oru\", \"retries\": 3, \"volume\": 0.5, \"adsTest\": true, \"names\": [\"a\", \"b\"] }");
        // Cut off in the middle, so it isn't valid JSON at all; the next file is valid JSON but
        // has text where a number belongs.
        File.WriteAllText(Path.Combine(m_root, "Meta", "Broken.json"), "{ \"game\": ");
        File.WriteAllText(Path.Combine(m_root, "Meta", "Wrong.json"), "{ \"retries\": \"many\" }");
        File.WriteAllText(Path.Combine(m_root, "Meta", "L_EN"), "1 Hello\n2 World");
        Resources.root = m_root;
    }

    public override void Dispose()
    {
        // The engine is shut down before the folder it loads from is removed.
        base.Dispose();
        Directory.Delete(m_root, true);
    }

    [Theory]
    [InlineData("Kestal\\config")]
    [InlineData("Kestal/config")]
    [InlineData("/Kestal//config/")]
    public void Paths_are_one_whatever_the_separators(string path)
    {
        var s = Resources.Load<Settings>(path);
        Assert.NotNull(s);
        Assert.Equal("oru", s!.game);
        Assert.Equal(3, s.retries);
        Assert.Equal(0.5f, s.volume);
        Assert.True(s.adsTest);
        Assert.Equal(new[] { "a", "b" }, s.names);
        // All three spellings must lead to one cache entry, so the plain path gives the very same
        // object.
        Assert.Same(s, Resources.Load<Settings>("Kestal/config")); // loaded once
    }

    [Theory]
    [InlineData("Meta/Missing", "not found")]
    [InlineData("Meta/Broken", "couldn't be read")]
    [InlineData("Meta/Wrong", "couldn't be read")]
    public void Missing_or_mistyped_assets_give_null_and_a_log_line(string path, string message)
    {
        // Both ways to fail look the same to the caller, a null; the log line is what tells them
        // apart.
        Assert.Null(Resources.Load<Settings>(path));
        Assert.Contains(Errors, e => e.Contains(path) && e.Contains(message));
    }

    [Fact]
    public void Text_without_extension_and_templates_load_by_path()
    {
        var text = Resources.Load<TextAsset>("Meta/L_EN");
        Assert.Equal("1 Hello\n2 World", text!.text);

        Templates.Register("UIObjects/Panel", () =>
        {
            var go = new GameObject("Panel");
            new GameObject("Child").transform.SetParent(go.transform);
            return go;
        });
        // Registered with a forward slash and asked for with a backslash, so templates go through
        // the same path clean-up as files.
        var template = Resources.Load<GameObject>("UIObjects\\Panel");
        Assert.NotNull(template);
        Assert.True(template!.isTemplate);
        Assert.Null(Resources.Load<GameObject>("UIObjects/Nothing"));
    }

    [Fact]
    public void Letting_go_of_the_cache_keeps_one_copy_of_what_is_in_use_and_frees_the_rest()
    {
        var held = Resources.Load<TextAsset>("Meta/L_EN");
        // Keeps just a weak reference, so after the cache lets go nothing in this test holds the
        // settings.
        var dropped = LoadAndForget("Kestal/config");
        Resources.UnloadUnusedAssets();
        // The first pass finds dead objects and queues their finalizers; the second, after these
        // have run, frees what they had still kept alive.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Still in use: the next load gives the same asset, not a second copy read from the file.
        Assert.Same(held, Resources.Load<TextAsset>("Meta/L_EN"));
        // Asked once more because the first load after letting go and the load following it may be
        // answered by different routes, and both must give the held asset.
        Assert.Same(held, Resources.Load<TextAsset>("Meta/L_EN"));
        // Held by nothing: freed, and read from the file again.
        Assert.False(dropped.TryGetTarget(out _));
        // Changed from 3 to 5 retries, so the value proves that the file was read again.
        File.WriteAllText(Path.Combine(m_root, "Kestal", "config.json"), "{ \"game\": \"oru\", \"retries\": 5 }");
        Assert.Equal(5, Resources.Load<Settings>("Kestal/config")!.retries);

        // Letting go again, and again, of an asset still in use keeps it the one loads give.
        Resources.UnloadUnusedAssets();
        Resources.UnloadUnusedAssets();
        Assert.Same(held, Resources.Load<TextAsset>("Meta/L_EN"));
        // A new resources folder is read afresh, whatever is still held from the old one.
        var other = Path.Combine(m_root, "Other");
        Directory.CreateDirectory(Path.Combine(other, "Meta"));
        File.WriteAllText(Path.Combine(other, "Meta", "L_EN"), "1 Hola");
        Resources.UnloadUnusedAssets();
        // The same path exists under both roots with different text, so a copy remembered from the
        // old root would show up as "1 Hello".
        Resources.root = other;
        Assert.Equal("1 Hola", Resources.Load<TextAsset>("Meta/L_EN")!.text);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Inlining could leave the loaded object in a register or stack slot of the calling test,
    /// where the collector would still see it in use and the check that it was freed would fail.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference<Settings> LoadAndForget(string _path) => new(Resources.Load<Settings>(_path)!);

    [Fact]
    public void A_template_destroyed_after_the_cache_let_go_of_it_is_built_again()
    {
        int builds = 0;
        Templates.Register("UIObjects/Panel", () =>
        {
            builds++;
            return new GameObject("Panel");
        });
        var first = Resources.Load<GameObject>("UIObjects/Panel")!;
        Resources.UnloadUnusedAssets();
        // The cache has let go, but the template is still alive, so it is found again and not
        // built a second time.
        Assert.Same(first, Resources.Load<GameObject>("UIObjects/Panel"));
        Resources.UnloadUnusedAssets();
        // Destroyed at once, not at the end of a frame, so the next load already meets a dead
        // template. The variable still refers to the object, which shows that being reachable
        // isn't enough to be given out again.
        EngineObject.DestroyImmediate(first);
        var second = Resources.Load<GameObject>("UIObjects/Panel");
        Assert.True(second);
        Assert.NotSame(first, second);
        // One build for the first load and one after the destruction; the load in between added
        // none.
        Assert.Equal(2, builds);
    }

    [Fact]
    public void Async_load_completes_in_a_later_frame()
    {
        var request = Resources.LoadAsync<Settings>("Kestal/config");
        // Even a small file doesn't finish inside the call; the result shows after a step, so
        // callers can rely on having time to subscribe or yield.
        Assert.False(request.isDone);
        host.Step();
        Assert.True(request.isDone);
        Assert.Equal("oru", ((Settings)request.asset!).game);
    }
}

public class ResourcePrefetchTests : EngineTestBase
{
    readonly string m_root = Path.Combine(Path.GetTempPath(), "res-" + Guid.NewGuid().ToString("N"));

    public ResourcePrefetchTests()
    {
        Directory.CreateDirectory(Path.Combine(m_root, "Covers"));
        // Width and height differ, so a mix-up of the two would show in the rect and in the pixel
        // read at the far corner (2, 1).
        var image = new Engine.Imaging.Image(3, 2);
        image.Fill(new Color32(10, 20, 30, 255));
        File.WriteAllBytes(Path.Combine(m_root, "Covers", "a.png"), Engine.Imaging.Png.Encode(image));
        File.WriteAllBytes(Path.Combine(m_root, "Covers", "b.png"), Engine.Imaging.Png.Encode(image));
        File.WriteAllText(Path.Combine(m_root, "Covers", "broken.png"), "not a picture");
        Resources.root = m_root;
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(m_root, true);
    }

    [Fact]
    public void A_prefetched_sprite_joins_the_cache_in_a_later_frame_and_a_load_before_it_keeps_its_own()
    {
        Resources.Prefetch<Sprite>("Covers/a");
        Resources.Prefetch<Sprite>("Covers/b");
        // A load that comes before the worker's result reads the file itself; the result landing later replaces nothing.
        var early = Resources.Load<Sprite>("Covers/b");
        Assert.NotNull(early);
        // Waits for the worker to finish reading, which gives no cache entry yet; the step after
        // it is where results are taken in. False would mean the ten seconds ran out.
        Assert.True(Resources.WaitPrefetches(TimeSpan.FromSeconds(10)));
        host.Step();

        var a = Resources.Load<Sprite>("Covers/a");
        Assert.NotNull(a);
        // The texture is named after the file, without folder or extension.
        Assert.Equal("a", a!.texture.name);
        Assert.Equal(new Color32(10, 20, 30, 255), a.texture.GetPixel(2, 1));
        Assert.Equal(new Rect(0, 0, 3, 2), a.rect);
        Assert.Same(early, Resources.Load<Sprite>("Covers/b"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Missing_and_broken_prefetches_are_silent_until_their_load_reports_them()
    {
        Resources.Prefetch<Sprite>("Covers/missing");
        Resources.Prefetch<Sprite>("Covers/broken");
        Assert.True(Resources.WaitPrefetches(TimeSpan.FromSeconds(10)));
        host.Step();
        // A prefetch is a hint, so its failure isn't reported; the loads below try again and write
        // the log lines.
        Assert.Empty(Errors);

        Assert.Null(Resources.Load<Sprite>("Covers/missing"));
        Assert.Null(Resources.Load<Sprite>("Covers/broken"));
        Assert.Contains(Errors, e => e.Contains("Covers/missing") && e.Contains("not found"));
        Assert.Contains(Errors, e => e.Contains("broken.png") && e.Contains("couldn't be loaded"));
    }

    [Fact]
    public void A_prefetch_read_for_a_cleared_cache_is_dropped()
    {
        Resources.Prefetch<Sprite>("Covers/a");
        // Clearing comes after the request but before its result is taken in, which makes that
        // result out of date.
        Resources.UnloadUnusedAssets();
        Assert.True(Resources.WaitPrefetches(TimeSpan.FromSeconds(10)));
        // Deleted after the wait, so the worker had its chance to read the picture. If its result
        // were wrongly kept, the load below would succeed without the file.
        File.Delete(Path.Combine(m_root, "Covers", "a.png"));
        host.Step();
        // The cleared cache did not take the old read: the load looks for the file again, which is gone.
        Assert.Null(Resources.Load<Sprite>("Covers/a"));
    }
}
