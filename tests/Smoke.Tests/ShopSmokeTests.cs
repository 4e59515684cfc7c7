/*
 * Draws the shop, one offer pack and the credits with the real program for 60 frames each, then
 * looks for their parts by colour. Shot runs the scene, rejects output that reports trouble and
 * returns the decoded picture; the tests count palette colours in rectangles laid over each part.
 * The counts show that something of the right colour is in the right place, not how many items
 * there are. As m_keep is cleared last, it stays true after a failure.
 */
using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>The shop, its offer pack and the credits drawn by the real program, their pixels checked by regions.</summary>
[Trait("Category", "Smoke")]
public sealed class ShopSmokeTests : AppTestBase
{
    public ShopSmokeTests(ITestOutputHelper output) : base(output, "smoke-shop-")
    {
    }

    static readonly Color32 s_violet = Pixels.Hex("#A66CFF");
    static readonly Color32 s_cream = Pixels.Hex("#FFF4DC");
    static readonly Color32 s_sky = Pixels.Hex("#4DA8FF");
    static readonly Color32 s_sun = Pixels.Hex("#FFD93D");

    Image Shot(string _scene)
    {
        string shot = Path.Combine(m_home, _scene + ".png");
        var run = RunToEnd("--scene", _scene, "--frames", "60", "--screenshot", shot);
        Assert.True(File.Exists(shot), "No screenshot was written");
        Assert.DoesNotContain("Exception", run.output, StringComparison.Ordinal);
        // Any output containing "SHOP:" fails the test, even when the picture looks right, so the
        // program must not use that text for ordinary messages in these scenes.
        Assert.DoesNotContain("SHOP:", run.output, StringComparison.Ordinal);
        return Png.Decode(File.ReadAllBytes(shot));
    }

    [SkippableFact]
    public void The_shop_shows_the_free_offers_the_offer_pack_the_gem_packs_the_chests_and_the_follow_row()
    {
        if (!Display.available) m_output.WriteLine(Display.SkipReason);
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var image = Shot("shop");
        // Free offers: mint cards with the video icon; the offer pack: a violet frame.
        int free = Pixels.Count(image, 30, 150, 510, 250, Pixels.Hex("#C5F1DE"));
        int frame = Pixels.Count(image, 40, 280, 500, 450, s_violet);
        Assert.True(frame > 5000, $"no offer pack frame ({frame} violet pixels, {free} free-offer pixels)");
        // Looks at the free offers' rectangle again, this time for the coral of the video icons.
        int video = Pixels.Count(image, 30, 150, 510, 250, Pixels.Hex("#FF6B6B"));
        Assert.True(video > 200, $"no video icons ({video} coral pixels)");
        // Five gem packs: cream cards with sky gems.
        int cards = Pixels.Count(image, 15, 465, 525, 585, s_cream);
        // Same rectangle as the cards: cream shows the cards and sky the gems on them, so cards
        // drawn without their gems still fail.
        int gems = Pixels.Count(image, 15, 465, 525, 585, s_sky);
        Assert.True(cards > 10000 && gems > 1000, $"gem packs missing ({cards} cream, {gems} sky pixels)");
        // Chests and exchanges, then the follow badges.
        int chests = Pixels.Count(image, 15, 605, 525, 725, s_sun);
        // Chests and coins share the sun colour, so a low count cannot tell which of them is
        // missing.
        Assert.True(chests > 800, $"chests or coins missing ({chests} sun pixels)");
        int follow = Pixels.Count(image, 170, 730, 520, 790, Pixels.Hex("#FF7EB6"));
        Assert.True(follow > 150, $"no follow badges ({follow} pink pixels)");
        m_keep = false;
    }

    [SkippableFact]
    public void The_grand_pack_shows_its_chest_its_coins_and_gems_on_the_violet_frame()
    {
        if (!Display.available) m_output.WriteLine(Display.SkipReason);
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var image = Shot("shop-pack");
        int frame = Pixels.Count(image, 40, 280, 500, 450, s_violet);
        // Kind 3's chest is sun yellow, beside the coin and the gem of the amounts.
        int chest = Pixels.Count(image, 40, 330, 140, 410, s_sun);
        // Chest and coin are both sun yellow, so their rectangles meet at x 140 and do not
        // overlap; a large chest cannot stand in for a missing coin.
        int coin = Pixels.Count(image, 140, 320, 200, 370, s_sun);
        int text = Pixels.Count(image, 200, 330, 320, 420, s_cream);
        // The four counts are judged together, and the message gives them all to show which part
        // fell short.
        Assert.True(frame > 5000 && chest > 1000 && coin > 100 && text > 150, $"offer pack incomplete (frame {frame}, chest {chest}, coin {coin}, amounts {text})");
        m_keep = false;
    }

    [SkippableFact]
    public void The_credits_show_the_note_and_eleven_lines_above_the_back_button()
    {
        if (!Display.available) m_output.WriteLine(Display.SkipReason);
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var image = Shot("credits");
        int note = Pixels.Count(image, 200, 120, 340, 230, s_sun);
        Assert.True(note > 500, $"no note ({note} sun pixels)");
        int lines = Pixels.Count(image, 60, 360, 480, 650, s_cream);
        // The bottom line is counted apart from the block above, whose pixels would otherwise hide
        // its absence: it needs more than 300 of its own, the block more than 3,000.
        int library = Pixels.Count(image, 60, 670, 480, 700, s_cream);
        Assert.True(lines > 3000 && library > 300, $"credits text missing ({lines} line pixels, {library} library pixels)");
        m_keep = false;
    }
}
