using Engine;
using Game.Play;

namespace Game.Notes;

/// <summary>
/// A boss attack: ahead of its position the boss winds up and travels to the hit line, driven by the cue; a touch on
/// either lane while it is there scores and sends the boss away, an untouched cue hurts the player. The cue after which
/// the boss leaves the field is <see cref="BossHitAndEnd"/>.
/// </summary>
public class BossHit : BossAttackTap
{
    public float lastTap = -1f;

    /// <summary>The points slot of a boss hit.</summary>
    public const int HitPointsSlot = 11;

    public BossHit(float _pos, bool _endgameView, bool _quickVersion, CreatedEventType _type, Gameplay? _field = null)
        : base(_pos, _quickVersion, _type, "alert_hit", _field) { }

    /// <summary>What the boss does after the exchange.</summary>
    protected virtual string Outcome => "hitBack";

    protected override bool SmashAttack => false;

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
        RestoreAttack();
        lastTap = -1f;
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
