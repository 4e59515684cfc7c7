/*
 * Tests the missions, settings, stage-goals and rate-us popups by building small layouts in code
 * and calling the popups' own methods, then checking stored values, labels and visibility. The
 * builder methods create the nodes, wire the fields a popup needs and hand it back inactive, so a
 * test begins by opening it. Much of the state is static (economy, settings, rate-us callbacks,
 * end-of-song hooks), so the constructor starts the economy before a test body runs, and Dispose
 * or a finally block clears what was hooked in. Tests of persistence go through a restart and
 * start the game state again before reading the stores. The last two tests drive the rate-us popup
 * through the end-of-song screen instead of calling it directly.
 */
using Engine;
using Engine.UI;
using Game.Pool;
using Game.Sound;
using Game.Tests.Economy;
using Kestal;
using Image = Engine.UI.Image;

namespace Game.Tests.Screens;

/// <summary>The missions, settings, stage-goals and rate-us popups on small stand-in layouts.</summary>
public sealed class PopUpTests : EconomyTestBase
{
    public PopUpTests()
    {
        // Runs before any test body because quests, coins and settings are read through static
        // stores that are dereferenced without null checks.
        StartEconomy();
        // The two callbacks are static, so one left by another test could otherwise run here and
        // change the counts.
        RateUsPopUp.rateOutAction = RateUsPopUp.closeOutAction = null;
    }

    public override void Dispose()
    {
        // Cleared on the way out as well, so lambdas that capture this test's counters don't
        // outlive it.
        RateUsPopUp.rateOutAction = RateUsPopUp.closeOutAction = null;
        SettingsPopUp.urlClick = null;
        // The base teardown comes last, after the popup statics have been let go.
        base.Dispose();
    }

    /// <summary>
    /// Builds a new canvas on each call, so two popups made in one test don't share a parent unless
    /// the test passes one on.
    /// </summary>
    static RectTransform Root() => DialogUI.Stretch(DialogUI.Node("Root", DialogUI.Canvas("PopUps", 0).transform));

    static Text Label(RectTransform _parent, string _name) => DialogUI.Label(_parent, _name, "", 20, Color.white, Vector2.zero, new Vector2(100f, 30f));

    // Missions ----------------------------------------------------------------------------------------------------------

    static MissionsPopUp Missions()
    {
        // The rows are wired by hand in the shape the popup expects: the array length comes from
        // the popup itself, so a change in the number of panels is followed here without an edit.
        var root = Root();
        var popUp = DialogUI.Node("Missions", root).gameObject.AddComponent<MissionsPopUp>();
        popUp.timerText = Label((RectTransform)popUp.transform, "Timer");
        for (int i = 0; i < popUp.missionPanels.Length; i++)
        {
            var row = DialogUI.Node("Row" + i, popUp.transform);
            var panel = row.gameObject.AddComponent<MissionPanel>();
            panel.progressionText = Label(row, "Progress");
            panel.prizeText = Label(row, "Prize");
            panel.descriptionText = Label(row, "Description");
            var claim = DialogUI.Node("Claim", row);
            // The claim button is a CanvasGroup rather than a Button, which is why the tests judge
            // it by alpha and interactable.
            panel.claimButton = claim.gameObject.AddComponent<CanvasGroup>();
            panel.checkIcon = DialogUI.Node("Check", row);
            var bar = DialogUI.Node("Bar", row);
            bar.gameObject.AddComponent<Image>();
            panel.progressionBar = bar.gameObject.AddComponent<Slider>();
            popUp.missionPanels[i] = panel;
        }
        // Switched off after the wiring, so OpenPopUp starts from a closed popup whose fields are
        // all filled.
        popUp.gameObject.SetActive(false);
        return popUp;
    }

    /// <summary>
    /// Looks the quest up again on each call. After a restart it therefore gives the reloaded
    /// quest, not an object kept from before.
    /// </summary>
    static DailyQuest Mission(int _i) => QuestManager.activeQuests[_i]!;

    /// <summary>
    /// Brings progress exactly to the goal without claiming, which leaves the prize waiting.
    /// </summary>
    static void Finish(int _i) => Mission(_i).progress!.SetValue(Mission(_i).goal);

