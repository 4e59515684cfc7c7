namespace Engine.Skeletal;

/// <summary>A flat-coloured convex polygon in bone space (an ellipse is a polygon of many sides), drawn without a texture.</summary>
public sealed class ShapeAttachment : Attachment
{
    public ShapeAttachment(string name, float[] points) : base(name)
    {
        if (points.Length < 6 || points.Length % 2 != 0) throw new ArgumentException("a shape needs at least three points", nameof(points));
        vertices = (float[])points.Clone();
        int n = points.Length / 2;
        uvs = new float[points.Length];
        var tris = new ushort[(n - 2) * 3];
        for (int i = 0; i < n - 2; i++)
        {
            tris[i * 3] = 0;
            tris[i * 3 + 1] = (ushort)(i + 1);
            tris[i * 3 + 2] = (ushort)(i + 2);
        }
        triangles = tris;
    }

    /// <summary>The points of an ellipse centred at (cx, cy), counter-clockwise.</summary>
    public static float[] Ellipse(float cx, float cy, float rx, float ry, int segments)
    {
        segments = Math.Clamp(segments, 3, 128);
        var p = new float[segments * 2];
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.PI * 2f / segments;
            p[i * 2] = cx + MathF.Cos(a) * rx;
            p[i * 2 + 1] = cy + MathF.Sin(a) * ry;
        }
        return p;
    }
}
