/*
 * Checks which sprites are drawn, in what order and at which pixels. Tests place a camera and
 * sprites, turn on the renderer's recording, step one frame and read the records, whose sequence
 * is the draw order. Each sprite's image is named after its object, which lets a record be matched
 * to it.
 */
using Engine;
using Engine.Imaging;

namespace Engine.Tests;

public class RenderOrderTests : EngineTestBase
{
    static Sprite Named(string name) => Engine.Sprite.FromImage(new Image(10, 10), name);

    static void MakeSprite(string name, string layer, int order, float z = 0f, float x = 0f)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, 0, z);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Named(name);
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
    }

    [Fact]
    public void Draws_by_layer_then_order_then_depth_then_enable_order()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        // Looking from z = -10, "far" at z = 5 is 15 units away and "near" at z = -1 is 9, so the
        // farther one is drawn first.
        cam.transform.position = new Vector3(0, 0, -10);
        // Sprites are made out of their expected order, so creation order alone can't pass. The
        // veil's order of -5 is the lowest of them, yet it comes last because the layer counts
        // first.
        MakeSprite("veil", "Veil", -5);
        MakeSprite("gui2", "GUI", 2);
        MakeSprite("gui1", "GUI", 1);
        MakeSprite("far", "Default", 0, z: 5f);
        MakeSprite("near", "Default", 0, z: -1f);
        // Layer, order and depth are equal for this pair, which leaves the order of enabling to
        // decide.
        MakeSprite("tieA", "Popup", 0);
        MakeSprite("tieB", "Popup", 0);
        host.renderer.record = true;
        host.Step();
        var order = host.renderer.records.Select(r => r.texture).ToArray();
        Assert.Equal(new[] { "far", "near", "gui1", "gui2", "tieA", "tieB", "veil" }, order);
    }

    [Fact]
    public void World_positions_map_to_pixels_through_the_camera()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 4.8f; // 100 px per unit in a 960 px high window
        var go = new GameObject("s");
        go.transform.position = new Vector3(1, 2, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Named("s"); // 10x10 px at 100 px per unit, centred
        host.renderer.record = true;
        host.Step();
        var r = host.renderer.records.Single();
        // The window centre is (270, 480). One unit right adds 100 px and half the sprite takes
        // off 5, giving x = 365; two units up take off 200, giving y = 275, since recorded y grows
        // downwards.
        Assert.Equal(270 + 100 - 5, r.x, 3); // top-left corner
        Assert.Equal(480 - 200 - 5, r.y, 3);
        // Screen points count y upwards, unlike the draw records: 480 + 200 = 680. The z is the
        // distance from the camera, which stands at z = 0.
        Assert.True(new Vector3(370, 680, 10) == cam.WorldToScreenPoint(new Vector3(1, 2, 10)));
        Assert.True(new Vector3(1, 2, 0) == cam.ScreenToWorldPoint(new Vector3(370, 680, 0)));
    }

    [Fact]
    public void Disabled_renderers_and_culled_layers_are_not_drawn()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        // Every bit but the fifth is set, so objects on layer 5 are left out.
        cam.cullingMask = ~(1 << 5);
        MakeSprite("shown", "Default", 0);
        MakeSprite("hidden", "Default", 0);
        MakeSprite("culled", "Default", 0);
        GameObject.Find("hidden")!.GetComponent<SpriteRenderer>()!.enabled = false;
        GameObject.Find("culled")!.layer = 5;
        host.renderer.record = true;
        host.Step();
        Assert.Equal(new[] { "shown" }, host.renderer.records.Select(r => r.texture).ToArray());
    }
}
