namespace Engine;

/// <summary>
/// A small sprite-particle system: particles are born by rate and bursts over a cycle of <see cref="duration"/>
/// seconds (repeating when <see cref="loop"/>), fly from the object along a cone around its up direction, fall by
/// gravity, turn, shrink or grow over life and fade from <see cref="startColor"/> to <see cref="endColor"/>. They
/// live in the object's space, so a negative x scale mirrors the whole effect. Particles are kept in a fixed pool
/// of <see cref="maxParticles"/>; neither simulating nor drawing allocates. Randomness comes from the system's own
/// seeded generator, so a replay looks the same.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    struct Particle
    {
        public float x, y, vx, vy, age, life, size, rotation, spin;
    }

    public float duration = 1f;
    public bool loop;
    public bool playOnAwake;
    public float startLifetimeMin = 0.6f, startLifetimeMax = 0.6f;
    public float startSpeedMin = 3f, startSpeedMax = 3f;
    public float startSizeMin = 0.2f, startSizeMax = 0.2f;
    public float startRotationMin, startRotationMax;
    /// <summary>Degrees per second, either way at random up to this value.</summary>
    public float angularVelocity;
    /// <summary>Multiplies a downward pull of 9.81 units per second squared.</summary>
    public float gravityModifier;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    /// <summary>Size over life as a factor of the start size (0 at birth, 1 at death); none keeps the size.</summary>
    public AnimationCurve? sizeOverLifetime;
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();
    /// <summary>Full angle of the emission cone in degrees (360 sprays all round).</summary>
    public float coneAngle = 30f;
    /// <summary>Particles are born anywhere within this radius of the object.</summary>
    public float shapeRadius;
    public int maxParticles = 64;
    public Sprite? sprite;
    public int randomSeed = 1;

    Particle[] m_particles = Array.Empty<Particle>();
    int m_count;
    float m_time;
    float m_emitDebt;
    int m_nextBurst;
    bool m_playing;
    bool m_emitting;
    uint m_rng;

    public bool isPlaying => m_playing;
    public bool isEmitting => m_emitting;
    public bool isStopped => !m_playing && m_count == 0;
    /// <summary>True while the system emits or any particle is alive; a pool may take it back once false.</summary>
    public bool isAlive => m_emitting || m_count > 0;
    public int particleCount => m_count;
    public float time => m_time;

    protected override void Awake()
    {
        if (playOnAwake) Play();
    }

    /// <summary>Starts a cycle from its beginning (particles already flying carry on).</summary>
    public void Play()
    {
        Ensure();
        m_playing = true;
        m_emitting = true;
        m_time = 0f;
        m_emitDebt = 0f;
        m_nextBurst = 0;
        m_rng = (uint)(randomSeed * 2654435761u) | 1u;
        if (bursts.Count > 1) bursts.Sort(static (x, y) => x.time.CompareTo(y.time));
        // A burst at the very start shows with the frame that started the system.
        while (m_nextBurst < bursts.Count && bursts[m_nextBurst].time <= 0f) Emit(bursts[m_nextBurst++].count);
    }

    /// <summary>Stops emitting; living particles fly out their lives.</summary>
    public void Stop()
    {
        m_playing = false;
        m_emitting = false;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => m_count = 0;

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int count)
    {
        Ensure();
        if (m_rng == 0) m_rng = (uint)(randomSeed * 2654435761u) | 1u;
        for (int i = 0; i < count && m_count < m_particles.Length; i++) Spawn();
    }

    void Ensure()
    {
        // 16-bit vertex indices allow 16,383 quads in one draw.
        int cap = Math.Clamp(maxParticles, 1, 16383);
        if (m_particles.Length != cap)
        {
            var next = new Particle[cap];
            Array.Copy(m_particles, next, Math.Min(m_count, cap));
            m_count = Math.Min(m_count, cap);
            m_particles = next;
        }
    }

    float Next01()
    {
        // xorshift32: cheap, allocation free and independent of the engine's shared generator.
        uint x = m_rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        m_rng = x;
        return (x >> 8) / 16777216f;
    }

    float Range(float min, float max) => min + (max - min) * Next01();

    void Spawn()
    {
        float half = coneAngle * 0.5f * Mathf.Deg2Rad;
        float angle = MathF.PI * 0.5f + Range(-half, half);
        float speed = Range(startSpeedMin, startSpeedMax);
        float r = shapeRadius > 0f ? shapeRadius * MathF.Sqrt(Next01()) : 0f;
        float ra = Next01() * MathF.PI * 2f;
        m_particles[m_count++] = new Particle
        {
            x = MathF.Cos(ra) * r,
            y = MathF.Sin(ra) * r,
            vx = MathF.Cos(angle) * speed,
            vy = MathF.Sin(angle) * speed,
            life = MathF.Max(0.01f, Range(startLifetimeMin, startLifetimeMax)),
            size = Range(startSizeMin, startSizeMax),
            rotation = Range(startRotationMin, startRotationMax),
            spin = Range(-angularVelocity, angularVelocity),
        };
    }

    protected override void Update() => Simulate(Time.deltaTime);

    /// <summary>Advances the system by dt seconds (what each frame does with the scaled frame time).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        float g = 9.81f * gravityModifier;
        for (int i = 0; i < m_count; i++)
        {
            ref var p = ref m_particles[i];
            p.age += dt;
            if (p.age >= p.life)
            {
                m_particles[i] = m_particles[--m_count];
                i--;
                continue;
            }
            p.vy -= g * dt;
            p.x += p.vx * dt;
            p.y += p.vy * dt;
            p.rotation += p.spin * dt;
        }
        if (!m_emitting) return;

        m_time += dt;
        while (m_nextBurst < bursts.Count && bursts[m_nextBurst].time <= m_time) Emit(bursts[m_nextBurst++].count);
        m_emitDebt += rateOverTime * dt;
        int n = (int)m_emitDebt;
        if (n > 0)
        {
            m_emitDebt -= n;
            Emit(n);
        }
        if (m_time >= duration)
        {
            if (loop)
            {
                m_time -= duration;
                m_nextBurst = 0;
            }
            else
            {
                m_emitting = false;
                m_playing = false;
            }
        }
    }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        m_particles = Array.Empty<Particle>();
        m_count = 0;
        m_playing = m_emitting = false;
    }

    internal override void Draw(RenderContext ctx)
    {
        if (m_count == 0) return;
        var tint = ResolveState(out var state, out _);
        var tex = MaterialTexture() ?? sprite?.texture ?? Texture2D.whiteTexture;
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
        if (sprite is { } s && ReferenceEquals(tex, s.texture))
        {
            u0 = s.rect.x / tex.width; u1 = (s.rect.x + s.rect.width) / tex.width;
            v0 = s.rect.y / tex.height; v1 = (s.rect.y + s.rect.height) / tex.height;
        }
        transform.GetWorld2D(out float a, out float b, out float c, out float d, out float tx, out float ty, out _);
        var verts = ctx.Vertices(m_count * 4);
        var idx = ctx.Indices(m_count * 6);
        for (int i = 0; i < m_count; i++)
        {
            ref var p = ref m_particles[i];
            float f = p.age / p.life;
            float size = p.size * (sizeOverLifetime?.Evaluate(f) ?? 1f) * 0.5f;
            Color32 col = Color.LerpUnclamped(startColor, endColor, f) * tint;
            float rad = p.rotation * Mathf.Deg2Rad;
            float cs = MathF.Cos(rad) * size, sn = MathF.Sin(rad) * size;
            int v = i * 4;
            Corner(ctx, verts, v, p.x + (-cs + sn), p.y + (-sn - cs), a, b, c, d, tx, ty, u0, v1, col);
            Corner(ctx, verts, v + 1, p.x + (cs + sn), p.y + (sn - cs), a, b, c, d, tx, ty, u1, v1, col);
            Corner(ctx, verts, v + 2, p.x + (cs - sn), p.y + (sn + cs), a, b, c, d, tx, ty, u1, v0, col);
            Corner(ctx, verts, v + 3, p.x + (-cs - sn), p.y + (-sn + cs), a, b, c, d, tx, ty, u0, v0, col);
            int k = i * 6;
            idx[k] = (ushort)v; idx[k + 1] = (ushort)(v + 1); idx[k + 2] = (ushort)(v + 2);
            idx[k + 3] = (ushort)v; idx[k + 4] = (ushort)(v + 2); idx[k + 5] = (ushort)(v + 3);
        }
        ctx.backend.DrawTriangles(tex, verts, idx, state);
    }

    static void Corner(RenderContext ctx, Span<Vertex> verts, int at, float lx, float ly, float a, float b, float c, float d, float tx, float ty, float u, float v, Color32 col)
    {
        var px = ctx.ToPixel(a * lx + c * ly + tx, b * lx + d * ly + ty);
        verts[at] = new Vertex(px.x, px.y, u, v, col);
    }
}
