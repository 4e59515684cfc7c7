using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>The figures in the real window: the lobby-style views of a character and a pet, and the companion in a song.</summary>
[Trait("Category", "Smoke")]
public sealed class FigureSmokeTests : AppTestBase
{
    static readonly Color32 s_coral = Pixels.Hex("#FF6B6B");
    static readonly Color32 s_pink = Pixels.Hex("#FF7EB6");
    static readonly Color32 s_sky = Pixels.Hex("#4DA8FF");

    public FigureSmokeTests(ITestOutputHelper output) : base(output, "smoke-figures-")
    {
    }

    [SkippableFact]
    public void The_figure_views_show_the_character_card_and_the_pet_card_in_their_own_skins()
    {
        Skip.IfNot(Display.available, Display.SkipReason);

        string shot = Path.Combine(m_home, "figures.png");
        m_keep = true;
        var run = RunToEnd("--scene", "figures", "--frames", "60", "--screenshot", shot);
        Assert.DoesNotContain("ERROR", run.output);

        var image = Png.Decode(File.ReadAllBytes(shot));
        string mismatches = Pixels.Mismatches(image, new (string, int, int, Color32)[]
        {
            ("backdrop", 5, 5, new Color32(26, 20, 48, 255)),
            ("backdrop between the figures", 300, 200, new Color32(26, 20, 48, 255)),
        });
        Assert.True(mismatches.Length == 0, $"{shot}:\n{mismatches}");
        // The blue character with its coral scarf on the left, the pink pet on the right, and no blue beside the pet.
        int scarf = Pixels.Count(image, 20, 380, 300, 640, s_coral);
        int body = Pixels.Count(image, 20, 340, 300, 640, s_sky);
        int pet = Pixels.Count(image, 310, 460, 500, 630, s_pink);
        int characterOnTheRight = Pixels.Count(image, 310, 0, 540, 960, s_sky);
        Assert.True(scarf > 500 && body > 5000, $"The character shows {scarf} scarf and {body} body pixels ({shot})");
        Assert.True(pet > 3000, $"The pet shows {pet} body pixels ({shot})");
        Assert.True(characterOnTheRight < 200, $"{characterOnTheRight} character pixels on the pet's side ({shot})");
        m_keep = false;
    }

    [SkippableFact]
    public void A_song_with_a_pet_shows_the_companion_beside_the_character()
    {
        Skip.IfNot(Display.available, Display.SkipReason);

        string shot = Path.Combine(m_home, "companion.png");
        m_keep = true;
        // Pet card 1 is the pink one; after 10 s the companion has long slid in.
        var run = RunToEnd("--play", "sunrise_run", "--autoplay", "--pet", "1", "--frames", "600", "--screenshot", shot);
        Assert.DoesNotContain("Exception", run.output);

        var image = Png.Decode(File.ReadAllBytes(shot));
        // The character's orange is somewhere about the hit line (it lunges along the track towards its notes); the
        // companion stands to the right below the line.
        int character = Pixels.Count(image, 0, 600, 540, 920, Pixels.Hex("#FF9F43"));
        int companion = Pixels.Count(image, 330, 845, 420, 915, s_pink);
        Assert.True(character > 300, $"Only {character} pixels of the character ({shot})");
        // The companion may be mid-reaction (a pickup or a hurt) with a hit star over it: a few hundred pixels of
        // its pink still show; parked out of the field it leaves none.
        Assert.True(companion > 300, $"Only {companion} pixels of the companion ({shot})");
        m_keep = false;
    }

    [Fact]
    public void A_pet_outside_the_collection_is_refused_before_the_song()
    {
        var run = RunToEnd("--headless", "--play", "sunrise_run", "--pet", "99", "--frames", "120");
        Assert.Contains("--pet: the collection has no pet card 99", run.output);
    }
}
