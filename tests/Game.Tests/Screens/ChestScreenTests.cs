/*
 * Exercises the chest flow from a stored slot or a waiting chest to the revealed cards, along with
 * the popups that sell an early opening. No real time passes: tests move the animations with Step
 * and the slot timers with Advance. Screen builds a reward screen wired to its chest, Run plays it
 * to the end, Host lets slots open through such a screen, and PopUp and Panel set up the two
 * purchase popups. Slots, waiting chests, menus and balances are static state shared by these
 * helpers, so the constructor and Dispose both reset much of it, and within a test the order of
 * the set-up calls matters.
 */
using System.Globalization;
using Engine;
using Game.PopUps;
using Game.Pool;
using Game.Tests.Economy;

namespace Game.Tests.Screens;

/// <summary>The reward chest's phases, the reveal of a slot's chest, the slot and no-free-slot popups and the contents popup.</summary>
public sealed class ChestScreenTests : EconomyTestBase
{
    /// <summary>
    /// Frame counts in the assertions follow from this step: a duration of 0.5 seconds takes 30
    /// frames. Where durations are summed in floats, the tests allow one frame more.
    /// </summary>
    const float Frame = 1f / 60f;

    public ChestScreenTests()
    {
        // The economy is started first; the resets after it clear static screen state that an
        // earlier test in the same process may have left.
        StartEconomy();
        UIController.ResetStatics();
        PendingChest.ResetForTests();
        ChestController.ResetForTests();
        ObjectPool.Initialize(new GameObject("Pool").transform, new GameObject("UIPool").transform);
    }

    public override void Dispose()
    {
        PendingChest.ResetForTests();
        // Panel installs a handler here that captures its own popup. Clearing it keeps a later
        // test from calling into a popup of this one.
        PendingChest.kept = null;
        PopUpManager.ResetForTests();
        UIController.ResetStatics();
        ChestController.ResetForTests();
        // Destroyed at once rather than at the end of a frame, and before the base class tears
        // down, so the next test doesn't meet this controller.
        if (UIController.instance is { } ui) EngineObject.DestroyImmediate(ui.gameObject);
        base.Dispose();
    }

    /// <summary>A reward screen with its chest and two big cards, as the scene's template holds it.</summary>
    static RewardController Screen(string _name = "Reward")
    {
        var go = new GameObject(_name);
        var screen = go.AddComponent<RewardController>();
        var chest = new GameObject("Chest").AddComponent<ChestRewardAnimator>();
        chest.transform.SetParent(go.transform, false);
        // The link goes both ways: the screen passes taps on to the chest, and the chest's charge
        // tells the screen when to show the next card.
        chest.rewardController = screen;
        screen.chestAnimator = chest;
        screen.card1Rect = new GameObject("Card1").AddComponent<RewardCell>();
        screen.card2Rect = new GameObject("Card2").AddComponent<RewardCell>();
        screen.rewardPanelTransform = go.transform;
        return screen;
    }

    /// <summary>Frames of the screen and its chest, tapping on the given frames; the phases each frame and the cards as they finish.</summary>
    static (List<OpenChestFase> phases, List<Reward> cards, int frames) Run(RewardController _screen, Func<int, bool> _tap, int _max = 2000)
    {
        var phases = new List<OpenChestFase>();
        var cards = new List<Reward>();
        var chest = _screen.chestAnimator!;
        // PrepareReward must have run before this, because the loop only plays the rewards the
        // screen already holds.
        chest.StartAnimation();
        int f = 0;
        // Stops when the chest is fully revealed. The frame limit turns an animation that hangs
        // into a failed assertion instead of an endless loop.
        for (; f < _max && chest.progRevealed < 1f; f++)
        {
            int shown = _screen.showedCards;
            // The screen moves before the chest in each frame, so a card the chest asks for starts
            // sliding on the following frame.
            _screen.Step(Frame, _tap(f));
            chest.Step(Frame);
            // outCard is read in the same frame the count rises, while it still refers to the card
            // that has just finished.
            if (_screen.showedCards > shown) cards.Add(_screen.outCard!.reward);
            // Only changes are recorded, so a phase lasting many frames appears once, while two
            // separate small charges appear twice.
            if (phases.Count == 0 || phases[^1] != chest.animationPhase) phases.Add(chest.animationPhase);
        }
        return (phases, cards, f);
    }

    static Reward Coins(int _n) => new(PrizeTypes.Monedas, _n, null);

