using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>
/// The lobby's music bars and shine in the real window: the two rows of bars beside the centre disc are drawn, they
/// move on the menu music (two shots half a beat apart, in the first lobby after start-up and back from the panel),
/// the shine's rays lighten the backdrop behind the figures, and the bars keep their places inside the lobby's
/// column on a tall and on a landscape window.
/// </summary>
[Trait("Category", "Smoke")]
[Collection(WindowCollection.Name)]
public sealed class LobbyBarsSmokeTests : AppTestBase
{
    public LobbyBarsSmokeTests(ITestOutputHelper output) : base(output, "smoke-lobbybars-")
    {
    }

    /// <summary>The bars' middles across the reference column (540 wide): six a side, 26 apart from 118 off the middle.</summary>
    static readonly int[] s_barX = Enumerable.Range(0, 6).SelectMany(k => new[] { 270 - (118 + 26 * k), 270 + 118 + 26 * k }).ToArray();

    const float Tallest = 9f / 19.5f, Widest = 3f / 4f;

    /// <summary>Where a reference point of the lobby is drawn in a window: the lobby's column fitted and centred in the picture.</summary>
    static Func<float, float, (int x, int y)> Mapper(int _w, int _h)
    {
        float window = (float)_w / _h;
        float shown = window > 1f ? Widest : Math.Clamp(window, Tallest, Widest);
        float pw = window > shown ? _h * shown : _w, ph = window > shown ? _h : _w / shown;
        float px = (_w - pw) / 2f, py = (_h - ph) / 2f;
        float s = Math.Min(pw / 540f, ph / 960f);
        return (x, y) => ((int)MathF.Round(px + pw / 2f + (x - 270f) * s), (int)MathF.Round(py + ph / 2f + (y - 480f) * s));
    }

    /// <summary>A pixel of a bar: off the backdrop of its row (read at the column's left edge, where nothing is drawn).</summary>
    static bool Lit(Image _image, int _x, int _y, int _backdropX) =>
        !Pixels.Near(_image.GetPixel(_x, _y), _image.GetPixel(_backdropX, _y), 18);

    /// <summary>The highest lit row of a bar's middle column between the header's band and the discs' middle; -1 when none.</summary>
    static int Top(Image _image, Func<float, float, (int x, int y)> _at, int _barX)
    {
        var (x, y0) = _at(_barX, 185f);
        var (_, y1) = _at(_barX, 300f);
        int backdrop = _at(2f, 0f).x;
        for (int y = y0; y <= y1; y++)
            if (Lit(_image, x, y, backdrop) && Lit(_image, x, y + 1, backdrop) && Lit(_image, x, y + 2, backdrop))
                return y;
        return -1;
    }

