using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>
/// Assets by path under the resources folder (<see cref="Application.dataPath"/>/Resources), without
/// extension: "Meta/GachaConfig" finds "Meta/GachaConfig.json". Kinds: templates (registered
/// factories), text (<see cref="TextAsset"/>), textures and sprites (PNG), and any other class, read
/// from JSON into that type (fields and properties by name). Loads are cached; a missing or mistyped
/// asset gives null and a log line. Further kinds (audio clips, skeletons) register a loader.
/// </summary>
public static class Resources
{
    static readonly Dictionary<(string, Type), object?> s_cache = new();
    // Assets the cache let go of (UnloadUnusedAssets) that something may still use: a load while one is alive takes
    // it back instead of reading a second copy, and once nothing holds it the collector frees it.
    static readonly Dictionary<(string, Type), WeakReference<object>> s_released = new();
    static readonly Dictionary<Type, Func<string, object?>> s_loaders = new();
    static readonly List<(ResourceRequest request, string path, Type type, int frame)> s_pending = new();
    // Pictures read ahead on a worker: the keys asked for, and the decoded pixels waiting for the main thread.
    static readonly HashSet<(string, Type)> s_prefetching = new();
    static readonly System.Collections.Concurrent.ConcurrentQueue<(string key, Type type, string file, Imaging.Image? image, int generation)> s_prefetched = new();
    static int s_generation;
    static int s_prefetchesRunning;
    static Dictionary<string, List<string>>? s_index;
    static string? s_root;

