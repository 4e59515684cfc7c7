using Engine;

namespace Kestal.Pools;

/// <summary>A pool of <see cref="PoolObject"/>s, made from a template when one is given.</summary>
public class TPool : Pool
{
    public GameObject? mPrefab;
    public readonly List<PoolItem<PoolObject>> pool;

    public TPool(int _expected) => pool = new List<PoolItem<PoolObject>>(Math.Max(_expected, 0));

    public TPool(GameObject _prefab, int _expected) : this(_expected) => mPrefab = _prefab;

    /// <summary>The first item not handed out; else a new instance of the template (not listed); else a new listed object.</summary>
    public PoolObject? Get()
    {
        for (int i = 0; i < pool.Count; i++)
        {
            if (!pool[i].poolActive)
            {
                pool[i].poolActive = true;
                return pool[i].instance;
            }
        }
        if (mPrefab != null)
            return EngineObject.Instantiate(mPrefab).GetComponent<PoolObject>();
        var made = new GameObject(nameof(PoolObject)).AddComponent<PoolObject>();
        pool.Add(new PoolItem<PoolObject>(made, true));
        return made;
    }
}
