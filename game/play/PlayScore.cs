using Engine;

namespace Game.Play;

/// <summary>
/// The running score, the combo with its counters per accuracy, and the fever meter of one attempt: the numbers are
/// <see cref="PlayRules"/>'; this part shows them through the field's <see cref="PlayViews"/> and plays their sounds.
/// </summary>
public sealed class PlayScore
{
    readonly Gameplay m_gameplay;
    readonly PlayRules m_rules;
    PlayViews views => m_gameplay.views;

    public float actualPoints { get => m_rules.actualPoints; set => m_rules.actualPoints = value; }
    public float feverMultiplier { get => m_rules.settings.feverMultiplier; set => m_rules.settings.feverMultiplier = value; }
    public float maxFeverPoints { get => m_rules.settings.maxFeverPoints; set => m_rules.settings.maxFeverPoints = value; }
    public float actualFeverPoints { get => m_rules.actualFeverPoints; set => m_rules.actualFeverPoints = value; }
    public bool feverMode { get => m_rules.feverMode; set => m_rules.feverMode = value; }
    public float feverTime { get => m_rules.settings.feverTime; set => m_rules.settings.feverTime = value; }
    public float feverTimer { get => m_rules.feverTimer; set => m_rules.feverTimer = value; }
    public float feverEndAnimTime = 0.333f;
    public float feverEndAnimTimer = -1f;
    public float feverAnimTime = 0.5f;
    public float feverAnimTimer = -1f;
    public float comboAnimTime = 0.3f;
    public float comboAnimTimer = -1f;
    public AnimationCurve comboAnimCurve = AnimationCurve.Linear(0f, 1.3f, 1f, 1f);

    /// <summary>The fever bar's fill, 0..1: the meter outside a fever, the time left in one.</summary>
    public float feverBarFill;
    int m_feverMaxShown = -1;

    public static readonly Vector3 feverBackgroundStart = new(0f, 18.2f, 0f);
    public int sessionCombo { get => m_rules.sessionCombo; set => m_rules.sessionCombo = value; }
    public int sessionMaxCombo { get => m_rules.sessionMaxCombo; set => m_rules.sessionMaxCombo = value; }
    public int sessionPerfects { get => m_rules.sessionPerfects; set => m_rules.sessionPerfects = value; }
    public int sessionGreats { get => m_rules.sessionGreats; set => m_rules.sessionGreats = value; }
    public int sessionPickups { get => m_rules.sessionPickups; set => m_rules.sessionPickups = value; }
    public int sessionTaps { get => m_rules.sessionTaps; set => m_rules.sessionTaps = value; }
    public int sessionBombs { get => m_rules.sessionBombs; set => m_rules.sessionBombs = value; }
    public int sessionBombsTapped { get => m_rules.sessionBombsTapped; set => m_rules.sessionBombsTapped = value; }
    public int sessionNumberOfFevers { get => m_rules.sessionNumberOfFevers; set => m_rules.sessionNumberOfFevers = value; }
    public float sessionSecondsInFever { get => m_rules.sessionSecondsInFever; set => m_rules.sessionSecondsInFever = value; }

    public PlayScore(Gameplay _gameplay, PlayRules _rules)
    {
        m_gameplay = _gameplay;
        m_rules = _rules;
    }

    public void Reset()
    {
        m_rules.ResetScore();
        ResetFeverVariables();
        feverEndAnimTimer = -1f;
        feverAnimTimer = -1f;
        comboAnimTimer = -1f;
        if (views.comboDisplay is not null) views.comboDisplay.localScale = Vector3.one;
        if (views.feverBackground is not null)
        {
            views.feverBackground.color = new Color(1f, 1f, 1f, 0f);
            views.feverBackground.transform.position = feverBackgroundStart;
        }
        RefreshPoints();
        RefreshComboDisplays();
        RefreshFever();
    }

    public void Refresh()
    {
        RefreshPoints();
        RefreshFever();
    }

