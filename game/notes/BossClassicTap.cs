using Engine;
using Game.Play;

namespace Game.Notes;

/// <summary>
/// A boss projectile in a lane: it cues the boss's attack pose ahead of time, stays hidden until it reaches the
/// appearance height, makes the boss gesture when it comes into sight, and is then judged like a classic note. The
/// side projectile swings in across its own lane; the flipped one and the centre one are <see cref="BossFlippedClassicTap"/>
/// and <see cref="BossCenterClassicTap"/>.
/// </summary>
public class BossClassicTap : SubTap
{
    public bool endgameView;
    public bool preEventTriggered;
    public Sprite? topSkin, bottomSkin;
    /// <summary>Whether the projectile is showing.</summary>
    public bool shown;

    /// <summary>The points slot of the boss projectiles.</summary>
    public const int ProjectilePointsSlot = 10;

    public BossClassicTap(bool _isBig, CreatedEventType _type, Gameplay? _field = null) : base(_isBig, _type, 0, _field)
    {
        if (_field is null) return;
        bool centre = _type == CreatedEventType.bossCenterClassicTap;
        topSkin = NoteKindArt.Skin(_field, centre ? "boss_side_top" : "boss_top");
        bottomSkin = NoteKindArt.Skin(_field, centre ? "boss_side_bottom" : "boss_bottom");
    }

    /// <summary>The boss's attack pose this projectile cues.</summary>
    protected virtual CreatedEventType Cue => CreatedEventType.SideAttackIdle;

    /// <summary>The gesture the boss plays when the projectile comes into sight at across-lane <paramref name="_x"/>.</summary>
    protected virtual CharacterExpressions Gesture(float _x) => _x < 0f ? CharacterExpressions.LAttack : CharacterExpressions.RAttack;

    /// <summary>Where the projectile is drawn at progress <paramref name="_t"/> (0 at the appearance height, 1 at the hit line).</summary>
    protected virtual Vector3 Flight(Gameplay _field, float _t, float _x, float _y, float _line, bool _top) =>
        new(_x + (_top ? -1f : 1f) * _field.bossNormalTapsAnim.Evaluate(_t), _y, 0f);

    protected virtual Vector3 Squash(float _k) => new(_k, 2f - _k, 1f);

    /// <summary>The flipped projectile plays the click with its hit; the others click as a boss tap.</summary>
    protected virtual bool OwnClick => false;

    protected override int HitPointsSlot() => ProjectilePointsSlot;

    float CuePoint(Gameplay _field, float _selfPos) =>
        _selfPos - BossCues.AnimDuration(Cue) * _field.clipFrequency / Math.Max(1, _field.clipSamples);

    public override void StartPlaying(float _nowLineXPos, float _actualPos, float _selfPos)
    {
        base.StartPlaying(_nowLineXPos, _actualPos, _selfPos);
        var field = this.field;
        if (field.GetSongPosFromWorldPosition(BossCues.SideTapY()) >= CuePoint(field, _selfPos)) preEventTriggered = true;
    }

    public override void Update(float _nowLineXPos, float _actualPos, float _selfPos, bool _top)
    {
        if (playField is not { } field) return;
        var (intro, idle) = Cue == CreatedEventType.CentralAttackIdle
            ? (CharacterExpressions.BossCenterTapIntro, CharacterExpressions.BossCenterTapIdle)
            : (CharacterExpressions.BossClassicTapIntro, CharacterExpressions.BossClassicTapIdle);
        var expression = BossCues.actualExpression;
        if (expression != intro && expression != idle && !preEventTriggered && Gameplay.play)
        {
            float q = field.GetSongPosFromWorldPosition(BossCues.SideTapY()), p0 = CuePoint(field, _selfPos);
            if (q >= p0)
            {
                BossCues.TriggerAnim(Cue, (q - p0) * field.clipSamples / Math.Max(1, field.clipFrequency), _nowLineXPos, false);
                preEventTriggered = true;
            }
        }
        float yTop = BossCues.SideTapY(), y = field.EventWorldY(_selfPos), x = field.LaneX(_top);
        if (basePoint is not null) basePoint.position = new Vector3(x, y, 0f);
        if (!tapped)
        {
            if (y > yTop && shown) shown = false;
            else if (y <= yTop && !shown)
            {
                BossCues.SetupExpressionSecondary(Gesture(x));
                shown = true;
            }
        }
        if (finalRenderer is null) return;
        finalRenderer.enabled = shown && !tapped;
        float t = (yTop - y) / (yTop - _nowLineXPos);
        finalRenderer.transform.position = Flight(field, t, x, y, _nowLineXPos, _top);
        finalRenderer.transform.localScale = Squash(field.bossNormalTapsScaleXAnim.Evaluate(t));
    }

