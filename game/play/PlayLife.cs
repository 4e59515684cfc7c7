using Engine;

namespace Game.Play;

/// <summary>
/// Life, damage with its invulnerability, the pickup shield, the star and death of one attempt: the numbers are
/// <see cref="PlayRules"/>'; this part shows them through the field's <see cref="PlayViews"/>, plays their sounds and
/// tells the character and the song.
/// </summary>
public sealed class PlayLife
{
    readonly Gameplay m_gameplay;
    readonly PlayRules m_rules;
    PlayViews views => m_gameplay.views;

    public float playerLife { get => m_rules.playerLife; set => m_rules.playerLife = value; }
    public float invulnerabilityTime { get => m_rules.settings.invulnerabilityTime; set => m_rules.settings.invulnerabilityTime = value; }
    public float invulnerabilityTimer { get => m_rules.invulnerabilityTimer; set => m_rules.invulnerabilityTimer = value; }
    public float starTime { get => m_rules.settings.starTime; set => m_rules.settings.starTime = value; }
    public bool starActive { get => m_rules.starActive; set => m_rules.starActive = value; }
    public float starTimer { get => m_rules.starTimer; set => m_rules.starTimer = value; }
    public bool normalShieldActive { get => m_rules.normalShieldActive; set => m_rules.normalShieldActive = value; }
    /// <summary>The shield shown: -1 none, 1 the pickup shield, 2 the skill shield.</summary>
    public int lastShieldState = -1;
    public float deathAnimationTime { get => m_rules.settings.deathAnimationTime; set => m_rules.settings.deathAnimationTime = value; }
    public bool deathAnimation { get => m_rules.state.deathAnimation; set => m_rules.state.deathAnimation = value; }
    public float deathAnimationTimer { get => m_rules.deathAnimationTimer; set => m_rules.deathAnimationTimer = value; }
    public float sessionDamage { get => m_rules.sessionDamage; set => m_rules.sessionDamage = value; }

    /// <summary>The life bar's fill, 0..1; a boosted life above the maximum shows a full bar.</summary>
    public float lifeBarFill = 1f;
    int m_lifeShown = int.MinValue, m_healthShown = int.MinValue;

    public PlayLife(Gameplay _gameplay, PlayRules _rules)
    {
        m_gameplay = _gameplay;
        m_rules = _rules;
    }

    /// <summary>
    /// The bar and "life/maximum" (a boosted life shows above the maximum, with a full bar). The text is rebuilt only
    /// when one of its two numbers changes, which happens on a hit or a heal, never every frame.
    /// </summary>
    public void RefreshPlayerLife()
    {
        float health = GetHealth();
        lifeBarFill = health > 0f ? Math.Clamp(playerLife / health, 0f, 1f) : 0f;
        if (views.playerLifeImage is { } image)
        {
            if (views.playerLifeWidthReference is { } reference)
            {
                var rt = image.rectTransform;
                rt.sizeDelta = new Vector2(reference.rect.width * lifeBarFill, rt.sizeDelta.y);
            }
            else
            {
                image.fillAmount = lifeBarFill;
            }
        }
        int life = (int)MathF.Round(playerLife, MidpointRounding.ToEven), max = (int)MathF.Round(health, MidpointRounding.ToEven);
        var text = views.playerLifeText;
        if (text is null || life == m_lifeShown && max == m_healthShown) return;
        m_lifeShown = life;
        m_healthShown = max;
        text.text = FormattableString.Invariant($"{life}/{max}");
    }

    public float GetHealth() => m_gameplay.SkillHealth;

    public void Reset(bool _hpBoost)
    {
        m_rules.health = GetHealth();
        m_rules.ResetLife(_hpBoost);
        RefreshShieldStates();
        RefreshPlayerLife();
    }

