namespace Engine;

/// <summary>
/// The per-object driver of <see cref="Tween"/>: added to a target on its first tween and kept. Finished and
/// replaced tweens are only marked during the pass and compacted after it, and completion callbacks run last, so a
/// callback may start or stop tweens on any object without disturbing the pass.
/// </summary>
internal sealed class TweenRunner : Behaviour
{
    internal struct Entry
    {
        public TweenKind kind;
        public bool alive;
        public bool begun;
        public bool isLocal;
        public bool ignoreTimeScale;
        public bool relative;
        public int valueType; // 0 float, 1 vector, 2 colour
        public int axes;      // the target axes a move names (x 1, y 2, z 4); the others keep their start value
        public float time, delay, elapsed;
        public EaseType ease;
        public Vector3 from, to, amount;
        public Color fromColor, toColor;
        public Action? onStart, onComplete;
        public Action<float>? onUpdateFloat;
        public Action<Vector3>? onUpdateVector;
        public Action<Color>? onUpdateColor;
    }

    internal readonly List<Entry> entries = new(2);
    readonly List<Action> m_completed = new(2);

    public int liveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < entries.Count; i++) if (entries[i].alive) n++;
            return n;
        }
    }

    internal void Add(in Entry entry)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (!entries[i].alive || entries[i].kind != entry.kind) continue;
            var old = entries[i];
            old.alive = false;
            entries[i] = old;
        }
        entries.Add(entry);
    }

    internal void StopAll()
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            e.alive = false;
            entries[i] = e;
        }
    }

    protected override void Update()
    {
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (!e.alive) continue;
            float dt = e.ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
            if (e.delay > 0f)
            {
                e.delay -= dt;
                if (e.delay > 0f)
                {
                    entries[i] = e;
                    continue;
                }
                dt = -e.delay;
                e.delay = 0f;
            }
            if (!e.begun)
            {
                e.begun = true;
                if (e.kind == TweenKind.Move)
                {
                    e.from = e.isLocal ? transform.localPosition : transform.position;
                    if (e.relative) e.to = e.from + e.amount;
                    else
                    {
                        if ((e.axes & 1) == 0) e.to.x = e.from.x;
                        if ((e.axes & 2) == 0) e.to.y = e.from.y;
                        if ((e.axes & 4) == 0) e.to.z = e.from.z;
                    }
                }
                entries[i] = e;
                e.onStart?.Invoke();
                e = entries[i];
                if (!e.alive) continue;
            }
            e.elapsed += dt;
            // A run of frame times rarely sums to the duration exactly; within a hair of it counts as the end.
            bool done = e.elapsed >= e.time - 1e-5f;
            float p = done ? 1f : Mathf.Clamp01(e.elapsed / e.time);
            float f = Easing.Evaluate(e.ease, p);
            entries[i] = e;
            Apply(e, f);
            e = entries[i];
            if (done && e.alive)
            {
                e.alive = false;
                entries[i] = e;
                if (e.onComplete is not null) m_completed.Add(e.onComplete);
            }
        }
        entries.RemoveAll(static e => !e.alive);
        if (m_completed.Count == 0) return;
        for (int i = 0; i < m_completed.Count; i++)
        {
            try { m_completed[i](); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        m_completed.Clear();
    }

    void Apply(in Entry e, float f)
    {
        if (e.kind == TweenKind.Move)
        {
            var v = Vector3.LerpUnclamped(e.from, e.to, f);
            if (e.isLocal) transform.localPosition = v;
            else transform.position = v;
            e.onUpdateVector?.Invoke(v);
            return;
        }
        switch (e.valueType)
        {
            case 0: e.onUpdateFloat?.Invoke(e.from.x + (e.to.x - e.from.x) * f); break;
            case 1: e.onUpdateVector?.Invoke(Vector3.LerpUnclamped(e.from, e.to, f)); break;
            default: e.onUpdateColor?.Invoke(Color.LerpUnclamped(e.fromColor, e.toColor, f)); break;
        }
    }
}
