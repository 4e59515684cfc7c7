/*
 * Checks that a change made after a frame was drawn shows up in the next one, for positions as
 * well as for draw order. Each drawing test sets up the camera, steps the host, makes its change
 * and reads the renderer's records after another step. Camera100 has to run before the first step,
 * because it turns recording on and sets the scale that DrawnCorner undoes. The theories pick
 * their change by a string, which must match a switch case exactly or nothing is changed.
 */
using Engine;
using Engine.Imaging;

namespace Engine.Tests;

/// <summary>
/// What a frame draws after a change to the transforms or sorting keys of objects drawn the frame before, when their
/// world matrices and the draw order were already worked out.
/// </summary>
public class CachedWorldTests : EngineTestBase
{
    /// <summary>
    /// Moves its target one unit to the right in each LateUpdate, the last chance for scripts to
    /// change a transform before the frame is drawn.
    /// </summary>
    sealed class LateMover : Behaviour
    {
        public Transform target = null!;
        protected override void LateUpdate() => target.localPosition += new Vector3(1, 0, 0);
    }

    static Transform Root(string name, Vector3 position)
    {
        var t = new GameObject(name).transform;
        t.localPosition = position;
        return t;
    }

    /// <summary>
    /// The position is set after parenting, so it is relative to the parent, or to the world when
    /// parent is null. The name also becomes the texture name by which the records are searched.
    /// </summary>
    static SpriteRenderer SpriteAt(string name, Transform? parent, Vector3 local)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Engine.Sprite.FromImage(new Image(10, 10), name); // 0.1 x 0.1 units, centred
        return sr;
    }

    /// <summary>
    /// The orthographic size is half the visible height, so 4.8 shows 9.6 units over 960 px.
    /// </summary>
    void Camera100()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 4.8f; // 100 px per unit in a 960 px high window
        host.renderer.record = true;
    }

    /// <summary>The drawn quad's first corner (its top-left before any turn) in world units.</summary>
    (float x, float y) DrawnCorner(string texture)
    {
        // Single also checks that the sprite was drawn exactly once; no match or a second one
        // throws.
        var r = host.renderer.records.Single(d => d.texture == texture);
        // Pixel (270, 480) is the world origin and pixel y grows downwards, hence the swapped
        // subtraction: (465, 475) gives (1.95, 0.05).
        return ((r.x - 270f) / 100f, (480f - r.y) / 100f);
    }

    /// <summary>
    /// The corner lies 0.05 left of and above the sprite's centre, and turns or mirrors with it.
    /// Turning the parent at (1, 0) by 90 degrees puts the centre at (1, 1) and the corner's offset
    /// at (-0.05, -0.05), hence (0.95, 0.95). Mirroring puts the centre at 0 and the corner right
    /// of it, at 0.05.
    /// </summary>
    public static TheoryData<string, float, float> Changes => new()
    {
        // the change after the first frame, then the corner the next frame draws
        { "grandparent moved", 1.95f, 1.05f },
        { "parent moved", 0.95f, 2.05f },
        { "parent turned", 0.95f, 0.95f },
        { "parent mirrored in x", 0.05f, 0.05f },
        { "reparented keeping the world", 1.95f, 0.05f },
        { "reparented keeping the local", 0.95f, -2.95f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_a_drawn_frame_moves_what_the_next_frame_draws(string change, float x, float y)
    {
        Camera100();
        var grand = Root("grand", Vector3.zero);
        var parent = Root("parent", new Vector3(1, 0, 0));
        parent.SetParent(grand, false);
        var other = Root("other", new Vector3(0, -3, 0));
        var sprite = SpriteAt("s", parent, new Vector3(1, 0, 0));
        // This frame works out the matrices that the change below must make stale; the corner
        // check proves that the starting point is right.
        host.Step();
        var before = DrawnCorner("s");
        Assert.Equal(1.95f, before.x, 3);
        Assert.Equal(0.05f, before.y, 3);

        switch (change)
        {
            case "grandparent moved": grand.position = new Vector3(0, 1, 0); break;
            case "parent moved": parent.position = new Vector3(0, 2, 0); break;
            case "parent turned": parent.localRotation = Quaternion.Euler(0, 0, 90); break;
            case "parent mirrored in x": parent.localScale = new Vector3(-1, 1, 1); break;
            // The expected corner equals the one before: the local position has to be recomputed
            // against the new parent so that nothing moves on screen.
            case "reparented keeping the world": sprite.transform.SetParent(other, true); break;
            case "reparented keeping the local": sprite.transform.SetParent(other, false); break;
        }
        host.Step();
        var after = DrawnCorner("s");
        Assert.Equal(x, after.x, 3);
        Assert.Equal(y, after.y, 3);
    }

    [Fact]
    public void A_move_made_in_LateUpdate_is_drawn_in_the_same_frame()
    {
        Camera100();
        var parent = Root("parent", Vector3.zero);
        SpriteAt("s", parent, Vector3.zero);
        new GameObject("mover").AddComponent<LateMover>().target = parent;
        for (int frame = 1; frame <= 3; frame++)
        {
            host.Step();
            // After the first LateUpdate the centre is at 1 and its left edge at 0.95. A matrix
            // worked out before LateUpdate would give -0.05.
            Assert.Equal(frame - 0.05f, DrawnCorner("s").x, 3);
        }
    }

    public static TheoryData<string> OrderChanges => new()
    {
        "order lowered",
        "layer raised",
        "moved farther",
        "parent moved farther",
        "parent's depth scale turned over",
        "parent turned about y",
        "reparented under a farther parent",
    };

    /// <summary>"a" and "b" draw in that order at first; each change puts "b" first from the next frame on.</summary>
    [Theory]
    [MemberData(nameof(OrderChanges))]
    public void A_sorting_key_changed_after_a_sorted_frame_reorders_the_next_frame(string change)
    {
        Camera100();
        var a = SpriteAt("a", null, Vector3.zero);
        var parent = Root("parent", Vector3.zero);
        var far = Root("far", new Vector3(0, 0, 5));
        // Nearer than "a", so drawn after it.
        var b = SpriteAt("b", parent, new Vector3(1, 0, -1));
        host.Step();
        Assert.Equal(["a", "b"], host.renderer.records.Select(r => r.texture));
        // A second frame without changes must keep the order, so the change below meets an order
        // that has already been reused.
        host.Step();
        Assert.Equal(["a", "b"], host.renderer.records.Select(r => r.texture));

        // Greater z is farther and is drawn first, and "a" stays at z 0. The five depth cases take
        // "b" from -1 to 5, 7-1 = 6, -1 times -1 = 1, 1 by the turn, and 5-1 = 4.
        switch (change)
        {
            case "order lowered": b.sortingOrder = -1; break;
            case "layer raised": a.sortingLayerName = "GUI"; break;
            case "moved farther": b.transform.localPosition = new Vector3(1, 0, 5); break;
            case "parent moved farther": parent.position = new Vector3(0, 0, 7); break;
            case "parent's depth scale turned over": parent.localScale = new Vector3(1, 1, -1); break;
            case "parent turned about y": parent.localRotation = Quaternion.Euler(0, -90, 0); break;
            case "reparented under a farther parent": b.transform.SetParent(far, false); break;
        }
        // Guards the sign of the turn: the local x of 1 must become positive depth, or the order
        // check below would fail for the wrong reason. The other cases pass straight through.
        Assert.True(change != "parent turned about y" || b.transform.position.z > 0f, $"b at {b.transform.position}");
        host.Step();
        Assert.Equal(["b", "a"], host.renderer.records.Select(r => r.texture));
        host.Step();
        Assert.Equal(["b", "a"], host.renderer.records.Select(r => r.texture));
    }

    /// <summary>A rect transform is cloned field by field; the clone's inverse is its own, not the original's.</summary>
    [Fact]
    public void A_cloned_rect_transform_inverts_its_own_world()
    {
        var original = new GameObject("r");
        original.AddComponent<Engine.UI.RectTransform>();
        original.transform.position = new Vector3(2, 0, 0);
        // Asking for the inverse before cloning means the original has already worked one out when
        // its fields are copied. Seen from x = 2, the world origin is at -2.
        Assert.Equal(-2f, original.transform.InverseTransformPoint(Vector3.zero).x, 4);

        var clone = EngineObject.Instantiate(original);
        clone.transform.position = new Vector3(5, 0, 0);
        Assert.Equal(-5f, clone.transform.InverseTransformPoint(Vector3.zero).x, 4);
        // Asked again after the clone has moved, to show that the two share no state.
        Assert.Equal(-2f, original.transform.InverseTransformPoint(Vector3.zero).x, 4);
    }
}
