/*
 * Runs a two-headed note in play: a root object rides the track at the note's song position,
 * carrying a holder per lane, the link and a review marker. The constructor builds these only when
 * given a play field. Tapped records a lane's touch and starts that head's flight, which Update
 * advances through Head; they share the per-lane arrays, index 0 for top and 1 for bottom. The
 * touch that completes the pair pays the score, which AddFinalStats later shows as the marker's
 * colour. RestoreTaps makes the note playable again, and Remove destroys the root.
 */
using Engine;
using Game.Play;

namespace Game.Notes;

/// <summary>
/// The linked double note: a head on each lane joined by a link, at one song position. Both lanes must be touched,
/// in either order; each touched head flies off at once and the second touch scores the note once, with the better of
/// the two touches. Reaching the hit line with a lane untouched hurts (half as much with one lane touched) and breaks
/// the combo. It takes no lane slot.
/// </summary>
public sealed class LinkedTap : Tap
{
    /// <summary>
    /// The renderers and transforms declared here stay null when the note has no play field.
    /// </summary>
    public SpriteRenderer? endgameRendererTop, endgameRendererBottom;
    public LineRenderer? linkRenderer;
    /// <summary>
    /// A head's holder takes the lane offset and the flight, while its child sprite takes the pulse
    /// and sway, so neither overwrites the other.
    /// </summary>
    public Transform? baseEndgameRendererTop, baseEndgameRendererBottom, baseLinkRenderer;
    public bool topTapped, bottomTapped;
    public bool pendgameView;
    /// <summary>
    /// Accuracy of the latest touch, 1 or 0, kept so that the second touch can be compared with the
    /// first.
    /// </summary>
    public int prevSelected;
    /// <summary>
    /// Score of the finished note: 1 perfect, 0 great, −1 while unscored. Any value from 0 up
    /// blocks a second payout.
    /// </summary>
    public int lastTap = -1;
    public SpriteRenderer? debugIndicator;
    /// <summary>
    /// True from a lane's touch until its flight ends; the tapped flags stay set after that.
    /// </summary>
    public readonly bool[] deathAnim = new bool[2];
    /// <summary>
    /// Full length of the flight, against which deathAnimTimer counts down the time left. Both hold
    /// −1 until the lane is touched.
    /// </summary>
    public readonly float[] deathAnimTime = { -1f, -1f };
    public readonly float[] deathAnimTimer = { -1f, -1f };
    /// <summary>
    /// World position of the head when touched, a fixed start for the flight although the root
    /// keeps moving.
    /// </summary>
    public readonly Vector3[] deathStartPos = new Vector3[2];
    public readonly float[] rnd1 = new float[2], rnd2 = new float[2], rnd3 = new float[2];
    /// <summary>
    /// Null without a play field and after Remove; Update and RefreshTapPosition then do nothing.
    /// </summary>
    GameObject? m_object;

    /// <summary>The half points slot of the linked note.</summary>
    public const int HitPointsSlot = 4;

    public LinkedTap(float _pos, bool _endgameView, CreatedEventType _type, Gameplay? _field = null) : base(_pos, _type, _field)
    {
        pendgameView = _endgameView;
        if (_field is not null)
        {
            m_object = new GameObject("LinkedTap");
            if (_field.noteViews.container is { } container) m_object.transform.SetParent(container, false);
            baseEndgameRendererTop = Holder("Top", out endgameRendererTop, "linked_head_top");
            baseEndgameRendererBottom = Holder("Bottom", out endgameRendererBottom, "linked_head_bottom");
            var link = new GameObject("Link");
            link.transform.SetParent(m_object.transform, false);
            baseLinkRenderer = link.transform;
            var line = new GameObject("Line");
            line.transform.SetParent(baseLinkRenderer, false);
            linkRenderer = line.AddComponent<LineRenderer>();
            // Local points let the line follow the root and take the scale and sway that Update
            // sets on its transform.
            linkRenderer.useWorldSpace = false;
            linkRenderer.startWidth = linkRenderer.endWidth = 0.35f;
            linkRenderer.sortingOrder = 4;
            var marker = new GameObject("Review");
            // Placed beside the line, not under it, so the marker does not pulse or sway.
            marker.transform.SetParent(baseLinkRenderer, false);
            marker.transform.localScale = new Vector3(1f / 3f, 1f / 3f, 1f / 3f);
            debugIndicator = marker.AddComponent<SpriteRenderer>();
            debugIndicator.sprite = NoteKindArt.Icon("debug_indicator");
            debugIndicator.sortingOrder = 6;
            // The heads fly off in world space, which takes the note's inverse transform: it is made here, at load,
            // rather than in the frame of the first touch.
            m_object.transform.InverseTransformPoint(Vector3.zero);
        }
        // Sets the lane offsets and the link's ends, so it has to follow the creation of the
        // objects above.
        RefreshTapPosition();
    }

