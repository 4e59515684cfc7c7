/*
 * Checks the transform hierarchy: world values worked out through parents, reparenting, sibling
 * order and the refresh of stored world values. Make builds a transform from local values, and
 * Near compares vectors with a small tolerance, because rotations leave rounding errors. Most
 * tests set local values on a chain and read world values, or go the other way and write a world
 * position to read it back.
 */
using Engine;

namespace Engine.Tests;

public class TransformTests : EngineTestBase
{
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
    {
        // Measures the length of the difference, so one tolerance covers all three axes together.
        Assert.True((expected - actual).magnitude < eps, $"expected {expected}, got {actual}");
    }

    static Transform Make(string name, Vector3 pos, float rotZ = 0f, Vector3? scale = null, Transform? parent = null)
    {
        var t = new GameObject(name).transform;
        // Parented before the local values are written, so the values given are the final ones
        // relative to the parent.
        if (parent is not null) t.SetParent(parent, false);
        t.localPosition = pos;
        t.localRotation = Quaternion.Euler(0, 0, rotZ);
        t.localScale = scale ?? Vector3.one;
        return t;
    }

    public static IEnumerable<object[]> ChildWorldCases()
    {
        // parent pos, parent rotZ, parent scale, child local -> expected child world
        yield return new object[] { new Vector3(1, 2, 0), 0f, Vector3.one, new Vector3(1, 0, 0), new Vector3(2, 2, 0) };
        yield return new object[] { Vector3.zero, 90f, Vector3.one, new Vector3(1, 0, 0), new Vector3(0, 1, 0) };
        yield return new object[] { Vector3.zero, 0f, new Vector3(2, 3, 1), new Vector3(1, 1, 0), new Vector3(2, 3, 0) };
        // A negative scale mirrors the child to the other side of its parent.
        yield return new object[] { Vector3.zero, 0f, new Vector3(-1, 1, 1), new Vector3(1, 0, 0), new Vector3(-1, 0, 0) };
        // Scale, rotation and position apply in that order: (1, 1, 1) scales to (-2, 1, 1), the
        // half turn makes it (2, -1, 1), and adding (5, 0, 2) gives (7, -1, 3).
        yield return new object[] { new Vector3(5, 0, 2), 180f, new Vector3(-2, 1, 1), new Vector3(1, 1, 1), new Vector3(7, -1, 3) };
    }

    [Theory]
    [MemberData(nameof(ChildWorldCases))]
    public void Child_world_position_follows_the_parent_chain(Vector3 ppos, float prot, Vector3 pscale, Vector3 local, Vector3 expected)
    {
        var p = Make("p", ppos, prot, pscale);
        var c = Make("c", local, 0f, null, p);
        Near(expected, c.position);
        Near(local, p.InverseTransformPoint(c.position));
        // Writing a world position has to be turned back into a local one through the parent, so
        // reading it again covers both directions.
        c.position = new Vector3(0.5f, -0.5f, 0);
        Near(new Vector3(0.5f, -0.5f, 0), c.position);
    }

    [Fact]
    public void Negative_scale_mirrors_children_and_lossy_scale_keeps_the_sign()
    {
        var p = Make("p", Vector3.zero, 0f, new Vector3(-1, 1, 1));
        var c = Make("c", new Vector3(2, 1, 0), 0f, new Vector3(0.5f, 2, 1), p);
        Near(new Vector3(-2, 1, 0), c.position);
        Near(new Vector3(-0.5f, 2, 1), c.lossyScale);
        // A vector takes scale but no position: 2 * 0.5 * -1 = -1, although the child itself lies
        // at x = -2.
        Near(new Vector3(-1, 0, 0), c.TransformVector(new Vector3(2, 0, 0)));
    }

    [Fact]
    public void Reparenting_keeps_world_values_or_local_values_as_asked()
    {
        var a = Make("a", new Vector3(10, 0, 0), 90f, new Vector3(2, 2, 1));
        var child = Make("c", new Vector3(1, 1, 0), 30f);

        child.SetParent(a, true);
        Near(new Vector3(1, 1, 0), child.position);
        Assert.Equal(30f, child.eulerAngles.z, 3);
        // The parent is scaled by 2, so the child has to halve its local scale to look the same in
        // the world.
        Near(new Vector3(0.5f, 0.5f, 1f), child.localScale);
        Near(Vector3.one, child.lossyScale);

        var b = Make("b", new Vector3(-3, 0, 0));
        child.SetParent(b, false);
        // The new parent has no turn or scale, so the world position is the kept local one moved
        // by the parent's position.
        Near(child.localPosition + new Vector3(-3, 0, 0), child.position, 1e-3f);
        // Kept from the first move: 30 - 90 = -60. DeltaAngle is used because the same angle may
        // also be reported as 300.
        Assert.Equal(-60f, Mathf.DeltaAngle(0, child.localEulerAngles.z), 3);

        child.SetParent(null, true);
        Assert.Null(child.parent);
        // Without a parent the object must be listed among the roots of the active scene again.
        Assert.Contains(child.gameObject, SceneManager.GetActiveScene().rootObjects);
    }

    [Fact]
    public void Sibling_order_moves_and_cycles_are_refused()
    {
        var p = Make("p", Vector3.zero);
        var x = Make("x", Vector3.zero, 0, null, p);
        var y = Make("y", Vector3.zero, 0, null, p);
        var z = Make("z", Vector3.zero, 0, null, p);
        z.SetAsFirstSibling();
        Assert.Equal(new[] { "z", "x", "y" }, Names(p));
        // An index past the end is brought back to the last place instead of failing.
        x.SetSiblingIndex(99);
        Assert.Equal(new[] { "z", "y", "x" }, Names(p));
        Assert.Equal(1, y.GetSiblingIndex());
        Assert.Same(y, p.Find("y"));

        // z is a child of p, so this would close a loop. The request is logged and p stays without
        // a parent.
        p.SetParent(z);
        Assert.Null(p.parent);
        Assert.Contains(Errors, e => e.Contains("own child"));
    }

    static string[] Names(Transform t)
    {
        var names = new List<string>();
        // Enumerating a transform gives its children in sibling order, which is what the callers
        // compare.
        foreach (var child in t) names.Add(child.name);
        return names.ToArray();
    }

    [Fact]
    public void Moving_a_parent_updates_cached_world_values_of_grandchildren()
    {
        var a = Make("a", Vector3.zero);
        var b = Make("b", new Vector3(1, 0, 0), 0, null, a);
        var c = Make("c", new Vector3(1, 0, 0), 0, null, b);
        // Reading here makes the world value be worked out before the parents move, so a stale
        // stored value would show in the checks below.
        Near(new Vector3(2, 0, 0), c.position);
        a.position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), c.position);
        b.localRotation = Quaternion.Euler(0, 0, 90);
        // b stands at (1, 5) and its quarter turn takes c's local (1, 0) to (0, 1), which gives
        // (1, 6).
        Near(new Vector3(1, 6, 0), c.position);
    }
}
