namespace Engine;

/// <summary>One curve of a frame animation: the object it drives (a path below the animator, "" for its own object) and the property.</summary>
[Serializable]
public sealed class AnimatorCurve
{
    public string path = "";
    public AnimatedProperty property;
    /// <summary>The property name for <see cref="AnimatedProperty.Custom"/>.</summary>
    public string customName = "";
    public AnimationCurve curve = new();

    public AnimatorCurve() { }

    public AnimatorCurve(string path, AnimatedProperty property, AnimationCurve curve, string customName = "")
    {
        this.path = path;
        this.property = property;
        this.curve = curve;
        this.customName = customName;
    }
}
