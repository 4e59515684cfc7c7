/*
 * Checks what the end-of-song screen does with a result: it shows it, saves records and chests,
 * and leads back to the menus. A test builds a screen, passes an EndSongStatus to
 * PrepareEndGameWindow and then reads the screen and the static game state. Leaving goes through a
 * button method; queued level prizes are shown first on an overlay, and only after the last one
 * closes does the static returned event fire, which the class records in m_returns. Chest, prize
 * and tutorial state is static too, so the constructor resets it before each test and Dispose
 * clears the queues again.
 */
using Engine;
using Game.Play;
using Game.Tests.Economy;

namespace Game.Tests.Menus;

/// <summary>The end-of-song screen over the authored content: chests, records, Hard, and the way back with rewards.</summary>
public sealed class EndSongTests : EconomyTestBase
{
    readonly SongMeta m_song;
    /// <summary>
    /// Filled through the returned event. An empty list means that the screen has not yet carried
    /// out a button.
    /// </summary>
    readonly List<GameOverButtonPressed> m_returns = new();

    public EndSongTests()
    {
        StartEconomy();
        // The waiting chests and both prize queues are static and would otherwise bring entries
        // from an earlier test into this one.
        PendingChest.ResetForTests();
        GameSongManager.levelsToShow.Clear();
        GameSongManager.prizesToShow.Clear();
        // Out of every tutorial, so that a win grants an ordinary chest.
        TutorialManager.chestTutorial!.SetValue(false);
        TutorialManager.chestGivenTutorial!.SetValue(-1);
        TutorialManager.tutorialOpened = false;
        // Albums without songs are skipped, since songs[0] would throw on an empty list.
        m_song = GeneralStats.idAlbums.Values.First(a => a.songs.Count > 0).songs[0];
        m_song.SetFreshUnlocked();
        // The end screen takes its song from this static field, so it has to be set before a
        // result is prepared.
        GeneralStats.songInGame = m_song;
        UIEndGameController.returned += m_returns.Add;
    }

    public override void Dispose()
    {
        // This builds a new delegate, but delegates with the same target and method are equal, so
        // it removes the one added in the constructor. Without it the static event would keep
        // calling this instance's list.
        UIEndGameController.returned -= m_returns.Add;
        PendingChest.ResetForTests();
        GameSongManager.levelsToShow.Clear();
        GameSongManager.prizesToShow.Clear();
        base.Dispose();
    }

    /// <summary>Song play with the level-up overlay's template, as the main scene registers it.</summary>
    static GameSongManager SongWithOverlay()
    {
        var refs = new GameObject("Refs").AddComponent<ResourcesReferences>();
        // The instance is static, so code that looks up the overlay template through it finds this
        // object.
        ResourcesReferences.instance = refs;
        var template = new GameObject("LevelReward");
        template.AddComponent<UILevelRewardController>();
        refs.levelRewardPrefab = template;
        var manager = new GameObject("Song").AddComponent<GameSongManager>();
        manager.menuContainer = new GameObject("Menus").transform;
        return manager;
    }

    /// <summary>
    /// A bare screen without images or containers. Tests that use it read the screen's own values
    /// and texts, and attach only the objects they need.
    /// </summary>
    static UIEndGameController Screen() => new GameObject("EndGame").AddComponent<UIEndGameController>();

    /// <summary>
    /// The defaults describe a win with 500 points over an old best of 0, so it is a new record.
    /// _highScore is the best before this song, and the completion of 0.4 is what the loss test
    /// expects its bar to reach.
    /// </summary>
    static EndSongStatus Result(ScoreRank _rank, int _score = 500, int _highScore = 0, bool _lost = false) =>
        new() { rank = _rank, score = _score, highScore = _highScore, gameOver = _lost, maxCombo = 12, generalAccuracy = 0.9f, completition = 0.4f };

    /// <summary>
    /// GetFreeSlot returns a negative number when no slot is free, which ends the loop. Each pass
    /// must really occupy the slot it was given, or the loop would not end.
    /// </summary>
    static void FillSlots()
    {
        while (SlotManager.GetFreeSlot() >= 0) SlotManager.StoreChest(0, 3600, SlotManager.GetFreeSlot(), false, -1);
    }

