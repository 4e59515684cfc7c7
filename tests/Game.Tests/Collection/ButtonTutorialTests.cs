/*
 * Walks the two lobby tutorials through the UI's static entry points, checking after each step
 * which widget is lifted above the veil and holds the hand. The constructor builds the tutorial
 * overlay, the lobby targets and template screens, and starts the economy. UIController.Initialize
 * then refreshes the badges, and that refresh is what starts a strand. Each strand has a running
 * and a started cell: the first lets a restart resume it, the second keeps it from starting again.
 * RestartGame reloads the saved state while keeping the same widgets, and Dispose releases the
 * static event and targets.
 */
using Engine;
using Engine.UI;
using Game.Play;
using Game.Pool;
using Game.Tests.Economy;
using Kestal;
using Image = Engine.UI.Image;

namespace Game.Tests.Collection;

/// <summary>
/// The characters-button and pets-button tutorials on stand-in widgets: the lobby's badges start them, the hand goes
/// from the lobby's button to the card, to level up and to select, and the saved cells carry a strand over a
/// restart; once a strand has run, Replay on the end-of-song screen goes back to the song panel again.
/// </summary>
public sealed class ButtonTutorialTests : EconomyTestBase
{
    readonly InterfaceTutorial m_tutorial;
    readonly RectTransform m_charactersButton, m_petsButton;
    /// <summary>
    /// Filled by the static event of the end-of-song screen, in order, so the tests can check which
    /// return was asked for and how often.
    /// </summary>
    readonly List<GameOverButtonPressed> m_returns = new();
    /// <summary>
    /// Built once by BuildMenus and kept, because RestartGame has to hand the same controller back
    /// to the static instance.
    /// </summary>
    UIController m_ui = null!;

    public ButtonTutorialTests()
    {
        // Targets are held statically and found by key, so leftovers are cleared before the lobby
        // buttons are registered below.
        TutorialTargets.ResetForTests();
        var canvas = DialogUI.Canvas("Tutorial", 0);
        m_tutorial = canvas.AddComponent<InterfaceTutorial>();
        var veil = DialogUI.Stretch(DialogUI.Node("Veil", canvas.transform)).gameObject.AddComponent<Image>();
        veil.gameObject.SetActive(false);
        m_tutorial.veilInterface = veil;
        m_tutorial.handLayer = DialogUI.Stretch(DialogUI.Node("Hands", canvas.transform));
        var holder = new GameObject("Templates");
        // Everything used only as a template goes under this inactive holder: the hand here and,
        // through BuildMenus, the two screens with their cells. None of it is active until a copy
        // is made.
        holder.SetActive(false);
        var hand = DialogUI.Node("Hand", holder.transform);
        var cursor = hand.gameObject.AddComponent<UICursorController>();
        cursor.handIcon = DialogUI.Node("Icon", hand);
        cursor.effectIcon = cursor.handIcon.gameObject.AddComponent<Image>();
        m_tutorial.cursorControllerPrefab = hand.gameObject;

        var lobby = DialogUI.Canvas("Lobby", 0);
        m_charactersButton = DialogUI.Node("Characters", lobby.transform);
        m_petsButton = DialogUI.Node("Pets", lobby.transform);
        TutorialTargets.Register(TutorialTargets.charactersButton, m_charactersButton);
        TutorialTargets.Register(TutorialTargets.petsButton, m_petsButton);

        StartEconomy();
        Analytics_Marzolette.Initialize();
        // Past the chest tutorial, which is what a player meets a first upgradable card after.
        TutorialManager.chestTutorial!.SetValue(false);
        // Both chest cells are set before any badge refresh, so the chest tutorial does not
        // compete with the strands tested here.
        TutorialManager.chestGivenTutorial!.SetValue(-1);
        BuildMenus(holder.transform);
        UIEndGameController.returned += m_returns.Add;
        GeneralStats.songInGame = GeneralStats.idAlbums.Values.First(a => a.songs.Count > 0).songs[0];
    }

