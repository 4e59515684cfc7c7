namespace Engine.Skeletal;

/// <summary>The setup pose of one bone: local position, rotation (degrees) and scale relative to its parent.</summary>
public sealed class BoneData
{
    public BoneData(int index, string name, BoneData? parent)
    {
        this.index = index;
        this.name = name;
        this.parent = parent;
    }

    public int index { get; }
    public string name { get; }
    public BoneData? parent { get; }
    public float x, y, rotation, scaleX = 1f, scaleY = 1f, length;
}