    /// <summary>A screen with its chest face, its cover and its difficulty badge, as the game builds it.</summary>
    static UIEndGameController DressedScreen()
    {
        var screen = Screen();
        screen.chestsContainer = new GameObject("ChestArea");
        screen.chestController = new GameObject("ChestFace").AddComponent<UIChestController>();
        // The face is a child of the chest area but has its own active flag. A win without a slot
        // hides the face itself, while a loss hides the area.
        screen.chestController.transform.SetParent(screen.chestsContainer.transform, false);
        screen.chestCdContainer = new GameObject("CoverArea");
        screen.cdCoverImage = new GameObject("Cover").AddComponent<Engine.UI.Image>();
        screen.difficultyBackground = new GameObject("Difficulty").AddComponent<Engine.UI.Image>();
        return screen;
    }

    /// <summary>
    /// Expected texts come from the same localization table as the screen's, so the tests check
    /// which entry is used and not its wording.
    /// </summary>
    static string Text(string _section, int _id) => Kestal.Localization.GetText(_section, _id);

    /// <summary>
    /// The best score shown is the larger of the old best and the new score, and the record mark
    /// needs a strictly higher score. Thus 47112 over 50000 shows 50000 without the mark, and an
    /// equal score also has no mark.
    /// </summary>
    [Theory]
    // old best, score: the best score line, the new-record mark
    [InlineData(0, 47112, 47112, true)]   // a first win: the new record is the best score
    [InlineData(50000, 47112, 50000, false)]
    [InlineData(47112, 47112, 47112, false)] // an equal score is no record
    public void A_win_shows_the_best_score_with_its_own_result_in_it_the_chest_won_the_difficulty_and_its_labels(int _best, int _score, int _shown, bool _record)
    {
        UISongManager.actualDifficultySelectedIndex = Difficulties.Normal;
        // The old best is stored on the song as well as passed in the status below, so the two
        // sources agree as they would after real play.
        m_song.SetHighscore(_best, Difficulties.Normal);
        var refs = new GameObject("Refs").AddComponent<ResourcesReferences>();
        ResourcesReferences.instance = refs;
        // Indexed by difficulty, so Normal, number 1, is expected to give yellow further down.
        refs.difficultyBackgroundColors = new[] { Color.green, Color.yellow, Color.red };
        var screen = DressedScreen();
        // The digit pool has to exist before the score is shown, because the number controller
        // takes its images from it.
        var numbers = Numbers();
        screen.scoreController = new GameObject("Score").AddComponent<Game.Widgets.NumberController>();
        var status = Result(ScoreRank.A, _score, _best);
        status.numberOfPickups = 3;
        screen.PrepareEndGameWindow(status);

        Assert.Equal(_score.ToString(System.Globalization.CultureInfo.InvariantCulture), Digits(screen.scoreController));
        Assert.Equal(Text("UIPostGame", 6) + " " + _shown, screen.highscoreText);
        Assert.Equal(_record, screen.newRecord);
        Assert.True(screen.chestsContainer!.activeSelf);
        Assert.False(screen.chestCdContainer!.activeSelf);
        Assert.True(screen.chestController!.gameObject.activeSelf);
        // The face must show the kind that was actually won, so it is compared with the reward and
        // not with a fixed number.
        Assert.Equal(screen.chestIndexReward.kind, screen.chestController.chestIndex);
        Assert.Equal(Color.yellow, screen.difficultyBackground!.color);
        Assert.Equal(m_song.GetDifficultyLevel(Difficulties.Normal).ToString(System.Globalization.CultureInfo.InvariantCulture), screen.difficultyText);
        Assert.Equal("3", screen.pickUpsText);
        Assert.Equal(Text("UIPostGame", 20), screen.tapToContinueText);
        Assert.Equal(Text("UIPreGame", 18), screen.mainMenuButtonText);

        // A loss after it on the same screen: the song's cover instead of the chest, no tap-to-continue line.
        screen.PrepareEndGameWindow(Result(ScoreRank.F, 100, 0, true));
        Assert.False(screen.chestsContainer.activeSelf);
        Assert.True(screen.chestCdContainer.activeSelf);
        Assert.NotNull(screen.cdCoverImage!.sprite);
        Assert.Equal("", screen.tapToContinueText);
        Assert.Equal(Text("UIPostGame", 22), screen.mainMenuButtonText);
        // The score's digits are the new result's; the old ones went back to the pool.
        Assert.Equal("100", Digits(screen.scoreController));
        // The earlier score 47112 held five images. If they had not been returned, the count would
        // now be 8 instead of the 3 that "100" needs.
        Assert.Equal(3, numbers.numbersInUseCount);
    }