    /// <summary>
    /// The first card comes out with the explosion. Three rewards therefore mean two small charges,
    /// each followed by an idle phase, and the last idle phase leads to Revealed.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { OpenChestFase.Fall, OpenChestFase.Idle, OpenChestFase.Charge, OpenChestFase.Explode, OpenChestFase.Revealed })]
    [InlineData(3, new[] { OpenChestFase.Fall, OpenChestFase.Idle, OpenChestFase.Charge, OpenChestFase.Explode, OpenChestFase.SmallCharge,
        OpenChestFase.IdleAfterExplode, OpenChestFase.SmallCharge, OpenChestFase.IdleAfterExplode, OpenChestFase.Revealed })]
    public void The_chest_goes_through_its_phases_with_one_small_charge_per_further_card(int _rewards, OpenChestFase[] _expected)
    {
        var screen = Screen();
        var rewards = Enumerable.Range(1, _rewards).Select(Coins).ToList();
        screen.PrepareReward(rewards, 0, true, false, null);
        // A tap once the chest breathes opens it; nothing else is tapped.
        var (phases, cards, _) = Run(screen, f => f == 60);
        Assert.Equal(_expected, phases);
        Assert.Equal(rewards, cards);
        Assert.Equal(1f, screen.progFadeInChestCanvas);
    }

    [Fact]
    public void Each_phase_lasts_its_duration_and_a_tap_during_the_fall_ends_it_on_the_next_frame()
    {
        var chest = Screen().chestAnimator!;
        // At 60 steps per second these give 30 frames of falling and 15 of charging; the ranges
        // below leave room for one extra frame from rounding.
        chest.fallDuration = 0.5f;
        chest.chargeDuration = 0.25f;
        chest.StartAnimation();
        int frames = 0;
        while (chest.animationPhase == OpenChestFase.Fall) { chest.Step(Frame); frames++; }
        Assert.InRange(frames, 30, 31);
        Assert.True(chest.InitialAnimationFinished());
        Assert.Equal(chest.endChestPosition, chest.chestPosition);

        chest.OpenChest();
        Assert.Equal(OpenChestFase.Charge, chest.animationPhase);
        Assert.True(chest.veryHappy);
        frames = 0;
        while (chest.animationPhase == OpenChestFase.Charge) { chest.Step(Frame); frames++; }
        Assert.InRange(frames, 15, 16);
        Assert.True(chest.coverOpen);
        Assert.False(chest.veryHappy);

        var fresh = Screen().chestAnimator!;
        fresh.StartAnimation();
        fresh.Step(Frame);
        fresh.OpenChest(); // not breathing yet: ignored
        // Finishing the fall doesn't switch the phase by itself as far as callers may rely on; the
        // Step after it is what must bring Idle.
        fresh.FinishFallAnimation();
        fresh.Step(Frame);
        Assert.Equal(OpenChestFase.Idle, fresh.animationPhase);
    }

    [Fact]
    public void A_small_charge_asks_for_the_next_card_once_at_sixty_per_cent()
    {
        var screen = Screen();
        var chest = screen.chestAnimator!;
        chest.smallChargeDuration = 1f;
        // StartAnimation isn't called here, so the chest is marked as running by hand and put
        // straight into the small charge.
        chest.running = true;
        chest.PrepareSmallCharge();
        int askedAt = -1;
        for (int f = 1; f <= 62; f++)
        {
            // Set to -1 before each step so that a 0 afterwards can only come from the chest
            // asking in this frame. The inner assertion fails if it asks a second time.
            screen.progCardShow = -1f;
            chest.Step(Frame);
            if (screen.progCardShow == 0f) { Assert.Equal(-1, askedAt); askedAt = f; }
        }
        // Sixty per cent of one second is 36 frames. The loop goes on to frame 62, past the full
        // 60, so the charge has also ended by the check below.
        Assert.InRange(askedAt, 36, 37);
        Assert.Equal(OpenChestFase.IdleAfterExplode, chest.animationPhase);
    }

