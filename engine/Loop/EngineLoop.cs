namespace Engine;

/// <summary>
/// The frame. Each <see cref="Step"/> runs, in this order:
/// 1. time advances; 2. input is read; 3. scene loads and unloads step; 4. Start of behaviours enabled
/// since the last pass (also those enabled by a Start); 5. Update; 6. delayed calls; 7. routines;
/// 8. destruction of what was destroyed so far; 9. LateUpdate; 10. destruction; 11. cameras draw;
/// 12. OnGUI; 13. the frame is presented; 14. end-of-frame routines; 15. destruction.
/// A behaviour enabled during a pass is first called in the next frame; one disabled or destroyed
/// immediately during a pass is skipped for the rest of it.
/// </summary>
public static class EngineLoop
{
    static readonly CallbackList s_update = new(static b => b.m_updateSlot, static (b, i) => b.m_updateSlot = i);
    static readonly CallbackList s_lateUpdate = new(static b => b.m_lateUpdateSlot, static (b, i) => b.m_lateUpdateSlot = i);
    static readonly CallbackList s_gui = new(static b => b.m_guiSlot, static (b, i) => b.m_guiSlot = i);
    static readonly CallbackList s_appEvents = new(static b => b.m_appEventsSlot, static (b, i) => b.m_appEventsSlot = i);
    static readonly List<Behaviour> s_startQueue = new(64);
    static readonly List<EngineObject> s_destroyNow = new(32);
    static readonly List<(EngineObject obj, float due)> s_destroyLater = new(8);
    static readonly List<Action> s_frameHooks = new();
    static int s_mainThreadId = Environment.CurrentManagedThreadId;

    public static IClock clock { get; set; } = new SystemClock();
    public static IRenderBackend renderer { get; set; } = new HeadlessRenderBackend();
    public static IInputSource input { get; set; } = new ScriptedInput();

    /// <summary>Raised after the cameras have drawn and before OnGUI, for layers drawn above the world.</summary>
    public static event Action? afterCameras;
    /// <summary>Raised after OnGUI, for overlays drawn above everything.</summary>
    public static event Action? afterGUI;
    internal static Action? afterGUIHandlers => afterGUI;

    public static bool isMainThread => Environment.CurrentManagedThreadId == s_mainThreadId;
    public static int updateCount => s_update.Count;

    /// <summary>Runs one frame of the given real duration in seconds.</summary>
    public static void Step(float unscaledDeltaTime)
    {
        Time.Advance(unscaledDeltaTime);
        global::Engine.Input.BeginFrame(input);
        SceneManager.Step();
        StartPass();
        Pass(s_update, new UpdateCall());
        DelayedCalls.Pass();
        Routines.Pass(endOfFrame: false);
        ApplyDestroys();
        Pass(s_lateUpdate, new LateUpdateCall());
        ApplyDestroys();
        for (int i = 0; i < s_frameHooks.Count; i++) s_frameHooks[i]();

        renderer.BeginFrame();
        RenderPipeline.Render(renderer);
        afterCameras?.Invoke();
        Pass(s_gui, new GUICall());
        afterGUI?.Invoke();
        renderer.EndFrame();

        Routines.Pass(endOfFrame: true);
        ApplyDestroys();
    }

    /// <summary>A hook run every frame after LateUpdate (engine systems such as animation sampling).</summary>
    public static void AddFrameHook(Action hook) => s_frameHooks.Add(hook);
    public static void RemoveFrameHook(Action hook) => s_frameHooks.Remove(hook);

    static void StartPass()
    {
        for (int i = 0; i < s_startQueue.Count; i++)
        {
            var b = s_startQueue[i];
            b.m_startQueued = false;
            if (b.m_destroyed || b.m_started) continue;
            if (!b.isActiveAndEnabled) continue; // queued again when next enabled
            b.m_started = true;
            Safe.Call(b, static x => x.CallStart());
        }
        s_startQueue.Clear();
        ApplyDestroys();
    }

    interface IPassCall
    {
        void Call(Behaviour b);
    }

    // The every-frame passes call through a struct, which the JIT compiles into each pass, rather than a delegate.
    struct UpdateCall : IPassCall
    {
        public readonly void Call(Behaviour b) => b.CallUpdate();
    }

    struct LateUpdateCall : IPassCall
    {
        public readonly void Call(Behaviour b) => b.CallLateUpdate();
    }

    struct GUICall : IPassCall
    {
        public readonly void Call(Behaviour b) => b.CallOnGUI();
    }

    struct FocusCall(bool focused) : IPassCall
    {
        public readonly void Call(Behaviour b) => b.CallOnApplicationFocus(focused);
    }

    struct PauseCall(bool paused) : IPassCall
    {
        public readonly void Call(Behaviour b) => b.CallOnApplicationPause(paused);
    }

    struct QuitCall : IPassCall
    {
        public readonly void Call(Behaviour b) => b.CallOnApplicationQuit();
    }

