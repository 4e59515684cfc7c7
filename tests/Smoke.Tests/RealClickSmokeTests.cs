using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>
/// The built game on an X display of its own, driven only by events from outside the process (xdotool), as a person
/// with a mouse drives it: quick clicks whose press and release land in one frame, held clicks, quick drags. What the
/// game does is read from screenshots of its window and from its log. Points are window pixels of the 540 x 960
/// window from its top-left.
/// </summary>
[Trait("Category", "Smoke")]
[Collection(SongWindowCollection.Name)]
public sealed class RealClickSmokeTests : AppTestBase
{
    static readonly TimeSpan s_wait = TimeSpan.FromSeconds(20);
    static readonly Color32 s_panelCream = Pixels.Hex("#FFF4DC");
    static readonly Color32 s_countdown = Pixels.Hex("#FFB065");
    static readonly Color32 s_pauseButton = Pixels.Hex("#777BE5");

    public RealClickSmokeTests(ITestOutputHelper output) : base(output, "realclick-")
    {
    }

    [SkippableFact]
    public async Task Quick_clicks_and_quick_drags_work_the_settings_popup()
    {
        m_keep = true; // the shots stay for a look when anything below fails
        using var game = RealWindow.Start(m_home, m_output, "--scene", "screens-settings");
        await game.WaitUntil("the settings popup", s => Pixels.Near(s.GetPixel(459, 290), Pixels.Hex("#FFDF5E")));

        // The notifications switch, on at first: one instant click turns it off.
        Assert.True(Pixels.Near(game.Shot().GetPixel(382, 425), Pixels.Hex("#3DDC97")), "the switch starts on");
        game.Click(410, 425);
        await game.WaitUntil("the switch turned off by a quick click", s => Pixels.Near(s.GetPixel(438, 425), Pixels.Hex("#6C7A96")));

        // The music volume, full at first: pressed at its handle and flicked left within a frame.
        game.Drag(459, 290, 300, 290, heldFirst: false);
        await game.WaitUntil("the music handle where the flick let go", s => Pixels.Near(s.GetPixel(300, 290), Pixels.Hex("#FFDF5E"))
            && !Pixels.Near(s.GetPixel(420, 290), Pixels.Hex("#6AB6FF")));
        // The effects volume: pressed for a moment, then moved and let go within a frame.
        game.Drag(459, 360, 330, 360, heldFirst: true);
        await game.WaitUntil("the effects handle where the drag let go", s => Pixels.Near(s.GetPixel(330, 360), Pixels.Hex("#FFDF5E"))
            && !Pixels.Near(s.GetPixel(420, 360), Pixels.Hex("#6AB6FF")));
        game.AssertNoErrors();
        m_keep = false;
    }

    [SkippableFact]
    public async Task Quick_flicks_page_the_song_panel_s_carousel_both_ways()
    {
        m_keep = true;
        using var game = RealWindow.Start(m_home, m_output, "--past-tutorial");
        var firstDisc = Pixels.Hex("#B586FF");
        await game.WaitUntil("the lobby's first song disc", s => Pixels.Near(s.GetPixel(330, 298), firstDisc), TimeSpan.FromSeconds(60));
        await game.Pause(TimeSpan.FromSeconds(1));
        // A quick click on the middle disc opens the selected-song panel, whose carousel pages by drags.
        game.Click(270, 328);
        await game.Pause(TimeSpan.FromSeconds(2));
        game.Drag(390, 305, 110, 305, heldFirst: false);
        await game.WaitUntil("the next song after a flick to the left", s => !Pixels.Near(s.GetPixel(330, 298), firstDisc, 20));
        await game.Pause(TimeSpan.FromSeconds(1.5));
        game.Drag(110, 305, 410, 305, heldFirst: true);
        await game.WaitUntil("the first song again after a flick to the right", s => Pixels.Near(s.GetPixel(330, 298), firstDisc, 20));
        game.AssertNoErrors();
        m_keep = false;
    }

    [SkippableFact]
    public async Task The_pause_button_pauses_and_continue_resumes_after_the_countdown_however_the_click_is_held()
    {
        m_keep = true; // the shots stay for a look when anything below fails
        using var game = RealWindow.Start(m_home, m_output, "--past-tutorial", "--play", "sunrise_run", "--autoplay");
        await game.WaitUntil("the song's pause button", s => Pixels.Near(s.GetPixel(470, 104), s_pauseButton), TimeSpan.FromSeconds(60));
        foreach (double held in new[] { 0.0, 0.12, 0.3 })
        {
            await PressPause(game);
            game.Click(270, 405, held);
            await game.WaitUntil($"the countdown after Continue held {held} s", s => Pixels.Near(s.GetPixel(270, 478), s_countdown));
            await game.WaitUntil("play again after the countdown", s => !Pixels.Near(s.GetPixel(270, 699), s_panelCream)
                && !Pixels.Near(s.GetPixel(270, 478), s_countdown));
        }
        game.AssertNoErrors();
        m_keep = false;
    }

