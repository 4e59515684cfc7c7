namespace Engine;

/// <summary>
/// Robert Penner's easing equations in their normalised form: progress t from 0 to 1 gives a factor that is 0 at
/// the start and 1 at the end (back, elastic and spring overshoot in between; punch kicks out and settles back to
/// 0). Inputs outside 0..1 are not clamped, so a caller that runs past the end keeps the curve's own shape.
/// </summary>
public static class Easing
{
    /// <summary>Overshoot of the back equations.</summary>
    public const float BackOvershoot = 1.70158f;
    /// <summary>Period of the elastic in and out equations (Penner's default); in-out uses 1.5 times it.</summary>
    public const float ElasticPeriod = 0.3f;

    public const int KindCount = (int)EaseType.punch + 1;

    public static float Linear(float t) => t;

    public static float InQuad(float t) => t * t;
    public static float OutQuad(float t) => -t * (t - 2f);
    public static float InOutQuad(float t) => t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;

    public static float InCubic(float t) => t * t * t;
    public static float OutCubic(float t) { t -= 1f; return t * t * t + 1f; }
    public static float InOutCubic(float t) => t < 0.5f ? 4f * t * t * t : 1f + 4f * (t - 1f) * (t - 1f) * (t - 1f);

    public static float InQuart(float t) => t * t * t * t;
    public static float OutQuart(float t) { t -= 1f; return 1f - t * t * t * t; }
    public static float InOutQuart(float t) { if (t < 0.5f) return 8f * t * t * t * t; t -= 1f; return 1f - 8f * t * t * t * t; }

    public static float InQuint(float t) => t * t * t * t * t;
    public static float OutQuint(float t) { t -= 1f; return t * t * t * t * t + 1f; }
    public static float InOutQuint(float t) { if (t < 0.5f) return 16f * t * t * t * t * t; t -= 1f; return 1f + 16f * t * t * t * t * t; }

    public static float InSine(float t) => 1f - MathF.Cos(t * MathF.PI * 0.5f);
    public static float OutSine(float t) => MathF.Sin(t * MathF.PI * 0.5f);
    public static float InOutSine(float t) => -0.5f * (MathF.Cos(MathF.PI * t) - 1f);

    public static float InExpo(float t) => t == 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
    public static float OutExpo(float t) => t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
    public static float InOutExpo(float t)
    {
        if (t == 0f || t == 1f) return t;
        return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
    }

