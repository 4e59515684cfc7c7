using Engine;
using Engine.UI;

namespace Game.Tweens;

/// <summary>
/// The value tween every animated interface element embeds by value: the owner starts it, steps it once a frame and
/// reads the value. Progress runs 0..1; -1 is at rest. Keep it in a field or an array element and mutate it there:
/// a copy read through a property steps the copy. Serializable, so an owner copied from a template gets anchors of
/// its own copy.
/// </summary>
[Serializable]
public struct TweenCurve
{
    /// <summary>Interface anchors of a position tween.</summary>
    [Serializable]
    public sealed class OptionalValues
    {
        public RectTransform? startPos;
        public RectTransform? endPos;
        public RectTransform? obj;
    }

    public AnimationCurve? transitionCurve;
    // Both progresses are stored one above their value, so that a zeroed record (a new array element, a field
    // nobody initialised) is at rest instead of reading as running.
    float m_prog;
    public bool lerpOver1;
    float m_preprog;
    public float animationDuration;
    public float delay;
    public bool unscaledTime;
    public float endValue;
    public float initialValue;
    public Vector3 endVectorValue;
    public Vector3 initialVectorValue;
    public Color endColorValue;
    public Color initialColorValue;
    public float floatValue;
    public Vector3 vectorValue;
    public Color colorValue;
    public OptionalValues? optionalValues;

    /// <summary>A tween at rest with its designer values; no curve means a straight line.</summary>
    public TweenCurve(float _duration, float _delay = 0f, AnimationCurve? _curve = null)
    {
        this = default;
        animationDuration = _duration;
        delay = _delay;
        transitionCurve = _curve;
    }

    public float prog { readonly get => m_prog - 1f; set => m_prog = value + 1f; }

    public float preprog { readonly get => m_preprog - 1f; set => m_preprog = value + 1f; }

    public void InitializeTween()
    {
        prog = -1f;
        preprog = -1f;
    }

    public void SetTweenParameters(float _initialValue, float _endValue)
    {
        initialValue = _initialValue;
        endValue = _endValue;
        prog = 0f;
        if (delay > 0f)
        {
            floatValue = _initialValue;
            preprog = 0f;
        }
    }

    public void SetTweenParameters(float _initialValue, float _endValue, float _delay)
    {
        initialValue = _initialValue;
        endValue = _endValue;
        prog = 0f;
        if (_delay > 0f)
        {
            floatValue = _initialValue;
            delay = _delay;
            preprog = 0f;
        }
    }

    // The vector and colour starts also show the start value during the delay, as the float start does: an owner
    // that applies the value while waiting would otherwise show the previous motion's end.
    public void SetTweenParameters(Vector3 _initialValue, Vector3 _endValue)
    {
        initialVectorValue = _initialValue;
        endVectorValue = _endValue;
        prog = 0f;
        if (delay > 0f)
        {
            vectorValue = _initialValue;
            preprog = 0f;
        }
    }

    public void SetTweenParameters()
    {
        var start = optionalValues?.startPos;
        var end = optionalValues?.endPos;
        var from = start != null ? start.anchoredPosition : Vector2.zero;
        var to = end != null ? end.anchoredPosition : Vector2.zero;
        SetTweenParameters(new Vector3(from.x, from.y, 0f), new Vector3(to.x, to.y, 0f));
    }

    public void SetTweenParameters(Color _initialValue, Color _endValue)
    {
        initialColorValue = _initialValue;
        endColorValue = _endValue;
        prog = 0f;
        if (delay > 0f)
        {
            colorValue = _initialValue;
            preprog = 0f;
        }
    }

    public float TweenFloat()
    {
        if (Advance(out float f))
            floatValue = initialValue + (endValue - initialValue) * f;
        Settle();
        return floatValue;
    }

    public Vector3 TweenVector()
    {
        if (Advance(out float f))
        {
            vectorValue = Vector3.LerpUnclamped(initialVectorValue, endVectorValue, f);
            WriteObject();
        }
        Settle();
        return vectorValue;
    }

    public Color TweenColor()
    {
        if (Advance(out float f))
            colorValue = Color.Lerp(initialColorValue, endColorValue, f);
        Settle();
        return colorValue;
    }

    /// <summary>Places the vector value of the current progress without stepping.</summary>
    public void Prepare()
    {
        vectorValue = Vector3.LerpUnclamped(initialVectorValue, endVectorValue, GetTweenValue());
        WriteObject();
    }

    public void StopTween()
    {
        prog = -1f;
        preprog = -1f;
    }

    public readonly float GetTweenValue()
    {
        float p = prog;
        return transitionCurve is null ? p : transitionCurve.Evaluate(p);
    }

    public readonly bool CanRunTween() => prog >= 0f;

    public readonly bool IsTweenFinished() => prog >= 1f || prog <= -1f;

    public readonly bool IsTweenStarting() => prog == 0f;

    public readonly bool IsDelayOver() => delay <= 0f || preprog >= 1f;

    /// <summary>One frame of the delay and the motion; false while at rest or still waiting.</summary>
    bool Advance(out float factor)
    {
        factor = 0f;
        if (prog < 0f)
            return false;
        if (delay > 0f && preprog >= 0f)
            preprog = Mathf.Clamp01(preprog + DeltaTime() / delay);
        // Only a delay still set holds the motion back: a delay cleared after a delayed start would otherwise leave
        // the tween waiting for ever at its start.
        float pre = preprog;
        if (delay > 0f && pre >= 0f && pre < 1f)
            return false;
        // A zero duration is outside the designers' contract; it ends in one step instead of dividing by zero.
        float next = animationDuration > 0f ? prog + DeltaTime() / animationDuration : 1f;
        prog = lerpOver1 ? Math.Max(0f, next) : Mathf.Clamp01(next);
        factor = GetTweenValue();
        return true;
    }

    void Settle()
    {
        if (prog >= 1f)
            prog = -1f;
    }

    readonly void WriteObject()
    {
        var target = optionalValues?.obj;
        if (target != null)
            target.anchoredPosition = new Vector2(vectorValue.x, vectorValue.y);
    }

    readonly float DeltaTime() => unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
}
