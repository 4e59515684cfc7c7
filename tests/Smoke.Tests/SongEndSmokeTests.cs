using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>
/// The end of a song and what comes before one, drawn by the real program: the final screen's rows coming in after a
/// full combo, the end-of-song screen on a win and on a loss, the booster panel's prices, and the first-launch
/// tutorial at the steps that teach a hold and the smash.
/// </summary>
[Trait("Category", "Smoke")]
[Collection(SongWindowCollection.Name)]
public sealed class SongEndSmokeTests : AppTestBase
{
    public SongEndSmokeTests(ITestOutputHelper output) : base(output, "smoke-songend-")
    {
    }

    static readonly Color32 s_gold = new(255, 217, 77, 255);
    static readonly Color32 s_priceRed = new(255, 0, 4, 255);
    static readonly Color32 s_coin = new(255, 227, 110, 255);
    static readonly Color32 s_orangeFill = new(255, 158, 41, 255);
    static readonly Color32 s_greenFill = new(92, 230, 115, 255);

    (Image image, string output) Shot(string _scene, int _frames)
    {
        string shot = Path.Combine(m_home, _scene + ".png");
        var run = RunToEnd("--scene", _scene, "--frames", _frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot);
        Assert.DoesNotContain("Exception", run.output, StringComparison.Ordinal);
        Assert.True(File.Exists(shot), "No screenshot was written");
        m_output.WriteLine(shot);
        return (Png.Decode(File.ReadAllBytes(shot)), run.output);
    }

    [SkippableFact]
    public void The_final_screen_brings_its_mission_rows_in_centred_with_whole_texts_and_bars_of_their_size_after_the_letters_left()
    {
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        // The start-up, the pre-roll and the song's last seconds; the moment then stays.
        var (image, output) = Shot("final-screen", 1700);
        string line = output.Split('\n').FirstOrDefault(l => l.Contains("FinalScreen:", StringComparison.Ordinal)) ?? "";
        Assert.True(line.Length > 0, "The song never reached its final screen");
        Assert.Contains("full combo True", output, StringComparison.Ordinal);

        var rows = Regex.Matches(line, @"row (\d+) centre (-?\d+) fill (\d+)x(\d+) text (-?\d+)\.\.(-?\d+);");
        Assert.True(rows.Count >= 1, line);
        foreach (Match row in rows)
        {
            int N(int _group) => int.Parse(row.Groups[_group].Value, CultureInfo.InvariantCulture);
            Assert.InRange(N(2), -2, 2);          // the row's middle on the column's middle
            Assert.InRange(N(3), 0, 300);         // the fill no longer than its bar
            Assert.Equal(12, N(4));               // and exactly its height
            Assert.True(N(5) >= -230 && N(6) <= 230, "a description reaches past the row: " + line);
        }
        Assert.Contains("letters 0.00", line, StringComparison.Ordinal); // the full-combo letters have shrunk away

        // In the picture: no gold letters over the rows, no fill block, and each row's bar and text about the middle.
        int letters = Pixels.Count(image, 0, 430, 540, 530, s_gold);
        Assert.True(letters < 40, $"{letters} pixels of full-combo letters still over the rows");
        int blocks = Pixels.Count(image, 0, 250, 540, 700, s_greenFill) + Pixels.Count(image, 0, 250, 540, 700, s_orangeFill);
        Assert.True(blocks < 300 * 12 * rows.Count, $"{blocks} pixels of progress fill: more than the bars can hold");
        int leftText = Pixels.Count(image, 0, 250, 90, 700, Color.white);
        Assert.True(leftText < 20, $"{leftText} white pixels at the left edge: a row is not centred");
        int text = Pixels.Count(image, 90, 250, 450, 700, Color.white);
        Assert.True(text > 300, $"Only {text} pixels of row texts");
        m_keep = false;
    }

    static readonly Color32 s_figureOrange = Pixels.Hex("#FF9F43");
    static readonly Color32 s_normalBadge = Pixels.Hex("#FF9F43");
    static readonly Color32 s_chestGold = new(255, 217, 61, 255);
    static readonly Color32 s_scarf = new(77, 168, 255, 255);
    static readonly Color32 s_coverPurple = new(167, 120, 240, 255);

