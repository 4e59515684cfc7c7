using Engine;
using Engine.UI;
using Game.Tests.Economy;
using Kestal;
using Image = Engine.UI.Image;

namespace Game.Tests.Screens;

/// <summary>
/// The interface tutorial on stand-in widgets: the first chest's highlight, its hand and its end, the replay's fade
/// and the first launch's start of the tutorial song.
/// </summary>
public sealed class TutorialTests : EconomyTestBase
{
    readonly InterfaceTutorial m_tutorial;
    readonly RectTransform m_slot;
    /// <summary>Slot 0's view on the stand-in slot: the tutorial hides and shows its open button.</summary>
    readonly SlotController m_view;

    public TutorialTests()
    {
        TutorialTargets.ResetForTests();
        FirstLaunchTutorial.ResetForTests();
        var canvas = DialogUI.Canvas("Tutorial", 0);
        m_tutorial = canvas.AddComponent<InterfaceTutorial>();
        var veil = DialogUI.Stretch(DialogUI.Node("Veil", canvas.transform)).gameObject.AddComponent<Image>();
        veil.gameObject.SetActive(false);
        m_tutorial.veilInterface = veil;
        m_tutorial.handLayer = DialogUI.Stretch(DialogUI.Node("Hands", canvas.transform));
        var holder = new GameObject("Templates");
        holder.SetActive(false);
        var hand = DialogUI.Node("Hand", holder.transform);
        var cursor = hand.gameObject.AddComponent<UICursorController>();
        cursor.handIcon = DialogUI.Node("Icon", hand);
        cursor.effectIcon = cursor.handIcon.gameObject.AddComponent<Image>();
        m_tutorial.cursorControllerPrefab = hand.gameObject;

        var slots = DialogUI.Canvas("Slots", 0);
        m_slot = DialogUI.Node("Slot0", slots.transform);
        m_slot.sizeDelta = new Vector2(100f, 100f);
        m_slot.anchoredPosition = new Vector2(-150f, -300f);
        m_slot.gameObject.AddComponent<Image>();
        m_view = m_slot.gameObject.AddComponent<SlotController>();
        new GameObject("UI").AddComponent<UIController>();
        StartEconomy();
        SlotManager.slotsController = new SlotController?[] { m_view };
        UIController.uiState = UIState.Main;
    }

    public override void Dispose()
    {
        InterfaceTutorial.loadTutorial = static () => FirstLaunchTutorial.LoadTutorial();
        TutorialTargets.ResetForTests();
        FirstLaunchTutorial.ResetForTests();
        base.Dispose();
    }

    void Frames(int _n)
    {
        for (int i = 0; i < _n; i++) host.Step();
    }

    bool Interactable => m_slot.GetComponent<CanvasGroup>()?.interactable ?? true;

