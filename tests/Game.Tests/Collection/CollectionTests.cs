/*
 * Drives the character, pet and achievement menus through UIController the way a player would,
 * then checks balances, levels, selection, paging and card animations. xUnit makes a new instance
 * for each test case, so the constructor clears the static managers, starts the game and calls
 * Build, which assembles bare menu templates in code, and Dispose clears the statics again. Tests
 * open a screen, advance frames with host.Step and read the result from the static instances and
 * GeneralStats. Because that state is static, a screen must be open before its instance is used.
 * The last few tests call the text and index helpers directly, without opening a menu.
 */
using Engine;
using Engine.UI;
using Game.Pool;
using Kestal;
using Kestal.CloudSync;
using Kestal.Save;

namespace Game.Tests.Collection;

/// <summary>
/// The characters and pets screens and their details built from small templates (no pictures), opened through the
/// menu controller: level-ups from every state, the selection across a restart and a cloud merge, paging by swipe
/// and keys, and the achievements menu.
/// </summary>
public sealed class CollectionTests : GameTestBase
{
    /// <summary>
    /// Assigned by Build, which the constructor calls, so it is set before a test body runs; the
    /// null! only quiets the nullable check until then.
    /// </summary>
    UIController m_ui = null!;

    /// <summary>
    /// The order matters: leftovers in the static managers are cleared first, InitGame then sets up
    /// the game, the managers initialize on top of it, and Build comes last because the menus read
    /// what those managers hold.
    /// </summary>
    public CollectionTests()
    {
        UIController.ResetStatics();
        QuestManager.ResetForTests();
        TutorialManager.ResetForTests();
        Analytics_Marzolette.ResetForTests();
        InitGame();
        TutorialManager.Initialize();
        QuestManager.Initialize();
        Analytics_Marzolette.Initialize();
        Build();
    }

    /// <summary>
    /// Clears the same four statics as the constructor, so neither the menus nor the managers built
    /// here reach the next test, and only then lets the base class tear down the host.
    /// </summary>
    public override void Dispose()
    {
        QuestManager.ResetForTests();
        TutorialManager.ResetForTests();
        Analytics_Marzolette.ResetForTests();
        UIController.ResetStatics();
        base.Dispose();
    }

    /// <summary>
    /// Builds the smallest scene the menus need: the pools, the two menu containers, three menu
    /// templates and the footer. The templates carry only the fields these tests touch, so a new
    /// widget that a menu can't do without has to be added here too.
    /// </summary>
    void Build()
    {
        ObjectPool.Initialize(new GameObject("Pool").transform, new GameObject("UIPool").transform);
        m_ui = new GameObject("UIController").AddComponent<UIController>();
        m_ui.menuContainer = new GameObject("Menus").transform;
        m_ui.menuNoSafeContainer = new GameObject("MenusNoSafe").transform;
        var holder = new GameObject("Templates");
        // Switched off before anything is parented to it, so the templates underneath are inactive
        // in the hierarchy from the moment they are built and only the menus opened from them come
        // to life.
        holder.SetActive(false);
        m_ui.characterMenuPrefab = Screen<UICharacterManager, UICharacterDescription, UICharacterCellController>(holder.transform);
        m_ui.petMenuPrefab = Screen<UIPetManager, UIPetDescription, UIPetCellController>(holder.transform);
        var achievements = Node("Achievements", holder.transform).gameObject;
        var menu = achievements.AddComponent<UIAchievementController>();
        menu.achievementCellContainer = Node("Content", achievements.transform);
        menu.cellContainer = Node("Holder", holder.transform).gameObject;
        menu.achievementeCell = Node("Cell", holder.transform).gameObject;
        var cell = menu.achievementeCell.AddComponent<UIAchievementCellController>();
        cell.progressText = Node("Progress", menu.achievementeCell.transform).gameObject.AddComponent<Text>();
        cell.trophyIcon = Node("Trophy", menu.achievementeCell.transform).gameObject.AddComponent<Engine.UI.Image>();
        m_ui.achievementsMenuPrefab = achievements;
        new GameObject("Footer").AddComponent<FooterController>();
        // Comes after the containers, the templates and the footer exist, because the tests open
        // their menus through this controller straight afterwards.
        UIController.Initialize();
    }

