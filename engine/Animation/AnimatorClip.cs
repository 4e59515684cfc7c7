namespace Engine;

/// <summary>A named state of an <see cref="Animator"/>: curves over a length, played once (holding the end) or looped.</summary>
[Serializable]
public sealed class AnimatorClip
{
    public string name = "";
    public float length = 1f;
    public bool loop;
    public List<AnimatorCurve> curves = new();

    public AnimatorClip() { }

    public AnimatorClip(string name, float length, bool loop, params AnimatorCurve[] curves)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
        this.curves = new List<AnimatorCurve>(curves);
    }
}