    /// <summary>
    /// Needs m_object to exist already. Returns the outer transform, which gets moved, and hands
    /// out the renderer of the child inside it.
    /// </summary>
    Transform Holder(string _name, out SpriteRenderer _renderer, string _sprite)
    {
        var holder = new GameObject(_name);
        holder.transform.SetParent(m_object!.transform, false);
        var sprite = new GameObject("Head");
        sprite.transform.SetParent(holder.transform, false);
        _renderer = sprite.AddComponent<SpriteRenderer>();
        _renderer.sortingOrder = 5;
        if (playField is { } field) _renderer.sprite = NoteKindArt.Skin(field, _sprite);
        return holder.transform;
    }

    float ObjectY() => playField?.EventWorldY(pos) ?? 0f;

    public override bool TopTap() => true;

    public override bool BottomTap() => true;

    /// <summary>
    /// Empty because the note's effects come from Tapped, Damage and AddFinalStats.
    /// </summary>
    public override void Actionate(int _extraInfo) { }

    public override bool CanTransform() => false;

    public override void TransformOneTo(CreatedEventType _tapType, out bool _topSelected) => _topSelected = false;

    public override bool IsTapped(bool _top) => _top ? topTapped : bottomTapped;

    /// <summary>The other lane's flag: the miss-to-great pass spends one charge for the whole note.</summary>
    public override bool ShouldCountAsTap(bool _top) => _top ? bottomTapped : topTapped;

    public override bool Cleared() => topTapped && bottomTapped;

    public override bool CanHit() => !topTapped || !bottomTapped;

    /// <summary>
    /// Both heads share one height, so a single distance serves both lanes and the false in _top
    /// does not name a lane.
    /// </summary>
    public override float MinHorizontalDist(float _nowLinePosition, out bool _top)
    {
        _top = false;
        return playField is null ? float.MaxValue : MathF.Abs(_nowLinePosition - ObjectY());
    }

    /// <summary>Within the outer window, which the threshold skill widens, on an untouched lane.</summary>
    public override bool IsTappable(float _nowLinePosition, bool _top) =>
        playField is { } field && !IsTapped(_top) && MinHorizontalDist(_nowLinePosition, out _) <= field.GetThreshold(0);

    public override TapCallback? Tapped(float _nowHorizontalPosition, bool _top)
    {
        var field = playField!;
        // Only the inner window is tested here. The outer limit belongs to IsTappable, so a touch
        // outside the inner window simply counts as 0.
        int a = MathF.Abs(_nowHorizontalPosition - ObjectY()) <= field.GetThreshold(1) ? 1 : 0;
        if (!IsTapped(_top))
        {
            int i = _top ? 0 : 1;
            if (_top) topTapped = true;
            else bottomTapped = true;
            deathAnim[i] = true;
            deathAnimTime[i] = deathAnimTimer[i] = field.GetDeathAnimTime();
            deathStartPos[i] = (_top ? baseEndgameRendererTop : baseEndgameRendererBottom)?.position ?? new Vector3(field.LaneX(_top), ObjectY(), 0f);
            rnd1[i] = Engine.Random.value;
            rnd2[i] = Engine.Random.value;
            rnd3[i] = Engine.Random.value;
            field.PlayNoteSound(field.hitSounds.short_Tap, 0.6f);
        }
        // A first touch of 1 followed by a second of 0 gives Max(0, 1) = 1, so the pair is paid as
        // a perfect.
        if (topTapped && bottomTapped && lastTap < 0)
        {
            int score = Math.Max(a, prevSelected);
            field.AddFeverAndNormalPoints(field.rules.NotePoints(HitPointsSlot, score));
            var at = baseLinkRenderer?.position ?? new Vector3(0f, ObjectY(), 0f);
            field.TapAnimation(score, 2, at, false, false, true);
            if (linkRenderer is not null) linkRenderer.enabled = false;
            field.AddCombo(1, score, 2);
            lastTap = score;
        }
        // Stored after the scoring, which still has to read the earlier touch's value.
        prevSelected = a;
        return null;
    }

    public override void StartPlaying(float _nowLineXPos, float _actualPos)
    {
        // Zero alpha hides the marker until AddFinalStats gives it an opaque colour.
        if (debugIndicator is not null) debugIndicator.color = new Color(1f, 1f, 1f, 0f);
    }

    public override void Update(float _nowLineXPos, float _actualPos)
    {
        if (playField is not { } field || m_object is null) return;
        m_object.transform.position = new Vector3(0f, ObjectY(), 0f);
        Head(field, 0, baseEndgameRendererTop, endgameRendererTop, true);
        Head(field, 1, baseEndgameRendererBottom, endgameRendererBottom, false);
        if (linkRenderer is not null)
        {
            var pulse = field.AnimLocalScale();
            linkRenderer.transform.localScale = pulse;
            // The multiplier makes the line's thickness pulse together with its scale.
            linkRenderer.widthMultiplier = pulse.y;
            linkRenderer.transform.localPosition = new Vector3(field.NormalTapSway(ObjectY(), false), 0f, 0f);
        }
    }

