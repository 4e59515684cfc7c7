using System.Diagnostics;

namespace Engine;

/// <summary>
/// The game's shared random stream: xorshift128, seeded through splitmix64 so that nearby seeds give unrelated
/// sequences. Seeded from the clock at start-up; <see cref="InitState"/> makes every later draw repeatable.
/// Main thread only: the state is one static with no locking, as draws happen in per-frame code.
/// </summary>
public static class Random
{
    /// <summary>A saved position in the stream; assigning it back to <see cref="state"/> replays the same draws.</summary>
    public struct State : IEquatable<State>
    {
        internal uint s0;
        internal uint s1;
        internal uint s2;
        internal uint s3;

        public readonly bool Equals(State other) => s0 == other.s0 && s1 == other.s1 && s2 == other.s2 && s3 == other.s3;
        public override readonly bool Equals(object? obj) => obj is State other && Equals(other);
        public override readonly int GetHashCode() => HashCode.Combine(s0, s1, s2, s3);
        public static bool operator ==(State a, State b) => a.Equals(b);
        public static bool operator !=(State a, State b) => !a.Equals(b);
    }

    // 2^24 - 1: floats carry 24 significant bits, so 24 random bits over this divisor hit 0 and 1 exactly.
    private const float UnitDivisor = 16777215f;

    private static State s_state = FromSeed(Environment.TickCount64 ^ Stopwatch.GetTimestamp());

    public static State state
    {
        get => s_state;
        set => s_state = IsZero(value) ? FromSeed(0) : value;
    }

    public static void InitState(int seed) => s_state = FromSeed(seed);

    /// <summary>A float in 0..1, both ends included.</summary>
    public static float value => (Next() >> 8) / UnitDivisor;

    /// <summary>An int from min up to but not including max; min when max is not above min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        // Multiply-shift maps 32 random bits onto the span without the low-bit bias of the % operator.
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)((Next() * span) >> 32));
    }

    /// <summary>A float from min to max, both ends included (reversed bounds work: the result lies between them).</summary>
    public static float Range(float min, float max)
    {
        float t = value;
        // This form lands exactly on max at t = 1, where min + (max - min) * t may round past it.
        return min * (1f - t) + max * t;
    }

    /// <summary>A point uniformly spread over the disc of radius 1 (the edge included).</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            float angle = value * 2f * MathF.PI;
            float radius = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    private static uint Next()
    {
        uint t = s_state.s0 ^ (s_state.s0 << 11);
        s_state.s0 = s_state.s1;
        s_state.s1 = s_state.s2;
        s_state.s2 = s_state.s3;
        s_state.s3 = s_state.s3 ^ (s_state.s3 >> 19) ^ t ^ (t >> 8);
        return s_state.s3;
    }

    private static State FromSeed(long seed)
    {
        ulong mix = (ulong)seed;
        ulong first = SplitMix(ref mix);
        ulong second = SplitMix(ref mix);
        var result = new State
        {
            s0 = (uint)first,
            s1 = (uint)(first >> 32),
            s2 = (uint)second,
            s3 = (uint)(second >> 32),
        };
        // An all-zero xorshift state only ever yields zeros.
        if (IsZero(result))
        {
            result.s3 = 1u;
        }
        return result;
    }

    private static ulong SplitMix(ref ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        ulong z = x;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static bool IsZero(State s) => (s.s0 | s.s1 | s.s2 | s.s3) == 0u;
}
