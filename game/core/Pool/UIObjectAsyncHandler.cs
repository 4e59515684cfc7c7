using Engine;

namespace Game.Pool;

/// <summary>The instances of one interface template, in creation order, with which of them are in use.</summary>
public sealed class UIObjectAsyncHandler
{
    public bool loading;
    public bool loaded;
    public readonly List<GameObject> instances = new(4);
    public readonly List<bool> inUse = new(4);
    public readonly GameObject prefab;

    // Given-back instances take the template's own rotation: the newest instance may be in use and turned by its
    // user, or destroyed.
    readonly Quaternion m_defaultRotation;

    public UIObjectAsyncHandler(GameObject _prefab)
    {
        prefab = _prefab;
        m_defaultRotation = _prefab.transform.rotation;
    }

    public GameObject GetUIObject()
    {
        for (int i = 0; i < instances.Count; i++)
        {
            if (inUse[i] || !instances[i])
                continue;
            inUse[i] = true;
            instances[i].SetActive(true);
            return instances[i];
        }
        var made = InstantPreload();
        inUse[^1] = true;
        return made;
    }

    public void Preload(int preloadQty)
    {
        for (int i = 0; i < preloadQty; i++)
            Return(InstantPreload());
    }

    /// <summary>A new instance, entered as free; it comes as the template made it (active when the template is).</summary>
    public GameObject InstantPreload()
    {
        loading = false;
        loaded = true;
        var made = EngineObject.Instantiate(prefab);
        made.name = prefab.name;
        ObjectPool.instancesWithTheirPrefabs[made] = prefab;
        if (ObjectPool.uiContainer != null)
            made.transform.SetParent(ObjectPool.uiContainer, false);
        instances.Add(made);
        inUse.Add(false);
        return made;
    }

    public void Return(GameObject _uiObject)
    {
        var t = _uiObject.transform;
        t.SetParent(ObjectPool.uiContainer, false);
        t.localScale = Vector3.one;
        t.position = ObjectPool.parking;
        t.rotation = m_defaultRotation;
        _uiObject.SetActive(false);
        int index = instances.IndexOf(_uiObject);
        if (index >= 0)
            inUse[index] = false;
    }
}
