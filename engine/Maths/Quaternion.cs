using System.Globalization;

namespace Engine;

/// <summary>
/// A rotation as a unit quaternion. Euler angles are in degrees and applied z first, then x, then y, so a pure z
/// angle (the 2D case) reads back unchanged. <c>==</c> compares rotations: q and -q are the same rotation.
/// </summary>
public struct Quaternion : IEquatable<Quaternion>
{
    // Dot products this close to 1 are the same rotation within float noise (about 0.16 degrees).
    private const float SameRotationDot = 1f - 1e-6f;

    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    /// <summary>The rotation by z, then x, then y degrees about the fixed axes.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        float hx = x * Mathf.Deg2Rad * 0.5f;
        float hy = y * Mathf.Deg2Rad * 0.5f;
        float hz = z * Mathf.Deg2Rad * 0.5f;
        var qx = new Quaternion(MathF.Sin(hx), 0f, 0f, MathF.Cos(hx));
        var qy = new Quaternion(0f, MathF.Sin(hy), 0f, MathF.Cos(hy));
        var qz = new Quaternion(0f, 0f, MathF.Sin(hz), MathF.Cos(hz));
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    /// <summary>
    /// The Euler angles in degrees, each in 0..360. At x = ±90 (gimbal lock) y and z are not separable and all
    /// of the turn is reported in y.
    /// </summary>
    public Vector3 eulerAngles
    {
        readonly get
        {
            Quaternion q = normalized;
            float sinX = Mathf.Clamp(2f * (q.w * q.x - q.y * q.z), -1f, 1f);
            float ex, ey, ez;
            if (MathF.Abs(sinX) < 0.99999f)
            {
                ex = MathF.Asin(sinX);
                ey = MathF.Atan2(2f * (q.x * q.z + q.w * q.y), 1f - 2f * (q.x * q.x + q.y * q.y));
                ez = MathF.Atan2(2f * (q.x * q.y + q.w * q.z), 1f - 2f * (q.x * q.x + q.z * q.z));
            }
            else
            {
                ex = MathF.CopySign(MathF.PI * 0.5f, sinX);
                float m00 = 1f - 2f * (q.y * q.y + q.z * q.z);
                float m01 = 2f * (q.x * q.y - q.w * q.z);
                ey = sinX > 0f ? MathF.Atan2(m01, m00) : MathF.Atan2(-m01, m00);
                ez = 0f;
            }
            return new Vector3(WrapDegrees(ex * Mathf.Rad2Deg), WrapDegrees(ey * Mathf.Rad2Deg), WrapDegrees(ez * Mathf.Rad2Deg));
        }
        set => this = Euler(value);
    }

    /// <summary>This rotation scaled to unit length; identity when it has no length to scale.</summary>
    public readonly Quaternion normalized
    {
        get
        {
            float length = MathF.Sqrt(Dot(this, this));
            if (length < 1e-12f)
            {
                return identity;
            }
            return new Quaternion(x / length, y / length, z / length, w / length);
        }
    }

    public void Normalize() => this = normalized;

    /// <summary>The rotation by angle degrees about axis; identity when axis has no direction.</summary>
    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        Vector3 unit = axis.normalized;
        if (unit.sqrMagnitude == 0f)
        {
            return identity;
        }
        float half = angle * Mathf.Deg2Rad * 0.5f;
        float s = MathF.Sin(half);
        return new Quaternion(unit.x * s, unit.y * s, unit.z * s, MathF.Cos(half));
    }

    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>The opposite rotation; identity for a zero quaternion rather than a division by zero.</summary>
    public static Quaternion Inverse(Quaternion rotation)
    {
        float sqrLength = Dot(rotation, rotation);
        if (sqrLength < 1e-24f)
        {
            return identity;
        }
        return new Quaternion(-rotation.x / sqrLength, -rotation.y / sqrLength, -rotation.z / sqrLength, rotation.w / sqrLength);
    }

    /// <summary>The angle in degrees between two rotations (0..180).</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Dot(a, b)), 1f);
        return dot > SameRotationDot ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    /// <summary>Normalised linear blend along the shorter way round; t is clamped. Cheaper than Slerp, uneven speed.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathf.Clamp01(t);
        if (Dot(a, b) < 0f)
        {
            b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        }
        return new Quaternion(
            a.x + (b.x - a.x) * t,
            a.y + (b.y - a.y) * t,
            a.z + (b.z - a.z) * t,
            a.w + (b.w - a.w) * t).normalized;
    }

    /// <summary>Constant-speed blend along the shorter way round; t is clamped.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathf.Clamp01(t);
        float cosine = Dot(a, b);
        if (cosine < 0f)
        {
            b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
            cosine = -cosine;
        }
        if (cosine > 0.9995f)
        {
            // Nearly parallel: the sine below would divide by almost zero.
            return Lerp(a, b, t);
        }
        float angle = MathF.Acos(cosine);
        float sine = MathF.Sin(angle);
        float wa = MathF.Sin((1f - t) * angle) / sine;
        float wb = MathF.Sin(t * angle) / sine;
        return new Quaternion(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb);
    }

    /// <summary>The rotation b followed by a (a * b applied to a vector rotates by b first).</summary>
    public static Quaternion operator *(Quaternion a, Quaternion b)
        => new(
            a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
            a.w * b.y - a.x * b.z + a.y * b.w + a.z * b.x,
            a.w * b.z + a.x * b.y - a.y * b.x + a.z * b.w,
            a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    public static Vector3 operator *(Quaternion rotation, Vector3 point)
    {
        // v' = v + w t + q x t with t = 2 (q x v): the expanded sandwich product without building a matrix.
        float tx = 2f * (rotation.y * point.z - rotation.z * point.y);
        float ty = 2f * (rotation.z * point.x - rotation.x * point.z);
        float tz = 2f * (rotation.x * point.y - rotation.y * point.x);
        return new Vector3(
            point.x + rotation.w * tx + (rotation.y * tz - rotation.z * ty),
            point.y + rotation.w * ty + (rotation.z * tx - rotation.x * tz),
            point.z + rotation.w * tz + (rotation.x * ty - rotation.y * tx));
    }

    public static bool operator ==(Quaternion a, Quaternion b) => MathF.Abs(Dot(a, b)) > SameRotationDot;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public readonly bool Equals(Quaternion other)
        => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);

    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public override readonly string ToString()
        => string.Concat(
            "(", x.ToString("F5", CultureInfo.InvariantCulture),
            ", ", y.ToString("F5", CultureInfo.InvariantCulture),
            ", ", z.ToString("F5", CultureInfo.InvariantCulture),
            ", ", w.ToString("F5", CultureInfo.InvariantCulture), ")");

    private static float WrapDegrees(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0f)
        {
            degrees += 360f;
        }
        if (degrees >= 360f)
        {
            degrees -= 360f;
        }
        // Adding +0 turns -0 into +0, so a zero angle never prints as "-0".
        return degrees + 0f;
    }
}
