/*
 * Checks the shipped level files in two ways: by reading their text, and by playing them frame by
 * frame. In the text, an event line is a position, a '|' and the event; '$' parts the top lane
 * from the bottom one, and '&' parts a kind from its details. The playing tests copy one level to
 * where the game looks for it, start it through GameSongManager and step the host until a result
 * or a death. They steer the play with the static Gameplay.autoPlay, so each sets it back to false
 * at its end.
 */
using Engine;
using Game;
using Game.Play;

namespace Play.Tests;

/// <summary>Every shipped level, extracted from the package as at start-up, plays itself from start to result.</summary>
public class AutoplayTests : PlayTestBase
{
    static readonly string s_levels = RepoPaths.levels;

    /// <summary>
    /// Gives the theories one row per level file, so a new level is tested without a change here.
    /// The sort keeps the rows in the same order everywhere, which Directory.GetFiles does not
    /// promise.
    /// </summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (string f in Directory.GetFiles(s_levels, "*.mzlvl").Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(f));
        return data;
    }

    [Fact]
    public void Every_song_has_its_three_levels_and_the_tutorial_has_its_41_steps()
    {
        // Songs are found by their clips and not by their levels, so a song without a single level
        // fails too. The three names left out are clips that need no set of Easy, Normal and Hard.
        var songs = Directory.GetFiles(Path.Combine(s_levels, "../../Clips"), "*.ogg")
            .Select(Path.GetFileNameWithoutExtension).Where(n => n is not ("click_test_long" or "menu_loop" or "tutorial"));
        foreach (string? song in songs)
            foreach (string d in new[] { "Easy", "Normal", "Hard" })
                Assert.True(File.Exists(Path.Combine(s_levels, song + "_" + d + ".mzlvl")), song + "_" + d);
        var tutorial = File.ReadAllLines(Path.Combine(s_levels, "tutorial_tutorial.mzlvl"));
        Assert.Equal(41, tutorial.Count(l => l.EndsWith("|-100", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The tutorial's taught notes come where its script shows them: a top hold from step 20 to step 21 (the top hand
    /// holds and lets go), a bottom hold from step 22 to step 23, a smash enemy at step 30 whose smash ends at step 31,
    /// each a moment after its marker; no other note while a hold is held or in the smash.
    /// </summary>
    [Fact]
    public void The_tutorials_holds_and_smash_come_at_the_steps_that_show_them()
    {
        // Lines without a '|' are not events and are passed over. Positions are fractions of the
        // clip's length, so the tolerance of 0.0001 used below means 6 ms in a clip of 60 seconds.
        var events = File.ReadLines(Path.Combine(s_levels, "tutorial_tutorial.mzlvl")).Where(l => l.Contains('|'))
            .Select(l => (pos: float.Parse(l.Split('|')[0], System.Globalization.CultureInfo.InvariantCulture), text: l.Split('|')[1])).ToList();
        var markers = events.Where(e => e.text == "-100").Select(e => e.pos).ToList();
        // Steps are numbered from 1: step 20 is markers[19].
        float Step(int _n) => markers[_n - 1];
        float Next(float _after, Func<string, bool> _kind) => events.First(e => e.pos > _after && _kind(e.text)).pos;
        // The end of a hold stands between '&' and the next '$': "1&0.42$null" gives 0.42.
        static float End(string _hold) => float.Parse(_hold.Split('&')[1].Split('$')[0], System.Globalization.CultureInfo.InvariantCulture);

        // Single also demands that the tutorial has exactly one top hold and one bottom hold.
        var top = events.Single(e => e.text.StartsWith("1&", StringComparison.Ordinal));
        var bottom = events.Single(e => e.text.StartsWith("null$1&", StringComparison.Ordinal));
        // The first event after step 20 that is no marker must be the hold itself, so nothing to
        // play comes in between.
        Assert.Equal(top.pos, Next(Step(20), t => t != "-100"));
        Assert.InRange(top.pos - Step(20), 0f, 0.0001f);
        Assert.InRange(End(top.text) - Step(21), 0f, 0.0001f);
        Assert.InRange(bottom.pos - Step(22), 0f, 0.0001f);
        Assert.InRange(End(bottom.text["null$".Length..]) - Step(23), 0f, 0.0001f);
        float smash = events.Single(e => e.text == "-4").pos, smashEnd = events.Single(e => e.text == "-5").pos;
        Assert.InRange(smash - Step(30), 0f, 0.0001f);
        Assert.InRange(smashEnd - Step(31), 0f, 0.0001f);
        // The lower bound is strict to leave out the hold itself, and the upper one takes in a
        // note right on its end. Markers are allowed, since the step that shows the release lies
        // within the hold.
        Assert.DoesNotContain(events, e => e.pos > top.pos && e.pos <= End(top.text) && e.text != "-100");
        Assert.DoesNotContain(events, e => e.pos > bottom.pos && e.pos <= End(bottom.text["null$".Length..]) && e.text != "-100");
        // Both bounds are strict here, because the smash's start and its end are events of their
        // own.
        Assert.DoesNotContain(events, e => e.pos > smash && e.pos < smashEnd && e.text != "-100");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Normal_and_Hard_hold_every_note_kind_and_Easy_only_classic_notes_and_holds(string _level)
    {
        // Gathers the kinds from both lanes: "1&0.42$8" gives "1" and "8", while the "null" of an
        // empty lane is dropped. Whole-line events such as "-5" land in the same set.
        var kinds = File.ReadLines(Path.Combine(s_levels, _level)).Where(l => l.Contains('|'))
            .SelectMany(l => l.Split('|')[1].Split('$')).Where(l => l != "null").Select(l => l.Split('&')[0]).ToHashSet();
        // The tutorial must have exactly these kinds. An Easy level may lack one of its two but
        // have no other, which also rules out negative kinds. The remaining levels must each have
        // the whole list and may have more.
        if (_level.EndsWith("_tutorial.mzlvl", StringComparison.Ordinal)) Assert.Equal(new[] { "-100", "-4", "-5", "0", "1" }, kinds.Order());
        else if (_level.EndsWith("_Easy.mzlvl", StringComparison.Ordinal)) Assert.Subset(new HashSet<string> { "0", "1" }, kinds);
        else Assert.Superset(new HashSet<string> { "0", "1", "2", "3", "5", "6", "7", "8", "9", "10", "11", "12", "15", "16" }, kinds);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Autoplay_wins_with_full_combo_and_rank_SSS(string _level)
    {
        // Cuts at the last underscore, as a song's name can contain some:
        // "paper_lanterns_Hard.mzlvl" gives "paper_lanterns".
        string clip = _level[.._level.LastIndexOf('_')];
        Gameplay.autoPlay = true;
        var manager = GameSongManager.instance!;
        if (_level.EndsWith("_tutorial.mzlvl", StringComparison.Ordinal)) gameplay.tutorialActive = true;
        // AndroidStreamingAssets.Path is read only after Extract has been given the cache folder;
        // the level is then copied in by hand, before the song is started.
        AndroidStreamingAssets.Extract(Path.Combine(folder, "none.zip"), Path.Combine(folder, "cache"));
        Directory.CreateDirectory(AndroidStreamingAssets.Path);
        File.Copy(Path.Combine(s_levels, _level), Path.Combine(AndroidStreamingAssets.Path, _level));
        log.Clear();
        Assert.True(manager.PlayGameplaySong(clip, _level));
        // A bomb adds to no combo: the notes the combo must reach are those with something to press.
        int notes = gameplay.tapDictionary.Values.Count(e => e is Game.Notes.Tap { type: Game.Notes.CreatedEventType.tap } t
            && !(t.topTap is null or Game.Notes.BombPickup && t.bottomTap is null or Game.Notes.BombPickup));
        // Counts events and not lanes: a bomb on both lanes at once would add one.
        int bombs = gameplay.tapDictionary.Values.Count(e => e is Game.Notes.Tap t && (t.topTap is Game.Notes.BombPickup || t.bottomTap is Game.Notes.BombPickup));
        // The limit is 21,600 frames, six minutes at 60 frames a second, so a level that never
        // ends fails instead of hanging the run.
        Assert.True(host.StepUntil(() => manager.endScreensShown > 0, 60 * 60 * 6));
        var result = manager.endStatus;
        Assert.False(result.gameOver);
        Assert.Equal(ScoreRank.SSS, result.rank);
        Assert.True(result.fullCombo);
        Assert.True(result.maxCombo >= notes);
        Assert.Equal(0, result.missNotes);
        Assert.Equal(bombs, gameplay.score.sessionBombs); // every bomb passed by, none set off
        Assert.Equal(0, gameplay.score.sessionBombsTapped);
        Assert.Empty(Errors);
        Gameplay.autoPlay = false;
    }

    /// <summary>
    /// The events without their positions, details kept: "0.5|1&amp;0.6$null" becomes
    /// "1&amp;0.6$null".
    /// </summary>
    static string[] Events(string _level) => File.ReadLines(Path.Combine(s_levels, _level)).Where(l => l.Contains('|')).Select(l => l.Split('|')[1]).ToArray();

    [Fact]
    public void A_third_of_the_songs_meet_the_boss_on_Hard_some_on_Normal_and_linked_notes_lie_in_many_levels()
    {
        var hard = Directory.GetFiles(s_levels, "*_Hard.mzlvl").Select(Path.GetFileName).ToList();
        // Negative kinds are compared as whole events, so one with details after '&' does not
        // match. The smash part is met by "-6" and "-7" together or by "-10" alone. Kinds 4, 13
        // and 14 must each occur in some lane.
        bool Boss(string _level)
        {
            var events = Events(_level);
            var lanes = events.SelectMany(e => e.Split('$')).Select(l => l.Split('&')[0]).ToHashSet();
            return events.Contains("-1") && events.Contains("-2") && events.Contains("-3") && (events.Contains("-6") && events.Contains("-7") || events.Contains("-10"))
                && lanes.IsSupersetOf(new[] { "4", "13", "14" });
        }
        var bossLevels = hard.Where(l => Boss(l!)).ToList();
        // Multiplying avoids the rounding of an integer division: of 30 Hard levels 10 are enough,
        // while 9 give 27 and fail.
        Assert.True(bossLevels.Count * 3 >= hard.Count, $"{bossLevels.Count} boss levels of {hard.Count}");
        Assert.Contains(Directory.GetFiles(s_levels, "*_Normal.mzlvl").Select(Path.GetFileName), l => Boss(l!));
        // The boss fights on its own background.
        foreach (string? level in bossLevels) Assert.Equal("2", File.ReadLines(Path.Combine(s_levels, level!)).ElementAt(5));
        // A level counts once, however many "-12" events it has.
        Assert.True(Directory.GetFiles(s_levels, "*.mzlvl").Count(f => Events(Path.GetFileName(f)).Contains("-12")) >= 10);
        // Most boss fights also have a smash after which the boss stays; every Normal and Hard level has smash enemies.
        Assert.True(bossLevels.Count(l => Events(l!).Contains("-11")) * 2 >= bossLevels.Count);
        foreach (string f in Directory.GetFiles(s_levels, "*.mzlvl").Where(f => !f.EndsWith("_Easy.mzlvl", StringComparison.Ordinal) && !f.EndsWith("_tutorial.mzlvl", StringComparison.Ordinal)))
        {
            var events = Events(Path.GetFileName(f));
            // The '&' matters: the tutorial, left out above, has a bare "-4". Each start must be
            // matched by a "-5", so the two counts have to agree.
            Assert.Contains(events, e => e.StartsWith("-4&", StringComparison.Ordinal));
            Assert.Equal(events.Count(e => e.StartsWith("-4&", StringComparison.Ordinal)), events.Count(e => e == "-5"));
        }
    }

    [Fact]
    public void A_player_who_lets_every_boss_attack_through_loses_the_boss_level()
    {
        const string level = "paper_lanterns_Hard.mzlvl";
        var manager = GameSongManager.instance!;
        AndroidStreamingAssets.Extract(Path.Combine(folder, "none.zip"), Path.Combine(folder, "cache"));
        Directory.CreateDirectory(AndroidStreamingAssets.Path);
        File.Copy(Path.Combine(s_levels, level), Path.Combine(AndroidStreamingAssets.Path, level));
        Assert.True(manager.PlayGameplaySong("paper_lanterns", level));
        // The cues can be read only now, since starting the song fills tapDictionary.
        var cues = gameplay.tapDictionary.Values.OfType<Game.Notes.BossHit>().Select(c => c.pos).ToArray();
        // Without enough attacks to use up the whole life, the loss expected below could not come
        // about.
        Assert.True(cues.Length * gameplay.bossHitDamage > gameplay.life.playerLife);
        // Every other note is played; the frame in which an attack reaches the line is left alone.
        float frame = 3f / 60f * gameplay.clipFrequency / gameplay.clipSamples;
        // The frame value is 0.05 seconds as a fraction of the clip: 0.0005 for a clip of 100
        // seconds. The condition sets autoPlay for the step that follows, so the window opens
        // three frames before a cue and closes three frames after it.
        Assert.True(host.StepUntil(() =>
        {
            float k = gameplay.K;
            Gameplay.autoPlay = !cues.Any(c => c > k - frame && c <= k + frame);
            return gameplay.life.deathAnimation || manager.endScreensShown > 0;
        }, 60 * 60 * 6));
        Gameplay.autoPlay = false;
        Assert.Equal(0, manager.endScreensShown);
        Assert.Equal(0f, gameplay.life.playerLife);
        // The restart offer may take up to 300 frames after the death.
        Assert.True(host.StepUntil(() => manager.restartOffersShown > 0, 60 * 5));
        Assert.True(manager.endStatus.gameOver);
        // The attacks that landed must add up to a full life of 100 by themselves, so the death is
        // owed to them and not to missed notes.
        Assert.True(gameplay.tapDictionary.Values.OfType<Game.Notes.BossHit>().Where(c => c.hitted).Count() * gameplay.bossHitDamage >= 100f);
    }

    [Fact]
    public void A_player_who_never_smashes_loses_the_boss_level_to_the_smash_damage()
    {
        const string level = "paper_lanterns_Hard.mzlvl";
        var manager = GameSongManager.instance!;
        AndroidStreamingAssets.Extract(Path.Combine(folder, "none.zip"), Path.Combine(folder, "cache"));
        Directory.CreateDirectory(AndroidStreamingAssets.Path);
        File.Copy(Path.Combine(s_levels, level), Path.Combine(AndroidStreamingAssets.Path, level));
        Assert.True(manager.PlayGameplaySong("paper_lanterns", level));
        var smashes = gameplay.tapDictionary.Values.OfType<Game.Notes.BossSmashStart>().ToArray();
        var enemies = gameplay.tapDictionary.Values.OfType<Game.Notes.SmashTap>().ToArray();
        Assert.True(smashes.Length >= 2);
        // Boss smashes and smash enemies are both left unplayed, so their positions are joined
        // into one list.
        float[] at = smashes.Select(c => c.pos).Concat(enemies.Select(e => e.pos)).Order().ToArray();
        // Every other note and every boss hit is played; the frames in which a smash note reaches the line are left alone.
        float frame = 3f / 60f * gameplay.clipFrequency / gameplay.clipSamples;
        Assert.True(host.StepUntil(() =>
        {
            float k = gameplay.K;
            Gameplay.autoPlay = !at.Any(c => c > k - frame && c <= k + frame);
            return gameplay.life.deathAnimation || manager.endScreensShown > 0;
        }, 60 * 60 * 6));
        Gameplay.autoPlay = false;
        Assert.Equal(0, manager.endScreensShown);
        Assert.Equal(0f, gameplay.life.playerLife);
        // What the rules say: 30 for each smash against the boss and 20 for each enemy that reached the line.
        float lost = smashes.Count(c => c.hitted) * gameplay.bossSmashFailDamage + enemies.Count(e => e.hurt) * gameplay.normalSmashFailDamage;
        // Two boss smashes and two enemies, for example, make 60 + 40 = 100, just enough.
        Assert.True(lost >= 100f, $"{lost} lost");
        Assert.True(smashes.Count(c => c.hitted) >= 2);
        // Autoplay comes back on after each window, so this proves that it did not clear a smash
        // late.
        Assert.All(smashes.Concat<Game.Notes.WholeLineTap>(enemies), n => Assert.False(n.Cleared()));
        Assert.False(gameplay.smashActive);
        Assert.True(host.StepUntil(() => manager.restartOffersShown > 0, 60 * 5));
        Assert.True(manager.endStatus.gameOver);
    }
}
