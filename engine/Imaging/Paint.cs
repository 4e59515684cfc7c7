namespace Engine.Imaging;

public enum PaintKind { Solid, LinearGradient, RadialGradient }

/// <summary>
/// What the shape painter fills with. Gradients are sampled at pixel centres and clamp past their ends; colours
/// are interpolated premultiplied, so a fade to a transparent colour never darkens towards black on the way.
/// <c>default(Paint)</c> is solid transparent black and paints nothing.
/// </summary>
public readonly struct Paint
{
    Paint(PaintKind kind, Color colorA, Color colorB, Vector2 pointA, Vector2 pointB, float radius)
    {
        this.kind = kind;
        this.colorA = colorA;
        this.colorB = colorB;
        this.pointA = pointA;
        this.pointB = pointB;
        this.radius = radius;
    }

    public PaintKind kind { get; }

    /// <summary>The solid colour, the linear gradient's start colour or the radial gradient's centre colour.</summary>
    public Color colorA { get; }

    /// <summary>The linear gradient's end colour or the radial gradient's outer colour.</summary>
    public Color colorB { get; }

    /// <summary>The linear gradient's start point or the radial gradient's centre, in image pixels.</summary>
    public Vector2 pointA { get; }

    /// <summary>The linear gradient's end point.</summary>
    public Vector2 pointB { get; }

    /// <summary>The radial gradient's radius in pixels; beyond it the outer colour holds.</summary>
    public float radius { get; }

    public static Paint Solid(Color color) => new(PaintKind.Solid, color, color, default, default, 0f);

    /// <summary>Start colour at <paramref name="from"/>, end colour at <paramref name="to"/>; equal points paint the start colour.</summary>
    public static Paint Linear(Vector2 from, Vector2 to, Color fromColor, Color toColor)
        => new(PaintKind.LinearGradient, fromColor, toColor, from, to, 0f);

    /// <summary>Inner colour at the centre fading to the outer colour at <paramref name="radius"/>; a radius of 0 or less paints the outer colour.</summary>
    public static Paint Radial(Vector2 centre, float radius, Color innerColor, Color outerColor)
        => new(PaintKind.RadialGradient, innerColor, outerColor, centre, default, radius);
}