    /// <summary>The scene's pool of digit images, each digit's sprite named after it.</summary>
    static Game.Widgets.NumberManager Numbers()
    {
        // The object pool is set up before the number manager exists, so that digit images can be
        // spawned and returned.
        Game.Pool.ObjectPool.Initialize(new GameObject("Pool").transform, new GameObject("UIPool").transform);
        var numbers = new GameObject("Numbers").AddComponent<Game.Widgets.NumberManager>();
        numbers.numberPrefab = new GameObject("Digit", typeof(Engine.UI.Image));
        // The position in the array is the digit's value, and the name ends in that digit, which
        // lets Digits read the number back.
        numbers.numbers = Enumerable.Range(0, 10).Select(d => Sprite.FromImage(new Engine.Imaging.Image(2, 2), "digit" + d)).ToArray();
        return numbers;
    }

    /// <summary>
    /// Takes the last character of each sprite name, so images named digit1, digit0 and digit0 read
    /// as "100".
    /// </summary>
    static string Digits(Game.Widgets.NumberController _popUp) => string.Concat(_popUp.numbersInUse.Select(i => i.sprite!.name[^1]));

    [Fact]
    public void A_win_whose_chest_finds_no_slot_shows_no_chest_face()
    {
        // All slots are taken before the result is prepared, so the chest is won but not placed.
        // The title then uses text 14 instead of the 13 of a placed chest.
        FillSlots();
        var screen = DressedScreen();
        screen.PrepareEndGameWindow(Result(ScoreRank.A));
        Assert.False(screen.chestIndexReward.placed);
        Assert.False(screen.chestController!.gameObject.activeSelf);
        Assert.Equal(Text("UIPostGame", 14), screen.chestTitleText);
    }

    /// <summary>
    /// Hard needs both conditions, Normal as the difficulty played and a rank of S or better. A on
    /// Normal fails the second, and SSS on Easy fails the first.
    /// </summary>
    [Theory]
    // played difficulty, rank: Hard open afterwards
    [InlineData(Difficulties.Normal, ScoreRank.S, true)]
    [InlineData(Difficulties.Normal, ScoreRank.SSS, true)]
    [InlineData(Difficulties.Normal, ScoreRank.A, false)]
    [InlineData(Difficulties.Easy, ScoreRank.SSS, false)]
    public void A_win_stores_its_records_places_its_chest_and_opens_Hard_only_after_an_S_on_Normal(Difficulties _difficulty, ScoreRank _rank, bool _hard)
    {
        UISongManager.actualDifficultySelectedIndex = _difficulty;
        // Read before the win, because a counted win raises the day's number of songs by one.
        int songsDay = DailySystem.songsDay!.content;
        var screen = Screen();
        screen.PrepareEndGameWindow(Result(_rank));

        Assert.Equal(_hard, m_song.IsDifficultyUnlocked(Difficulties.Hard));
        Assert.Equal(500, m_song.GetHighscore(_difficulty));
        Assert.True(screen.newRecord);
        Assert.True(screen.chestIndexReward.placed);
        // No slot is taken at the start, so the chest goes into the first one, slot 0.
        Assert.Equal(screen.chestIndexReward.kind, SlotManager.chestIndex[0]!.content);
        Assert.Equal(Kestal.Localization.GetText("UIPostGame", 13), screen.chestTitleText);
        Assert.Equal(songsDay + 1, DailySystem.songsDay.content);
        Assert.Equal(m_song.songName, screen.songTitleText);
    }

