namespace Engine.UI;

/// <summary>Sets the scale factor of the canvas on its object from the screen size.</summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;
    public Vector2 referenceResolution { get; set; } = new(800f, 600f);
    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 scales with the width, 1 with the height, values between blend the two (in log space).</summary>
    public float matchWidthOrHeight { get; set; }
    /// <summary>The factor of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get; set; } = 1f;
    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The scale for a canvas covering <paramref name="screenSize"/> pixels.</summary>
    public float ComputeScale(Vector2 screenSize)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
        var reference = referenceResolution;
        if (reference.x <= 0f || reference.y <= 0f || screenSize.x <= 0f || screenSize.y <= 0f) return 1f;
        float logW = MathF.Log2(screenSize.x / reference.x);
        float logH = MathF.Log2(screenSize.y / reference.y);
        float log = screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(logW, logH),
            ScreenMatchMode.Shrink => MathF.Max(logW, logH),
            _ => Mathf.Lerp(logW, logH, Mathf.Clamp01(matchWidthOrHeight)),
        };
        return MathF.Pow(2f, log);
    }
}