    void Head(Gameplay _field, int _i, Transform? _holder, SpriteRenderer? _sprite, bool _top)
    {
        if (_holder is null || _sprite is null) return;
        if (!deathAnim[_i])
        {
            _sprite.transform.localScale = _field.AnimLocalScale();
            _sprite.transform.localPosition = new Vector3(_field.NormalTapSway(_holder.position.y, _top), 0f, 0f);
            return;
        }
        // Progress is the share of the flight already spent: with a length of 0.4 and 0.1 left, 1
        // − 0.1 / 0.4 = 0.75. A zero length skips this branch, so it never becomes a divisor.
        if (deathAnimTimer[_i] > 0f)
        {
            _field.DeathAnim(_holder, deathStartPos[_i], _top, 1f - deathAnimTimer[_i] / deathAnimTime[_i]);
            deathAnimTimer[_i] -= Time.deltaTime;
            return;
        }
        // The countdown can step past zero between frames, so the end pose is set at exactly 1
        // before the head is hidden. Later frames take the idle branch and pose only the hidden
        // sprite.
        _field.DeathAnim(_holder, deathStartPos[_i], _top, 1f);
        deathAnim[_i] = false;
        _holder.gameObject.SetActive(false);
    }

    /// <summary>The whole <see cref="linkedTapDamage"/> with neither lane touched, half of it with one.</summary>
    public override float Damage()
    {
        float full = playField?.linkedTapDamage ?? 0f;
        // With a full damage of 20, no touch gives 20 and one touched lane gives 10. Two touched
        // lanes would also give 10, so the result has meaning only while CanHit is true.
        return topTapped || bottomTapped ? full * 0.5f : full;
    }

    public override void AddFinalStats()
    {
        var field = playField!;
        field.AddTotalTaps(1);
        bool both = topTapped && bottomTapped;
        // A single touched lane still shows red; a completed pair shows green for a perfect and
        // magenta for a great.
        if (debugIndicator is not null) debugIndicator.color = !both ? Color.red : lastTap == 1 ? Color.green : Color.magenta;
        if (!both) field.BreakCombo();
    }

    public override void RefreshTapPosition()
    {
        if (playField is not { } field || m_object is null) return;
        m_object.transform.position = new Vector3(0f, ObjectY(), 0f);
        float d = field.tapBaseDistance;
        // The top lane lies on the negative side, the bottom lane on the positive.
        baseEndgameRendererTop!.localPosition = new Vector3(-d, 0f, 0f);
        baseEndgameRendererBottom!.localPosition = new Vector3(d, 0f, 0f);
        if (linkRenderer is not null)
        {
            linkRenderer.positionCount = 2;
            // The link stops half a unit short of each head's centre: with d = 2 it runs from −1.5
            // to 1.5.
            linkRenderer.SetPosition(0, new Vector3(-d + 0.5f, 0f, 0f));
            linkRenderer.SetPosition(1, new Vector3(-0.5f + d, 0f, 0f));
        }
    }

    public override void RestoreTaps()
    {
        topTapped = bottomTapped = false;
        // Without this reset the next completed pair would find the note already scored and pay
        // nothing.
        lastTap = -1;
        prevSelected = 0;
        for (int i = 0; i < 2; i++)
        {
            deathAnim[i] = false;
            deathAnimTimer[i] = deathAnimTime[i] = -1f;
        }
        foreach (var holder in new[] { baseEndgameRendererTop, baseEndgameRendererBottom })
        {
            if (holder is null) continue;
            // A finished flight leaves its holder inactive, so it has to be switched on again.
            holder.gameObject.SetActive(true);
            holder.localRotation = Quaternion.identity;
        }
        if (linkRenderer is not null) linkRenderer.enabled = true;
        // Puts the holders back on their lanes after the flights moved them.
        RefreshTapPosition();
    }

    public override void RefreshView(bool _endgameView) => pendgameView = _endgameView;

    public override void RefreshPlayView(bool _playing)
    {
        // The marker shows only outside play. Being active while playing, or inactive while not,
        // is the mismatch that triggers a switch; otherwise nothing is called.
        if (debugIndicator is not null && debugIndicator.gameObject.activeSelf == _playing) debugIndicator.gameObject.SetActive(!_playing);
    }

    public override bool Remove(bool _endgameView)
    {
        // The holders, link and marker are children of the root and go with it.
        if (m_object is not null) EngineObject.Destroy(m_object);
        m_object = null;
        return true;
    }

    public override void Parse(string _str, bool _endgameView) { }

    /// <summary>
    /// A fixed code for the kind alone; the song position is not part of it.
    /// </summary>
    public override string ToString() => "-12";
}
