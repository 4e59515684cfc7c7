using Engine;
using Game.Play;

namespace Game.Notes;

/// <summary>
/// What the boss's whole-line notes share: no lane slots, both lanes answered, a touch on either lane landing on
/// the note (the other lane still lands within 0.1 s of the first touch), the big fixed window, a sprite of their
/// own that the play look hides, and the review marker under it.
/// </summary>
public abstract class WholeLineTap : Tap
{
    public SpriteRenderer? orTapRenderer;
    public SpriteRenderer? debugIndicator;
    public bool topTapped, bottomTapped;
    public float doubleTapTimeThreshold = 0.1f;
    public float tapTimeStamp;
    public bool pendgameView;
    public readonly bool quickVersion;
    protected GameObject? m_object;

    protected WholeLineTap(float _pos, bool _quickVersion, CreatedEventType _type, string _sprite, Gameplay? _field) : base(_pos, _type, _field)
    {
        quickVersion = _quickVersion;
        if (_field is not null)
        {
            m_object = new GameObject(_type.ToString());
            if (_field.noteViews.container is { } container) m_object.transform.SetParent(container, false);
            orTapRenderer = m_object.AddComponent<SpriteRenderer>();
            orTapRenderer.sprite = NoteKindArt.Icon(_sprite);
            orTapRenderer.sortingOrder = 5;
            var marker = new GameObject("Review");
            marker.transform.SetParent(m_object.transform, false);
            marker.transform.localPosition = new Vector3(1f / 3f, 1f / 3f, 1f / 3f);
            debugIndicator = marker.AddComponent<SpriteRenderer>();
            debugIndicator.sprite = NoteKindArt.Icon("debug_indicator");
            debugIndicator.sortingOrder = 6;
        }
        longUpdate = true;
        RefreshTapPosition();
    }

    protected float ObjectY() => playField?.EventWorldY(pos) ?? 0f;

    /// <summary>A song duration in seconds as song position.</summary>
    protected float Span(float _seconds) => playField is { clipSamples: > 0 } f ? _seconds * f.clipFrequency / f.clipSamples : 0f;

    /// <summary>Song position as seconds.</summary>
    protected float Seconds(float _span) => playField is { clipFrequency: > 0 } f ? _span * f.clipSamples / f.clipFrequency : 0f;

    public override bool TopTap() => true;

    public override bool BottomTap() => true;

    public override void Actionate(int _extraInfo) { }

    public override bool CanTransform() => false;

    public override void TransformOneTo(CreatedEventType _tapType, out bool _topSelected) => _topSelected = false;

    public override void Parse(string _str, bool _endgameView) { }

    /// <summary>The lane's own touch, or the other lane's once 0.1 s have passed since it.</summary>
    public override bool IsTapped(bool _top)
    {
        if (_top ? topTapped : bottomTapped) return true;
        if (!(_top ? bottomTapped : topTapped)) return false;
        return Time.timeSinceLevelLoad - tapTimeStamp >= doubleTapTimeThreshold;
    }

    public override bool ShouldCountAsTap(bool _top) => !topTapped && !bottomTapped;

    public override bool Cleared() => topTapped || bottomTapped;

    public override float MinHorizontalDist(float _nowLinePosition, out bool _top)
    {
        _top = false;
        return playField is null ? float.MaxValue : MathF.Abs(_nowLinePosition - ObjectY());
    }

    public override bool IsTappable(float _nowLinePosition, bool _top) =>
        playField is { } field && !IsTapped(_top) && MinHorizontalDist(_nowLinePosition, out _) <= field.GetBigThreshold();

    /// <summary>The review marker turns transparent white for the new attempt.</summary>
    public override void StartPlaying(float _nowLineXPos, float _actualPos)
    {
        if (debugIndicator is not null) debugIndicator.color = new Color(1f, 1f, 1f, 0f);
    }

    public override void RefreshTapPosition()
    {
        if (m_object is not null) m_object.transform.position = new Vector3(0f, ObjectY(), 0f);
    }

    public override void RefreshView(bool _endgameView)
    {
        pendgameView = _endgameView;
        if (orTapRenderer is not null) orTapRenderer.enabled = true;
    }

    /// <summary>The sprite shows only out of play or in the editing look; the marker only out of play.</summary>
    public override void RefreshPlayView(bool _playing)
    {
        if (orTapRenderer is not null) orTapRenderer.gameObject.SetActive(!_playing || !pendgameView);
        if (debugIndicator is not null) debugIndicator.gameObject.SetActive(!_playing);
    }

    public override bool Remove(bool _endgameView)
    {
        if (m_object is not null) EngineObject.Destroy(m_object);
        m_object = null;
        return true;
    }

    /// <summary>Counts the note: red and a broken combo when neither lane was touched.</summary>
    protected void CountJudged(int _lastTap)
    {
        var field = playField!;
        field.AddTotalTaps(1);
        bool touched = topTapped || bottomTapped;
        if (debugIndicator is not null) debugIndicator.color = !touched ? Color.red : _lastTap == 1 ? Color.green : Color.magenta;
        if (!touched) field.BreakCombo();
    }
}
