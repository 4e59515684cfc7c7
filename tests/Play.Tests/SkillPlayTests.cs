/*
 * Checks the skills from the card to the result: a SkillSet comes from the selected character or
 * is put in by a test, changes life, score and judgement during play, and shows its state on the
 * HUD indicators. The on-field tests go through Start, which loads a level and swaps the set
 * before Play; the autoplay test goes through GameSongManager and a shipped level, so the card
 * itself has to deliver the skill. Time is stepped at 60 frames a second, and most waits are
 * written as 60 times the seconds. The card lists and the autoplay and tutorial switches are
 * static, and Dispose resets them.
 */
using Engine;
using Engine.UI;
using Game;
using Game.Play;
using Skills = Game.Play.SkillSet.Skills;

namespace Play.Tests;

/// <summary>Skills on the play field: built from the selected card, stepped on play time, shown in the HUD, and autoplayed.</summary>
public class SkillPlayTests : PlayTestBase
{
    static readonly string s_levels = RepoPaths.levels;

    /// <summary>The selected character (the first of the list) carries the skill at level 1.</summary>
    static void SelectCharacter(Skills _skill, float _value)
    {
        var card = new CharacterMeta
        {
            name = "test_card",
            skill = _skill,
            characterSkillParameters = new SkillParams { skillFactor = new[] { _value } },
        };
        // The lists are static, so both are emptied before the one card goes in. With id 0 as the
        // sole entry, it is the card that counts as selected.
        GeneralStats.idCharacters.Clear();
        GeneralStats.allCharacters.Clear();
        GeneralStats.idCharacters.Add(0, card);
    }

    public override void Dispose()
    {
        // Runs after every test, passed or failed, so no card or switch reaches the next one.
        GeneralStats.idCharacters.Clear();
        GeneralStats.allCharacters.Clear();
        Gameplay.autoPlay = false;
        TutorialManager.tutorialOpened = SettingsManager.tutorialOpened = false;
        base.Dispose();
    }

    /// <summary>
    /// Starts a level with a given set of skills. The set goes in after the level is loaded and
    /// before Play, which sets up life and indicators from the set it finds.
    /// </summary>
    void Start(SkillSet _skills, params string[] _events)
    {
        LoadSong();
        Assert.True(LoadLevel(Level(_events)));
        gameplay.skillSet = _skills;
        gameplay.Play(false);
    }

    static string At(int _ms) => ((float)_ms / 60000f).ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    // Autoplay with each skill -------------------------------------------------------------------------------------

    /// <summary>A value of each play skill worth seeing, each on one of the songs' Hard levels in turn.</summary>
    public static TheoryData<Skills, float, string> SkillLevels()
    {
        // Directory listings come in no fixed order. Sorting by ordinal value gives a skill the
        // same level on every machine.
        var hard = Directory.GetFiles(s_levels, "*_Hard.mzlvl").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        var data = new TheoryData<Skills, float, string>();
        var values = new (Skills, float)[]
        {
            (Skills.TransformToStarPickup, 30f), (Skills.TransformToPointsPickup, 30f), (Skills.TransformToHeartPickup, 30f),
            (Skills.TransformToShieldPickup, 30f), (Skills.MaxHealth, 20f), (Skills.DamageReduction, 30f),
            (Skills.FeverInvulnerability, 50f), (Skills.FeverPointsBoost, 50f), (Skills.ComboBreakProtection, 3f),
            (Skills.ExtraAccuracy, 5f), (Skills.ExtraInvulnerability, 0.5f), (Skills.Shield, 20f), (Skills.MissToGreat, 3f),
            (Skills.ExtraScore, 10f), (Skills.ZombieMode, 3f), (Skills.GreatToPerfect, 5f), (Skills.BiggerThreshold, 20f),
            (Skills.TransformToRandomPickup, 30f), (Skills.ExtraFeverTime, 2f), (Skills.Autoplay, 1f),
            (Skills.PointsMultiplier, 20f), (Skills.HealthRegen, 5f),
            (Skills.ExtraXP, 20f), (Skills.GreaterGoldChestProbability, 20f), (Skills.GreaterMagicChestProbability, 20f),
            (Skills.GreaterLegendaryChestProbability, 20f),
        };
        // The remainder wraps round when there are more skills than levels: with 10 levels, the
        // value at index 12 would get the level at index 2.
        for (int i = 0; i < values.Length; i++) data.Add(values[i].Item1, values[i].Item2, hard[i % hard.Count]!);
        return data;
    }

