using Engine;
using Game.Play;

namespace Game.Notes;

/// <summary>
/// One lane's note of a two-lane note, and itself the classic note (small or big, skinned by the background).
/// The other lane kinds derive from it and override what they do differently.
/// </summary>
public class SubTap
{
    public SpriteRenderer? finalRenderer;
    /// <summary>The review marker under the note: how it was judged, shown while the song is not played.</summary>
    public SpriteRenderer? debugIndicator;
    public Transform? basePoint;
    public bool tapped;
    public int tappedType = -1;
    public bool isBig;
    public int lastTap = -1;
    public int skinIndex;
    public CreatedEventType type;
    public bool deathAnim;
    public bool deathTop;
    public float deathAnimTime = -1f;
    public float deathAnimTimer = -1f;
    public Vector3 deathStartPos;
    /// <summary>The play field the note plays on, handed in by its note.</summary>
    public readonly Gameplay? playField;

    /// <summary>The play field of a note in play; only notes read outside a field (level text tools) have none.</summary>
    protected Gameplay field => playField!;

    public SubTap(bool _isBig, CreatedEventType _type, int _skinIndex, Gameplay? _field = null)
    {
        type = _type;
        isBig = _isBig;
        playField = _field;
        // A negative skin would index outside the set; one past the background's set is limited to its last skin,
        // so the stored index (and the note's text) say the skin that is shown.
        skinIndex = Math.Max(0, _skinIndex);
        int skins = _field?.noteViews.SkinCount(_isBig) ?? 0;
        if (skins > 0) skinIndex = Math.Min(skinIndex, skins - 1);
        _field?.noteViews.Attach(this);
    }

    /// <summary>The world height of the note: its timeline point, or where its fly-off left it.</summary>
    public float WorldY(float _selfPos) => deathAnim || tapped && basePoint is not null
        ? basePoint?.position.y ?? field.EventWorldY(_selfPos)
        : field.EventWorldY(_selfPos);

    /// <summary>The points slot of the classic note: big or small.</summary>
    protected virtual int HitPointsSlot() => isBig ? 3 : 0;

    /// <summary>Judges a touch: perfect within the inner window (equality included), else great.</summary>
    public virtual TapCallback? Tapped(float _nowHorizontalPosition, bool _top, float _selfPos)
    {
        var gameplay = field;
        float y = gameplay.EventWorldY(_selfPos);
        var judgement = gameplay.rules.JudgeNote(MathF.Abs(_nowHorizontalPosition - y), HitPointsSlot());
        int a = judgement.accuracy;
        gameplay.AddFeverAndNormalPoints(judgement.points);
        int side = _top ? 0 : 1;
        gameplay.TapAnimation(a, side, new Vector3(gameplay.LaneX(_top), y, 0f), isBig, false, false);
        gameplay.AddCombo(1, a, side);
        lastTap = a;
        deathAnim = basePoint is not null;
        deathTop = _top;
        deathAnimTime = deathAnimTimer = gameplay.GetDeathAnimTime();
        deathStartPos = basePoint?.position ?? new Vector3(gameplay.LaneX(_top), y, 0f);
        tapped = true;
        tappedType = a;
        return null;
    }

    public virtual bool CanHit() => !tapped;

    public virtual bool Cleared() => tapped;

    /// <summary>The damage of a miss.</summary>
    public virtual float Hit()
    {
        var gameplay = field;
        return isBig ? gameplay.bigNormalTapDamage : gameplay.littleNormalTapDamage;
    }

    public virtual void Update(float _nowLineXPos, float _actualPos, float _selfPos, bool _top)
    {
        if (basePoint is null || playField is not { } gameplay) return;
        if (!deathAnim)
        {
            float y = gameplay.EventWorldY(_selfPos);
            basePoint.position = new Vector3(gameplay.LaneX(_top), y, 0f);
            if (finalRenderer is not null)
            {
                var skin = finalRenderer.transform;
                skin.localScale = gameplay.AnimLocalScale();
                // The sway across the lane as the note comes down the screen, mirrored on the top lane.
                skin.localPosition = new Vector3(gameplay.NormalTapSway(y, _top), 0f, 0f);
            }
            return;
        }
        if (deathAnimTimer > 0f)
        {
            gameplay.DeathAnim(basePoint, deathStartPos, deathTop, 1f - deathAnimTimer / deathAnimTime);
            deathAnimTimer -= Time.deltaTime;
            return;
        }
        gameplay.DeathAnim(basePoint, deathStartPos, deathTop, 1f);
        deathAnim = false;
        basePoint.gameObject.SetActive(false);
    }

