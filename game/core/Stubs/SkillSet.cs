/*
 * Holds the numbered list of skill kinds, with 0 for no skill and 1 to 26 without gaps. The
 * numbers are written out, so reordering the lines changes nothing, but renumbering a kind would
 * change what any value kept as a number means; a new kind takes an unused number.
 */
namespace Game.Stubs;

/// <summary>Not built yet: only the skill kinds that every card carries exist so far.</summary>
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
}
