namespace Engine.Skeletal;

/// <summary>How a timeline moves from one key to the next: straight, held until the next key, or along an ease kind.</summary>
internal readonly struct KeyCurve
{
    const byte LinearShape = 0, SteppedShape = 1, EasedShape = 2;

    readonly byte m_shape;
    readonly EaseType m_ease;

    KeyCurve(byte shape, EaseType ease)
    {
        m_shape = shape;
        m_ease = ease;
    }

    public static KeyCurve Linear => default;
    public static KeyCurve Stepped => new(SteppedShape, EaseType.linear);
    public static KeyCurve Eased(EaseType ease) => new(EasedShape, ease);

    public float Factor(float p) => m_shape switch
    {
        SteppedShape => 0f,
        EasedShape => Easing.Evaluate(m_ease, p),
        _ => p,
    };

    /// <summary>"linear" (or nothing), "stepped", or an ease kind's name.</summary>
    public static bool TryParse(string? text, out KeyCurve curve)
    {
        curve = Linear;
        if (string.IsNullOrEmpty(text) || text == "linear") return true;
        if (text == "stepped")
        {
            curve = Stepped;
            return true;
        }
        if (!Easing.TryParse(text, out var ease)) return false;
        curve = Eased(ease);
        return true;
    }
}
