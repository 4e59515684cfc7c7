namespace Engine;

/// <summary>
/// Named factories of object trees (the game's prefabs). A template is built once, on first use, into
/// a space outside every scene where nothing wakes up; <see cref="EngineObject.Instantiate{T}(T)"/>
/// clones it. Templates are also what <see cref="Resources.Load{T}(string)"/> returns for a
/// <see cref="GameObject"/> path.
/// </summary>
public static class Templates
{
    static readonly Dictionary<string, Func<GameObject>> s_factories = new();
    static readonly Dictionary<string, GameObject> s_built = new();
    static int s_building;

    internal static bool building => s_building > 0;

    public static void Register(string path, Func<GameObject> build)
    {
        var key = ResourcePath.Normalize(path);
        s_factories[key] = build;
        s_built.Remove(key);
    }

    public static bool Exists(string path) => s_factories.ContainsKey(ResourcePath.Normalize(path));

    /// <summary>The template object of the path, or null with a log line when none is registered.</summary>
    public static GameObject? Get(string path)
    {
        var key = ResourcePath.Normalize(path);
        if (s_built.TryGetValue(key, out var built) && built) return built;
        if (!s_factories.TryGetValue(key, out var factory))
        {
            Debug.LogError($"No template is registered at '{path}'");
            return null;
        }
        var go = Build(factory);
        if (go is null) return null;
        s_built[key] = go;
        return go;
    }

    /// <summary>Builds an object tree in the template space with a factory of one's own.</summary>
    public static GameObject? Build(Func<GameObject> factory)
    {
        s_building++;
        try
        {
            var go = factory();
            if (!go.isTemplate)
            {
                Debug.LogError($"Template '{go.name}' was built outside the template space");
                return null;
            }
            return go;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return null;
        }
        finally
        {
            s_building--;
        }
    }

    internal static void Reset()
    {
        s_factories.Clear();
        s_built.Clear();
        s_building = 0;
    }
}
