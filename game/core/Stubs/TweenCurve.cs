using Engine;

namespace Game.Stubs;

/// <summary>
/// Not built yet in full: the value tween. What exists is the float tween the splash needs: progress -1 at rest,
/// 0..1 running, an optional delay phase first, on scaled or unscaled frame time, along an easing function.
/// </summary>
public struct TweenCurve
{
    public Func<float, float>? transitionCurve;
    public float prog;
    public float preprog;
    public float animationDuration;
    public float delay;
    public bool unscaledTime;
    public float initialValue;
    public float endValue;
    public float floatValue;

    public TweenCurve(float _duration, float _delay = 0f, Func<float, float>? _curve = null)
    {
        transitionCurve = _curve;
        animationDuration = _duration;
        delay = _delay;
        prog = -1f;
        preprog = 0f;
        unscaledTime = false;
        initialValue = endValue = floatValue = 0f;
    }

    public void InitializeTween() => prog = -1f;

    public void SetTweenParameters(float _start, float _end)
    {
        initialValue = _start;
        endValue = _end;
        floatValue = _start;
        prog = 0f;
        preprog = delay > 0f ? 0f : 1f;
    }

    /// <summary>Advances one frame and returns the value; at the end the tween goes back to rest.</summary>
    public float TweenFloat()
    {
        if (prog < 0f)
            return floatValue;
        float dt = unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (!IsDelayOver())
        {
            preprog = Mathf.Clamp01(preprog + dt / delay);
            return floatValue;
        }
        prog = animationDuration > 0f ? Mathf.Clamp01(prog + dt / animationDuration) : 1f;
        float t = transitionCurve is null ? prog : transitionCurve(prog);
        floatValue = Mathf.LerpUnclamped(initialValue, endValue, t);
        if (prog >= 1f)
            prog = -1f;
        return floatValue;
    }

    public void StopTween() => prog = -1f;

    public readonly bool CanRunTween() => prog >= 0f;

    public readonly bool IsTweenFinished() => prog >= 1f || prog <= -1f;

    public readonly bool IsDelayOver() => delay <= 0f || preprog >= 1f;
}