    public override TapCallback? Tapped(float _nowHorizontalPosition, bool _top, float _selfPos)
    {
        var field = this.field;
        float y = field.EventWorldY(_selfPos);
        int a = MathF.Abs(_nowHorizontalPosition - y) <= field.GetThreshold(1) ? 1 : 0;
        lastTap = a;
        field.AddFeverAndNormalPoints(field.rules.NotePoints(ProjectilePointsSlot, a));
        int side = _top ? 0 : 1;
        var at = finalRenderer?.transform.position ?? new Vector3(field.LaneX(_top), y, 0f);
        if (!OwnClick) field.BossTap((int)type);
        field.TapAnimation(a, side, at, false, !OwnClick, false);
        field.AddCombo(1, a, side);
        if (finalRenderer is not null) finalRenderer.enabled = false;
        tapped = true;
        tappedType = a;
        return null;
    }

    public override float Hit() => field.bossClassicTapDamage;

    public override void RestoreTap()
    {
        tapped = false;
        tappedType = -1;
        preEventTriggered = false;
        shown = false;
        if (finalRenderer is not null) finalRenderer.transform.localScale = Vector3.one;
    }

    public override void RefreshView(bool _endgameView, bool _top)
    {
        endgameView = _endgameView;
        if (finalRenderer is not null) finalRenderer.sprite = _top ? topSkin : bottomSkin;
    }

    public override bool CanTransform() => false;
}

/// <summary>A boss projectile that enters from the mirrored lane position.</summary>
public sealed class BossFlippedClassicTap : BossClassicTap
{
    public BossFlippedClassicTap(bool _isBig, CreatedEventType _type, Gameplay? _field = null) : base(_isBig, _type, _field) { }

    protected override CharacterExpressions Gesture(float _x) => _x > 0f ? CharacterExpressions.LAttack : CharacterExpressions.RAttack;

    protected override bool OwnClick => true;

    protected override Vector3 Flight(Gameplay _field, float _t, float _x, float _y, float _line, bool _top) => _t is >= 0f and <= 1f
        ? new Vector3(Mathf.Lerp(-_x, _x, _field.bossFlippedClassicTapXCurve.Evaluate(_t)), Mathf.Lerp(BossCues.SideTapY(), _line, _field.bossFlippedClassicTapYCurve.Evaluate(_t)), 0f)
        : new Vector3(_x, _y, 0f);
}

/// <summary>A boss projectile thrown from the centre line.</summary>
public sealed class BossCenterClassicTap : BossClassicTap
{
    public BossCenterClassicTap(bool _isBig, CreatedEventType _type, Gameplay? _field = null) : base(_isBig, _type, _field) { }

    protected override CreatedEventType Cue => CreatedEventType.CentralAttackIdle;

    protected override CharacterExpressions Gesture(float _x) => _x < 0f ? CharacterExpressions.BossCenterTapLeft : CharacterExpressions.BossCenterTapRight;

    protected override Vector3 Flight(Gameplay _field, float _t, float _x, float _y, float _line, bool _top) => _t is >= 0f and <= 1f
        ? new Vector3(Mathf.Lerp(0f, _x, _field.bossFlippedClassicTapXCurve.Evaluate(_t)), Mathf.Lerp(BossCues.SideTapY(), _line, _field.bossFlippedClassicTapYCurve.Evaluate(_t)), 0f)
        : new Vector3(_x, _y, 0f);

    protected override Vector3 Squash(float _k) => new(2f - _k, _k, 1f);
}
