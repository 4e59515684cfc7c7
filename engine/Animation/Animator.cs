namespace Engine;

/// <summary>
/// Plays one named state (an <see cref="AnimatorClip"/>) at a time on the objects below it. <see cref="Play"/> jumps to
/// a state at a normalised time (0 its start, 1 its end) and poses at once, so "jump to the end" shows in the same
/// frame even at speed 0. Time advances in Update by the scaled frame time times <see cref="speed"/>.
/// Targets are found by path when a state starts; a path that finds nothing is reported once and skipped.
/// </summary>
public sealed class Animator : Behaviour
{
    struct Binding
    {
        public AnimatorCurve curve;
        public Transform? transform;
        public SpriteRenderer? sprite;
        public IAnimatable[]? custom;
    }

    public List<AnimatorClip> states = new();
    public float speed = 1f;
    /// <summary>Advance on unscaled time (animations that run while the game is paused).</summary>
    public bool unscaledTime;

    AnimatorClip? m_current;
    Binding[] m_bindings = Array.Empty<Binding>();
    float m_time;

    public string? currentStateName => m_current?.name;
    /// <summary>Time in the state over its length: past 1 for a loop that went round, held at 1 when a one-shot ended.</summary>
    public float normalizedTime => m_current is null || m_current.length <= 0f ? 0f : m_time / m_current.length;
    public bool isFinished => m_current is not null && !m_current.loop && m_time >= m_current.length;

    public bool HasState(string stateName) => Find(stateName) is not null;

    public bool IsPlaying(string stateName) => m_current?.name == stateName && !isFinished;

    /// <summary>
    /// Plays a state from a normalised time; with no time given, a state already playing carries on and another
    /// starts from its beginning. The layer is accepted for callers that name one; there is a single layer.
    /// An unknown state logs an error and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        _ = layer;
        var clip = Find(stateName);
        if (clip is null)
        {
            Debug.LogError($"Animator on '{gameObject.name}' has no state '{stateName}'");
            return;
        }
        if (!ReferenceEquals(clip, m_current))
        {
            m_current = clip;
            Bind(clip);
            if (float.IsNegativeInfinity(normalizedTime)) normalizedTime = 0f;
        }
        if (!float.IsNegativeInfinity(normalizedTime)) m_time = normalizedTime * clip.length;
        Sample();
    }

    protected override void Update()
    {
        if (m_current is null || speed == 0f) return;
        if (isFinished) return;
        m_time += (unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        if (!m_current.loop && m_time > m_current.length) m_time = m_current.length;
        if (m_time < 0f) m_time = 0f;
        Sample();
    }

    AnimatorClip? Find(string stateName)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].name == stateName) return states[i];
        return null;
    }

    void Bind(AnimatorClip clip)
    {
        m_bindings = new Binding[clip.curves.Count];
        for (int i = 0; i < m_bindings.Length; i++)
        {
            var c = clip.curves[i];
            var t = string.IsNullOrEmpty(c.path) ? transform : transform.Find(c.path);
            if (t is null) Debug.LogError($"Animator on '{gameObject.name}', state '{clip.name}': nothing at '{c.path}'");
            m_bindings[i] = new Binding
            {
                curve = c,
                transform = t,
                sprite = t?.GetComponent<SpriteRenderer>(),
                custom = c.property == AnimatedProperty.Custom && t is not null ? t.GetComponents<IAnimatable>() : null,
            };
        }
    }

    void Sample()
    {
        var clip = m_current!;
        float t = clip.loop && clip.length > 0f ? m_time % clip.length : MathF.Min(m_time, clip.length);
        for (int i = 0; i < m_bindings.Length; i++)
        {
            ref var b = ref m_bindings[i];
            var tr = b.transform;
            if (tr is null) continue;
            float v = b.curve.curve.Evaluate(t);
            switch (b.curve.property)
            {
                case AnimatedProperty.PositionX: { var p = tr.localPosition; p.x = v; tr.localPosition = p; break; }
                case AnimatedProperty.PositionY: { var p = tr.localPosition; p.y = v; tr.localPosition = p; break; }
                case AnimatedProperty.PositionZ: { var p = tr.localPosition; p.z = v; tr.localPosition = p; break; }
                case AnimatedProperty.ScaleX: { var s = tr.localScale; s.x = v; tr.localScale = s; break; }
                case AnimatedProperty.ScaleY: { var s = tr.localScale; s.y = v; tr.localScale = s; break; }
                case AnimatedProperty.ScaleZ: { var s = tr.localScale; s.z = v; tr.localScale = s; break; }
                case AnimatedProperty.RotationZ: tr.localEulerAngles = new Vector3(0f, 0f, v); break;
                case AnimatedProperty.ColorR: if (b.sprite is { } r) { var c = r.color; c.r = v; r.color = c; } break;
                case AnimatedProperty.ColorG: if (b.sprite is { } g) { var c = g.color; c.g = v; g.color = c; } break;
                case AnimatedProperty.ColorB: if (b.sprite is { } bl) { var c = bl.color; c.b = v; bl.color = c; } break;
                case AnimatedProperty.ColorA: if (b.sprite is { } a) { var c = a.color; c.a = v; a.color = c; } break;
                case AnimatedProperty.Active:
                    bool on = v >= 0.5f;
                    if (tr.gameObject.activeSelf != on) tr.gameObject.SetActive(on);
                    break;
                case AnimatedProperty.Custom:
                    if (b.custom is { } list)
                        for (int k = 0; k < list.Length; k++) list[k].SetAnimatedValue(b.curve.customName, v);
                    break;
            }
        }
    }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        m_current = null;
        m_bindings = Array.Empty<Binding>();
        m_time = 0f;
    }
}