    /// <summary>
    /// Builds one collection template for either kind: a manager on the root, a panel holding the
    /// card container and the detail, and the holder and card templates beside the root. The type
    /// arguments are the only difference between the character and pet screens, so both run through
    /// the same layout.
    /// </summary>
    static GameObject Screen<TManager, TDescription, TCell>(Transform _holder)
        where TManager : UICollectionManager, new() where TDescription : UICollectionDescription, new() where TCell : UICollectionCell, new()
    {
        var root = Node(typeof(TManager).Name, _holder);
        var manager = root.gameObject.AddComponent<TManager>();
        manager.panelRect = Node("Panel", root);
        manager.cellContainer = Node("Content", manager.panelRect);
        manager.holderTemplate = Node("Holder", _holder).gameObject;
        var card = Node("Card", _holder);
        // The button sits on the card's own object and is handed to the cell, so the card itself
        // is what gets pressed.
        card.gameObject.AddComponent<TCell>().openDescriptionButton = card.gameObject.AddComponent<Button>();
        manager.cellTemplate = card.gameObject;
        var detail = Node("Detail", manager.panelRect);
        var d = detail.gameObject.AddComponent<TDescription>();
        d.levelText = Node("Level", detail).gameObject.AddComponent<Text>();
        d.fragmentsText = Node("Fragments", detail).gameObject.AddComponent<Text>();
        d.softCoinPrizeText = Node("Coins", detail).gameObject.AddComponent<Text>();
        d.levelUpButton = Node("LevelUp", detail).gameObject.AddComponent<Button>();
        manager.description = d;
        return root.gameObject;
    }

    /// <summary>
    /// Makes a named rectangle under a parent. Passing false to SetParent keeps the local values,
    /// so the node takes its place relative to the parent and not to the world.
    /// </summary>
    static RectTransform Node(string _name, Transform _parent)
    {
        var rt = new GameObject(_name).AddComponent<RectTransform>();
        rt.SetParent(_parent, false);
        return rt;
    }

    /// <summary>
    /// Read afresh at each use, since the instance exists only once the characters screen has been
    /// opened; call OpenCharacter or ShowCharactersButton before it.
    /// </summary>
    static UICharacterDescription Detail => UICharacterDescription.instance!;

    /// <summary>The lobby's way in: the grid, then the detail of the card at <paramref name="_index"/>.</summary>
    void OpenCharacter(int _index)
    {
        UIController.ShowCharactersButton();
        // Two frames pass after the grid opens and two more after the detail, so the work the
        // menus do over frames has begun before a test reads them.
        host.Step(2);
        UICharacterManager.instance!.OpenCharacterInfo(_index);
        host.Step(2);
    }

    /// <summary>
    /// Counts a missing event or counter as zero, so a test can take a count before and after an
    /// action and compare the two even if nothing was sent yet.
    /// </summary>
    static int Sent(AnalyticEvent? _event) => _event?.timesSent?.content ?? 0;

    /// <summary>
    /// Takes the first card of the rarity in collection order; First throws if the collection has
    /// none, which fails the test at once instead of testing nothing.
    /// </summary>
    static CharacterMeta Card(Rarities _rarity) => GeneralStats.GetAllCharacters().First(c => c.rarity == _rarity);

    /// <summary>
    /// The numbers are offsets from the card's real needs, so the cases hold when the balance of
    /// the game changes. With a coin price of 100, the offset -1 gives a balance of 99 and must
    /// lead to the shop, 0 gives exactly 100 and must upgrade, and 100 gives 200 and leaves 100
    /// over.
    /// </summary>
    public static IEnumerable<object[]> LevelUpStates() => new[]
    {
        // state, rarity, fragments (relative to the need), coins and gems (relative to the prices), outcome, reason key
        new object[] { "too few fragments", Rarities.Common, -1, 0, 0, LevelUpOutcome.Nothing, "null" },
        new object[] { "coins short", Rarities.Common, 0, -1, 0, LevelUpOutcome.ShopForCurrency, "CharactersDescription_MissingLevelUpCurrency" },
        new object[] { "gems short", Rarities.Epic, 0, 0, -1, LevelUpOutcome.ShopForCurrency, "CharactersDescription_MissingLevelUpCurrency" },
        new object[] { "prices equal to the balances", Rarities.Epic, 0, 0, 0, LevelUpOutcome.Upgraded, "null" },
        new object[] { "plenty of everything", Rarities.Common, 5, 100, 100, LevelUpOutcome.Upgraded, "null" },
    };

