/*
 * Holds up to two lane notes at one timeline position and passes play, view and editing calls to
 * them, handing over its own pos because a lane note does not store one. Text enters through
 * Parse, which splits the lanes; ParseTap picks the kind and CreateTap builds the note, fills the
 * slot, skins and places it. ToString writes the same format back through LaneText. An empty slot
 * is null, and each query chooses its own answer for it. The play field may be absent when notes
 * are only read as text, so code that needs it checks first.
 */
using Engine;
using System.Globalization;
using Game.Play;

namespace Game.Notes;

/// <summary>
/// The note event: up to one lane note per lane, to which almost every call is forwarded. Also the base of the
/// whole-line notes, which use no lane slot. Owns the note text codec (top lane, "$", bottom lane).
/// </summary>
public class Tap : ClipEvent
{
    /// <summary>
    /// Null means the lane has no note. CreateTap fills the slots, and the Remove overloads and
    /// Unlink empty them.
    /// </summary>
    public SubTap? topTap;
    public SubTap? bottomTap;

    public Tap(float _pos, CreatedEventType _type, Gameplay? _field = null) : base(_pos, _type, _field) { }

    public SubTap? GetTap(bool _top) => _top ? topTap : bottomTap;

    /// <summary>
    /// An empty lane returns null, the same answer a classic note gives after being judged; a
    /// callback comes back only from a kind that goes on running, such as a hold.
    /// </summary>
    public virtual TapCallback? Tapped(float _nowHorizontalPosition, bool _top) => GetTap(_top)?.Tapped(_nowHorizontalPosition, _top, pos);

    public virtual bool TopTap() => topTap is not null;

    public virtual bool BottomTap() => bottomTap is not null;

    public override void Actionate(int _extraInfo) { }

    /// <summary>
    /// An empty lane counts as cleared, so a one-lane note depends on its only lane. With both
    /// slots empty this is true, which is why WholeLineNote overrides it with false.
    /// </summary>
    public virtual bool Cleared() => (topTap?.Cleared() ?? true) && (bottomTap?.Cleared() ?? true);

    /// <summary>
    /// Unlike Cleared, an empty lane counts as false here, so one lane still open to a hit is
    /// enough and a note without lanes can never be hit.
    /// </summary>
    public override bool CanHit() => (topTap?.CanHit() ?? false) || (bottomTap?.CanHit() ?? false);

    /// <summary>Every lane's damage, judged or not: a two-lane note costs both lanes when either is missed.</summary>
    public override float Damage() => (topTap?.Hit() ?? 0f) + (bottomTap?.Hit() ?? 0f);

    public override void StartPlaying(float _nowLineXPos, float _actualPos)
    {
        topTap?.StartPlaying(_nowLineXPos, _actualPos, pos);
        bottomTap?.StartPlaying(_nowLineXPos, _actualPos, pos);
    }

    public override void Update(float _nowLineXPos, float _actualPos)
    {
        topTap?.Update(_nowLineXPos, _actualPos, pos, true);
        bottomTap?.Update(_nowLineXPos, _actualPos, pos, false);
    }

    /// <summary>The nearer lane's distance; a tie goes to the bottom lane.</summary>
    public override float MinHorizontalDist(float _nowLinePosition, out bool _top)
    {
        if (topTap is not null && bottomTap is not null)
        {
            float t = topTap.MinHorizontalDistTo(_nowLinePosition, pos);
            float b = bottomTap.MinHorizontalDistTo(_nowLinePosition, pos);
            _top = t < b;
            return _top ? t : b;
        }
        if (topTap is not null)
        {
            _top = true;
            return topTap.MinHorizontalDistTo(_nowLinePosition, pos);
        }
        // Without a top note the answer is the bottom lane. If that is empty too, float.MaxValue
        // keeps the event outside any ordinary distance limit.
        _top = false;
        return bottomTap?.MinHorizontalDistTo(_nowLinePosition, pos) ?? float.MaxValue;
    }

