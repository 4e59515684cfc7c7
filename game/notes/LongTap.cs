using Engine;
using Game.Play;

namespace Game.Notes;

/// <summary>
/// The hold note: a head judged like a classic note, a line along the track and an end. Pressing the head starts
/// the hold, which pays points for every second of song held and judges the end when the hit line reaches it (a
/// perfect) or when the lane is let go (by the end's distance from the hit line). A hold never hurts the player.
/// </summary>
public class LongTap : SubTap
{
    /// <summary>The song position of the end; −1 until set.</summary>
    public float endPos = -1f;

    /// <summary>Whether a point is nearer the hold's end than its head, along the track (the level view's choice).</summary>
    public bool CloserToLong(Vector3 _v) =>
        MathF.Abs(_v.y - XGlobalPosition(endPos)) < MathF.Abs(_v.y - GetRenderPosition(false).y);
    /// <summary>The song position up to which hold points have been paid; −1 before any.</summary>
    public float lastPos = -1f;
    /// <summary>The end's judgement: 1, 0, or −1 (missed or not yet judged).</summary>
    public int secondLastTap = -1;
    /// <summary>No hold is in progress.</summary>
    public bool released = true;
    /// <summary>The end was judged successfully.</summary>
    public bool cleared;
    public SpriteRenderer? endRenderer;
    public SpriteRenderer? line;
    /// <summary>The end's review marker.</summary>
    public SpriteRenderer? secondDebug;
    /// <summary>Made with the note, so a press in play builds no delegate.</summary>
    readonly TapCallback m_callback;

    public LongTap(CreatedEventType _type, Gameplay? _field = null) : base(false, _type, 0, _field)
    {
        m_callback = Callback;
        line = NoteKindArt.Part(_field, "HoldLine", 9);
        endRenderer = NoteKindArt.Part(_field, "HoldEnd", 10);
        if (endRenderer is not null)
        {
            secondDebug = NoteKindArt.Part(_field, "HoldEndReview", 11);
            if (secondDebug is not null)
            {
                secondDebug.transform.SetParent(endRenderer.transform, false);
                secondDebug.transform.localPosition = new Vector3(1f / 3f, 1f / 3f, 1f / 3f);
                secondDebug.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
                secondDebug.sprite = NoteKindArt.Icon("debug_indicator");
            }
        }
    }

    /// <summary>The head and the end share one points slot.</summary>
    protected override int HitPointsSlot() => 7;

    int Side(bool _top) => _top ? 0 : 1;

    Vector3 HeadPosition(bool _top, float _selfPos) => basePoint?.position ?? new Vector3(field.LaneX(_top), field.EventWorldY(_selfPos), 0f);

    /// <summary>Judges the head and starts the hold; the returned callback runs it.</summary>
    public override TapCallback? Tapped(float _nowHorizontalPosition, bool _top, float _selfPos)
    {
        var gameplay = field;
        int a = MathF.Abs(_nowHorizontalPosition - gameplay.EventWorldY(_selfPos)) <= gameplay.GetThreshold(1) ? 1 : 0;
        gameplay.AddFeverAndNormalPoints(gameplay.baseHitPoints[7] * gameplay.accuracyMultipliers[a]);
        gameplay.TapAnimation(a, Side(_top), HeadPosition(_top, _selfPos), false, true, true);
        gameplay.AddCombo(1, a, Side(_top));
        gameplay.PlayNoteSound(gameplay.hitSounds.long_Tap_Intro, 0.35f);
        lastTap = tappedType = a;
        released = false;
        tapped = true;
        return m_callback;
    }

    /// <summary>One step of the hold, or its release; <paramref name="_end"/> says it is over.</summary>
    public void Callback(bool _untaped, float _nowHorizontalPosition, bool _top, float _startPos, float _nowPos, float _clipDuration, out bool _end)
    {
        var gameplay = field;
        _end = false;
        float head = gameplay.EventWorldY(_startPos), end = gameplay.EventWorldY(endPos);
        // A hold whose end is its head has nothing to run along: it is at its end at once.
        float p = end == head ? 1f : Mathf.Clamp01(MathF.Abs((_nowHorizontalPosition - head) / (end - head)));
        if (lastPos < 0f) lastPos = _startPos;
        if (!_untaped && p < 1f)
        {
            gameplay.AddNormalPoints(MathF.Max(gameplay.longTapPointsPerSecond * (_nowPos - lastPos) * _clipDuration, 0f));
            lastPos = MathF.Max(_startPos, _nowPos);
            PlaceLine(_top, _nowHorizontalPosition);
            return;
        }
        if (!_untaped)
        {
            SetAlpha(0f);
            _end = true;
            released = true;
            gameplay.PlayNoteSound(gameplay.hitSounds.long_Tap_Intro, 0.35f);
            gameplay.AddNormalPoints(MathF.Max((endPos - lastPos) * _clipDuration * gameplay.longTapPointsPerSecond, 0f));
            gameplay.TapAnimation(1, Side(_top), HeadPosition(_top, _startPos), false, true, true);
            gameplay.AddFeverAndNormalPoints(gameplay.baseHitPoints[7] * gameplay.accuracyMultipliers[1]);
            gameplay.AddCombo(1, 1, Side(_top));
            cleared = true;
            lastPos = endPos;
            secondLastTap = 1;
            if (secondDebug is not null) secondDebug.color = Color.green;
            return;
        }
        float d = MathF.Abs(_nowHorizontalPosition - end);
        int l = d <= gameplay.GetThreshold(1) ? 1 : d <= gameplay.GetThreshold(0) ? 0 : -1;
        float alpha;
        if (l < 0)
        {
            gameplay.BreakCombo();
            secondLastTap = -1;
            if (secondDebug is not null) secondDebug.color = Color.red;
            alpha = 0.5f;
        }
        else
        {
            gameplay.AddFeverAndNormalPoints(gameplay.baseHitPoints[7] * gameplay.accuracyMultipliers[l]);
            gameplay.TapAnimation(1, Side(_top), HeadPosition(_top, _startPos), false, true, true);
            gameplay.PlayNoteSound(gameplay.hitSounds.long_Tap_Intro, 0.35f);
            gameplay.AddCombo(1, l, Side(_top));
            cleared = true;
            secondLastTap = l;
            if (secondDebug is not null) secondDebug.color = l == 1 ? Color.green : Color.magenta;
            alpha = 0f;
        }
        SetAlpha(alpha);
        _end = true;
        released = true;
    }

