namespace Engine.Skeletal;

/// <summary>A whole picture (a PNG under the resources folder) as a rectangle placed, turned and sized in bone space.</summary>
public sealed class RegionAttachment : Attachment
{
    static readonly ushort[] s_quad = { 0, 1, 2, 0, 2, 3 };

    public RegionAttachment(string name, string path, float x, float y, float rotation, float width, float height) : base(name)
    {
        this.path = path;
        this.x = x;
        this.y = y;
        this.rotation = rotation;
        this.width = width;
        this.height = height;
        float cos = MathF.Cos(rotation * Mathf.Deg2Rad), sin = MathF.Sin(rotation * Mathf.Deg2Rad);
        float hw = width * 0.5f, hh = height * 0.5f;
        var v = new float[8];
        // Top-left, top-right, bottom-right, bottom-left: the corner order the texture coordinates follow.
        Corner(v, 0, -hw, hh, cos, sin);
        Corner(v, 2, hw, hh, cos, sin);
        Corner(v, 4, hw, -hh, cos, sin);
        Corner(v, 6, -hw, -hh, cos, sin);
        vertices = v;
        uvs = new float[] { 0, 0, 1, 0, 1, 1, 0, 1 };
        triangles = s_quad;
    }

    void Corner(float[] v, int at, float lx, float ly, float cos, float sin)
    {
        v[at] = x + lx * cos - ly * sin;
        v[at + 1] = y + lx * sin + ly * cos;
    }

    public string path { get; }
    public float x { get; }
    public float y { get; }
    public float rotation { get; }
    public float width { get; }
    public float height { get; }
}