    // The level view's operations, by lane: nothing in play calls them. ------------------------------------------

    public override void MoveRender(Vector3 _pos, bool _top, bool _longEnd) => GetTap(_top)?.MoveRender(_pos, _longEnd);

    /// <summary>The nearer lane (the top only when strictly nearer); the hold's end when the point is nearer it.</summary>
    public override float MinDist(Vector3 _v, out bool _top, out bool _longEnd)
    {
        // A missing lane gets float.MaxValue, so it loses to a lane that has a note. With both
        // missing, _top is false and the result stays float.MaxValue.
        float top = topTap?.DistanceTo(_v) ?? float.MaxValue, bottom = bottomTap?.DistanceTo(_v) ?? float.MaxValue;
        _top = top < bottom;
        // Asks the chosen lane only, so this must follow the choice of _top. It is false for an
        // empty lane and for a note that is not a hold.
        _longEnd = GetTap(_top) is LongTap hold && hold.CloserToLong(_v);
        return MathF.Min(top, bottom);
    }

    public override float MinHorizontalEditorDist(Vector3 _v, out bool _top)
    {
        float top = topTap?.MinHorizontalEditorDistTo(_v, pos) ?? float.MaxValue;
        float bottom = bottomTap?.MinHorizontalEditorDistTo(_v, pos) ?? float.MaxValue;
        _top = top < bottom;
        return MathF.Min(top, bottom);
    }

    /// <summary>Removes that lane's note; true when no lane is left.</summary>
    public override bool Remove(bool _top, bool _endgameView)
    {
        // The lane note gives its view back to the field in its own Remove, so this has to run
        // before the slot drops the reference.
        GetTap(_top)?.Remove();
        if (_top) topTap = null;
        else bottomTap = null;
        return topTap is null && bottomTap is null;
    }

    /// <summary>Empties that lane's slot without destroying its note and places the note again; true when no lane is left.</summary>
    public override bool Unlink(bool _top, bool _endgameView)
    {
        // SubTap.Remove is not called, so the note keeps its view and its state. A caller that
        // wants to go on using it must fetch it with GetTap beforehand.
        if (_top) topTap = null;
        else bottomTap = null;
        RefreshTapPosition();
        return topTap is null && bottomTap is null;
    }

    /// <summary>
    /// Both lanes share pos and the lane method is not virtual, so either note gives the same
    /// height. The base answer is used only when both slots are empty.
    /// </summary>
    public override float XGlobalPosition() => (topTap ?? bottomTap)?.XGlobalPosition(pos) ?? base.XGlobalPosition();

    public override Vector3 GetRenderPosition(bool _top, bool _longEnd) => GetTap(_top)?.GetRenderPosition(_longEnd) ?? Vector3.zero;

    public override void HideTaps()
    {
        topTap?.HideTap();
        bottomTap?.HideTap();
    }

    public override bool Remove(bool _endgameView)
    {
        topTap?.Remove();
        bottomTap?.Remove();
        topTap = bottomTap = null;
        return true;
    }

    public override void RefreshTapPosition()
    {
        topTap?.RefreshTapPosition(pos, true);
        bottomTap?.RefreshTapPosition(pos, false);
    }

    public override void RestoreTaps()
    {
        topTap?.RestoreTap();
        bottomTap?.RestoreTap();
        // Placing comes last because a lane note ignores RefreshTapPosition while its fly-off
        // runs, and RestoreTap is what ends that state.
        RefreshTapPosition();
    }

    public override void RefreshView(bool _endgameView)
    {
        pEndgameView = _endgameView;
        topTap?.RefreshView(_endgameView, true);
        bottomTap?.RefreshView(_endgameView, false);
    }

    public override void RefreshPlayView(bool _playing)
    {
        topTap?.RefreshPlayView(_playing);
        bottomTap?.RefreshPlayView(_playing);
    }

