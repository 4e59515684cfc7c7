/*
 * Keeps the list of loaded scenes and applies queued loads and unloads when Step runs. The public
 * load and unload calls only add to the queues; Step empties the unload queue, then advances the
 * load at the head through RunBuilder, BuildStep and Activate. While a builder or the waking of a
 * new scene runs, s_building directs newly made objects into that scene through
 * sceneForNewObjects. The persistent and template scenes are held apart from the list, so lookups,
 * counts and single loads pass them by.
 */
using System.Collections;

namespace Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>
/// Scenes are built by named C# builders. Loads are applied at the start of a frame: a plain load in
/// the next frame, an asynchronous one a builder step per frame with its progress, then activated in
/// the frame after its last step. A single load unloads every other scene except the persistent one.
/// </summary>
public static class SceneManager
{
    /// <summary>
    /// State of one load between frames. A null scene means it has not begun; after that, null
    /// steps mean the builder has nothing left to run; built means only activation remains.
    /// </summary>
    sealed class PendingLoad
    {
        public string name = "";
        public LoadSceneMode mode;
        public AsyncOperation op = null!;
        public Scene? scene;
        public IEnumerator<float>? steps;
        public bool built;
        public bool immediate;
    }

    sealed class PendingUnload
    {
        public Scene scene = null!;
        public AsyncOperation op = null!;
    }

    /// <summary>
    /// A builder that returns null has made its whole scene during the call; otherwise the
    /// enumerator is advanced by BuildStep.
    /// </summary>
    static readonly Dictionary<string, Func<Scene, IEnumerator<float>?>> s_builders = new();
    static readonly List<Scene> s_scenes = new();
    static readonly List<PendingLoad> s_loads = new();
    static readonly List<PendingUnload> s_unloads = new();
    static Scene? s_active;
    static Scene? s_persistent;
    static Scene? s_templates;
    /// <summary>
    /// Set only around builder calls and the waking of a new scene, and cleared in a finally so an
    /// exception cannot leave later objects going to the wrong scene.
    /// </summary>
    static Scene? s_building;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    public static event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>Registers a builder that makes the whole scene at once.</summary>
    public static void Register(string name, Action<Scene> build) =>
        s_builders[name] = scene => { build(scene); return null; };

    /// <summary>Registers a builder that makes the scene in steps, yielding its progress (0..1) after each.</summary>
    public static void Register(string name, Func<Scene, IEnumerator<float>> buildSteps) => s_builders[name] = buildSteps;

    public static bool IsRegistered(string name) => s_builders.ContainsKey(name);

    /// <summary>
    /// Counts activated scenes only: one still being built joins the list in Activate.
    /// </summary>
    public static int sceneCount => s_scenes.Count;
    public static Scene GetSceneAt(int index) => s_scenes[index];

    public static Scene? GetSceneByName(string name)
    {
        foreach (var s in s_scenes)
            if (s.name == name) return s;
        return null;
    }

    /// <summary>
    /// Creates an "Untitled" scene when none is active, so objects can be made before any scene is
    /// loaded.
    /// </summary>
    public static Scene GetActiveScene() => s_active ??= CreateDefaultScene();

    public static bool SetActiveScene(Scene scene)
    {
        // A scene still being built, or already unloaded, is refused. The event needs a different
        // previous scene, so the first activation raises nothing.
        if (!scene.isLoaded || !scene.isActivated) return false;
        var old = s_active;
        s_active = scene;
        if (old is not null && !ReferenceEquals(old, scene)) activeSceneChanged?.Invoke(old, scene);
        return true;
    }

    static Scene CreateDefaultScene()
    {
        var scene = new Scene("Untitled", activated: true) { isLoaded = true };
        s_scenes.Add(scene);
        return scene;
    }

    internal static Scene persistentScene => s_persistent ??= new Scene("DontDestroyOnLoad", activated: true, persistent: true) { isLoaded = true };

    internal static Scene templateScene => s_templates ??= new Scene("Templates", activated: false, templateSpace: true) { isLoaded = true };