    [Theory]
    [MemberData(nameof(SkillLevels))]
    public void A_shipped_level_autoplays_to_a_full_combo_SSS_with_the_skill(Skills _skill, float _value, string _level)
    {
        // The card must be selected before the song starts, since the start builds the skill set
        // from it.
        SelectCharacter(_skill, _value);
        // The autoplay skill plays by itself; every other skill is played by the debug switch.
        Gameplay.autoPlay = _skill != Skills.Autoplay;
        // Cuts at the last underscore, because a song's name may hold underscores itself:
        // lazy_sunday_Easy.mzlvl gives lazy_sunday.
        string clip = _level[.._level.LastIndexOf('_')];
        var manager = GameSongManager.instance!;
        AndroidStreamingAssets.Extract(Path.Combine(folder, "none.zip"), Path.Combine(folder, "cache"));
        Directory.CreateDirectory(AndroidStreamingAssets.Path);
        // The level is copied to where the game looks for it, in a folder of this test, so the
        // start takes the same path as in the game.
        File.Copy(Path.Combine(s_levels, _level), Path.Combine(AndroidStreamingAssets.Path, _level));
        // Extracting the empty package logs a complaint. It is wiped here so that the check for
        // errors at the end sees just those of the song.
        log.Clear();
        Assert.True(manager.PlayGameplaySong(clip, _level));
        Assert.Equal(_skill, gameplay.skillSet.characterSkill);
        Assert.True(gameplay.GetAutoplay());
        // Allows up to six minutes of play at 60 frames a second.
        Assert.True(host.StepUntil(() => manager.endScreensShown > 0, 60 * 60 * 6));
        var result = manager.endStatus;
        Assert.False(result.gameOver);
        Assert.Equal(ScoreRank.SSS, result.rank);
        Assert.True(result.fullCombo);
        Assert.Equal(0, result.missNotes);
        Assert.Empty(Errors);
    }

    // On the field -------------------------------------------------------------------------------------------------

    [Fact]
    public void A_level_plays_with_the_selected_cards_skill_and_the_tutorial_with_none()
    {
        SelectCharacter(Skills.MaxHealth, 20f);
        // The tutorial flags outside the tutorial song leave a normal song's life alone.
        TutorialManager.tutorialOpened = SettingsManager.tutorialOpened = true;
        LoadSong();
        Assert.True(LoadLevel(Level(At(1000) + "|0&-1%0$null")));
        gameplay.Play(false);
        Assert.Equal(Skills.MaxHealth, gameplay.skillSet.characterSkill);
        Assert.Equal(120f, gameplay.life.playerLife);

        // Play is stopped and the field emptied before the second level is loaded into it.
        gameplay.PauseRoutine();
        gameplay.CleanAll();
        // This flag on the field is what makes a tutorial: the card is still selected, yet the set
        // is empty and life is 300. The two static flags above were on during the normal song and
        // changed nothing.
        gameplay.tutorialActive = true;
        Assert.True(LoadLevel(Level(At(1000) + "|0&-1%0$null")));
        gameplay.Play(false);
        Assert.Equal(Skills.None, gameplay.skillSet.characterSkill);
        Assert.Equal(300f, gameplay.life.playerLife);
        gameplay.tutorialActive = false;
        TutorialManager.tutorialOpened = SettingsManager.tutorialOpened = false;
    }

    [Fact]
    public void Regeneration_heals_every_fifteen_seconds_of_play_and_not_while_paused()
    {
        // The note waits at 50 s, beyond the 35 s stepped here, so no miss can disturb the life
        // being measured.
        Start(new SkillSet(Skills.HealthRegen, Skills.None, 5f, 0f), At(50000) + "|0&-1%0$null");
        gameplay.life.playerLife = 50f;
        // Fifteen seconds and two spare frames hold exactly one healing, 50 + 5 = 55.
        host.Step(60 * 15 + 2);
        Assert.Equal(55f, gameplay.life.playerLife);
        gameplay.PauseRoutine(); // play stops: the skills' time stands still
        host.Step(60 * 20);
        Assert.Equal(55f, gameplay.life.playerLife);
    }

    [Fact]
    public void The_last_stand_keeps_the_player_untouchable_without_healing_then_the_death_follows()
    {
        Start(new SkillSet(Skills.ZombieMode, Skills.HealthRegen, 3f, 5f), At(50000) + "|0&-1%0$null");
        // The blow is far larger than the life, which stops at 0 and does not go negative. Instead
        // of the death animation, the last stand begins.
        gameplay.HitPlayer(1000f);
        Assert.Equal(0f, gameplay.life.playerLife);
        Assert.True(gameplay.skillSet.ZombieActive());
        Assert.True(gameplay.life.starActive);
        Assert.False(gameplay.life.deathAnimation);
        gameplay.HitPlayer(10f); // untouchable
        // Two of the three seconds have passed, and the player must still be standing. Another
        // second and two frames run past the end, and the death then follows with its continue
        // offer.
        host.Step(60 * 2);
        Assert.False(gameplay.life.deathAnimation);
        host.Step(60 + 2);
        Assert.True(gameplay.life.deathAnimation);
        Assert.True(Gameplay.continueActive);
        Assert.Equal(0f, gameplay.life.playerLife); // no regeneration during the last stand
    }