    /// <summary>
    /// A value of -1 stands for no letter in a slot or no colour index. SSS uses letter picture 4
    /// three times, SS twice and S once, while D takes 0 and A takes 3. F takes 5, the last of the
    /// six pictures and also the last of the six colours.
    /// </summary>
    [Theory]
    // rank: letter slots, material, shared colour, colour index, reflection, particles (six letter pictures, six badge colours)
    [InlineData(ScoreRank.SSS, 4, 4, 4, BadgeMaterial.SSS, false, -1, true, BadgeParticles.Play)]
    [InlineData(ScoreRank.SS, 4, 4, -1, BadgeMaterial.SS, false, -1, true, BadgeParticles.Play)]
    [InlineData(ScoreRank.S, 4, -1, -1, BadgeMaterial.None, true, 4, true, BadgeParticles.Unchanged)]
    [InlineData(ScoreRank.A, 3, -1, -1, BadgeMaterial.None, false, 3, false, BadgeParticles.StopLoop)]
    [InlineData(ScoreRank.D, 0, -1, -1, BadgeMaterial.None, false, 0, false, BadgeParticles.StopLoop)]
    [InlineData(ScoreRank.F, 5, -1, -1, BadgeMaterial.None, false, 5, false, BadgeParticles.StopLoop)]
    public void The_rank_badge_takes_its_letters_fill_and_particles_from_the_rank(ScoreRank _rank, int _l0, int _l1, int _l2,
        BadgeMaterial _material, bool _shared, int _color, bool _reflection, BadgeParticles _particles)
    {
        // The look is first checked as a plain function of rank and array sizes; the second half
        // then checks that the screen keeps that same look.
        Assert.Equal(new RankLook(_l0, _l1, _l2, _material, _shared, _color, _reflection, _particles), RankLook.Of(_rank, 6, 6));
        var screen = Screen();
        // Only F is passed as a loss. The other ranks go through the path of a win.
        screen.PrepareEndGameWindow(Result(_rank, _lost: _rank == ScoreRank.F));
        Assert.Equal(RankLook.Of(_rank, 6, 6), screen.rankLook);
    }

    /// <summary>
    /// SSS and F both use the last of the seven colours, index 6, so only the picture flag tells
    /// them apart.
    /// </summary>
    [Theory]
    // rank: background colour index (seven colours), the SSS picture
    [InlineData(ScoreRank.SSS, 6, true)]
    [InlineData(ScoreRank.S, 4, false)]
    [InlineData(ScoreRank.F, 6, false)]
    public void A_win_colours_its_backgrounds_by_rank(ScoreRank _rank, int _index, bool _sss)
    {
        var screen = Screen();
        screen.PrepareEndGameWindow(Result(_rank));
        Assert.Equal(_index, screen.backgroundColorIndex);
        Assert.Equal(_sss, screen.sssBackground);
    }

    /// <summary>A header with its pool, as the menus have it, for the experience to fly into.</summary>
    static HeaderController Header()
    {
        // The coins pool is created first, since the header's flying items depend on it. The level
        // text and the three targets are set before the static Initialize call.
        new GameObject("CoinsPool").AddComponent<Game.Widgets.CoinsPool>();
        var header = new GameObject("Header").AddComponent<HeaderController>();
        header.levelText = new GameObject("Level").AddComponent<TextMesh>();
        header.coinsTransform = new Transform?[] { new GameObject("C").transform, new GameObject("G").transform, new GameObject("L").transform };
        HeaderController.Initialize("Popup", 10);
        return header;
    }

