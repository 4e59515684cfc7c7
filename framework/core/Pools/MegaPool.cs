using Engine;

namespace Kestal.Pools;

/// <summary>The list of pools. Its pool-making operations exist in name only and do nothing.</summary>
public static class MegaPool
{
    public static List<Pool> pools = new();

    public static void Initialize(int _pools) => pools = new List<Pool>(Math.Max(_pools, 0));

    public static void MakePool(GameObject _prefab) { }

    public static void MakePool(GameObject _prefab, int _expected) { }

    public static void MakePool(PoolObject _object) { }
}
