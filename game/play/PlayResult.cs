/*
 * Builds the result of an attempt in two passes. Compute first copies the running totals from
 * score, life and the skill set, then walks the events of tapDictionary to settle the clear flags
 * and per-kind counts, handing each lane of an ordinary tap to Lane. The clear flags start equal
 * to _ended and can only be turned off, so a lost attempt has none. Compute also has effects
 * outside its result: it sets sessionFullCombo on the field and reports missed taps to analytics,
 * so a second call reports them again.
 */
using Game.Notes;

namespace Game.Play;

/// <summary>The counters of an attempt turned into accuracy, rank and the per-kind clear flags of the result record.</summary>
public struct PlayResult
{
    public int sessionTaps;
    public float accuracy;
    /// <summary>
    /// Already includes the skill set's score multiplier.
    /// </summary>
    public float points;
    public int perfects;
    public int greats;
    public int pickups;
    /// <summary>
    /// Tapped bombs count as misses: 100 taps and 2 tapped bombs with 80 perfects, 10 greats and 5
    /// pickups give 100 + 2 - 80 - 10 - 5 = 7.
    /// </summary>
    public int misses;
    public ScoreRank rank;
    public int maxCombo;
    /// <summary>
    /// Like the other clear flags, stays true in a finished song that has no note of its kind.
    /// </summary>
    public bool clearShortTaps;
    public bool clearBigTaps;
    public bool clearSmashingRobots;
    public bool rideLongNotes;
    public bool clearDoubleNotes;
    public bool clearGhosts;
    public bool clearSneaky;
    public bool clearHammers;
    public bool clearBossMisiles;
    public bool avoidBombs;
    /// <summary>
    /// Needs a finished song whose longest combo equals its tap count: 99 of 100 fails, while 0 of
    /// 0 passes.
    /// </summary>
    public bool fullCombo;
    public int numberOfFevers;
    public float secondsInFever;
    public float completition;
    public int bossProjectileHits;
    public int bossHits;
    public int longNotes;
    public int ghosts;
    public int hammers;
    public int bombsHinted;
    public int heartsPicked;
    public int notePickups;
    public int enemiesDuringLongNote;
    public int bossProjectilesDuringLongNote;
    public bool withoutDamage;

    /// <summary>
    /// The limits are inclusive and tested from the top down, so their order matters: 0.95 gives
    /// SS, 0.94 gives S. F never comes from here; Compute gives it to an unfinished attempt.
    /// </summary>
    public static ScoreRank RankFor(float _accuracy) =>
        _accuracy >= 1f ? ScoreRank.SSS
        : _accuracy >= 0.95f ? ScoreRank.SS
        : _accuracy >= 0.9f ? ScoreRank.S
        : _accuracy >= 0.8f ? ScoreRank.A
        : _accuracy >= 0.7f ? ScoreRank.B
        : _accuracy >= 0.6f ? ScoreRank.C
        : ScoreRank.D;