    [Fact]
    public void A_finished_mission_is_claimed_once_and_the_badge_stays_while_another_waits()
    {
        // Missions 0 and 2 are finished and 1 stops one short of its goal, so the claimable rows
        // have an unclaimable one between them. Max keeps the progress from going below zero.
        Finish(0);
        Finish(2);
        Mission(1).progress!.SetValue(Math.Max(0, Mission(1).goal - 1));
        var popUp = Missions();
        popUp.OpenPopUp();
        Assert.True(popUp.isOpen);
        var rows = popUp.missionPanels.Select(p => p!).ToArray();
        // Alpha stands for a claimable row: 1 for the finished missions 0 and 2, 0 for mission 1.
        Assert.Equal(new[] { 1f, 0f, 1f }, rows.Select(r => r.claimButton!.alpha));
        Assert.Equal($"{Mission(1).goal - 1} / {Mission(1).goal}", rows[1].progressionText!.text);
        // The flag is the badge: it holds as long as at least one finished mission is unclaimed.
        Assert.True(QuestManager.shakeQuest);

        // Both amounts are read before the first claim, since the later checks are sums on top of
        // this starting balance.
        int coins = GeneralStats.monedas!.content, prize = Mission(0).prize!.content;
        // With a prize of zero, paying twice would look the same as paying once, and the next
        // check would prove nothing.
        Assert.True(prize > 0);
        // Called twice on purpose: the balance may rise by one prize, so the second call has to be
        // turned away by the claimed state.
        rows[0].ClaimButton();
        rows[0].ClaimButton();
        Assert.Equal(coins + prize, GeneralStats.monedas.content);
        Assert.True(Mission(0).IsClaimed());
        Assert.True(rows[0].checkIcon!.gameObject.activeSelf);
        Assert.Equal(0f, rows[0].claimButton!.alpha);
        Assert.False(rows[0].claimButton!.interactable);
        Assert.Equal(1f, rows[0].progressionBar!.value);
        Assert.Equal(Localization.GetText(MissionsPopUp.Section, MissionsPopUp.ClaimedEntry), rows[0].progressionText!.text);
        // Mission 2 is still finished and unclaimed, so claiming mission 0 must not put the badge
        // out.
        Assert.True(QuestManager.shakeQuest);

        // Not done yet: pays nothing.
        rows[1].ClaimButton();
        Assert.Equal(coins + prize, GeneralStats.monedas.content);

        rows[2].ClaimButton();
        // Mission 1 is unfinished and does not count, so the last waiting claim clears the badge.
        Assert.False(QuestManager.shakeQuest);
        Assert.Equal(coins + prize + Mission(2).prize!.content, GeneralStats.monedas.content);

        // Stored: a restart still knows both were claimed, and a claim after it pays nothing more.
        Restart();
        StartEconomy();
        Assert.True(Mission(0).IsClaimed());
        // Read afresh after the restart, so the comparison rests on the reloaded balance and not
        // on the sum worked out earlier.
        int after = GeneralStats.monedas!.content;
        Assert.False(QuestManager.ClaimQuest(0));
        Assert.Equal(after, GeneralStats.monedas.content);
    }

    [Fact]
    public void The_countdown_shows_the_time_to_the_renewal_and_the_popup_closes_to_its_small_scale()
    {
        var popUp = Missions();
        // The clock is set before opening because the countdown is worked out from it. From 21:30
        // local time to midnight is 2 h 30 min, that is 2 * 3600 + 30 * 60 = 9000 seconds.
        SetNow(Local(2026, 6, 10, 21, 30));
        popUp.OpenPopUp();
        host.Step();
        Assert.Equal(Localization.GetText(MissionsPopUp.Section, MissionsPopUp.TimerEntry) + " " + Kestal.Tools.TimeLeftToString(2 * 3600 + 30 * 60),
            popUp.timerText!.text);
        // Gives the opening animation enough frames to end at full scale, compared to three
        // decimals.
        for (int i = 0; i < 30; i++) host.Step();
        Assert.Equal(1f, popUp.transform.localScale.x, 3);
        popUp.ClosePopUp();
        Assert.False(popUp.isOpen);
        // No frame is stepped after ClosePopUp, so the small scale has to be set by the call
        // itself and not by an animation.
        Assert.Equal(0.8f, popUp.transform.localScale.x, 3);
    }

    // Settings ------------------------------------------------------------------------------------------------------------

