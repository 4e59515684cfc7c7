using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>
/// The characters lesson in the real window: the lobby's badge starts it for a character that can level up, and
/// the hand (its cream and its glow) points at the lifted Characters button over the veil. The walk in the window
/// takes the card and level-up moments ("tutorial-characters-card", "tutorial-level-up").
/// </summary>
[Trait("Category", "Smoke")]
public sealed class ButtonTutorialSmokeTests : AppTestBase
{
    public ButtonTutorialSmokeTests(ITestOutputHelper output) : base(output, "smoke-buttontutorial-")
    {
    }

    static readonly Color32 s_handCream = Pixels.Hex("#FFF4DC"), s_glow = Pixels.Hex("#F6D13D");

    /// <summary>Pixels of the hand in a box around a point of the 540x960 window.</summary>
    static int Hand(Image _image, int _x, int _y, int _r) =>
        Pixels.Count(_image, _x - _r, _y - _r, _x + _r, _y + _r, s_handCream) + Pixels.Count(_image, _x - _r, _y - _r, _x + _r, _y + _r, s_glow);

    [SkippableFact]
    public void The_hand_points_at_the_lifted_Characters_button_over_the_veil()
    {
        Skip.IfNot(Display.available, Display.SkipReason);
        string shot = Path.Combine(m_home, "hand-on-characters-button.png");
        m_keep = true;
        var run = RunToEnd("--scene", "characters-tutorial", "--frames", "420", "--screenshot", shot);
        Assert.Contains("the lobby's badge starts the characters lesson", run.output);
        Assert.DoesNotContain("ERROR", run.output);
        Assert.DoesNotContain("Exception", run.output);

        var image = Png.Decode(File.ReadAllBytes(shot));
        // The hand comes from the upper left of the second button of the row, at (196, 870).
        Assert.True(Hand(image, 120, 820, 70) > 400, "no hand by the Characters button: " + shot);
        Assert.True(Hand(image, 430, 300, 100) < 50, "the hand is elsewhere: " + shot);
        m_keep = false;
    }
}