    /// <summary>Distance along the track between the hit-line height and the note's timeline point.</summary>
    public virtual float MinHorizontalDistTo(float _nowLinePosition, float _selfPos) =>
        MathF.Abs(_nowLinePosition - field.EventWorldY(_selfPos));

    // The level view's operations: nothing in play calls them. ------------------------------------------------------

    /// <summary>Puts the note object at a world position.</summary>
    public virtual void MoveRender(Vector3 _pos, bool _longEnd)
    {
        if (basePoint is not null) basePoint.position = _pos;
    }

    /// <summary>The planar distance between a point and the note object.</summary>
    public virtual float DistanceTo(Vector3 _v) =>
        Vector2.Distance(new Vector2(_v.x, _v.y), new Vector2(GetRenderPosition(false).x, GetRenderPosition(false).y));

    /// <summary>The distance between the point's height on the track's middle and the note's timeline point.</summary>
    public virtual float MinHorizontalEditorDistTo(Vector3 _v, float _pos) =>
        Vector2.Distance(new Vector2(0f, _v.y), new Vector2(0f, XGlobalPosition(_pos)));

    /// <summary>The world height of the note's timeline point.</summary>
    public float XGlobalPosition(float _pos) => playField?.EventWorldY(_pos) ?? 0f;

    /// <summary>Where the note object is (the origin without one).</summary>
    public virtual Vector3 GetRenderPosition(bool _longEnd) => basePoint is not null ? basePoint.position : Vector3.zero;

    public virtual void HideTap()
    {
        if (finalRenderer is not null) finalRenderer.enabled = false;
    }

    public virtual void Remove()
    {
        playField?.noteViews.Release(this);
        basePoint = null;
        finalRenderer = null;
        debugIndicator = null;
    }

    public virtual void RefreshTapPosition(float _pos, bool _top)
    {
        if (basePoint is null || deathAnim || playField is not { } gameplay) return;
        basePoint.position = new Vector3(gameplay.LaneX(_top), gameplay.EventWorldY(_pos), 0f);
    }

    public virtual void RestoreTap()
    {
        tapped = false;
        tappedType = -1;
        deathAnim = false;
        deathAnimTimer = -1f;
        if (basePoint is not null)
        {
            basePoint.localRotation = Quaternion.identity;
            basePoint.gameObject.SetActive(true);
        }
        if (finalRenderer is not null)
        {
            finalRenderer.transform.localScale = Vector3.one;
            finalRenderer.transform.localPosition = Vector3.zero;
        }
    }

    public virtual void RefreshView(bool _endgameView, bool _top) => playField?.noteViews.Skin(this, _top);

    /// <summary>The review marker turns transparent white for the new attempt.</summary>
    public virtual void StartPlaying(float _nowLineXPos, float _actualPos, float _selfPos)
    {
        if (debugIndicator is not null) debugIndicator.color = new Color(1f, 1f, 1f, 0f);
    }

    /// <summary>The review marker shows only while the song is not played.</summary>
    public virtual void RefreshPlayView(bool _playing)
    {
        if (debugIndicator is not null && debugIndicator.gameObject.activeSelf == _playing) debugIndicator.gameObject.SetActive(!_playing);
    }

    public virtual bool ShouldCountAsTap() => !tapped;

    /// <summary>At the miss line: counts the note and settles a miss.</summary>
    public virtual void AddFinalStats()
    {
        var gameplay = field;
        gameplay.AddTotalTaps(1);
        // Red for a miss, green for a perfect, magenta for any other judgement.
        if (debugIndicator is not null) debugIndicator.color = !tapped ? Color.red : lastTap == 1 ? Color.green : Color.magenta;
        if (!tapped) gameplay.BreakCombo();
    }

    public virtual bool CanTransform() => true;
}
