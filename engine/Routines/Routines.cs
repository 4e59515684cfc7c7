using System.Collections;

namespace Engine;

/// <summary>
/// Runs routines. Resumption happens in two passes of the frame: after Update (every wait but the
/// end of frame) and after drawing (end of frame). A routine started during a pass runs its first
/// step at once and is resumed from the next pass on.
/// </summary>
internal static class Routines
{
    static readonly List<Routine> s_active = new(64);
    static readonly List<Routine> s_started = new(16);
    static int s_iterating;

    public static int count => s_active.Count + s_started.Count;

    public static Coroutine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        (owner.m_routines ??= new List<Routine>(2)).Add(routine);
        if (routine.Step())
        {
            if (s_iterating > 0) s_started.Add(routine);
            else s_active.Add(routine);
        }
        else
        {
            owner.m_routines.Remove(routine);
        }
        return routine.handle;
    }

    public static void Stop(Routine routine)
    {
        if (routine.finished) return;
        routine.finished = true;
        routine.owner.m_routines?.Remove(routine);
        // Finished routines are dropped from the active list in the next pass.
    }

    public static void StopAll(Behaviour owner)
    {
        var list = owner.m_routines;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++) list[i].finished = true;
        list.Clear();
    }

    public static void StopAllOnObject(GameObject go)
    {
        var comps = go.m_components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) StopAll(b);
    }

    /// <summary>Resumes every routine whose wait is over (endOfFrame selects the pass).</summary>
    public static void Pass(bool endOfFrame)
    {
        s_iterating++;
        int n = s_active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = s_active[i];
            if (r.finished) continue;
            bool isEnd = r.wait == WaitKind.EndOfFrame;
            if (isEnd != endOfFrame) continue;
            bool ready;
            try { ready = isEnd || r.Ready(); }
            catch (Exception e)
            {
                Debug.LogException(e);
                Stop(r);
                continue;
            }
            if (ready && !r.Step()) Stop(r);
        }
        s_iterating--;
        s_active.RemoveAll(static r => r.finished);
        if (s_started.Count > 0)
        {
            for (int i = 0; i < s_started.Count; i++)
                if (!s_started[i].finished) s_active.Add(s_started[i]);
            s_started.Clear();
        }
    }

    public static void Reset()
    {
        s_active.Clear();
        s_started.Clear();
        s_iterating = 0;
    }
}
