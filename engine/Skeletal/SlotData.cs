namespace Engine.Skeletal;

/// <summary>The setup pose of one slot: the bone it rides, the attachment it shows and its colour.</summary>
public sealed class SlotData
{
    public SlotData(int index, string name, BoneData bone)
    {
        this.index = index;
        this.name = name;
        this.bone = bone;
    }

    public int index { get; }
    public string name { get; }
    public BoneData bone { get; }
    public string? attachmentName;
    public Color color = Color.white;
}