    /// <summary>
    /// Sets the fragments and balances around the card's needs, presses level up once and compares
    /// everything that could move: outcome, shop reason, level, both balances, fragments and
    /// analytics. In the cases that don't upgrade, level, balances and fragments must stay exactly
    /// as they were.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelUpStates))]
    public void A_level_up_charges_and_levels_only_when_ready_and_sends_the_player_to_the_shop_when_short(string _state,
        Rarities _rarity, int _fragments, int _coins, int _gems, LevelUpOutcome _outcome, string _from)
    {
        var card = Card(_rarity);
        card.SetFreshUnlocked();
        int need = card.FragmentsNeededToUpgradeActualLevel(), coinPrice = card.GetCoinsNeededToUpgrade(), gemPrice = card.GetHardCoinsToUpgrade();
        // A free level would make the short case meaningless: its offset of -1 would set a balance
        // of -1 instead of one coin too few.
        Assert.True(coinPrice > 0, _state);
        card.SetActualFragments(need + _fragments);
        GeneralStats.monedas!.SetValue(coinPrice + _coins);
        // A gem price below zero is treated as no price, so the balance starts from zero plus the
        // offset; the check after the level up charges with the same floor.
        GeneralStats.gemas!.SetValue(Math.Max(gemPrice, 0) + _gems);
        // Taken after the balances are set and before the detail opens, so the later comparisons
        // measure the level up alone.
        int level = card.GetActualLevel(), coins = GeneralStats.monedas.content, gems = GeneralStats.gemas.content;
        int lackSC = Sent(Analytics_Marzolette.lackSC), lackHC = Sent(Analytics_Marzolette.lackHC), spent = Sent(Analytics_Marzolette.spendSC);
        OpenCharacter(card.index);

        Assert.Equal(_outcome, Detail.LevelUp());

        // The reason is a string even when there is none: the cases that don't go to the shop
        // expect the text "null", not a null reference.
        Assert.Equal(_from, UIController.from);
        bool upgraded = _outcome == LevelUpOutcome.Upgraded;
        Assert.Equal(upgraded ? level + 1 : level, card.GetActualLevel());
        Assert.Equal(upgraded ? coins - coinPrice : coins, GeneralStats.monedas.content);
        Assert.Equal(upgraded ? gems - Math.Max(gemPrice, 0) : gems, GeneralStats.gemas.content);
        // Only the fragments needed are consumed and the surplus stays: in the case with 5 extra,
        // 5 are left.
        Assert.Equal(upgraded ? need + _fragments - need : need + _fragments, card.GetActualFragments());
        Assert.Equal(upgraded ? spent + 1 : spent, Sent(Analytics_Marzolette.spendSC));
        // Only the currency that is short is reported missing.
        Assert.Equal(_coins < 0 ? lackSC + 1 : lackSC, Sent(Analytics_Marzolette.lackSC));
        Assert.Equal(_gems < 0 ? lackHC + 1 : lackHC, Sent(Analytics_Marzolette.lackHC));
        if (upgraded)
        {
            // Right after an upgrade the button is blocked, so a second press can't level again
            // during the animation; within 60 frames it must be usable and the text must show the
            // new level.
            Assert.False(Detail.levelUpButton!.interactable);
            host.Step(60);
            Assert.True(Detail.levelUpButton.interactable);
            Assert.Equal(CollectionKind.LevelText(level + 1), Detail.levelText!.text);
        }
    }

    /// <summary>
    /// Covers the two ends of a card's life. A locked card goes to the shop under its own reason,
    /// different from the one for missing currency, and a card at its top level is refused even
    /// with plenty of fragments, coins and gems.
    /// </summary>
    [Fact]
    public void A_locked_card_goes_to_the_shop_to_be_unlocked_and_a_card_at_its_maximum_level_does_nothing()
    {
        var locked = GeneralStats.GetAllCharacters().First(c => !c.IsUnlocked());
        OpenCharacter(locked.index);
        Assert.Equal(LevelUpOutcome.ShopToUnlock, Detail.LevelUp());
        Assert.Equal("CharactersDescription_MissingLevelUpUnlock", UIController.from);
        FooterController.CloseMenuButton();

        var top = GeneralStats.GetCharacter(0)!;
        // The limit depends on both family and rarity. Fragments and balances are then set far
        // above any need, so the level is the only thing left that can stop the upgrade.
        top.SetActualLevel(Progression.GetMaxLevel(DuplicateTypes.Character, top.rarity));
        top.SetActualFragments(9999);
        GeneralStats.monedas!.SetValue(99999);
        GeneralStats.gemas!.SetValue(99999);
        // The locked card left its reason here; without this reset the later check for "null"
        // would see the old value.
        UIController.from = "null";
        UICharacterManager.instance!.OpenCharacterInfo(0);
        Assert.Equal(LevelUpOutcome.Nothing, Detail.LevelUp());
        Assert.Equal("null", UIController.from);
        Assert.Equal((99999, 99999, 9999), (GeneralStats.monedas.content, GeneralStats.gemas.content, top.GetActualFragments()));
        Assert.Equal(Localization.GetText(UICollectionDescription.section, UICollectionDescription.maxLevelEntry), Detail.fragmentsText!.text);
        Assert.False(Detail.levelUpButton!.gameObject.activeSelf);
    }