    [Fact]
    public void A_shared_skill_shows_one_indicator_with_the_pooled_charges_and_uses_them_one_by_one()
    {
        // The indicators are handed over before Start, because Play fills them.
        var (first, second) = Indicators();
        // The same skill from both sources pools its charges, 2 + 2 = 4, which is why the second
        // indicator stays hidden.
        Start(new SkillSet(Skills.GreatToPerfect, Skills.GreatToPerfect, 2f, 2f), At(50000) + "|0&-1%0$null");
        Assert.True(first.gameObject.activeSelf);
        Assert.False(second.gameObject.activeSelf);
        Assert.Equal("4", first.qtyText!.text);
        Assert.True(first.qtyText.enabled);
        // Adds a single great. The skill spends one charge, 4 to 3, and the hit is counted as a
        // perfect and not as a great.
        gameplay.AddCombo(1, 0, 0);
        Assert.Equal("3", first.qtyText.text);
        Assert.Equal(1, gameplay.score.sessionPerfects);
        Assert.Equal(0, gameplay.score.sessionGreats);
    }

    [Fact]
    public void Two_different_skills_show_two_indicators_and_the_shield_fill_follows_its_recharge()
    {
        var (first, second) = Indicators();
        Start(new SkillSet(Skills.PointsMultiplier, Skills.Shield, 10f, 30f), At(50000) + "|0&-1%0$null");
        Assert.Equal(Skills.PointsMultiplier, first.skill);
        Assert.Equal(Skills.Shield, second.skill);
        Assert.Equal(Image.FillMethod.Radial360, second.baseRenderer!.fillMethod);
        Assert.Equal(1f, second.baseRenderer.fillAmount);
        Assert.Equal(0f, first.baseRenderer!.fillAmount); // no combo yet
        // Five perfects bring the fill of the multiplier to one half.
        gameplay.AddCombo(5, 1, 0);
        Assert.Equal(0.5f, first.baseRenderer.fillAmount, 4);

        // The shield skill absorbs the hit whole, so life stays at 100, and the recharge of 30
        // seconds starts from here.
        gameplay.HitPlayer(20f); // the skill shield takes it
        Assert.Equal(100f, gameplay.life.playerLife);
        Assert.Equal(-1, gameplay.life.lastShieldState); // shown broken
        // Half of the recharge should show as half of the circle. The range leaves room for a few
        // frames either way.
        host.Step(60 * 15);
        Assert.InRange(second.baseRenderer.fillAmount, 0.45f, 0.55f); // 15 of its 30 seconds
        // The remaining 15 seconds and two spare frames complete the recharge, and the shield is
        // up again.
        host.Step(60 * 15 + 2);
        Assert.True(gameplay.skillSet.ShieldActive());
        Assert.Equal(2, gameplay.life.lastShieldState);
    }

    /// <summary>
    /// One great alone is an accuracy of 0.5. The accuracy skill adds its percentage as points, 0.5
    /// + 0.1 = 0.6, where multiplying would give 0.55; with 60 the sum of 1.1 is held at 1. The
    /// score skill multiplies instead: 100 x 1.1 = 110.
    /// </summary>
    [Theory]
    [InlineData(Skills.ExtraAccuracy, 10f, 0.6f, 100f)]
    [InlineData(Skills.ExtraScore, 10f, 0.5f, 110f)]
    [InlineData(Skills.ExtraAccuracy, 60f, 1f, 100f)] // never above 1
    [InlineData(Skills.None, 0f, 0.5f, 100f)]
    public void The_result_takes_the_accuracy_and_score_skills(Skills _skill, float _value, float _accuracy, float _points)
    {
        Start(new SkillSet(_skill, Skills.None, _value, 0f), At(50000) + "|0&-1%0$null");
        gameplay.AddCombo(1, 0, 0); // one great
        // The accuracy is measured against the number of taps, which AddCombo does not stand in
        // for, so the note is added to the total here.
        gameplay.AddTotalTaps(1);
        gameplay.AddNormalPoints(100f);
        var result = PlayResult.Compute(gameplay, true);
        Assert.Equal(_accuracy, result.accuracy, 4);
        Assert.Equal(_points, result.points, 3);
    }

    /// <summary>The HUD's two skill indicators, handed to the play field.</summary>
    (SkillIndicatorController, SkillIndicatorController) Indicators()
    {
        gameplay.firstSkillIndicator = Indicator("First");
        gameplay.secondSkillIndicator = Indicator("Second");
        return (gameplay.firstSkillIndicator, gameplay.secondSkillIndicator);
    }

    static SkillIndicatorController Indicator(string _name)
    {
        // Builds an indicator by hand, with its three images and its text on objects of their own,
        // as these fields are what the tests read back.
        var go = new GameObject(_name);
        var indicator = go.AddComponent<SkillIndicatorController>();
        indicator.baseRenderer = new GameObject(_name + "Base").AddComponent<Image>();
        indicator.backRenderer = new GameObject(_name + "Back").AddComponent<Image>();
        indicator.frontRenderer = new GameObject(_name + "Front").AddComponent<Image>();
        indicator.qtyText = new GameObject(_name + "Qty").AddComponent<Text>();
        return indicator;
    }
}
