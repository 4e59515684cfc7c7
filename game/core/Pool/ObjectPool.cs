using Engine;

namespace Game.Pool;

/// <summary>
/// The registry of reusable interface objects, one handler per template. A given-back object is disabled and parked
/// out of sight at <see cref="parking"/>; instances are never destroyed, so a template's count only grows to the most
/// used at once. Main thread only.
/// </summary>
public static class ObjectPool
{
    public static readonly Vector3 parking = new(20f, 20f, 0f);

    public static Transform? container;
    public static Transform? uiContainer;
    public static Dictionary<GameObject, GameObject> instancesWithTheirPrefabs = new();
    public static Dictionary<GameObject, UIObjectAsyncHandler> instaUIObjects = new();
    public static bool finishedPreloadCharacters;

    public static void Initialize(Transform _container, Transform? _uiContainer)
    {
        container = _container;
        uiContainer = _uiContainer;
        instancesWithTheirPrefabs = new Dictionary<GameObject, GameObject>();
        instaUIObjects = new Dictionary<GameObject, UIObjectAsyncHandler>();
        finishedPreloadCharacters = false;
    }

    public static GameObject GetUIObject(GameObject template) => Handler(template).GetUIObject();

    public static void PreloadUIObject(GameObject template, int preloadQty) => Handler(template).Preload(preloadQty);

    public static void ReturnUIPrefab(GameObject? _uiObject)
    {
        if (_uiObject is null)
            return;
        // Only what the pool made can go back to it; anything else is left where it is, with a line in the log.
        if (!instancesWithTheirPrefabs.TryGetValue(_uiObject, out var template)
            || !instaUIObjects.TryGetValue(template, out var handler))
        {
            Debug.LogError("[POOL] Returned an object the pool did not make: " + _uiObject.name);
            return;
        }
        handler.Return(_uiObject);
    }

    /// <summary>The background loading of character figures: nothing takes figures from the pool, so it has nothing to do.</summary>
    public static void Update() => finishedPreloadCharacters = true;

    static UIObjectAsyncHandler Handler(GameObject template)
    {
        if (!instaUIObjects.TryGetValue(template, out var handler))
        {
            handler = new UIObjectAsyncHandler(template);
            instaUIObjects[template] = handler;
        }
        return handler;
    }
}
