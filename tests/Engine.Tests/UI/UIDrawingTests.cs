/*
 * Checks what the UI hands to the headless renderer, and in what order. A test builds a small tree
 * with the UIFixture helpers, switches on recording, steps the host and reads the draw records,
 * which hold just the last step's draws. The order tests go through Frame, which turns those
 * records into a list of names, so the sprites in them carry distinct texture names from Tex. The
 * remaining tests look at text, colour, shader, draw call count or mesh identity directly.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests;

public sealed class UIDrawingTests : UIFixture
{
    Camera MainCamera()
    {
        // The half height of 4.8 gives a view 9.6 units high, which on the 960-pixel host makes
        // 100 pixels to the unit.
        var cam = new GameObject("Cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographicSize = 4.8f;
        cam.transform.position = new Vector3(0f, 0f, -10f);
        return cam;
    }

    /// <summary>
    /// The texture name is what identifies the sprite later in the draw records, so names must
    /// differ within a test that checks order.
    /// </summary>
    static Sprite Tex(string name) => Sprite.Create(new Texture2D(4, 4, name), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));

    List<string> Frame()
    {
        host.renderer.record = true;
        host.Step();
        var names = new List<string>();
        // Text draws are listed by their string. Sprite draws have no text and fall back to the
        // texture name.
        foreach (var r in host.renderer.records) names.Add(r.text ?? r.texture);
        return names;
    }

    /// <summary>
    /// The first expectation relies on the layer order GUI, Popup, Veil. The overlay canvas sits on
    /// the Default layer, which would sort early among camera canvases, yet it comes last because
    /// overlays are drawn after the cameras.
    /// </summary>
    [Fact]
    public void Camera_canvases_interleave_with_sprites_by_sorting_layer_and_overlays_draw_after_the_cameras()
    {
        var cam = MainCamera();
        var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.sprite = Tex("sprite_popup");
        sprite.sortingLayerName = "Popup";

        var gui = MakeCanvas("Gui", RenderMode.ScreenSpaceCamera, "GUI");
        gui.worldCamera = cam;
        MakeImage("GuiImage", gui.transform, Vector2.zero, new Vector2(50f, 50f)).sprite = Tex("canvas_gui");
        var veil = MakeCanvas("Veil", RenderMode.ScreenSpaceCamera, "Veil");
        veil.worldCamera = cam;
        MakeImage("VeilImage", veil.transform, Vector2.zero, new Vector2(50f, 50f)).sprite = Tex("canvas_veil");
        var overlay = MakeCanvas("Overlay", RenderMode.ScreenSpaceOverlay, "Default");
        MakeImage("OverlayImage", overlay.transform, Vector2.zero, new Vector2(50f, 50f)).sprite = Tex("overlay");

        Assert.Equal(new[] { "canvas_gui", "sprite_popup", "canvas_veil", "overlay" }, Frame());

        // Both canvases now share the Veil layer, so the sorting order decides: 1 for gui against
        // the default 0 for veil puts gui later.
        gui.sortingLayerName = "Veil";
        gui.sortingOrder = 1;
        Assert.Equal(new[] { "sprite_popup", "canvas_veil", "canvas_gui", "overlay" }, Frame());
    }

    /// <summary>
    /// Parents draw before their children and earlier siblings before later ones, so the plain
    /// order is back, its child card, then front.
    /// </summary>
    [Fact]
    public void Widgets_draw_in_hierarchy_order_with_lifted_ones_in_their_own_place_and_hidden_ones_skipped()
    {
        var canvas = MakeCanvas();
        var back = MakeImage("Back", canvas.transform, Vector2.zero, new Vector2(100f, 100f));
        back.sprite = Tex("back");
        var card = MakeImage("Card", back.transform, Vector2.zero, new Vector2(50f, 50f));
        card.sprite = Tex("card");
        var front = MakeImage("Front", canvas.transform, Vector2.zero, new Vector2(100f, 100f));
        front.sprite = Tex("front");
        var faded = MakeImage("Faded", canvas.transform, Vector2.zero, new Vector2(100f, 100f));
        faded.sprite = Tex("faded");
        // A group alpha of 0 must leave no record at all, not a fully transparent draw.
        faded.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        Assert.Equal(new[] { "back", "card", "front" }, Frame());

        // With its own sorting canvas the card leaves its place in the tree. It shares the GUI
        // layer with the root canvas, and its order 5 beats the root's 0, so it draws after all
        // the root's widgets.
        var lift = card.gameObject.AddComponent<Canvas>();
        lift.overrideSorting = true;
        lift.sortingLayerName = "GUI";
        lift.sortingOrder = 5;
        Assert.Equal(new[] { "back", "front", "card" }, Frame());

        // Sibling order only rearranges the widgets still drawn by the root canvas. The card keeps
        // its last place because its own canvas sorts it.
        front.transform.SetAsFirstSibling();
        Assert.Equal(new[] { "front", "back", "card" }, Frame());
    }

    /// <summary>
    /// The markup itself must not be drawn: the string splits at the colour tag into "Price " and
    /// "120", and just the second piece takes the tag's colour.
    /// </summary>
    [Fact]
    public void Rich_text_draws_a_piece_per_colour_and_an_outline_draws_four_copies_first()
    {
        var canvas = MakeCanvas();
        var rt = MakeRect("Label", canvas.transform, Vector2.zero, new Vector2(400f, 100f));
        var text = rt.gameObject.AddComponent<Text>();
        text.font = Font.builtin;
        text.text = "Price <color=#FF0004>120</color>";
        host.renderer.record = true;
        host.Step();
        var draws = host.renderer.records.FindAll(r => r.text is not null);
        Assert.Equal(new[] { "Price ", "120" }, draws.ConvertAll(d => d.text!));
        Assert.Equal(new Color32(255, 0, 4, 255), draws[1].color);

        var outline = rt.gameObject.AddComponent<Outline>();
        outline.effectColor = Color.black;
        host.Step();
        draws = host.renderer.records.FindAll(r => r.text is not null);
        // Each of the two pieces is drawn four times for the outline and once for itself, so 2 x 5
        // = 10. Black copies come first, so the coloured text ends up on top of them.
        Assert.Equal(10, draws.Count);
        Assert.Equal(new Color32(0, 0, 0, 255), draws[0].color);
        Assert.Equal(new Color32(255, 0, 4, 255), draws[^1].color);
    }

    [Fact]
    public void Steady_frames_draw_the_same_work_and_cached_meshes_survive_moves()
    {
        var canvas = MakeCanvas();
        var img = MakeImage("Img", canvas.transform, Vector2.zero, new Vector2(100f, 100f));
        host.Step();
        var mesh = img.GetMesh();
        int calls = host.renderer.drawCalls;
        // This changes position but not size, so the mesh can be reused. Assert.Same demands the
        // same instance, not merely equal vertices.
        img.rectTransform.anchoredPosition = new Vector2(40f, 0f);
        host.Step();
        Assert.Same(mesh, img.GetMesh());
        Assert.Equal(calls, host.renderer.drawCalls);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The image is the one widget in the tree, so records[0] is its draw. Clearing the material
    /// must bring back the default shader on the next step.
    /// </summary>
    [Fact]
    public void A_widget_material_selects_its_look()
    {
        var canvas = MakeCanvas();
        var img = MakeImage("Locked", canvas.transform, Vector2.zero, new Vector2(100f, 100f));
        img.sprite = Tex("card");
        img.material = new Material("UI/Greyscale");
        host.renderer.record = true;
        host.Step();
        Assert.Equal(ShaderKind.Greyscale, host.renderer.records[0].shader);

        img.material = null;
        host.Step();
        Assert.Equal(ShaderKind.Default, host.renderer.records[0].shader);
    }
}