    static void Pass<T>(CallbackList list, T call) where T : struct, IPassCall
    {
        int n = list.BeginPass();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = list[i];
                if (b is null || !b.m_started || b.m_destroyed) continue;
                try { call.Call(b); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        finally
        {
            list.EndPass();
        }
    }

    internal static void QueueStart(Behaviour b) => s_startQueue.Add(b);

    internal static void Register(Behaviour b)
    {
        var t = b.m_traits;
        if (t.Has(BehaviourTraits.Update)) s_update.Add(b);
        if (t.Has(BehaviourTraits.LateUpdate)) s_lateUpdate.Add(b);
        if (t.Has(BehaviourTraits.OnGUI)) s_gui.Add(b);
        if (t.Has(BehaviourTraits.ApplicationEvents)) s_appEvents.Add(b);
    }

    internal static void Unregister(Behaviour b)
    {
        s_update.Remove(b);
        s_lateUpdate.Remove(b);
        s_gui.Remove(b);
        s_appEvents.Remove(b);
    }

    // Application events ---------------------------------------------------------------------

    public static void SendApplicationFocus(bool focused)
    {
        Application.isFocused = focused;
        Pass(s_appEvents, new FocusCall(focused));
    }

    public static void SendApplicationPause(bool paused) => Pass(s_appEvents, new PauseCall(paused));

    public static void SendApplicationQuit() => Pass(s_appEvents, new QuitCall());

    // Destruction --------------------------------------------------------------------------

    internal static void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            s_destroyLater.Add((obj, Time.time + delay));
            return;
        }
        if (obj.m_destroyPending) return;
        obj.m_destroyPending = true;
        s_destroyNow.Add(obj);
    }

    static void ApplyDestroys()
    {
        if (s_destroyLater.Count > 0)
        {
            float now = Time.time;
            for (int i = s_destroyLater.Count - 1; i >= 0; i--)
            {
                if (s_destroyLater[i].due > now) continue;
                ScheduleDestroy(s_destroyLater[i].obj, 0f);
                s_destroyLater.RemoveAt(i);
            }
        }
        // A destruction may destroy more (OnDestroy of one object destroying another): loop until quiet.
        for (int i = 0; i < s_destroyNow.Count; i++)
        {
            var obj = s_destroyNow[i];
            if (!obj.m_destroyed) DestroyNow(obj);
        }
        s_destroyNow.Clear();
    }

    internal static void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                Debug.LogError($"Destroying the transform of {t.name} is not allowed: destroy the object instead");
                t.m_destroyPending = false;
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    static void DestroyComponent(Component c)
    {
        if (c.m_destroyed) return;
        if (c is Behaviour b)
        {
            Activation.Disable(b);
            Routines.StopAll(b);
            DelayedCalls.Cancel(b, null);
            if (b.m_awoken) Safe.Call(b, static x => x.CallOnDestroy());
        }
        c.m_destroyed = true;
        c.gameObject.m_components.Remove(c);
    }

    static void DestroyGameObject(GameObject go)
    {
        if (go.m_destroyed) return;
        // Disable first (as a deactivation does), then tell every component, children before parents.
        if (go.m_activeInHierarchy)
        {
            go.m_activeSelf = false;
            Activation.Refresh(go);
        }
        DestroyTree(go);
        var t = go.transform;
        if (t.m_parent is not null) t.m_parent.m_children.Remove(t);
        else go.m_scene?.RemoveRoot(go);
        t.m_parent = null;
    }

    static void DestroyTree(GameObject go)
    {
        var children = go.transform.m_children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;
            DestroyTree(children[i].gameObject);
        }
        var comps = go.m_components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (i >= comps.Count) continue;
            var c = comps[i];
            if (c is Behaviour b)
            {
                Activation.Disable(b);
                Routines.StopAll(b);
                DelayedCalls.Cancel(b, null);
                if (b.m_awoken && !b.m_destroyed) Safe.Call(b, static x => x.CallOnDestroy());
            }
            c.m_destroyed = true;
        }
        go.m_destroyed = true;
    }

    /// <summary>Forgets every object, scene, callback and clock: a clean engine for the next test or run.</summary>
    public static void Reset()
    {
        SceneManager.Reset();
        Templates.Reset();
        s_update.Clear();
        s_lateUpdate.Clear();
        s_gui.Clear();
        s_appEvents.Clear();
        s_startQueue.Clear();
        s_destroyNow.Clear();
        s_destroyLater.Clear();
        s_frameHooks.Clear();
        Routines.Reset();
        DelayedCalls.Reset();
        Time.Reset();
        RenderPipeline.Reset();
        Resources.Reset();
        AudioSystem.Reset();
        global::Engine.Input.Reset();
        afterCameras = null;
        afterGUI = null;
        s_mainThreadId = Environment.CurrentManagedThreadId;
    }
}