    /// <summary>
    /// Each lane settles itself: two classic notes add two to the total taps, and each missed one
    /// breaks the combo.
    /// </summary>
    public override void AddFinalStats()
    {
        topTap?.AddFinalStats();
        bottomTap?.AddFinalStats();
    }

    public override bool CanTransform() => (topTap?.CanTransform() ?? false) || (bottomTap?.CanTransform() ?? false);

    public bool CanSubTapTransform(bool _top) => GetTap(_top)?.CanTransform() ?? false;

    /// <summary>The companion's skill: one transformable lane's note becomes a note of <paramref name="_tapType"/>.</summary>
    public override void TransformOneTo(CreatedEventType _tapType, out bool _topSelected) =>
        TransformOneTo(_tapType, out _topSelected, Engine.Random.value);

    /// <summary>
    /// As <see cref="TransformOneTo(CreatedEventType, out bool)"/> with the random draw given: with both lanes
    /// transformable the top lane is chosen above 0.5, the bottom one otherwise. The replaced note's state is dropped.
    /// </summary>
    public void TransformOneTo(CreatedEventType _tapType, out bool _topSelected, float _draw)
    {
        // Expects at least one transformable lane, which CanTransform reports. With both, a draw
        // of 0.5 picks the bottom and 0.51 the top; with one, the draw is ignored.
        bool topCan = CanSubTapTransform(true);
        _topSelected = topCan && CanSubTapTransform(false) ? _draw > 0.5f : topCan;
        GetTap(_topSelected)?.Remove();
        CreateTap(_topSelected, _tapType, true, "");
        // The new note arrives in the middle of a song, so its review marker is hidden at once
        // instead of waiting for the next change of play state.
        GetTap(_topSelected)?.RefreshPlayView(true);
    }

    public virtual bool ShouldCountAsTap(bool _top) => GetTap(_top)?.ShouldCountAsTap() ?? false;

    public virtual bool IsTapped(bool _top) => GetTap(_top)?.tapped ?? false;

    public override bool IsTappable(float _nowLinePosition, bool _top)
    {
        var lane = GetTap(_top);
        if (lane is null || lane.tapped) return false;
        // A distance equal to the threshold still counts. Without a play field there is no
        // threshold to compare with, so the note is not tappable.
        return playField is not null && MinHorizontalDist(_nowLinePosition, out _) <= playField.GetThreshold(0);
    }

    public void MoveLongEnd(bool _top, float _pos)
    {
        // Only a hold has an end to move; for another kind or an empty lane just the positions are
        // refreshed.
        if (GetTap(_top) is LongTap hold) hold.endPos = _pos;
        RefreshTapPosition();
    }

    /// <summary>Builds the lane notes from the payload; throws <see cref="FormatException"/> on a malformed number.</summary>
    public virtual void Parse(string _str, bool _endgameView)
    {
        // For "0&0%2$null" the top lane gets a big classic note with skin 2 and the bottom slot is
        // left as it is. Text without "$" touches only the top lane.
        var parts = _str.Split('$');
        if (parts[0] != "null") ParseTap(parts[0], true, _endgameView);
        if (parts.Length > 1 && parts[1] != "null") ParseTap(parts[1], false, _endgameView);
        RefreshTapPosition();
    }

