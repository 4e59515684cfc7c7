using System.Globalization;
using Engine;
using Engine.UI;
using Game.PopUps;
using Game.Tests.Economy;
using Kestal;
using Image = Engine.UI.Image;

namespace Game.Tests.Screens;

/// <summary>
/// The slot views as the chest slots drive them: the lobby's row and the mirror set side by side through a chest's
/// life, the open buttons the tutorial hides, the full-slots warning that lifts the row above its veil, and the
/// chances cell of the chest contents.
/// </summary>
public sealed class SlotViewTests : EconomyTestBase
{
    readonly SlotController?[] m_lobby, m_mirror;

    public SlotViewTests()
    {
        StartEconomy();
        m_lobby = Views("Lobby");
        m_mirror = Views("Mirror");
        var row = new GameObject("Row").AddComponent<SlotViews>();
        row.slots = m_lobby;
        row.Bind(null);
    }

    public override void Dispose()
    {
        AlterSlots.instance = null;
        NoSlotsPopUp.goToSelectSong = static () => Ui.Menus.SongScreen.instance?.GoToSelectSong();
        PopUpManager.ResetForTests();
        Kestal.Analytics.ResetForTests();
        base.Dispose();
    }

    SlotController?[] Views(string _name)
    {
        var views = new SlotController?[SlotManager.slotCount];
        for (int k = 0; k < views.Length; k++) views[k] = new GameObject(_name + k).AddComponent<SlotController>();
        return views;
    }

    /// <summary>The mirror set appears: it starts on the next frame and is filled from the slots as they stand.</summary>
    void MirrorAppears()
    {
        new GameObject("AlterSlots").AddComponent<AlterSlots>().slots = m_mirror;
        host.Step(1);
    }

    /// <summary>Everything a view draws, in one line.</summary>
    static string Drawn(SlotController? _view) => _view is null ? "none" : string.Join("|", _view.slotCell, _view.timeGO,
        _view.openBuyButton, _view.openBackground, _view.buyInfo, _view.openInfo, _view.speedUpInfo, _view.timeString,
        _view.prizeStringToShow, _view.assignedChest.index);

    void SameOnBoth(string _when)
    {
        for (int k = 0; k < SlotManager.slotCount; k++)
            Assert.True(Drawn(m_lobby[k]) == Drawn(m_mirror[k]), _when + ", slot " + k + ": lobby " + Drawn(m_lobby[k]) + ", mirror " + Drawn(m_mirror[k]));
    }

    static void EndFirstChestTutorial() => TutorialManager.FinishFirstChest();

