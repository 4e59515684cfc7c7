using Engine;

namespace Game.Stubs;

/// <summary>
/// Not built yet: the player character's animator on the play field. The play field already decides which move a
/// press, a hold or a hit asks for; this stand-in only remembers the last call (no log line: it is called on every
/// press).
/// </summary>
public sealed class OruAnimator : Behaviour
{
    /// <summary>The last call, by name, and its arguments.</summary>
    public string lastCall = "";
    public bool lastTop;
    public bool lastLongTap;
    public bool lastHit;
    public float lastTime;
    public int calls;

    public void TapTop(bool _longTap, bool _hit, bool _avoidSideAnim) => Lane(nameof(TapTop), true, _longTap, _hit);

    public void TapBottom(bool _longTap, bool _hit, bool _avoidSideAnim) => Lane(nameof(TapBottom), false, _longTap, _hit);

    public void MiddleTap(bool _longTap) => Lane(nameof(MiddleTap), false, _longTap, true);

    public void DuplicateAnim(bool _top) => Lane(nameof(DuplicateAnim), _top, false, true);

    public void ForceReturnToMiddle() => Lane(nameof(ForceReturnToMiddle), false, false, false);

    public void StartFirstAnimation() => Lane(nameof(StartFirstAnimation), false, false, false);

    public void StartInvulnerability(float _time) => Timed(nameof(StartInvulnerability), _time);

    public void StartStar(float _time) => Timed(nameof(StartStar), _time);

    void Lane(string _call, bool _top, bool _longTap, bool _hit)
    {
        lastCall = _call;
        lastTop = _top;
        lastLongTap = _longTap;
        lastHit = _hit;
        calls++;
    }

    void Timed(string _call, float _time)
    {
        lastCall = _call;
        lastTime = _time;
        calls++;
    }
}