    /// <summary>The score displays show the score rounded to the nearest integer.</summary>
    public void RefreshPoints()
    {
        int shown = (int)MathF.Round(actualPoints, MidpointRounding.ToEven);
        views.pointsText?.Show(shown);
        views.pointsScoreDisplay?.UpdateNumber(shown);
    }

    /// <summary>The combo displays, popped.</summary>
    public void RefreshCombo()
    {
        RefreshComboDisplays();
        StartComboAnim();
    }

    void RefreshComboDisplays()
    {
        views.comboText?.Show(sessionCombo);
        views.comboScoreDisplay?.UpdateNumber(sessionCombo);
    }

    /// <summary>The fever bar and text follow the meter.</summary>
    public void RefreshFever()
    {
        feverBarFill = m_rules.FeverFill();
        ShowFever(feverBarFill, (int)MathF.Round(actualFeverPoints, MidpointRounding.ToEven));
    }

    void ShowFever(float _fill, int _number)
    {
        var feverBar = views.feverBar;
        if (feverBar is not null)
        {
            // Sized against its reference when it has one; a bar without one is a filled image.
            if (views.feverBarWidthReference is { } reference)
            {
                var rt = feverBar.rectTransform;
                rt.sizeDelta = new Vector2(reference.rect.width * _fill, rt.sizeDelta.y);
            }
            else
            {
                feverBar.fillAmount = _fill;
            }
        }
        views.feverText?.Show(_number);
        var feverMaxText = views.feverMaxText;
        int max = (int)MathF.Round(maxFeverPoints, MidpointRounding.ToEven);
        if (feverMaxText is not null && max != m_feverMaxShown)
        {
            m_feverMaxShown = max;
            feverMaxText.text = "/" + max.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void StartComboAnim()
    {
        comboAnimTimer = comboAnimTime;
        if (views.comboDisplay is not null) views.comboDisplay.localScale = Vector3.one * comboAnimCurve.Evaluate(0f);
    }

    /// <summary>Penner's quartic ease-out.</summary>
    public static float QuartEaseOut(float _t)
    {
        float u = _t - 1f;
        return -(u * u * u * u - 1f);
    }

    public float GetFeverTime() => m_rules.GetFeverTime();

    /// <summary>Points after the fever factor and the combo factor of the points skill.</summary>
    public void AddNormalPoints(float _points)
    {
        m_rules.AddNormalPoints(_points);
        RefreshPoints();
    }

    public void AddFeverPoints(float _points)
    {
        if (feverMode) return;
        bool started = m_rules.AddFeverPoints(_points);
        if (started) actualFeverPoints = maxFeverPoints; // shown full for the moment the fever starts
        RefreshFever();
        if (started) ShowFeverStart();
    }

    /// <summary>The meter receives the points before the fever and combo factors.</summary>
    public void AddFeverAndNormalPoints(float _points)
    {
        AddNormalPoints(_points);
        AddFeverPoints(_points);
    }

    public void ActivateFever()
    {
        m_rules.ActivateFever();
        ShowFeverStart();
    }

    void ShowFeverStart()
    {
        actualFeverPoints = 0f;
        feverBarFill = 1f;
        var feverBackground = views.feverBackground;
        if (feverBackground is not null)
        {
            feverBackground.transform.position = feverBackgroundStart;
            feverBackground.color = Color.white;
        }
        feverAnimTimer = feverAnimTime;
        Gameplay.Sound("fever_start");
    }

    public void ResetFeverVariables()
    {
        feverBarFill = 0f;
        ShowFever(0f, 0);
        m_rules.EndFever();
    }

    public void EndFever()
    {
        ResetFeverVariables();
        feverEndAnimTimer = feverEndAnimTime;
    }

    public void AddCombo(int _toAdd, int _type, int _side)
    {
        int counted = m_rules.AddCombo(_toAdd, _type);
        if (counted >= 0) Flash(_side, counted);
        m_gameplay.RefreshSkillFills();
        RefreshCombo();
    }

    /// <summary>
    /// The lane's flash jumps to the hit line, white, with the sprite of the judgement. Only a great or a perfect
    /// has a sprite: another judgement, or a side with no lane of its own, shows no flash rather than failing.
    /// </summary>
    void Flash(int _side, int _type)
    {
        if (_side is not (0 or 1) || _type >= views.tapAnimationSprites.Length) return;
        var indicator = views.tapIndicators[_side];
        if (indicator is null) return;
        indicator.color = Color.white;
        indicator.sprite = views.tapAnimationSprites[_type];
        var t = indicator.transform;
        var p = t.position;
        t.position = new Vector3(p.x, m_gameplay.hitLineY, p.z);
    }

    public void BreakCombo()
    {
        if (!m_rules.BreakCombo()) return;
        m_gameplay.RefreshSkillFills();
        RefreshCombo();
    }

    /// <summary>Each frame, before the notes move: the seconds spent in fever.</summary>
    public void StepFeverSeconds(float _dt)
    {
        m_rules.StepFeverSeconds(_dt);
    }

    /// <summary>
    /// Each frame, after the notes were judged: the fever runs down, so a note judged in the fever's last frame still
    /// scores double. It ends in the frame its timer crosses zero only, so the fade-out is armed once instead of every
    /// frame after.
    /// </summary>
    public void StepFeverTimer(float _dt)
    {
        if (!feverMode) return;
        if (feverTimer > 0f)
        {
            float left = m_rules.FeverLeft();
            feverBarFill = left;
            ShowFever(left, (int)MathF.Round(maxFeverPoints * left, MidpointRounding.ToEven));
        }
        if (m_rules.StepFeverTimer(_dt)) EndFever();
    }

    /// <summary>Each frame, last: the lane flashes drift up to their top height and fade out.</summary>
    public void StepFlashes(float _dt)
    {
        var tapIndicators = views.tapIndicators;
        for (int i = 0; i < tapIndicators.Length; i++)
        {
            var indicator = tapIndicators[i];
            if (indicator is null) continue;
            var c = indicator.color;
            if (c.a <= 0f) continue;
            var t = indicator.transform;
            var p = t.position;
            float top = views.tapIndicatorTopPos is { } topPos ? topPos.position.y : p.y;
            t.position = Vector3.Lerp(p, new Vector3(p.x, top, p.z), _dt);
            indicator.color = new Color(c.r, c.g, c.b, Mathf.Clamp01(Mathf.Lerp(c.a, -0.5f, _dt)));
        }
    }

    /// <summary>The combo pop; then the fever background's slide-in and fade-out.</summary>
    public void StepDisplays(float _dt)
    {
        var feverBackground = views.feverBackground;
        if (feverAnimTimer > 0f)
        {
            feverAnimTimer -= _dt;
            var at = feverAnimTimer > 0f
                ? Vector3.Lerp(feverBackgroundStart, Vector3.zero, QuartEaseOut(1f - feverAnimTimer / feverAnimTime))
                : Vector3.zero;
            if (feverBackground is not null) feverBackground.transform.position = at;
        }
        if (feverEndAnimTimer > 0f)
        {
            feverEndAnimTimer -= _dt;
            float a = feverEndAnimTimer > 0f ? feverEndAnimTimer / feverEndAnimTime : 0f;
            if (feverBackground is not null) feverBackground.color = new Color(1f, 1f, 1f, a);
        }
        if (comboAnimTimer > 0f)
        {
            comboAnimTimer -= _dt;
            float scale = comboAnimTimer > 0f ? comboAnimCurve.Evaluate(1f - comboAnimTimer / comboAnimTime) : 1f;
            if (views.comboDisplay is not null) views.comboDisplay.localScale = new Vector3(scale, scale, scale);
        }
    }
}