    [SkippableFact]
    public void A_won_song_shows_the_chest_won_the_difficulty_badge_and_the_figure()
    {
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var (image, output) = Shot("endsong", 90);
        // The chest face left of the chest line: its golden crank and bands.
        int chest = Pixels.Count(image, 50, 615, 150, 715, s_chestGold);
        Assert.True(chest > 150, $"Only {chest} pixels of the chest face");
        int badge = Pixels.Count(image, 355, 380, 485, 418, s_normalBadge);
        Assert.True(badge > 1200, $"Only {badge} pixels of the difficulty badge");
        // The figure in its place, its fur and its scarf.
        int fur = Pixels.Count(image, 50, 200, 240, 430, s_figureOrange);
        int scarf = Pixels.Count(image, 50, 200, 240, 430, s_scarf);
        Assert.True(fur > 2000 && scarf > 300, $"The figure is missing: {fur} pixels of its fur, {scarf} of its scarf");
        Assert.Contains("[END]", output, StringComparison.Ordinal); // the win opened Hard: the screen ran its win
        m_keep = false;
    }

    [SkippableFact]
    public void A_lost_song_shows_its_cover_beside_how_far_the_player_came()
    {
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var (image, _) = Shot("endsonglost", 90);
        int cover = Pixels.Count(image, 60, 630, 130, 700, s_coverPurple);
        Assert.True(cover > 200, $"Only {cover} pixels of the song's cover");
        int chest = Pixels.Count(image, 50, 615, 150, 690, s_chestGold);
        Assert.True(chest < 50, $"{chest} pixels of a chest face on a loss");
        m_keep = false;
    }

    static readonly Color32 s_holdBody = new(165, 131, 48, 255);
    static readonly Color32 s_hand = new(255, 244, 221, 255);
    static readonly Color32 s_smashEnemy = new(208, 50, 83, 255);

    /// <summary>The tutorial moment's picture and the line it logged when it held.</summary>
    (Image image, string held) Tutorial(string _scene)
    {
        var (image, output) = Shot(_scene, 1600);
        string held = output.Split('\n').FirstOrDefault(l => l.Contains("TutorialMoment:", StringComparison.Ordinal)) ?? "";
        Assert.True(held.Length > 0, "The tutorial never reached its moment");
        return (image, held);
    }

    [SkippableFact]
    public void The_tutorial_at_its_hold_step_shows_the_top_lanes_hold_held_with_the_hand_on_it()
    {
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var (image, held) = Tutorial("tutorial-hold");
        Assert.Contains("step 21, hold held True", held, StringComparison.Ordinal);
        Assert.Contains("hand held True", held, StringComparison.Ordinal);
        int hold = Pixels.Count(image, 70, 100, 130, 800, s_holdBody);
        int hands = Pixels.Count(image, 40, 850, 500, 960, s_hand);
        Assert.True(hold > 3000, $"Only {hold} pixels of the hold on the top lane");
        Assert.True(hands > 1000, $"Only {hands} pixels of the tutorial's hands");
        m_keep = false;
    }

    [SkippableFact]
    public void The_tutorial_at_its_smash_step_shows_the_smash_enemy_taking_touches_with_both_hands_smashing()
    {
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var (image, held) = Tutorial("tutorial-smash");
        Assert.Contains("step 31, hold held False, smash True", held, StringComparison.Ordinal);
        Assert.Contains("hands smashing True", held, StringComparison.Ordinal);
        int enemy = Pixels.Count(image, 150, 550, 400, 850, s_smashEnemy);
        int hands = Pixels.Count(image, 0, 700, 540, 900, s_hand);
        Assert.True(enemy > 3000, $"Only {enemy} pixels of the smash enemy");
        Assert.True(hands > 1500, $"Only {hands} pixels of the tutorial's hands");
        m_keep = false;
    }

    [SkippableFact]
    public void The_booster_panel_shows_each_boosters_price_with_its_coin_icon()
    {
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var (image, output) = Shot("songpanel", 60);
        Assert.DoesNotContain("[PANEL]", output, StringComparison.Ordinal);
        // The scene's player has no coins yet: every price is in red, beside its coin.
        for (int b = 0; b < 3; b++)
        {
            int left = 50 + 150 * b;
            int price = Pixels.Count(image, left + 70, 500, left + 140, 530, s_priceRed);
            int coin = Pixels.Count(image, left + 50, 500, left + 80, 530, s_coin);
            Assert.True(price > 15, $"Only {price} pixels of booster {b}'s price");
            Assert.True(coin > 15, $"Only {coin} pixels of booster {b}'s coin icon");
        }
        m_keep = false;
    }
}