    [SkippableFact]
    public async Task The_first_chest_s_reward_screen_closes_with_a_click_on_Close()
    {
        m_keep = true; // the shots stay for a look when anything below fails
        using var game = RealWindow.Start(m_home, m_output);
        // The first launch plays the tutorial song: paused with the button, left with Quit.
        await game.WaitUntil("the tutorial song's pause button", s => Pixels.Near(s.GetPixel(470, 104), s_pauseButton), TimeSpan.FromSeconds(60));
        await PressPause(game);
        game.Click(270, 626);
        await game.WaitUntil("the lobby with the first chest in its slot", s => Pixels.Near(s.GetPixel(149, 579), Pixels.Hex("#F9D43D")));
        await game.Pause(TimeSpan.FromSeconds(2));
        // The first chest's slot, then taps until every card is out and Close stands under the panel.
        game.Click(149, 579);
        await game.WaitForLog("the chest opened", "EvaluateQuests(OpenChests)");
        for (int i = 0; i < 40 && !Bright(game.Shot(), 350, 900); i++)
        {
            game.Click(270, 368);
            await game.Pause(TimeSpan.FromSeconds(0.8));
        }
        Assert.True(Bright(game.Shot(), 350, 900), "Close is not shown undimmed under the revealed cards");
        game.Click(350, 900);
        await game.WaitForLog("the reward screen closed", "EvaluateAchievements(GetCharacters)");
        game.AssertNoErrors();
        m_keep = false;
    }

    /// <summary>
    /// A held click on the pause button until the pause panel shows: no pause is taken while the song's pre-roll runs,
    /// whose end a screenshot does not show.
    /// </summary>
    static async Task PressPause(RealWindow _game)
    {
        for (int i = 0; i < 12; i++)
        {
            _game.Click(490, 104, 0.15);
            if (await _game.Seen(s => Pixels.Near(s.GetPixel(270, 699), s_panelCream), TimeSpan.FromSeconds(1.5))) return;
        }
        throw new Xunit.Sdk.XunitException("The pause button did not pause the song");
    }

    /// <summary>The Close button's cream face, not the veil's dark purple over it.</summary>
    static bool Bright(Image shot, int x, int y)
    {
        var c = shot.GetPixel(x, y);
        return c.r > 200 && c.g > 200 && c.b > 180;
    }

    /// <summary>
    /// The game in a window on an Xvfb display of its own (no window manager, as a bare display has it), with its
    /// output collected: the shared X driver, and the waits on screenshots these tests make.
    /// </summary>
    sealed class RealWindow : IDisposable
    {
        readonly ITestOutputHelper m_output;
        readonly string m_home;
        readonly XDriver m_x;
        readonly XGame m_game;
        int m_shots;

        RealWindow(ITestOutputHelper _output, string _home, XDriver _x, XGame _game)
        {
            m_output = _output;
            m_home = _home;
            m_x = _x;
            m_game = _game;
        }

        public static RealWindow Start(string _home, ITestOutputHelper _output, params string[] _args)
        {
            Skip.IfNot(XDriver.clickToolsPresent, XDriver.ClickToolsMissing);
            var x = new XDriver(_windowManager: false);
            try
            {
                var game = XGame.Built(x, _home, _args);
                var window = new RealWindow(_output, _home, x, game);
                _ = game.window; // waits for the window to show
                return window;
            }
            catch
            {
                x.Dispose();
                throw;
            }
        }

        /// <summary>A click at a window point: instant (press and release sent together), or held for some seconds.</summary>
        public void Click(int _x, int _y, double _held = 0)
        {
            if (_held <= 0) m_game.Click(_x, _y);
            else m_game.Hold(_x, _y, (int)Math.Round(_held * 1000));
        }

        /// <summary>Pressed at one point, moved in a few quick steps and let go at another; with <paramref name="heldFirst"/> held still a moment first.</summary>
        public void Drag(int _fromX, int _fromY, int _toX, int _toY, bool heldFirst) =>
            m_game.Drag(_fromX, _fromY, _toX, _toY, 4, 0, heldFirst ? 150 : 0, 0);

        /// <summary>The window as it is now.</summary>
        public Image Shot() => m_game.Shot(Path.Combine(m_home, $"shot-{m_shots++:D3}.png"));

        public async Task WaitUntil(string _what, Func<Image, bool> _seen, TimeSpan? _timeout = null)
        {
            if (await Seen(_seen, _timeout ?? s_wait)) return;
            throw new Xunit.Sdk.XunitException($"Not seen within the time: {_what} (shots in {m_home})\n" + m_game.output);
        }

        /// <summary>Whether a screenshot shows it within the time.</summary>
        public async Task<bool> Seen(Func<Image, bool> _seen, TimeSpan _timeout)
        {
            var until = DateTime.UtcNow + _timeout;
            while (DateTime.UtcNow < until && !m_game.exited)
            {
                if (_seen(Shot())) return true;
                await Task.Delay(150);
            }
            return false;
        }

        public Task WaitForLog(string _what, string _line)
        {
            m_game.WaitLogged(_line, s_wait.TotalSeconds, _what);
            return Task.CompletedTask;
        }

        public Task Pause(TimeSpan _time) => Task.Delay(_time);

        public void AssertNoErrors()
        {
            var errors = m_game.Errors();
            Assert.True(errors.Count == 0, "Errors in the game's log:\n" + string.Join("\n", errors));
        }

        public void Dispose()
        {
            m_output.WriteLine(m_game.output);
            m_game.Dispose();
            m_x.Dispose();
        }
    }
}
