/*
 * Schedules methods by name and runs them when their time comes. Schedule resolves the name to a
 * delegate and puts the call in two lists: s_calls, which Pass scans, and the owner's
 * m_delayedCalls, which Cancel and IsPending search. Cancel only marks the shared entry, and Pass
 * sweeps marked entries out once its callbacks are done. Actions can therefore schedule or cancel
 * freely while Pass is working.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

internal sealed class DelayedCall
{
    public Behaviour owner = null!;
    public string method = "";
    public Action action = null!;
    public float due;
    /// <summary>
    /// Seconds between runs; zero or less means the call runs once.
    /// </summary>
    public float repeat;
    /// <summary>
    /// Also set on a single call just before it runs, so that later scans in the same pass skip it.
    /// </summary>
    public bool cancelled;
}

/// <summary>
/// Calls by method name after a delay in scaled time (so they stand still while the game is paused).
/// They run after Update, in the order of their due time, then of scheduling.
/// </summary>
internal static class DelayedCalls
{
    static readonly List<DelayedCall> s_calls = new(32);
    /// <summary>
    /// Failed lookups are cached as null too, so a wrong name costs the reflection search only once
    /// per type.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();
    static int s_iterating;

    public static void Schedule(Behaviour owner, string method, float delay, float repeat)
    {
        var info = s_methods.GetOrAdd((owner.GetType(), method), static key => Find(key.Item1, key.Item2));
        if (info is null)
        {
            Debug.LogError($"Trying to Invoke method: {owner.GetType().Name}.{method} couldn't be called.");
            return;
        }
        var call = new DelayedCall
        {
            owner = owner,
            method = method,
            action = info.CreateDelegate<Action>(owner),
            due = Time.time + Math.Max(0f, delay),
            repeat = repeat,
        };
        (owner.m_delayedCalls ??= new List<DelayedCall>(2)).Add(call);
        s_calls.Add(call);
    }

    static MethodInfo? Find(Type type, string name)
    {
        // Walks up the base types because reflection on a derived type doesn't return private
        // methods of its bases. The nearest void, parameterless declaration wins.
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (m is not null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }

    public static void Cancel(Behaviour owner, string? method)
    {
        var list = owner.m_delayedCalls;
        if (list is null) return;
        // Goes backwards so that RemoveAt doesn't shift entries still to be checked.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (method is null || list[i].method == method)
            {
                list[i].cancelled = true;
                list.RemoveAt(i);
            }
        }
    }

    public static bool IsPending(Behaviour owner, string? method)
    {
        var list = owner.m_delayedCalls;
        if (list is null) return false;
        for (int i = 0; i < list.Count; i++)
            if (method is null || list[i].method == method) return true;
        return false;
    }

    public static void Pass()
    {
        if (s_calls.Count == 0) return;
        s_iterating++;
        float now = Time.time;
        // Earliest first; the list is short, and a stable insertion order keeps ties in scheduling order.
        while (true)
        {
            // The scan starts afresh after each action, since that action may have added or
            // cancelled calls.
            DelayedCall? next = null;
            int n = s_calls.Count;
            for (int i = 0; i < n; i++)
            {
                var c = s_calls[i];
                if (c.cancelled || c.due > now) continue;
                // The strict comparison leaves a tie with the call found first, the one scheduled
                // earlier.
                if (next is null || c.due < next.due) next = c;
            }
            if (next is null) break;
            if (next.owner.m_destroyed)
            {
                next.cancelled = true;
                continue;
            }
            if (next.repeat > 0f) next.due += next.repeat;
            else
            {
                next.cancelled = true;
                // Leaves the owner's list before the action runs, so IsPending inside the action
                // no longer counts this call, and the action can schedule the same method again.
                next.owner.m_delayedCalls?.Remove(next);
            }
            try { next.action(); }
            catch (Exception e) { Debug.LogException(e); }
            // Missed runs are dropped: due 1.0, repeat 0.5 and now 2.0 give 1.5 above, still past,
            // so the next run is at 2.5.
            if (next.repeat > 0f && next.due <= now) next.due = now + next.repeat; // never spin inside one frame
        }
        s_iterating--;
        s_calls.RemoveAll(static c => c.cancelled);
    }

    public static void Reset() => s_calls.Clear();
}