    /// <summary>
    /// Tests both sides of the boundary: one coin under the price takes the short colour, exactly
    /// the price is enough and turns white.
    /// </summary>
    [Fact]
    public void A_price_above_the_balance_shows_in_the_short_colour_and_an_equal_one_in_white()
    {
        var card = Card(Rarities.Common);
        card.SetFreshUnlocked();
        int price = card.GetCoinsNeededToUpgrade();
        GeneralStats.monedas!.SetValue(price - 1);
        OpenCharacter(card.index);
        Assert.Equal(Detail.noMoneyColor, Detail.softCoinPrizeText!.color);
        GeneralStats.monedas.SetValue(price);
        // The balance changed while the detail was open, so the price is redrawn by hand before
        // its colour is read.
        Detail.LoadBuyButtonInfo();
        Assert.Equal(Color.white, Detail.softCoinPrizeText.color);
    }

    public static IEnumerable<object[]> Kinds() => new[] { new object[] { "characters" }, new object[] { "pets" } };

    /// <summary>
    /// Follows one selection through its whole life for each kind: chosen in the detail, shown in
    /// the lobby, saved, loaded after a restart and kept through a merge. Position 2 is used
    /// throughout, so any 5 seen later could only have come from the cloud copy.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_selection_survives_a_restart_and_a_cloud_merge_and_the_selected_card_closes_the_whole_screen(string _kind)
    {
        bool pets = _kind == "pets";
        var kind = pets ? CollectionKind.pets : CollectionKind.characters;
        var card = kind.all[2];
        card.SetFreshUnlocked();
        if (pets) UIController.ShowPets(); else UIController.ShowCharactersButton();
        host.Step(2);
        UICollectionManager manager = pets ? UIPetManager.instance! : UICharacterManager.instance!;
        UICollectionDescription detail = pets ? UIPetDescription.instance! : UICharacterDescription.instance!;
        // The lobby gets bare transforms for its two figures; its previous index shows below that
        // selecting a card reached it.
        var lobby = new GameObject("Lobby").AddComponent<UILobby>();
        lobby.characterVisualTransform = new GameObject("CharacterVisual").transform;
        lobby.petVisualTransform = new GameObject("PetVisual").transform;
        manager.OpenInfo(2);
        Assert.Equal(kind.detailState, UIController.uiState);
        // The header's shop button names the detail it was pressed on.
        UIController.ShowShopButton();
        Assert.Equal(pets ? "PetsDescription_Header" : "CharactersDescription_Header", UIController.from);
        detail.Select();
        Assert.True(kind.IsSelected(card));
        // The first press only selects, so the grid and the detail are both still open; the second
        // press, on a card already selected, closes them.
        Assert.Equal(2, UIController.actualMenus.Count);
        Assert.Equal(2, pets ? lobby.prevPetIndex : lobby.prevCharacterIndex);

        // The selected card's button closes the detail and the grid at once, back to the lobby.
        detail.Select();
        Assert.Empty(UIController.actualMenus);
        Assert.Equal(UIState.Main, UIController.uiState);
        Assert.Equal(0f, manager.panelRect!.anchoredPosition.x);

        string key = pets ? "actualPetSelected" : "actualCharacterSelected";
        // Restart followed by InitGame loads the game again, so the 2 read next comes from the
        // save and not from memory.
        Restart();
        InitGame();
        Assert.Equal(2, kind.selection()!.content);
        // The selection is the device's own: a cloud copy naming another card leaves it alone.
        var copy = new CloudData();
        copy.children[key] = 5L;
        copy.children["monedas"] = 7L;
        // The copy's count is one above the local one, which makes it the newer save. The coins
        // changing to 7 prove that the merge took effect, so the selection staying at 2 is not
        // just a merge that was ignored.
        SaveCentral.Merge(copy, SaveCentral.saveCount!.content + 1);
        Assert.Equal(2, kind.selection()!.content);
        Assert.Equal(7, GeneralStats.monedas!.content);
    }

