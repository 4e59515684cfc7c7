using Game.Notes;

namespace Game.Play;

/// <summary>
/// The skills of one attempt: the selected character's and companion's skill with their values at the cards'
/// levels, turned into the numbers song play asks for (life, windows, factors), the charges that forgive a great, a
/// miss or a broken combo, the recharging shield, regeneration and the last stand. A new set is made for every
/// attempt (a continue keeps it), so charges and timers start fresh. A skill both cards carry is summed and shares one
/// pool of charges; the points-multiplier threshold is the one exception (the companion's value wins).
/// </summary>
public sealed class SkillSet
{
    public enum Skills
    {
        None = 0,
        TransformToStarPickup = 1,
        TransformToPointsPickup = 2,
        TransformToHeartPickup = 3,
        TransformToShieldPickup = 4,
        MaxHealth = 5,
        DamageReduction = 6,
        FeverInvulnerability = 7,
        FeverPointsBoost = 8,
        ComboBreakProtection = 9,
        ExtraAccuracy = 10,
        ExtraInvulnerability = 11,
        Shield = 12,
        GreaterGoldChestProbability = 13,
        GreaterMagicChestProbability = 14,
        GreaterLegendaryChestProbability = 15,
        MissToGreat = 16,
        ExtraXP = 17,
        ExtraScore = 18,
        ZombieMode = 19,
        GreatToPerfect = 20,
        BiggerThreshold = 21,
        TransformToRandomPickup = 22,
        ExtraFeverTime = 23,
        Autoplay = 24,
        PointsMultiplier = 25,
        HealthRegen = 26,
    }

    /// <summary>The number of skill kinds: the icon arrays are indexed by the kind's value.</summary>
    public const int kindCount = 27;
    /// <summary>
    /// The shortest shield recharge. Two shield skills subtract both their values from the minute: without a floor a
    /// pair reaching 60 would recharge the shield in the frame it broke and divide the indicator's fill by zero.
    /// </summary>
    public const float minShieldCountdown = 5f;
    public const float baseShieldCountdown = 60f;
    public const float healthRegenInterval = 15f;

    public Skills characterSkill;
    public Skills petSkill;
    public float characterSkillValue;
    public float petSkillValue;
    public int missToGreats;
    public int greatToPerfects;
    public float shieldCountdown = baseShieldCountdown;
    public bool shieldSystemActive;
    public float shieldTimer = -1f;
    public bool shieldActive;
    public float zombieTimer = -1f;
    public bool zombieActive;
    public int comboBreakProtections;
    public float healthRegenTime = -1f;
    public float healthRegenTimer = -1f;
    public bool healthRegenSystemActive;
    public float healthRegen;
    /// <summary>The tutorial's life: a base of 300 instead of 100.</summary>
    public readonly bool tutorialHealth;

    /// <summary>The play field the set acts on (shield look, healing, the last stand's end); none in a bare set.</summary>
    public Gameplay? g;

    /// <summary>No skills: the tutorial song's set, and the field's before any level.</summary>
    public SkillSet()
        : this(Skills.None, Skills.None, 0f, 0f)
    {
    }

    /// <summary>The selected character's and companion's skills at the cards' levels; the companion may be absent.</summary>
    public SkillSet(CharacterMeta? _characterMeta, PetMeta? _petMeta, bool _tutorialHealth = false)
    {
        tutorialHealth = _tutorialHealth;
        if (_characterMeta is not null)
        {
            characterSkill = _characterMeta.skill;
            characterSkillValue = _characterMeta.GetSkillValue();
            InitializeSkill(characterSkill, characterSkillValue);
        }
        if (_petMeta is not null)
        {
            petSkill = _petMeta.skill;
            petSkillValue = _petMeta.GetSkillValue();
            InitializeSkill(petSkill, petSkillValue);
        }
    }

    public SkillSet(Skills _characterSkill, Skills _petSkill, float _characterSkillValue, float _petSkillValue, bool _tutorialHealth = false)
    {
        tutorialHealth = _tutorialHealth;
        characterSkill = _characterSkill;
        characterSkillValue = _characterSkillValue;
        InitializeSkill(characterSkill, characterSkillValue);
        petSkill = _petSkill;
        petSkillValue = _petSkillValue;
        InitializeSkill(petSkill, petSkillValue);
    }

