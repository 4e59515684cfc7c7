using Engine;
using Engine.UI;
using Game.Widgets;

namespace Game.Play;

/// <summary>The running score, the combo with its counters per accuracy, and the fever meter of one attempt.</summary>
public sealed class PlayScore
{
    readonly Gameplay m_gameplay;

    public float actualPoints;
    public float feverMultiplier = 2f;
    public float maxFeverPoints = 10000f;
    public float actualFeverPoints;
    public bool feverMode;
    public float feverTime = 5f;
    public float feverTimer;
    public float feverEndAnimTime = 0.333f;
    public float feverEndAnimTimer = -1f;
    public float feverAnimTime = 0.5f;
    public float feverAnimTimer = -1f;
    public float comboAnimTime = 0.3f;
    public float comboAnimTimer = -1f;
    public AnimationCurve comboAnimCurve = AnimationCurve.Linear(0f, 1.3f, 1f, 1f);

    /// <summary>The full-screen fever picture; it slides down from above on a fever and fades out at its end.</summary>
    public SpriteRenderer? feverBackground;
    /// <summary>The parent of the combo display, popped on every combo change.</summary>
    public Transform? comboDisplay;
    /// <summary>The fever bar's fill, 0..1: the meter outside a fever, the time left in one.</summary>
    public float feverBarFill;

    // The play field's displays; any of them may be missing.
    public DigitText? pointsText;
    public ScoreController? pointsScoreDisplay;
    public DigitText? comboText;
    public ScoreController? comboScoreDisplay;
    /// <summary>The bar sized against <see cref="feverBarWidthReference"/>'s width.</summary>
    public Image? feverBar;
    public RectTransform? feverBarWidthReference;
    /// <summary>The meter, or the fever time left as a share of the meter, over <see cref="feverMaxText"/>.</summary>
    public DigitText? feverText;
    public Text? feverMaxText;
    /// <summary>One flash per lane (0 top, 1 bottom) showing how the last note there was judged.</summary>
    public readonly SpriteRenderer?[] tapIndicators = new SpriteRenderer?[2];
    /// <summary>The height the lane flashes drift up to.</summary>
    public Transform? tapIndicatorTopPos;
    /// <summary>The flash of a great (0) and of a perfect (1).</summary>
    public readonly Sprite?[] tapAnimationSprites = new Sprite?[2];
    int m_feverMaxShown = -1;

    public static readonly Vector3 feverBackgroundStart = new(0f, 18.2f, 0f);
    public int sessionCombo;
    public int sessionMaxCombo;
    public int sessionPerfects;
    public int sessionGreats;
    public int sessionPickups;
    public int sessionTaps;
    public int sessionBombs;
    public int sessionBombsTapped;
    public int sessionNumberOfFevers;
    public float sessionSecondsInFever;

    public PlayScore(Gameplay _gameplay) => m_gameplay = _gameplay;

