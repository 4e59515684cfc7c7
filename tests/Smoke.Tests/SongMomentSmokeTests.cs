using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>
/// Moments of songs in the real window, each held still once the song reaches it: a boss winding up for a smash with
/// its lane pointers out, a smash against the boss, and a Normal level's opening where holds, ghosts or sneaky notes
/// and pickups are on screen together with the companion beside the character.
/// </summary>
[Trait("Category", "Smoke")]
[Collection(SongWindowCollection.Name)]
public sealed class SongMomentSmokeTests : AppTestBase
{
    public SongMomentSmokeTests(ITestOutputHelper output) : base(output, "smoke-moments-")
    {
    }

    /// <summary>The scene's picture and the line it logged when it held its moment.</summary>
    (Image image, string held) Shot(string _scene)
    {
        string shot = Path.Combine(m_home, _scene + ".png");
        // The start-up, the pre-roll and some seconds of song (about 700 frames on an idle machine); the moment then
        // stays, so the run goes on well past that for a busy one.
        var run = RunToEnd("--scene", _scene, "--frames", "1500", "--screenshot", shot);
        Assert.DoesNotContain("Exception", run.output);
        string held = run.output.Split('\n').FirstOrDefault(l => l.Contains("SongMoment:", StringComparison.Ordinal)) ?? "";
        Assert.True(held.Length > 0, "The song never reached its moment");
        Assert.True(File.Exists(shot), "No screenshot was written");
        m_output.WriteLine(shot);
        return (Png.Decode(File.ReadAllBytes(shot)), held);
    }

    [SkippableFact]
    public void The_boss_winds_up_for_a_smash_with_the_smash_pointer_and_the_alert_out()
    {
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var (image, held) = Shot("boss-windup");
        Assert.Contains("boss BossAnticipation, pointers smash", held, StringComparison.Ordinal);
        int beam = Pixels.Count(image, 240, 380, 300, 620, new Color32(216, 179, 54, 255));
        int alert = Pixels.Count(image, 200, 270, 340, 360, new Color32(255, 87, 34, 255));
        int boss = Pixels.Count(image, 100, 0, 440, 320, new Color32(85, 91, 120, 255));
        Assert.True(beam > 2000, $"Only {beam} pixels of the smash pointer's beam");
        Assert.True(alert > 300, $"Only {alert} pixels of the alert");
        Assert.True(boss > 800, $"Only {boss} pixels of the boss at the top");
        m_keep = false;
    }

    [SkippableFact]
    public void A_smash_against_the_boss_counts_its_touches_over_the_zoomed_field()
    {
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var (image, held) = Shot("boss-smash");
        Assert.Contains("boss BossSmash", held, StringComparison.Ordinal);
        int counter = Pixels.Count(image, 170, 350, 370, 560, new Color32(255, 244, 220, 255));
        Assert.True(counter > 1500, $"Only {counter} pixels of the smash counter");
        // Zoomed in, the boss fills the middle of the picture.
        int boss = Pixels.Count(image, 80, 250, 460, 560, new Color32(119, 132, 158, 255));
        Assert.True(boss > 800, $"Only {boss} pixels of the boss over the field");
        m_keep = false;
    }

    [SkippableFact]
    public void A_hold_a_ghost_or_sneaky_note_a_pickup_and_the_companion_show_together()
    {
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var (image, held) = Shot("note-kinds");
        Assert.Contains("on screen: hold True, ghost or sneaky True, pickup True", held, StringComparison.Ordinal);
        int hold = Pixels.Count(image, 80, 100, 120, 700, new Color32(205, 149, 163, 255));
        int pickup = Pixels.Count(image, 330, 0, 540, 780, new Color32(255, 217, 61, 255));
        int ghostOrSneaky = Pixels.Count(image, 300, 0, 540, 900, new Color32(237, 230, 255, 255))
            + Pixels.Count(image, 300, 0, 540, 900, new Color32(108, 183, 255, 255));
        int companion = Pixels.Count(image, 330, 845, 420, 915, new Color32(255, 151, 196, 255));
        Assert.True(hold > 3000, $"Only {hold} pixels of the hold's line on the top lane");
        Assert.True(pickup > 150, $"Only {pickup} pixels of a pickup");
        Assert.True(ghostOrSneaky > 200, $"Only {ghostOrSneaky} pixels of a ghost or sneaky note");
        Assert.True(companion > 300, $"Only {companion} pixels of the companion");
        m_keep = false;
    }
}
