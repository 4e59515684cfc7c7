/*
 * Checks what the skills on the two cards do to life, points, fever, shields, combo and pickups.
 * The table test looks up a named measure, a delegate that drives a PlayRules and returns one
 * number, and runs it with the skill on the character, on the companion and on neither. Measures
 * change the rules they are given, so each run gets a fresh set from Rules. The remaining tests
 * build a SkillSet directly for pure sums and roundings, or step the rules by hand where order and
 * time matter.
 */
using Engine;
using Game.Notes;
using Game.Play;
using Skills = Game.Play.SkillSet.Skills;

namespace Play.Tests;

/// <summary>What each skill gives through the play rules, and how the two cards' skills combine.</summary>
public class SkillTests
{
    /// <summary>One measure of the rules, taken on fresh rules that play with the given skills.</summary>
    static readonly Dictionary<string, Func<PlayRules, float>> s_measures = new()
    {
        ["life"] = r => r.playerLife,
        ["life after a hit of 20"] = r =>
        {
            r.HitPlayer(20f);
            return r.playerLife;
        },
        ["perfect window"] = r => r.PerfectWindow,
        ["points of 200 at combo 40"] = r =>
        {
            // A combo of 40 lies past the threshold of 30 used in the table, so 200 points become
            // 400; without the skill no combo reaches the threshold and they stay 200.
            r.sessionCombo = 40;
            return r.AddNormalPoints(200f);
        },
        ["meter after 200"] = r =>
        {
            r.AddFeverPoints(200f);
            return r.actualFeverPoints;
        },
        ["fever seconds"] = r =>
        {
            r.ActivateFever();
            return r.feverTimer;
        },
        ["life after a hit in fever"] = r =>
        {
            // Fever has to be running before the hit lands, or the skill would have nothing to act
            // on and both cases would lose 20 life.
            r.ActivateFever();
            r.HitPlayer(20f);
            return r.playerLife;
        },
        ["invulnerable seconds after a hit"] = r =>
        {
            // The timer is read with no update in between, so it still holds its full length: 1 s,
            // or 1.5 s with 0.5 from the skill.
            r.HitPlayer(10f);
            return r.invulnerabilityTimer;
        },
        ["perfects after a great"] = r =>
        {
            // The second argument is the accuracy, 0 for a great and 1 for a perfect, so a perfect
            // can be counted here only if the skill converts the great.
            r.AddCombo(1, 0);
            return r.sessionPerfects;
        },
        ["combo after a break"] = r =>
        {
            // A combo must exist before the break, because breaking a zero combo returns without
            // using a charge.
            r.AddCombo(3, 1);
            r.BreakCombo();
            return r.sessionCombo;
        },
        ["miss-to-great charges"] = r => r.missToGreats,
        ["life after a hit of 1000"] = r =>
        {
            // The last stand is reported as -1 because plain death also leaves life at 0, and the
            // two could not be told apart by life alone.
            var outcome = r.HitPlayer(1000f);
            return outcome == HitOutcome.LastStand ? -1f : r.playerLife;
        },
        ["accuracy bonus"] = r => r.skillSet.ExtraAccuracy(),
        ["score factor"] = r => r.skillSet.ScoreMultiplier(),
        ["autoplay"] = r => r.skillSet.GetAutoplay() ? 1f : 0f,
        ["transform chance"] = r => r.skillSet.GetTransformProbability(),
        ["regeneration per tick"] = r => r.skillSet.healthRegenSystemActive ? r.skillSet.healthRegen : 0f,
    };

    /// <summary>
    /// Builds rules in the state of a new run. The skill set is in place before the resets, and
    /// health is set before ResetLife so that life starts from the raised maximum: MaxHealth 20
    /// gives 120.
    /// </summary>
    static PlayRules Rules(SkillSet _skills)
    {
        var rules = new PlayRules(new PlaySettings(), new PlayState()) { skillSet = _skills };
        rules.ResetScore();
        rules.health = _skills.GetHealth();
        rules.ResetLife(false);
        return rules;
    }