    /// <summary>
    /// Traces the index with n cards: one left drag goes from 0 to 1, two right drags go to 0 and
    /// then n - 1, the right key wraps to 0, and two left keys end on n - 2.
    /// </summary>
    [Fact]
    public void Swipes_and_the_arrow_keys_page_the_detail_and_wrap_over_every_card()
    {
        int n = GeneralStats.GetAllCharacters().Count;
        OpenCharacter(0);
        var manager = UICharacterManager.instance!;
        // A left drag (the pointer moving left) shows the next card; a right drag the previous one, wrapping.
        Drag(new Vector2(400f, 500f), new Vector2(200f, 510f));
        Assert.Equal(1, manager.actualAvailableIndexInDescription);
        Drag(new Vector2(100f, 500f), new Vector2(300f, 500f));
        Drag(new Vector2(100f, 500f), new Vector2(300f, 500f));
        Assert.Equal(n - 1, manager.actualAvailableIndexInDescription);
        Assert.Same(GeneralStats.GetCharacter(n - 1), Detail.loaded);
        // Too short, too vertical, or too slow: no page.
        Drag(new Vector2(300f, 500f), new Vector2(260f, 500f));
        Drag(new Vector2(300f, 500f), new Vector2(200f, 700f));
        Drag(new Vector2(400f, 500f), new Vector2(200f, 500f), 60);
        Assert.Equal(n - 1, manager.actualAvailableIndexInDescription);

        Key(KeyCode.RightArrow);
        Assert.Equal(0, manager.actualAvailableIndexInDescription);
        Key(KeyCode.LeftArrow);
        Key(KeyCode.LeftArrow);
        Assert.Equal(n - 2, manager.actualAvailableIndexInDescription);
        // Back on the grid the keys no longer page.
        FooterController.CloseMenuButton();
        Assert.Equal(UIState.Characters, UIController.uiState);
        Key(KeyCode.RightArrow);
        Assert.Equal(n - 2, manager.actualAvailableIndexInDescription);
    }

