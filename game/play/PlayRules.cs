namespace Game.Play;

/// <summary>
/// The flags every part of song play obeys, in one place: the play field writes them, the clock and the rules read
/// them. Nothing copies them around.
/// </summary>
public sealed class PlayState
{
    /// <summary>A song is in play.</summary>
    public bool play;
    public bool paused;
    /// <summary>The player has died and the field waits for a continue or a restart.</summary>
    public bool continueActive;
    public bool ending;
    public bool deathAnimation;

    /// <summary>Back to a field with no song: every flag off.</summary>
    public void Clear() => play = paused = continueActive = ending = deathAnimation = false;
}

/// <summary>The tuning values of song play's rules, with their built-in defaults; a scene may override any of them.</summary>
public sealed class PlaySettings
{
    /// <summary>The judging windows in world units: the outer (great) and the inner (perfect).</summary>
    public float[] threshold = { 1.35f, 0.7f };
    public float bombPickupThreshold = -10f;
    /// <summary>Base points per note kind: the slots the note kinds score from.</summary>
    public float[] baseHitPoints = { 200, 200, 200, 400, 400, 300, 300, 200, 300, 200, 300, 500, 500 };
    /// <summary>Points factor of a great (0) and a perfect (1).</summary>
    public float[] accuracyMultipliers = { 0.5f, 1f };
    public float longTapPointsPerSecond = 100f;
    public float smashPoints = 10f;
    public float smashTapsPerSecondPerfectThreshold = 5.5f;
    public float greatAccuracyPercent = 0.5f;
    public float pointsPickupPoints = 500f;
    public float lifePickupQty = 20f;
    /// <summary>What a pickup gives instead when its effect is already full or up.</summary>
    public float pickupOverflowPoints = 300f;

    public float maxFeverPoints = 10000f;
    public float feverTime = 5f;
    public float feverMultiplier = 2f;

    public float invulnerabilityTime = 1f;
    public float starTime = 4f;
    public float deathAnimationTime = 1f;

    public float littleNormalTapDamage = 10f;
    public float bigNormalTapDamage = 10f;
    public float sideTapDamage = 10f;
    public float fastTapDamage = 20f;
    public float ghostTapDamage;
    public float linkedTapDamage = 20f;
    public float bossClassicTapDamage = 20f;
    public float bossHitDamage = 30f;
    public float bossSmashFailDamage = 30f;
    public float normalSmashFailDamage = 20f;
    public float bombDamage = 20f;
}

/// <summary>A press judged: its accuracy (1 perfect, 0 great) and the points it earns before the fever factor.</summary>
public readonly record struct NoteJudgement(int accuracy, float points);

/// <summary>What a hit on the player did.</summary>
public enum HitOutcome
{
    /// <summary>Invulnerable, under the star or already dying: nothing happened.</summary>
    Blocked,
    /// <summary>The shield took it and broke.</summary>
    ShieldBroken,
    /// <summary>Life was lost and some is left.</summary>
    Hurt,
    /// <summary>The last life was lost.</summary>
    Died,
    /// <summary>The last life was lost with the last-stand skill: the player plays on untouchable for a while.</summary>
    LastStand,
}

/// <summary>
/// Song play's rules without any engine object: judgement from a distance, points, combo, fever, life and damage.
/// They take song time as frame steps and answer what happened; the play field turns the answers into displays and
/// sounds.
/// </summary>
public sealed class PlayRules
{
    public readonly PlaySettings settings;
    public readonly PlayState state;

    public PlayRules(PlaySettings _settings, PlayState _state)
    {
        settings = _settings;
        state = _state;
    }

    // Judgement ---------------------------------------------------------------------------------------------------

    /// <summary>Perfect (1) within the inner window, the edge included; great (0) otherwise.</summary>
    public static int Judge(float _distance, float _perfectWindow) => _distance <= _perfectWindow ? 1 : 0;

    /// <summary>A note of the points slot pressed at this distance from the hit line.</summary>
    public NoteJudgement JudgeNote(float _distance, int _slot)
    {
        int a = Judge(_distance, PerfectWindow);
        return new NoteJudgement(a, NotePoints(_slot, a));
    }

    /// <summary>The inner window as the notes read it, widened by the threshold skill.</summary>
    public float PerfectWindow => settings.threshold[1] * thresholdMultiplier;

    /// <summary>The skills of the attempt; a set without skills until the play field gives one.</summary>
    public SkillSet skillSet = new();

    /// <summary>The factor on both judging windows (the threshold skill).</summary>
    public float thresholdMultiplier => skillSet.GetThresholdMultiplier();

    /// <summary>
    /// Charges of the miss-to-great skill: a note reaching the miss line untouched is hit in place instead. They are
    /// the skill set's.
    /// </summary>
    public int missToGreats { get => skillSet.missToGreats; set => skillSet.missToGreats = value; }

    public void ConsumeMissToGreat() => skillSet.ConsumeMissToGreat();