    [Fact]
    public void A_win_shows_the_header_and_sends_its_experience_flying_from_the_screen_a_loss_sends_none()
    {
        var header = Header();
        // The header is hidden beforehand, so that finding it visible afterwards proves the win
        // brought it back.
        HeaderController.HideHeader();
        var screen = Screen();
        screen.spawnExperiencePosition = new GameObject("Spawn").transform;
        screen.spawnExperiencePosition.position = new Vector3(0f, -1f, 0f);
        var win = Result(ScoreRank.A);
        win.experienceWon = 7;
        screen.PrepareEndGameWindow(win);
        Assert.False(header.headerHide);
        // One item flies for each point here: 7 experience gives 7 entries.
        Assert.Equal(7, header.coinsAnim!.Count);

        // Ends the win's flight, so that anything still in the list after the loss could only have
        // come from the loss.
        HeaderController.FinishAnimation();
        var loss = Result(ScoreRank.D, _lost: true);
        // The loss carries the same 7 points, so the empty list follows from the loss and not from
        // a missing amount.
        loss.experienceWon = 7;
        screen.PrepareEndGameWindow(loss);
        Assert.Empty(header.coinsAnim);
    }

    [Fact]
    public void The_selected_character_cheers_on_a_win_and_is_sad_on_a_loss_in_its_own_place_and_each_result_replaces_the_last()
    {
        // Win and loss have separate containers, so the parent of the figure shows which of the
        // two paths placed it.
        var screen = Screen();
        screen.characterContainerWin = new GameObject("Win").transform;
        screen.characterContainerGameOver = new GameObject("Lose").transform;
        var card = GeneralStats.GetActualCharacter()!;

        screen.PrepareEndGameWindow(Result(ScoreRank.A));
        var cheering = screen.selectedCharacter!;
        Assert.Same(screen.characterContainerWin, cheering.transform.parent);
        Assert.Equal(Vector3.one * 1.3f, cheering.transform.localScale);
        Assert.Equal(cheering.winAnimation!.animationName, cheering.spineState!.GetCurrent(0)!.animationName);
        // The skin name comes from the selected character's card, which ties the figure to the
        // player's choice and not just to its animation.
        Assert.Equal(card.skin, cheering.skeletonAnimation!.instance!.skeleton.skin?.name);

        screen.PrepareEndGameWindow(Result(ScoreRank.D, _lost: true));
        var sad = screen.selectedCharacter!;
        Assert.NotSame(cheering, sad);
        Assert.Same(screen.characterContainerGameOver, sad.transform.parent);
        Assert.Equal(sad.loseAnimation!.animationName, sad.spineState!.GetCurrent(0)!.animationName);
        // The replaced figure is counted out only after a frame has run, so the child counts are
        // read after this step.
        host.Step();
        Assert.Equal(0, screen.characterContainerWin.childCount);
        Assert.Equal(1, screen.characterContainerGameOver.childCount);
    }

    [Fact]
    public void A_win_crossing_two_prize_levels_shows_both_prizes_after_the_header_finishes_and_then_goes_back()
    {
        var manager = SongWithOverlay();
        var header = Header();
        // The level is read before any experience is given. The amount is the rest of this level
        // plus the whole of the next: if this level needed 100 with 30 already in hand and the
        // next needed 150, it would be 70 + 150 = 220, which lands exactly two levels up.
        int start = Progression.GetActualLevel();
        // Two levels' worth of experience from the start of this level.
        manager.experienceToAdd = Progression.ExperienceNeededToUpgradeActualLevel() - Progression.GetActualExperience()
            + Progression.GetNeededExperienceToLevelUp(start + 1);
        // Raises the level and fills both queues. This happens before the result screen is
        // prepared, so the prizes are already waiting when the button is pressed.
        manager.GiveExperienceAndPrize();
        Assert.Equal(new[] { start + 1, start + 2 }, GameSongManager.levelsToShow);
        Assert.Equal(2, GameSongManager.prizesToShow.Count);

        var screen = Screen();
        // Links the manager to the screen, so that closing the last prize can lead back to the
        // screen's pending button.
        manager.endGameController = screen;
        var win = Result(ScoreRank.A);
        win.experienceWon = manager.experienceToAdd;
        screen.PrepareEndGameWindow(win);
        // Makes sure that experience is still flying when the button is pressed; otherwise the
        // check that the flight is cut short would prove nothing.
        Assert.True(header.coinsAnim!.Count > 0);

        screen.GameOverAndBackToMainMenu();
        // The flight is finished at once and the bar shows the true level before the first prize shows.
        Assert.Empty(header.coinsAnim);
        // The header already shows the final level, two above the start, while the overlay begins
        // with the first level gained.
        Assert.Equal(Progression.GetActualLevel().ToString(System.Globalization.CultureInfo.InvariantCulture), header.levelText!.text);
        var overlay = manager.levelRewardController!;
        Assert.True(UILevelRewardController.onScreen);
        Assert.EndsWith(" " + (start + 1), overlay.levelText);
        // Closing the first prize opens the second on the same overlay, and no return is reported
        // in between.
        overlay.CloseReward();
        Assert.EndsWith(" " + (start + 2), overlay.levelText);
        Assert.Empty(m_returns);
        // Hidden again before the last prize closes, so that the check below shows the way back
        // itself makes the header visible.
        HeaderController.HideHeader();
        overlay.CloseReward();
        Assert.False(header.headerHide);
        Assert.Equal(new[] { GameOverButtonPressed.MainMenu }, m_returns);
        Assert.Equal(UIState.Main, UIController.uiState);
    }

