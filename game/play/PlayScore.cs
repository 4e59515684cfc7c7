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
    }

    public void Refresh() { }

    public float GetFeverTime() => feverTime;

    /// <summary>Points after the fever factor and the combo factor of the points skill (none until skills exist).</summary>
    public void AddNormalPoints(float _points) => actualPoints += _points * (feverMode ? feverMultiplier : 1f);

    public void AddFeverPoints(float _points)
    {
        if (feverMode) return;
        actualFeverPoints = MathF.Min(actualFeverPoints + _points, maxFeverPoints);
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
        sessionNumberOfFevers++;
    }

    public void ResetFeverVariables() => feverMode = false;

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
            if (feverTimer > 0f) feverTimer -= _dt;
            if (feverTimer <= 0f) EndFever();
        }
        if (feverEndAnimTimer > 0f) feverEndAnimTimer -= _dt;
    }
}
