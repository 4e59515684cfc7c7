using Engine;

namespace Game.Play;

/// <summary>The play field's side of the skills: the attempt's set, its step each frame and its HUD indicators.</summary>
public sealed partial class Gameplay
{
    /// <summary>The skill icons' three layers, indexed by the skill kind's value; a missing layer is not drawn.</summary>
    public Sprite?[] skillsIconsBase = new Sprite?[SkillSet.kindCount];
    public Sprite?[] skillsIconsBack = new Sprite?[SkillSet.kindCount];
    public Sprite?[] skillsIconsFront = new Sprite?[SkillSet.kindCount];
    public SkillIndicatorController? firstSkillIndicator;
    public SkillIndicatorController? secondSkillIndicator;

    /// <summary>
    /// The skills of the attempt. Setting one hands it to the rules, which read every factor and charge from it, and
    /// shows its indicators.
    /// </summary>
    public SkillSet skillSet
    {
        get => rules.skillSet;
        set
        {
            rules.skillSet = value;
            value.g = this;
            value.InitializeIndicators();
        }
    }

    /// <summary>
    /// The selected character's and companion's skills, or none in the tutorial song. The tutorial's life (300) goes
    /// with the tutorial song only: the tutorial flags also stay on outside it (the first-chest tutorial that follows
    /// the song, the settings' replay flag until it is cleared), and normal songs then started with 300.
    /// </summary>
    public SkillSet NewSkillSet()
    {
        if (tutorialActive) return new SkillSet(SkillSet.Skills.None, SkillSet.Skills.None, 0f, 0f, true);
        return new SkillSet(GeneralStats.GetActualCharacter(), GeneralStats.GetActualPet());
    }

    /// <summary>Shield recharge, last stand and regeneration run on play time only: not paused, dead, offered a continue or ending.</summary>
    void StepSkills(float _dt)
    {
        if (play && !life.deathAnimation && !continueActive && !ending) skillSet.Update(_dt);
    }

    /// <summary>Both indicators' fills follow the combo and the shield.</summary>
    public void RefreshSkillFills()
    {
        firstSkillIndicator?.UpdateFill();
        secondSkillIndicator?.UpdateFill();
    }
}