    /// <summary>
    /// The old best comes in only through the status, as the test stores none on the song. The
    /// record mark is therefore judged by the status, and it needs more than an equal score.
    /// </summary>
    [Fact]
    public void A_score_equal_to_the_old_best_is_no_new_record()
    {
        var screen = Screen();
        screen.PrepareEndGameWindow(Result(ScoreRank.A, 500, 500));
        Assert.False(screen.newRecord);
    }

    [Fact]
    public void A_loss_grants_no_chest_and_stores_no_record()
    {
        // Remembers the first free slot; if it is still the same after the loss, no chest was
        // stored there.
        int free = SlotManager.GetFreeSlot();
        var screen = Screen();
        screen.PrepareEndGameWindow(Result(ScoreRank.D, _lost: true));
        // A kind of -1 means that no chest was won, as opposed to a won chest that found no slot,
        // which keeps its kind.
        Assert.Equal(-1, screen.chestIndexReward.kind);
        Assert.Equal(free, SlotManager.GetFreeSlot());
        Assert.Equal(0, m_song.GetHighscore(Difficulties.Normal));
        Assert.False(m_song.IsDifficultyUnlocked(Difficulties.Hard));
        Assert.Equal(Kestal.Localization.GetText("UIPostGame", 21), screen.chestTitleText);

        // The completion bar fills from 0 to the share played, its percentage following it.
        Assert.Equal(0f, screen.completitionFill);
        // Spaces are removed so that the check accepts both "0%" and "0 %".
        Assert.Equal("0%", screen.completitionText.Replace(" ", ""));
        host.Step();
        // One frame must move the bar off 0 without reaching 0.4, which shows that it is animated
        // and not set at once.
        Assert.InRange(screen.completitionFill, 0.001f, 0.39f);
        // These frames are enough for the bar to finish, after which it must rest at the played
        // share of 0.4.
        for (int i = 0; i < 90; i++) host.Step();
        Assert.Equal(0.4f, screen.completitionFill, 3);
        Assert.Equal("40%", screen.completitionText.Replace(" ", ""));
    }

