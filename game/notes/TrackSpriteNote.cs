using Engine;
using Game.Play;

namespace Game.Notes;

/// <summary>
/// A lane note judged on its track point but seen as a sprite on a path of its own (fast, ghost, side and sneaky
/// notes): the note object rides the track as the classic note's does, its skin is put where the kind's path says,
/// and a judged note's skin flies off from there.
/// </summary>
public abstract class TrackSpriteNote : SubTap
{
    protected TrackSpriteNote(bool _isBig, CreatedEventType _type, int _skinIndex, Gameplay? _field) : base(_isBig, _type, _skinIndex, _field) { }

    /// <summary>Where the sprite is drawn for a note object at <paramref name="_noteY"/> with the hit line at <paramref name="_lineY"/>, and its turn in degrees.</summary>
    public abstract Vector3 SpritePose(float _noteY, float _lineY, bool _top, out float _angle);

    /// <summary>Whether the sprite takes the beat pulse.</summary>
    protected virtual bool Pulses => false;

    /// <summary>Called each frame after the sprite is placed, before any fly-off.</summary>
    protected virtual void Dress(float _noteY, float _lineY, bool _top) { }

    /// <summary>Starts the fly-off of the sprite from where it is drawn; the note is judged.</summary>
    protected void Judged(bool _top, int _a, Vector3 _spritePosition)
    {
        lastTap = _a;
        tappedType = _a;
        tapped = true;
        deathAnim = finalRenderer is not null;
        deathTop = _top;
        deathAnimTime = deathAnimTimer = field.GetDeathAnimTime();
        deathStartPos = _spritePosition;
    }

    /// <summary>The judgement of a distance along the track: 1 within the inner window, else 0.</summary>
    protected int Accuracy(float _distance) => _distance <= field.GetThreshold(1) ? 1 : 0;

    protected Vector3 SpritePosition(float _lineY, bool _top, float _selfPos) =>
        SpritePose(field.EventWorldY(_selfPos), _lineY, _top, out _);

    public override void Update(float _nowLineXPos, float _actualPos, float _selfPos, bool _top)
    {
        if (basePoint is null || finalRenderer is null || playField is not { } gameplay) return;
        float y = gameplay.EventWorldY(_selfPos);
        basePoint.position = new Vector3(gameplay.LaneX(_top), y, 0f);
        var sprite = finalRenderer.transform;
        if (!deathAnim)
        {
            var at = SpritePose(y, _nowLineXPos, _top, out float angle);
            sprite.position = new Vector3(at.x, at.y, sprite.position.z);
            sprite.localRotation = Quaternion.Euler(0f, 0f, angle);
            if (Pulses) sprite.localScale = gameplay.AnimLocalScale();
            Dress(y, _nowLineXPos, _top);
            return;
        }
        if (Pulses) sprite.localScale = gameplay.AnimLocalScale();
        if (deathAnimTimer > 0f)
        {
            gameplay.DeathAnim(sprite, deathStartPos, deathTop, 1f - deathAnimTimer / deathAnimTime);
            deathAnimTimer -= Time.deltaTime;
            return;
        }
        gameplay.DeathAnim(sprite, deathStartPos, deathTop, 1f);
        deathAnim = false;
        finalRenderer.enabled = false;
    }

    public override void RefreshTapPosition(float _pos, bool _top)
    {
        if (basePoint is null || deathAnim || playField is not { } gameplay) return;
        float y = gameplay.EventWorldY(_pos);
        basePoint.position = new Vector3(gameplay.LaneX(_top), y, 0f);
        if (finalRenderer is not null)
        {
            var at = SpritePose(y, gameplay.hitLineY, _top, out _);
            finalRenderer.transform.position = new Vector3(at.x, at.y, 0f);
        }
    }

    public override void RestoreTap()
    {
        base.RestoreTap();
        if (finalRenderer is null) return;
        finalRenderer.enabled = true;
        finalRenderer.color = Color.white;
        finalRenderer.transform.localRotation = Quaternion.identity;
    }

    /// <summary>The sprite of a lane from the background's pictures.</summary>
    protected void Wear(string _top, string _bottom, bool _isTop)
    {
        if (finalRenderer is null || playField is not { } gameplay) return;
        finalRenderer.sprite = NoteKindArt.Skin(gameplay, _isTop ? _top : _bottom);
    }

    public override bool CanTransform() => false;
}