    public static PlayResult Compute(Gameplay _gameplay, bool _ended)
    {
        var s = _gameplay.score;
        // Bombs are judged too, and an avoided one counts in full. With 90 taps, 10 bombs, 70
        // perfects, 10 greats weighted 0.5, 5 pickups and 1 bomb tapped, the share is (5 + 70 + 5
        // + 10 - 1) / 100 = 0.89. The skill bonus is added before the cap at 1, so 0.02 more gives
        // 0.91, rank S.
        int denominator = s.sessionTaps + s.sessionBombs;
        // A level with nothing to judge has nothing missed: full accuracy rather than 0/0.
        float accuracy = denominator > 0
            ? MathF.Min(1f, (_gameplay.greatAccuracyPercent * s.sessionGreats + s.sessionPerfects + s.sessionPickups + s.sessionBombs - s.sessionBombsTapped) / denominator
                + _gameplay.skillSet.ExtraAccuracy())
            : 1f;
        var result = new PlayResult
        {
            sessionTaps = s.sessionTaps,
            accuracy = accuracy,
            points = s.actualPoints * _gameplay.skillSet.ScoreMultiplier(),
            perfects = s.sessionPerfects,
            greats = s.sessionGreats,
            pickups = s.sessionPickups,
            misses = s.sessionTaps + s.sessionBombsTapped - s.sessionPerfects - s.sessionGreats - s.sessionPickups,
            rank = _ended ? RankFor(accuracy) : ScoreRank.F,
            maxCombo = s.sessionMaxCombo,
            fullCombo = _ended && s.sessionMaxCombo == s.sessionTaps,
            numberOfFevers = s.sessionNumberOfFevers,
            secondsInFever = s.sessionSecondsInFever,
            // A won song was played to its end; the saved position would be stale here.
            completition = _ended ? 1f : _gameplay.clipSamples > 0 ? Math.Clamp((float)_gameplay.actual / _gameplay.clipSamples, 0f, 1f) : 0f,
            withoutDamage = _gameplay.life.sessionDamage <= 0f,
            enemiesDuringLongNote = _gameplay.sessionLongTapEnemies,
            bossProjectilesDuringLongNote = _gameplay.sessionLongTapBossProjectiles,
            clearShortTaps = _ended,
            clearBigTaps = _ended,
            clearSmashingRobots = _ended,
            rideLongNotes = _ended,
            clearDoubleNotes = _ended,
            clearGhosts = _ended,
            clearSneaky = _ended,
            clearHammers = _ended,
            clearBossMisiles = _ended,
            avoidBombs = _ended,
        };
        _gameplay.sessionFullCombo = result.fullCombo;
        // The cast comes before the division, which would otherwise drop the fraction. PlayLife
        // stores the stopping position in actual at a death.
        float stop = _gameplay.clipSamples > 0 ? (float)_gameplay.actual / _gameplay.clipSamples : 0f;
        string? label = null;
        foreach (var e in _gameplay.tapDictionary.Values)
        {
            // Notes beyond the stopping point were never reached and must not count as missed.
            // Leaving the loop here, rather than skipping, relies on the events coming in rising
            // pos.
            if (!_ended && e.pos > stop) break;
            switch (e.type)
            {
                case CreatedEventType.bossHitTap:
                case CreatedEventType.bossHitAndEndTap:
                    // Boss hits are only counted; no clear flag depends on them.
                    if (e is Tap { } hit && hit.Cleared()) result.bossHits++;
                    continue;
                case CreatedEventType.smashHitStart:
                case CreatedEventType.sideSmashHitStart:
                case CreatedEventType.alterSideSmashHitStart:
                    // An event of this type that is not a Tap also turns the flag off.
                    result.clearSmashingRobots &= e is Tap { } smash && smash.Cleared();
                    continue;
                case CreatedEventType.doubleTap:
                    result.clearDoubleNotes &= e is Tap { } linked && linked.Cleared();
                    continue;
            }
            // Only plain taps go on to the analytics and the lanes; the kinds handled above have
            // already continued.
            if (e is not Tap { type: CreatedEventType.tap } tap) continue;
            if (!tap.Cleared())
            {
                // Built at the first missed tap and reused for the rest.
                label ??= SongLabel();
                // pos is a fraction of the clip, so 0.25 of a 120-second song is reported as 30
                // seconds.
                Analytics_Marzolette.LevelMiss(label, _gameplay.clipLengthSeconds * tap.pos);
                Analytics_Marzolette.LevelMissTap(label, tap.pos);
            }
            // PlayResult is a struct, so it goes by reference; a copy would lose what Lane
            // changes.
            Lane(ref result, tap.topTap);
            Lane(ref result, tap.bottomTap);
        }
        return result;
    }

    /// <summary>The song as the analytics name it: clip and difficulty, or "Tutorial" when no song is set.</summary>
    static string SongLabel()
    {
        var song = GameSongManager.instance?.inGameSong;
        return song is null ? "Tutorial" : song.clipName + "_" + UISongManager.actualDifficultySelectedIndex;
    }

    /// <summary>
    /// Judges one lane by its own type; an empty lane or a type not listed changes nothing.
    /// </summary>
    static void Lane(ref PlayResult _result, SubTap? _lane)
    {
        if (_lane is null) return;
        switch (_lane.type)
        {
            case CreatedEventType.classicTap:
            case CreatedEventType.sideTap:
            case CreatedEventType.flipedSideTap:
                // Any tappedType other than 1 loses the flag, and isBig picks which of the two.
                if (_lane.tappedType != 1)
                {
                    if (_lane.isBig) _result.clearBigTaps = false;
                    else _result.clearShortTaps = false;
                }
                break;
            case CreatedEventType.longTap:
                bool held = _lane is LongTap { cleared: true };
                if (held) _result.longNotes++;
                _result.rideLongNotes &= held;
                break;
            case CreatedEventType.fastTap:
            case CreatedEventType.flipedFastTap:
                // The count takes any tappedType from 0 up, but the flag needs exactly 1, so a 0
                // is counted and still loses clearHammers. Ghosts work the same way.
                if (_lane.tappedType >= 0) _result.hammers++;
                _result.clearHammers &= _lane.tappedType == 1;
                break;
            case CreatedEventType.bossClassicTap:
            case CreatedEventType.bossFlippedClassicTap:
            case CreatedEventType.bossCenterClassicTap:
                if (_lane.tappedType == 1) _result.bossProjectileHits++;
                _result.clearBossMisiles &= _lane.tappedType == 1;
                break;
            case CreatedEventType.ghostTap:
                if (_lane.tappedType >= 0) _result.ghosts++;
                _result.clearGhosts &= _lane.tappedType == 1;
                break;
            case CreatedEventType.lifePickup:
                // A heart left behind costs no clear flag.
                if (_lane.tapped) _result.heartsPicked++;
                break;
            case CreatedEventType.pointsPickup:
                if (_lane.tapped) _result.notePickups++;
                break;
            case CreatedEventType.bombPickup:
                // Counts the bombs left untapped; a single tapped one turns avoidBombs off.
                if (!_lane.tapped) _result.bombsHinted++;
                _result.avoidBombs &= !_lane.tapped;
                break;
            case CreatedEventType.sneakySideTap:
                _result.clearSneaky &= _lane.tappedType == 1;
                break;
        }
    }
}