    static SettingsPopUp Settings()
    {
        var root = Root();
        var window = DialogUI.Node("Settings", root);
        var popUp = window.gameObject.AddComponent<SettingsPopUp>();
        // Makes a slider that reports to the popup as a player's drag would. The range is set
        // before the listener is added, so setting up the limits cannot call the popup's change
        // method.
        Slider Slider(string _name, float _min, float _max, Action<float> _changed)
        {
            var node = DialogUI.Node(_name, window);
            node.gameObject.AddComponent<Image>();
            var s = node.gameObject.AddComponent<Slider>();
            s.minValue = _min;
            s.maxValue = _max;
            s.onValueChanged.AddListener(v => _changed(v));
            return s;
        }
        popUp.titleText = Label(window, "Title");
        popUp.musicSlider = Slider("Music", 0f, 1f, popUp.ChangeVolume);
        popUp.sfxSlider = Slider("Sfx", 0f, 1f, popUp.ChangeSfxVolume);
        popUp.brightnessSlider = Slider("Brightness", 0f, 1f, popUp.ChangeBrightness);
        // This slider's range is also the limit for typed offsets: with -1 to 1, a typed 5 ends up
        // as 1.
        popUp.offsetSlider = Slider("Offset", -1f, 1f, popUp.ChangeOffset);
        var toggle = DialogUI.Node("Notifications", window).gameObject.AddComponent<Toggle>();
        // Wired like a player's tap, so any change of isOn that raises the event reaches the
        // option. The toggle test depends on this.
        toggle.onValueChanged.AddListener(popUp.ChangeNotificationState);
        popUp.notifications = toggle;
        var field = DialogUI.Node("OffsetText", window).gameObject.AddComponent<InputField>();
        field.textComponent = Label((RectTransform)field.transform, "Text");
        popUp.offsetText = field;
        popUp.brightnessText = Label(window, "BrightnessText");
        popUp.brightnessVeil = DialogUI.Node("BrightnessVeil", window).gameObject.AddComponent<Image>();
        popUp.accountText = Label(window, "Account");
        popUp.languageText = Label(window, "Language");
        // Three sibling screens inside one window; the popup shows one by switching the others
        // off.
        popUp.settingsContent = DialogUI.Node("Main", window).gameObject;
        popUp.displayContent = DialogUI.Node("Display", window).gameObject;
        popUp.offsetContent = DialogUI.Node("OffsetScreen", window).gameObject;
        window.gameObject.SetActive(false);
        return popUp;
    }

    [Fact]
    public void Every_setting_is_stored_survives_a_restart_and_is_what_play_reads()
    {
        var popUp = Settings();
        popUp.OpenPopUp();
        // Assigning value goes through the listener wired in Settings, so this covers the path
        // from slider to sound table and not just the setter.
        popUp.musicSlider!.value = 0.25f;
        popUp.sfxSlider!.value = 0.5f;
        Assert.Equal((0.25f, 0.5f), (VexaAudio.musicVolume, VexaAudio.sfxVolume));
        popUp.PrepareDisplay();
        popUp.brightnessSlider!.value = 0.5f;
        Assert.Equal(0.2f, popUp.brightnessVeil!.color.a, 3);
        Assert.EndsWith("50 %", popUp.brightnessText!.text);
        // Closes the display screen and returns to the main one, so the popup is still open when
        // the offset screen is prepared.
        popUp.ClosePopUp();
        popUp.PrepareOffset();
        // A decimal comma is accepted and the text is written back with a point and three
        // decimals: "0,05" becomes "0.050".
        popUp.ChangeOffset("0,05");
        Assert.Equal("0.050", popUp.offsetText!.text);
        // One press moves the offset by a thousandth, from 0.050 to 0.051.
        popUp.ChangeOffsetButton(1);
        Assert.Equal("0.051", popUp.offsetText.text);
        // Two closes are needed: the first leaves the offset screen, the second closes the popup.
        popUp.ClosePopUp();
        popUp.ClosePopUp();
        Assert.False(popUp.isOpen);

        // From here the values can come only from the store, since the game is started again
        // before they are read.
        Restart();
        InitGame();
        Assert.Equal(0.25f, SettingsManager.musicVolume!.content);
        Assert.Equal(0.5f, SettingsManager.soundVolume!.content);
        Assert.Equal(0.5f, SettingsManager.brightness!.content);
        Assert.Equal(0.051f, SettingsManager.offset!.content, 4);
        // What a song reads when it starts: the volumes through the sound table, offset and brightness from the store.
        Assert.Equal((0.25f, 0.5f), (VexaAudio.musicVolume, VexaAudio.sfxVolume));

        // A second popup built from scratch has no slider positions of its own, so matching values
        // show that opening fills it from the store.
        var again = Settings();
        again.OpenPopUp();
        Assert.Equal((0.25f, 0.5f), (again.musicSlider!.value, again.sfxSlider!.value));
        // The offset slider and text are checked after their own screen is prepared, as opening
        // alone is not relied on to fill them.
        again.PrepareOffset();
        Assert.Equal(0.051f, again.offsetSlider!.value, 4);
        Assert.Equal("0.051", again.offsetText!.text);
    }

