/*
 * Checks how a sprite's material, property block, texture offset and flip end up in what the
 * renderer draws. Make sets up a camera and a sprite, and Draw steps one frame and picks the
 * record whose texture carries the sprite's name. The tests change the look between the two and
 * compare the recorded shader, colours, coordinates and corner position.
 */
using Engine;
using Engine.Imaging;

namespace Engine.Tests;

public class MaterialTests : EngineTestBase
{
    SpriteRenderer Make(string name)
    {
        // Made once per test, so further sprites share the camera. Half the height is 4.8 units,
        // so 960 px / 9.6 units gives 100 px per unit.
        if (Camera.main == null) new GameObject("cam").AddComponent<Camera>().orthographicSize = 4.8f; // 100 px per unit
        var sr = new GameObject(name).AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.FromImage(new Image(8, 8), name);
        return sr;
    }

    HeadlessRenderBackend.DrawRecord Draw(string name)
    {
        host.renderer.record = true;
        host.Step();
        // Single fails on no match and on two, so calling Draw twice in a test relies on the
        // records holding just the latest frame.
        return host.renderer.records.Single(r => r.texture == name);
    }

    [Fact]
    public void Default_look_multiplies_the_material_colour_into_the_vertices()
    {
        var sr = Make("plain");
        sr.color = new Color(1f, 0.5f, 1f, 1f);
        sr.material.color = new Color(0.5f, 1f, 1f, 1f);
        var r = Draw("plain");
        Assert.Equal(ShaderKind.Default, r.shader);
        // Red is 1 * 0.5 and green 0.5 * 1; each gives 127.5 of 255, which rounds up to 128.
        Assert.Equal(new Color32(128, 128, 255, 255), r.color);
    }

    [Fact]
    public void Tint_look_takes_colour_and_blend_from_the_property_block_over_the_material()
    {
        var sr = Make("tinted");
        sr.sharedMaterial = new Material("Sprites/Tint");
        sr.sharedMaterial.SetFloat("_Blend", 0.25f);
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.yellow);
        block.SetFloat("_Blend", 0.8f);
        sr.SetPropertyBlock(block);
        var r = Draw("tinted");
        Assert.Equal(ShaderKind.Tint, r.shader);
        Assert.Equal(0.8f, r.blend);
        Assert.Equal(Color.yellow, r.tint);
        Assert.Equal(new Color32(255, 255, 255, 255), r.color); // the tint colour does not darken the vertices

        // Without the block the material's own 0.25 must show again, so the block may not have
        // written into the material.
        sr.SetPropertyBlock(null);
        Assert.Equal(0.25f, Draw("tinted").blend);
    }

    [Fact]
    public void Main_texture_offset_scrolls_the_texture_coordinates()
    {
        var sr = Make("scroll");
        Assert.Equal(0f, Draw("scroll").u);
        sr.material.mainTextureOffset = new Vector2(0.25f, 0f);
        Assert.Equal(0.25f, Draw("scroll").u, 5);
    }

    [Fact]
    public void Sprites_load_from_png_resources_and_flips_mirror_about_the_pivot()
    {
        var dir = Path.Combine(Path.GetTempPath(), "png-" + Guid.NewGuid().ToString("N"));
        try
        {
            var img = new Image(20, 10);
            img.Fill(new Color32(10, 20, 30, 255));
            // Nothing here creates the Art folder, so saving has to make it.
            Png.Save(img, Path.Combine(dir, "Art", "note.png"));
            Resources.root = dir;
            var sprite = Resources.Load<Sprite>("Art/note");
            Assert.NotNull(sprite);
            // 20 by 10 px at 100 px per unit.
            Assert.Equal(new Vector2(0.2f, 0.1f), sprite!.size);
            Assert.Equal(new Color32(10, 20, 30, 255), sprite.texture.GetPixel(3, 3));

            var sr = Make("unused");
            // Records are found by texture name, so after this swap the sprite is looked up as
            // "note", not "unused".
            sr.sprite = sprite;
            host.renderer.record = true;
            host.Step();
            float x = host.renderer.records.Single(r => r.texture == "note").x;
            sr.flipX = true;
            host.Step();
            float flipped = host.renderer.records.Single(r => r.texture == "note").x;
            Assert.Equal(270f - 10f, x, 3);      // left edge of a centred 20 px sprite
            Assert.Equal(270f + 10f, flipped, 3); // the first corner now lies on the right
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
