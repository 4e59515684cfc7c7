namespace Engine;

/// <summary>
/// An ordered list of behaviours for one callback. Adding during a pass appends after the pass (the
/// newcomer is first called next frame); removing during a pass empties the slot at once (a behaviour
/// disabled by an earlier one this frame is not called). Holes are closed after each pass.
/// </summary>
internal sealed class CallbackList
{
    Behaviour?[] m_items = new Behaviour?[64];
    int m_count;
    int m_holes;
    int m_iterating;
    readonly List<Behaviour> m_pending = new();
    readonly Func<Behaviour, int> m_getSlot;
    readonly Action<Behaviour, int> m_setSlot;

    public CallbackList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
    {
        m_getSlot = getSlot;
        m_setSlot = setSlot;
    }

    public int Count => m_count - m_holes + m_pending.Count;

    public void Add(Behaviour b)
    {
        if (m_getSlot(b) != -1) return;
        if (m_iterating > 0)
        {
            m_setSlot(b, int.MaxValue); // queued
            m_pending.Add(b);
            return;
        }
        Append(b);
    }

    void Append(Behaviour b)
    {
        if (m_count == m_items.Length) Array.Resize(ref m_items, m_items.Length * 2);
        m_setSlot(b, m_count);
        m_items[m_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int slot = m_getSlot(b);
        if (slot == -1) return;
        m_setSlot(b, -1);
        if (slot == int.MaxValue)
        {
            m_pending.Remove(b);
            return;
        }
        m_items[slot] = null;
        m_holes++;
        if (m_iterating == 0) Compact();
    }

    /// <summary>Number of slots to walk in a pass; call <see cref="EndPass"/> afterwards.</summary>
    public int BeginPass()
    {
        m_iterating++;
        return m_count;
    }

    public Behaviour? this[int index] => m_items[index];

    public void EndPass()
    {
        if (--m_iterating > 0) return;
        if (m_holes > 0) Compact();
        if (m_pending.Count > 0)
        {
            for (int i = 0; i < m_pending.Count; i++) Append(m_pending[i]);
            m_pending.Clear();
        }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < m_count; r++)
        {
            var b = m_items[r];
            if (b is null) continue;
            if (w != r)
            {
                m_items[w] = b;
                m_setSlot(b, w);
            }
            w++;
        }
        Array.Clear(m_items, w, m_count - w);
        m_count = w;
        m_holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < m_count; i++)
            if (m_items[i] is { } b) m_setSlot(b, -1);
        foreach (var b in m_pending) m_setSlot(b, -1);
        Array.Clear(m_items, 0, m_count);
        m_count = 0;
        m_holes = 0;
        m_pending.Clear();
    }
}