    /// <summary>
    /// The rows cover both clamped ends, text that is no number, and both decimal signs. For
    /// example "-7.5" is stored as -1 and shown as "-1.000", while "-0,3" lies inside the range and
    /// is kept.
    /// </summary>
    [Theory]
    [InlineData("5", 1f, "1.000")]
    [InlineData("-7.5", -1f, "-1.000")]
    [InlineData("not a number", 0f, "0.000")]
    [InlineData("0.125", 0.125f, "0.125")]
    [InlineData("-0,3", -0.3f, "-0.300")]
    [InlineData("", 0f, "0.000")]
    public void A_typed_offset_is_read_in_any_language_clamped_to_the_slider_and_shown_with_three_decimals(string _typed, float _stored, string _shown)
    {
        var popUp = Settings();
        popUp.OpenPopUp();
        popUp.PrepareOffset();
        // Starts from a value other than zero, so the rows that expect 0 prove that the old offset
        // was replaced and not just left untouched.
        popUp.offsetSlider!.value = 0.4f;
        popUp.ChangeOffset(_typed);
        Assert.Equal(_stored, SettingsManager.offset!.content, 4);
        Assert.Equal(_shown, popUp.offsetText!.text);
    }

    [Fact]
    public void Opening_sets_the_notifications_toggle_without_flipping_it_and_a_player_change_flips_it_once()
    {
        bool before = Options.notificationsEnabled!.content;
        var popUp = Settings();
        // An odd number of rounds matters: if opening flipped the option, two flips would cancel
        // out, but three leave it inverted for the check after the loop.
        for (int i = 0; i < 3; i++)
        {
            popUp.OpenPopUp();
            Assert.Equal(before, popUp.notifications!.isOn);
            popUp.ClosePopUp();
        }
        Assert.Equal(before, Options.notificationsEnabled.content);
        popUp.OpenPopUp();
        // Sets the opposite of the stored value, so the event fires once and the option must end
        // up inverted. A double flip would bring it back to the start and fail.
        popUp.notifications!.isOn = !before;
        Assert.Equal(!before, Options.notificationsEnabled.content);
    }

    [Fact]
    public void Closing_a_sub_screen_returns_to_the_main_screen_and_only_the_main_screen_closes()
    {
        var popUp = Settings();
        popUp.OpenPopUp();
        popUp.PrepareDisplay();
        Assert.True(popUp.displayContent!.activeSelf);
        Assert.False(popUp.settingsContent!.activeSelf);
        Assert.Equal(Localization.GetText(SettingsPopUp.Section, SettingsPopUp.DisplayTitle), popUp.titleText!.text);
        // The same call has two outcomes: on a sub-screen it goes back to the main screen and
        // restores its title, and on the main screen it closes the popup.
        popUp.ClosePopUp();
        Assert.True(popUp.isOpen);
        Assert.True(popUp.settingsContent.activeSelf);
        Assert.Equal(Localization.GetText(SettingsPopUp.Section, SettingsPopUp.MainTitle), popUp.titleText.text);
        popUp.ClosePopUp();
        Assert.False(popUp.isOpen);
        // Signed out of the game service: the sign-in label.
        popUp.OpenPopUp();
        Assert.Equal(Localization.GetText(SettingsPopUp.Section, SettingsPopUp.SignedOut), popUp.accountText!.text);
    }

    // Stage goals -------------------------------------------------------------------------------------------------------------

    static SongMeta Song() => GeneralStats.idAlbums.Values.First(a => a.id != 0 && a.songs.Count > 0).songs[0];

