using Engine;

namespace Game.Stubs;

/// <summary>Not built yet: the interface object pool. It keeps its two parking containers already.</summary>
public static class ObjectPool
{
    public static Transform? root;
    public static Transform? uiPool;

    public static void Initialize(Transform _root, Transform? _uiPool)
    {
        root = _root;
        uiPool = _uiPool;
        Debug.Log("ObjectPool.Initialize: the object pool is not built yet");
    }

    /// <summary>Each frame: the background loads, once there are any.</summary>
    public static void Update() { }
}
