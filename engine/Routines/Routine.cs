/*
 * Runs iterator methods piece by piece across frames. Step advances the innermost enumerator until
 * a yielded value calls for a wait; Classify records that wait, and Ready tells whether it is
 * over. Step doesn't check the wait itself, so its caller must decide when to resume. A nested
 * enumerator goes on the stack and, when it ends, the one below continues within the same Step.
 * Once finished is set, Step does nothing more, and routines waiting on this one become ready.
 */
using System.Collections;

namespace Engine;

internal enum WaitKind { None, NextFrame, ScaledTime, RealTime, EndOfFrame, Until, While, Custom, Other, Async }

/// <summary>One running routine: a stack of enumerators (nested routines run inline) and what it waits for.</summary>
internal sealed class Routine
{
    public readonly Behaviour owner;
    public readonly IEnumerator root;
    public readonly Coroutine handle;
    readonly Stack<IEnumerator> m_stack = new(2);
    public bool finished;
    public WaitKind wait;
    /// <summary>
    /// Read on the clock that wait names: Time.time for ScaledTime, real time since startup for
    /// RealTime.
    /// </summary>
    public double waitUntil;
    public int lastStepFrame;
    /// <summary>
    /// Ready casts this according to wait, so the two must change together. It holds the yielded
    /// value, except for a Coroutine, where it holds the routine behind the handle.
    /// </summary>
    public object? waitTarget;

    public Routine(Behaviour owner, IEnumerator root)
    {
        this.owner = owner;
        this.root = root;
        handle = new Coroutine(this);
        m_stack.Push(root);
    }

    public bool Ready()
    {
        switch (wait)
        {
            // A routine stepped in frame 10 is ready from frame 11, however often it is asked in
            // between.
            case WaitKind.NextFrame: return Time.frameCount > lastStepFrame;
            case WaitKind.ScaledTime: return Time.time >= waitUntil;
            case WaitKind.RealTime: return Time.realtimeSinceStartupAsDouble >= waitUntil;
            case WaitKind.Until: return ((WaitUntil)waitTarget!).predicate();
            case WaitKind.While: return !((WaitWhile)waitTarget!).predicate();
            case WaitKind.Custom: return !((CustomYieldInstruction)waitTarget!).keepWaiting;
            case WaitKind.Other: return ((Routine)waitTarget!).finished;
            case WaitKind.Async: return ((AsyncOperation)waitTarget!).isDone;
            // None and EndOfFrame end up here, so a new routine or one waiting for the end of the
            // frame is never reported ready and has to be stepped without asking.
            default: return false;
        }
    }

    /// <summary>Advances until the next wait; false when the routine has ended.</summary>
    public bool Step()
    {
        lastStepFrame = Time.frameCount;
        while (true)
        {
            if (finished) return false;
            var top = m_stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                // An exception in a nested enumerator ends the whole routine; the outer ones don't
                // get to resume or catch it.
                finished = true;
                return false;
            }
            if (finished) return false; // stopped from inside
            if (!moved)
            {
                m_stack.Pop();
                if (m_stack.Count == 0)
                {
                    finished = true;
                    return false;
                }
                continue;
            }
            // A wait that is already over costs no frame: the loop calls MoveNext again at once.
            if (!Classify(top.Current)) continue;
            return true;
        }
    }

    /// <summary>Sets the wait for a yielded value; false when the routine should go on at once.</summary>
    bool Classify(object? value)
    {
        waitTarget = value;
        switch (value)
        {
            case null:
                wait = WaitKind.NextFrame;
                return true;
            case WaitForSeconds s:
                wait = WaitKind.ScaledTime;
                // A wait of 2 seconds yielded at time 5 ends at 7. Even zero seconds returns true,
                // so the routine still pauses until its next Ready check.
                waitUntil = Time.time + s.seconds;
                return true;
            case WaitForSecondsRealtime r:
                wait = WaitKind.RealTime;
                waitUntil = Time.realtimeSinceStartupAsDouble + r.seconds;
                return true;
            case WaitForEndOfFrame:
                wait = WaitKind.EndOfFrame;
                return true;
            case WaitUntil u:
                // Tested once here so that a condition already met doesn't suspend the routine;
                // after that Ready calls the predicate at each check.
                if (u.predicate()) return false;
                wait = WaitKind.Until;
                return true;
            case WaitWhile w:
                if (!w.predicate()) return false;
                wait = WaitKind.While;
                return true;
            case CustomYieldInstruction c:
                if (!c.keepWaiting) return false;
                wait = WaitKind.Custom;
                return true;
            case Coroutine co:
                // A handle without a routine counts as ended, so yielding it doesn't wait.
                if (co.routine is null || co.routine.finished) return false;
                wait = WaitKind.Other;
                waitTarget = co.routine;
                return true;
            case AsyncOperation op:
                if (op.isDone) return false;
                wait = WaitKind.Async;
                return true;
            case IEnumerator nested:
                // Returning false makes Step run the nested enumerator's first part immediately,
                // in the same frame as the yield.
                m_stack.Push(nested);
                return false;
            default:
                // Any other value waits one frame, as a plain yield does.
                wait = WaitKind.NextFrame;
                return true;
        }
    }
}