    /// <summary>
    /// Plays one finger from press to release, one move per frame. The cast keeps the fraction from
    /// integer division, and the last move has fraction 1, so the finger ends exactly on the
    /// target. More frames mean a slower drag over the same distance.
    /// </summary>
    void Drag(Vector2 _from, Vector2 _to, int _frames = 6)
    {
        host.input.PointerDown(0, _from);
        host.Step(1);
        for (int f = 1; f <= _frames; f++)
        {
            host.input.PointerMove(0, Vector2.Lerp(_from, _to, f / (float)_frames));
            host.Step(1);
        }
        host.input.PointerUp(0);
        host.Step(2);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so two calls in a row count as two
    /// separate presses.
    /// </summary>
    void Key(KeyCode _key)
    {
        host.input.SetKey(_key, true);
        host.Step(1);
        host.input.SetKey(_key, false);
        host.Step(1);
    }

    /// <summary>
    /// Opens the grid twice: the first time to check the row delays, the cleared new mark and the
    /// landing of the cards, the second to check that no cards are added.
    /// </summary>
    [Fact]
    public void The_grid_flies_in_row_by_row_and_marks_new_cards_seen()
    {
        var fresh = GeneralStats.GetCharacter(4)!;
        fresh.SetFreshUnlocked();
        Assert.True(fresh.IsNew());
        UIController.ShowCharactersButton();
        var manager = UICharacterManager.instance!;
        Assert.Equal(GeneralStats.GetAllCharacters().Count, manager.cells.Count);
        // Cards start in rows of three, each row 0.1 s after the one above: card 5 is in the
        // second row and waits 0.1, card 6 opens the third and waits 0.2.
        Assert.Equal(new[] { 0f, 0f, 0f, 0.1f, 0.1f, 0.1f, 0.2f }, manager.cellsAnimation.Take(7).Select(t => t.delay).ToArray());
        Assert.False(fresh.IsNew());
        // Bounded at 600 frames so an animation that never ends can't hang the run; afterwards
        // every card must rest exactly on its holder.
        host.StepUntil(() => !manager.checkCellAnimation, 600);
        Assert.All(manager.cells, c => Assert.Equal(Vector3.zero, c.transform.localPosition));
        // A second opening reuses the cards.
        FooterController.CloseMenuButton();
        UIController.ShowCharactersButton();
        Assert.Same(manager, UICharacterManager.instance);
        Assert.Equal(GeneralStats.GetAllCharacters().Count, manager.cells.Count);
    }

    /// <summary>
    /// Raises the first achievement to level 1 before opening the menu twice, so any level gained
    /// by drawing the cells would show as a difference from the stored value.
    /// </summary>
    [Fact]
    public void The_achievements_menu_clears_its_badge_draws_each_trophy_and_never_raises_a_level_by_being_opened()
    {
        QuestManager.shakeAchievements!.SetValue(true);
        var first = QuestManager.allAchievements[0];
        first.progress!.SetValue(first.goal);
        QuestManager.EvaluateAchievements(first.achievementType, 0, 0);
        int level = first.level;
        Assert.Equal(1, level);
        UIController.ShowAchievements();
        var menu = UIAchievementController.instance!;
        Assert.False(QuestManager.shakeAchievements.content);
        Assert.Equal(QuestManager.allAchievements.Count, menu.achievementCells.Count);
        // Cells start 0.05 s apart, one by one and not by rows: with 5 cells the last waits 0.05 *
        // 4 = 0.2 s. Four decimals allow for float rounding.
        Assert.Equal(0.05f * (menu.cellsAnimation.Length - 1), menu.cellsAnimation[^1].delay, 4);
        FooterController.CloseMenuButton();
        UIController.ShowAchievements();
        Assert.Equal(QuestManager.allAchievements.Count, menu.achievementCells.Count);
        Assert.Equal(level, first.level);
        Assert.Equal(Color.white, menu.achievementCells[0].trophyIcon!.color);
        Assert.Equal(menu.achievementCells[1].lockedAchievementColor, menu.achievementCells[1].trophyIcon!.color);
    }

    /// <summary>
    /// Levels 0 and 1 share the first sprite, since the locked state has none of its own; from
    /// there the index is the level minus one, held at 3, so 4 and 7 give the same sprite.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(4, 3)]
    [InlineData(7, 3)]
    public void A_trophy_level_picks_its_sprite_with_the_first_for_the_locked_state(int _level, int _sprite) =>
        Assert.Equal(_sprite, UIAchievementCellController.TrophyIndex(_level));

    /// <summary>
    /// The shown progress is held between zero and the goal: 15 of 10 reads 10/10 with a full bar,
    /// -2 reads 0/10 with an empty one. A goal of zero counts as completed with the bar at 1.
    /// </summary>
    [Theory]
    [InlineData(3, 10, "3/10", 0.3f, false)]
    [InlineData(15, 10, "10/10", 1f, true)]
    [InlineData(-2, 10, "0/10", 0f, false)]
    [InlineData(0, 0, "0/0", 1f, true)]
    public void Progress_shows_at_most_the_goal_and_a_goal_of_zero_divides_nothing(int _progress, int _goal, string _text, float _bar, bool _completed)
    {
        var (text, bar, completed) = UIAchievementCellController.Progress("{0}/{1}", _progress, _goal);
        Assert.Equal((_text, _completed), (text, completed));
        Assert.Equal(_bar, bar, 4);
    }

    [Theory]
    [InlineData(9, "9 ")]
    [InlineData(10, "10")]
    public void The_level_text_keeps_one_blank_after_one_digit(int _level, string _text) =>
        Assert.Equal(_text, CollectionKind.LevelText(_level));

    /// <summary>
    /// For these two cards the text shows what is left of sixty, so a skill value of 12 reads as
    /// 48. The expected string uses the current culture, because the decimal separator must match
    /// that of the machine running the test.
    /// </summary>
    [Fact]
    public void The_counting_down_cards_show_sixty_minus_their_skill_value()
    {
        var character = GeneralStats.GetCharacter(9)!;
        var pet = GeneralStats.GetPet(3)!;
        string c = CollectionKind.characters.SkillText(character), p = CollectionKind.pets.SkillText(pet);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.CurrentCulture, character.characterDescription, 60f - character.GetSkillValue()), c);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.CurrentCulture, pet.petDescription, 60f - pet.GetSkillValue()), p);
    }
}