    public void ParseTap(string _str, bool _top, bool _endgameView)
    {
        var parts = _str.Split('&');
        string extra = parts.Length > 1 ? parts[1] : "";
        // An unknown kind matches no case and leaves the lane unchanged, without an exception.
        switch (parts[0])
        {
            case "0": CreateTap(_top, CreatedEventType.classicTap, _endgameView, extra); break;
            case "1":
                // The end is required: a hold without one cannot be played.
                if (parts.Length < 2) throw new FormatException("a hold note needs its end position after '&'");
                float end = ParseFloat(extra);
                // Checked before CreateTap, so a bad end does not cost the lane its present note.
                // With pos 0.25, an end of 0.25 passes while 0.2 and 1 are refused. The negated
                // form also refuses NaN, for which both comparisons are false.
                if (!(end >= pos && end < 1f)) throw new FormatException($"a hold note's end {extra} lies before its head or outside the song");
                CreateTap(_top, CreatedEventType.longTap, _endgameView, "");
                // The end can be set only once CreateTap has put the hold in its slot; the refresh
                // inside then places it with the final end.
                MoveLongEnd(_top, end);
                break;
            case "2": CreateTap(_top, CreatedEventType.fastTap, _endgameView, ""); break;
            case "3": CreateTap(_top, CreatedEventType.flipedFastTap, _endgameView, ""); break;
            case "4": CreateTap(_top, CreatedEventType.bossClassicTap, _endgameView, extra); break;
            case "5": CreateTap(_top, CreatedEventType.sideTap, _endgameView, extra); break;
            case "6": CreateTap(_top, CreatedEventType.flipedSideTap, _endgameView, extra); break;
            case "7": CreateTap(_top, CreatedEventType.ghostTap, _endgameView, ""); break;
            case "8": CreateTap(_top, CreatedEventType.lifePickup, _endgameView, ""); break;
            case "9": CreateTap(_top, CreatedEventType.pointsPickup, _endgameView, ""); break;
            case "10": CreateTap(_top, CreatedEventType.bombPickup, _endgameView, ""); break;
            case "11": CreateTap(_top, CreatedEventType.shieldPickup, _endgameView, ""); break;
            case "12": CreateTap(_top, CreatedEventType.starPickup, _endgameView, ""); break;
            case "13": CreateTap(_top, CreatedEventType.bossFlippedClassicTap, _endgameView, ""); break;
            case "14": CreateTap(_top, CreatedEventType.bossCenterClassicTap, _endgameView, ""); break;
            // Stands ahead of the plain 15 and 16 cases because cases are tried from the top.
            // Without a play field the pattern does not match, so such notes can still be read as
            // text.
            case "15" or "16" when playField is { sneakySideTapXCurve.length: < 2 }:
                // The sneaky note leaves its portal at the path's second key: a shorter path cannot be played.
                throw new FormatException("a sneaky note needs the field's sneaky path curve to have at least two keys");
            case "15": CreateTap(_top, CreatedEventType.sneakySideTap, _endgameView, ""); break;
            case "16": CreateTap(_top, CreatedEventType.flippedSneakySideTap, _endgameView, ""); break;
        }
    }

    /// <summary>The lane-note factory of the parser and of the transform skill.</summary>
    public void CreateTap(bool _top, CreatedEventType _tapType, bool _endgameView, string _extraInfo)
    {
        bool big = false;
        int skin = 0;
        if (_tapType is CreatedEventType.bossClassicTap)
        {
            big = _extraInfo == "0";
        }
        else if (_tapType is CreatedEventType.classicTap or CreatedEventType.sideTap or CreatedEventType.flipedSideTap)
        {
            var sizeSkin = _extraInfo.Split('%');
            // Size and skin come as "size%skin", where "0" is big and any other size is small.
            // "0%2" gives big with skin 2, and "-1" alone gives small with skin 0.
            big = sizeSkin[0] == "0";
            if (sizeSkin.Length >= 2) skin = ParseInt(sizeSkin[1]);
        }
        // The new note is built before the old one is removed, so a malformed skin number or a
        // failing constructor leaves the lane as it was.
        SubTap note = _tapType switch
        {
            CreatedEventType.longTap => new LongTap(_tapType, playField),
            CreatedEventType.bossClassicTap => new BossClassicTap(big, _tapType, playField),
            CreatedEventType.bossFlippedClassicTap => new BossFlippedClassicTap(false, _tapType, playField),
            CreatedEventType.bossCenterClassicTap => new BossCenterClassicTap(false, _tapType, playField),
            CreatedEventType.bombPickup => new BombPickup(playField),
            CreatedEventType.fastTap => new FastTap(_tapType, false, false, playField),
            CreatedEventType.flipedFastTap => new FastTap(_tapType, true, false, playField),
            CreatedEventType.ghostTap => new GhostTap(false, _tapType, playField),
            CreatedEventType.sideTap => new SideTap(_tapType, false, big, skin, playField),
            CreatedEventType.flipedSideTap => new SideTap(_tapType, true, big, skin, playField),
            CreatedEventType.sneakySideTap => new SneakySideTap(_tapType, false, false, playField),
            CreatedEventType.flippedSneakySideTap => new SneakySideTap(_tapType, true, false, playField),
            CreatedEventType.lifePickup => new LifePickup(playField),
            CreatedEventType.pointsPickup => new PointsPickup(playField),
            CreatedEventType.shieldPickup => new ShieldPickup(playField),
            CreatedEventType.starPickup => new StarPickup(playField),
            _ => new SubTap(big, _tapType, skin, playField),
        };
        var old = GetTap(_top);
        old?.Remove();
        if (_top) topTap = note;
        else bottomTap = note;
        note.RefreshView(_endgameView, _top);
        note.RefreshTapPosition(pos, _top);
        // Worked out from both lanes each time, so replacing a boss projectile on one lane keeps
        // the flag set while the other lane still holds one.
        longUpdate = IsBossProjectile(topTap) || IsBossProjectile(bottomTap);
    }

