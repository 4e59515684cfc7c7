/*
 * Supplies the two-component arithmetic that rectangles and random points use. The static helpers
 * and operators take their arguments by value and return new vectors, while Normalize, Set and the
 * indexer setter change the instance in place. Helpers that depend on length start from
 * sqrMagnitude or magnitude, and MoveTowards and ClampMagnitude compare squares first so that a
 * root is taken only when the vector must be scaled. The one thing shared with the 3D and 4D
 * vectors is the equality tolerance.
 */
using System.Globalization;

namespace Engine;

/// <summary>
/// A mutable 2D vector. <c>==</c> is approximate (squared distance below 1e-10) so positions that went through a
/// few float operations still compare equal; <see cref="Equals(Vector2)"/> and the hash code are exact, as dictionary
/// keys need.
/// </summary>
public struct Vector2 : IEquatable<Vector2>
{
    /// <summary>
    /// This is a squared length, so it stands for a distance of 1e-5. Vector3 and Vector4 compare
    /// against it too, so changing it moves equality for all three types. A gap of 5e-6 on one axis
    /// squares to 2.5e-11 and counts as equal, while 2e-5 squares to 4e-10 and does not.
    /// </summary>
    internal const float EqualitySqrDistance = 1e-10f;

    public float x;
    public float y;

    public Vector2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public static Vector2 zero => new(0f, 0f);
    public static Vector2 one => new(1f, 1f);
    public static Vector2 up => new(0f, 1f);
    public static Vector2 down => new(0f, -1f);
    public static Vector2 left => new(-1f, 0f);
    public static Vector2 right => new(1f, 0f);

    public readonly float magnitude => MathF.Sqrt(x * x + y * y);
    public readonly float sqrMagnitude => x * x + y * y;

    /// <summary>This vector scaled to length 1, or zero when it is too short to have a reliable direction.</summary>
    public readonly Vector2 normalized
    {
        get
        {
            float length = magnitude;
            // The length test also keeps a zero vector from dividing 0 by 0 into NaN. (3, 4) has
            // length 5 and gives (0.6, 0.8).
            return length > 1e-5f ? new Vector2(x / length, y / length) : zero;
        }
    }

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            _ => throw new IndexOutOfRangeException("Vector2 index must be 0 or 1."),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                default: throw new IndexOutOfRangeException("Vector2 index must be 0 or 1.");
            }
        }
    }

    public void Normalize() => this = normalized;

    public void Set(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public static float Dot(Vector2 a, Vector2 b) => a.x * b.x + a.y * b.y;
    public static float Distance(Vector2 a, Vector2 b) => (a - b).magnitude;
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);

    /// <summary>Steps from current towards target by at most maxDistanceDelta, landing exactly on target.</summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        Vector2 toTarget = target - current;
        float sqrDistance = toTarget.sqrMagnitude;
        // The sign test is needed because squaring drops the sign: a step of -5 would square to 25
        // and snap to a target 5 away instead of moving away from it. The zero test keeps a
        // negative step taken at the target from reaching the division below.
        if (sqrDistance == 0f || (maxDistanceDelta >= 0f && sqrDistance <= maxDistanceDelta * maxDistanceDelta))
        {
            return target;
        }
        // From (0, 0) to (3, 4) with a step of 2, 25 exceeds 4, so the unit direction (0.6, 0.8)
        // leads to (1.2, 1.6).
        return current + toTarget / MathF.Sqrt(sqrDistance) * maxDistanceDelta;
    }

    public static Vector2 Min(Vector2 a, Vector2 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y));
    public static Vector2 Max(Vector2 a, Vector2 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));
    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);

    /// <summary>The unsigned angle in degrees (0..180); 0 when either vector is too short to have a direction.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        float denominator = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (denominator < 1e-15f)
        {
            return 0f;
        }
        // Rounding can push the quotient for parallel vectors just past 1 or -1, where Acos
        // returns NaN.
        float cosine = Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cosine) * Mathf.Rad2Deg;
    }

    /// <summary>The angle in degrees from one vector to the other, positive counter-clockwise.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
        => Angle(from, to) * Mathf.Sign(from.x * to.y - from.y * to.x);

    public static Vector2 ClampMagnitude(Vector2 vector, float maxLength)
    {
        float sqrLength = vector.sqrMagnitude;
        // Passing this test means sqrLength is above a square, hence above zero, so the division
        // below has a nonzero divisor.
        if (sqrLength > maxLength * maxLength)
        {
            float scale = maxLength / MathF.Sqrt(sqrLength);
            return new Vector2(vector.x * scale, vector.y * scale);
        }
        return vector;
    }

    /// <summary>The vector turned 90 degrees counter-clockwise.</summary>
    public static Vector2 Perpendicular(Vector2 direction) => new(-direction.y, direction.x);

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);
    public static Vector2 operator -(Vector2 a) => new(-a.x, -a.y);
    public static Vector2 operator *(Vector2 a, float d) => new(a.x * d, a.y * d);
    public static Vector2 operator *(float d, Vector2 a) => new(a.x * d, a.y * d);
    public static Vector2 operator /(Vector2 a, float d) => new(a.x / d, a.y / d);

    /// <summary>
    /// Not transitive: a may equal b and b equal c while a differs from c. A NaN component makes a
    /// vector unequal even to itself here, whereas Equals treats NaN as equal to NaN.
    /// </summary>
    public static bool operator ==(Vector2 a, Vector2 b) => (a - b).sqrMagnitude < EqualitySqrDistance;
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);

    public readonly bool Equals(Vector2 other) => x.Equals(other.x) && y.Equals(other.y);
    public override readonly bool Equals(object? obj) => obj is Vector2 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public override readonly string ToString() => ToString("F2");

    public readonly string ToString(string format)
        => string.Concat("(", x.ToString(format, CultureInfo.InvariantCulture), ", ", y.ToString(format, CultureInfo.InvariantCulture), ")");
}