    /// <summary>Charges round to the nearest integer, halves to even (2.5 gives 2, 3.5 gives 4).</summary>
    static int Charges(float _value) => (int)MathF.Round(_value, MidpointRounding.ToEven);

    public void InitializeSkill(Skills _skill, float _value)
    {
        switch (_skill)
        {
            case Skills.ComboBreakProtection: comboBreakProtections += Charges(_value); break;
            case Skills.MissToGreat: missToGreats += Charges(_value); break;
            case Skills.GreatToPerfect: greatToPerfects += Charges(_value); break;
            case Skills.Shield:
                shieldSystemActive = true;
                shieldCountdown = MathF.Max(shieldCountdown - _value, minShieldCountdown);
                StartShield();
                break;
            case Skills.HealthRegen:
                healthRegenTime = healthRegenTimer = healthRegenInterval;
                healthRegenSystemActive = true;
                healthRegen += _value;
                break;
        }
    }

    /// <summary>The values of the cards that carry the skill, added.</summary>
    public float Sum(Skills _skill)
    {
        float sum = 0f;
        if (characterSkill == _skill) sum += characterSkillValue;
        if (petSkill == _skill) sum += petSkillValue;
        return sum;
    }

    public bool Has(Skills _skill) => characterSkill == _skill || petSkill == _skill;

    // Queries ------------------------------------------------------------------------------------------------------

    public float GetHealth() => (tutorialHealth ? 300f : 100f) + Sum(Skills.MaxHealth);
    public float GetDamageReductionFactor() => Sum(Skills.DamageReduction) / 100f;
    public float FeverInvulnerabilityPercent() => Sum(Skills.FeverInvulnerability) / 100f;
    public float FeverPointsFactor() => (100f + Sum(Skills.FeverPointsBoost)) / 100f;
    public float ExtraAccuracy() => Sum(Skills.ExtraAccuracy) / 100f;
    /// <summary>Seconds added to the invulnerability after a hit.</summary>
    public float ExtraInvulnerability() => Sum(Skills.ExtraInvulnerability);
    public float ScoreMultiplier() => (100f + Sum(Skills.ExtraScore)) / 100f;
    public float GetThresholdMultiplier() => (100f + Sum(Skills.BiggerThreshold)) / 100f;
    /// <summary>Seconds added to every fever.</summary>
    public float ExtraFeverTime() => Sum(Skills.ExtraFeverTime);

    /// <summary>
    /// The combo above which points count double: the companion's value when it has the skill, else the character's,
    /// else never. The two values are not combined.
    /// </summary>
    public int PointsMultiplierThreshold()
    {
        if (petSkill == Skills.PointsMultiplier) return Charges(petSkillValue);
        if (characterSkill == Skills.PointsMultiplier) return Charges(characterSkillValue);
        return int.MaxValue;
    }

    public bool GetAutoplay() => Has(Skills.Autoplay);
    public bool CanZombie() => Has(Skills.ZombieMode);

    static bool IsTransform(Skills _skill) => _skill is Skills.TransformToStarPickup or Skills.TransformToPointsPickup
        or Skills.TransformToHeartPickup or Skills.TransformToShieldPickup or Skills.TransformToRandomPickup;

    public float GetCharacterTransformProbability() => IsTransform(characterSkill) ? characterSkillValue / 100f : 0f;
    public float GetPetTransformProbability() => IsTransform(petSkill) ? petSkillValue / 100f : 0f;
    public float GetTransformProbability() => GetCharacterTransformProbability() + GetPetTransformProbability();

    /// <summary>
    /// The kind a transformed note becomes: the companion's skill by its share of the two chances, else the
    /// character's; the random pickup is a points, life or shield pickup, a third each.
    /// </summary>
    public CreatedEventType GetTransformEvent()
    {
        float a = GetPetTransformProbability(), b = GetCharacterTransformProbability();
        var skill = a + b > 0f && Engine.Random.value < a / (a + b) ? petSkill : characterSkill;
        return TransformKind(skill, Engine.Random.value);
    }

