namespace Content.Synth.Songs;

/// <summary>
/// The game's songs: one every 5 BPM from 80 to 180, the moods spread over the range. Names are the clip names the
/// game loads (assets/Clips/&lt;name&gt;.ogg), so they are stable: renaming one breaks its levels.
/// </summary>
public static class SongCatalogue
{
    public const string TutorialName = "tutorial";
    public const string MenuLoopName = "menu_loop";
    public const string ClickTestName = "click_test_long";

    public static IReadOnlyList<SongEntry> Songs { get; } =
    [
        new("lazy_sunday", Moods.Chill, 80, 112),
        new("neon_rain", Moods.Dark, 85, 110),
        new("paper_lanterns", Moods.Chill, 90, 105),
        new("velvet_groove", Moods.Funky, 95, 110),
        new("midnight_drive", Moods.Electronic, 100, 115),
        new("brass_strut", Moods.Funky, 105, 105),
        new("sunrise_run", Moods.Bright, 110, 112),
        new("bubble_pop", Moods.Happy, 115, 104),
        new("ember_march", Moods.Epic, 120, 112),
        new("city_lights", Moods.Electronic, 125, 108),
        new("cherry_fizz", Moods.Happy, 130, 104),
        new("shadow_step", Moods.Dark, 135, 110),
        new("skyward", Moods.Epic, 140, 110),
        new("summer_breeze", Moods.Bright, 145, 105),
        new("pixel_party", Moods.Electronic, 150, 104),
        new("turbo_hearts", Moods.Happy, 155, 105),
        new("starfall", Moods.Epic, 160, 112),
        new("iron_storm", Moods.Dark, 165, 106),
        new("comet_chase", Moods.Bright, 170, 104),
        new("hyperloop", Moods.Electronic, 175, 110),
        new("night_racer", Moods.Dark, 180, 108),
    ];

    public static SongEntry Tutorial { get; } = new(TutorialName, Moods.Tutorial, 90, 75);

    public static SongEntry MenuLoop { get; } = new(MenuLoopName, Moods.Menu, 100, 38.4);
}
