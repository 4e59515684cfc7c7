namespace Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null, so the
/// usual "missing object" guards (<c>if (target != null)</c>) also catch objects destroyed earlier.
/// </summary>
public abstract class EngineObject
{
    static int s_nextId;

    readonly int m_instanceId = Interlocked.Increment(ref s_nextId);
    internal bool m_destroyed;
    internal bool m_destroyPending;

    public abstract string name { get; set; }

    public int GetInstanceID() => m_instanceId;

    /// <summary>True while the object exists (not destroyed, not scheduled for destruction).</summary>
    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.m_destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.m_destroyed;
        bool bNull = b is null || b.m_destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && m_destroyed;
    public override int GetHashCode() => m_instanceId;
    public override string ToString() => name;

    /// <summary>Destroys at the end of the current phase of the frame, like every deferred change.</summary>
    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroys after the given scaled seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.m_destroyed) return;
        EngineLoop.ScheduleDestroy(obj, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.m_destroyed) return;
        EngineLoop.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject? go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null) return;
        SceneManager.MoveToPersistent(go.transform.root.gameObject);
    }

    public static T Instantiate<T>(T original) where T : EngineObject =>
        Cloner.Instantiate(original, null, false, null, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        Cloner.Instantiate(original, parent, worldPositionStays, null, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        Cloner.Instantiate(original, parent, false, position, rotation);

    /// <summary>The first enabled component of the type in the loaded scenes (a scan: not for per-frame use).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        foreach (var scene in SceneManager.LoadedScenesAndPersistent())
        {
            foreach (var root in scene.rootObjects)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var result = new List<T>();
        foreach (var scene in SceneManager.LoadedScenesAndPersistent())
            foreach (var root in scene.rootObjects)
                root.GetComponentsInChildren(includeInactive, result);
        return result.ToArray();
    }
}