    [Fact]
    public void The_stage_goals_popup_shows_every_goal_even_past_its_covers_and_leaves_unused_covers_alone()
    {
        var song = Song();
        var hard = song.stageAchievementsQuests.First(s => s.difficulty == Difficulties.Hard);
        // Copies a real Hard goal four times with goals 100 to 103. The copy with i = 1 has its
        // cleared pref at 1, so the list holds at least one done goal among undone ones.
        var extra = Enumerable.Range(0, 4).Select(i => hard with { goal = 100 + i, cleared = Kestal.Save.SaveCentral.GetPref("extraGoal" + i, i == 1 ? 1 : 0, false, Kestal.Prefs.Pref.MergeType.Greater) });
        // ToArray fixes the list here, so the lazy query behind the extras is not run again, with
        // new copies, on later reads.
        song.stageAchievementsQuests = song.stageAchievementsQuests.Concat(extra).ToArray();
        int hardCount = song.GetAchievementByDifficulty(Difficulties.Hard).Count;
        Assert.True(hardCount > 3);

        var root = Root();
        var popUp = DialogUI.Node("Goals", root).gameObject.AddComponent<StageAchievementsPopUp>();
        // The tuples hold the popup's own list objects, so adding to Item1 or Item2 below fills
        // the popup itself. The order easy, normal, hard matches the column indexes 0, 1, 2.
        var lists = new[] { (popUp.easyMedalMasks, popUp.easyAchievementTexts), (popUp.normalMedalMasks, popUp.normalAchievementTexts), (popUp.hardMedalMasks, popUp.hardAchievementTexts) };
        for (int d = 0; d < 3; d++)
        {
            var column = DialogUI.Node("Column" + d, popUp.transform);
            popUp.columns[d] = column;
            // Two rows each: more than Easy's one goal, fewer than Hard's.
            for (int i = 0; i < 2; i++)
            {
                var row = DialogUI.Node("Row", column);
                var cover = DialogUI.Node("Cover", row).gameObject.AddComponent<Image>();
                var text = Label(row, "Text");
                // A marker text: a row that still shows it after opening was not written to.
                text.text = "as built";
                lists[d].Item1.Add(cover);
                lists[d].Item2.Add(text);
            }
        }
        popUp.OpenPopUp(song);
        var goals = song.GetAchievementByDifficulty(Difficulties.Hard);
        // Hard was built with two rows, so the popup has to add the missing ones to its lists.
        Assert.Equal(hardCount, popUp.hardAchievementTexts.Count);
        Assert.Equal(goals.Select(g => g.description), popUp.hardAchievementTexts.Select(t => t!.text));
        // A cover hides the medal of an undone goal, so active covers must match undone goals in
        // the same order.
        Assert.Equal(goals.Select(g => !g.IsDone()), popUp.hardMedalMasks.Select(c => c!.gameObject.activeSelf));
        // Counts the real children of the column, so added rows must sit in the layout and not
        // just in the lists.
        Assert.Equal(hardCount, popUp.columns[2]!.childCount);
        // The newly cleared extra goal shows uncovered, like a cleared one.
        Assert.Contains(popUp.hardMedalMasks, c => !c!.gameObject.activeSelf);
        // Easy has one goal and two rows. The second row keeps its marker text and is not removed
        // from the list.
        Assert.Equal("as built", popUp.easyAchievementTexts[1]!.text);
        Assert.Equal(2, popUp.easyAchievementTexts.Count);
    }