    /// <summary>The pitch of a smash touch: 1 for the first after the opening one, rising by 0.2 a touch up to 3.</summary>
    public static float SmashHitPitch(int _smashTotalTaps) => 1f + 2f * Math.Clamp((_smashTotalTaps - 1) / 10f, 0f, 1f);

    /// <summary>The points a note of the slot earns for the accuracy, before the fever factor.</summary>
    public float NotePoints(int _slot, int _accuracy) => settings.baseHitPoints[_slot] * settings.accuracyMultipliers[_accuracy];

    // Points and fever --------------------------------------------------------------------------------------------

    public float actualPoints;
    public float actualFeverPoints;
    public bool feverMode;
    public float feverTimer;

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

    public void ResetScore()
    {
        actualPoints = actualFeverPoints = 0f;
        sessionCombo = sessionMaxCombo = sessionPerfects = sessionGreats = sessionPickups = 0;
        sessionTaps = sessionBombs = sessionBombsTapped = sessionNumberOfFevers = 0;
        sessionSecondsInFever = 0f;
        feverMode = false;
        feverTimer = 0f;
    }

    /// <summary>Adds points after the fever factor; returns what was added.</summary>
    public float AddNormalPoints(float _points)
    {
        float add = _points * (feverMode ? settings.feverMultiplier : 1f) * (sessionCombo > skillSet.PointsMultiplierThreshold() ? 2f : 1f);
        actualPoints += add;
        return add;
    }

    /// <summary>Fills the fever meter (not during a fever); true when it filled and the fever started.</summary>
    public bool AddFeverPoints(float _points)
    {
        if (feverMode) return false;
        actualFeverPoints = MathF.Min(actualFeverPoints + skillSet.FeverPointsFactor() * _points, settings.maxFeverPoints);
        if (actualFeverPoints < settings.maxFeverPoints) return false;
        ActivateFever();
        return true;
    }

    public void ActivateFever()
    {
        feverMode = true;
        actualFeverPoints = 0f;
        feverTimer = GetFeverTime();
        sessionNumberOfFevers++;
        // The fever-invulnerability skill keeps damage off for its share of the fever.
        float f = skillSet.FeverInvulnerabilityPercent() * GetFeverTime();
        if (f > 0f) feverInvulnerabilityTimer = f;
    }

    /// <summary>A fever's length: the tuning value and the fever-time skill's seconds.</summary>
    public float GetFeverTime() => settings.feverTime + skillSet.ExtraFeverTime();

    /// <summary>Seconds without damage left of a fever's start (the fever-invulnerability skill); -1 when none.</summary>
    public float feverInvulnerabilityTimer = -1f;

    public void EndFever() => feverMode = false;

    /// <summary>The fever time left as a share of the whole, 0..1.</summary>
    public float FeverLeft() => GetFeverTime() > 0f ? Math.Clamp(feverTimer / GetFeverTime(), 0f, 1f) : 0f;

    /// <summary>The fever meter's fill, 0..1.</summary>
    public float FeverFill() => settings.maxFeverPoints > 0f ? Math.Clamp(actualFeverPoints / settings.maxFeverPoints, 0f, 1f) : 0f;

    /// <summary>Before the notes move: the seconds spent in fever.</summary>
    public void StepFeverSeconds(float _dt)
    {
        if (feverMode) sessionSecondsInFever += _dt;
    }

    /// <summary>
    /// After the notes were judged: the fever runs down; true in the one frame its timer crosses zero, when it ends.
    /// </summary>
    public bool StepFeverTimer(float _dt)
    {
        if (!feverMode) return false;
        if (feverTimer > 0f) feverTimer -= _dt;
        if (feverTimer > 0f) return false;
        EndFever();
        return true;
    }

    /// <summary>Adds to the combo and to the counter of the judgement: -1 a pickup, 0 a great, 1 a perfect.</summary>
    /// <summary>
    /// Adds to the combo and to the counter of the judgement: -1 a pickup, 0 a great, 1 a perfect. A great with a
    /// great-to-perfect charge left uses it and counts as a perfect; the judgement counted is returned.
    /// </summary>
    public int AddCombo(int _toAdd, int _type)
    {
        sessionCombo += _toAdd;
        sessionMaxCombo = Math.Max(sessionMaxCombo, sessionCombo);
        switch (_type)
        {
            case -1: sessionPickups += _toAdd; break;
            case 1: sessionPerfects += _toAdd; break;
            case 0 when skillSet.greatToPerfects > 0:
                skillSet.ConsumeGreatToPerfect();
                sessionPerfects += _toAdd;
                return 1;
            case 0: sessionGreats += _toAdd; break;
        }
        return _type;
    }

    /// <summary>True when a combo was broken; a combo-break protection charge keeps the combo instead.</summary>
    public bool BreakCombo()
    {
        if (sessionCombo == 0) return false;
        if (skillSet.comboBreakProtections > 0)
        {
            skillSet.ConsumeComboBreakProtections();
            return false;
        }
        sessionCombo = 0;
        return true;
    }

    // Life and damage ---------------------------------------------------------------------------------------------

