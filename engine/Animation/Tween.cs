/*
 * Turns tables of named parameters into tween entries and hands them to the target's TweenRunner,
 * which does the moving in its own Update. MoveTo, MoveBy and ValueTo share one path: Prepare
 * checks the target and reads the common settings into an Entry, the method adds its own values,
 * and Runner finds or creates the component that takes the entry. Nothing reaches the runner until
 * the whole table has passed, so a rejected call leaves a running tween untouched. No state is
 * kept here; Stop and Count ask the runner on the object.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// Position and value tweens started from a table of named parameters, the way the game's code describes them:
/// <code>Tween.MoveTo(go, Tween.Hash("position", target, "time", 0.4f, "easetype", EaseType.easeOutExpo, "oncomplete", done));</code>
/// Parameters (names in any case): "position" (or "x", "y", "z") for MoveTo, "amount" for MoveBy, "from" and "to"
/// (float, vector or colour) with "onupdate" for ValueTo; "time" (seconds, default 1), "delay" (seconds, default 0),
/// "easetype" (an <see cref="EaseType"/>, its index or its name; default easeOutExpo), "islocal" (default false),
/// "ignoretimescale" (default false), "onstart" and "oncomplete" (actions). The start position is read when the
/// delay is over. A new tween of the same kind on the same object replaces the running one. A malformed table logs
/// an error and starts nothing.
/// </summary>
public static class Tween
{
    public const EaseType DefaultEase = EaseType.easeOutExpo;

    /// <summary>A parameter table from alternating names and values.</summary>
    public static Hashtable Hash(params object?[] args)
    {
        // Callers look names up in lower case, so ignoring case here is what lets "Position" be
        // found as "position".
        var table = new Hashtable(StringComparer.OrdinalIgnoreCase);
        if (args is null) return table;
        // An odd count returns the table empty, not partly filled: five arguments give no entries
        // at all.
        if (args.Length % 2 != 0)
        {
            Debug.LogError("Tween.Hash needs pairs of name and value: the last name has no value");
            return table;
        }
        for (int i = 0; i < args.Length; i += 2)
        {
            if (args[i] is not string key)
            {
                Debug.LogError($"Tween.Hash: parameter name {i / 2} is not a string");
                continue;
            }
            // The indexer overwrites where Add would throw, so the last of two equal names wins:
            // "time", 1f, "Time", 2f leaves 2.
            table[key] = args[i + 1];
        }
        return table;
    }

    /// <summary>
    /// Goes through the table form, so the time gets the same checks, and the move is in world
    /// space with the default easing.
    /// </summary>
    public static void MoveTo(GameObject target, Vector3 position, float time) =>
        MoveTo(target, Hash("position", position, "time", time));

    public static void MoveTo(GameObject target, IDictionary args)
    {
        if (!Prepare(target, args, "MoveTo", out var e)) return;
        // Only fills the axes the table leaves out; the runner replaces those with the position it
        // reads once the delay is over.
        var current = e.isLocal ? target.transform.localPosition : target.transform.position;
        var to = current;
        int axes = 0;
        if (args["position"] is { } p)
        {
            if (!TryVector(p, out to)) { Bad("MoveTo", "position", p); return; }
            // All three axis bits (1 + 2 + 4), so the runner keeps every component of the target.
            axes = 7;
        }
        // Runs after "position" so that a single axis overrides its component: position (1, 2, 3)
        // with "y" 5 moves to (1, 5, 3). With "y" alone, axes is 2, and x and z stay at their
        // start values.
        if (!Axis(args, "x", ref to.x, ref axes, 1) || !Axis(args, "y", ref to.y, ref axes, 2) || !Axis(args, "z", ref to.z, ref axes, 4)) return;
        if (axes == 0)
        {
            Debug.LogError($"Tween.MoveTo on '{target.name}' needs \"position\" or one of \"x\", \"y\", \"z\"");
            return;
        }
        e.kind = TweenKind.Move;
        e.to = to;
        e.axes = axes;
        Runner(target).Add(e);
    }

    public static void MoveBy(GameObject target, Vector3 amount, float time) =>
        MoveBy(target, Hash("amount", amount, "time", time));

    public static void MoveBy(GameObject target, IDictionary args)
    {
        if (!Prepare(target, args, "MoveBy", out var e)) return;
        if (args["amount"] is not { } a || !TryVector(a, out var amount))
        {
            Bad("MoveBy", "amount", args["amount"]);
            return;
        }
        e.kind = TweenKind.Move;
        // The end point can't be known yet: the runner adds the amount to the position it finds
        // when the delay is over.
        e.relative = true;
        e.amount = amount;
        Runner(target).Add(e);
    }

    /// <summary>Eases a float, vector or colour from "from" to "to", handing each value to "onupdate".</summary>
    public static void ValueTo(GameObject target, IDictionary args)
    {
        if (!Prepare(target, args, "ValueTo", out var e)) return;
        e.kind = TweenKind.Value;
        object? from = args["from"], to = args["to"], update = args["onupdate"];
        // The values and the callback must agree for a branch to be taken; a float pair with an
        // Action<Vector3> falls through to the error.
        if (from is Color cf && to is Color ct && update is Action<Color> uc)
        {
            e.valueType = 2;
            e.fromColor = cf;
            e.toColor = ct;
            e.onUpdateColor = uc;
        }
        else if (TryFloat(from, out float ff) && TryFloat(to, out float ft) && update is Action<float> uf)
        {
            e.valueType = 0;
            // Floats travel in the x component, which is the only one the runner reads for value
            // type 0.
            e.from = new Vector3(ff, 0f, 0f);
            e.to = new Vector3(ft, 0f, 0f);
            e.onUpdateFloat = uf;
        }
        else if (from is not null && to is not null && TryVector(from, out var vf) && TryVector(to, out var vt) && update is Action<Vector3> uv)
        {
            e.valueType = 1;
            e.from = vf;
            e.to = vt;
            e.onUpdateVector = uv;
        }
        else
        {
            Debug.LogError($"Tween.ValueTo on '{target.name}' needs \"from\" and \"to\" of one kind (float, vector or colour) and a matching \"onupdate\"");
            return;
        }
        e.begun = true;
        Runner(target).Add(e);
    }

    /// <summary>Stops every tween of the object where it is; no completion runs.</summary>
    public static void Stop(GameObject target)
    {
        // Entries are only marked dead here and leave the list in the runner's next Update;
        // liveCount skips them at once.
        if (target && target.GetComponent<TweenRunner>() is { } r) r.StopAll();
    }

    /// <summary>True while a tween of the object is waiting out its delay or moving.</summary>
    public static bool IsRunning(GameObject target) => Count(target) > 0;

    public static int Count(GameObject target) =>
        target && target.GetComponent<TweenRunner>() is { } r ? r.liveCount : 0;

    /// <summary>
    /// One runner per object is reused, since replacing a tween of the same kind works only among
    /// entries of the same list.
    /// </summary>
    static TweenRunner Runner(GameObject target) => target.GetComponent<TweenRunner>() ?? target.AddComponent<TweenRunner>();

    /// <summary>
    /// Fills the settings common to all tweens; the entry may be used only when this returns true.
    /// Errors are logged here, so callers just return.
    /// </summary>
    static bool Prepare(GameObject target, IDictionary? args, string method, out TweenRunner.Entry e)
    {
        e = default;
        if (!target)
        {
            Debug.LogError($"Tween.{method}: the target object is missing or destroyed");
            return false;
        }
        if (args is null)
        {
            Debug.LogError($"Tween.{method} on '{target.name}': no parameters");
            return false;
        }
        // The runner skips and removes entries that aren't alive.
        e.alive = true;
        e.time = 1f;
        e.ease = DefaultEase;
        // Walks the whole table instead of looking up known names, so that a misspelt one is
        // reported and stops the tween.
        foreach (DictionaryEntry kv in args)
        {
            if (kv.Key is not string key) continue;
            object? v = kv.Value;
            switch (key.ToLowerInvariant())
            {
                case "time":
                    // Zero is allowed: the runner then counts the first step as the end and never
                    // divides by the time.
                    if (!TryFloat(v, out e.time) || e.time < 0f) { Bad(method, key, v); return false; }
                    break;
                case "delay":
                    // A negative delay passes and acts as none, because the runner waits only
                    // while the delay is above zero.
                    if (!TryFloat(v, out e.delay)) { Bad(method, key, v); return false; }
                    break;
                case "easetype":
                    if (!TryEase(v, out e.ease)) { Bad(method, key, v); return false; }
                    break;
                case "islocal":
                    if (v is not bool local) { Bad(method, key, v); return false; }
                    e.isLocal = local;
                    break;
                case "ignoretimescale":
                    if (v is not bool ignore) { Bad(method, key, v); return false; }
                    e.ignoreTimeScale = ignore;
                    break;
                case "oncomplete":
                    // Null is accepted, so a caller can pass on an optional callback without
                    // testing it.
                    if (v is not null and not Action) { Bad(method, key, v); return false; }
                    e.onComplete = v as Action;
                    break;
                case "onstart":
                    if (v is not null and not Action) { Bad(method, key, v); return false; }
                    e.onStart = v as Action;
                    break;
                case "onupdate":
                    // Other callback types aren't rejected here, as ValueTo matches them against
                    // its values itself. For a move, the runner passes each new position to this
                    // one.
                    if (v is Action<Vector3> uv) e.onUpdateVector = uv;
                    break;
                // Known names that the calling method reads and checks; listed to keep them out of
                // the unknown-parameter error.
                case "position": case "x": case "y": case "z": case "amount": case "from": case "to":
                    break;
                default:
                    Debug.LogError($"Tween.{method} on '{target.name}': unknown parameter \"{key}\"");
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Returns false only for an unusable value. A missing or null axis is fine and leaves both the
    /// value and the bit mask alone.
    /// </summary>
    static bool Axis(IDictionary args, string name, ref float value, ref int axes, int bit)
    {
        if (args[name] is not { } v) return true;
        if (!TryFloat(v, out value)) { Bad("MoveTo", name, v); return false; }
        axes |= bit;
        return true;
    }

    static void Bad(string method, string key, object? value) =>
        Debug.LogError($"Tween.{method}: parameter \"{key}\" has an unusable value '{value ?? "null"}'");

    static bool TryFloat(object? v, out float f)
    {
        switch (v)
        {
            case float x: f = x; return float.IsFinite(f);
            // Tested after narrowing, because a finite double such as 1e300 becomes infinite as a
            // float.
            case double d: f = (float)d; return float.IsFinite(f);
            case int i: f = i; return true;
            default: f = 0f; return false;
        }
    }

    static bool TryVector(object v, out Vector3 vector)
    {
        switch (v)
        {
            case Vector3 v3: vector = v3; return true;
            case Vector2 v2: vector = v2; return true;
            // Takes the world position at the time of the call; the tween doesn't follow the
            // transform afterwards.
            case Transform t: vector = t.position; return true;
            default: vector = default; return false;
        }
    }

    static bool TryEase(object? v, out EaseType ease)
    {
        ease = DefaultEase;
        switch (v)
        {
            case EaseType k when Enum.IsDefined(k): ease = k; return true;
            // A boxed EaseType never matches int, so an undefined enum value isn't retried as an
            // index but fails.
            case int i when i >= 0 && i < Easing.KindCount: ease = (EaseType)i; return true;
            case string s: return Easing.TryParse(s, out ease);
            default: return false;
        }
    }
}