    [SkippableFact]
    public async Task The_bars_stand_beside_the_discs_move_on_the_menu_music_and_keep_their_places_at_every_window_shape()
    {
        Skip.IfNot(Display.available, Display.SkipReason);
        Skip.If(Tool("xdotool", "version").code != 0 || Tool("import", "-version").code != 0, "xdotool and ImageMagick's import are needed");
        m_keep = true;
        var (process, output) = Start("--past-tutorial", "--frames", "100000");
        string problems = "";
        try
        {
            var found = Tool("timeout", "60 xdotool search --sync --onlyvisible --pid " + process.Id.ToString(CultureInfo.InvariantCulture));
            string window = found.output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            Assert.True(found.code == 0 && window.Length > 0, "no game window:\n" + found.output + "\n" + output);
            Tool("xdotool", $"windowmove {window} 0 0");
            await Task.Delay(7000); // the splash hands over to the lobby

            Image Shot(string _name)
            {
                string shot = Path.Combine(m_home, _name + ".png");
                Tool("import", $"-window {window} {shot}");
                Assert.True(File.Exists(shot), "no screenshot " + shot);
                m_output.WriteLine("shot: " + shot);
                return Png.Decode(File.ReadAllBytes(shot));
            }

            var reference = Mapper(540, 960);
            var first = Shot("lobby-bars");
            foreach (int x in s_barX)
                if (Top(first, reference, x) < 0) problems += $"no bar at x {x} beside the discs (lobby-bars.png)\n";
            problems += Shine(first, "lobby-bars.png");

            // The bars beat to the menu music at 69 a minute: in the first lobby after start-up, and again once back
            // from the song panel.
            async Task Beat(string _when, string _name)
            {
                var clock = Stopwatch.StartNew();
                var a = Shot(_name + "-a");
                // Half a beat after the first shot began: each bar's bump of the ripple is then elsewhere.
                int wait = (int)(60000 / 69 / 2 - clock.ElapsedMilliseconds);
                if (wait > 0) await Task.Delay(wait);
                var b = Shot(_name + "-b");
                int moved = 0;
                string tops = "";
                foreach (int x in s_barX)
                {
                    int ta = Top(a, reference, x), tb = Top(b, reference, x);
                    tops += $" {x}:{ta}/{tb}";
                    if (ta >= 0 && tb >= 0 && Math.Abs(ta - tb) >= 4) moved++;
                }
                m_output.WriteLine($"bar tops {_when} (x: a/b):" + tops);
                if (moved == 0) problems += $"{_when}: no bar moved between two shots half a beat apart:" + tops + "\n";
            }

            await Beat("in the first lobby", "lobby-bars-beat-first");
            Tool("xdotool", $"mousemove --window {window} 270 295 click 1");
            await Task.Delay(2000);
            Tool("xdotool", $"key --window {window} Escape");
            await Task.Delay(3000);
            await Beat("back from the panel", "lobby-bars-beat");

            foreach (var (w, h) in new[] { (444, 962), (1100, 560) })
            {
                Tool("xdotool", $"windowsize {window} {w} {h}");
                await Task.Delay(2500);
                var image = Shot($"lobby-bars-{w}x{h}");
                if (image.width != w || image.height != h)
                {
                    problems += $"{w}x{h}: the window is {image.width}x{image.height}\n";
                    continue;
                }
                var at = Mapper(w, h);
                foreach (int x in new[] { s_barX[10], s_barX[11], s_barX[0], s_barX[1] })
                    if (Top(image, at, x) < 0) problems += $"{w}x{h}: no bar at x {x}\n";
            }
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        m_output.WriteLine(output.ToString());
        Assert.True(problems.Length == 0, problems);
        Assert.DoesNotContain("[LOBBY]", output.ToString());
        m_keep = false;
    }

    /// <summary>
    /// The shine's rays: lighter stripes over the backdrop on both sides of the figures, under the chest slots. The
    /// backdrop alone is the same colour along a row.
    /// </summary>
    static string Shine(Image _image, string _name)
    {
        int lighter = 0;
        for (int y = 650; y < 720; y += 5)
        {
            int low = 255, high = 0;
            for (int x = 0; x < 540; x++)
            {
                if (x == 100) x = 440; // the figures and their floor stand between
                int r = _image.GetPixel(x, y).r;
                low = Math.Min(low, r);
                high = Math.Max(high, r);
            }
            if (high - low >= 3) lighter++;
        }
        return lighter >= 3 ? "" : $"no shine's rays beside the figures ({_name})\n";
    }

    (Process process, StringBuilder output) Start(params string[] _args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = RepoPaths.root,
        };
        psi.ArgumentList.Add(AppRunner.EnsureBuilt());
        foreach (var a in _args) psi.ArgumentList.Add(a);
        AppRunner.OwnFolders(psi.Environment, m_home);
        var output = new StringBuilder();
        var process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return (process, output);
    }

    /// <summary>Runs a tool to its end (a minute at most) and returns its exit code and output.</summary>
    static (int code, string output) Tool(string _file, string _args)
    {
        try
        {
            var psi = new ProcessStartInfo(_file, _args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            using var p = Process.Start(psi)!;
            string text = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            if (!p.WaitForExit(60000))
            {
                p.Kill(true);
                return (-1, text);
            }
            return (p.ExitCode, text);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}