    /// <summary>The life at the start of an attempt and the top of the bar.</summary>
    public float health = 100f;
    public float playerLife;
    public float invulnerabilityTimer = -1f;
    public bool starActive;
    public float starTimer = -1f;
    public bool normalShieldActive;
    public float deathAnimationTimer = -1f;
    public float sessionDamage;

    public void ResetLife(bool _hpBoost)
    {
        playerLife = health;
        if (_hpBoost) playerLife += MathF.Round(health * 0.2f, MidpointRounding.ToEven);
        normalShieldActive = false;
        starActive = false;
        starTimer = -1f;
        invulnerabilityTimer = -1f;
        feverInvulnerabilityTimer = -1f;
        state.deathAnimation = false;
        deathAnimationTimer = -1f;
        sessionDamage = 0f;
    }

    /// <summary>
    /// A hit of the amount: blocked while invulnerable, under the star or dying; taken by the shield; otherwise it
    /// ends a fever, costs life (never below 0) and either makes the player invulnerable a while or kills.
    /// </summary>
    public HitOutcome HitPlayer(float _qty)
    {
        // Blocks while the timer runs; it is set to -1 when it runs out, so a timer landing on exactly 0 cannot block forever.
        if (invulnerabilityTimer > 0f || feverInvulnerabilityTimer > 0f || starActive || state.deathAnimation) return HitOutcome.Blocked;
        if (normalShieldActive)
        {
            normalShieldActive = false;
            invulnerabilityTimer = InvulnerabilityTime();
            return HitOutcome.ShieldBroken;
        }
        if (skillSet.shieldActive)
        {
            skillSet.ConsumeShield();
            invulnerabilityTimer = InvulnerabilityTime();
            return HitOutcome.ShieldBroken;
        }
        if (feverMode) EndFever();
        float qty = MathF.Max(0f, _qty) * (1f - skillSet.GetDamageReductionFactor());
        playerLife = MathF.Max(playerLife - qty, 0f);
        sessionDamage += qty;
        if (playerLife > 0f)
        {
            invulnerabilityTimer = InvulnerabilityTime();
            return HitOutcome.Hurt;
        }
        // The last stand: the skill set starts it and calls the death when it runs out.
        if (skillSet.CanZombie()) return HitOutcome.LastStand;
        StartDeath();
        return HitOutcome.Died;
    }

    /// <summary>The invulnerability after a hit: the tuning value and the invulnerability skill's seconds.</summary>
    public float InvulnerabilityTime() => settings.invulnerabilityTime + skillSet.ExtraInvulnerability();

    /// <summary>Heals up to the top; at full life the overflow points are scored instead and false returned.</summary>
    public bool AddLife(float _qty)
    {
        if (playerLife >= health || skillSet.zombieActive)
        {
            AddNormalPoints(settings.pickupOverflowPoints);
            return false;
        }
        playerLife = MathF.Min(playerLife + _qty, health);
        return true;
    }

    /// <summary>Raises the shield; one already up scores the overflow points instead and false is returned.</summary>
    public bool StartShield()
    {
        if (normalShieldActive)
        {
            AddNormalPoints(settings.pickupOverflowPoints);
            return false;
        }
        normalShieldActive = true;
        return true;
    }

    /// <summary>Starts the star; one already running scores the overflow points instead and false is returned.</summary>
    public bool StartStar()
    {
        if (starActive)
        {
            AddNormalPoints(settings.pickupOverflowPoints);
            return false;
        }
        starActive = true;
        starTimer = settings.starTime;
        return true;
    }

    public void ResetStar()
    {
        starActive = false;
        starTimer = -1f;
    }

    /// <summary>The last stand: untouchable as with a star for the given time.</summary>
    public void StartZombie(float _time)
    {
        starActive = true;
        starTimer = _time;
    }

    public void StartDeath()
    {
        state.deathAnimation = true;
        deathAnimationTimer = settings.deathAnimationTime;
        state.continueActive = true;
    }

    /// <summary>The death timer counts down while above 0; true in the first step that finds it run out (game over).</summary>
    public bool StepDeath(float _dt)
    {
        if (!state.deathAnimation) return false;
        if (deathAnimationTimer > 0f)
        {
            deathAnimationTimer -= _dt;
            return false;
        }
        state.deathAnimation = false;
        return true;
    }

    /// <summary>The invulnerability and the star run down.</summary>
    public void StepTimers(float _dt)
    {
        if (invulnerabilityTimer > 0f)
        {
            invulnerabilityTimer -= _dt;
            if (invulnerabilityTimer <= 0f) invulnerabilityTimer = -1f;
        }
        if (feverInvulnerabilityTimer > 0f)
        {
            feverInvulnerabilityTimer -= _dt;
            if (feverInvulnerabilityTimer <= 0f) feverInvulnerabilityTimer = -1f;
        }
        if (!starActive) return;
        if (starTimer > 0f) starTimer -= _dt;
        if (starTimer > 0f) return;
        starActive = false;
        starTimer = -1f;
    }
}
