using Engine;
using Engine.UI;

namespace Game.Play;

/// <summary>Life, damage with its invulnerability, the pickup shield, the star and death of one attempt.</summary>
public sealed class PlayLife
{
    readonly Gameplay m_gameplay;

    public float playerLife;
    public float invulnerabilityTime = 1f;
    public float invulnerabilityTimer = -1f;
    public float starTime = 4f;
    public bool starActive;
    public float starTimer = -1f;
    public bool normalShieldActive;
    /// <summary>The shield shown: -1 none, 1 the pickup shield, 2 the skill shield.</summary>
    public int lastShieldState = -1;
    /// <summary>Shown exactly while the pickup (or booster) shield is up.</summary>
    public GameObject? normalShieldIndicator;
    public float deathAnimationTime = 1f;
    public bool deathAnimation;
    public float deathAnimationTimer = -1f;
    public float sessionDamage;

    /// <summary>The life bar's fill, 0..1; a boosted life above the maximum shows a full bar.</summary>
    public float lifeBarFill = 1f;

    // The play field's displays; any of them may be missing.
    public Image? playerLifeImage;
    public RectTransform? playerLifeWidthReference;
    public Text? playerLifeText;
    int m_lifeShown = int.MinValue, m_healthShown = int.MinValue;

    /// <summary>
    /// The bar and "life/maximum" (a boosted life shows above the maximum, with a full bar). The text is rebuilt only
    /// when one of its two numbers changes, which happens on a hit or a heal, never every frame.
    /// </summary>
    public void RefreshPlayerLife()
    {
        float health = GetHealth();
        lifeBarFill = health > 0f ? Math.Clamp(playerLife / health, 0f, 1f) : 0f;
        if (playerLifeImage is not null)
        {
            if (playerLifeWidthReference is not null)
            {
                var rt = playerLifeImage.rectTransform;
                rt.sizeDelta = new Vector2(playerLifeWidthReference.rect.width * lifeBarFill, rt.sizeDelta.y);
            }
            else
            {
                playerLifeImage.fillAmount = lifeBarFill;
            }
        }
        int life = (int)MathF.Round(playerLife, MidpointRounding.ToEven), max = (int)MathF.Round(health, MidpointRounding.ToEven);
        if (playerLifeText is null || life == m_lifeShown && max == m_healthShown) return;
        m_lifeShown = life;
        m_healthShown = max;
        playerLifeText.text = FormattableString.Invariant($"{life}/{max}");
    }

    public PlayLife(Gameplay _gameplay) => m_gameplay = _gameplay;

    public float GetHealth() => m_gameplay.SkillHealth;

    public void Reset(bool _hpBoost)
    {
        playerLife = GetHealth();
        if (_hpBoost) playerLife += MathF.Round(GetHealth() * 0.2f, MidpointRounding.ToEven);
        normalShieldActive = false;
        RefreshShieldStates();
        starActive = false;
        starTimer = -1f;
        invulnerabilityTimer = -1f;
        deathAnimation = false;
        deathAnimationTimer = -1f;
        sessionDamage = 0f;
        RefreshPlayerLife();
    }

    public void HitPlayer(float _qty)
    {
        // Blocks while the timer runs; it is set to -1 when it runs out, so a timer landing on exactly 0 cannot block forever.
        if (invulnerabilityTimer > 0f || starActive || deathAnimation) return;
        if (normalShieldActive)
        {
            normalShieldActive = false;
            RefreshShieldStates();
            ActivateInvulnerability();
            return;
        }
        if (m_gameplay.score.feverMode) m_gameplay.score.EndFever();
        float qty = MathF.Max(0f, _qty);
        playerLife = MathF.Max(playerLife - qty, 0f);
        sessionDamage += qty;
        RefreshPlayerLife();
        Gameplay.Sound(m_gameplay.hurtTrigger);
        if (playerLife > 0f)
        {
            ActivateInvulnerability();
            return;
        }
        DeathRoutine();
    }

    /// <summary>No damage for a while after a hit; the character blinks as long.</summary>
    public void ActivateInvulnerability()
    {
        invulnerabilityTimer = invulnerabilityTime;
        m_gameplay.oruAnimator?.StartInvulnerability(invulnerabilityTime);
    }

    public void AddLife(float _qty)
    {
        if (playerLife >= GetHealth())
        {
            m_gameplay.AddNormalPoints(300f);
            return;
        }
        playerLife = MathF.Min(playerLife + _qty, GetHealth());
        RefreshPlayerLife();
    }

    public void StartShield()
    {
        if (normalShieldActive)
        {
            m_gameplay.AddNormalPoints(300f);
            return;
        }
        normalShieldActive = true;
        RefreshShieldStates();
    }

    public void ResetShield()
    {
        normalShieldActive = false;
        RefreshShieldStates();
    }

    /// <summary>
    /// The shield shown follows the shield that is up: it comes up with "shield_regenerate" and breaks with
    /// "shield_broken". The skill shield comes with the skills.
    /// </summary>
    public void RefreshShieldStates()
    {
        if (normalShieldActive)
        {
            if (lastShieldState is not (1 or 2)) Gameplay.Sound("shield_regenerate");
            lastShieldState = 1;
        }
        else if (lastShieldState != -1)
        {
            Gameplay.Sound("shield_broken");
            lastShieldState = -1;
        }
        if (normalShieldIndicator is not null && normalShieldIndicator.activeSelf != normalShieldActive) normalShieldIndicator.SetActive(normalShieldActive);
    }

    public void StartStar()
    {
        if (starActive)
        {
            m_gameplay.AddNormalPoints(300f);
            return;
        }
        starActive = true;
        starTimer = starTime;
        m_gameplay.oruAnimator?.StartStar(starTime);
    }

    /// <summary>Death stops the song where it happened and clears both running holds.</summary>
    public void DeathRoutine()
    {
        deathAnimation = true;
        deathAnimationTimer = deathAnimationTime;
        m_gameplay.actual = m_gameplay.clipCurrentSamples;
        m_gameplay.clock.PauseClip();
        m_gameplay.topCallback = m_gameplay.bottomCallback = null;
        Gameplay.continueActive = true;
    }

    public void StepDeath(float _dt)
    {
        if (!deathAnimation) return;
        // Counted down while above 0; the game is over in the first update that finds it run out.
        if (deathAnimationTimer > 0f)
        {
            deathAnimationTimer -= _dt;
            return;
        }
        deathAnimation = false;
        GameSongManager.instance?.GameOver(false);
    }

    public void StepTimers(float _dt)
    {
        if (invulnerabilityTimer > 0f)
        {
            invulnerabilityTimer -= _dt;
            if (invulnerabilityTimer <= 0f) invulnerabilityTimer = -1f;
        }
        if (!starActive) return;
        if (starTimer > 0f) starTimer -= _dt;
        if (starTimer > 0f) return;
        starActive = false;
        starTimer = -1f;
    }
}
