/*
 * Draws known shapes through RaylibRenderBackend and compares the pixels read back with expected
 * colours, with another frame, or with the same quads sent to rlgl directly. A test calls
 * SkipWithoutDisplay first, then OpenWindow, which sets m_backend and m_split; it draws with
 * DrawFixture, Scene or a callback given to OneFrame, reads the frame with Screenshot and closes
 * the window in a finally block. Screenshots are decoded into memory, so most checks can run once
 * the window is gone. The files go to m_folder, and m_keep decides whether Dispose deletes them.
 */
using Engine;
using Engine.Imaging;
using Engine.Raylib;
using Xunit.Abstractions;
using RL = Raylib_cs.Raylib;

namespace Smoke.Tests;

/// <summary>
/// The backend drawing a small fixture into a hidden window of this process, read back through its own
/// screenshot. Each test opens and closes its window on its own thread, because a GL context belongs to the thread
/// that made it.
/// </summary>
[Trait("Category", "Smoke")]
[Collection(WindowCollection.Name)]
public sealed class RaylibRenderBackendTests : IDisposable
{
    const int Width = 320, Height = 240;

    static readonly Color32 Red = new(255, 0, 0, 255);
    static readonly Color32 Blue = new(0, 0, 255, 255);
    static readonly Color32 Green = new(0, 255, 0, 255);
    static readonly Color32 White = new(255, 255, 255, 255);
    /// <summary>
    /// The same colour as ClearColor below, in the type pixels are read back in. Change both
    /// together: the font test counts a pixel as lit when it differs from this value at all.
    /// </summary>
    static readonly Color32 Clear = new(20, 20, 32, 255);
    static readonly Color ClearColor = new(20 / 255f, 20 / 255f, 32 / 255f);
    /// <summary>
    /// Two triangles sharing the diagonal from corner 0 to corner 2. ByHand depends on this exact
    /// pattern when it turns six indices back into four corners.
    /// </summary>
    static readonly ushort[] s_quad = [0, 1, 2, 0, 2, 3];

