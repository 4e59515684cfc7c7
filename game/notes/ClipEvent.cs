using Engine;
using Game.Play;

namespace Game.Notes;

/// <summary>
/// A timeline event at one song position. A plain <see cref="ClipEvent"/> is a marker: it shows nothing in play and
/// acts when the action line passes it. Song play drives every event only through these virtual operations.
/// </summary>
public class ClipEvent
{
    public float pos;
    public CreatedEventType type;
    public bool preEventTriggered;
    public bool pEndgameView = true;
    public bool longUpdate;
    public string label = "";
    /// <summary>The play field the event belongs to, handed in by whoever creates it.</summary>
    public readonly Gameplay? playField;
    /// <summary>The marker line of the level view's look; the play look makes none, and a note never has one.</summary>
    public LineRenderer? eventRender;

    public ClipEvent(float _pos, CreatedEventType _type, Gameplay? _field = null)
    {
        pos = _pos;
        type = _type;
        playField = _field;
        CreateEvent();
    }

    void CreateEvent()
    {
        string? text = type switch
        {
            CreatedEventType.bossEntry => "Boss\nEnter",
            CreatedEventType.bossExit => "Boss\nExit",
            CreatedEventType.smashHitEnd => "Normal\nSmash\nEnd",
            CreatedEventType.bossFinalSequenceEnd => "Boss\nSmash\nEnd",
            CreatedEventType.NormalIdle => "Boss\nNormal\nIdle",
            CreatedEventType.SideAttackIdle => "Boss\nSide\nAttack\nIdle",
            CreatedEventType.CentralAttackIdle => "Boss\nCentral\nAttack\nIdle",
            CreatedEventType.TutorialEvent => "Tutorial\nEvent",
            _ => null,
        };
        if (text is null) return;
        label = text;
        longUpdate = true;
    }

    /// <summary>True for notes (a <see cref="Tap"/> or a whole-line note), false for markers.</summary>
    public bool IsTap() => this is Tap;

    public void ChangePos(float _pos) => pos = _pos;

    /// <summary>The marker's level code.</summary>
    public override string ToString() => type switch
    {
        CreatedEventType.bossExit => "-2",
        CreatedEventType.smashHitEnd => "-5",
        CreatedEventType.bossFinalSequenceEnd => "-7",
        CreatedEventType.NormalIdle => "-17",
        CreatedEventType.SideAttackIdle => "-18",
        CreatedEventType.CentralAttackIdle => "-19",
        CreatedEventType.TutorialEvent => "-100",
        _ => "-1",
    };

    public virtual bool LongUpdate() => longUpdate;

    /// <summary>Distance along the track between the hit-line height and the event.</summary>
    public virtual float MinHorizontalDist(float _nowLinePosition, out bool _top)
    {
        _top = false;
        return playField is null ? float.MaxValue : MathF.Abs(playField.EventWorldY(pos) - _nowLinePosition);
    }

    public virtual bool Remove(bool _endgameView) => true;

    // The level view's operations: nothing in play calls them. ------------------------------------------------------

    /// <summary>Moves the marker line to a world position.</summary>
    public virtual void MoveRender(Vector3 _pos, bool _top, bool _longEnd)
    {
        if (eventRender is not null) eventRender.transform.position = _pos;
    }

    /// <summary>The distance along the track between a point and the marker line.</summary>
    public virtual float MinDist(Vector3 _v, out bool _top, out bool _longEnd)
    {
        _top = _longEnd = false;
        return MathF.Abs(_v.y - GetRenderPosition(false, false).y);
    }

    /// <summary>The distance between the point's height on the track's middle and the event's timeline point.</summary>
    public virtual float MinHorizontalEditorDist(Vector3 _v, out bool _top)
    {
        _top = false;
        return Vector2.Distance(new Vector2(0f, _v.y), new Vector2(0f, XGlobalPosition()));
    }

    public virtual bool Remove(bool _top, bool _endgameView) => Remove(_endgameView);

    public virtual bool Unlink(bool _top, bool _endgameView) => true;

    /// <summary>The world height of the event's timeline point.</summary>
    public virtual float XGlobalPosition() => playField?.EventWorldY(pos) ?? 0f;

    /// <summary>Where the marker line is; without one, the event's timeline point on the track's middle.</summary>
    public virtual Vector3 GetRenderPosition(bool _top, bool _longEnd) =>
        eventRender is not null ? eventRender.transform.position : new Vector3(0f, XGlobalPosition(), 0f);

    public virtual void HideTaps()
    {
        if (eventRender is not null) eventRender.enabled = false;
    }

    public virtual void TransformOneTo(CreatedEventType _tapType, out bool _topSelected) => _topSelected = false;

    public virtual void RefreshTapPosition() { }

    public virtual void RestoreTaps() => preEventTriggered = false;

    public virtual void RefreshView(bool _endgameView) => pEndgameView = _endgameView;

    public virtual void RefreshPlayView(bool _playing) { }

    public virtual void Actionate(int _extraInfo)
    {
        var gameplay = playField;
        if (gameplay is null) return;
        switch (type)
        {
            case CreatedEventType.smashHitEnd:
            case CreatedEventType.bossFinalSequenceEnd:
                gameplay.EndSmashHit(_extraInfo);
                break;
            case CreatedEventType.TutorialEvent:
                gameplay.NextTutorialEvent();
                break;
        }
    }

    public virtual bool CanHit() => false;

    public virtual float Damage() => 0f;

    public virtual void StartPlaying(float _nowLineXPos, float _actualPos)
    {
        if (IsBossCue() && _actualPos >= CuePoint()) preEventTriggered = true;
    }

    public virtual void Update(float _nowLineXPos, float _actualPos)
    {
        if (!IsBossCue() || preEventTriggered || !Gameplay.play || playField is not { } gameplay) return;
        float cue = CuePoint();
        if (_actualPos < cue) return;
        float late = (_actualPos - cue) * gameplay.clipSamples / gameplay.clipFrequency;
        BossController.instance?.TriggerAnim(type, late, _nowLineXPos, false);
        preEventTriggered = true;
    }

    public virtual bool IsTappable(float _nowLinePosition, bool _top) => false;

    public virtual void AddFinalStats() { }

    public virtual bool CanTransform() => false;

    bool IsBossCue() => type is CreatedEventType.bossEntry or CreatedEventType.bossExit or CreatedEventType.NormalIdle
        or CreatedEventType.SideAttackIdle or CreatedEventType.CentralAttackIdle;

    float CuePoint()
    {
        var gameplay = playField;
        if (gameplay is null || gameplay.clipSamples <= 0) return pos;
        // Without a boss on the field an entry still keeps its one second of lead.
        float lead = BossController.instance?.AnimDuration(type) ?? (type == CreatedEventType.bossEntry ? 1f : 0f);
        return pos - lead * gameplay.clipFrequency / gameplay.clipSamples;
    }
}