    public void HitPlayer(float _qty)
    {
        m_rules.health = GetHealth();
        bool fever = m_rules.feverMode;
        var outcome = m_rules.HitPlayer(_qty);
        if (outcome == HitOutcome.Blocked) return;
        if (outcome == HitOutcome.ShieldBroken)
        {
            RefreshShieldStates();
            ShowInvulnerability();
            return;
        }
        if (fever) m_gameplay.score.EndFever();
        RefreshPlayerLife();
        Gameplay.Sound(m_gameplay.hurtTrigger);
        if (outcome == HitOutcome.Hurt)
        {
            ShowInvulnerability();
            m_gameplay.FiguresHurt();
        }
        else if (outcome == HitOutcome.LastStand) m_rules.skillSet.StartZombie();
        else StopForDeath();
    }

    /// <summary>No damage for a while after a hit; the character blinks as long.</summary>
    public void ActivateInvulnerability()
    {
        invulnerabilityTimer = m_rules.InvulnerabilityTime();
        ShowInvulnerability();
    }

    void ShowInvulnerability() => m_gameplay.oruAnimator?.StartInvulnerability(m_rules.InvulnerabilityTime());

    public void AddLife(float _qty)
    {
        m_rules.health = GetHealth();
        if (m_rules.AddLife(_qty)) RefreshPlayerLife();
        else m_gameplay.score.RefreshPoints();
    }

    public void StartShield()
    {
        if (m_rules.StartShield()) RefreshShieldStates();
        else m_gameplay.score.RefreshPoints();
    }

    public void ResetShield()
    {
        normalShieldActive = false;
        RefreshShieldStates();
    }

    /// <summary>
    /// The shield shown follows the shield that is up, the pickup shield first, then the skill shield: it comes up
    /// with "shield_regenerate" and breaks with "shield_broken"; switching from one to the other makes no sound.
    /// </summary>
    public void RefreshShieldStates()
    {
        if (normalShieldActive || m_rules.skillSet.shieldActive)
        {
            if (lastShieldState is not (1 or 2))
            {
                Gameplay.Sound("shield_regenerate");
                m_gameplay.PlayCompanion("Pickup");
            }
            lastShieldState = normalShieldActive ? 1 : 2;
        }
        else if (lastShieldState != -1)
        {
            Gameplay.Sound("shield_broken");
            lastShieldState = -1;
        }
        var indicator = views.normalShieldIndicator;
        if (indicator is not null && indicator.activeSelf != normalShieldActive) indicator.SetActive(normalShieldActive);
    }

    public void StartStar()
    {
        if (m_rules.StartStar()) m_gameplay.oruAnimator?.StartStar(starTime);
        else m_gameplay.score.RefreshPoints();
    }

    public void ResetStar() => m_rules.ResetStar();

    /// <summary>The last stand of the zombie skill: untouchable for the time, the character tinted as long.</summary>
    public void StartZombie(float _time)
    {
        m_rules.StartZombie(_time);
        m_gameplay.oruAnimator?.StartStar(_time);
    }

    /// <summary>The skill shield came back up: the shown shield follows.</summary>
    public void StartSkillShield() => RefreshShieldStates();

    /// <summary>Death stops the song where it happened and clears both running holds.</summary>
    public void DeathRoutine()
    {
        m_rules.StartDeath();
        StopForDeath();
    }

    void StopForDeath()
    {
        m_gameplay.FiguresDeath();
        m_gameplay.actual = m_gameplay.clipCurrentSamples;
        m_gameplay.clock.PauseClip();
        m_gameplay.topCallback = m_gameplay.bottomCallback = null;
        // A smash phase running at the death would otherwise break off later and hurt the dead player again.
        m_gameplay.DropSmashPhase();
    }

    public void StepDeath(float _dt)
    {
        // The game is over in the first update that finds the timer run out.
        if (m_rules.StepDeath(_dt)) GameSongManager.instance?.GameOver(false);
    }

    public void StepTimers(float _dt) => m_rules.StepTimers(_dt);
}
