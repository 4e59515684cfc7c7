/*
 * Extends the 2D vector arithmetic with a z component and adds the operations that need three
 * axes, Cross and Project. Depth takes full part in lengths, distances, angles and equality, so
 * two points that look the same in the x-y plane can still be far apart here. The helpers return
 * new values and keep no state; only Normalize, Set and the indexer setter modify the instance.
 * The implicit conversions at the end let 2D and 3D values mix in one call, at the cost of losing
 * z without any sign in the calling code.
 */
using System.Globalization;

namespace Engine;

/// <summary>
/// A mutable 3D vector; z is depth for the 2D game. <c>==</c> is approximate (squared distance below 1e-10) while
/// <see cref="Equals(Vector3)"/> and the hash code are exact. Converts implicitly to and from <see cref="Vector2"/>
/// (z dropped, or z = 0).
/// </summary>
public struct Vector3 : IEquatable<Vector3>
{
    public float x;
    public float y;
    public float z;

    public Vector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    /// <summary>
    /// Leaves z at 0, the same depth the implicit conversion from Vector2 gives.
    /// </summary>
    public Vector3(float x, float y)
    {
        this.x = x;
        this.y = y;
        z = 0f;
    }

    public static Vector3 zero => new(0f, 0f, 0f);
    public static Vector3 one => new(1f, 1f, 1f);
    public static Vector3 up => new(0f, 1f, 0f);
    public static Vector3 down => new(0f, -1f, 0f);
    public static Vector3 left => new(-1f, 0f, 0f);
    public static Vector3 right => new(1f, 0f, 0f);
    public static Vector3 forward => new(0f, 0f, 1f);
    public static Vector3 back => new(0f, 0f, -1f);

    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    public readonly float sqrMagnitude => x * x + y * y + z * z;

    /// <summary>This vector scaled to length 1, or zero when it is too short to have a reliable direction.</summary>
    public readonly Vector3 normalized
    {
        get
        {
            float length = magnitude;
            return length > 1e-5f ? new Vector3(x / length, y / length, z / length) : zero;
        }
    }

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            _ => throw new IndexOutOfRangeException("Vector3 index must be 0, 1 or 2."),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new IndexOutOfRangeException("Vector3 index must be 0, 1 or 2.");
            }
        }
    }

    public void Normalize() => this = normalized;

    public void Set(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;

    /// <summary>
    /// The result is perpendicular to both inputs and its sign depends on their order: Cross(right,
    /// up) is (0, 0, 1), which is forward, and swapping the arguments gives back. SignedAngle
    /// relies on that sign, so the term order must stay as it is. Parallel inputs give zero.
    /// </summary>
    public static Vector3 Cross(Vector3 a, Vector3 b)
        => new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// A t outside 0..1 runs past the ends: from 0 to 10 on an axis, 1.5 gives 15. Lerp limits t
    /// first and so stays between them.
    /// </summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t)
        => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    /// <summary>Steps from current towards target by at most maxDistanceDelta, landing exactly on target.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 toTarget = target - current;
        float sqrDistance = toTarget.sqrMagnitude;
        // The distance includes z, so a target with the same x and y but another depth is still
        // approached step by step. A negative step skips the snap and moves away from the target,
        // unless the two points coincide, when there is no direction to divide out.
        if (sqrDistance == 0f || (maxDistanceDelta >= 0f && sqrDistance <= maxDistanceDelta * maxDistanceDelta))
        {
            return target;
        }
        return current + toTarget / MathF.Sqrt(sqrDistance) * maxDistanceDelta;
    }

    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));
    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    /// <summary>The unsigned angle in degrees (0..180); 0 when either vector is too short to have a direction.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (denominator < 1e-15f)
        {
            return 0f;
        }
        // Without the clamp, a quotient rounded slightly beyond 1 or -1 would make Acos return NaN
        // for parallel or opposite vectors.
        float cosine = Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cosine) * Mathf.Rad2Deg;
    }

    /// <summary>The angle in degrees from one vector to the other, positive when turning about axis counter-clockwise.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        => Angle(from, to) * Mathf.Sign(Dot(axis, Cross(from, to)));

    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        float sqrLength = vector.sqrMagnitude;
        if (sqrLength > maxLength * maxLength)
        {
            // Scaling all components by one factor keeps the direction: (0, 6, 8) with a limit of
            // 5 has 100 above 25, so the factor is 5 / 10 and the result (0, 3, 4).
            return vector * (maxLength / MathF.Sqrt(sqrLength));
        }
        return vector;
    }

    /// <summary>The part of vector along onNormal; zero when onNormal has no length.</summary>
    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float sqrLength = Dot(onNormal, onNormal);
        // The limit applies to a squared length, so it corresponds to a length of 1e-15; below it
        // the division would blow up or give NaN.
        if (sqrLength < 1e-30f)
        {
            return zero;
        }
        // Dividing by the squared length means onNormal need not have length 1. Projecting (2, 3,
        // 0) onto (4, 0, 0) gives 8 / 16 = 0.5, and 0.5 times onNormal is (2, 0, 0).
        return onNormal * (Dot(vector, onNormal) / sqrLength);
    }

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);

    /// <summary>
    /// A difference in depth alone makes two vectors unequal. To compare positions in the plane
    /// only, convert both sides to Vector2 first.
    /// </summary>
    public static bool operator ==(Vector3 a, Vector3 b) => (a - b).sqrMagnitude < Vector2.EqualitySqrDistance;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);
    /// <summary>
    /// Being implicit, this lets a Vector3 go straight into a Vector2 helper: Vector2.Distance
    /// given two Vector3 values compiles and measures x and y only, while the Distance here counts
    /// z as well.
    /// </summary>
    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);

    public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);
    public override readonly bool Equals(object? obj) => obj is Vector3 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    public override readonly string ToString() => ToString("F2");

    public readonly string ToString(string format)
        => string.Concat(
            "(", x.ToString(format, CultureInfo.InvariantCulture),
            ", ", y.ToString(format, CultureInfo.InvariantCulture),
            ", ", z.ToString(format, CultureInfo.InvariantCulture), ")");
}
