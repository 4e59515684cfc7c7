using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>
/// The characters lesson in the real window, followed with the real pointer (xdotool): the hand on the lifted
/// Characters button, then on the first upgradable card, on level up and on select. Each moment is a screenshot of
/// the window (imagemagick's import) with the hand's colours where it points.
/// </summary>
[Trait("Category", "Smoke")]
[Collection(WindowCollection.Name)]
public sealed class ButtonTutorialSmokeTests : AppTestBase
{
    public ButtonTutorialSmokeTests(ITestOutputHelper output) : base(output, "smoke-buttontutorial-")
    {
    }

    static readonly Color32 s_handCream = Pixels.Hex("#FFF4DC"), s_glow = Pixels.Hex("#F6D13D");

    /// <summary>Pixels of the hand (its cream and its glow) in a box around a point of the 540x960 window.</summary>
    static int Hand(Image _image, int _x, int _y, int _r) =>
        Pixels.Count(_image, _x - _r, _y - _r, _x + _r, _y + _r, s_handCream) + Pixels.Count(_image, _x - _r, _y - _r, _x + _r, _y + _r, s_glow);

    [SkippableFact]
    public async Task The_hand_goes_from_the_Characters_button_to_the_card_to_level_up_to_select_under_the_real_pointer()
    {
        Skip.IfNot(XDriver.clickToolsPresent, XDriver.ClickToolsMissing);
        m_keep = true;
        // A display of its own, so that the window found is this game's.
        using var x = new XDriver(_windowManager: false);
        using var app = XGame.Built(x, m_home, "--scene", "characters-tutorial");
        try
        {
            app.WaitLogged("the lobby's badge starts the characters lesson", 90, "the characters lesson arranged");
            _ = app.window;

            async Task<(Image image, string path)> Shot(string _name)
            {
                await Task.Delay(2500);
                string path = Path.Combine(m_home, _name + ".png");
                return (app.Shot(path), path);
            }

            // The game reads the pointer once a frame: the button is held over a few frames, as a finger would.
            async Task Press(int _x, int _y)
            {
                app.Point(_x, _y);
                await Task.Delay(300);
                app.Hold(_x, _y, 200);
            }

            // The Characters button is the second of the lobby's row, at (122, 870); the hand comes from its upper left.
            var (button, buttonShot) = await Shot("hand-on-characters-button");
            Assert.True(Hand(button, 100, 820, 60) > 400, "no hand on the Characters button: " + buttonShot);

            await Press(122, 870);
            // Oru, the first card of the grid at (102, 300), is the first that can level up.
            var (card, cardShot) = await Shot("hand-on-first-card");
            Assert.True(Hand(card, 80, 250, 70) > 400, "no hand on the first upgradable card: " + cardShot);
            Assert.True(Hand(card, 100, 820, 60) < 100, "the hand stayed on the lobby's button: " + cardShot);

            await Press(102, 300);
            // The detail's level-up button at (270, 720), the fingertip towards its right end.
            var (levelUp, levelUpShot) = await Shot("hand-on-level-up");
            Assert.True(Hand(levelUp, 340, 780, 60) > 400, "no hand on level up: " + levelUpShot);

            await Press(270, 720);
            // Levelled up: the hand moves on to the select button at (270, 808).
            var (select, selectShot) = await Shot("hand-on-select");
            Assert.True(Hand(select, 345, 875, 50) > 300, "no hand on select: " + selectShot);
            Assert.DoesNotContain("ERROR", app.output);
            Assert.DoesNotContain("Exception", app.output);
        }
        finally
        {
            m_output.WriteLine(app.output);
        }
        m_keep = false;
    }
}