    [Fact]
    public void A_tap_hurries_the_sliding_card_and_the_pause_between_cards()
    {
        var screen = Screen();
        screen.showCardDuration = 1f;
        screen.delayBetweenCards = 1f;
        screen.PrepareReward(new[] { Coins(1), Coins(2) }, 0, true, false, null);
        // Starts the first card's slide. With a duration of 1 second, one frame brings progress to
        // about 0.017, hence the upper bound of 0.02.
        screen.PrepareReveal();
        screen.Step(Frame, false);
        Assert.InRange(screen.progCardShow, 0f, 0.02f);
        // The tap completes the card and the pause begins within the same frame, so the delay is
        // already running, barely advanced.
        screen.Step(Frame, true);
        Assert.Equal(1, screen.showedCards);
        Assert.InRange(screen.progDelay, 0f, 0.02f);
        screen.Step(Frame, false);
        // This second tap cuts the pause short: progDelay returns to -1, its idle value, and the
        // chest starts charging for card two.
        screen.Step(Frame, true);
        Assert.Equal(-1f, screen.progDelay);
        Assert.Equal(OpenChestFase.SmallCharge, screen.chestAnimator!.animationPhase);
    }

    [Fact]
    public void A_touched_face_stays_very_happy_for_its_delay_and_a_blink_is_never_tripled()
    {
        var face = new GameObject("Face").AddComponent<UIChestController>();
        face.PrepareChestVisual(0, true, true, false);
        face.TouchChestFace();
        // 179 frames are just under 3 seconds and the three further frames go just over, which
        // brackets the delay without depending on float rounding.
        for (int f = 0; f < 179; f++) face.Step(Frame);
        Assert.Equal(ChestStates.VeryHappy, face.actualChestState);
        for (int f = 0; f < 3; f++) face.Step(Frame);
        Assert.Equal(ChestStates.Normal, face.actualChestState);

        // A quick second blink is always followed by a wait of 4 to 9 whole seconds.
        int quickOnes = 0;
        for (int i = 0; i < 200; i++)
        {
            // Read before ScheduleBlink, which rewrites the flag. It tells whether the blink that
            // has just happened was the quick one.
            bool quick = face.doubleBlinked;
            face.ScheduleBlink();
            if (quick)
            {
                Assert.False(face.doubleBlinked);
                Assert.InRange(face.blinkWait, 4f, 9f);
                Assert.Equal(face.blinkWait, MathF.Round(face.blinkWait));
            }
            else if (face.doubleBlinked)
            {
                quickOnes++;
                Assert.Equal(0f, face.blinkWait);
            }
        }
        // Without this the loop could pass having never met a quick blink, and the checks above
        // would prove nothing.
        Assert.True(quickOnes > 0);
    }

    /// <summary>
    /// Call this before opening a slot. The template stays inactive because it serves only as the
    /// model for reward screens, and openSlotChest routes a slot's opening to the controller.
    /// </summary>
    static void Host()
    {
        var template = Screen("RewardTemplate").gameObject;
        template.SetActive(false);
        new GameObject("ChestController").AddComponent<ChestController>().rewardCanvas = template;
        UIController.openSlotChest = ChestController.OpenSlotChest;
    }

    [Fact]
    public void Opening_a_ready_slot_shows_exactly_what_its_draw_granted_card_by_card_with_new_cards_marked()
    {
        Host();
        OwnOnly(new[] { Character(0) }, Array.Empty<PetMeta>());
        // Gives this character fragments before the draw, so drawing it must not mark it as new,
        // whereas a card at zero must be marked.
        Character(0).AddFragments(3);
        int slot = SlotManager.GetFreeSlot();
        SlotManager.StoreChest(2, 60, slot, false, -1);
        // One second past the 60-second timer, so the slot is ready without payment.
        Advance(61);
        // Balances and fragments are copied before opening, since the chest is granted on opening
        // and not when its cards are shown. Comparing afterwards proves that screen and grant
        // agree.
        int coins = GeneralStats.monedas!.content, gems = GeneralStats.gemas!.content;
        var characters = GeneralStats.GetAllCharacters().Select(c => c.GetTotalFragments()).ToArray();
        var pets = GeneralStats.GetAllPets().Select(c => c.GetTotalFragments()).ToArray();

        SlotManager.OpenChestButton(slot); // no veil in this scene: it opens at once
        var screen = ChestController.lastReward!;
        Assert.True(SlotManager.IsFree(slot));
        var shown = screen.storedRewards.ToList();
        Assert.Equal(shown.Where(r => r.prizeType == PrizeTypes.Monedas).Sum(r => r.prizeQuantity), GeneralStats.monedas.content - coins);
        Assert.Equal(shown.Where(r => r.prizeType == PrizeTypes.Gemas).Sum(r => r.prizeQuantity), GeneralStats.gemas.content - gems);
        var all = GeneralStats.GetAllCharacters().Cast<CollectableMeta>().Concat(GeneralStats.GetAllPets()).ToList();
        var before = characters.Concat(pets).ToArray();
        for (int i = 0; i < all.Count; i++)
        {
            // A card can be drawn in several rewards, so its quantities are summed before being
            // compared with the growth in fragments.
            int drawn = shown.Where(r => ReferenceEquals(r.associatedMeta, all[i])).Sum(r => r.prizeQuantity);
            Assert.Equal(drawn, all[i].GetTotalFragments() - before[i]);
            // Only a card with no fragments at all before the draw is new.
            if (drawn > 0) Assert.Equal(before[i] == 0, screen.IsMarked(shown.First(r => ReferenceEquals(r.associatedMeta, all[i]))));
        }
        Assert.Equal(shown.Count, screen.instantiatedRewardCells.Count);

        // A fall of 0.1 seconds takes about 6 frames, so the tap on frame 20 finds the chest idle
        // and opens it.
        screen.chestAnimator!.fallDuration = 0.1f;
        var (_, cards, _) = Run(screen, f => f == 20);
        Assert.Equal(shown, cards);
    }