    public override bool CanHit() => false;

    public override float Hit() => 0f;

    /// <summary>While held the head stays on the hit line; otherwise it rides the track.</summary>
    public override void Update(float _nowLineXPos, float _actualPos, float _selfPos, bool _top)
    {
        if (basePoint is null || playField is not { } gameplay) return;
        bool held = tapped && !released;
        basePoint.position = new Vector3(gameplay.LaneX(_top), held ? _nowLineXPos : gameplay.EventWorldY(_selfPos), 0f);
        if (!held) PlaceLine(_top, gameplay.EventWorldY(_selfPos));
        else PlaceLine(_top, _nowLineXPos);
    }

    /// <summary>The line runs from <paramref name="_fromY"/> (the head, or the hit line while held) to the end.</summary>
    void PlaceLine(bool _top, float _fromY)
    {
        if (playField is not { } gameplay || endPos < 0f) return;
        float x = gameplay.LaneX(_top), endY = gameplay.EventWorldY(endPos);
        if (endRenderer is not null) endRenderer.transform.position = new Vector3(x, endY, 0f);
        if (line is null) return;
        var t = line.transform;
        t.position = new Vector3(x, (_fromY + endY) * 0.5f, 0f);
        float h = line.sprite is { } s && s.size.y > 0f ? s.size.y : 1f;
        t.localScale = new Vector3(0.6f, MathF.Abs(endY - _fromY) / h, 1f);
    }

    public override void RefreshTapPosition(float _pos, bool _top)
    {
        if (playField is not { } gameplay) return;
        if (basePoint is not null) basePoint.position = new Vector3(gameplay.LaneX(_top), gameplay.EventWorldY(_pos), 0f);
        if (endPos < 0f)
        {
            var parked = new Vector3(20f, 20f, 20f);
            if (endRenderer is not null) endRenderer.transform.position = parked;
            if (line is not null) line.transform.position = parked;
            return;
        }
        PlaceLine(_top, gameplay.EventWorldY(_pos));
    }

    void SetAlpha(float _a)
    {
        var c = new Color(1f, 1f, 1f, _a);
        if (finalRenderer is not null) finalRenderer.color = c;
        if (endRenderer is not null) endRenderer.color = c;
        if (line is not null) line.color = c;
    }

    public override void RestoreTap()
    {
        SetAlpha(1f);
        tappedType = -1;
        tapped = false;
        lastPos = -1f;
        cleared = false;
        released = true;
        if (basePoint is not null) basePoint.gameObject.SetActive(true);
        if (finalRenderer is not null)
        {
            finalRenderer.transform.localScale = Vector3.one;
            finalRenderer.transform.localPosition = Vector3.zero;
        }
    }

    public override void RefreshView(bool _endgameView, bool _top)
    {
        if (playField is not { } gameplay) return;
        if (finalRenderer is not null)
        {
            finalRenderer.sprite = (_top ? gameplay.actualScenario?.longTapTapTop : gameplay.actualScenario?.longTapTapBottom)
                ?? NoteKindArt.Skin(gameplay, _top ? "hold_head_top" : "hold_head_bottom");
            finalRenderer.color = Color.white;
        }
        if (endRenderer is not null)
        {
            endRenderer.sprite = NoteKindArt.Icon("hold_end");
            endRenderer.color = Color.white;
        }
        if (line is not null) line.sprite = NoteKindArt.Skin(gameplay, _top ? "hold_line_top" : "hold_line_bottom");
    }

    public override void StartPlaying(float _nowLineXPos, float _actualPos, float _selfPos)
    {
        base.StartPlaying(_nowLineXPos, _actualPos, _selfPos);
        if (secondDebug is not null) secondDebug.color = new Color(1f, 1f, 1f, 0f);
        secondLastTap = -1;
    }

    public override void RefreshPlayView(bool _playing)
    {
        base.RefreshPlayView(_playing);
        if (secondDebug is not null && secondDebug.gameObject.activeSelf == _playing) secondDebug.gameObject.SetActive(!_playing);
    }

    /// <summary>Head and end count as two judged notes; an untouched head breaks the combo and its end is never judged.</summary>
    public override void AddFinalStats()
    {
        var gameplay = field;
        gameplay.AddTotalTaps(2);
        if (debugIndicator is not null) debugIndicator.color = !tapped ? Color.red : lastTap == 1 ? Color.green : Color.magenta;
        if (tapped) return;
        gameplay.BreakCombo();
        SetAlpha(0.5f);
    }

    public override void Remove()
    {
        base.Remove();
        if (endRenderer is not null) EngineObject.Destroy(endRenderer.gameObject);
        if (line is not null) EngineObject.Destroy(line.gameObject);
        endRenderer = line = secondDebug = null;
    }

    public override bool CanTransform() => false;
}
