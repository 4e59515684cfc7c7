/*
 * Checks the effect files on disk in two ways: by a fixed list of names that must exist, and by
 * decoding files and measuring length, peak and loop join. Theories take their names from the
 * static properties here, and Load turns a name into decoded audio. The loop checks share
 * AssertSeamless, which compares the jump from last sample to first with the steps inside the
 * loop.
 */
using Content.Tests.Analysis;

namespace Content.Tests;

/// <summary>The committed effects, decoded: one per trigger, hit sounds instant and short, loops seamless.</summary>
public class SfxFileTests
{
    private static readonly string[] s_hitSounds =
        ["short_Tap", "bigTap2", "boss_Hit", "score_Pickup", "speed_Tap", "ghost_Tap", "sneak_Tap", "long_Tap_Intro"];

    private static readonly string[] s_triggers =
    [
        "button", "music_loop", "enter_menu", "cancel_menu", "return_to_menu", "ready_go", "pause_countdown_3",
        "pause_countdown_2", "pause_countdown_1", "countdown_cancel", "long_tap_loop_end", "win_music", "lose_music",
        "tuffo_selected", "level_up", "smash_hit", "shield_regenerate", "shield_broken", "star_pickup", "fever_start",
        "full_combo", "tuffo_skill", "gameplay_notification", "chest_open", "chest_prize1", "chest_prize2",
        "collect_material_coins", "collect_material_gems", "collect_quest_prize",
    ];

    /// <summary>
    /// Prefixes, not whole names: each is expanded with the suffixes 0 to 4, so \"hurt_\" stands
    /// for hurt_0 to hurt_4, and the five prefixes ask for 25 files.
    /// </summary>
    private static readonly string[] s_perCharacter = ["long_tap_loop_", "hurt_", "win_", "lose_", "selected_"];

    public static IEnumerable<object[]> HitSounds => s_hitSounds.Select(n => new object[] { n });

    public static IEnumerable<object[]> HoldLoops => Enumerable.Range(0, 5).Select(i => new object[] { "long_tap_loop_" + i });

    /// <summary>
    /// Lists what is on disk, so a new effect is checked without being named here. A missing file
    /// simply yields no case, which is why the existence test works from the fixed names instead.
    /// </summary>
    public static IEnumerable<object[]> AllEffects =>
        Directory.EnumerateFiles(RepoPaths.sfx, "*.ogg").Select(p => new object[] { Path.GetFileNameWithoutExtension(p) });

    private static DecodedAudio Load(string _name) => DecodedAudio.Load(Path.Combine(RepoPaths.sfx, _name + ".ogg"));

    [Fact]
    public void Every_trigger_and_every_hit_sound_has_a_file()
    {
        IEnumerable<string> expected = s_triggers.Concat(s_hitSounds)
            .Concat(s_perCharacter.SelectMany(p => Enumerable.Range(0, 5).Select(i => p + i)));
        // Gathers the absent names first, so one failure reports them together rather than
        // stopping at the first.
        var missing = expected.Where(n => !File.Exists(Path.Combine(RepoPaths.sfx, n + ".ogg"))).ToList();
        Assert.Empty(missing);
    }

    [Theory]
    [MemberData(nameof(HitSounds))]
    public void Hit_sounds_are_short_and_loud_from_the_first_milliseconds(string _name)
    {
        DecodedAudio audio = Load(_name);
        Assert.True(audio.DurationMs < 400, $"{_name}: {audio.DurationMs:0} ms");
        float peak = audio.Peak();
        // The first 10 ms must reach half of the file's own peak: with a peak of 0.8, at least
        // 0.4. A slow attack or leading silence fails here even when the file is loud later on.
        float first = audio.Peak(0, audio.FrameAt(10));
        Assert.True(peak > 0.5, $"{_name}: peak {peak}");
        Assert.True(first >= 0.5 * peak, $"{_name}: {first} in the first 10 ms against a peak of {peak}");
    }

    [Theory]
    [MemberData(nameof(AllEffects))]
    public void Effects_are_audible_and_unclipped(string _name)
    {
        DecodedAudio audio = Load(_name);
        // The upper bound sits just under full scale, so a file whose samples touch 1.0 is
        // rejected.
        Assert.InRange(audio.Peak(), 0.2f, 0.999f);
    }

    [Theory]
    [MemberData(nameof(HoldLoops))]
    public void Hold_loops_last_about_a_second_and_repeat_without_a_seam(string _name)
    {
        DecodedAudio audio = Load(_name);
        Assert.InRange(audio.DurationMs, 950, 1050);
        AssertSeamless(audio);
    }

    [Fact]
    public void The_menu_loop_repeats_without_a_seam()
    {
        AssertSeamless(DecodedAudio.Load(Path.Combine(RepoPaths.clips, "menu_loop.ogg")));
    }

    [Theory]
    [InlineData("win_music")]
    [InlineData("lose_music")]
    public void Jingles_last_three_to_six_seconds(string _name)
    {
        Assert.InRange(Load(_name).DurationMs, 3000, 6000);
    }

    /// <summary>
    /// Played end to start, the step across the join is about the size of the steps the loop takes inside itself
    /// (a loop cut at a random point jumps by many times that); the margin covers the codec's error at the ends.
    /// </summary>
    private static void AssertSeamless(DecodedAudio _audio)
    {
        // Channels are judged separately, since a click in one could be hidden by averaging it
        // with the other.
        foreach (float[] channel in new[] { _audio.Left, _audio.Right })
        {
            int n = channel.Length;
            double largest = 0;
            for (int i = 1; i < n; i++)
                largest = Math.Max(largest, Math.Abs(channel[i] - channel[i - 1]));
            double seam = Math.Abs(channel[0] - channel[n - 1]);
            // The limit scales with the loop itself, so quiet and loud loops are held to the same
            // standard: a largest inner step of 0.04 allows a join of up to 0.06.
            Assert.True(seam <= 1.5 * largest, $"join step {seam:0.0000} against a largest inner step of {largest:0.0000}");
        }
    }
}