    [Fact]
    public void Closing_the_reward_screen_runs_its_callback_once()
    {
        var screen = Screen();
        int calls = 0;
        screen.PrepareReward(new[] { Coins(5) }, 0, true, true, () => calls++);
        Assert.Contains(screen, UIController.actualMenus);
        screen.CloseMenu(true);
        // The second close must find the callback already used up; otherwise the count would reach
        // 2.
        screen.CloseMenu(true);
        Assert.Equal(1, calls);
        Assert.DoesNotContain(screen, UIController.actualMenus);
    }

    [Theory]
    // skip currency, gems, coins, price: red
    [InlineData(Currencies.Gemas, 5, 1000, 6, true)]
    [InlineData(Currencies.Gemas, 6, 0, 6, false)]
    [InlineData(Currencies.Monedas, 0, 6, 6, false)]
    [InlineData(Currencies.Monedas, 1000, 5, 6, true)]
    public void The_price_is_red_only_while_the_kinds_own_skip_currency_is_short(Currencies _currency, int _gems, int _coins, int _price, bool _red)
    {
        // Both balances are set in each case so that the currency not asked about can be plentiful
        // or empty without affecting the colour. A balance equal to the price is enough: 6 against
        // 6 isn't red.
        GeneralStats.gemas!.SetValue(_gems);
        GeneralStats.monedas!.SetValue(_coins);
        string digits = _price.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(_red ? "<color=#FF0004>" + digits + "</color>" : digits, SlotController.PriceText(_price, _currency));
    }

    [Fact]
    public void A_slot_view_shows_waiting_ready_and_empty_and_a_press_on_an_empty_view_does_nothing()
    {
        var view = new GameObject("Slot").AddComponent<SlotController>();
        var row = new GameObject("Row").AddComponent<SlotViews>();
        row.slots = new SlotController?[] { view };
        // Binding connects the row to the slots: the StoreChest below reaches the view with no
        // further call from the test.
        row.Bind(null);
        view.OpenChest();
        Assert.Null(PopUpManager.actualOpenPopUp);

        GeneralStats.gemas!.SetValue(0);
        SlotManager.StoreChest(0, 3600, 0, false, -1);
        Assert.Equal(0, view.slotCell);
        Assert.True(view.timeGO && view.buyInfo && !view.openInfo);
        // One hour is four blocks of 900 seconds at 1 gem each, plus 1, so the price is 5, and it
        // is red because the balance is 0.
        Assert.Equal("<color=#FF0004>5</color>", view.prizeStringToShow);
        Assert.Equal(GeneralStats.TimeLeftToString(3600), view.timeString);
        Advance(3600);
        // The clock has moved, and this call passes the ended timer on to the views before they
        // are checked.
        SlotManager.UpdateSlotInfo();
        view.UpdateAnimation(0.5f);
        Assert.Equal(SlotController.readyText, view.timeString);
        Assert.True(view.openInfo && !view.timeGO);
        Assert.Equal(1.1f, view.pulse, 3);
        SlotManager.OpenChest(0);
        Assert.Equal(-1, view.slotCell);
        Assert.False(view.openBuyButton);
    }