    public override void Dispose()
    {
        // Removing a freshly written method group works because delegates with the same target and
        // method compare equal. Without it, the static event would keep adding to this test's list
        // after the test has ended.
        UIEndGameController.returned -= m_returns.Add;
        TutorialTargets.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The pools are initialised before any screen can open. The footer is created last and is
    /// needed for FooterController.CloseMenuButton, which the tests use as the back key.
    /// </summary>
    void BuildMenus(Transform _holder)
    {
        ObjectPool.Initialize(new GameObject("Pool").transform, new GameObject("UIPool").transform);
        m_ui = new GameObject("UIController").AddComponent<UIController>();
        m_ui.menuContainer = DialogUI.Canvas("Menus", 0).transform;
        m_ui.menuNoSafeContainer = new GameObject("MenusNoSafe").transform;
        m_ui.characterMenuPrefab = Screen<UICharacterManager, UICharacterDescription, UICharacterCellController>(_holder);
        m_ui.petMenuPrefab = Screen<UIPetManager, UIPetDescription, UIPetCellController>(_holder);
        new GameObject("Footer").AddComponent<FooterController>();
    }

    /// <summary>
    /// Builds a collection screen with just the parts the tutorial touches: a manager with a grid,
    /// templates for holder and card, and a detail view with level-up and select buttons. The type
    /// arguments let characters and pets share it.
    /// </summary>
    static GameObject Screen<TManager, TDescription, TCell>(Transform _holder)
        where TManager : UICollectionManager, new() where TDescription : UICollectionDescription, new() where TCell : UICollectionCell, new()
    {
        var root = DialogUI.Node(typeof(TManager).Name, _holder);
        var manager = root.gameObject.AddComponent<TManager>();
        manager.panelRect = DialogUI.Node("Panel", root);
        manager.cellContainer = DialogUI.Node("Content", manager.panelRect);
        // The holder and card templates sit beside the screen and not inside it, so a copy of the
        // screen does not contain them as extra cells.
        manager.holderTemplate = DialogUI.Node("Holder", _holder).gameObject;
        var card = DialogUI.Node("Card", _holder);
        card.gameObject.AddComponent<TCell>().openDescriptionButton = card.gameObject.AddComponent<Button>();
        manager.cellTemplate = card.gameObject;
        var detail = DialogUI.Node("Detail", manager.panelRect);
        var d = detail.gameObject.AddComponent<TDescription>();
        d.levelUpButton = DialogUI.Node("LevelUp", detail).gameObject.AddComponent<Button>();
        d.notificationCanvas = DialogUI.Node("Badge", d.levelUpButton.transform).gameObject.AddComponent<Canvas>();
        // The badge starts with a sorting of its own, as later checks expect the lift of its
        // button to switch this off and the lowering to switch it on again.
        d.notificationCanvas.overrideSorting = true;
        var select = DialogUI.Node("Select", detail);
        d.selectButton = select.gameObject;
        d.selectButtonButton = select.gameObject.AddComponent<Button>();
        manager.description = d;
        return root.gameObject;
    }

    /// <summary>
    /// Steps the engine by whole frames. After opening a screen the tests wait two before looking
    /// at its grid cells and the hand on them.
    /// </summary>
    void Frames(int _n)
    {
        for (int i = 0; i < _n; i++) host.Step();
    }

    /// <summary>Card <paramref name="_index"/> unlocked and, with <paramref name="_ready"/>, ready to level up.</summary>
    static CollectableMeta Card(CollectionKind _kind, int _index, bool _ready)
    {
        var card = _kind.all[_index];
        card.SetFreshUnlocked();
        // Marking the card as viewed takes away its newness, so with enough fragments the upgrade
        // alone can start a strand.
        card.SetViewAndUnlocked();
        card.SetActualFragments(_ready ? card.FragmentsNeededToUpgradeActualLevel() : 0);
        // Both balances are set well above need, which leaves the fragment count to decide whether
        // the card can level up.
        GeneralStats.monedas!.SetValue(100000);
        GeneralStats.gemas!.SetValue(100000);
        return card;
    }

    /// <summary>
    /// A missing event or counter reads as 0. Tests take a count first and compare against it,
    /// since events may already have been sent before the step under test.
    /// </summary>
    static int Sent(AnalyticEvent? _event) => _event?.timesSent?.content ?? 0;

    /// <summary>The tutorial's cells as they are kept: (running, started) for the characters, then the pets.</summary>
    static (bool, bool, bool, bool) Cells() => (TutorialManager.characterTutorial!.content, TutorialManager.characterTutorialStarted!.content,
        TutorialManager.petTutorial!.content, TutorialManager.petTutorialStarted!.content);

    /// <summary>A new process over the same files: the store, the tutorial (which resumes a running strand) and the menus.</summary>
    void RestartGame()
    {
        // The order matters: the saved state is reopened first, then the economy is reset and
        // started over it, and analytics follow.
        Restart();
        ResetEconomy();
        StartEconomy();
        Analytics_Marzolette.Initialize();
        // The controller and its state are put back by hand and not through
        // UIController.Initialize, whose badge refresh can start a strand. Whatever is running
        // afterwards has therefore been resumed from the saved cells.
        UIController.instance = m_ui;
        UIController.uiState = UIState.Main;
    }

    /// <summary>
    /// A step counts as shown only if all four hold: the veil blocks presses, the widget is lifted
    /// above it, the hand is visible, and the hand hangs on this very widget.
    /// </summary>
    void AssertPointsAt(Transform _widget)
    {
        Assert.True(m_tutorial.veilBlocking);
        Assert.True(m_tutorial.IsLifted(_widget));
        Assert.True(m_tutorial.cursorShown);
        Assert.Same(_widget, m_tutorial.cursorParent);
    }

    /// <summary>
    /// The veil and the hand must go together; a veil left alone would cover the screen with
    /// nothing to press.
    /// </summary>
    void AssertOver()
    {
        Assert.False(m_tutorial.veilShown);
        Assert.False(m_tutorial.cursorShown);
    }

    [Fact]
    public void The_character_strand_goes_from_the_lobby_button_to_the_card_to_level_up_to_select_and_survives_a_restart()
    {
        // Index 2 is used so that the hand has to find the right card; pointing at the first cell
        // by default would fail below.
        var character = Card(CollectionKind.characters, 2, true);
        int started = Sent(Analytics_Marzolette.tutorialStart), completed = Sent(Analytics_Marzolette.tutorialComplete);
        UIController.Initialize();
        Assert.Equal((true, true, false, false), Cells());
        Assert.Equal(started + 1, Sent(Analytics_Marzolette.tutorialStart));
        AssertPointsAt(m_charactersButton);

        // A restart on the lobby's button step brings the step back, and nothing starts twice.
        RestartGame();
        Assert.Equal((true, true, false, false), Cells());
        AssertPointsAt(m_charactersButton);
        // The counts are taken again because the restart has initialised analytics anew. Entering
        // the lobby then refreshes the badges and must send no second start.
        started = Sent(Analytics_Marzolette.tutorialStart);
        completed = Sent(Analytics_Marzolette.tutorialComplete);
        UIController.DoEnterMain();
        Assert.Equal(started, Sent(Analytics_Marzolette.tutorialStart));

        UIController.ShowCharactersButton();
        // The button is lowered as soon as it is pressed, before the grid's cells exist. Only
        // after two frames does the hand reach the card.
        Assert.False(m_tutorial.IsLifted(m_charactersButton));
        Frames(2);
        var grid = UICharacterManager.instance!;
        Assert.Equal(2, TutorialManager.firstCharacter);
        AssertPointsAt(grid.cells[2].transform);
        Assert.True(m_tutorial.veilBlocking);

        grid.cells[2].OpenCardDescription();
        var detail = UICharacterDescription.instance!;
        Assert.False(m_tutorial.IsLifted(grid.cells[2].transform));
        AssertPointsAt(detail.levelUpButton!.transform);
        // The hand is upright at the level-up button, with no rotation left over from earlier
        // steps.
        Assert.Equal(0f, m_tutorial.cursorControllerInstance!.transform.localEulerAngles.z);
        // The upgrade badge gives up its own sorting to rise above the veil with its lifted button...
        Assert.False(detail.notificationCanvas!.overrideSorting);

        int level = character.GetActualLevel();
        Assert.Equal(LevelUpOutcome.Upgraded, detail.LevelUp());
        Assert.Equal(level + 1, character.GetActualLevel());
        Assert.False(m_tutorial.IsLifted(detail.levelUpButton.transform));
        AssertPointsAt(detail.selectButton!.transform);
        // The running cell is cleared by the level-up already, while the hand still has select to
        // show. Once the card is upgraded the strand counts as passed and would not resume after a
        // restart.
        Assert.Equal((false, true, false, false), Cells());
        // ... and takes it back once the lift has moved on to select.
        Assert.True(detail.notificationCanvas.overrideSorting);

        // The first press selects the card and keeps the hand; the second, on the selected card, ends the strand.
        detail.Select();
        Assert.True(CollectionKind.characters.IsSelected(character));
        AssertPointsAt(detail.selectButton.transform);
        detail.Select();
        AssertOver();
        Assert.Empty(UIController.actualMenus);
        Assert.Equal(UIState.Main, UIController.uiState);
        // Completion is sent once for the whole strand, however many presses of select it took.
        Assert.Equal(completed + 1, Sent(Analytics_Marzolette.tutorialComplete));

        RestartGame();
        Assert.Equal((false, true, false, false), Cells());
        started = Sent(Analytics_Marzolette.tutorialStart);
        // The started cell alone survives the restart, and it is enough to keep this lobby refresh
        // from beginning the strand again.
        UIController.DoEnterMain();
        AssertOver();
        Assert.Equal(started, Sent(Analytics_Marzolette.tutorialStart));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_pet_strand_starts_on_a_new_pet_alone_points_at_select_at_once_and_survives_a_restart()
    {
        var pet = CollectionKind.pets.all[1];
        // The pet is unlocked but not viewed and gets no fragments, so newness by itself starts
        // this strand. That is also why its detail view goes straight to select, without a
        // level-up step.
        pet.SetFreshUnlocked();
        UIController.Initialize();
        Assert.Equal((false, false, true, true), Cells());
        AssertPointsAt(m_petsButton);

        RestartGame();
        Assert.Equal((false, false, true, true), Cells());
        AssertPointsAt(m_petsButton);

        UIController.ShowPets();
        Frames(2);
        var grid = UIPetManager.instance!;
        Assert.Equal(1, TutorialManager.firstPet);
        AssertPointsAt(grid.cells[1].transform);
        // Opened by index through the grid, which leads to the same step as pressing the card.
        grid.OpenPetInfo(1);
        var detail = UIPetDescription.instance!;
        AssertPointsAt(detail.selectButton!.transform);

        // Back to the grid by the back key: the hand goes back to the card rather than leave the veil over nothing.
        FooterController.CloseMenuButton();
        AssertPointsAt(grid.cells[1].transform);
        grid.OpenPetInfo(1);

        detail.Select();
        // As with characters, the first press selects and leaves the hand in place; the second, on
        // the pet now selected, closes the menus and ends the strand.
        Assert.True(CollectionKind.pets.IsSelected(pet));
        AssertPointsAt(detail.selectButton.transform);
        detail.Select();
        AssertOver();
        Assert.Empty(UIController.actualMenus);

        RestartGame();
        // Running is off and started is on, so the refresh that follows must leave the lobby
        // clear.
        Assert.Equal((false, false, false, true), Cells());
        UIController.DoEnterMain();
        AssertOver();
        Assert.Empty(Errors);
    }

    [Fact]
    public void One_refresh_starts_the_character_strand_only_and_the_pet_strand_waits_for_the_next()
    {
        // Both conditions hold at once here. Starting both strands in one refresh would make them
        // compete for the single hand and veil, so the pets have to wait.
        Card(CollectionKind.characters, 0, true);
        CollectionKind.pets.all[0].SetFreshUnlocked();
        UIController.Initialize();
        Assert.Equal((true, true, false, false), Cells());
        // A merely new character does not start its strand; a new pet does, on the next refresh.
        UIController.RefreshSelectorNotification();
        Assert.Equal((true, true, true, true), Cells());
    }

    [Fact]
    public void A_new_character_alone_starts_no_character_strand()
    {
        // Only fresh, with no fragments added, so this is the counterpart of the pet case: the
        // same newness that starts the pet strand leaves all four cells false.
        CollectionKind.characters.all[3].SetFreshUnlocked();
        UIController.Initialize();
        Assert.Equal((false, false, false, false), Cells());
        AssertOver();
    }

    [Fact]
    public void Leaving_the_characters_screen_by_the_back_key_puts_the_hand_back_on_the_lobby_button_or_ends_a_passed_strand()
    {
        Card(CollectionKind.characters, 0, true);
        UIController.Initialize();
        UIController.ShowCharactersButton();
        Frames(2);
        // With the level-up still to come, leaving the grid steps back to the lobby button, so the
        // player can go in again.
        FooterController.CloseMenuButton();
        Assert.Empty(UIController.actualMenus);
        AssertPointsAt(m_charactersButton);

        UIController.ShowCharactersButton();
        Frames(2);
        // Back from the level-up step: the badge sorts on its own again with its button lowered.
        UICharacterManager.instance!.OpenCharacterInfo(0);
        var badge = UICharacterDescription.instance!.notificationCanvas!;
        Assert.False(badge.overrideSorting);
        FooterController.CloseMenuButton();
        Assert.True(badge.overrideSorting);
        UICharacterManager.instance!.OpenCharacterInfo(0);
        // Opening the card again lifts the button a second time, so the badge must give up its
        // sorting again and not only on the first visit.
        Assert.False(badge.overrideSorting);
        // This level-up marks the strand as passed. The two closings after it, of the detail and
        // then of the grid, must therefore clear the overlay and not send the hand back a step.
        UICharacterDescription.instance!.LevelUp();
        FooterController.CloseMenuButton();
        AssertOver();
        FooterController.CloseMenuButton();
        AssertOver();
        Assert.Empty(Errors);
    }

    [Fact]
    public void Replay_returns_to_the_song_panel_three_times_running_with_an_upgradable_card_once_the_strand_has_run()
    {
        Card(CollectionKind.characters, 0, true);
        UIController.Initialize();
        // The same card as above, asked for again to get hold of it with its fragments filled once
        // more.
        var character = Card(CollectionKind.characters, 0, true);
        UIController.ShowCharactersButton();
        Frames(2);
        UICharacterManager.instance!.OpenCharacterInfo(0);
        var detail = UICharacterDescription.instance!;
        detail.LevelUp();
        detail.Select();
        // A press on a card that is not yet selected selects it and leaves the menus open, so a
        // second is needed to end the strand. If the card was selected already, the first press
        // has closed them.
        if (UIController.actualMenus.Count > 0) detail.Select();
        AssertOver();

        // A card is upgradable again, as it is after a good chest; the strand does not come back, nor does the lobby.
        for (int song = 0; song < 3; song++)
        {
            // The need is read afresh in each round and the fragments are set to match it, so the
            // card really is upgradable every time. The next check guards this, as the test would
            // prove nothing otherwise.
            character.SetActualFragments(character.FragmentsNeededToUpgradeActualLevel());
            Assert.True(GeneralStats.IsAnyCharacterUpgradable());
            var screen = new GameObject("EndGame").AddComponent<UIEndGameController>();
            screen.PrepareEndGameWindow(new EndSongStatus { rank = ScoreRank.A, score = 500 });
            screen.GetBackToSongSelectedButton();
            Assert.Equal(GameOverButtonPressed.Replay, m_returns[^1]);
            // The screen is destroyed before the next round creates its own, so the rounds do not
            // pile up screens.
            EngineObject.Destroy(screen.gameObject);
        }
        // One return for each of the three songs: a press that raised the event twice would pass
        // the check on the last entry but fail here.
        Assert.Equal(3, m_returns.Count);
        AssertOver();
    }

    [Fact]
    public void A_world_button_is_lifted_by_its_pictures_in_their_own_order_and_only_a_lifted_lobby_button_takes_a_press_under_the_veil()
    {
        var row = new GameObject("Row").AddComponent<LobbyButtons>();
        // The screen-to-world conversion is replaced by identity, so the points passed to ButtonAt
        // below are simply the world positions of the buttons.
        row.screenToWorld = static p => p;
        var characters = new GameObject("Characters").transform;
        characters.position = new Vector3(1f, 0f, 0f);
        var pets = new GameObject("Pets").transform;
        pets.position = new Vector3(3f, 0f, 0f);
        row.buttons[(int)LobbyButtons.Kind.Characters] = characters;
        row.buttons[(int)LobbyButtons.Kind.Pets] = pets;
        // Adds a sprite under a button with a known layer and order, the two values that a lift
        // changes and has to restore.
        SpriteRenderer Picture(Transform _button, int _order)
        {
            var r = new GameObject("Picture").AddComponent<SpriteRenderer>();
            r.transform.SetParent(_button, false);
            r.sortingLayerName = "GUI";
            r.sortingOrder = _order;
            return r;
        }
        var tile = Picture(characters, 4);
        var badge = Picture(characters, 6);
        // Registered under the key that the constructor used for the canvas button, and before
        // Initialize starts the strand, so that the hand and the lift go to this world button.
        TutorialTargets.Register(TutorialTargets.charactersButton, characters);
        Card(CollectionKind.characters, 0, true);
        UIController.Initialize();

        Assert.True(m_tutorial.IsLifted(characters));
        // The pictures move to the veil's layer with their spacing kept: orders 4 and 6 become 1
        // and 3. The badge thus still draws two steps above the tile.
        Assert.Equal((InterfaceTutorial.VeilLayer, 1), (tile.sortingLayerName, tile.sortingOrder));
        Assert.Equal((InterfaceTutorial.VeilLayer, 3), (badge.sortingLayerName, badge.sortingOrder));
        Assert.Equal((int)LobbyButtons.Kind.Characters, row.ButtonAt(new Vector3(1f, 0f, 0f)));
        // The point lies right on the pets button, but that one is not lifted, so under the veil
        // it answers -1, meaning no button.
        Assert.Equal(-1, row.ButtonAt(new Vector3(3f, 0f, 0f)));

        UIController.ShowCharactersButton();
        // Lowering the button must give back the exact layer and order of each picture, not just
        // put them under the veil.
        Assert.Equal(("GUI", 4), (tile.sortingLayerName, tile.sortingOrder));
        Assert.Equal(("GUI", 6), (badge.sortingLayerName, badge.sortingOrder));
        // Ending the strand takes the veil away, after which the pets button answers at the same
        // point that gave -1 before.
        m_tutorial.FinishCharacterTutorial();
        Assert.Equal((int)LobbyButtons.Kind.Pets, row.ButtonAt(new Vector3(3f, 0f, 0f)));
    }

    /// <summary>
    /// The expected values fit rows of three and a margin of 0.1: card 4 of 12 is in row 1 of 4,
    /// giving 1 - 1/4 - 0.1 = 0.65, and card 11 in row 3 gives 0.15. By place the same card gives 1
    /// - 4/12 - 0.1 = 0.5667. Card 2, in the first row, stays at the top with 1, and so does an
    /// empty collection, which must not divide by its count.
    /// </summary>
    [Theory]
    // card, cards, by row (characters) or by place (pets): the grid's scroll position
    [InlineData(4, 12, true, 0.65f)]
    [InlineData(2, 12, true, 1f)]
    [InlineData(4, 12, false, 0.5667f)]
    [InlineData(11, 12, true, 0.15f)]
    [InlineData(0, 0, true, 1f)]
    public void The_grid_scrolls_to_the_taught_card(int _card, int _count, bool _byRow, float _position) =>
        Assert.Equal(_position, CollectionKind.TutorialScroll(_card, _count, _byRow), 3);
}