    [Fact]
    public void The_panel_rows_follow_the_difficulty_and_draw_hard_medals_larger()
    {
        var song = Song();
        var template = DialogUI.Node("RowTemplate", Root());
        var row = template.gameObject.AddComponent<UIStageAchievementController>();
        row.medalImage = DialogUI.Node("Medal", template).gameObject.AddComponent<Image>();
        // The cover is a child of the medal, so it takes on the medal's scale.
        row.medalMasks = DialogUI.Node("Cover", row.medalImage.transform).gameObject.AddComponent<Image>();
        row.achievementText = Label(template, "Text");
        StageGoalRows.rowTemplate = template.gameObject;
        try
        {
            var container = DialogUI.Node("Container", Root());
            var first = song.GetAchievementByDifficulty(Difficulties.Hard)[0];
            // Marked before Fill, because the row's cover is decided when the rows are filled.
            first.SetNewCleared();
            StageGoalRows.Fill(container, song, Difficulties.Hard);
            var rows = container.GetComponentsInChildren<UIStageAchievementController>();
            Assert.Equal(song.GetAchievementByDifficulty(Difficulties.Hard).Count, rows.Length);
            Assert.False(rows[0].medalMasks!.gameObject.activeSelf);
            // Hard medals are drawn at 1.45 and Easy ones at 1, so the second fill also shows that
            // the larger scale does not stick.
            Assert.Equal(1.45f, rows[0].medalImage!.transform.localScale.x);

            // Fills the same container again without emptying it, which is how a change of
            // difficulty reaches the rows.
            StageGoalRows.Fill(container, song, Difficulties.Easy);
            // Counts active rows alone, so a row from the Hard fill that is merely switched off
            // does not upset the Easy count.
            var shown = container.GetComponentsInChildren<UIStageAchievementController>().Where(r => r.gameObject.activeSelf).ToArray();
            Assert.Equal(song.GetAchievementByDifficulty(Difficulties.Easy).Count, shown.Length);
            Assert.Equal(1f, shown[0].medalImage!.transform.localScale.x);
            Assert.Same(song, StageGoalRows.lastSong);
        }
        finally
        {
            // The template is static, so it is dropped even when an assertion fails and later
            // tests don't get this test's object.
            StageGoalRows.rowTemplate = null;
        }
    }

    // Rate us ---------------------------------------------------------------------------------------------------------------------

    static GameObject RateTemplate()
    {
        var holder = new GameObject("Holder");
        // Keeps the template out of the active hierarchy while its own active flag stays on, so
        // the searches for open popups don't take it for one.
        holder.SetActive(false);
        var root = DialogUI.Node("RateUs", holder.transform);
        var popUp = root.gameObject.AddComponent<RateUsPopUp>();
        popUp.dontAsk = DialogUI.Node("DontAsk", root).gameObject;
        popUp.rateButton = DialogUI.Node("Rate", root).gameObject;
        return root.gameObject;
    }

    [Fact]
    public void Rating_from_the_end_of_song_runs_its_way_back_once_and_an_opening_from_settings_carries_none()
    {
        // Offer is given a parent and two callbacks but no prefab, so the template has to be in
        // place here before the first offer.
        var refs = new GameObject("Refs").AddComponent<ResourcesReferences>();
        refs.rateUsPopUpPrefab = RateTemplate();
        var parent = Root();
        int back = 0, closed = 0;
        // The first callback belongs to rating and the second to closing. The counters show which
        // one ran and how often.
        Assert.True(RateUsPopUp.Offer(parent, () => back++, () => closed++));
        var popUp = parent.GetComponentInChildren<RateUsPopUp>()!;
        Assert.True(popUp.dontAsk!.activeSelf);
        popUp.Rate();
        Assert.True(SettingsManager.rated!.content);
        // Rating runs the first callback alone, hides the popup and drops the static callback, so
        // nothing is left for a later opening to run.
        Assert.Equal((1, 0), (back, closed));
        Assert.False(popUp.gameObject.activeSelf);
        Assert.Null(RateUsPopUp.rateOutAction);

        var settings = Settings();
        settings.rateUsContainer = parent;
        settings.OpenPopUp();
        settings.OpenRateUs();
        // The copy from the first offer may still hang under the same parent, so the open popup is
        // picked by its active flag. Single also fails if two are open.
        var fromSettings = parent.GetComponentsInChildren<RateUsPopUp>().Single(p => p.gameObject.activeSelf);
        // The choice not to be asked again belongs to an offer, so it is hidden when the player
        // opens the popup from the settings.
        Assert.False(fromSettings.dontAsk!.activeSelf);
        fromSettings.Close();
        // Unchanged counts show that closing the settings opening ran neither callback of the
        // earlier offer.
        Assert.Equal((1, 0), (back, closed));

        // The pooled copy is set up once: the second opening reuses it.
        Assert.True(RateUsPopUp.Offer(parent, () => back++, () => closed++));
        var reused = parent.GetComponentsInChildren<RateUsPopUp>().Single(p => p.gameObject.activeSelf);
        Assert.True(reused.initialized);
        Assert.True(reused.dontAsk!.activeSelf);
        reused.DontAsk();
        Assert.True(SettingsManager.noMoreRateUs!.content);
        // Refusing for good goes out through the closing callback: back stays at 1 and closed
        // rises to 1.
        Assert.Equal((1, 1), (back, closed));
    }