    SlotPopUp PopUp(int _slot)
    {
        var popUp = new GameObject("SlotPopUp").AddComponent<SlotPopUp>();
        popUp.OpenPopUp(_slot, true);
        return popUp;
    }

    [Fact]
    public void Opening_for_too_few_gems_goes_to_the_shop_and_comes_back_to_the_popup()
    {
        // The shop can only open if a controller exists with a container and a menu prefab, so all
        // three are set up before the popup is used.
        var ui = new GameObject("UIController").AddComponent<UIController>();
        ui.menuContainer = new GameObject("Menus").transform;
        var shop = new GameObject("Shop");
        shop.AddComponent<UIMenu>();
        shop.SetActive(false);
        ui.shopMenuPrefab = shop;
        SlotManager.StoreChest(0, 2 * 3600, 0, false, -1); // 8 blocks of 1 gem: 9
        GeneralStats.gemas!.SetValue(4);
        var popUp = PopUp(0);
        Assert.Equal(9, popUp.priceToOpen);
        Assert.False(popUp.canBuy);

        popUp.BuyOpenChest();
        Assert.False(popUp.isOpen);
        Assert.Equal(SlotPopUp.shopReason, UIController.from);
        Assert.Equal(UIState.Shop, UIController.uiState);
        Assert.Equal(4, GeneralStats.gemas.content);
        Assert.False(SlotManager.IsFree(0));

        // Closing the shop returns to whatever sent the player there, here the popup named by
        // shopReason, which must reappear at full scale.
        UIController.CloseActualMenu();
        Assert.True(popUp.isOpen);
        Assert.Equal(1f, popUp.scale);
    }

    [Fact]
    public void Paying_the_price_spends_it_and_opens_the_chest_and_the_popup_closes_when_the_timer_ends()
    {
        SlotManager.StoreChest(0, 2 * 3600, 0, false, -1);
        // Two equal chests at 9 gems each, with a balance of 9: the first is paid for, and the
        // second stays to show that a popup closes when its timer runs out.
        SlotManager.StoreChest(0, 2 * 3600, 1, false, -1);
        GeneralStats.gemas!.SetValue(9);
        var popUp = PopUp(0);
        Assert.True(popUp.canBuy);
        popUp.Step(Frame, 0.25f);
        Assert.NotEqual(1f, popUp.buyButtonScale);
        popUp.BuyOpenChest();
        Assert.True(SlotManager.IsFree(0));
        Assert.Equal(0, GeneralStats.gemas.content);
        Assert.False(popUp.isOpen);

        var second = PopUp(1);
        Advance(2 * 3600);
        second.Step(Frame, 0f);
        Assert.False(second.isOpen);
    }

    [Fact]
    public void The_popup_lists_the_kinds_ranges_and_drops()
    {
        SlotManager.StoreChest(1, 3600, 0, false, -1);
        var popUp = PopUp(0);
        // Kind 1: 50..100 coins, 1..2 gems, three extractions of card entries 3..6 and 2..3 fragments.
        Assert.Equal("50-100", popUp.coinsText);
        Assert.Equal("1-2", popUp.hardcoinsText);
        // Three extractions give at least 3 × 2 = 6 and at most 3 × 6 = 18 fragments, so the lower
        // bound comes from one entry and the upper from the other.
        Assert.Equal("6-18", popUp.cardsText);
        Assert.Equal("5", popUp.quantityDropsText);
        Assert.True(popUp.showCoins && popUp.showHardcoins && popUp.showCards);
    }

    [Fact]
    public void Open_now_pressed_twice_or_for_a_slot_already_opening_or_emptied_charges_once()
    {
        var ui = new GameObject("UIController").AddComponent<UIController>();
        int opened = 0;
        // Stands in for the reward host and counts how often it runs. The -1 opens the slot that
        // the purchase has already chosen, as the check that slot 0 is free confirms.
        UIController.openSlotChest = () =>
        {
            opened++;
            SlotManager.OpenChest(-1);
        };
        SlotManager.StoreChest(0, 2 * 3600, 0, false, -1); // 9 gems
        SlotManager.StoreChest(0, 2 * 3600, 1, false, -1);
        GeneralStats.gemas!.SetValue(100);
        var popUp = PopUp(0);
        // With a UIController present the opening waits for the veil, but the 9 gems are taken on
        // the press. The second press falls into that wait and must leave 91.
        popUp.BuyOpenChest();
        popUp.BuyOpenChest();
        Assert.Equal(91, GeneralStats.gemas.content);
        // Opened again for the same slot while its veil fades in: nothing more is charged.
        popUp.OpenPopUp(0, false);
        popUp.BuyOpenChest();
        Assert.Equal(91, GeneralStats.gemas.content);
        // Ten seconds are enough to finish the fade, which is when the opener finally runs.
        ui.StepVeil(10f);
        Assert.Equal(1, opened);
        Assert.True(SlotManager.IsFree(0));
        // A popup left open on a slot emptied meanwhile charges nothing.
        var second = PopUp(1);
        SlotManager.OpenChest(1);
        second.BuyOpenChest();
        Assert.Equal(91, GeneralStats.gemas.content);
    }