    [Fact]
    public void The_mirror_views_show_what_the_lobbys_show_through_a_chests_life()
    {
        EndFirstChestTutorial();
        GeneralStats.gemas!.SetValue(3);
        SlotManager.StoreChest(0, 2 * 3600, 0, false, -1);
        SlotManager.StoreChest(2, 60, 2, false, -1);
        Advance(61);
        // The mirror comes late: a waiting chest, an empty slot and a chest that became ready meanwhile.
        MirrorAppears();
        SameOnBoth("when the mirror appears");
        Assert.Equal(GeneralStats.TimeLeftToString(2 * 3600 - 61), m_mirror[0]!.timeString);
        Assert.Equal("<color=#FF0004>8</color>", m_mirror[0]!.prizeStringToShow);
        Assert.Equal(-1, m_mirror[1]!.slotCell);
        Assert.Equal(SlotController.readyText, m_mirror[2]!.timeString);

        // The timer runs on both; a new chest enters both; the price turns white once the gems suffice.
        Advance(900);
        GeneralStats.gemas.SetValue(50);
        SlotManager.StoreChest(3, 3600, 1, false, -1);
        SlotManager.UpdateSlotInfo();
        SameOnBoth("a quarter of an hour later");
        Assert.Equal(GeneralStats.TimeLeftToString(2 * 3600 - 961), m_mirror[0]!.timeString);
        Assert.Equal("7", m_mirror[0]!.prizeStringToShow);
        Assert.Equal(3, m_mirror[1]!.assignedChest.index);

        // Ready on both at once, then opened: both show the slot empty.
        Advance(2 * 3600);
        SlotManager.UpdateSlotInfo();
        SameOnBoth("when the first chest is ready");
        Assert.True(m_mirror[0]!.openInfo && !m_mirror[0]!.timeGO);
        SlotManager.OpenChest(0);
        SameOnBoth("after the opening");
        Assert.Equal(-1, m_mirror[0]!.slotCell);
        Assert.False(m_mirror[0]!.openBuyButton);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_chest_that_earned_the_video_shows_its_hint_on_both_sets_once_an_ad_is_ready()
    {
        EndFirstChestTutorial();
        MirrorAppears();
        SlotManager.StoreChest(1, 3600, 0, false, -1);
        Assert.True(SlotManager.speedUpVideo[0]!.content);
        // No ad yet: the price hint.
        Assert.True(m_mirror[0]!.buyInfo && !m_mirror[0]!.speedUpInfo);

        Publi.Initialize();
        Publi.RegisterNetwork(new Publi_Test());
        SlotManager.UpdateSlotInfo();
        SameOnBoth("with an ad ready");
        Assert.True(m_mirror[0]!.speedUpInfo && !m_mirror[0]!.buyInfo && m_mirror[0]!.openBackground);
        Assert.True(SlotManager.activeSpeedUpButton[0]);
    }

    [Fact]
    public void The_tutorial_hides_and_shows_the_open_button_of_both_sets_and_the_mirror_comes_with_slot_0s_hidden()
    {
        Assert.True(TutorialManager.IsInFirstChestTutorial());
        RewardManager.AddChest(0, 5, true, 0);
        SlotManager.StoreChest(2, 600, 1, false, -1);
        MirrorAppears();
        // Slot 0's tutorial chest waits for the hand: the mirror's button is hidden, the lobby's is the tutorial's to hide.
        Assert.False(m_mirror[0]!.openBuyButton);
        Assert.True(m_lobby[0]!.openBuyButton);
        Assert.True(m_mirror[1]!.openBuyButton);

        SlotManager.HideBuyButton(0);
        Assert.False(m_lobby[0]!.openBuyButton);
        SlotManager.ShowBuyButton(0);
        Assert.True(m_lobby[0]!.openBuyButton && m_mirror[0]!.openBuyButton);
        SlotManager.HideBuyButton(1);
        Assert.False(m_lobby[1]!.openBuyButton || m_mirror[1]!.openBuyButton);
        Assert.True(m_lobby[0]!.openBuyButton);
        // A slot neither set has a view for is no fault.
        SlotManager.HideBuyButton(7);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Without_a_mirror_set_the_slots_drive_the_lobbys_views_alone()
    {
        Assert.Null(SlotManager.GetAlterSlot(0));
        SlotManager.StoreChest(0, 60, 0, false, -1);
        Assert.Same(m_lobby[0], SlotManager.GetSlot(0));
        Assert.Null(SlotManager.GetSlot(SlotManager.slotCount));
        Advance(60);
        SlotManager.UpdateSlotInfo();
        Assert.Equal(SlotController.readyText, m_lobby[0]!.timeString);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Slots_rewritten_behind_the_views_back_are_shown_as_they_now_stand_when_shown_again()
    {
        EndFirstChestTutorial();
        MirrorAppears();
        SlotManager.StoreChest(0, 600, 0, false, -1);
        // A merge with another device's copy: slot 0 was opened there, slot 1 got a chest.
        SlotManager.timeToOpen[0]!.SetValue(-1);
        SlotManager.timeStart[0]!.SetValue(-1);
        SlotManager.chestIndex[1]!.SetValue(2);
        SlotManager.timeStart[1]!.SetValue(now);
        SlotManager.timeToOpen[1]!.SetValue(1800);
        SlotManager.ShowSlots();
        SlotManager.UpdateSlotInfo();
        SameOnBoth("after the merge");
        Assert.Equal(-1, m_lobby[0]!.slotCell);
        Assert.NotEqual(SlotController.readyText, m_lobby[0]!.timeString);
        Assert.Equal((1, 2), (m_lobby[1]!.slotCell, m_lobby[1]!.assignedChest.index));
        Assert.Equal(GeneralStats.TimeLeftToString(1800), m_mirror[1]!.timeString);
    }

    // The full-slots warning -----------------------------------------------------------------------------------------

    sealed class Recorder : AnalyticsProvider
    {
        public readonly List<string> sent = new();
        public Recorder() : base("recorder", Provider.Engine) { }
        public override void Send(AnalyticEventInstance _event) => sent.Add(_event.content);
    }

    (NoSlotsPopUp popUp, Canvas row, Recorder reports) Warning()
    {
        Kestal.Analytics.ResetForTests();
        Analytics_Marzolette.Initialize();
        var reports = new Recorder();
        Kestal.Analytics.providers.Add(reports);
        var row = DialogUI.Canvas("ChestSlots", 0).GetComponent<Canvas>()!;
        row.sortingLayerName = NoSlotsPopUp.guiString;
        row.sortingOrder = NoSlotsPopUp.restOrder;
        SlotManager.chestSlotsCanvas = row;
        var go = new GameObject("NoSlotsPopUp");
        var popUp = go.AddComponent<NoSlotsPopUp>();
        popUp.veil = new GameObject("Veil").AddComponent<Image>();
        popUp.veil.gameObject.SetActive(false);
        popUp.animationDuration = 0.5f;
        go.SetActive(false);
        return (popUp, row, reports);
    }

    static int Count(Recorder _reports, string _option) => _reports.sent.Count(e => e.Contains("playAnyway", StringComparison.Ordinal) && e.EndsWith(_option, StringComparison.Ordinal));

    [Fact]
    public void The_warning_lifts_the_slot_row_above_its_veil_and_closing_puts_it_back_with_both_reports()
    {
        var (popUp, row, reports) = Warning();
        popUp.OpenPopUp();
        Assert.Equal(("Popup", 1), (row.sortingLayerName, row.sortingOrder));
        Assert.True(popUp.gameObject.activeSelf && popUp.veil!.gameObject.activeSelf);
        Assert.Same(popUp, PopUpManager.actualOpenPopUp);
        Assert.Equal(1, Count(reports, "Show"));
        Assert.Equal(0.9f, popUp.scale, 3);

        // The scale-in and the veil run on real time, also while the game stands still.
        Time.timeScale = 0f;
        host.Step(40);
        Time.timeScale = 1f;
        Assert.Equal(-1f, popUp.prog);
        Assert.Equal(Mathf.Lerp(0.9f, 1.1f, popUp.inCurve.Evaluate(1f)), popUp.scale, 3);
        Assert.Equal(popUp.endVeilColor, popUp.veil.color);

        // A tap on a chest slot closes whatever popup is current: the row goes back under the lobby's canvas.
        PopUpManager.ClosePopUp();
        Assert.Equal(("GUI", -2), (row.sortingLayerName, row.sortingOrder));
        Assert.False(popUp.gameObject.activeSelf || popUp.veil.gameObject.activeSelf);
        Assert.Null(PopUpManager.actualOpenPopUp);
        Assert.Equal(0.9f, popUp.scale, 3);
        Assert.Equal(1, Count(reports, "Close"));
    }

    [Fact]
    public void Playing_anyway_goes_to_the_song_without_the_close_report_and_the_next_close_reports_again()
    {
        var (popUp, row, reports) = Warning();
        int songs = 0;
        NoSlotsPopUp.goToSelectSong = () => songs++;
        popUp.OpenPopUp();
        popUp.PlaySelectedSongAnyway();
        Assert.Equal(1, songs);
        Assert.Equal(("GUI", -2), (row.sortingLayerName, row.sortingOrder));
        Assert.Equal((1, 0), (Count(reports, "Show"), Count(reports, "Close")));
        Assert.False(popUp.avoidCloseAnalitic);

        popUp.OpenPopUp();
        popUp.ClosePopUp();
        Assert.Equal((2, 1), (Count(reports, "Show"), Count(reports, "Close")));
        Assert.Equal(1, songs);
    }

    [Fact]
    public void The_warning_without_a_slot_row_still_opens_and_closes()
    {
        var (popUp, _, reports) = Warning();
        SlotManager.chestSlotsCanvas = null;
        popUp.OpenPopUp();
        popUp.ClosePopUp();
        Assert.Equal((1, 1), (Count(reports, "Show"), Count(reports, "Close")));
        Assert.Empty(Errors);
    }

    // The chances cell -----------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(45.6f, "46")]
    [InlineData(7.26f, "7.3")]
    [InlineData(0.05f, "0.05")]
    [InlineData(100f, "1E+02")]
    [InlineData(0f, "0")]
    public void The_chances_cell_writes_its_number_with_two_significant_digits(float _chance, string _text)
    {
        var cell = new GameObject("Cell").AddComponent<UIChestInfoCell>();
        cell.percentageText = DialogUI.Label(DialogUI.Node("Root", DialogUI.Canvas("Cells", 0).transform), "Percent", "", 20, Color.white, Vector2.zero, Vector2.zero);
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // A device culture with a decimal comma does not change the cell's digits.
            CultureInfo.CurrentCulture = new CultureInfo("es-ES");
            cell.PrepareCell(3, _chance);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
        Assert.Equal(_text, cell.percentageText.text);
    }
}