    /// <summary>
    /// Where a new object goes: the template space while a template is built (even when a scene builder asked for
    /// it), else the scene being built, else the active scene.
    /// </summary>
    internal static Scene sceneForNewObjects => Templates.building ? templateScene : s_building ?? GetActiveScene();

    /// <summary>
    /// Walks by index, so a scene added to the list during the enumeration does not throw as it
    /// would with foreach.
    /// </summary>
    internal static IEnumerable<Scene> LoadedScenesAndPersistent()
    {
        for (int i = 0; i < s_scenes.Count; i++)
            if (s_scenes[i].isActivated) yield return s_scenes[i];
        if (s_persistent is not null) yield return s_persistent;
    }

    internal static void MoveToPersistent(GameObject root)
    {
        // Objects already persistent need no move, and templates must stay in their own space.
        if (root.m_scene is { isPersistent: true } || root.m_scene is { isTemplateSpace: true }) return;
        // Must come before SetSceneRecursive, which overwrites m_scene and would lose the scene
        // whose root list holds this object.
        root.m_scene?.RemoveRoot(root);
        SetSceneRecursive(root.transform, persistentScene);
        persistentScene.AddRoot(root);
        Activation.Refresh(root); // made in a scene still being built, it wakes now like the rest of the persistent ones
    }