    // Square roots of negative numbers would give NaN for t outside 0..1; clamping the radicand keeps the ends flat.
    public static float InCirc(float t) => 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
    public static float OutCirc(float t) { t -= 1f; return MathF.Sqrt(MathF.Max(0f, 1f - t * t)); }
    public static float InOutCirc(float t)
    {
        t *= 2f;
        if (t < 1f) return -0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - t * t)) - 1f);
        t -= 2f;
        return 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - t * t)) + 1f);
    }

    public static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
    public static float InBounce(float t) => 1f - OutBounce(1f - t);
    public static float InOutBounce(float t) => t < 0.5f ? 0.5f * InBounce(t * 2f) : 0.5f * OutBounce(t * 2f - 1f) + 0.5f;

    public static float InBack(float t) => t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
    public static float OutBack(float t) { t -= 1f; return t * t * ((BackOvershoot + 1f) * t + BackOvershoot) + 1f; }
    public static float InOutBack(float t)
    {
        const float s = BackOvershoot * 1.525f;
        t *= 2f;
        if (t < 1f) return 0.5f * (t * t * ((s + 1f) * t - s));
        t -= 2f;
        return 0.5f * (t * t * ((s + 1f) * t + s) + 2f);
    }

    public static float InElastic(float t) => InElastic(t, ElasticPeriod);
    public static float InElastic(float t, float period)
    {
        if (t == 0f || t == 1f) return t;
        float s = period / 4f;
        t -= 1f;
        return -(MathF.Pow(2f, 10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / period));
    }

    public static float OutElastic(float t) => OutElastic(t, ElasticPeriod);
    public static float OutElastic(float t, float period)
    {
        if (t == 0f || t == 1f) return t;
        float s = period / 4f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / period) + 1f;
    }

    public static float InOutElastic(float t) => InOutElastic(t, ElasticPeriod * 1.5f);
    public static float InOutElastic(float t, float period)
    {
        if (t == 0f || t == 1f) return t;
        float s = period / 4f;
        t = t * 2f - 1f;
        if (t < 0f) return -0.5f * MathF.Pow(2f, 10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / period);
        return 0.5f * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / period) + 1f;
    }

    /// <summary>A wobbly arrival that overshoots a little and settles exactly on 1.</summary>
    public static float Spring(float t)
    {
        t = Mathf.Clamp01(t);
        return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
    }

    /// <summary>A decaying shake: 0 at both ends, so a punched value ends where it started.</summary>
    public static float Punch(float t)
    {
        if (t <= 0f || t >= 1f) return 0f;
        const float period = 0.3f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin(t * (2f * MathF.PI) / period);
    }

    /// <summary>The factor of an ease kind at progress t. An index outside the kinds eases linearly.</summary>
    public static float Evaluate(EaseType kind, float t) => kind switch
    {
        EaseType.easeInQuad => InQuad(t),
        EaseType.easeOutQuad => OutQuad(t),
        EaseType.easeInOutQuad => InOutQuad(t),
        EaseType.easeInCubic => InCubic(t),
        EaseType.easeOutCubic => OutCubic(t),
        EaseType.easeInOutCubic => InOutCubic(t),
        EaseType.easeInQuart => InQuart(t),
        EaseType.easeOutQuart => OutQuart(t),
        EaseType.easeInOutQuart => InOutQuart(t),
        EaseType.easeInQuint => InQuint(t),
        EaseType.easeOutQuint => OutQuint(t),
        EaseType.easeInOutQuint => InOutQuint(t),
        EaseType.easeInSine => InSine(t),
        EaseType.easeOutSine => OutSine(t),
        EaseType.easeInOutSine => InOutSine(t),
        EaseType.easeInExpo => InExpo(t),
        EaseType.easeOutExpo => OutExpo(t),
        EaseType.easeInOutExpo => InOutExpo(t),
        EaseType.easeInCirc => InCirc(t),
        EaseType.easeOutCirc => OutCirc(t),
        EaseType.easeInOutCirc => InOutCirc(t),
        EaseType.spring => Spring(t),
        EaseType.easeInBounce => InBounce(t),
        EaseType.easeOutBounce => OutBounce(t),
        EaseType.easeInOutBounce => InOutBounce(t),
        EaseType.easeInBack => InBack(t),
        EaseType.easeOutBack => OutBack(t),
        EaseType.easeInOutBack => InOutBack(t),
        EaseType.easeInElastic => InElastic(t),
        EaseType.easeOutElastic => OutElastic(t),
        EaseType.easeInOutElastic => InOutElastic(t),
        EaseType.punch => Punch(t),
        _ => t,
    };

    /// <summary>Unclamped interpolation from start to end by the ease factor at t.</summary>
    public static float Ease(EaseType kind, float start, float end, float t) => start + (end - start) * Evaluate(kind, t);

    public static Vector3 Ease(EaseType kind, Vector3 start, Vector3 end, float t) => Vector3.LerpUnclamped(start, end, Evaluate(kind, t));

    public static Color Ease(EaseType kind, Color start, Color end, float t) => Color.LerpUnclamped(start, end, Evaluate(kind, t));

    /// <summary>The kind one step forward or back through all kinds, wrapping at either end.</summary>
    public static EaseType Step(EaseType kind, int steps)
    {
        int i = ((int)kind + steps) % KindCount;
        if (i < 0) i += KindCount;
        return (EaseType)i;
    }

    /// <summary>Reads a kind from its name (any case) or its index; false for anything else.</summary>
    public static bool TryParse(string? text, out EaseType kind)
    {
        kind = EaseType.linear;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int index))
        {
            if (index < 0 || index >= KindCount) return false;
            kind = (EaseType)index;
            return true;
        }
        return Enum.TryParse(text, ignoreCase: true, out kind) && Enum.IsDefined(kind);
    }
}
