using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>
/// The lobby in the real window once the splash has handed over: the header bar, the selected character, the album
/// drop-down without the carousel's arrows, and the bands its parts keep to.
/// </summary>
[Trait("Category", "Smoke")]
public sealed class LobbySmokeTests : AppTestBase
{
    public LobbySmokeTests(ITestOutputHelper output) : base(output, "smoke-lobby-")
    {
    }

    [SkippableFact]
    public void The_game_opens_on_the_lobby_with_the_header_and_the_selected_character()
    {
        Skip.IfNot(Display.available, Display.SkipReason);

        string shot = Path.Combine(m_home, "lobby.png");
        m_keep = true;
        var run = RunToEnd("--past-tutorial", "--frames", "360", "--screenshot", shot);
        Assert.DoesNotContain("Exception", run.output);
        // The menus' own errors (other services may report a missing network here).
        Assert.DoesNotContain("UILobby:", run.output);
        Assert.DoesNotContain("HeaderController.StartAnim", run.output);

        var image = Png.Decode(File.ReadAllBytes(shot));
        string mismatches = Pixels.Mismatches(image, new (string, int, int, Color32)[]
        {
            ("header's lower edge", 270, 86, Pixels.Hex("#A66CFF")),
            ("coin", 50, 30, new Color32(255, 227, 111, 255)),
        });
        Assert.True(mismatches.Length == 0, $"{shot}:\n{mismatches}");
        // The gem, the level badge, the balances' digits, the character's orange body on its floor and its name.
        Assert.True(Pixels.Count(image, 200, 20, 240, 64, Pixels.Hex("#4DA8FF")) > 150, $"no gem ({shot})");
        Assert.True(Pixels.Count(image, 355, 10, 415, 74, Pixels.Hex("#3DDC97")) > 400, $"no level badge ({shot})");
        Assert.True(Pixels.Count(image, 100, 25, 160, 60, Pixels.Hex("#FFF4E0")) > 30, $"no coin balance ({shot})");
        Assert.True(Pixels.Count(image, 60, 640, 330, 830, Pixels.Hex("#FF9F43")) > 2500, $"no character ({shot})");
        Assert.True(Pixels.Count(image, 150, 390, 390, 435, Pixels.Hex("#FFF4E0")) > 100, $"no title ({shot})");
        // Each part keeps to its band: the character stands below the chest slots, which stand below the arrows.
        Assert.True(Pixels.Count(image, 85, 515, 455, 640, Pixels.Hex("#FF9F43")) < 30, $"the character reaches into the chest slots' band ({shot})");
        Assert.True(Pixels.Count(image, 0, 520, 540, 640, Pixels.Hex("#FEE16C")) < 10, $"a carousel arrow reaches into the chest slots' band ({shot})");
        // The album drop-down with the album's name; the carousel's arrows stay see-through until the song panel opens.
        Assert.True(Pixels.Count(image, 90, 104, 450, 176, Pixels.Hex("#676BE2")) > 6000, $"no album drop-down ({shot})");
        Assert.True(Pixels.Count(image, 150, 120, 390, 160, Pixels.Hex("#FFF4DC")) > 300, $"no album name on the drop-down ({shot})");
        Assert.True(Pixels.Count(image, 0, 440, 540, 515, Pixels.Hex("#FEE16C")) < 30, $"the carousel's arrows show in the lobby ({shot})");
        m_keep = false;
    }
}
