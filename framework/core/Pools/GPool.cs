using Engine;

namespace Kestal.Pools;

/// <summary>A pool of scene objects made from a template.</summary>
public class GPool : Pool
{
    public GameObject mPrefab;
    public readonly List<PoolItem<GameObject>> pool;

    public GPool(GameObject _prefab, int _expected)
    {
        mPrefab = _prefab;
        pool = new List<PoolItem<GameObject>>(Math.Max(_expected, 0));
    }

    /// <summary>The first item not handed out; else a new instance of the template (not listed).</summary>
    public GameObject Get()
    {
        for (int i = 0; i < pool.Count; i++)
        {
            if (!pool[i].poolActive)
            {
                pool[i].poolActive = true;
                return pool[i].instance;
            }
        }
        return EngineObject.Instantiate(mPrefab);
    }
}
