namespace Engine.Skeletal;

/// <summary>
/// Something a slot shows, in the space of the slot's bone: a fixed set of vertices (with texture coordinates and
/// triangles) that the drawer maps through the bone's world transform. Attachments belong to the skeleton data and
/// are shared by every skeleton made from it.
/// </summary>
public abstract class Attachment
{
    protected Attachment(string name) => this.name = name;

    public string name { get; }
    public Color color = Color.white;
    /// <summary>The material the attachment is drawn with: one per texture of the skeleton data.</summary>
    public Material material { get; internal set; } = null!;
    public Texture2D? texture { get; internal set; }
    /// <summary>Index of <see cref="material"/> in the data's material list (the index property blocks are set by).</summary>
    public int materialIndex { get; internal set; }

    /// <summary>Vertex positions in bone space, x and y interleaved.</summary>
    public float[] vertices { get; protected set; } = Array.Empty<float>();
    /// <summary>Texture coordinates, u and v interleaved (v down, as images are stored).</summary>
    public float[] uvs { get; protected set; } = Array.Empty<float>();
    public ushort[] triangles { get; protected set; } = Array.Empty<ushort>();
}
