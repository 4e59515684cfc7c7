using Engine;
using Game.Notes;

namespace Game.Play;

/// <summary>
/// The two lanes' presses and releases, from the touch zones and the keyboard: which note a press is meant for, the
/// holds it starts and ends, and the character's move it asks for. The lanes' state lives on <see cref="Gameplay"/>.
/// </summary>
public sealed class LaneInput
{
    readonly Gameplay m_gameplay;

    public LaneInput(Gameplay _gameplay) => m_gameplay = _gameplay;

    /// <summary>Up or left arrow: the top lane; down or right arrow: the bottom lane.</summary>
    public void ReadKeyboard()
    {
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.LeftArrow)) DownRoutine(true);
        if (Input.GetKeyUp(KeyCode.UpArrow) || Input.GetKeyUp(KeyCode.LeftArrow)) UpRoutine(true, true);
        if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.RightArrow)) DownRoutine(false);
        if (Input.GetKeyUp(KeyCode.DownArrow) || Input.GetKeyUp(KeyCode.RightArrow)) UpRoutine(false, true);
    }

    /// <summary>
    /// A press on a lane. Presses while paused, before a start or after the song has stopped are ignored: the keyboard
    /// is read every frame, and a press in the pause menu must not judge the notes behind it.
    /// </summary>
    public bool DownRoutine(bool _top)
    {
        var g = m_gameplay;
        if (g.life.deathAnimation || Gameplay.continueActive || g.paused || !Gameplay.play) return false;
        if (g.forceInputUpdate)
        {
            g.RefreshLinePosition();
            g.UpdateTaps(false);
        }
        g.lastSessionTaps.Add((g.linePosition, _top));
        float now = Time.timeSinceLevelLoad;
        if (_top)
        {
            if (g.topDownLastTimeStamp == now) return false;
            g.topDownLastTimeStamp = now;
        }
        else
        {
            if (g.bottomDownLastTimeStamp == now) return false;
            g.bottomDownLastTimeStamp = now;
        }
        if (g.smashActive)
        {
            // Every press of a smash phase is a smash touch, whatever lies on the lane.
            g.SmashHit(_top);
            return false;
        }
        var chosen = ChooseCandidate(_top);
        if (chosen is null)
        {
            // Nothing in reach: the character swings at the empty lane, unless the other lane holds.
            if ((_top ? g.bottomCallback : g.topCallback) is null) LaneMove(_top, false, false);
            return false;
        }
        return TapTap(chosen, _top);
    }

    /// <summary>
    /// The note a press is meant for, in position order: the first that is not a bomb on the pressed lane (else the
    /// first bomb), or, outside the classic mode, the nearest to the hit line (the earlier on a tie). Every tappable
    /// note in the press window takes part, however many there are.
    /// </summary>
    Tap? ChooseCandidate(bool _top)
    {
        var g = m_gameplay;
        var list = g.tapPositionsList;
        if (list is null || list.Count == 0) return null;
        float h = g.hitLineY, w = g.GetBigThreshold() + 1f;
        float ahead = g.GetSongPosFromWorldPosition(h + w), behind = g.GetSongPosFromWorldPosition(h - w);
        var values = g.tapDictionary.Values;
        Tap? firstBomb = null;
        int start = Math.Min(g.actualIndex, list.Count - 1);
        while (start > 0 && list[start - 1] >= behind) start--;
        Tap? nearest = null;
        float nearestDistance = float.MaxValue;
        for (int i = start; i < list.Count && list[i] <= ahead; i++)
        {
            if (list[i] < behind || values[i] is not Tap tap || !tap.IsTappable(h, _top)) continue;
            if (!g.classicSelectMode)
            {
                float d = tap.MinHorizontalDist(h, out _);
                if (d < nearestDistance)
                {
                    nearestDistance = d;
                    nearest = tap;
                }
                continue;
            }
            if (tap.GetTap(_top) is not BombPickup) return tap;
            firstBomb ??= tap;
        }
        return g.classicSelectMode ? firstBomb : nearest;
    }

    /// <summary>
    /// Hands a press to its note, starts a hold when the note returns one, and tells the character which move the
    /// press asks for; true when a hold started.
    /// </summary>
    public bool TapTap(Tap _thisTap, bool _top)
    {
        var g = m_gameplay;
        bool otherHasNote = _top ? _thisTap.BottomTap() : _thisTap.TopTap();
        bool otherTapped = otherHasNote && _thisTap.IsTapped(!_top);
        var callback = _thisTap.Tapped(g.hitLineY, _top);
        bool otherHolds = (_top ? g.bottomCallback : g.topCallback) is not null;
        bool longTap = callback is not null;
        if (callback is not null)
        {
            if (!otherHolds) Gameplay.Sound(g.longTapLoopTrigger);
            if (_top)
            {
                g.topCallback = callback;
                g.topHoldStart = _thisTap.pos;
            }
            else
            {
                g.bottomCallback = callback;
                g.bottomHoldStart = _thisTap.pos;
            }
        }
        else if (otherHolds && !(!otherHasNote && _thisTap.GetTap(_top) is LongTap))
        {
            // A note struck while the other lane holds: the character's duplicate strikes it, counted by kind.
            g.oruAnimator?.DuplicateAnim(_top);
            CountStrikeDuringHold(_thisTap.GetTap(_top));
            return false;
        }
        if (otherTapped)
        {
            // The other half of a two-lane note was hit already.
            if (longTap && !otherHolds && otherHasNote)
            {
                LaneMove(_top, true, true);
                g.oruAnimator?.DuplicateAnim(!_top);
            }
            else
            {
                g.oruAnimator?.MiddleTap(longTap);
            }
        }
        else if (!otherHolds)
        {
            LaneMove(_top, longTap, true);
        }
        else if (longTap)
        {
            g.oruAnimator?.MiddleTap(true);
        }
        return longTap;
    }

    /// <summary>The character's lunge to a lane.</summary>
    public void LaneMove(bool _top, bool _longTap, bool _hit)
    {
        var oru = m_gameplay.oruAnimator;
        if (oru is null) return;
        if (_top) oru.TapTop(_longTap, _hit, false);
        else oru.TapBottom(_longTap, _hit, false);
    }

    void CountStrikeDuringHold(SubTap? _note)
    {
        switch (_note?.type)
        {
            case CreatedEventType.classicTap:
            case CreatedEventType.fastTap:
            case CreatedEventType.flipedFastTap:
            case CreatedEventType.sideTap:
            case CreatedEventType.flipedSideTap:
            case CreatedEventType.ghostTap:
            case CreatedEventType.sneakySideTap:
            case CreatedEventType.flippedSneakySideTap:
                m_gameplay.sessionLongTapEnemies++;
                break;
            case CreatedEventType.bossClassicTap:
            case CreatedEventType.bossFlippedClassicTap:
            case CreatedEventType.bossCenterClassicTap:
                m_gameplay.sessionLongTapBossProjectiles++;
                break;
        }
    }

    /// <summary>A release: ends the lane's hold when the finger lifted is the one that started it.</summary>
    public void UpRoutine(bool _top, bool _lastFinger)
    {
        var g = m_gameplay;
        if (g.life.deathAnimation || Gameplay.continueActive || !_lastFinger) return;
        var callback = _top ? g.topCallback : g.bottomCallback;
        if (callback is null) return;
        callback(true, g.hitLineY, _top, _top ? g.topHoldStart : g.bottomHoldStart, g.K, g.clipLengthSeconds, out bool ended);
        if (!ended) return;
        bool otherHolds = (_top ? g.bottomCallback : g.topCallback) is not null;
        if (!otherHolds) g.oruAnimator?.ForceReturnToMiddle();
        else LaneMove(!_top, true, true);
        if (_top) g.topCallback = null;
        else g.bottomCallback = null;
        if (g.topCallback is null && g.bottomCallback is null) Gameplay.Sound("long_tap_loop_end");
    }
}
