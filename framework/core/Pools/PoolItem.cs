namespace Kestal.Pools;

/// <summary>One pooled object and whether it is handed out.</summary>
public sealed class PoolItem<T>
{
    public bool poolActive;
    public T instance;

    public PoolItem(T _instance, bool _active)
    {
        instance = _instance;
        poolActive = _active;
    }
}
