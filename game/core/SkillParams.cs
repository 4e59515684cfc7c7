namespace Game;

/// <summary>A card's skill numbers: <see cref="skillFactor"/> holds the skill's value at each card level, level 1 first.</summary>
public struct SkillParams
{
    public float firstFactorMin;
    public float firstFactorMax;
    public float secondFactorMin;
    public float secondFactorMax;
    public float[] skillFactor;
}
