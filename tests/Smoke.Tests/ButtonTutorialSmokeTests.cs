using System.Diagnostics;
using System.Globalization;
using System.Text;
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

    static string Tool(string _file, params string[] _args)
    {
        var psi = new ProcessStartInfo(_file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in _args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(20000);
        return output.Trim();
    }

    static bool ToolAvailable(string _name) =>
        Environment.GetEnvironmentVariable("PATH")?.Split(':').Any(d => File.Exists(Path.Combine(d, _name))) ?? false;

    static string N(int _v) => _v.ToString(CultureInfo.InvariantCulture);

    [SkippableFact]
    public async Task The_hand_goes_from_the_Characters_button_to_the_card_to_level_up_to_select_under_the_real_pointer()
    {
        Skip.IfNot(Display.available, Display.SkipReason);
        Skip.IfNot(ToolAvailable("xdotool") && ToolAvailable("import"), "xdotool and imagemagick's import are needed");
        m_keep = true;
        string dll = AppRunner.EnsureBuilt();
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = RepoPaths.root };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--scene");
        psi.ArgumentList.Add("characters-tutorial");
        AppRunner.OwnFolders(psi.Environment, m_home);
        var output = new StringBuilder();
        using var app = new Process { StartInfo = psi };
        app.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        app.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        app.Start();
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        string Log() { lock (output) return output.ToString(); }
        try
        {
            const string started = "the lobby's badge starts the characters lesson";
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(90);
            while (!Log().Contains(started, StringComparison.Ordinal) && DateTime.UtcNow < deadline && !app.HasExited)
                await Task.Delay(200);
            Assert.True(Log().Contains(started, StringComparison.Ordinal), Log());
            string window = Tool("xdotool", "search", "--sync", "--onlyvisible", "--pid", N(app.Id)).Split('\n')[0];
            Assert.False(string.IsNullOrEmpty(window), "no window of the game");

            async Task<(Image image, string path)> Shot(string _name)
            {
                await Task.Delay(2500);
                string path = Path.Combine(m_home, _name + ".png");
                Tool("import", "-window", window, path);
                Assert.True(File.Exists(path), "no screenshot " + path);
                return (Png.Decode(File.ReadAllBytes(path)), path);
            }

            // The game reads the pointer once a frame: the button is held over a few frames, as a finger would.
            async Task Press(int _x, int _y)
            {
                Tool("xdotool", "mousemove", "--window", window, N(_x), N(_y));
                await Task.Delay(300);
                Tool("xdotool", "mousedown", "1");
                await Task.Delay(200);
                Tool("xdotool", "mouseup", "1");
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
            Assert.DoesNotContain("ERROR", Log());
            Assert.DoesNotContain("Exception", Log());
        }
        finally
        {
            if (!app.HasExited) app.Kill(entireProcessTree: true);
            await app.WaitForExitAsync();
            m_output.WriteLine(Log());
        }
        m_keep = false;
    }
}