    [Fact]
    public void A_chest_sped_up_from_the_end_of_song_screen_reports_the_win_and_the_no_free_slot_panel()
    {
        Analytics_Marzolette.Initialize();
        var end = new GameObject("EndGame").AddComponent<Game.UIEndGameController>();
        // Panel fills every slot and sets the state to Game. The Keep below therefore finds no
        // free slot and its handler shows the panel.
        var panel = Panel();
        PendingChest.Keep(2, false);
        Assert.True(end.NoSlotsPopupOpen());
        // The placement follows uiState: Game reports a win, Main the lobby. The state is put back
        // to Game afterwards because the purchases that follow belong to the end of a song.
        Assert.Equal("ChestSpeedUp_Win", SlotManager.SpeedUpPlacement());
        UIController.uiState = UIState.Main;
        Assert.Equal("ChestSpeedUp_Lobby", SlotManager.SpeedUpPlacement());
        UIController.uiState = UIState.Game;

        GeneralStats.gemas!.SetValue(100);
        PopUp(1).BuyOpenChest();
        Assert.Equal("SpeedUpChest", Analytics_Marzolette.chestSlotsFull!.parameters["option"]);
        // The waiting chest took the slot just opened; the next one won with every slot full shows the panel again.
        host.Step(1);
        PendingChest.Keep(3, false);
        Assert.True(end.NoSlotsPopupOpen());

        // The ad service has to be initialised before a network is registered, and the slot's
        // video flag set before ShowSpeedUpVideo can succeed.
        Kestal.Publi.Initialize();
        var network = new Kestal.Publi_Test();
        Kestal.Publi.RegisterNetwork(network);
        SlotManager.speedUpVideo[0]!.SetValue(true);
        SlotManager.UpdateSlotInfo();
        Assert.True(SlotManager.ShowSpeedUpVideo(0));
        // The reward arrives before the video closes, and a few frames pass before the result is
        // read. The panel must then be gone, as its chest has a slot again.
        network.Reward();
        network.VideoClosed();
        host.Step(3);
        Assert.Equal("AdSpeedUpChest", Analytics_Marzolette.chestSlotsFull.parameters["option"]);
        Kestal.Publi.Reset();
        Assert.False(panel.shown);
    }

    NewNoSlotsPopup Panel()
    {
        var panel = new GameObject("NoSlots").AddComponent<NewNoSlotsPopup>();
        // Peek reads the chest at the head of the waiting queue, so the panel describes the oldest
        // one and not necessarily the one just kept.
        PendingChest.kept = () => panel.Prepare(PendingChest.Peek().kind, PendingChest.Peek().tutorial);
        UIController.uiState = UIState.Game;
        for (int s = 0; s < SlotManager.slotCount; s++) SlotManager.StoreChest(0, 3600, s, false, -1);
        return panel;
    }

    /// <summary>
    /// The price is the whole 900-second blocks times the rate, plus 1: 10800 seconds are 12
    /// blocks, so 12 × 2 + 1 = 25, while 899 seconds hold no whole block and cost 1.
    /// </summary>
    [Theory]
    // per block, seconds: price (whatever the skip currency, never 0)
    [InlineData(2f, 10800L, 25)]
    [InlineData(1f, 899L, 1)]
    [InlineData(0f, 10800L, 1)]
    public void The_panels_price_counts_whole_blocks_of_the_whole_wait(float _perBlock, long _seconds, int _price) =>
        Assert.Equal(_price, NewNoSlotsPopup.Price(_perBlock, _seconds));

