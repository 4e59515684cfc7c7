using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>
/// The lobby in the real window resized to the shapes of phones, tablets and a landscape desktop window: the header's
/// coin counter, level badge and lower edge and the button row's end tiles stay inside the picture, and nothing is
/// drawn beside the lobby's column or outside the picture.
/// </summary>
[Trait("Category", "Smoke")]
[Collection(WindowCollection.Name)]
public sealed class LobbyShapeSmokeTests : AppTestBase
{
    public LobbyShapeSmokeTests(ITestOutputHelper output) : base(output, "smoke-lobbyshape-")
    {
    }

    const float Tallest = 9f / 19.5f, Widest = 3f / 4f;
    static readonly Color32 s_black = new(0, 0, 0, 255);
    static readonly Color32 s_background = new(27, 16, 53, 255);

    /// <summary>The picture the camera fitting shows in a window: the allowed shape, centred, bars beside or above and below.</summary>
    static (float x, float y, float w, float h) Picture(int _w, int _h)
    {
        float window = (float)_w / _h;
        float shown = window > 1f ? Widest : Math.Clamp(window, Tallest, Widest);
        if (window > shown)
        {
            float w = _h * shown;
            return ((_w - w) / 2f, 0f, w, _h);
        }
        float h = _w / shown;
        return (0f, (_h - h) / 2f, _w, h);
    }

    [SkippableFact]
    public void The_header_and_the_button_row_stay_inside_the_picture_at_every_window_shape()
    {
        Skip.IfNot(XDriver.clickToolsPresent, XDriver.ClickToolsMissing);
        m_keep = true;
        // A display of its own without a window manager: the window takes the sizes it is given, frameless.
        using var x = new XDriver(_windowManager: false);
        using var game = XGame.Built(x, m_home, "--past-tutorial", "--frames", "100000");
        string problems = "";
        try
        {
            _ = game.window;
            XDriver.Pause(6000); // the splash hands over to the lobby
            foreach (var (w, h) in new[] { (540, 960), (444, 962), (480, 960), (300, 1000), (720, 960), (1100, 560) })
            {
                // At the screen's corner: a screenshot of a window keeps only the part on the screen.
                game.Move(0, 0);
                game.Resize(w, h);
                XDriver.Pause(2500);
                string shot = Path.Combine(m_home, $"lobby-{w}x{h}.png");
                var image = game.Shot(shot);
                if (image.width != w || image.height != h)
                {
                    problems += $"{w}x{h}: the window is {image.width}x{image.height}\n";
                    continue;
                }
                problems += Check(image, w, h, shot);
            }
        }
        finally
        {
            m_output.WriteLine(game.output);
        }
        Assert.True(problems.Length == 0, problems);
        m_keep = false;
    }

    /// <summary>What is out of place in one shot, one line each.</summary>
    static string Check(Image _image, int _w, int _h, string _shot)
    {
        var (px, py, pw, ph) = Picture(_w, _h);
        // The lobby's reference column (540 x 960) in the picture: it fills the width of a tall picture, the height of a wide one.
        float s = Math.Min(pw / 540f, ph / 960f);
        float left = px + (pw - 540f * s) / 2f;
        int X(float _x) => (int)MathF.Round(left + _x * s);
        // The header keeps to the picture's top, the button row to its bottom.
        int Top(float _y) => (int)MathF.Round(py + _y * s);
        int Bottom(float _y) => (int)MathF.Round(py + ph - (960f - _y) * s);
        int Area(float _design) => (int)(_design * s * s);
        string name = $"{_w}x{_h} ({_shot})";
        var lines = new List<string>();
        void Expect(bool _ok, string _what)
        {
            if (!_ok) lines.Add(name + ": " + _what);
        }

        Expect(Pixels.Near(_image.GetPixel(X(8), Top(86)), Pixels.Hex("#A66CFF")), "the header's lower edge does not reach its left end");
        Expect(Pixels.Near(_image.GetPixel(X(532), Top(86)), Pixels.Hex("#A66CFF")), "the header's lower edge does not reach its right end");
        Expect(Pixels.Count(_image, X(25), Top(10), X(75), Top(60), new Color32(255, 227, 111, 255)) > Area(400), "the coin counter's coin is cut");
        Expect(Pixels.Count(_image, X(355), Top(10), X(415), Top(74), Pixels.Hex("#3DDC97")) > Area(400), "the level badge is cut");
        Expect(Pixels.Count(_image, X(14), Bottom(838), X(82), Bottom(906), Pixels.Hex("#5B5FE0")) > Area(600), "the Shop button is cut");
        Expect(Pixels.Count(_image, X(458), Bottom(838), X(526), Bottom(906), Pixels.Hex("#5B5FE0")) > Area(600), "the Credits button is cut");

        // Outside the picture only the bars' black; beside the reference column only the camera's background.
        int outside = 0, beside = 0;
        int x0 = (int)MathF.Ceiling(px) + 1, x1 = (int)(px + pw) - 1, y0 = (int)MathF.Ceiling(py) + 1, y1 = (int)(py + ph) - 1;
        int c0 = X(0) - 3, c1 = X(540) + 3;
        for (int y = 0; y < _h; y++)
        {
            for (int x = 0; x < _w; x++)
            {
                var p = _image.GetPixel(x, y);
                bool inPicture = x >= x0 && x < x1 && y >= y0 && y < y1;
                if (!inPicture && (x < x0 - 2 || x >= x1 + 2 || y < y0 - 2 || y >= y1 + 2) && !Pixels.Near(p, s_black, 8)) outside++;
                if (inPicture && (x < c0 || x > c1) && !Pixels.Near(p, s_background, 10)) beside++;
            }
        }
        Expect(outside == 0, $"{outside} pixels drawn outside the picture");
        Expect(beside == 0, $"{beside} pixels drawn beside the lobby's column");
        return lines.Count == 0 ? "" : string.Join("\n", lines) + "\n";
    }
}