    [Fact]
    public void The_first_chest_is_lifted_and_pointed_at_once_ready_and_the_hand_never_comes_back_after_it_is_opened()
    {
        TutorialTargets.Register(TutorialTargets.ChestSlot(0), m_slot);
        Assert.True(TutorialManager.IsInFirstChestTutorial());
        Assert.Equal(0, RewardManager.AddChest(0, 5, true, 0));
        TutorialManager.giveFirstChest!.SetValue(true);

        // Returning with 3 s to go: veil, slot lifted but not pressable, its buy button hidden, no hand yet.
        Advance(2);
        TutorialManager.SetFirstChestTutorial();
        Frames(2);
        Assert.True(m_tutorial.veilBlocking);
        Assert.True(m_tutorial.IsLifted(m_slot));
        Assert.False(Interactable);
        Assert.False(m_tutorial.cursorShown);
        Assert.False(TutorialManager.giveFirstChest.content);
        Assert.False(m_view.openBuyButton);

        Advance(3);
        Frames(1);
        // Ready: the hand comes with no time left, and the slot's refresh shows the button with "LISTO!".
        SlotManager.UpdateSlotInfo();
        Assert.True(m_view.openBuyButton);
        Assert.Equal(SlotController.readyText, m_view.timeString);
        Assert.True(m_tutorial.cursorShown);
        Assert.Same(m_slot, m_tutorial.cursorParent);
        Assert.True(Interactable);
        Assert.True(m_tutorial.IsLifted(m_slot));

        // The reward screen starts from the lobby: the slot goes down, the hand and the veil go away.
        UIController.DoEnterReward(true, null);
        Assert.False(m_tutorial.IsLifted(m_slot));
        Assert.False(m_tutorial.cursorShown);
        Assert.False(m_tutorial.veilShown);
        Assert.True(Interactable);
        // The slot is opened here rather than by the veil's end.
        UIController.instance!.progVeil = -1f;
        SlotManager.OpenChest(0);
        Assert.Equal(1, TutorialManager.GetChestStep());
        Assert.True(SlotManager.IsFree(0));

        // A late call (the old five-second repeat, a second return to the lobby) puts nothing back.
        m_tutorial.SetOpenFirstChest();
        TutorialManager.SetFirstChestTutorial();
        Frames(400);
        Assert.False(m_tutorial.cursorShown);
        Assert.False(m_tutorial.IsLifted(m_slot));
        Assert.False(m_tutorial.veilShown);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_ready_chest_gets_the_hand_at_once_scaling_in_then_squashing_and_slots_registered_late_are_waited_for()
    {
        RewardManager.AddChest(0, 5, true, 0);
        Advance(10);
        TutorialManager.SetFirstChestTutorial();
        Frames(1);
        Assert.False(m_tutorial.cursorShown);
        // No veil while there is nothing lifted above it to press.
        Assert.False(m_tutorial.veilShown);

        TutorialTargets.Register(TutorialTargets.ChestSlot(0), m_slot);
        Frames(1);
        Assert.True(m_tutorial.IsLifted(m_slot));
        Assert.True(m_tutorial.cursorShown);
        var hand = m_tutorial.cursorControllerInstance!;
        Assert.True(hand.scalingIn);
        Assert.InRange(hand.handIcon!.localScale.x, 0f, 0.5f);
        // A chest ready already keeps its button: nothing hid it.
        Assert.True(m_view.openBuyButton);

        Frames(40);
        Assert.False(hand.scalingIn);
        Assert.True(hand.idleRunning);
        var seen = new List<Vector3>();
        for (int i = 0; i < 60; i++)
        {
            Frames(1);
            seen.Add(hand.handIcon.localScale);
        }
        Assert.All(seen, s => Assert.InRange(s.x, 0.919f, 1.001f));
        Assert.All(seen, s => Assert.InRange(s.y, 0.919f, 1.001f));
        Assert.Contains(seen, s => s.x < 0.95f);
        Assert.Contains(seen, s => s.y < 0.95f);
        Assert.Equal(0f, ((RectTransform)hand.transform).localEulerAngles.x);
    }

    [Fact]
    public void The_replay_fades_the_veil_to_black_then_loads_the_tutorial_song_once()
    {
        int loads = 0;
        InterfaceTutorial.loadTutorial = () => loads++;
        m_tutorial.Initialize();
        TutorialManager.OpenTutorialFromSettings();
        Assert.True(TutorialManager.tutorialOpened);
        Assert.True(SettingsManager.tutorialOpened);
        Assert.True(m_tutorial.veilBlocking);
        Assert.Equal(m_tutorial.disabledVeilColor, m_tutorial.veilInterface!.color);
        Frames(30);
        Assert.Equal(0, loads);
        Frames(60);
        Assert.Equal(1, loads);
        Assert.Equal(Color.black, m_tutorial.veilInterface.color);
        Frames(60);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void The_first_launch_starts_the_tutorial_song_under_the_full_veil_once_and_never_after_it()
    {
        FirstLaunchTutorial.OnLobbyStart(null!);
        Assert.True(TutorialManager.tutorialOpened);
        Assert.True(m_tutorial.veilBlocking);
        Assert.Equal(Color.black, m_tutorial.veilInterface!.color);
        Assert.Equal(FirstLaunchTutorial.SongDelay, FirstLaunchTutorial.songTimer);
        FirstLaunchTutorial.songTimer = 0.5f;
        FirstLaunchTutorial.OnLobbyStart(null!);
        Assert.Equal(0.5f, FirstLaunchTutorial.songTimer);

        // Once the tutorial song has been played (or quit), later launches go straight to the lobby.
        FirstLaunchTutorial.ResetForTests();
        TutorialManager.FinishGameplayTutorial();
        TutorialManager.FinishFirstLoadGameplayTutorial();
        m_tutorial.RestartVeil();
        FirstLaunchTutorial.OnLobbyStart(null!);
        Assert.False(TutorialManager.tutorialOpened);
        Assert.False(m_tutorial.veilShown);
        Assert.Equal(-1f, FirstLaunchTutorial.songTimer);
    }
}