    /// <summary>
    /// Waiting chests form a queue, first won and first placed. Two wins with full slots give a
    /// count of 2 with the first chest in front, and each slot opened afterwards takes one chest
    /// from that front.
    /// </summary>
    [Fact]
    public void A_chest_won_with_every_slot_full_waits_through_a_later_win_and_takes_the_first_slot_that_opens()
    {
        FillSlots();
        var first = Screen();
        first.PrepareEndGameWindow(Result(ScoreRank.A));
        Assert.False(first.chestIndexReward.placed);
        Assert.Equal(Kestal.Localization.GetText("UIPostGame", 14), first.chestTitleText);
        int firstKind = first.chestIndexReward.kind;

        // The next song's result keeps the older chest waiting rather than dropping it.
        var second = Screen();
        second.PrepareEndGameWindow(Result(ScoreRank.A));
        Assert.Equal(2, PendingChest.count);
        Assert.Equal(firstKind, PendingChest.Peek().kind);

        // Opening a chest frees slot 1, and the waiting chest moves in during the same call, which
        // is why no slot is free afterwards.
        SlotManager.OpenChest(1);
        Assert.Equal(firstKind, SlotManager.chestIndex[1]!.content);
        // The waiting chest opens in its kind's own time.
        Assert.Equal((long)(GeneralStats.gachaDataMeta!.allChests[firstKind].timeToOpen * 3600f), SlotManager.GetTimeToOpen(1));
        Assert.Equal(1, PendingChest.count);
        Assert.Equal(-1, SlotManager.GetFreeSlot());

        // The second waiting chest takes the next slot that opens, which empties the queue.
        SlotManager.OpenChest(2);
        Assert.Equal(0, PendingChest.count);
    }

    /// <summary>
    /// Both buttons must behave alike: the prizes come first, one for each close, and the last
    /// close reports the button that was pressed at the start.
    /// </summary>
    [Theory]
    [InlineData(GameOverButtonPressed.MainMenu)]
    [InlineData(GameOverButtonPressed.Replay)]
    public void Two_level_prizes_show_one_after_another_on_one_overlay_and_the_last_tap_carries_out_the_button(GameOverButtonPressed _button)
    {
        var manager = SongWithOverlay();
        var screen = Screen();
        manager.endGameController = screen;
        screen.PrepareEndGameWindow(Result(ScoreRank.A));

        var character = GeneralStats.GetAllCharacters()[0];
        // Entries at the same position belong together: level 5 goes with the song and level 6
        // with the character.
        GameSongManager.levelsToShow.AddRange(new[] { 5, 6 });
        GameSongManager.prizesToShow.AddRange(new CollectableMeta[] { m_song, character });

        if (_button == GameOverButtonPressed.MainMenu)
            screen.GameOverAndBackToMainMenu();
        else
        {
            // The replay path is entered below its button method, so the pressed button has to be
            // recorded by hand before the call.
            UIEndGameController.gameOverButtonPressed = GameOverButtonPressed.Replay;
            screen.GetBackToSongSelected(false);
        }
        var overlay = manager.levelRewardController!;
        Assert.Empty(m_returns);
        Assert.True(overlay.songRewardShown);
        Assert.Equal(m_song.songName, overlay.titleRewardText);
        Assert.EndsWith(" 5", overlay.levelText);
        // Set because the first prize is a song.
        Assert.True(UIEndGameController.songUnlocked);

        overlay.CloseReward();
        // The overlay is reused and not spawned again, so the song part has to be switched off
        // when the character part is shown.
        Assert.Same(overlay, manager.levelRewardController);
        Assert.False(overlay.songRewardShown);
        Assert.True(overlay.characterRewardShown);
        Assert.Equal(character.characterName, overlay.titleRewardText);
        Assert.EndsWith(" 6", overlay.levelText);
        Assert.Empty(m_returns);

        // The last close empties both queues, takes the overlay off the screen and only then
        // leaves exactly one entry in m_returns.
        overlay.CloseReward();
        Assert.Empty(GameSongManager.levelsToShow);
        Assert.Empty(GameSongManager.prizesToShow);
        Assert.False(UILevelRewardController.onScreen);
        Assert.Equal(new[] { _button }, m_returns);
    }

    /// <summary>
    /// A level alone is not enough to show the overlay. With one level and no prize in the queues
    /// the button is carried out at once, even though the manager has no menu container.
    /// </summary>
    [Fact]
    public void A_level_queued_without_its_prize_does_not_hold_the_button_back()
    {
        var manager = new GameObject("Song").AddComponent<GameSongManager>();
        var screen = Screen();
        manager.endGameController = screen;
        screen.PrepareEndGameWindow(Result(ScoreRank.A));
        GameSongManager.levelsToShow.Add(5);
        screen.GameOverAndBackToMainMenu();
        Assert.Equal(new[] { GameOverButtonPressed.MainMenu }, m_returns);
    }