    [Fact]
    public void Opening_at_once_with_a_reward_host_that_can_make_no_screen_still_grants_the_chest_paid_for()
    {
        var panel = Panel();
        // This local hides the inherited host. It has no rewardCanvas, so it can't build a screen,
        // yet the paid chest must still be granted.
        var host = new GameObject("Chests").AddComponent<ChestController>();
        PendingChest.Keep(0, false);
        GeneralStats.gemas!.SetValue(13);
        int coins = GeneralStats.monedas!.content;
        panel.OpenNow();
        EngineObject.DestroyImmediate(host.gameObject);
        Assert.Equal(0, GeneralStats.gemas.content);
        Assert.True(GeneralStats.monedas.content > coins);
    }

    [Fact]
    public void Throwing_the_chest_away_loses_it_without_counting_it_again()
    {
        var panel = Panel();
        // Taken before the chest is kept, so the final comparison covers keeping, throwing away
        // and the later opening of a slot.
        int won = GeneralStats.chestWon!.prefs[0].content;
        PendingChest.Keep(0, false);
        Assert.True(panel.shown);
        Assert.Equal(13, panel.price); // 3 hours at 1 gem per block
        panel.Throw();
        Assert.False(panel.shown);
        Assert.Equal(0, PendingChest.count);
        // Frees a slot to show that the thrown chest is really gone: had it still been waiting, it
        // would move in and the slot wouldn't be free.
        SlotManager.OpenChest(0);
        Assert.True(SlotManager.IsFree(0));
        Assert.Equal(won, GeneralStats.chestWon.prefs[0].content);
    }

    [Fact]
    public void Opening_the_chest_at_once_needs_its_gems_and_forgets_it_once()
    {
        var panel = Panel();
        PendingChest.Keep(0, false);
        PendingChest.Keep(1, false);
        // One gem short of the price of 13, so the press leads to the shop and both chests go on
        // waiting.
        GeneralStats.gemas!.SetValue(12);
        panel.OpenNow();
        Assert.Equal(NewNoSlotsPopup.shopReason, UIController.from);
        Assert.True(panel.shown);
        Assert.Equal(2, PendingChest.count);

        GeneralStats.gemas.SetValue(13);
        int coins = GeneralStats.monedas!.content;
        panel.OpenNow();
        Assert.True(GeneralStats.monedas.content > coins);
        Assert.Equal(1, PendingChest.count);
        // Only the first chest left the queue; the one of kind 1 has moved to its head.
        Assert.Equal(1, PendingChest.Peek().kind);
        panel.OpenNow();
        Assert.Equal(1, PendingChest.count);
    }

    [Fact]
    public void The_contents_popup_shows_the_odds_of_the_configuration_and_makes_its_cards_once()
    {
        var info = new GameObject("ChestInfo").AddComponent<ChestInfoPopUp>();
        info.culture = CultureInfo.InvariantCulture;
        // The odds must be in place before the popup opens, since its percentages are taken from
        // them.
        info.chestArrays = ChestInfoPopUp.OddsFromConfiguration(GeneralStats.gachaDataMeta);
        var config = GeneralStats.gachaDataMeta!;
        info.OpenPopUp(config.GetChestByIndex(0, false));
        // Kind 0's card entries weigh 60 and 40 on Common and 8 on Rare.
        string P(float _f) => _f.ToString("P2", CultureInfo.InvariantCulture);
        Assert.Equal(new[] { P(100f / 108f), P(8f / 108f), P(0f), P(0f) }, info.characterProbabilityByRarity);
        Assert.True(info.showCharacters && info.showPets);
        // The count is kept to show that opening another kind reuses the existing cells instead of
        // adding a second set.
        int cards = info.characterCells.Count;
        Assert.Equal(GeneralStats.GetAllCharacters().Count, cards);

        info.OpenChestInfo(3);
        Assert.Equal(new[] { P(0f), P(0f), P(0.6f), P(0.4f) }, info.petProbabilityByRarity);
        Assert.Equal(cards, info.characterCells.Count);
        info.ClosePopUp();
        Assert.False(info.isOpen);

        // Opened this way the popup starts on its overview. Closing the contents of one kind then
        // only steps back to it, whereas a popup opened directly on a chest closes completely.
        info.OpenPopUp(false);
        Assert.False(info.onContentDescription);
        Assert.Equal("3", info.dropsByRarity[0]);
        info.OpenChestInfo(1);
        info.ClosePopUp();
        Assert.True(info.isOpen);
        Assert.False(info.onContentDescription);
    }
}
