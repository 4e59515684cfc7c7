using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>
/// The selected-song panel in the real window on a song with an A on Easy: Easy wide in its mint, Normal narrow in
/// its tangerine, Hard locked (grey, with the lock in place of its level), and the rank badge beside the rank.
/// </summary>
[Trait("Category", "Smoke")]
public sealed class SongPanelDifficultySmokeTests : AppTestBase
{
    public SongPanelDifficultySmokeTests(ITestOutputHelper output) : base(output, "smoke-paneldifficulty-")
    {
    }

    [SkippableFact]
    public void The_panel_shows_the_wide_choice_a_locked_difficulty_with_its_lock_and_the_rank_badge()
    {
        Skip.IfNot(Display.available, Display.SkipReason);
        string shot = Path.Combine(m_home, "songpanel-records.png");
        m_keep = true;
        var run = RunToEnd("--scene", "songpanel-records", "--frames", "240", "--screenshot", shot);
        Assert.DoesNotContain("ERROR", run.output);
        Assert.DoesNotContain("Exception", run.output);

        var image = Png.Decode(File.ReadAllBytes(shot));
        var mint = Pixels.Hex("#3DDC97");
        var tangerine = Pixels.Hex("#FF9F43");
        var grey = Pixels.Hex("#6C7A96");
        string problems = "";
        // Easy wide on the left (about 220 across), Normal narrow beside it, Hard locked at the right end.
        int easy = Pixels.Count(image, 50, 285, 270, 320, mint);
        int normal = Pixels.Count(image, 280, 285, 380, 320, tangerine);
        int hard = Pixels.Count(image, 390, 285, 490, 320, grey);
        if (easy < 4000) problems += $"Easy is not wide in mint ({easy} pixels)\n";
        if (normal < 1500 || normal > 4000) problems += $"Normal is not narrow in tangerine ({normal} pixels)\n";
        if (hard < 1500) problems += $"Hard is not locked grey ({hard} pixels)\n";
        // The lock's dark outline in Hard's middle, where an open difficulty shows its level.
        if (Pixels.Count(image, 425, 290, 455, 318, Pixels.Hex("#2B2140")) < 20) problems += "no lock on Hard\n";
        // The A badge in rank A's mint at the end of the rank line.
        if (Pixels.Count(image, 215, 368, 250, 400, mint) < 300) problems += "no rank badge\n";
        Assert.True(problems.Length == 0, shot + ":\n" + problems);
        m_keep = false;
    }
}