    /// <summary>The kind a transform skill names; <paramref name="_roll"/> (0..1) picks the random pickup's kind.</summary>
    public static CreatedEventType TransformKind(Skills _skill, float _roll) => _skill switch
    {
        Skills.TransformToStarPickup => CreatedEventType.starPickup,
        Skills.TransformToPointsPickup => CreatedEventType.pointsPickup,
        Skills.TransformToHeartPickup => CreatedEventType.lifePickup,
        Skills.TransformToShieldPickup => CreatedEventType.shieldPickup,
        Skills.TransformToRandomPickup => _roll < 1f / 3f ? CreatedEventType.pointsPickup
            : _roll < 2f / 3f ? CreatedEventType.lifePickup : CreatedEventType.shieldPickup,
        _ => CreatedEventType.classicTap,
    };

    public int ComboBreakProtections() => comboBreakProtections;
    public int GetMissesToGreat() => missToGreats;
    public int GetGreatToPerfects() => greatToPerfects;
    public bool ShieldActive() => shieldActive;
    public bool GotShieldSkill() => shieldSystemActive;
    public bool ZombieActive() => zombieActive;

    /// <summary>The recharge's progress: 1 while the shield is up.</summary>
    public float ShieldCoolDownState() => shieldActive ? 1f : 1f - shieldTimer / shieldCountdown;

    // Actions ------------------------------------------------------------------------------------------------------

    public void StartShield()
    {
        shieldActive = true;
        shieldTimer = shieldCountdown;
        g?.life.StartSkillShield();
    }

    /// <summary>The shield took a hit; it comes back <see cref="shieldCountdown"/> seconds of play later.</summary>
    public void ConsumeShield() => shieldActive = false;

    public void ConsumeComboBreakProtections()
    {
        if (comboBreakProtections > 0) comboBreakProtections--;
        UpdateIndicatorsQty();
    }

    public void ConsumeMissToGreat()
    {
        if (missToGreats > 0) missToGreats--;
        UpdateIndicatorsQty();
    }

    public void ConsumeGreatToPerfect()
    {
        if (greatToPerfects > 0) greatToPerfects--;
        UpdateIndicatorsQty();
    }

    /// <summary>The hit that would kill: untouchable for the skill's seconds, then the death follows.</summary>
    public void StartZombie()
    {
        float time = Sum(Skills.ZombieMode);
        g?.life.StartZombie(time);
        zombieActive = true;
        zombieTimer = time;
    }

    /// <summary>
    /// One frame of play time: the shield recharges while it is down, the last stand runs out into the death, and
    /// regeneration heals every interval (not during the last stand).
    /// </summary>
    public void Update(float _dt)
    {
        if (shieldSystemActive && !shieldActive && shieldTimer >= 0f)
        {
            shieldTimer -= _dt;
            if (shieldTimer < 0f && !shieldActive) StartShield();
        }
        if (zombieTimer > 0f)
        {
            zombieTimer -= _dt;
            if (zombieTimer <= 0f)
            {
                zombieActive = false;
                g?.life.DeathRoutine();
            }
        }
        if (healthRegenSystemActive && !zombieActive)
        {
            healthRegenTimer -= _dt;
            if (healthRegenTimer <= 0f)
            {
                healthRegenTimer = healthRegenTime;
                g?.life.AddLife(healthRegen);
            }
        }
        if (g is null) return;
        if (g.firstSkillIndicator is { skill: Skills.Shield } first) first.UpdateFill();
        if (g.secondSkillIndicator is { skill: Skills.Shield } second) second.UpdateFill();
    }

    /// <summary>
    /// The HUD shows the character's skill first and the companion's second when it differs (a shared skill shares
    /// one indicator); a companion's skill alone takes the first.
    /// </summary>
    public void InitializeIndicators()
    {
        if (g is null) return;
        var first = g.firstSkillIndicator;
        var second = g.secondSkillIndicator;
        first?.Initialize(Skills.None, false);
        second?.Initialize(Skills.None, false);
        if (characterSkill != Skills.None)
        {
            first?.Initialize(characterSkill, false);
            if (petSkill != Skills.None && petSkill != characterSkill) second?.Initialize(petSkill, false);
        }
        else if (petSkill != Skills.None)
        {
            first?.Initialize(petSkill, false);
        }
        UpdateIndicatorsQty();
    }

    void UpdateIndicatorsQty()
    {
        if (g is null) return;
        g.firstSkillIndicator?.UpdateQty(this);
        g.secondSkillIndicator?.UpdateQty(this);
    }
}