    static void SetSceneRecursive(Transform t, Scene scene)
    {
        t.gameObject.m_scene = scene;
        foreach (var child in t.m_children) SetSceneRecursive(child, scene);
    }

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = Enqueue(name, mode);
        // The last entry is the one Enqueue has just added; with an unknown name nothing was
        // added, hence the null test.
        if (op is not null) s_loads[^1].immediate = true;
    }

    public static AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Enqueue(name, mode);

    /// <summary>
    /// Only checks that a builder exists. It is looked up again by name when the load begins, so
    /// one registered under the same name in between is the one used.
    /// </summary>
    static AsyncOperation? Enqueue(string name, LoadSceneMode mode)
    {
        if (!s_builders.ContainsKey(name))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it has no registered builder");
            return null;
        }
        var op = new AsyncOperation();
        s_loads.Add(new PendingLoad { name = name, mode = mode, op = op });
        return op;
    }

    public static AsyncOperation? UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is null)
        {
            Debug.LogError($"Scene '{name}' is not loaded");
            return null;
        }
        return UnloadSceneAsync(scene);
    }

    public static AsyncOperation? UnloadSceneAsync(Scene scene)
    {
        // Scenes outside the list, including the persistent one, give null without a log line.
        if (!s_scenes.Contains(scene)) return null;
        var op = new AsyncOperation();
        s_unloads.Add(new PendingUnload { scene = scene, op = op });
        return op;
    }

    /// <summary>Start-of-frame step: unloads, then one step of the first pending load.</summary>
    internal static void Step()
    {
        if (s_unloads.Count > 0)
        {
            // The queue is copied and cleared first, so an unload requested by a handler during
            // this loop waits for the next Step.
            var unloads = s_unloads.ToArray();
            s_unloads.Clear();
            foreach (var u in unloads)
            {
                Unload(u.scene);
                u.op.Complete();
            }
        }

        if (s_loads.Count == 0) return;
        // Loads run strictly in the order requested. One held back by allowSceneActivation also
        // holds up those behind it, plain loads included.
        var load = s_loads[0];
        if (load.scene is null)
        {
            load.scene = new Scene(load.name, activated: false);
            load.steps = RunBuilder(load);
            // A plain load runs all its steps and activates within this one call, without
            // consulting allowSceneActivation.
            if (load.immediate)
            {
                while (!load.built) BuildStep(load);
                Activate(load);
                return;
            }
        }
        // With a builder that yields twice, the first two Steps report progress, the third finds
        // the end and sets built, and the fourth activates. A builder that makes everything at
        // once is built in the first Step and activated in the second.
        if (!load.built)
        {
            BuildStep(load);
            return;
        }
        if (!load.op.allowSceneActivation) return;
        Activate(load);
    }

    /// <summary>
    /// Calls the builder; for an iterator method this runs none of its body, which is why BuildStep
    /// sets s_building again. An exception is logged and gives null, so the load goes on as if
    /// building were over.
    /// </summary>
    static IEnumerator<float>? RunBuilder(PendingLoad load)
    {
        s_building = load.scene;
        try
        {
            return s_builders[load.name](load.scene!);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return null;
        }
        finally
        {
            s_building = null;
        }
    }

    static void BuildStep(PendingLoad load)
    {
        if (load.steps is null)
        {
            load.built = true;
            load.op.progress = 0.9f;
            return;
        }
        s_building = load.scene;
        try
        {
            // Building fills the first 0.9 of the progress: a yielded 0.5 reports 0.45, and a
            // yielded 3 is clamped to 1 and reports 0.9. The final 1 comes from Complete.
            if (load.steps.MoveNext()) load.op.progress = Math.Clamp(load.steps.Current, 0f, 1f) * 0.9f;
            else
            {
                load.built = true;
                load.op.progress = 0.9f;
            }
        }
        catch (Exception e)
        {
            // A failing step ends the building but not the load: the scene is later activated with
            // the objects made so far.
            Debug.LogException(e);
            load.built = true;
            load.op.progress = 0.9f;
        }
        finally
        {
            s_building = null;
        }
    }

    static void Activate(PendingLoad load)
    {
        // Relies on load being the head of the queue, as in both calls from Step. Removing it
        // first means handlers run below see a queue without it.
        s_loads.RemoveAt(0);
        var scene = load.scene!;
        if (load.mode == LoadSceneMode.Single)
        {
            // Runs before the new scene joins the list, or it would be unloaded with the others.
            // The copy is needed because Unload removes from s_scenes.
            foreach (var old in s_scenes.ToArray()) Unload(old);
            Time.levelLoadTime = Time.time;
        }
        s_scenes.Add(scene);
        // Both flags must be set before SetActiveScene, which refuses a scene lacking either.
        scene.isLoaded = true;
        scene.isActivated = true;
        if (load.mode == LoadSceneMode.Single || s_active is null) SetActiveScene(scene);

        s_building = scene; // objects made in Awake belong to the new scene
        try
        {
            // Loops over a copy, since Awake may add roots to this scene while it runs.
            foreach (var root in scene.m_roots.ToArray()) Activation.Refresh(root);
        }
        finally
        {
            s_building = null;
        }
        // Raised after the roots have been refreshed, and before listeners of the operation itself
        // are called.
        sceneLoaded?.Invoke(scene, load.mode);
        load.op.Complete();
    }

    /// <summary>
    /// Destroys the roots while the scene is still listed, then delists it. If it was active, the
    /// first remaining scene takes over, or none, in which case GetActiveScene makes a default one
    /// on demand. Handlers of sceneUnloaded see the list already updated.
    /// </summary>
    static void Unload(Scene scene)
    {
        foreach (var root in scene.m_roots.ToArray()) EngineLoop.DestroyNow(root);
        scene.isLoaded = false;
        scene.isActivated = false;
        s_scenes.Remove(scene);
        if (ReferenceEquals(s_active, scene)) s_active = s_scenes.Count > 0 ? s_scenes[0] : null;
        sceneUnloaded?.Invoke(scene);
    }

    /// <summary>
    /// Returns to the initial state, with builders and event listeners dropped too, so scenes must
    /// be registered again. Roots are destroyed first, while the lists that reach them still exist;
    /// sceneUnloaded is not raised, and pending operations are dropped without completing.
    /// </summary>
    internal static void Reset()
    {
        foreach (var s in s_scenes.ToArray())
            foreach (var root in s.m_roots.ToArray()) EngineLoop.DestroyNow(root);
        if (s_persistent is not null)
            foreach (var root in s_persistent.m_roots.ToArray()) EngineLoop.DestroyNow(root);
        s_scenes.Clear();
        s_loads.Clear();
        s_unloads.Clear();
        s_active = null;
        s_persistent = null;
        s_templates = null;
        s_building = null;
        s_builders.Clear();
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
    }
}
