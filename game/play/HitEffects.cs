using Engine;
using Engine.Skeletal;

namespace Game.Play;

/// <summary>
/// The flash and sparks at a lane's hit position when a note there is judged. Both lanes' objects are made once and
/// reused for every hit, so judging a note allocates nothing.
/// </summary>
public sealed class HitEffects
{
    public float flashTime = 0.25f;
    public int sparksPerHit = 8;
    /// <summary>The skeletal hit effects the scene gives (0 top lane, 1 bottom lane, 2 both lanes); each plays "animation" once.</summary>
    public readonly SkeletonAnimation?[] hitFX = new SkeletonAnimation?[3];
    /// <summary>Where the both-lanes effect shows when the scene gives it no place: the middle of the hit line.</summary>
    public Vector3 bothPosition;

    readonly SpriteRenderer?[] m_flashes = new SpriteRenderer?[2];
    readonly ParticleSystem?[] m_sparks = new ParticleSystem?[2];
    readonly float[] m_timers = { -1f, -1f };

    /// <summary>How many hits each lane has shown (index 0 top, 1 bottom).</summary>
    public readonly int[] shown = new int[2];

    public SpriteRenderer? Flash(int _side) => m_flashes[_side];
    public ParticleSystem? Sparks(int _side) => m_sparks[_side];
    public bool Active(int _side) => m_timers[_side] > 0f;

    void Build(Transform? _parent)
    {
        for (int i = 0; i < 2; i++)
        {
            if (m_flashes[i] is not null) continue;
            string lane = i == 0 ? "Top" : "Bottom";
            var go = new GameObject("HitFx" + lane);
            if (_parent is not null) go.transform.SetParent(_parent, false);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = Resources.Load<Sprite>("Art/HitFx/" + lane + "/flash");
            sr.sortingOrder = 20;
            sr.color = new Color(1f, 1f, 1f, 0f);
            m_flashes[i] = sr;
            var ps = go.AddComponent<ParticleSystem>();
            ps.sprite = Resources.Load<Sprite>("Art/HitFx/" + lane + "/spark");
            ps.rateOverTime = 0f;
            ps.coneAngle = 180f;
            ps.maxParticles = 32;
            // The particle buffer is made on the first emission: make it now rather than in the frame of a hit.
            ps.Emit(1);
            ps.Clear();
            m_sparks[i] = ps;
        }
    }

    /// <summary>Plays a skeletal effect's "animation" once on track 0, from its start.</summary>
    public void PlayFx(int _side)
    {
        if (hitFX[_side] is not { } fx) return;
        if (!fx.valid) fx.Initialize(false);
        fx.state?.SetAnimation(0, "animation", false);
    }

    /// <summary>The both-lanes effect (a smash touch); returns where it shows, for the stars.</summary>
    public Vector3 PlayBoth(Vector3 _fallback)
    {
        PlayFx(2);
        shown2++;
        return hitFX[2] is { } fx ? fx.transform.position : _fallback;
    }

    /// <summary>How many both-lanes effects have played.</summary>
    public int shown2;

    /// <summary>Shows lane <paramref name="_side"/>'s effect at <paramref name="_position"/> (side 2: both lanes).</summary>
    public void Show(int _side, Vector3 _position, Transform? _parent)
    {
        if (_side == 2)
        {
            PlayBoth(_position);
            return;
        }
        if (_side is not (0 or 1))
        {
            Debug.LogWarning("HitEffects: no lane " + _side + "; the hit shows no effect");
            return;
        }
        Build(_parent);
        var sr = m_flashes[_side]!;
        sr.transform.position = _position;
        sr.color = Color.white;
        m_sparks[_side]!.Emit(sparksPerHit);
        PlayFx(_side);
        m_timers[_side] = flashTime;
        shown[_side]++;
    }

    /// <summary>Each frame: the flashes fade out over <see cref="flashTime"/>.</summary>
    public void Step(float _dt)
    {
        for (int i = 0; i < 2; i++)
        {
            if (m_timers[i] <= 0f) continue;
            m_timers[i] -= _dt;
            float a = m_timers[i] > 0f ? m_timers[i] / flashTime : 0f;
            m_flashes[i]!.color = new Color(1f, 1f, 1f, a);
        }
    }

    /// <summary>Also makes the objects, so that the first hit of a song loads nothing.</summary>
    public void Reset()
    {
        Build(null);
        for (int i = 0; i < 2; i++)
        {
            m_timers[i] = -1f;
            shown[i] = 0;
            shown2 = 0;
            if (m_flashes[i] is { } sr) sr.color = new Color(1f, 1f, 1f, 0f);
            m_sparks[i]?.Clear();
        }
    }
}
