using Engine;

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
    }

    public void Refresh() => RefreshFever();

    public void RefreshFever()
    {
        if (!feverMode) feverBarFill = maxFeverPoints > 0f ? Mathf.Clamp01(actualFeverPoints / maxFeverPoints) : 0f;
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
    public void AddNormalPoints(float _points) => actualPoints += _points * (feverMode ? feverMultiplier : 1f);

    public void AddFeverPoints(float _points)
    {
        if (feverMode) return;
        actualFeverPoints = MathF.Min(actualFeverPoints + _points, maxFeverPoints);
        if (actualFeverPoints >= maxFeverPoints) ActivateFever();
        else RefreshFever();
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
    }

    public void ResetFeverVariables()
    {
        feverBarFill = 0f;
        feverMode = false;
    }

    public void EndFever()
    {
        ResetFeverVariables();
        feverEndAnimTimer = feverEndAnimTime;
    }

    public void AddCombo(int _toAdd, int _type, int _side)
    {
        _ = _side;
        sessionCombo += _toAdd;
        sessionMaxCombo = Math.Max(sessionMaxCombo, sessionCombo);
        StartComboAnim();
        switch (_type)
        {
            case -1: sessionPickups += _toAdd; break;
            case 1: sessionPerfects += _toAdd; break;
            case 0: sessionGreats += _toAdd; break;
        }
    }

    public void BreakCombo()
    {
        if (sessionCombo == 0) return;
        sessionCombo = 0;
        StartComboAnim();
    }

    /// <summary>
    /// Each frame: the fever runs down. It ends in the frame its timer crosses zero only, so the fade-out is armed
    /// once instead of every frame after.
    /// </summary>
    public void StepFever(float _dt)
    {
        if (feverMode)
        {
            sessionSecondsInFever += _dt;
            if (feverTimer > 0f)
            {
                feverBarFill = Mathf.Clamp01(feverTimer / GetFeverTime());
                feverTimer -= _dt;
            }
            if (feverTimer <= 0f) EndFever();
        }
        StepDisplays(_dt);
    }

    /// <summary>The fever background's slide-in and fade-out, and the combo pop.</summary>
    void StepDisplays(float _dt)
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
