using System.Globalization;

namespace Engine;

/// <summary>
/// An axis-aligned rectangle stored as position and size (y grows upwards). Setting one edge (<see cref="xMin"/>,
/// <see cref="yMax"/>, ...) moves only that edge: the opposite edge stays put and the size absorbs the change.
/// </summary>
public struct Rect : IEquatable<Rect>
{
    private float m_x;
    private float m_y;
    private float m_width;
    private float m_height;

    public Rect(float x, float y, float width, float height)
    {
        m_x = x;
        m_y = y;
        m_width = width;
        m_height = height;
    }

    public Rect(Vector2 position, Vector2 size)
        : this(position.x, position.y, size.x, size.y)
    {
    }

    public static Rect zero => new(0f, 0f, 0f, 0f);

    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax)
        => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public float x
    {
        readonly get => m_x;
        set => m_x = value;
    }

    public float y
    {
        readonly get => m_y;
        set => m_y = value;
    }

    public float width
    {
        readonly get => m_width;
        set => m_width = value;
    }

    public float height
    {
        readonly get => m_height;
        set => m_height = value;
    }

    public Vector2 position
    {
        readonly get => new(m_x, m_y);
        set
        {
            m_x = value.x;
            m_y = value.y;
        }
    }

    public Vector2 size
    {
        readonly get => new(m_width, m_height);
        set
        {
            m_width = value.x;
            m_height = value.y;
        }
    }

    /// <summary>Setting the centre moves the rectangle and keeps its size.</summary>
    public Vector2 center
    {
        readonly get => new(m_x + m_width * 0.5f, m_y + m_height * 0.5f);
        set
        {
            m_x = value.x - m_width * 0.5f;
            m_y = value.y - m_height * 0.5f;
        }
    }

    public Vector2 min
    {
        readonly get => new(xMin, yMin);
        set
        {
            xMin = value.x;
            yMin = value.y;
        }
    }

    public Vector2 max
    {
        readonly get => new(xMax, yMax);
        set
        {
            xMax = value.x;
            yMax = value.y;
        }
    }

    public float xMin
    {
        readonly get => m_x;
        set
        {
            float oldMax = xMax;
            m_x = value;
            m_width = oldMax - m_x;
        }
    }

    public float yMin
    {
        readonly get => m_y;
        set
        {
            float oldMax = yMax;
            m_y = value;
            m_height = oldMax - m_y;
        }
    }

    public float xMax
    {
        readonly get => m_x + m_width;
        set => m_width = value - m_x;
    }

    public float yMax
    {
        readonly get => m_y + m_height;
        set => m_height = value - m_y;
    }

    /// <summary>Half-open: the min edges are inside, the max edges are not, so tiled rects never both claim a point.</summary>
    public readonly bool Contains(Vector2 point)
        => point.x >= xMin && point.x < xMax && point.y >= yMin && point.y < yMax;

    /// <summary>Tests x and y only; z is ignored.</summary>
    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.x, point.y));

    /// <summary>True when the interiors intersect; rects that only share an edge do not overlap.</summary>
    public readonly bool Overlaps(Rect other)
        => other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    /// <summary>With allowInverse, rects with negative width or height are flipped to positive before testing.</summary>
    public readonly bool Overlaps(Rect other, bool allowInverse)
    {
        if (!allowInverse)
        {
            return Overlaps(other);
        }
        return Positive(this).Overlaps(Positive(other));
    }

    /// <summary>The point at normalised coordinates (0..1, clamped) inside the rect.</summary>
    public static Vector2 NormalizedToPoint(Rect rectangle, Vector2 normalizedRectCoordinates)
        => new(
            Mathf.Lerp(rectangle.xMin, rectangle.xMax, normalizedRectCoordinates.x),
            Mathf.Lerp(rectangle.yMin, rectangle.yMax, normalizedRectCoordinates.y));

    /// <summary>The normalised coordinates (clamped to 0..1) of a point; 0 on an axis where the rect has no size.</summary>
    public static Vector2 PointToNormalized(Rect rectangle, Vector2 point)
        => new(
            Mathf.InverseLerp(rectangle.xMin, rectangle.xMax, point.x),
            Mathf.InverseLerp(rectangle.yMin, rectangle.yMax, point.y));

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public readonly bool Equals(Rect other)
        => m_x.Equals(other.m_x) && m_y.Equals(other.m_y) && m_width.Equals(other.m_width) && m_height.Equals(other.m_height);

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(m_x, m_y, m_width, m_height);

    public override readonly string ToString()
        => string.Concat(
            "(x:", m_x.ToString("F2", CultureInfo.InvariantCulture),
            ", y:", m_y.ToString("F2", CultureInfo.InvariantCulture),
            ", width:", m_width.ToString("F2", CultureInfo.InvariantCulture),
            ", height:", m_height.ToString("F2", CultureInfo.InvariantCulture), ")");

    private static Rect Positive(Rect r)
    {
        if (r.m_width < 0f)
        {
            r.m_x += r.m_width;
            r.m_width = -r.m_width;
        }
        if (r.m_height < 0f)
        {
            r.m_y += r.m_height;
            r.m_height = -r.m_height;
        }
        return r;
    }
}
