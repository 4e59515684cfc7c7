using Engine;

namespace Game.Play;

/// <summary>
/// The two lane pointers at the hit line, in the current background's skins, and their animated copies that slide
/// to the centre to announce a boss attack. The objects are made once and reused for every song.
/// </summary>
public sealed class LanePointers
{
    readonly Gameplay m_gameplay;

    public SpriteRenderer? topPointer;
    public SpriteRenderer? bottomPointer;
    public readonly SpriteRenderer?[] animPointersRenderers = new SpriteRenderer?[2];
    public readonly Vector3[] startAnimPointersPosition = new Vector3[2];
    public Sprite? animPointersFinalSprite;
    public AnimationCurve pointersAnimAlfaCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve pointersAnimPositionCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve pointersAnimScaleCurve = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    /// <summary>The boss pointers' fade-in over the slide.</summary>
    public AnimationCurve animPointersBossCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public bool activePointersAnim;
    public bool activeSmashPointersAnim;
    public bool bossPointerActive = true;
    public float startPointersAnimSamples = -1f;
    public float targetPointersAnimSamples = -1f;

    const float MaxAlpha = 144f / 255f;

    public LanePointers(Gameplay _gameplay) => m_gameplay = _gameplay;

    void Build()
    {
        if (topPointer is not null) return;
        topPointer = Make("TopPointer", true, 5);
        bottomPointer = Make("BottomPointer", false, 5);
        animPointersRenderers[0] = Make("TopAnimPointer", true, 6);
        animPointersRenderers[1] = Make("BottomAnimPointer", false, 6);
        animPointersFinalSprite = Resources.Load<Sprite>("Art/Notes/pointer_final");
    }

    SpriteRenderer Make(string _name, bool _top, int _order)
    {
        var go = new GameObject(_name);
        // Under the play field, so they leave with it when a song ends and the field is parked and hidden.
        go.transform.SetParent(m_gameplay.transform, false);
        go.transform.localPosition = new Vector3(m_gameplay.LaneX(_top), m_gameplay.hitLineY, 0f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingOrder = _order;
        return sr;
    }

    /// <summary>With no background loaded the pointers keep the skins they have.</summary>
    public void RefreshPointersSkins()
    {
        Build();
        var scenario = m_gameplay.actualScenario;
        if (scenario is null) return;
        topPointer!.sprite = animPointersRenderers[0]!.sprite = scenario.topPointer;
        bottomPointer!.sprite = animPointersRenderers[1]!.sprite = scenario.bottomPointer;
    }

    public void ResetPointersAnimation()
    {
        Build();
        activePointersAnim = activeSmashPointersAnim = false;
        bossPointerActive = true;
        for (int i = 0; i < 2; i++)
        {
            var sr = animPointersRenderers[i]!;
            sr.transform.position = (i == 0 ? topPointer! : bottomPointer!).transform.position;
            sr.transform.localScale = Vector3.one;
            sr.color = new Color(1f, 1f, 1f, 0f);
        }
        topPointer!.enabled = bottomPointer!.enabled = true;
        BossController.instance?.SetPointer(0f, 0f);
        RefreshPointersSkins();
    }

    /// <summary>Starts the slide that ends at song position <paramref name="_target"/> (0..1 of the clip).</summary>
    public void StartPointersAnimation(float _target, bool _smash)
    {
        ResetPointersAnimation();
        for (int i = 0; i < 2; i++) startAnimPointersPosition[i] = animPointersRenderers[i]!.transform.position;
        targetPointersAnimSamples = m_gameplay.clipSamples * _target;
        startPointersAnimSamples = m_gameplay.correctedTimeSamples;
        activePointersAnim = true;
        activeSmashPointersAnim = _smash;
        bossPointerActive = true;
        topPointer!.enabled = bottomPointer!.enabled = false;
        float a = Mathf.Lerp(0f, MaxAlpha, pointersAnimAlfaCurve.Evaluate(0f));
        foreach (var sr in animPointersRenderers) sr!.color = new Color(1f, 1f, 1f, a);
    }

    public void PointersSmashPosition()
    {
        bossPointerActive = false;
        BossController.instance?.SetPointer(0f, 0f);
    }

    /// <summary>Each frame: a smash cue holds its last pose until its phase ends, any other resets at the attack time.</summary>
    public void Step()
    {
        if (!activePointersAnim) return;
        float now = m_gameplay.correctedTimeSamples;
        if (targetPointersAnimSamples > now)
        {
            float span = targetPointersAnimSamples - startPointersAnimSamples;
            float t = span > 0f ? (now - startPointersAnimSamples) / span : 1f;
            float a = Mathf.Lerp(0f, MaxAlpha, pointersAnimAlfaCurve.Evaluate(t));
            float x = pointersAnimPositionCurve.Evaluate(t);
            float s = pointersAnimScaleCurve.Evaluate(t);
            for (int i = 0; i < 2; i++)
            {
                var sr = animPointersRenderers[i]!;
                var p = startAnimPointersPosition[i];
                sr.transform.position = new Vector3(Mathf.LerpUnclamped(p.x, 0f, x), p.y, p.z);
                sr.transform.localScale = new Vector3(s, s, s);
                // Near the centre the copies meet: the first shows the final sign, the second fades away.
                sr.color = new Color(1f, 1f, 1f, i % 2 == 1 && t > 0.85f ? 0f : a);
            }
            if (t > 0.85f && animPointersFinalSprite is not null) animPointersRenderers[0]!.sprite = animPointersFinalSprite;
            if (bossPointerActive) BossController.instance?.SetPointer(0f, Mathf.Lerp(0f, 1f, animPointersBossCurve.Evaluate(t)));
        }
        else if (!activeSmashPointersAnim) ResetPointersAnimation();
    }
}
