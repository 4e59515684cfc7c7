/*
 * Gives the play field one flat set of settable names over its clock, settings, rules, score, life
 * and state, each property passing its get and set straight to the object that holds the value.
 * The forwarding itself redraws nothing and plays no sound, so code that changes a shown value
 * must also call the method that shows it, such as PlayLife.RefreshPlayerLife or
 * RefreshShieldStates. The properties work only once the objects behind them exist. The fields at
 * the end, from tutorialEndingTime on, are different: they hold their own values, one set per
 * Gameplay.
 */
using Engine;

namespace Game.Play;

/// <summary>
/// The play field's own names for the values its parts hold: the clock's tempo and pre-roll, the rules' tuning and
/// counters, the score's and life's timers. Each reads and writes its part; nothing is stored twice.
/// </summary>
public sealed partial class Gameplay
{
    public float bpms { get => clock.bpms; set => clock.bpms = value; }
    public float newBpmOffset { get => clock.newBpmOffset; set => clock.newBpmOffset = value; }
    public float startDelayTime { get => clock.startDelayTime; set => clock.startDelayTime = value; }
    public float smashTapsPerSecondPerfectThreshold { get => settings.smashTapsPerSecondPerfectThreshold; set => settings.smashTapsPerSecondPerfectThreshold = value; }
    public float maxFeverPoints { get => settings.maxFeverPoints; set => settings.maxFeverPoints = value; }
    public float feverTime { get => settings.feverTime; set => settings.feverTime = value; }
    public float feverMultiplier { get => settings.feverMultiplier; set => settings.feverMultiplier = value; }
    /// <summary>
    /// PlayLife takes the length of the character's blink from PlayRules.InvulnerabilityTime(), not
    /// straight from this setting.
    /// </summary>
    public float invulnerabilityTime { get => settings.invulnerabilityTime; set => settings.invulnerabilityTime = value; }
    public float starTime { get => settings.starTime; set => settings.starTime = value; }
    public float deathAnimationTime { get => settings.deathAnimationTime; set => settings.deathAnimationTime = value; }
    public float feverAnimTime { get => score.feverAnimTime; set => score.feverAnimTime = value; }
    public float feverEndAnimTime { get => score.feverEndAnimTime; set => score.feverEndAnimTime = value; }
    public float comboAnimTime { get => score.comboAnimTime; set => score.comboAnimTime = value; }
    public float actualPoints { get => rules.actualPoints; set => rules.actualPoints = value; }
    public float actualFeverPoints { get => rules.actualFeverPoints; set => rules.actualFeverPoints = value; }
    /// <summary>
    /// A bare flag: PlayLife.HitPlayer reads it before the rules apply the hit, then calls
    /// score.EndFever() if life was really lost.
    /// </summary>
    public bool feverMode { get => rules.feverMode; set => rules.feverMode = value; }
    public float feverTimer { get => rules.feverTimer; set => rules.feverTimer = value; }
    public float feverAnimTimer { get => score.feverAnimTimer; set => score.feverAnimTimer = value; }
    public float feverEndAnimTimer { get => score.feverEndAnimTimer; set => score.feverEndAnimTimer = value; }
    public float comboAnimTimer { get => score.comboAnimTimer; set => score.comboAnimTimer = value; }
    public int sessionTaps { get => rules.sessionTaps; set => rules.sessionTaps = value; }
    public int sessionCombo { get => rules.sessionCombo; set => rules.sessionCombo = value; }
    public int sessionMaxCombo { get => rules.sessionMaxCombo; set => rules.sessionMaxCombo = value; }
    public int sessionPerfects { get => rules.sessionPerfects; set => rules.sessionPerfects = value; }
    public int sessionPickups { get => rules.sessionPickups; set => rules.sessionPickups = value; }
    public int sessionGreats { get => rules.sessionGreats; set => rules.sessionGreats = value; }
    public int sessionBombs { get => rules.sessionBombs; set => rules.sessionBombs = value; }
    public int sessionBombsTapped { get => rules.sessionBombsTapped; set => rules.sessionBombsTapped = value; }
    public int sessionNumberOfFevers { get => rules.sessionNumberOfFevers; set => rules.sessionNumberOfFevers = value; }
    public float sessionSecondsInFever { get => rules.sessionSecondsInFever; set => rules.sessionSecondsInFever = value; }
    public float sessionDamage { get => rules.sessionDamage; set => rules.sessionDamage = value; }
    /// <summary>
    /// May stand above the maximum after a boost. A write here leaves the bar and text as they were
    /// until PlayLife.RefreshPlayerLife runs.
    /// </summary>
    public float playerLife { get => rules.playerLife; set => rules.playerLife = value; }
    /// <summary>
    /// After a write, PlayLife.RefreshShieldStates has to run, or the indicator and the shield
    /// sounds stay behind; PlayLife.ResetShield does both steps.
    /// </summary>
    public bool normalShieldActive { get => rules.normalShieldActive; set => rules.normalShieldActive = value; }
    /// <summary>
    /// Remembers what was last shown, so that a sound plays only on a change. Setting it to -1
    /// while a shield is up makes the next refresh play "shield_regenerate" again.
    /// </summary>
    public int lastShieldState { get => life.lastShieldState; set => life.lastShieldState = value; }
    public bool starActive { get => rules.starActive; set => rules.starActive = value; }
    public float starTimer { get => rules.starTimer; set => rules.starTimer = value; }
    /// <summary>
    /// Writing the timer starts no blink; PlayLife.ActivateInvulnerability sets it and starts the
    /// blink together.
    /// </summary>
    public float invulnerabilityTimer { get => rules.invulnerabilityTimer; set => rules.invulnerabilityTimer = value; }
    /// <summary>
    /// The flag is kept in state but its timer in rules, so resetting one leaves the other
    /// unchanged.
    /// </summary>
    public bool deathAnimation { get => state.deathAnimation; set => state.deathAnimation = value; }
    public float deathAnimationTimer { get => rules.deathAnimationTimer; set => rules.deathAnimationTimer = value; }

    /// <summary>The closing fade of the tutorial song, in seconds.</summary>
    public float tutorialEndingTime = 2f;
    /// <summary>The height added to the boss's place in play.</summary>
    public float bossOffset = 0.5f;

    // How the note kinds look and move; the kinds that read them come with their own classes.
    public float sideTapAnimStart = 8.5f;
    public float sideSmashTapAnimStart = 6f;
    public float sideTapAnimEnd = 1f;
    /// <summary>
    /// Has no initial value and so starts at 0, while its unflipped counterpart starts at 1.
    /// </summary>
    public float flipedSideTapAnimEnd;
    public float ghostTapAnimStart = 8f;
    /// <summary>
    /// Lies below zero, so the span from ghostTapAnimStart is 8 - (-1.1) = 9.1.
    /// </summary>
    public float ghostTapAnimEnd = -1.1f;
    public float sneakyBaseAngle = 90f;
    public float sneakyFlipedBaseAngle = 90f;
    public Color ghostTapColor = Color.white;
    public Color normalSmashColor = Color.white;
}