    /// <summary>
    /// The null check covers all three kinds, since the "or" joins patterns inside the single type
    /// test.
    /// </summary>
    static bool IsBossProjectile(SubTap? _note) => _note is not null && _note.type is CreatedEventType.bossClassicTap
        or CreatedEventType.bossFlippedClassicTap or CreatedEventType.bossCenterClassicTap;

    public override string ToString() => LaneText(topTap) + "$" + LaneText(bottomTap);

    /// <summary>
    /// The inverse of ParseTap, so a new kind needs its number in both. The cast relies on
    /// CreateTap pairing longTap with LongTap, and "R" writes the end so that it reads back as the
    /// same float. Types without an arm of their own are written as classic notes.
    /// </summary>
    static string LaneText(SubTap? _note)
    {
        if (_note is null) return "null";
        string size = _note.isBig ? "0" : "-1";
        return _note.type switch
        {
            CreatedEventType.longTap => "1&" + ((LongTap)_note).endPos.ToString("R", CultureInfo.InvariantCulture),
            CreatedEventType.fastTap => "2",
            CreatedEventType.flipedFastTap => "3",
            CreatedEventType.sideTap => "5&" + size + "%" + _note.skinIndex.ToString(CultureInfo.InvariantCulture),
            CreatedEventType.flipedSideTap => "6&" + size + "%" + _note.skinIndex.ToString(CultureInfo.InvariantCulture),
            CreatedEventType.ghostTap => "7",
            CreatedEventType.lifePickup => "8",
            CreatedEventType.pointsPickup => "9",
            CreatedEventType.bombPickup => "10",
            CreatedEventType.shieldPickup => "11",
            CreatedEventType.starPickup => "12",
            CreatedEventType.bossFlippedClassicTap => "13",
            CreatedEventType.bossCenterClassicTap => "14",
            CreatedEventType.bossClassicTap => "4&" + size,
            CreatedEventType.sneakySideTap => "15",
            CreatedEventType.flippedSneakySideTap => "16",
            _ => "0&" + size + "%" + _note.skinIndex.ToString(CultureInfo.InvariantCulture),
        };
    }

    /// <summary>
    /// Level numbers are read in the invariant culture whatever the machine's; the loader has already turned every
    /// "," into ".", so either separator works in a file.
    /// </summary>
    public static float ParseFloat(string _text) =>
        float.Parse(_text.Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// Accepts a leading sign but no decimal part. Text that is not a whole number throws
    /// FormatException, and one beyond the int range throws OverflowException.
    /// </summary>
    public static int ParseInt(string _text) => int.Parse(_text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
