using Game.Play;

namespace Game.Notes;

/// <summary>
/// A whole-line note the boss attacks on: ahead of its position the boss winds up and travels to the hit line, driven
/// by the note each frame, so it meets the line on the beat. A note whose travel had begun when play started is void:
/// never touched, never hurting. Once it has hurt the player it takes no touch either.
/// </summary>
public abstract class BossAttackTap : WholeLineTap
{
    public bool hitted;
    public Action<float, float>? callback;

    protected BossAttackTap(float _pos, bool _quickVersion, CreatedEventType _type, string _sprite, Gameplay? _field)
        : base(_pos, _quickVersion, _type, _sprite, _field) { }

    /// <summary>Whether the lane pointers announce a smash rather than a hit.</summary>
    protected abstract bool SmashAttack { get; }

    float HitPoint => BossCues.AnimHitPoint(type);

    /// <summary>Where the attack starts: the wind-up and the travel before the note.</summary>
    float AttackStart => pos - Span(HitPoint + BossCues.GetAnticipationDuration(quickVersion));

    float TravelStart => pos - Span(HitPoint);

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
            field.StartPointersAnimation(pos, SmashAttack);
        }
        float travel = pos - TravelStart;
        callback?.Invoke(travel > 0f ? MathF.Max(0f, (_actualPos - TravelStart) / travel) : 1f, _nowLineXPos);
    }

    public override bool IsTappable(float _nowLinePosition, bool _top) => preEventTriggered && !hitted && base.IsTappable(_nowLinePosition, _top);

    /// <summary>The attack is under way and the note neither touched nor done hurting.</summary>
    protected bool Attacking => preEventTriggered && !IsTapped(true) && !IsTapped(false) && !hitted;

    public override bool CanHit() => Attacking;

    /// <summary>Re-armed for a new attempt: untouched, unhurt, its attack not begun.</summary>
    protected void RestoreAttack()
    {
        topTapped = bottomTapped = hitted = preEventTriggered = false;
        callback = null;
        if (orTapRenderer is not null) orTapRenderer.enabled = true;
        RefreshTapPosition();
    }
}
