using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>The lobby's row of seven buttons along the bottom of the real window, each tile with its icon and label.</summary>
[Trait("Category", "Smoke")]
public sealed class LobbyRowSmokeTests : AppTestBase
{
    public LobbyRowSmokeTests(ITestOutputHelper output) : base(output, "smoke-lobbyrow-")
    {
    }

    /// <summary>Each button's icon colour, left to right: shop, characters, pets, awards, missions, settings, credits.</summary>
    static readonly string[] s_icons = { "#FF9F43", "#3DDC97", "#FF7EB6", "#FFD93D", "#FFF4DC", "#4DA8FF", "#FF6B6B" };

    [SkippableFact]
    public void The_lobby_shows_its_seven_buttons_with_their_icons_and_labels_above_the_bottom_edge()
    {
        Skip.IfNot(Display.available, Display.SkipReason);
        string shot = Path.Combine(m_home, "lobbyrow.png");
        m_keep = true;
        var run = RunToEnd("--past-tutorial", "--frames", "360", "--screenshot", shot);
        Assert.DoesNotContain("Exception", run.output);
        Assert.DoesNotContain("[LOBBY]", run.output);

        var image = Png.Decode(File.ReadAllBytes(shot));
        string problems = "";
        for (int i = 0; i < s_icons.Length; i++)
        {
            int x = 270 + (i - 3) * 74;
            int tile = Pixels.Count(image, x - 34, 838, x + 34, 906, Pixels.Hex("#5B5FE0"));
            int icon = Pixels.Count(image, x - 22, 850, x + 22, 892, Pixels.Hex(s_icons[i]));
            int label = Pixels.Count(image, x - 36, 910, x + 36, 930, Pixels.Hex("#FFF4DC"));
            if (tile < 600 || icon < 60 || label < 15)
                problems += $"button {i} at x {x}: tile {tile}, icon {icon}, label {label} pixels\n";
        }
        Assert.True(problems.Length == 0, shot + ":\n" + problems);
        m_keep = false;
    }
}
