using Engine;
using Game.Play;

namespace Game.Notes;

/// <summary>
/// A boss attack: ahead of its position the boss winds up and travels to the hit line, driven by the cue; a touch on
/// either lane while it is there scores and sends the boss away, an untouched cue hurts the player. The cue after which
/// the boss leaves the field is <see cref="BossHitAndEnd"/>.
/// </summary>
public class BossHit : WholeLineTap
{
    public bool hitted;
    public float lastTap = -1f;
    public Action<float, float>? callback;

    /// <summary>The points slot of a boss hit.</summary>
    public const int HitPointsSlot = 11;

    public BossHit(float _pos, bool _endgameView, bool _quickVersion, CreatedEventType _type, Gameplay? _field = null)
        : base(_pos, _quickVersion, _type, "alert_hit", _field) { }

    /// <summary>What the boss does after the exchange.</summary>
    protected virtual string Outcome => "hitBack";

    float HitPoint => BossCues.AnimHitPoint(type);

    /// <summary>Where the attack starts: the wind-up and the travel before the cue.</summary>
    float AttackStart => pos - Span(HitPoint + BossCues.GetAnticipationDuration(quickVersion));

    float TravelStart => pos - Span(HitPoint);

    /// <summary>A cue whose travel has begun when play starts is void: it neither attacks nor hurts.</summary>
    public override void StartPlaying(float _nowLineXPos, float _actualPos)
    {
        if (_actualPos >= TravelStart) preEventTriggered = hitted = true;
        base.StartPlaying(_nowLineXPos, _actualPos);
    }

    public override void Update(float _nowLineXPos, float _actualPos)
    {
        if (playField is not { } field) return;
        if (!preEventTriggered && Gameplay.play && _actualPos >= AttackStart)
        {
            callback = BossCues.StartAttack(type, Seconds(_actualPos - AttackStart), _nowLineXPos);
            preEventTriggered = true;
            field.StartPointersAnimation(pos, false);
        }
        float travel = pos - TravelStart;
        callback?.Invoke(travel > 0f ? MathF.Max(0f, (_actualPos - TravelStart) / travel) : 1f, _nowLineXPos);
    }

    public override bool IsTappable(float _nowLinePosition, bool _top) => preEventTriggered && !hitted && base.IsTappable(_nowLinePosition, _top);

    public override TapCallback? Tapped(float _nowHorizontalPosition, bool _top)
    {
        var field = playField!;
        if (!topTapped && !bottomTapped)
        {
            int a = MathF.Abs(_nowHorizontalPosition - ObjectY()) <= field.GetThreshold(1) ? 1 : 0;
            lastTap = a;
            tapTimeStamp = Time.timeSinceLevelLoad;
            field.AddFeverAndNormalPoints(field.rules.NotePoints(HitPointsSlot, a));
            // The hit is on both lanes: each lane's flash and sparks, where the boss stands.
            field.TapAnimation(a, 0, new Vector3(field.LaneX(true), _nowHorizontalPosition, 0f), false, true, false);
            field.TapAnimation(a, 1, new Vector3(field.LaneX(false), _nowHorizontalPosition, 0f), false, true, false);
            field.PlayNoteSound(field.hitSounds.boss_Hit, 1f);
            BossCues.TriggerAnim(Outcome);
            field.AddCombo(1, a, 2);
            BossCues.SetupExpression(CharacterExpressions.Hurt);
            callback = null;
        }
        if (orTapRenderer is not null) orTapRenderer.enabled = false;
        if (_top) topTapped = true;
        else bottomTapped = true;
        return null;
    }

    bool Attacking => preEventTriggered && !IsTapped(true) && !IsTapped(false) && !hitted;

    public override bool CanHit() => Attacking;

    public override float Damage()
    {
        callback = null;
        if (Attacking)
        {
            hitted = true;
            BossCues.TriggerAnim(Outcome);
            BossCues.SetupExpression(CharacterExpressions.BossHitSuccess);
        }
        return playField?.bossHitDamage ?? 0f;
    }

    public override void RestoreTaps()
    {
        topTapped = bottomTapped = hitted = preEventTriggered = false;
        callback = null;
        lastTap = -1f;
        if (orTapRenderer is not null) orTapRenderer.enabled = true;
        RefreshTapPosition();
    }

    public override void AddFinalStats() => CountJudged((int)lastTap);

    public override string ToString() => (type, quickVersion) switch
    {
        (CreatedEventType.bossHitAndEndTap, _) => "-10",
        (CreatedEventType.bossQuickHitAndEndTap, _) => "-14",
        (_, true) => "-13",
        _ => "-3",
    };
}

/// <summary>A boss attack after which the boss leaves the play field.</summary>
public sealed class BossHitAndEnd : BossHit
{
    public BossHitAndEnd(float _pos, bool _endgameView, bool _quickVersion, CreatedEventType _type, Gameplay? _field = null)
        : base(_pos, _endgameView, _quickVersion, _type, _field) { }

    protected override string Outcome => "hitBackEnd";
}
