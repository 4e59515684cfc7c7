/*
 * Plays one shipped level by calling Gameplay's DownRoutine and UpRoutine from a script, without
 * autoplay. The test first works out from the loaded events what life, bombs and misses should
 * come to. Then Step runs with the frames, pressing each event once its position is passed, and
 * the result is compared with the forecast.
 */
using Engine;
using Game;
using Game.Notes;
using Game.Play;

namespace Play.Tests;

/// <summary>A shipped level played by a script that presses every note and every bomb and takes no pickup.</summary>
public class BombPlayerTests : PlayTestBase
{
    static readonly string s_levels = RepoPaths.levels;

    /// <summary>The first Normal level with pickups and two to four bombs: few enough that the player lives.</summary>
    static string PickLevel()
    {
        foreach (string f in Directory.GetFiles(s_levels, "*_Normal.mzlvl").Order(StringComparer.Ordinal))
        {
            var lanes = File.ReadLines(f).Where(l => l.Contains('|')).SelectMany(l => l.Split('|')[1].Split('$')).Select(l => l.Split('&')[0]).ToList();
            int bombs = lanes.Count(l => l == "10");
            // Four bombs at 20 each cost at most 80 of the 100 life.
            if (bombs is >= 2 and <= 4 && lanes.Any(l => l is "8" or "9" or "11" or "12")) return Path.GetFileName(f);
        }
        throw new InvalidOperationException("no level with two to four bombs and a pickup");
    }

    [Fact]
    public void Pressing_every_bomb_and_no_pickup_costs_a_bomb_s_damage_each_outside_the_invulnerability()
    {
        string level = PickLevel();
        string clip = level[..level.LastIndexOf('_')];
        var manager = GameSongManager.instance!;
        AndroidStreamingAssets.Extract(Path.Combine(folder, "none.zip"), Path.Combine(folder, "cache"));
        Directory.CreateDirectory(AndroidStreamingAssets.Path);
        File.Copy(Path.Combine(s_levels, level), Path.Combine(AndroidStreamingAssets.Path, level));
        log.Clear();
        Assert.True(manager.PlayGameplaySong(clip, level));

        // Both lists are read with the same index and walked once, without going back, so the
        // events must come in order of position.
        var positions = gameplay.tapDictionary.Keys.ToList();
        var events = gameplay.tapDictionary.Values.ToList();
        var bombTimes = new List<float>();
        int pickups = 0;
        foreach (var e in events)
            if (e is Tap t)
                foreach (var lane in new[] { t.topTap, t.bottomTap })
                {
                    // Turned into seconds, the unit of the invulnerability time.
                    if (lane is BombPickup) bombTimes.Add(t.pos * gameplay.clipLengthSeconds);
                    if (lane is Pickup) pickups++;
                }
        // What the rules say: 20 a bomb, none while the second after a hurt runs.
        float life = 100f, lastHurt = float.NegativeInfinity;
        // With one second of invulnerability, bombs at 10.0, 10.4 and 11.2 seconds cost two hits
        // and leave 60. The one at 10.4 is free and does not move lastHurt.
        foreach (float t in bombTimes)
        {
            if (t - lastHurt < gameplay.invulnerabilityTime) continue;
            life -= gameplay.bombDamage;
            lastHurt = t;
        }

        int next = 0;
        // -1 means that no hold is running in the lane.
        float topEnd = -1f, bottomEnd = -1f;
        int smashFrames = 0;
        void Press(Tap _tap, bool _top)
        {
            // A smash enemy is struck and then smashed six times a second until its end (one press opens it).
            if (_tap is SmashTap smash)
            {
                // Press is called for both lanes, but only the top call strikes, so a smash gets
                // one opening press.
                if (_top && !smash.Cleared()) gameplay.DownRoutine(true);
                return;
            }
            var lane = _tap.GetTap(_top);
            if (lane is null or Pickup || lane.tapped) return;
            if (lane is LongTap hold)
            {
                if (_top) topEnd = hold.endPos;
                else bottomEnd = hold.endPos;
            }
            gameplay.DownRoutine(_top);
        }
        bool Step()
        {
            float k = gameplay.K;
            // Counts only frames in a smash. Each tenth one presses, by turns bottom (10, 30) and
            // top (20, 40).
            if (gameplay.smashActive && ++smashFrames % 10 == 0) gameplay.DownRoutine(smashFrames % 20 == 0);
            // Releases come before new presses: otherwise a hold starting in the same frame would
            // overwrite the end of the one before it.
            if (topEnd > 0f && k >= topEnd) { gameplay.UpRoutine(true, true); topEnd = -1f; }
            if (bottomEnd > 0f && k >= bottomEnd) { gameplay.UpRoutine(false, true); bottomEnd = -1f; }
            // A loop, because one frame can pass several events.
            while (next < positions.Count && k > positions[next])
            {
                if (events[next] is Tap tap)
                {
                    Press(tap, true);
                    Press(tap, false);
                }
                next++;
            }
            return manager.endScreensShown > 0;
        }
        Assert.True(host.StepUntil(Step, 60 * 60 * 6));

        var result = manager.endStatus;
        // Bombs pressed during the invulnerability cost no life but still count as tapped.
        Assert.Equal(bombTimes.Count, gameplay.score.sessionBombsTapped);
        Assert.Equal(bombTimes.Count, gameplay.score.sessionBombs);
        Assert.Equal(life, gameplay.life.playerLife);
        Assert.False(result.gameOver);
        Assert.False(result.fullCombo); // every untaken pickup broke the combo
        Assert.Equal(pickups + bombTimes.Count, result.missNotes); // untaken pickups and bombs set off
        Assert.Equal(0, gameplay.score.sessionPickups);
        Assert.Empty(Errors);
    }
}