    readonly ITestOutputHelper m_output;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test writes to a folder of
    /// its own.
    /// </summary>
    readonly string m_folder = Path.Combine(Path.GetTempPath(), "backend-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Refilled by each Quad call instead of being allocated, which Steady_frames_allocate_nothing
    /// depends on. A draw therefore has to take its vertices before the next Quad overwrites them.
    /// </summary>
    readonly Vertex[] m_vertices = new Vertex[4];
    /// <summary>
    /// Null until OpenWindow runs, as is m_split; Quad, Screenshot and DrawFixture fail before
    /// that.
    /// </summary>
    RaylibRenderBackend m_backend = null!;
    Texture2D m_split = null!;
    /// <summary>
    /// Set before the window opens and cleared after the last assertion, so a test that throws in
    /// between leaves its screenshots behind.
    /// </summary>
    bool m_keep;

    public RaylibRenderBackendTests(ITestOutputHelper output) => m_output = output;

    public void Dispose()
    {
        // xUnit calls Dispose after a failed test too, and the flag is then still set.
        if (m_keep) return;
        try
        {
            // The folder may not exist, for instance when the test was skipped. An IOException,
            // such as from a file still in use, leaves the folder in place instead of failing the
            // test.
            if (Directory.Exists(m_folder)) Directory.Delete(m_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Takes two shots of the fixture in one window, the second after new texture pixels, and
    /// judges both once the window is closed. The first goes through the s_fixtureChecks table and
    /// the text measurement, the second through two points on the first quad.
    /// </summary>
    [SkippableFact]
    public void Fixture_frame_shows_textures_looks_blends_and_clips()
    {
        SkipWithoutDisplay();
        m_keep = true; // the screenshots stay for a look when anything below fails
        Image shot;
        Vector2 measured;
        Image reuploaded;
        OpenWindow();
        try
        {
            measured = m_backend.MeasureText(Font.defaultFont, "HHHH", 20, 2);
            DrawFixture();
            shot = Screenshot("fixture.png");

            // New pixels reach the GPU after Apply: the top half turns green.
            for (int y = 0; y < 8; y++)
            for (int x = 0; x < 16; x++)
                m_split.SetPixel(x, y, Green);
            // SetPixel changes the texture's pixels on the CPU side; without this call the second
            // shot would be expected to show the old red half.
            m_split.Apply();
            DrawFixture();
            reuploaded = Screenshot("reuploaded.png");
        }
        finally
        {
            CloseWindow();
        }

        string mismatches = Pixels.Mismatches(shot, s_fixtureChecks);
        Assert.True(mismatches.Length == 0, $"{m_folder}:\n{mismatches}");

        // Text lands where it was put and is as wide as it was measured.
        int right = -1;
        // Finds the rightmost white column of the "HHHH" that DrawFixture puts at (150, 155). The
        // scanned rows stop at 180, where the second view and its white quad begin, so that quad
        // cannot be taken for text.
        for (int y = 150; y < 180; y++)
        for (int x = 150; x < Width; x++)
            if (Pixels.Near(shot.GetPixel(x, y), White, 60) && x > right) right = x;
        Assert.True(right > 0, "No text was drawn");
        // The last letter's ink may end a little before the measured width. With a measured width
        // of 60, for example, the rightmost white column has to lie between 204 and 212.
        Assert.InRange(right - 150, measured.x - 6, measured.x + 2);
        Assert.Equal(20f, measured.y);

        Assert.True(Pixels.Near(reuploaded.GetPixel(20, 12), Green), $"After Apply: {reuploaded.GetPixel(20, 12)}");
        // Only the top eight rows were repainted, so the lower half still has to be blue; this
        // catches an upload that shifts or overwrites the other rows.
        Assert.True(Pixels.Near(reuploaded.GetPixel(20, 28), Blue), $"After Apply: {reuploaded.GetPixel(20, 28)}");
        m_keep = false;
    }

    /// <summary>
    /// Drawn straight to the window, a frame is read back before it ends and shows what the kept frame shows; once
    /// it is presented it is gone, and a screenshot says so instead of writing whatever the buffer holds.
    /// </summary>
    [SkippableFact]
    public void A_frame_drawn_straight_to_the_window_reads_back_the_same_inside_the_frame()
    {
        SkipWithoutDisplay();
        m_keep = true;
        Image kept, straight;
        bool afterFrame;
        OpenWindow();
        try
        {
            DrawFixture();
            kept = Screenshot("kept.png");
            // From here the frame goes straight to the window, so its pixels have to be read
            // before EndFrame. That is why the next DrawFixture leaves the frame open.
            m_backend.keepsFrames = false;
            DrawFixture(end: false);
            straight = Screenshot("straight.png");
            m_backend.EndFrame();
            // Calls the backend directly because the Screenshot helper asserts success, and here
            // the expected result is false with no file written.
            afterFrame = m_backend.TakeScreenshot(Path.Combine(m_folder, "gone.png"));
        }
        finally
        {
            CloseWindow();
        }
        string mismatches = Pixels.Mismatches(straight, s_fixtureChecks);
        Assert.True(mismatches.Length == 0, $"{m_folder}:\n{mismatches}");
        int differing = 0;
        // Compares the whole frame with a tolerance of 2 instead of the usual 40, since both
        // frames hold identical draws and only the route to the screen differs.
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
            if (!Pixels.Near(kept.GetPixel(x, y), straight.GetPixel(x, y), 2)) differing++;
        Assert.Equal(0, differing);
        Assert.False(afterFrame);
        Assert.False(File.Exists(Path.Combine(m_folder, "gone.png")));
        m_keep = false;
    }

    /// <summary>Views covering the whole window: a later view's clear covers what an earlier one drew.</summary>
    [SkippableFact]
    public void A_whole_window_view_clears_over_the_draws_of_the_view_before()
    {
        SkipWithoutDisplay();
        var shot = OneFrame("views.png", keepFrames: false, b =>
        {
            b.BeginView(new PixelRect(0, 0, Width, Height), true, ClearColor);
            Quad(null, 10, 10, 40, 40, Red, DrawState.Default);
            b.EndView();
            b.BeginView(new PixelRect(0, 0, Width, Height), true, new Color(0f, 0f, 1f));
            Quad(null, 100, 10, 40, 40, Green, DrawState.Default);
            b.EndView();
            // The clear flag is false, so the ClearColor passed along must have no effect: (300,
            // 200) has to stay the blue of the second view.
            b.BeginView(new PixelRect(0, 0, Width, Height), false, ClearColor);
            Quad(null, 200, 10, 40, 40, White, DrawState.Default);
            b.EndView();
        });
        AssertPixels(shot,
            ("the first view's draw is cleared", 30, 30, Blue),
            ("the second view's draw", 120, 30, Green),
            ("a view that does not clear draws over", 220, 30, White),
            ("the second view's clear", 300, 200, Blue));
    }

    /// <summary>
    /// Quads of one texture are sent as one run; a texture changed between two of them (new pixels, another filter)
    /// still draws each quad with the texture as it was when that quad was drawn.
    /// </summary>
    [SkippableFact]
    public void A_texture_changed_between_quads_of_one_frame_draws_each_quad_as_it_was()
    {
        SkipWithoutDisplay();
        var shot = OneFrame("changed.png", keepFrames: true, b =>
        {
            b.BeginView(new PixelRect(0, 0, Width, 160), true, ClearColor);
            Quad(m_split, 10, 5, 30, 30, White, DrawState.Default);
            Quad(m_split, 50, 5, 30, 30, White, DrawState.Default);
            for (int y = 0; y < 8; y++)
            for (int x = 0; x < 16; x++)
                m_split.SetPixel(x, y, Green);
            // Two quads with the old pixels may still be waiting to be sent at this point. They
            // have to reach the GPU before the upload does, or (20, 12) and (60, 12) would turn
            // green.
            m_split.Apply();
            Quad(m_split, 90, 5, 30, 30, White, DrawState.Default);
            // The sampled points lie well away from the edge between the two halves, so bilinear
            // filtering does not mix green and blue there.
            m_split.filterMode = FilterMode.Bilinear;
            Quad(m_split, 130, 5, 30, 30, White, DrawState.Default);
            b.EndView();
        });
        AssertPixels(shot,
            ("first quad, old pixels", 20, 12, Red),
            ("second quad of the run, old pixels", 60, 12, Red),
            ("after the new pixels", 100, 12, Green),
            ("after the new pixels, bottom", 100, 28, Blue),
            ("after the new filter", 140, 12, Green),
            ("after the new filter, bottom", 140, 28, Blue));
    }

    /// <summary>
    /// More quads in one frame than one batch holds, in runs of one colour: every quad is drawn, in its own colour,
    /// on both sides of each flush the run's room asked for (a colour is sent only where it changes).
    /// </summary>
    [SkippableFact]
    public void A_run_of_more_quads_than_a_batch_holds_draws_each_in_its_colour()
    {
        SkipWithoutDisplay();
        // 160 columns by 120 rows make 19,200 quads of 2 x 2 pixels, which tile the window
        // exactly.
        const int columns = Width / 2, rows = Height / 2;
        Color32[] colours = [Red, Green, Blue];
        // The colour changes every 40 columns and shifts by one each row. Column 85 in row 4 gives
        // (4 + 85 / 40) % 3 = 6 % 3 = 0, which is red.
        static int Colour(int column, int row) => (row + column / 40) % 3;
        var shot = OneFrame("many.png", keepFrames: false, b =>
        {
            b.BeginView(new PixelRect(0, 0, Width, Height), true, ClearColor);
            for (int row = 0; row < rows; row++)
            for (int column = 0; column < columns; column++)
                Quad(null, column * 2, row * 2, 2, 2, colours[Colour(column, row)], DrawState.Default);
            b.EndView();
        });
        var wrong = new List<string>();
        for (int row = 0; row < rows; row++)
        for (int column = 0; column < columns; column++)
        {
            var expected = colours[Colour(column, row)];
            // Reads the lower right pixel of each 2 x 2 quad; column 85, row 4 is read at (171,
            // 9). The list stops at ten entries to keep the failure message readable.
            var actual = shot.GetPixel(column * 2 + 1, row * 2 + 1);
            if (!Pixels.Near(actual, expected) && wrong.Count < 10) wrong.Add($"quad {column},{row}: {actual}, not {expected}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// The backend's quads against the same quads sent through rlgl's own batch by hand, one frame each in one window:
    /// every pixel equal, across texture changes, blends, colours with alpha, turned quads at fractional positions,
    /// clips, text between quads and one draw of more quads than one upload holds.
    /// </summary>
    [SkippableFact]
    public void Quads_draw_the_same_pixels_as_rlgls_own_batch()
    {
        SkipWithoutDisplay();
        OpenWindow();
        try
        {
            var image = new Image(16, 16);
            // Red and alpha rise with x and green with y, so swapped, mirrored or shifted texture
            // coordinates change the result. Alpha runs from 120 to 240, which makes the blend
            // modes matter at every texel.
            for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                image.SetPixel(x, y, new Color32((byte)(x * 16), (byte)(y * 16), 200, (byte)(120 + x * 8)));
            var ramp = new Texture2D(image, "ramp") { filterMode = FilterMode.Bilinear };
            // Holds the GPU copies ByHand makes, one per engine texture. They belong to this
            // window's context and are unloaded below, after the frame using them has ended and
            // before the window closes.
            var references = new Dictionary<Texture2D, Raylib_cs.Texture2D>();

            // Both frames are read before EndFrame, so neither goes through the kept frame and the
            // comparison is between the two ways of sending quads.
            m_backend.keepsFrames = false;
            m_backend.BeginFrame();
            m_backend.BeginView(new PixelRect(0, 0, Width, Height), true, ClearColor);
            Scene(ramp, (texture, vertices, indices, blend) =>
                m_backend.DrawTriangles(texture, vertices, indices, DrawState.Default with { blend = blend }));
            m_backend.EndView();
            var batched = Screenshot("batched.png");
            m_backend.EndFrame();

            m_backend.BeginFrame();
            m_backend.BeginView(new PixelRect(0, 0, Width, Height), true, ClearColor);
            Scene(ramp, (texture, vertices, indices, blend) => ByHand(texture, vertices, indices, blend, references));
            m_backend.EndView();
            var byHand = Screenshot("by-hand.png");
            m_backend.EndFrame();
            foreach (var t in references.Values) RL.UnloadTexture(t);

            var wrong = new List<string>();
            // Exact equality, without Pixels.Near: the vertices, colours and blends are the same
            // on both sides, so even a rounding difference counts.
            for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (!batched.GetPixel(x, y).Equals(byHand.GetPixel(x, y)) && wrong.Count < 10)
                    wrong.Add($"{x},{y}: {batched.GetPixel(x, y)}, by hand {byHand.GetPixel(x, y)}");
            Assert.True(wrong.Count == 0, $"{m_folder}:\n{string.Join("\n", wrong)}");
            // Two empty frames would also be equal, so the scene has to show more than 20 colours
            // before the match means anything.
            Assert.True(Pixels.DistinctColours(batched) > 20, "the scene drew next to nothing");
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>
    /// How Scene hands over its quads: one caller passes them to the backend, the other to ByHand.
    /// </summary>
    delegate void DrawQuads(Texture2D? texture, Vertex[] vertices, ushort[] indices, BlendMode blend);

    /// <summary>The same draws for both sides; only the quads go one way or the other, clips and text through the backend.</summary>
    void Scene(Texture2D ramp, DrawQuads draw)
    {
        // Builds a square from its centre, its corners at distance r and a quarter turn apart, so
        // r = 25 gives sides of about 35.4. The texture coordinates run (0,0), (1,0), (1,1),
        // (0,1), the corner order s_quad expects.
        Vertex[] Turned(float cx, float cy, float r, float angle, Color32 colour)
        {
            var v = new Vertex[4];
            for (int i = 0; i < 4; i++)
            {
                float a = angle + i * MathF.PI / 2;
                v[i] = new Vertex(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a), i is 1 or 2 ? 1 : 0, i >= 2 ? 1 : 0, colour);
            }
            return v;
        }
        var half = new Color32(255, 255, 255, 128);
        draw(ramp, Turned(30.3f, 30.7f, 25, 0.3f, White), s_quad, BlendMode.Alpha);
        draw(m_split, Turned(60.5f, 40.2f, 22, 1.1f, half), s_quad, BlendMode.Alpha);
        draw(ramp, Turned(90.25f, 30.5f, 25, 2.0f, new Color32(255, 64, 32, 200)), s_quad, BlendMode.Alpha);
        draw(null, Turned(120.6f, 35.1f, 20, 0.7f, new Color32(0, 200, 90, 160)), s_quad, BlendMode.Additive);
        draw(ramp, Turned(130.1f, 40.9f, 20, 0.2f, White), s_quad, BlendMode.Additive);
        draw(ramp, Turned(160.4f, 30.3f, 24, 0.9f, White), s_quad, BlendMode.Multiply);
        draw(ramp, Turned(190.7f, 35.5f, 24, 1.9f, half), s_quad, BlendMode.Alpha);
        // Placed between textured quads so that the font's texture takes over and has to be given
        // up again in the middle of the scene.
        m_backend.DrawText(Font.defaultFont, "Ab", new Vector2(200, 10), 20, 2, Color.white, 0.2f);
        draw(m_split, Turned(215.2f, 30.8f, 20, 0.4f, half), s_quad, BlendMode.Alpha);
        // The clip covers x 230 to 280 and y 10 to 50. The turned quad reaches from about 234 to
        // 287 across and 4 to 57 down, so its top, right and bottom are cut.
        m_backend.PushClip(new PixelRect(230, 10, 50, 40));
        draw(ramp, Turned(260.3f, 30.6f, 30, 0.5f, White), s_quad, BlendMode.Alpha);
        m_backend.PopClip();
        draw(ramp, Turned(295.9f, 30.1f, 22, 1.3f, half), s_quad, BlendMode.Alpha);

        // One mesh of more quads than one upload holds, each quad split as a pair of triangles, in changing colours.
        const int columns = 80, rows = 60;
        var vertices = new Vertex[columns * rows * 4];
        var indices = new ushort[columns * rows * 6];
        for (int q = 0; q < columns * rows; q++)
        {
            // The integer division q / columns gives the row. The last row starts at 70 + 59 * 2.8
            // = 235.2 and ends near 238, still inside the 240 pixels of height.
            float x = q % columns * 4 + 0.3f, y = 70 + q / columns * 2.8f;
            // The colour products wrap at 256, so q = 40 gives red 280 - 256 = 24, and
            // neighbouring quads differ. Alpha stays between 100 and 249, so each quad blends with
            // what lies below it.
            var colour = new Color32((byte)(q * 7), (byte)(q * 13), (byte)(q * 3), (byte)(100 + q % 150));
            vertices[q * 4] = new Vertex(x, y, 0, 0, colour);
            vertices[q * 4 + 1] = new Vertex(x + 3.5f, y + 0.4f, 1, 0, colour);
            vertices[q * 4 + 2] = new Vertex(x + 3.1f, y + 2.9f, 1, 1, colour);
            vertices[q * 4 + 3] = new Vertex(x - 0.2f, y + 2.5f, 0, 1, colour);
        }
        // 4,800 quads in one run, more than the 4,096 one upload holds; 16-bit indices take them in parts of 4,000.
        for (int start = 0; start < columns * rows; start += 4000)
        {
            // The first pass takes 4,000 quads and the second the remaining 800.
            int count = Math.Min(4000, columns * rows - start);
            var part = vertices.AsSpan(start * 4, count * 4).ToArray();
            // Each part has its own vertex array, so its indices start again at 0; the highest one
            // is 3,999 * 4 + 3 = 15,999, which fits a ushort.
            var partIndices = new ushort[count * 6];
            for (int q = 0; q < count; q++)
            for (int i = 0; i < 6; i++)
                partIndices[q * 6 + i] = (ushort)(q * 4 + s_quad[i]);
            draw(ramp, part, partIndices, BlendMode.Alpha);
        }
    }

    /// <summary>
    /// Quads sent to rlgl's batch one corner at a time, as Raylib's own textured shapes are, with a copy of each
    /// texture uploaded the way the backend uploads it.
    /// </summary>
    unsafe void ByHand(Texture2D? texture, Vertex[] vertices, ushort[] indices, BlendMode blend,
        Dictionary<Texture2D, Raylib_cs.Texture2D> references)
    {
        // rlgl's default texture is a single white pixel, so a quad without a texture shows its
        // vertex colour alone.
        uint id = Raylib_cs.Rlgl.GetTextureIdDefault();
        if (texture is not null)
        {
            // A copy is made once per texture, with the pixels and filter it has at that moment.
            // Scene changes neither while drawing; a scene that did would need a fresh copy here.
            if (!references.TryGetValue(texture, out var gpu))
            {
                // Raylib reads the pixels through a raw pointer, so the array is pinned for the
                // upload. The memory stays managed, so the Raylib image around it must not be
                // unloaded.
                fixed (Color32* p = texture.image.pixels)
                {
                    gpu = RL.LoadTextureFromImage(new Raylib_cs.Image
                    {
                        Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1,
                        Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
                    });
                }
                RL.SetTextureFilter(gpu, texture.filterMode == FilterMode.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
                RL.SetTextureWrap(gpu, Raylib_cs.TextureWrap.Clamp);
                references[texture] = gpu;
            }
            id = gpu.Id;
        }
        RL.BeginBlendMode(blend switch
        {
            BlendMode.Additive => Raylib_cs.BlendMode.Additive,
            BlendMode.Multiply => Raylib_cs.BlendMode.Multiplied,
            _ => Raylib_cs.BlendMode.Alpha,
        });
        Raylib_cs.Rlgl.SetTexture(id);
        Raylib_cs.Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        for (int i = 0; i < indices.Length; i += 6)
        {
            // Asked before each quad's first corner, so a full batch is flushed between quads and
            // never in the middle of one.
            Raylib_cs.Rlgl.CheckRenderBatchLimit(4);
            // In the pattern 0, 1, 2, 0, 2, 3 the positions 0, 1, 2 and 5 hold the corners 0, 1, 2
            // and 3; positions 3 and 4 only repeat the diagonal. Indices in another pattern would
            // draw the wrong corners.
            foreach (int k in (ReadOnlySpan<int>)[0, 1, 2, 5])
            {
                var v = vertices[indices[i + k]];
                // Colour and texture coordinate come before the position because rlgl gives each
                // vertex the values current when Vertex2f is called.
                Raylib_cs.Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
                Raylib_cs.Rlgl.TexCoord2f(v.u, v.v);
                Raylib_cs.Rlgl.Vertex2f(v.x, v.y);
            }
        }
        Raylib_cs.Rlgl.End();
        Raylib_cs.Rlgl.SetTexture(0);
        RL.EndBlendMode();
    }

    /// <summary>The default font, rasterised on a worker, draws what the same file loaded by Raylib itself draws.</summary>
    [SkippableFact]
    public void The_default_font_prepared_on_a_worker_draws_as_raylibs_own_load_of_it()
    {
        SkipWithoutDisplay();
        Skip.If(Font.defaultFont.path is null, "no TrueType font on this machine");
        // A second Font object over the same file, so the two texts are drawn from separate fonts.
        var copy = new Font("copy", Font.defaultFont.path);
        const string text = "Ab Ñé 12€";
        var shot = OneFrame("fonts.png", keepFrames: true, b =>
        {
            b.BeginView(new PixelRect(0, 0, Width, Height), true, ClearColor);
            b.DrawText(Font.defaultFont, text, new Vector2(10, 10), 40, 2, Color.white, 0);
            b.DrawText(copy, text, new Vector2(10, 110), 40, 2, Color.white, 0);
            b.EndView();
        });
        int differing = 0, lit = 0;
        for (int y = 0; y < 100; y++)
        for (int x = 0; x < Width; x++)
        {
            var prepared = shot.GetPixel(x, y);
            if (!prepared.Equals(Clear)) lit++;
            // The copy's text sits exactly 100 pixels lower at the same x, so each pixel of the
            // upper hundred rows has its counterpart at y + 100. Moving one text means changing
            // this offset too.
            if (!prepared.Equals(shot.GetPixel(x, y + 100))) differing++;
        }
        Assert.True(lit > 200, $"no text drawn ({lit} pixels)");
        Assert.Equal(0, differing);
    }

    /// <summary>
    /// One frame in a fresh window, read back as the host would: after the frame with kept frames, before its end
    /// without them.
    /// </summary>
    Image OneFrame(string name, bool keepFrames, Action<RaylibRenderBackend> draw)
    {
        // The window lives only for this call and closes even when the callback throws; the caller
        // gets a decoded image.
        OpenWindow();
        try
        {
            m_backend.keepsFrames = keepFrames;
            m_backend.BeginFrame();
            draw(m_backend);
            if (keepFrames) m_backend.EndFrame();
            var shot = Screenshot(name);
            m_backend.EndFrame();
            return shot;
        }
        finally
        {
            CloseWindow();
        }
    }

    void AssertPixels(Image shot, params (string, int, int, Color32)[] checks)
    {
        string mismatches = Pixels.Mismatches(shot, checks);
        Assert.True(mismatches.Length == 0, $"{m_folder}:\n{mismatches}");
    }

    /// <summary>
    /// Expected colours at points of DrawFixture, used by two tests and compared within
    /// Pixels.Tolerance. Greyscale weighs the channels by brightness: red gives 0.299 * 255, about
    /// 76, and blue 0.114 * 255, about 29. The table has to stay below the colour fields, because
    /// static fields are initialised in the order they are written.
    /// </summary>
    static readonly (string, int, int, Color32)[] s_fixtureChecks =
        {
            ("cleared view", 300, 5, Clear),
            ("texture top row on top", 20, 12, Red),
            ("texture bottom row below", 20, 28, Blue),
            ("mirrored quad still drawn", 60, 12, Red),
            ("mirrored quad, bottom", 60, 28, Blue),
            ("plain colour without texture", 100, 20, Green),
            ("tint half way to white", 140, 12, new Color32(255, 128, 128, 255)),
            ("grey of red", 180, 12, new Color32(76, 76, 76, 255)),
            ("grey of blue", 180, 28, new Color32(29, 29, 29, 255)),
            ("additive green over red", 230, 20, new Color32(128, 128, 0, 255)),
            ("multiply red over white", 270, 20, Red),
            ("texture after text", 20, 100, Red),
            ("texture after text, bottom", 20, 116, Blue),
            ("lone triangle, its half", 66, 94, Green),
            ("lone triangle, not the other half", 78, 108, Clear),
            ("inside both clips", 130, 100, Green),
            ("inside the outer clip only", 112, 100, Clear),
            ("inside the inner clip only", 130, 130, Clear),
            ("second view cleared", 20, 200, new Color32(80, 20, 20, 255)),
            ("draw clipped to the second view", 110, 200, White),
            ("draw stops at the second view's edge", 130, 200, Clear),
            ("outside every view stays black (a letterbox bar)", 200, 220, new Color32(0, 0, 0, 255)),
        };

    /// <summary>
    /// Polls input and draws the fixture as a running game would, and expects no managed allocation
    /// on this thread. DrawFixture and Quad are measured too, so an array or closure added to them
    /// fails this test.
    /// </summary>
    [SkippableFact]
    public void Steady_frames_allocate_nothing()
    {
        SkipWithoutDisplay();
        OpenWindow();
        try
        {
            var input = new RaylibInput();
            var raw = new RawInput();
            // Warm-up: work done once, such as compiling methods or first uploading the textures
            // and the font, must not count in the measured frames.
            for (int i = 0; i < 120; i++)
            {
                input.Poll(raw);
                DrawFixture();
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                raw.Clear();
                input.Poll(raw);
                DrawFixture();
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, allocated);
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>
    /// Checks that drawing and reading back both follow a size change made while the window is
    /// open.
    /// </summary>
    [SkippableFact]
    public void A_resized_window_draws_and_screenshots_at_its_new_size()
    {
        SkipWithoutDisplay();
        Image shot;
        OpenWindow(resizable: true);
        try
        {
            DrawFixture();
            RL.SetWindowSize(200, 150);
            // The new size arrives with the window system's events, which Raylib reads as a frame is presented.
            for (int i = 0; i < 30 && m_backend.screenWidth != 200; i++) DrawFixture();
            // One more frame, because the loop ends as soon as the size has changed, and the frame
            // in which that happened may have been drawn at the old size.
            DrawFixture();
            shot = Screenshot("resized.png");
        }
        finally
        {
            CloseWindow();
        }
        Assert.Equal((200, 150), (m_backend.screenWidth, m_backend.screenHeight));
        Assert.Equal((200, 150), (shot.width, shot.height));
        // The fixture is laid out for 320 x 240 and partly falls outside the smaller window, so
        // only its first quad is checked. A height left at 240 somewhere could shift the picture
        // by 90 rows, which these two points would show.
        Assert.True(Pixels.Near(shot.GetPixel(20, 12), Red), $"Top-left texture after the resize: {shot.GetPixel(20, 12)}");
        Assert.True(Pixels.Near(shot.GetPixel(20, 28), Blue), $"Top-left texture after the resize: {shot.GetPixel(20, 28)}");
    }

    /// <summary>
    /// Has to come before OpenWindow: the skip is thrown as an exception, and at that point there
    /// is no window to close.
    /// </summary>
    void SkipWithoutDisplay()
    {
        if (!Display.available) m_output.WriteLine(Display.SkipReason);
        Skip.IfNot(Display.available, Display.SkipReason);
    }

    void OpenWindow(bool resizable = false)
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var flags = Raylib_cs.ConfigFlags.HiddenWindow;
        if (resizable) flags |= Raylib_cs.ConfigFlags.ResizableWindow;
        // Raylib reads these flags when the window is created, so they have to be set before
        // InitWindow.
        RL.SetConfigFlags(flags);
        RL.InitWindow(Width, Height, "backend test");
        Assert.True(RL.IsWindowReady(), "No window could be opened");
        // Screenshots are read after the frame ends, which needs the kept frame.
        m_backend = new RaylibRenderBackend { keepsFrames = true };
        var image = new Image(16, 16);
        // Rows 0 to 7 are red and 8 to 15 blue. On a 30 pixel quad starting at y = 5, pixel 12
        // falls on row 7 / 30 * 16, about 3.7, and pixel 28 on row 12.3, so the two usual sample
        // points lie clearly in one half each.
        for (int y = 0; y < 16; y++)
        for (int x = 0; x < 16; x++)
            image.SetPixel(x, y, y < 8 ? Red : Blue);
        m_split = new Texture2D(image, "split") { filterMode = FilterMode.Point };
    }

    void CloseWindow()
    {
        // The backend goes first, because closing the window destroys the GL context its GPU
        // resources belong to.
        m_backend.Shutdown();
        RL.CloseWindow();
    }

    Image Screenshot(string name)
    {
        string path = Path.Combine(m_folder, name);
        Assert.True(m_backend.TakeScreenshot(path), "TakeScreenshot failed");
        m_output.WriteLine(path);
        return Png.Decode(File.ReadAllBytes(path));
    }

    /// <summary>One frame of fixed draws; the table in the first test says what each must look like.</summary>
    void DrawFixture(bool end = true)
    {
        var b = m_backend;
        // The states below start as copies of this one, so setting their shader or blend leaves it
        // unchanged for the plain quads drawn later.
        var plain = DrawState.Default;
        b.BeginFrame();
        b.BeginView(new PixelRect(0, 0, Width, 160), true, ClearColor);

        Quad(m_split, 10, 5, 30, 30, White, plain);
        // Right to left: the same quad turned over.
        Quad(m_split, 80, 5, -30, 30, White, plain);
        Quad(null, 90, 5, 30, 30, Green, plain);
        var tint = plain;
        tint.shader = ShaderKind.Tint;
        tint.tintColor = Color.white;
        tint.blendAmount = 0.5f;
        Quad(m_split, 130, 5, 30, 30, White, tint);
        var grey = plain;
        grey.shader = ShaderKind.Greyscale;
        Quad(m_split, 170, 5, 30, 30, White, grey);
        var add = plain;
        add.blend = BlendMode.Additive;
        // The dark red quad is the ground for the additive one: (128, 0, 0) + (0, 128, 0) gives
        // the (128, 128, 0) expected at (230, 20).
        Quad(null, 210, 5, 30, 30, new Color32(128, 0, 0, 255), plain);
        Quad(null, 220, 10, 20, 20, new Color32(0, 128, 0, 255), add);
        var multiply = plain;
        multiply.blend = BlendMode.Multiply;
        // White ground for the multiply: white times red stays red, while a quad that was not
        // blended into it correctly would show another colour or none.
        Quad(null, 250, 5, 30, 30, White, plain);
        Quad(null, 260, 10, 20, 20, Red, multiply);

        b.DrawText(Font.defaultFont, "Ab", new Vector2(10, 50), 20, 2, Color.white, 0);
        // The same texture again right after text, so a font texture still bound would show up
        // here.
        Quad(m_split, 10, 90, 30, 30, White, plain);

        // Only the upper-left half of this square: one triangle with no partner.
        m_vertices[0] = new Vertex(60, 90, 0, 0, Green);
        m_vertices[1] = new Vertex(90, 90, 1, 0, Green);
        m_vertices[2] = new Vertex(60, 120, 0, 1, Green);
        // The slanted edge runs where the distances from (60, 90) add up to 30. The point (66, 94)
        // gives 6 + 4 = 10 and is inside; (78, 108) gives 18 + 18 = 36 and has to stay clear.
        b.DrawTriangles(null, m_vertices.AsSpan(0, 3), s_quad.AsSpan(0, 3), plain);

        b.PushClip(new PixelRect(100, 90, 60, 30));
        // Nested clips intersect: x 100 to 160 and y 90 to 120 with x 120 to 180 and y 80 to 140
        // leave x 120 to 160 and y 90 to 120. The quad below covers both areas, so only the clips
        // can keep it out of the rest.
        b.PushClip(new PixelRect(120, 80, 60, 60));
        Quad(null, 100, 80, 80, 70, Green, plain);
        b.PopClip();
        b.PopClip();
        b.EndView();

        // Drawn between the two views, on rows the first test scans for white.
        b.DrawText(Font.defaultFont, "HHHH", new Vector2(150, 155), 20, 2, Color.white, 0);

        b.BeginView(new PixelRect(0, 180, 120, 60), true, new Color(80 / 255f, 20 / 255f, 20 / 255f));
        // The position counts from the window's corner, not the view's. The quad spans x 100 to
        // 160, but the view ends at 120, so (110, 200) is white and (130, 200) is not.
        Quad(null, 100, 190, 60, 20, White, plain);
        b.EndView();
        if (end) b.EndFrame();
    }

    /// <summary>
    /// Corners run clockwise from the top left, matching s_quad. A negative width mirrors the quad
    /// and reverses its winding: x = 80 with w = -30 covers 50 to 80, with the texture's left edge
    /// at 80.
    /// </summary>
    void Quad(Texture2D? texture, float x, float y, float w, float h, Color32 colour, in DrawState state)
    {
        m_vertices[0] = new Vertex(x, y, 0, 0, colour);
        m_vertices[1] = new Vertex(x + w, y, 1, 0, colour);
        m_vertices[2] = new Vertex(x + w, y + h, 1, 1, colour);
        m_vertices[3] = new Vertex(x, y + h, 0, 1, colour);
        m_backend.DrawTriangles(texture, m_vertices, s_quad, state);
    }
}