    internal static readonly JsonSerializerOptions jsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Converters = { new JsonStringEnumConverter() },
    };

    static readonly List<Lazy<JsonSerializerContext>> s_jsonContexts = new();

    /// <summary>
    /// Adds compiled JSON metadata for asset classes (a source-generated context, made by the factory with
    /// <see cref="NewJsonOptions"/> when the first JSON asset is read), so that they are read without building
    /// readers by reflection at run time. Classes no context knows are read by reflection as before. Call it before
    /// the classes are first loaded.
    /// </summary>
    public static void AddJsonContext(Func<JsonSerializerContext> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        lock (s_jsonContexts) s_jsonContexts.Add(new Lazy<JsonSerializerContext>(factory));
    }

    /// <summary>
    /// Reads the given JSON assets once on a worker thread and drops what was read, so that the readers of their
    /// classes, compiled by the runtime on first use, are ready when the main thread loads the assets. A class whose
    /// reading touches anything else (a converter that loads other resources) is given no path: only its reader's
    /// description is built. Failures are silent here: the main thread's own load reports them.
    /// </summary>
    public static void PrepareJsonReaders(params (Type type, string? path)[] assets)
    {
        string folder = root;
        ThreadPool.UnsafeQueueUserWorkItem(static state =>
        {
            var (folder, assets) = state;
            foreach (var (type, path) in assets)
            {
                try
                {
                    var info = CompiledJsonType(type) ?? jsonOptions.GetTypeInfo(type);
                    if (path is null) continue;
                    var file = Path.Combine(folder, ResourcePath.Normalize(path) + ".json");
                    if (!File.Exists(file)) continue;
                    JsonSerializer.Deserialize(File.ReadAllBytes(file), info);
                }
                catch (Exception e) when (e is JsonException or NotSupportedException or IOException or InvalidOperationException or UnauthorizedAccessException)
                {
                }
            }
        }, (folder, assets), preferLocal: false);
    }

    /// <summary>A fresh copy of the options assets are read with, for a JSON context of asset classes to be made with.</summary>
    public static JsonSerializerOptions NewJsonOptions() => new(jsonOptions) { TypeInfoResolver = null };

    static JsonTypeInfo? CompiledJsonType(Type type)
    {
        // Asked outside the lock: a context building one class's reader on the worker must not hold up another's.
        Lazy<JsonSerializerContext>[] contexts;
        lock (s_jsonContexts) contexts = s_jsonContexts.ToArray();
        foreach (var context in contexts)
        {
            if (context.Value.GetTypeInfo(type) is { } info) return info;
        }
        return null;
    }

    /// <summary>The folder resources are read from (default: the data path's "Resources").</summary>
    public static string root
    {
        get => s_root ??= Path.Combine(Application.dataPath, "Resources");
        set
        {
            s_root = value;
            s_index = null;
            s_cache.Clear();
            s_released.Clear();
            DropPrefetches();
        }
    }

    /// <summary>Teaches <see cref="Load{T}"/> a kind of asset; the loader gets the file path and returns null on failure.</summary>
    public static void RegisterLoader<T>(Func<string, T?> loader) where T : class => s_loaders[typeof(T)] = loader;

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type)
    {
        var key = ResourcePath.Normalize(path);
        if (TryCached((key, type), out var cached)) return cached;
        var asset = LoadUncached(key, type, path);
        if (asset is not null) s_cache[(key, type)] = asset;
        return asset;
    }

    /// <summary>Starts a load that completes in the next frame.</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : class => LoadAsync(path, typeof(T));

    public static ResourceRequest LoadAsync(string path, Type type)
    {
        var request = new ResourceRequest();
        s_pending.Add((request, path, type, Time.frameCount));
        EnsureHook();
        return request;
    }

    /// <summary>
    /// Reads a texture or sprite ahead of its first <see cref="Load{T}"/>: the file is decoded on a worker thread and
    /// the asset joins the cache in a later frame, so that the load which asks for it then costs the main thread a
    /// lookup. A load that comes first reads the file at once as usual. Other kinds, and missing files, are left to
    /// their first load (which reports what is wrong).
    /// </summary>
    public static void Prefetch<T>(string path) where T : class
    {
        var type = typeof(T);
        if (type != typeof(Texture2D) && type != typeof(Sprite)) return;
        var key = ResourcePath.Normalize(path);
        if (TryCached((key, type), out _) || !s_prefetching.Add((key, type))) return;
        var file = FindFile(key, ".png");
        if (file is null)
        {
            s_prefetching.Remove((key, type));
            return;
        }
        EnsureHook();
        int generation = s_generation;
        Interlocked.Increment(ref s_prefetchesRunning);
        ThreadPool.UnsafeQueueUserWorkItem(static job =>
        {
            Imaging.Image? image = null;
            try { image = Imaging.Png.Decode(File.ReadAllBytes(job.file)); }
            catch (Exception e) when (e is IOException or Imaging.PngException or UnauthorizedAccessException)
            {
            }
            s_prefetched.Enqueue((job.key, job.type, job.file, image, job.generation));
            Interlocked.Decrement(ref s_prefetchesRunning);
        }, (key, type, file, generation), preferLocal: false);
    }

    /// <summary>Test helper: waits until every prefetch has been decoded (it joins the cache in the next frame).</summary>
    internal static bool WaitPrefetches(TimeSpan timeout) =>
        SpinWait.SpinUntil(static () => Volatile.Read(ref s_prefetchesRunning) == 0, timeout);

    static bool s_hooked;

    static void EnsureHook()
    {
        if (s_hooked) return;
        s_hooked = true;
        EngineLoop.AddFrameHook(CompletePending);
    }

    static void CompletePending()
    {
        while (s_prefetched.TryDequeue(out var done))
        {
            // Read for a cache since cleared, or already loaded by a load that came first: dropped.
            if (done.generation != s_generation) continue;
            s_prefetching.Remove((done.key, done.type));
            if (done.image is null || TryCached((done.key, done.type), out _)) continue;
            s_cache[(done.key, done.type)] = PictureAsset(new Texture2D(done.image, Path.GetFileNameWithoutExtension(done.file)), done.type);
        }
        if (s_pending.Count == 0) return;
        int frame = Time.frameCount;
        for (int i = 0; i < s_pending.Count; i++)
        {
            var (request, path, type, started) = s_pending[i];
            if (started >= frame) continue;
            s_pending.RemoveAt(i--);
            request.asset = Load(path, type);
            request.Complete();
        }
    }

    /// <summary>The cached asset of the key, or one released from the cache that is still in use (cached again).</summary>
    static bool TryCached((string, Type) key, out object? asset)
    {
        if (s_cache.TryGetValue(key, out asset)) return true;
        if (s_released.Count == 0 || !s_released.TryGetValue(key, out var weak)) return false;
        s_released.Remove(key);
        // A template destroyed since is built again by its load.
        if (!weak.TryGetTarget(out asset) || asset is EngineObject obj && !obj)
        {
            asset = null;
            return false;
        }
        s_cache[key] = asset;
        return true;
    }

    /// <summary>Every file under the root, keyed by its path without extension.</summary>
    static Dictionary<string, List<string>> Index()
    {
        if (s_index is not null) return s_index;
        var index = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var dir = root;
        if (Directory.Exists(dir))
        {
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(dir, file).Replace('\\', '/');
                var ext = Path.GetExtension(rel);
                var key = ext.Length > 0 && ext.Length <= 6 ? rel[..^ext.Length] : rel;
                if (!index.TryGetValue(key, out var list)) index[key] = list = new List<string>(1);
                list.Add(file);
            }
        }
        s_index = index;
        return index;
    }

    static string? FindFile(string key, params string[] extensions)
    {
        if (!Index().TryGetValue(key, out var files)) return null;
        foreach (var ext in extensions)
            foreach (var f in files)
                if (string.Equals(Path.GetExtension(f), ext, StringComparison.OrdinalIgnoreCase)) return f;
        return extensions.Length == 0 ? files[0] : null;
    }

    static object? LoadUncached(string key, Type type, string asked)
    {
        if (type == typeof(GameObject))
        {
            if (Templates.Exists(key)) return Templates.Get(key);
            Debug.LogError($"Resource '{asked}' not found: no template is registered at that path");
            return null;
        }

        if (s_loaders.TryGetValue(type, out var loader))
        {
            var file = FindFile(key, Array.Empty<string>());
            if (file is null) return Missing(asked, type);
            try { return loader(file) ?? Missing(asked, type); }
            catch (Exception e)
            {
                Debug.LogError($"Resource '{asked}' couldn't be loaded as {type.Name}: {e.Message}");
                return null;
            }
        }

        if (type == typeof(TextAsset))
        {
            var file = FindFile(key, ".txt", ".json", ".bytes", ".csv", "", ".xml");
            file ??= FindFile(key, Array.Empty<string>());
            if (file is null) return Missing(asked, type);
            return new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
        }

        if (type == typeof(Texture2D) || type == typeof(Sprite))
        {
            var file = FindFile(key, ".png");
            if (file is null) return Missing(asked, type);
            var tex = Texture2D.LoadPng(file);
            return tex is null ? null : PictureAsset(tex, type);
        }

        if (type.IsAbstract || type.IsInterface || type.IsPrimitive || type == typeof(string))
        {
            Debug.LogError($"Resource '{asked}' cannot be loaded as {type.Name}");
            return null;
        }

        var json = FindFile(key, ".json", ".asset");
        if (json is null) return Missing(asked, type);
        try
        {
            using var stream = File.OpenRead(json);
            var value = CompiledJsonType(type) is { } compiled
                ? JsonSerializer.Deserialize(stream, compiled)
                : JsonSerializer.Deserialize(stream, type, jsonOptions);
            if (value is null) Debug.LogError($"Resource '{asked}' is empty");
            return value;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or IOException or InvalidOperationException)
        {
            Debug.LogError($"Resource '{asked}' couldn't be read as {type.Name}: {e.Message}");
            return null;
        }
    }

    static object PictureAsset(Texture2D tex, Type type) =>
        type == typeof(Texture2D) ? tex : Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), 100f, default, tex.name);

    static object? Missing(string asked, Type type)
    {
        Debug.LogError($"Resource '{asked}' of type {type.Name} not found");
        return null;
    }

    /// <summary>
    /// Lets go of the cached assets, so that those nothing else holds any more (a song's background and skins after
    /// the song) are freed by the collector. An asset still in use (the character on the lobby, the note skins of a
    /// pooled view) stays the one a later load returns, so letting go never makes a second copy of it. The file
    /// index is read again, so files added under the root since are found.
    /// </summary>
    public static void UnloadUnusedAssets()
    {
        if (s_released.Count > 0)
        {
            s_stale.Clear();
            foreach (var (key, weak) in s_released)
                if (!weak.TryGetTarget(out _)) s_stale.Add(key);
            foreach (var key in s_stale) s_released.Remove(key);
            s_stale.Clear();
        }
        foreach (var (key, asset) in s_cache)
            if (asset is not null) s_released[key] = new WeakReference<object>(asset);
        s_cache.Clear();
        DropPrefetches();
        s_index = null;
    }

    static readonly List<(string, Type)> s_stale = new();

    static void DropPrefetches()
    {
        s_generation++;
        s_prefetching.Clear();
    }

    internal static void Reset()
    {
        s_cache.Clear();
        s_released.Clear();
        DropPrefetches();
        s_pending.Clear();
        s_index = null;
        s_root = null;
        s_hooked = false;
    }
}