    public void Reset()
    {
        actualPoints = actualFeverPoints = 0f;
        sessionCombo = sessionMaxCombo = sessionPerfects = sessionGreats = sessionPickups = 0;
        sessionTaps = sessionBombs = sessionBombsTapped = sessionNumberOfFevers = 0;
        sessionSecondsInFever = 0f;
        ResetFeverVariables();
        feverTimer = 0f;
        feverEndAnimTimer = -1f;
        feverAnimTimer = -1f;
        comboAnimTimer = -1f;
        if (comboDisplay is not null) comboDisplay.localScale = Vector3.one;
        if (feverBackground is not null)
        {
            feverBackground.color = new Color(1f, 1f, 1f, 0f);
            feverBackground.transform.position = feverBackgroundStart;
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
        pointsText?.Show(shown);
        pointsScoreDisplay?.UpdateNumber(shown);
    }

    /// <summary>The combo displays, popped.</summary>
    public void RefreshCombo()
    {
        RefreshComboDisplays();
        StartComboAnim();
    }

    void RefreshComboDisplays()
    {
        comboText?.Show(sessionCombo);
        comboScoreDisplay?.UpdateNumber(sessionCombo);
    }

    /// <summary>The fever bar and text follow the meter.</summary>
    public void RefreshFever()
    {
        feverBarFill = maxFeverPoints > 0f ? Mathf.Clamp01(actualFeverPoints / maxFeverPoints) : 0f;
        ShowFever(feverBarFill, (int)MathF.Round(actualFeverPoints, MidpointRounding.ToEven));
    }

    void ShowFever(float _fill, int _number)
    {
        if (feverBar is not null)
        {
            // Sized against its reference when it has one; a bar without one is a filled image.
            if (feverBarWidthReference is not null)
            {
                var rt = feverBar.rectTransform;
                rt.sizeDelta = new Vector2(feverBarWidthReference.rect.width * _fill, rt.sizeDelta.y);
            }
            else
            {
                feverBar.fillAmount = _fill;
            }
        }
        feverText?.Show(_number);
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
        if (comboDisplay is not null) comboDisplay.localScale = Vector3.one * comboAnimCurve.Evaluate(0f);
    }

    /// <summary>Penner's quartic ease-out.</summary>
    public static float QuartEaseOut(float _t)
    {
        float u = _t - 1f;
        return -(u * u * u * u - 1f);
    }

    public float GetFeverTime() => feverTime;

    /// <summary>Points after the fever factor and the combo factor of the points skill (none until skills exist).</summary>
    public void AddNormalPoints(float _points)
    {
        actualPoints += _points * (feverMode ? feverMultiplier : 1f);
        RefreshPoints();
    }

    public void AddFeverPoints(float _points)
    {
        if (feverMode) return;
        actualFeverPoints = MathF.Min(actualFeverPoints + _points, maxFeverPoints);
        RefreshFever();
        if (actualFeverPoints >= maxFeverPoints) ActivateFever();
    }

    /// <summary>The meter receives the points before the fever and combo factors.</summary>
    public void AddFeverAndNormalPoints(float _points)
    {
        AddNormalPoints(_points);
        AddFeverPoints(_points);
    }

    public void ActivateFever()
    {
        feverMode = true;
        actualFeverPoints = 0f;
        feverTimer = GetFeverTime();
        feverBarFill = 1f;
        if (feverBackground is not null)
        {
            feverBackground.transform.position = feverBackgroundStart;
            feverBackground.color = Color.white;
        }
        feverAnimTimer = feverAnimTime;
        sessionNumberOfFevers++;
        Gameplay.Sound("fever_start");
    }

    public void ResetFeverVariables()
    {
        feverBarFill = 0f;
        ShowFever(0f, 0);
        feverMode = false;
    }

    public void EndFever()
    {
        ResetFeverVariables();
        feverEndAnimTimer = feverEndAnimTime;
    }

    public void AddCombo(int _toAdd, int _type, int _side)
    {
        sessionCombo += _toAdd;
        sessionMaxCombo = Math.Max(sessionMaxCombo, sessionCombo);
        switch (_type)
        {
            case -1: sessionPickups += _toAdd; break;
            case 1: sessionPerfects += _toAdd; break;
            case 0: sessionGreats += _toAdd; break;
        }
        if (_type >= 0) Flash(_side, _type);
        RefreshCombo();
    }

    /// <summary>
    /// The lane's flash jumps to the hit line, white, with the sprite of the judgement. Only a great or a perfect
    /// has a sprite: another judgement, or a side with no lane of its own, shows no flash rather than failing.
    /// </summary>
    void Flash(int _side, int _type)
    {
        if (_side is not (0 or 1) || _type >= tapAnimationSprites.Length) return;
        var indicator = tapIndicators[_side];
        if (indicator is null) return;
        indicator.color = Color.white;
        indicator.sprite = tapAnimationSprites[_type];
        var t = indicator.transform;
        var p = t.position;
        t.position = new Vector3(p.x, m_gameplay.hitLineY, p.z);
    }

    public void BreakCombo()
    {
        if (sessionCombo == 0) return;
        sessionCombo = 0;
        RefreshCombo();
    }

    /// <summary>Each frame, before the notes move: the seconds spent in fever.</summary>
    public void StepFeverSeconds(float _dt)
    {
        if (feverMode) sessionSecondsInFever += _dt;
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
            float left = Mathf.Clamp01(feverTimer / GetFeverTime());
            feverBarFill = left;
            ShowFever(left, (int)MathF.Round(maxFeverPoints * left, MidpointRounding.ToEven));
            feverTimer -= _dt;
        }
        if (feverTimer <= 0f) EndFever();
    }

    /// <summary>Each frame, last: the lane flashes drift up to their top height and fade out.</summary>
    public void StepFlashes(float _dt)
    {
        for (int i = 0; i < tapIndicators.Length; i++)
        {
            var indicator = tapIndicators[i];
            if (indicator is null) continue;
            var c = indicator.color;
            if (c.a <= 0f) continue;
            var t = indicator.transform;
            var p = t.position;
            float top = tapIndicatorTopPos is null ? p.y : tapIndicatorTopPos.position.y;
            t.position = Vector3.Lerp(p, new Vector3(p.x, top, p.z), _dt);
            indicator.color = new Color(c.r, c.g, c.b, Mathf.Clamp01(Mathf.Lerp(c.a, -0.5f, _dt)));
        }
    }

    /// <summary>The combo pop; then the fever background's slide-in and fade-out.</summary>
    public void StepDisplays(float _dt)
    {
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
            if (comboDisplay is not null) comboDisplay.localScale = new Vector3(scale, scale, scale);
        }
    }
}
