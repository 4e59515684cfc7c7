namespace Engine.Skeletal;

/// <summary>
/// Names one clip of one skeleton's data with how it is played: its loop flag and the game's expression. Resolving
/// the reference writes its expression into the clip, so a clip started through any path reports it.
/// </summary>
[Serializable]
public sealed class AnimationReferenceAsset
{
    public string name = "";
    public string animationName = "";
    public bool loop;
    public int expression = -1;

    public AnimationReferenceAsset() { }

    public AnimationReferenceAsset(string name, string animationName, bool loop, int expression)
    {
        this.name = name;
        this.animationName = animationName;
        this.loop = loop;
        this.expression = expression;
    }

    /// <summary>The named clip of the data with this reference's expression written in, or null when the data has no such clip.</summary>
    public SkeletonClip? Resolve(SkeletonData? data)
    {
        var clip = data?.FindClip(animationName);
        if (clip is not null) clip.expression = expression;
        return clip;
    }
}