    /// <summary>
    /// The unit of a value depends on the skill. MaxHealth adds flat life, while DamageReduction is
    /// a percentage: a hit of 20 less 25% costs 15 and leaves 85. BiggerThreshold 50 widens 0.7 to
    /// 1.05, and ExtraAccuracy 10 reads back as 0.1. The measure text must match a key of
    /// s_measures exactly, or the lookup throws.
    /// </summary>
    public static TheoryData<Skills, float, string, float, float> Table() => new()
    {
        // skill, value, measure, with the skill, without it
        { Skills.MaxHealth, 20f, "life", 120f, 100f },
        { Skills.DamageReduction, 25f, "life after a hit of 20", 85f, 80f },
        { Skills.BiggerThreshold, 50f, "perfect window", 1.05f, 0.7f },
        { Skills.PointsMultiplier, 30f, "points of 200 at combo 40", 400f, 200f },
        { Skills.FeverPointsBoost, 50f, "meter after 200", 300f, 200f },
        { Skills.ExtraFeverTime, 2f, "fever seconds", 7f, 5f },
        { Skills.FeverInvulnerability, 50f, "life after a hit in fever", 100f, 80f },
        { Skills.ExtraInvulnerability, 0.5f, "invulnerable seconds after a hit", 1.5f, 1f },
        { Skills.GreatToPerfect, 1f, "perfects after a great", 1f, 0f },
        { Skills.ComboBreakProtection, 1f, "combo after a break", 3f, 0f },
        { Skills.MissToGreat, 3f, "miss-to-great charges", 3f, 0f },
        { Skills.Shield, 15f, "life after a hit of 20", 100f, 80f },
        { Skills.ZombieMode, 3f, "life after a hit of 1000", -1f, 0f },
        { Skills.HealthRegen, 5f, "regeneration per tick", 5f, 0f },
        { Skills.ExtraAccuracy, 10f, "accuracy bonus", 0.1f, 0f },
        { Skills.ExtraScore, 10f, "score factor", 1.1f, 1f },
        { Skills.Autoplay, 1f, "autoplay", 1f, 0f },
        { Skills.TransformToStarPickup, 10f, "transform chance", 0.1f, 0f },
        { Skills.TransformToRandomPickup, 30f, "transform chance", 0.3f, 0f },
        // Skills of the meta game leave play alone.
        { Skills.ExtraXP, 20f, "points of 200 at combo 40", 200f, 200f },
        { Skills.GreaterGoldChestProbability, 20f, "life", 100f, 100f },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void A_skill_gives_its_effect_through_the_rules_whether_the_character_or_the_companion_carries_it(
        Skills _skill, float _value, string _measure, float _with, float _without)
    {
        var measure = s_measures[_measure];
        Assert.Equal(_with, measure(Rules(new SkillSet(_skill, Skills.None, _value, 0f))), 4);
        // Skill and value both move to the companion's places; the constructor takes the two
        // skills first, then the two values in the same order.
        Assert.Equal(_with, measure(Rules(new SkillSet(Skills.None, _skill, 0f, _value))), 4);
        Assert.Equal(_without, measure(Rules(new SkillSet())), 4);
    }

    [Theory]
    [InlineData(Skills.MaxHealth, 20f, Skills.MaxHealth, 30f, 150f)]
    [InlineData(Skills.MaxHealth, 20f, Skills.ExtraScore, 30f, 120f)] // a card whose skill differs adds nothing
    public void The_same_skill_on_both_cards_is_summed(Skills _character, float _cv, Skills _pet, float _pv, float _health) =>
        Assert.Equal(_health, new SkillSet(_character, _pet, _cv, _pv).GetHealth());

    [Theory]
    [InlineData(30f, 10f, 30)] // the companion's value wins; the two are not combined
    [InlineData(0f, 10f, 10)]
    [InlineData(0f, 0f, int.MaxValue)]
    public void The_points_threshold_is_the_companions_else_the_characters(float _pet, float _character, int _threshold)
    {
        // A zero value stands for a card without the skill, so the second row tests the fallback
        // to the character and the third tests neither card having it.
        var set = new SkillSet(_character > 0f ? Skills.PointsMultiplier : Skills.None, _pet > 0f ? Skills.PointsMultiplier : Skills.None, _character, _pet);
        Assert.Equal(_threshold, set.PointsMultiplierThreshold());
    }

    [Theory]
    [InlineData(2.5f, 2)] // halves to even
    [InlineData(3.5f, 4)]
    [InlineData(1.4f, 1)]
    public void Charges_round_halves_to_even(float _value, int _charges)
    {
        // The two skills differ, so their values are not summed and one set can check both
        // getters. Rounding halves upwards would turn 2.5 into 3 and fail the first row.
        var set = new SkillSet(Skills.GreatToPerfect, Skills.MissToGreat, _value, _value);
        Assert.Equal(_charges, set.GetGreatToPerfects());
        Assert.Equal(_charges, set.GetMissesToGreat());
    }

    [Fact]
    public void A_transform_turns_a_note_by_the_summed_chance_into_the_companions_kind_by_its_share()
    {
        // The chances add up to 40%. Of the notes that turn, 10/40 become stars and 30/40 follow
        // the random skill, which splits evenly over three kinds, so all four kinds are expected
        // at 0.25.
        var set = new SkillSet(Skills.TransformToStarPickup, Skills.TransformToRandomPickup, 10f, 30f);
        Assert.Equal(0.4f, set.GetTransformProbability(), 5);
        // A fixed seed makes the draws repeat from run to run.
        Engine.Random.InitState(7);
        // ToList keeps one sample for all the counts below; a lazy query would draw 4000 new kinds
        // on each Count.
        var kinds = Enumerable.Range(0, 4000).Select(_ => set.GetTransformEvent()).ToList();
        double star = kinds.Count(k => k == CreatedEventType.starPickup) / 4000.0;
        Assert.InRange(star, 0.22, 0.28); // the character's quarter
        foreach (var kind in new[] { CreatedEventType.pointsPickup, CreatedEventType.lifePickup, CreatedEventType.shieldPickup })
            Assert.InRange(kinds.Count(k => k == kind) / 4000.0, 0.22, 0.28); // a third of the companion's three quarters
    }

    /// <summary>
    /// The first three skills give their own pickup at 0.9, where the random skill gives a shield.
    /// The random skill's rolls of 0.1, 0.5 and 0.9 sample its three thirds, and a skill that
    /// transforms nothing yields a classic tap.
    /// </summary>
    [Theory]
    [InlineData(Skills.TransformToStarPickup, 0.9f, CreatedEventType.starPickup)]
    [InlineData(Skills.TransformToPointsPickup, 0.9f, CreatedEventType.pointsPickup)]
    [InlineData(Skills.TransformToHeartPickup, 0.9f, CreatedEventType.lifePickup)]
    [InlineData(Skills.TransformToShieldPickup, 0.9f, CreatedEventType.shieldPickup)]
    [InlineData(Skills.TransformToRandomPickup, 0.1f, CreatedEventType.pointsPickup)]
    [InlineData(Skills.TransformToRandomPickup, 0.5f, CreatedEventType.lifePickup)]
    [InlineData(Skills.TransformToRandomPickup, 0.9f, CreatedEventType.shieldPickup)]
    [InlineData(Skills.MaxHealth, 0.5f, CreatedEventType.classicTap)]
    public void Each_transform_skill_names_its_pickup(Skills _skill, float _roll, CreatedEventType _kind) =>
        Assert.Equal(_kind, SkillSet.TransformKind(_skill, _roll));

    [Fact]
    public void A_used_shield_comes_back_after_the_rest_of_the_minute()
    {
        // A value of 15 cuts the 60 s recharge to 45 s.
        var rules = Rules(new SkillSet(Skills.Shield, Skills.None, 15f, 0f));
        Assert.True(rules.skillSet.ShieldActive()); // up at the start
        Assert.Equal(HitOutcome.ShieldBroken, rules.HitPlayer(20f));
        Assert.False(rules.skillSet.ShieldActive());
        // Runs 44 of the 45 seconds, which puts the fill at 44/45, about 0.978.
        for (int i = 0; i < 44 * 10; i++) rules.skillSet.Update(0.1f);
        Assert.False(rules.skillSet.ShieldActive());
        Assert.InRange(rules.skillSet.ShieldCoolDownState(), 0.97f, 0.99f);
        // Eleven steps reach 45.1 s; the spare step absorbs the rounding error of adding 0.1
        // hundreds of times.
        for (int i = 0; i < 11; i++) rules.skillSet.Update(0.1f);
        Assert.True(rules.skillSet.ShieldActive());
        Assert.Equal(1f, rules.skillSet.ShieldCoolDownState());
    }

    [Fact]
    public void A_pickup_shield_is_used_before_the_skill_shield()
    {
        var rules = Rules(new SkillSet(Skills.Shield, Skills.None, 15f, 0f));
        // Both shields are now up. Either one would return ShieldBroken, so only the two flags
        // checked after the hit show which was spent.
        rules.StartShield();
        Assert.Equal(HitOutcome.ShieldBroken, rules.HitPlayer(20f));
        Assert.False(rules.normalShieldActive);
        Assert.True(rules.skillSet.ShieldActive());
    }

    [Theory]
    [InlineData(40f, 30f)] // 60 - 70: would recharge at once and divide the fill by zero
    [InlineData(30f, 30f)]
    public void Two_shield_skills_never_bring_the_recharge_to_zero(float _character, float _pet)
    {
        // The rows sum to 70 and to exactly 60, covering a recharge below zero and one at zero;
        // both must end at the minimum.
        var set = new SkillSet(Skills.Shield, Skills.Shield, _character, _pet);
        Assert.Equal(SkillSet.minShieldCountdown, set.shieldCountdown);
        set.ConsumeShield();
        // One short step after use must not bring the shield back, so the minimum has to stay
        // longer than 0.1 s.
        set.Update(0.1f);
        Assert.False(set.ShieldActive());
        Assert.True(float.IsFinite(set.ShieldCoolDownState()));
    }

    [Fact]
    public void Combo_protection_keeps_the_combo_twice_then_the_third_break_resets_it()
    {
        var rules = Rules(new SkillSet(Skills.ComboBreakProtection, Skills.None, 2f, 0f));
        rules.AddCombo(5, 1);
        // BreakCombo returns true only when the combo is really reset; false covers both a break
        // paid for by a charge and a combo of zero.
        Assert.False(rules.BreakCombo());
        Assert.False(rules.BreakCombo());
        Assert.Equal(5, rules.sessionCombo);
        Assert.True(rules.BreakCombo());
        Assert.Equal(0, rules.sessionCombo);
        rules.AddCombo(0, 1);
        Assert.False(rules.BreakCombo()); // a zero combo uses no charge
    }

    [Fact]
    public void A_life_pickup_during_the_last_stand_scores_instead_of_healing()
    {
        var rules = Rules(new SkillSet(Skills.ZombieMode, Skills.None, 3f, 0f));
        Assert.Equal(HitOutcome.LastStand, rules.HitPlayer(1000f));
        // The hit only reports the last stand; the caller has to start it, and the pickup rule
        // below depends on it being active.
        rules.skillSet.StartZombie();
        Assert.True(rules.skillSet.ZombieActive());
        // False means no life was given: life stays at 0 and the pickup pays 300 points instead.
        Assert.False(rules.AddLife(20f));
        Assert.Equal(0f, rules.playerLife);
        Assert.Equal(300f, rules.actualPoints);
    }
}