    [Fact]
    public void An_offer_onto_a_destroyed_canvas_shows_nothing_and_the_end_of_song_screen_goes_back_at_once()
    {
        var refs = new GameObject("Refs").AddComponent<ResourcesReferences>();
        refs.rateUsPopUpPrefab = RateTemplate();
        var gone = Root();
        // The variable still holds a reference after this, so a plain null check passes although
        // the object is destroyed. Offer has to notice that itself.
        EngineObject.DestroyImmediate(gone.gameObject);
        var returns = new List<Game.GameOverButtonPressed>();
        // Adding and later removing returns.Add works because two delegates of the same method on
        // the same list compare equal.
        Game.UIEndGameController.returned += returns.Add;
        // As the screens wire it: the canvas the field last had, which a destroyed object still is to ??.
        Game.UIEndGameController.showRateUs = (rate, close) => RateUsPopUp.Offer(gone, rate, close);
        try
        {
            // Sets tutorials, last offer, level and songs of the day so that the screen makes an
            // offer. The next test uses the same values and checks that the offer is made, so
            // change them in both.
            TutorialManager.chestTutorial!.SetValue(false);
            TutorialManager.chestGivenTutorial!.SetValue(-1);
            SettingsManager.lastRateUs!.SetValue(-1);
            Progression.SetActualLevel(8);
            DailySystem.songsDay!.SetValue(5);
            var screen = new GameObject("End").AddComponent<Game.UIEndGameController>();
            GeneralStats.songInGame = Song();
            screen.PrepareEndGameWindow(new EndSongStatus { rank = ScoreRank.A, score = 1000 });
            screen.GetBackToMainMenu(true);

            // No popup hangs under nothing, waiting for a tap that cannot come: the way back has gone on.
            Assert.DoesNotContain(EngineObject.FindObjectsOfType<RateUsPopUp>(), p => p.gameObject.activeInHierarchy);
            // Exactly one return: the way back is neither lost with the missing popup nor run
            // twice.
            Assert.Single(returns);
        }
        finally
        {
            // Both hooks are static, so they are undone even after a failed check; otherwise later
            // end screens would add to this list or use this canvas.
            Game.UIEndGameController.returned -= returns.Add;
            Game.UIEndGameController.showRateUs = null;
        }
    }

    [Fact]
    public void The_end_of_song_screen_offers_the_popup_and_goes_back_through_its_choice()
    {
        var refs = new GameObject("Refs").AddComponent<ResourcesReferences>();
        refs.rateUsPopUpPrefab = RateTemplate();
        var parent = Root();
        var returns = new List<Game.GameOverButtonPressed>();
        Game.UIEndGameController.returned += returns.Add;
        Game.UIEndGameController.showRateUs = (rate, close) => RateUsPopUp.Offer(parent, rate, close);
        try
        {
            // The same conditions as in the destroyed-canvas test, here with a live parent, so the
            // difference in outcome comes from the canvas.
            TutorialManager.chestTutorial!.SetValue(false);
            TutorialManager.chestGivenTutorial!.SetValue(-1);
            SettingsManager.lastRateUs!.SetValue(-1);
            Progression.SetActualLevel(8);
            DailySystem.songsDay!.SetValue(5);
            var screen = new GameObject("End").AddComponent<Game.UIEndGameController>();
            GeneralStats.songInGame = Song();
            screen.PrepareEndGameWindow(new EndSongStatus { rank = ScoreRank.A, score = 1000 });
            screen.GetBackToMainMenu(true);
            Assert.True(screen.rateUsOffered);
            // The time of the offer replaces the -1 set above, so the offer is recorded when shown
            // and not when answered.
            Assert.Equal(now, SettingsManager.lastRateUs.content);
            // The way back is held until the player chooses; Close below releases it, and exactly
            // once.
            Assert.Empty(returns);
            var popUp = parent.GetComponentInChildren<RateUsPopUp>()!;
            popUp.Close();
            Assert.Single(returns);
        }
        finally
        {
            Game.UIEndGameController.returned -= returns.Add;
            Game.UIEndGameController.showRateUs = null;
        }
    }
}