    /// <summary>
    /// Two conditions turn Replay into MainMenu: the pet tutorial has not started, and at least one
    /// pet is freshly unlocked. The event reports the changed target, not the button that was
    /// pressed.
    /// </summary>
    [Fact]
    public void Replay_leads_to_the_lobby_while_a_pet_is_new_and_its_tutorial_has_not_started()
    {
        TutorialManager.petTutorialStarted!.SetValue(false);
        GeneralStats.GetAllPets()[0].state!.SetValue((int)MetaState.FreshUnlocked);
        var screen = Screen();
        screen.PrepareEndGameWindow(Result(ScoreRank.A));
        screen.GetBackToSongSelectedButton();
        Assert.Equal(new[] { GameOverButtonPressed.MainMenu }, m_returns);
    }

    [Fact]
    public void The_first_tutorial_song_places_chest_kind_0_with_five_seconds_and_stores_no_record()
    {
        // Reverses the constructor's setting, which takes the player out of the tutorials, so that
        // this win counts as the first tutorial song.
        TutorialManager.chestTutorial!.SetValue(true);
        TutorialManager.chestGivenTutorial!.SetValue(0);
        int songsDay = DailySystem.songsDay!.content;
        var screen = Screen();
        // SSS is a rank that would count for records in ordinary play, so it shows that the
        // tutorial path skips them whatever the rank.
        screen.PrepareEndGameWindow(Result(ScoreRank.SSS));
        Assert.True(screen.comesFromTutorial);
        Assert.Equal((0, true, true), screen.chestIndexReward);
        Assert.Equal(0, SlotManager.chestIndex[0]!.content);
        // The tutorial chest opens after 5 seconds and does not use the opening time of its kind.
        Assert.Equal(5, SlotManager.GetTimeToOpen(0));
        Assert.True(TutorialManager.giveFirstChest!.content);
        // The day's song count stays as it was, unlike after an ordinary win, which adds one.
        Assert.Equal(songsDay, DailySystem.songsDay.content);
        Assert.Equal(0, m_song.GetHighscore(Difficulties.Normal));
        Assert.False(m_song.IsDifficultyUnlocked(Difficulties.Hard));
        Assert.Equal(Kestal.Localization.GetText("UIPostGame", 19), screen.songTitleText);
    }

    /// <summary>
    /// More than a day must have passed: 86401 seconds is enough, while exactly 86400 is not. Level
    /// 5 is the lowest that qualifies, and having rated already rules the offer out even when the
    /// other two conditions hold.
    /// </summary>
    [Theory]
    // seconds since the last offer, player level, rated: offered
    [InlineData(86401, 5, false, true)]
    [InlineData(86400, 5, false, false)]
    [InlineData(90000, 4, false, false)]
    [InlineData(90000, 6, true, false)]
    public void The_rate_us_offer_waits_a_day_and_level_five(long _since, int _level, bool _rated, bool _offered)
    {
        // Stored as a moment in the past, measured back from the test's current time.
        SettingsManager.lastRateUs!.SetValue(now - _since);
        Progression.SetActualLevel(_level);
        SettingsManager.rated!.SetValue(_rated);
        Assert.Equal(_offered, UIEndGameController.ShouldShowRate());
    }

    [Fact]
    public void A_plain_button_press_never_offers_rate_us()
    {
        // The time, level and song count are set so that an offer is possible, which leaves the
        // way of leaving as the only difference.
        SettingsManager.lastRateUs!.SetValue(-1);
        Progression.SetActualLevel(8);
        DailySystem.songsDay!.SetValue(5);
        var screen = Screen();
        screen.PrepareEndGameWindow(Result(ScoreRank.A));
        screen.GameOverAndBackToMainMenu();
        Assert.False(screen.rateUsOffered);
        Assert.Equal(new[] { GameOverButtonPressed.MainMenu }, m_returns);
        // The same state does lead to an offer when the method is called with true, so its absence
        // above came from the button's path and not from an unmet condition.
        screen.GetBackToMainMenu(true);
        Assert.True(screen.rateUsOffered);
    }
}
