using System.Collections;

namespace Engine;

/// <summary>
/// A component with an enabled flag and the per-frame callbacks. Callbacks run in a fixed order each
/// frame (see <see cref="EngineLoop"/>); among behaviours, in the order they were enabled.
/// Only callbacks a type overrides are registered, so an empty behaviour costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    bool m_enabled = true;
    internal bool m_awoken;
    internal bool m_started;
    internal bool m_startQueued;
    internal bool m_enabledCalled;
    internal int m_updateSlot = -1;
    internal int m_lateUpdateSlot = -1;
    internal int m_guiSlot = -1;
    internal int m_appEventsSlot = -1;
    internal BehaviourTraits m_traits;
    internal List<Routine>? m_routines;
    internal List<DelayedCall>? m_delayedCalls;

    protected Behaviour()
    {
        m_traits = BehaviourTraitsCache.Of(GetType());
    }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        m_awoken = m_started = m_startQueued = m_enabledCalled = false;
        m_updateSlot = m_lateUpdateSlot = m_guiSlot = m_appEventsSlot = -1;
        m_routines = null;
        m_delayedCalls = null;
    }

    public bool enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value) return;
            m_enabled = value;
            if (m_destroyed || !gameObject.activeInHierarchy) return;
            if (value) Activation.Enable(this);
            else Activation.Disable(this);
        }
    }

    public bool isActiveAndEnabled => m_enabled && m_awoken && !m_destroyed && gameObject.activeInHierarchy;

    /// <summary>Engine-side bookkeeping when the behaviour starts or stops being enabled (before OnEnable, after OnDisable).</summary>
    internal virtual void EngineEnabled() { }
    internal virtual void EngineDisabled() { }

    protected virtual void Awake() { }
    internal void CallAwake() => Awake();
    protected virtual void OnEnable() { }
    internal void CallOnEnable() => OnEnable();
    protected virtual void Start() { }
    internal void CallStart() => Start();
    protected virtual void Update() { }
    internal void CallUpdate() => Update();
    protected virtual void LateUpdate() { }
    internal void CallLateUpdate() => LateUpdate();
    protected virtual void OnDisable() { }
    internal void CallOnDisable() => OnDisable();
    protected virtual void OnDestroy() { }
    internal void CallOnDestroy() => OnDestroy();
    protected virtual void OnApplicationPause(bool paused) { }
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    protected virtual void OnApplicationFocus(bool focused) { }
    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    protected virtual void OnApplicationQuit() { }
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    /// <summary>Immediate-mode drawing, once per frame after the cameras have drawn.</summary>
    protected virtual void OnGUI() { }
    internal void CallOnGUI() => OnGUI();

    // Routines ------------------------------------------------------------------------------

    /// <summary>
    /// Runs the routine at once up to its first yield, then resumes it as its yields say. It stops
    /// when it ends, when stopped, or when this object is deactivated or destroyed.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!gameObject.activeInHierarchy || m_destroyed)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{name}' is inactive!");
            return new Coroutine(null);
        }
        return Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine?.routine is { } r && r.owner == this) Routines.Stop(r);
    }

    public void StopCoroutine(IEnumerator routine)
    {
        if (m_routines is null) return;
        for (int i = 0; i < m_routines.Count; i++)
            if (ReferenceEquals(m_routines[i].root, routine)) Routines.Stop(m_routines[i]);
    }

    public void StopAllCoroutines() => Routines.StopAll(this);

    // Delayed calls by method name ---------------------------------------------------------

    /// <summary>Calls the parameterless method of this behaviour after the given scaled seconds.</summary>
    public void Invoke(string methodName, float time) => DelayedCalls.Schedule(this, methodName, time, -1f);

    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (repeatRate <= 0f)
        {
            Debug.LogError("InvokeRepeating: the repeat rate must be above 0");
            return;
        }
        DelayedCalls.Schedule(this, methodName, time, repeatRate);
    }

    public void CancelInvoke() => DelayedCalls.Cancel(this, null);
    public void CancelInvoke(string methodName) => DelayedCalls.Cancel(this, methodName);
    public bool IsInvoking() => DelayedCalls.IsPending(this, null);
    public bool IsInvoking(string methodName) => DelayedCalls.IsPending(this, methodName);
}
