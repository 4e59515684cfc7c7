using Engine;

namespace Kestal;

/// <summary>
/// The native side's finish of a share sheet, as one-shot actions: whoever started a share adds what must follow it,
/// and the first finish (the share's own, the native message, or the application regaining focus, which is all some
/// platforms report) runs them once and forgets them. The desktop's share front (<see cref="Share"/>) finishes at
/// once, so here the actions run when their owner reports the finish.
/// </summary>
public sealed class NativeShareBinder : Behaviour
{
    /// <summary>The first binder created; a later one never takes its place.</summary>
    public static NativeShareBinder? instance;

    public Action? onFinish;

    protected override void Awake()
    {
        instance ??= this;
        onFinish = null;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public void OnFinish(Action _action) => onFinish += _action;

    public void ForgetFinish(Action _action) => onFinish -= _action;

    public void ShareFinished() => Finish();

    /// <summary>The native side's message; its text says nothing that matters here.</summary>
    public void CallBack(string _res) => Finish();

    protected override void OnApplicationFocus(bool _focus)
    {
        if (_focus)
            Finish();
    }

    internal static void ResetForTests() => instance = null;

    // Emptied before running, so an action that adds another leaves it for the next finish.
    void Finish()
    {
        var actions = onFinish;
        onFinish = null;
        actions?.Invoke();
    }
}
