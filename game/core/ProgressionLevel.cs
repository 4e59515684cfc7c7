namespace Game;

/// <summary>
/// Row k of a card table describes card level k + 1: its skill effect, and what raises a card from level k to k + 1.
/// Cards start at level 1, so row 0's costs are never asked.
/// </summary>
public struct ProgressionLevel
{
    public float skillEffectPercentage;
    public int fragmentsToUpgrade;
    public int softCoinCost;
    public int hardCoinCost;
}
