using System.Globalization;
using Engine;
using Engine.UI;
using Game.PopUps;
using Kestal;
using Kestal.Prefs;
using Kestal.Save;

namespace Game;

/// <summary>
/// The chest slots: their persistent cells, their timers against the framework's UTC clock in whole seconds, the
/// open-now price, the one speed-up video of each twelve-hour period, and the opening of a chest. It drives the
/// slot views: the lobby's row (<see cref="slotsController"/>) and the mirror set (<see cref="AlterSlots"/>), each
/// told what to draw as its slot changes and refreshed every frame; a view only draws what it is told.
/// </summary>
public static class SlotManager
{
    public const int hoursSpeedUpVideo = 12;
    public const long timeToWaitForSpeedUpChest = hoursSpeedUpVideo * 3600L;
    /// <summary>The open-now price counts whole blocks of this many seconds left.</summary>
    public const long secondsPerSkipBlock = 900;

    public static PrefBool?[] unlocked = Array.Empty<PrefBool?>();
    public static PrefLong?[] timeToOpen = Array.Empty<PrefLong?>();
    public static PrefLong?[] timeStart = Array.Empty<PrefLong?>();
    public static PrefLong?[] addedTime = Array.Empty<PrefLong?>();
    public static PrefInt?[] chestIndex = Array.Empty<PrefInt?>();
    public static PrefInt?[] chestTutorialIndex = Array.Empty<PrefInt?>();
    public static PrefBool?[] speedUpVideo = Array.Empty<PrefBool?>();
    public static bool[] activeTimers = Array.Empty<bool>();
    public static bool[] activeSpeedUpButton = Array.Empty<bool>();
    public static int slotToOpen = -1;
    public static long nowSeconds;
    public static float checkTimer;
    /// <summary>Start of the current speed-up period, as found by the last check.</summary>
    public static long auxStartTime;

    /// <summary>The last chest opened from a slot and what it gave, for the reward screen to show.</summary>
    public static Chest? lastOpenedChest;
    public static Reward[] lastOpenedRewards = Array.Empty<Reward>();

    public static int slotCount => unlocked.Length;

    /// <summary>The lobby's slot views, one per slot; bound by the row when it is built.</summary>
    public static SlotController?[] slotsController = Array.Empty<SlotController?>();
    /// <summary>The canvas of the lobby's slot row, whose layer the full-slots warning lifts above its veil.</summary>
    public static Canvas? chestSlotsCanvas;

    static long Now() => Tools.NowSeconds();

    static long L(PrefLong?[] _cells, int _slot) => _slot >= 0 && _slot < _cells.Length ? _cells[_slot]?.content ?? -1 : -1;

    static int I(PrefInt?[] _cells, int _slot) => _slot >= 0 && _slot < _cells.Length ? _cells[_slot]?.content ?? -1 : -1;

    static bool B(PrefBool?[] _cells, int _slot) => _slot >= 0 && _slot < _cells.Length && (_cells[_slot]?.content ?? false);

    static bool Valid(int _slot)
    {
        if (_slot >= 0 && _slot < slotCount)
            return true;
        Debug.LogError("SLOTS: no chest slot " + _slot.ToString(CultureInfo.InvariantCulture));
        return false;
    }

    public static void Initialize()
    {
        Load();
        CheckSpeedUpPeriod();
    }

    /// <summary>Binds every slot's cells (creating any the store did not), then shows each slot as it stands.</summary>
    public static void Load()
    {
        int n = Math.Max(GeneralStats.gachaDataMeta?.numberOfSlots ?? 0, 0);
        unlocked = new PrefBool?[n];
        timeToOpen = new PrefLong?[n];
        timeStart = new PrefLong?[n];
        addedTime = new PrefLong?[n];
        chestIndex = new PrefInt?[n];
        chestTutorialIndex = new PrefInt?[n];
        speedUpVideo = new PrefBool?[n];
        activeTimers = new bool[n];
        activeSpeedUpButton = new bool[n];
        var group = GeneralStats.chestSlots ?? SaveCentral.GetPref("chestSlots", false, true, null);
        for (int k = 0; k < n; k++)
        {
            var slot = SaveCentral.GetPref(k.ToString(CultureInfo.InvariantCulture), false, false, group);
            unlocked[k] = SaveCentral.GetPref("unlocked", false, false, Pref.MergeType.Greater, slot);
            chestIndex[k] = SaveCentral.GetPref("rarity", -1, false, Pref.MergeType.Greater, slot);
            chestTutorialIndex[k] = SaveCentral.GetPref("chestTutorialIndex", -1, false, Pref.MergeType.Greater, slot);
            timeStart[k] = SaveCentral.GetPref("timeStart", -1L, false, Pref.MergeType.BoatLower, slot);
            timeToOpen[k] = SaveCentral.GetPref("timeToOpen", -1L, false, Pref.MergeType.BoatLower, slot);
            addedTime[k] = SaveCentral.GetPref("addedTime", -1L, false, Pref.MergeType.BoatLower, slot);
            speedUpVideo[k] = SaveCentral.GetPref("speedUpVideo", false, false, Pref.MergeType.Lower, slot);
        }
        CheckOldChests();
        for (int k = 0; k < n; k++)
        {
            if (!B(unlocked, k))
                UnlockSlot(k, false);
        }
        ShowSlots();
    }

    /// <summary>
    /// Each unlocked slot as it stands on its views (only the mirror's with <paramref name="_onlyAlter"/>): empty,
    /// waiting (its timer restarted) or ready. The lobby's row runs it when it is built, after the load.
    /// </summary>
    public static void ShowSlots(bool _onlyAlter = false)
    {
        for (int k = 0; k < slotCount; k++)
        {
            if (!B(unlocked, k))
                continue;
            if (L(timeToOpen, k) < 1)
            {
                // A slot emptied behind the views' back (a cloud merge) must not keep a timer that would show it ready.
                activeTimers[k] = activeSpeedUpButton[k] = false;
                var (lobby, alter) = Views(k, _onlyAlter);
                lobby?.UnlockSlot();
                alter?.UnlockSlot();
                continue;
            }
            AddItem(k, _onlyAlter);
            if (Now() + L(addedTime, k) < L(timeStart, k) + L(timeToOpen, k))
                StartTime(k, _onlyAlter);
            else
                Finishtime(k, _onlyAlter);
        }
        UpdateSlotInfo();
    }

    /// <summary>A slot started but holding no kind (an older save) holds kind 0, ready one second after its start.</summary>
    public static void CheckOldChests()
    {
        for (int k = 0; k < slotCount; k++)
        {
            if (B(unlocked, k) && L(timeStart, k) > 0 && I(chestIndex, k) < 0)
            {
                chestIndex[k]?.SetValue(0);
                chestTutorialIndex[k]?.SetValue(-1);
                timeToOpen[k]?.SetValue(1);
            }
        }
    }

    public static int GetFreeSlot()
    {
        for (int k = 0; k < slotCount; k++)
        {
            if (B(unlocked, k) && L(timeToOpen, k) < 0)
                return k;
        }
        return -1;
    }

    public static bool ThereIsSlotAvailable() => GetFreeSlot() >= 0;

    public static bool IsFree(int _slot) => B(unlocked, _slot) && L(timeToOpen, _slot) < 0;

    public static bool IsReady(int _slot) =>
        !IsFree(_slot) && L(timeToOpen, _slot) >= 0 && Now() + L(addedTime, _slot) >= StartOf(_slot) + L(timeToOpen, _slot);

    /// <summary>
    /// The slot's start, moved to now first when the clock went back before it: every answer about a timer (not
    /// only the per-frame refresh) then sees it at most at its full length.
    /// </summary>
    static long StartOf(int _slot)
    {
        long start = L(timeStart, _slot);
        long clock = Now() + L(addedTime, _slot);
        if (!IsFree(_slot) && clock < start)
        {
            timeStart[_slot]?.SetValue(clock - L(addedTime, _slot));
            start = L(timeStart, _slot);
        }
        return start;
    }

    /// <summary>
    /// Puts a chest into a slot for the given seconds. A kind-1 chest earns the speed-up video when the period's
    /// video has not been given yet; a tutorial chest never does.
    /// </summary>
    public static void StoreChest(int _chestIndex, long _timeToOpen, int _slot, bool _tutorial, int _tutorialReward)
    {
        bool canSpeedUp = _chestIndex == 1 && !(GeneralStats.firstChestSpeedUpVideo?.content ?? false) && !_tutorial;
        AddItemToSlot(_chestIndex, _timeToOpen, _slot, _tutorial, canSpeedUp, _tutorialReward);
    }

    public static void AddItemToSlot(int _chestIndex, long _timeToOpen, int _slot, bool _tutorial, bool _canSpeedUp, int _tutorialReward)
    {
        if (!Valid(_slot))
            return;
        timeToOpen[_slot]?.SetValue(_timeToOpen);
        timeStart[_slot]?.SetValue(Now());
        addedTime[_slot]?.SetValue(0);
        speedUpVideo[_slot]?.SetValue(_canSpeedUp);
        if (_canSpeedUp)
            GeneralStats.firstChestSpeedUpVideo?.SetValue(true);
        if (_tutorial)
            chestTutorialIndex[_slot]?.SetValue(_tutorialReward);
        chestIndex[_slot]?.SetValue(_chestIndex);
        AddItem(_slot, false);
    }

    /// <summary>The lobby's view of a slot, or nothing when the row has none for it.</summary>
    public static SlotController? GetSlot(int _slot) =>
        _slot >= 0 && _slot < slotsController.Length && slotsController[_slot] is { } view && view != null ? view : null;

    /// <summary>The mirror view of a slot, or nothing when no mirror set exists.</summary>
    public static SlotController? GetAlterSlot(int _slot) =>
        AlterSlots.instance is { } alter && alter != null && alter.GetSlot(_slot) is { } view && view != null ? view : null;

    /// <summary>The views a change concerns: the lobby's unless only the mirror is meant, and the mirror's when there is one.</summary>
    static (SlotController? lobby, SlotController? alter) Views(int _slot, bool _onlyAlter) =>
        (_onlyAlter ? null : GetSlot(_slot), GetAlterSlot(_slot));

    /// <summary>The slot's chest may be opened by a video, and a video is ready now.</summary>
    static bool CanSpeedUpNow(int _slot) => B(speedUpVideo, _slot) && Publi.ready;

    /// <summary>The kind's configured entry for a view to show (a plain copy, never drawn on).</summary>
    static Chest ShownChest(int _slot)
    {
        var chests = GeneralStats.gachaDataMeta?.allChests;
        int kind = I(chestIndex, _slot);
        return chests is not null && kind >= 0 && kind < chests.Length ? chests[kind] : default;
    }

    /// <summary>Shows the slot's chest in its views, then restarts its timer (and the added time) and refreshes.</summary>
    public static void AddItem(int _slot, bool _onlyAlter)
    {
        if (!Valid(_slot))
            return;
        var (lobby, alter) = Views(_slot, _onlyAlter);
        var chest = ShownChest(_slot);
        bool canSpeedUp = CanSpeedUpNow(_slot);
        lobby?.PrepareSlot(chest, _slot, canSpeedUp);
        alter?.PrepareSlot(chest, _slot, canSpeedUp);
        // The lobby's timer as well, whichever views were dressed: the refresh that follows makes a chest that is
        // already ready ready on every view again.
        StartTime(_slot, false);
        UpdateSlotInfo();
    }

    public static void StartTime(int _slot, bool _onlyAlter)
    {
        if (!Valid(_slot))
            return;
        var (lobby, alter) = Views(_slot, _onlyAlter);
        long toOpen = L(timeToOpen, _slot), start = L(timeStart, _slot);
        bool canSpeedUp = CanSpeedUpNow(_slot);
        lobby?.StartTime(toOpen, start, canSpeedUp);
        alter?.StartTime(toOpen, start, canSpeedUp);
        activeTimers[_slot] = true;
        activeSpeedUpButton[_slot] = false;
        addedTime[_slot]?.SetValue(0);
    }

    public static void Finishtime(int _slot, bool _onlyAlter)
    {
        if (!Valid(_slot))
            return;
        var (lobby, alter) = Views(_slot, _onlyAlter);
        lobby?.Finishtime();
        alter?.Finishtime();
        activeTimers[_slot] = false;
        activeSpeedUpButton[_slot] = false;
    }

    /// <summary>Marks the slot in use and shows it empty: the lobby's view unless only the mirror is meant, and the mirror's.</summary>
    public static void UnlockSlot(int _slot, bool _onlyAlter)
    {
        if (!Valid(_slot))
            return;
        if (!B(unlocked, _slot))
            unlocked[_slot]?.SetValue(true);
        var (lobby, alter) = Views(_slot, _onlyAlter);
        lobby?.UnlockSlot();
        alter?.UnlockSlot();
    }

    /// <summary>
    /// The mirror views, when they appear: each slot shown as it stands, then a refresh; slot 0's open button is
    /// hidden while the first chest's tutorial runs (the tutorial shows it when the hand comes).
    /// </summary>
    public static void LoadAlterSlots()
    {
        ShowSlots(true);
        if (TutorialManager.IsInFirstChestTutorial() && GetAlterSlot(0) is { } first)
            first.openBuyButton = false;
    }

    /// <summary>Opens the popup of a waiting slot, animated.</summary>
    public static void OpenSlotPopUp(int _slot)
    {
        if (!Valid(_slot))
            return;
        if (SlotPopUp.instance is { } popUp) popUp.OpenPopUp(_slot, true);
        else Debug.Log("SlotManager.OpenSlotPopUp: no slot popup in this scene");
    }

    /// <summary>Hides the open button of a slot's views (the tutorial keeps a chest that is not ready yet from a tap).</summary>
    public static void HideBuyButton(int _index) => SetBuyButton(_index, false);

    public static void ShowBuyButton(int _index) => SetBuyButton(_index, true);

    static void SetBuyButton(int _index, bool _shown)
    {
        if (GetSlot(_index) is { } lobby) lobby.openBuyButton = _shown;
        if (GetAlterSlot(_index) is { } alter) alter.openBuyButton = _shown;
    }

    /// <summary>The sorting layer and order of the slot row's canvas.</summary>
    public static void SetCanvasLayer(string _layerName, int _sortingOrder)
    {
        if (chestSlotsCanvas == null)
        {
            Debug.Log("SlotManager.SetCanvasLayer: no slot row canvas in this scene");
            return;
        }
        chestSlotsCanvas.sortingLayerName = _layerName;
        chestSlotsCanvas.sortingOrder = _sortingOrder;
    }

    public static void LockSlot(int _slot, bool _onlyAlter) { }

    public static void RefreshTexts() { }

    /// <summary>Each frame: the slots' state, and the speed-up period once per second of frame time.</summary>
    public static void Update()
    {
        if (slotCount == 0)
            return;
        UpdateSlotInfo();
        checkTimer += Time.deltaTime;
        if (checkTimer > 1f)
        {
            checkTimer = 0f;
            CheckSpeedUpPeriod();
        }
    }

    /// <summary>
    /// A start later than the clock (set back) moves to now; a running timer that has run out makes the chest
    /// ready; the views show the price (or pulse the video's button), switch the speed-up button with the ad's
    /// readiness and show the time left. A slot whose timer does not run only pulses its views' button.
    /// </summary>
    public static void UpdateSlotInfo()
    {
        nowSeconds = Now();
        bool adReady = Publi.ready;
        float t = Time.timeSinceLevelLoad;
        for (int k = 0; k < slotCount; k++)
        {
            if (!IsFree(k))
                StartOf(k);
            var lobby = GetSlot(k);
            var alter = GetAlterSlot(k);
            if (!activeTimers[k])
            {
                lobby?.UpdateAnimation(t);
                alter?.UpdateAnimation(t);
                continue;
            }
            long clock = nowSeconds + L(addedTime, k), start = L(timeStart, k), toOpen = L(timeToOpen, k);
            if (clock >= start + toOpen)
            {
                Finishtime(k, false);
                continue;
            }
            bool video = B(speedUpVideo, k);
            if (!video || !adReady)
            {
                lobby?.UpdatePrice(clock, start, toOpen);
                alter?.UpdatePrice(clock, start, toOpen);
            }
            else
            {
                lobby?.UpdateAnimation(t);
                alter?.UpdateAnimation(t);
            }
            if (adReady && video && !activeSpeedUpButton[k])
            {
                lobby?.ChangeSpeedUpButtonState(true);
                alter?.ChangeSpeedUpButtonState(true);
                activeSpeedUpButton[k] = true;
            }
            else if (!adReady && video && activeSpeedUpButton[k])
            {
                lobby?.ChangeSpeedUpButtonState(false);
                alter?.ChangeSpeedUpButtonState(false);
                activeSpeedUpButton[k] = false;
            }
            lobby?.UpdateTime(clock, start, toOpen);
            alter?.UpdateTime(clock, start, toOpen);
        }
    }

    /// <summary>The start of the twelve-hour period holding now: local 00:00 or 12:00 of today.</summary>
    public static long CurrentPeriodStart()
    {
        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(Now()), DailySystem.zone);
        return DailySystem.StartTimeInSeconds(local.Hour >= 12 ? 12 : 0);
    }

    /// <summary>
    /// A new period begins when more than twelve hours have passed since the stored start (always while it is
    /// unset) and the period holding now starts elsewhere than the stored start: it gives the next kind-1 chest the
    /// video again. The second condition keeps the long morning of the day the clocks go back from starting the
    /// same period again at every check; the twelve-hour cycle uses the same rule.
    /// </summary>
    public static void CheckSpeedUpPeriod()
    {
        auxStartTime = CurrentPeriodStart();
        var stored = GeneralStats.timeStartSpeedUpVideo;
        if (stored is null || !Periods.IsNewPeriod(stored.content, auxStartTime, Now(), (long)DailySystem.time12H))
            return;
        GeneralStats.firstChestSpeedUpVideo?.SetValue(false);
        stored.SetValue(auxStartTime);
    }

    /// <summary>A tap on a slot that holds a chest: the video or the popup while it waits, the opening once ready.</summary>
    public static void OpenChestButton(int _slot)
    {
        if (!Valid(_slot) || IsFree(_slot))
            return;
        PopUpManager.ClosePopUp();
        if (!IsReady(_slot))
        {
            if (activeSpeedUpButton[_slot])
                ShowSpeedUpVideo(_slot);
            else
                OpenSlotPopUp(_slot);
            return;
        }
        // A second tap while the veil fades in would count a second opened chest for the one that opens.
        if (UIController.SlotEntryQueued(_slot))
        {
            Debug.Log("SLOTS: slot " + _slot.ToString(CultureInfo.InvariantCulture) + " is opening already");
            return;
        }
        QuestManager.EvaluateChestQuest(1, QuestType.OpenChests);
        PrepareForOpenReward(_slot);
    }

    /// <summary>The reward veil fades in and then opens the chest; with no menu controller in the scene it opens at once.</summary>
    public static void PrepareForOpenReward(int _slot)
    {
        slotToOpen = _slot;
        if (UIController.instance != null) UIController.DoEnterReward(true, null);
        else UIController.openSlotChest();
    }

    /// <summary>The speed-up video: on success the chest opens and the slot loses its video right.</summary>
    public static bool ShowSpeedUpVideo(int _slot)
    {
        Game.Sound.VexaAudio.WEvent("button", 0f, 1f, 1f);
        if (!Valid(_slot) || !Publi.ready || !B(speedUpVideo, _slot) || UIController.SlotEntryQueued(_slot))
            return false;
        return Publi.ShowRewardedAd(() =>
        {
            Analytics_Marzolette.SeenRewarded(SpeedUpPlacement());
            PrepareForOpenReward(_slot);
            speedUpVideo[_slot]?.SetValue(false);
            if (EngineObject.FindObjectOfType<UIEndGameController>() is { } end && end.NoSlotsPopupOpen())
                end.SlotSpeedUpVideo();
        }, null, null, "ChestSpeedUp");
    }

    /// <summary>The speed-up video's report: from the end-of-song screen (screen state Game) or from the lobby.</summary>
    public static string SpeedUpPlacement() => UIController.uiState == UIState.Game ? "ChestSpeedUp_Win" : "ChestSpeedUp_Lobby";

    /// <summary>
    /// Opens the chest of a slot (of <see cref="slotToOpen"/> below 0): an ordinary chest is drawn on a fresh copy
    /// of its kind, a tutorial chest grants its fixed row; then the slot is emptied. A free slot opens nothing.
    /// </summary>
    public static Reward[] OpenChest(int _slot)
    {
        if (_slot >= 0)
            slotToOpen = _slot;
        int s = slotToOpen;
        if (!Valid(s))
            return Array.Empty<Reward>();
        if (IsFree(s))
        {
            Debug.LogError("SLOTS: slot " + s + " holds no chest to open");
            return Array.Empty<Reward>();
        }
        int kind = I(chestIndex, s);
        int row = I(chestTutorialIndex, s);
        Reward[] rewards;
        // The slot is emptied before anything is granted, so a fault in a grant can never leave the chest to open twice.
        EmptySlot(s);
        var config = GeneralStats.gachaDataMeta;
        if (row < 0)
        {
            var chest = config?.GetChestByIndex(kind, false) ?? default;
            rewards = chest.GetRewards(false);
            lastOpenedChest = chest;
        }
        else
        {
            rewards = TutorialManager.CanGetRewardsOfRow(row) ? TutorialManager.GetTutorialRewards(row).ToArray() : Array.Empty<Reward>();
            GrantTutorialRewards(kind, rewards);
            lastOpenedChest = config?.GetChestByIndex(kind, false);
            TutorialManager.AddChestOpened();
            if (TutorialManager.IsInFirstChestTutorial())
                TutorialManager.FinishFirstChest();
        }
        lastOpenedRewards = rewards;
        // A chest a won song could not place takes the slot just freed.
        PendingChest.PlaceWaiting();
        return rewards;
    }

    /// <summary>Grants a tutorial chest's fixed rewards at once and reports each one.</summary>
    public static void GrantTutorialRewards(int _kind, IReadOnlyList<Reward> _rewards)
    {
        string type = "tutorialChest_" + _kind.ToString(CultureInfo.InvariantCulture);
        string kind = _kind.ToString(CultureInfo.InvariantCulture);
        Analytics_Marzolette.ChestOpen(type);
        foreach (var reward in _rewards)
        {
            switch (reward.prizeType)
            {
                case PrizeTypes.Monedas:
                    GeneralStats.AddMonedas(reward.prizeQuantity);
                    break;
                case PrizeTypes.Gemas:
                    GeneralStats.AddGemas(reward.prizeQuantity);
                    break;
                case PrizeTypes.CharacterFragments:
                case PrizeTypes.PetFragments:
                    if (reward.associatedMeta is { } card)
                        GeneralStats.AddDuplicateFragment(card.duplicateType, card.index, reward.prizeQuantity);
                    break;
            }
            string id = reward.associatedMeta is { } meta ? meta.duplicateType + "_" + meta.index.ToString(CultureInfo.InvariantCulture) : "null";
            Analytics_Marzolette.ChestReward(type, reward.prizeType.ToString(), id, reward.prizeQuantity);
            if (reward.prizeType == PrizeTypes.Monedas)
            {
                Analytics_Marzolette.ChestGainSC("tutorialChest", reward.prizeQuantity, kind);
                Analytics_Marzolette.GainSC("tutorialChest", reward.prizeQuantity, kind);
            }
            else if (reward.prizeType == PrizeTypes.Gemas)
            {
                Analytics_Marzolette.ChestGainHC("tutorialChest", reward.prizeQuantity, kind);
                Analytics_Marzolette.GainHC("tutorialChest", reward.prizeQuantity, kind);
            }
        }
    }

    static void EmptySlot(int _slot)
    {
        timeToOpen[_slot]?.SetValue(-1);
        activeTimers[_slot] = false;
        activeSpeedUpButton[_slot] = false;
        timeStart[_slot]?.SetValue(-1);
        chestIndex[_slot]?.SetValue(0);
        chestTutorialIndex[_slot]?.SetValue(-1);
        addedTime[_slot]?.SetValue(0);
        UnlockSlot(_slot, false);
    }

    /// <summary>A fresh copy of the slot's chest kind: the configured entry is never handed out to be drawn on.</summary>
    public static Chest GetChest(int _slot) => GeneralStats.gachaDataMeta?.GetChestByIndex(Math.Max(I(chestIndex, _slot), 0), false) ?? default;

    public static string GetChestName(int _slot) => GetChest(_slot).name;

    public static long GetStartTime(int _slot) => L(timeStart, _slot);

    public static long GetTimeToOpen(int _slot) => L(timeToOpen, _slot);

    public static long GetTimeLeft(int _slot) => L(timeToOpen, _slot) + StartOf(_slot) - Now() - L(addedTime, _slot);

    /// <summary>
    /// CeilToInt(price per block × whole 15-minute blocks left) + 1: 0 to 899 s left cost 1. A price per block of
    /// 0 or less makes opening now free.
    /// </summary>
    public static int GetPriceToOpen(long _timeToOpen, long _timeStart, long _nowSeconds, float _valuePerSkip)
    {
        if (_valuePerSkip <= 0f)
            return 0;
        // A chest whose time ran out costs what its last block costs, never less (a negative block count would).
        long left = Math.Max(_timeStart + _timeToOpen - _nowSeconds, 0);
        long blocks = left / secondsPerSkipBlock;
        return (int)MathF.Ceiling(_valuePerSkip * blocks) + 1;
    }

    public static int GetPriceToOpen(int _slot) =>
        GetPriceToOpen(L(timeToOpen, _slot), StartOf(_slot), Now() + L(addedTime, _slot), GetChest(_slot).numberOfCurrencyPerSkip);

    // Console operations -----------------------------------------------------------------------------------------

    public static void RestartSlots()
    {
        for (int k = 0; k < slotCount; k++)
            EmptySlot(k);
    }

    public static void TravelToTheFuture(long _timeToAdd)
    {
        for (int k = 0; k < slotCount; k++)
            SetAddedTime(_timeToAdd, k);
    }

    public static void SetAddedTime(long _timeToAdd, int _slot)
    {
        if (Valid(_slot))
            addedTime[_slot]?.SetValue(L(addedTime, _slot) + _timeToAdd);
    }

    internal static void ResetForTests()
    {
        unlocked = Array.Empty<PrefBool?>();
        timeToOpen = timeStart = addedTime = Array.Empty<PrefLong?>();
        chestIndex = chestTutorialIndex = Array.Empty<PrefInt?>();
        speedUpVideo = Array.Empty<PrefBool?>();
        activeTimers = activeSpeedUpButton = Array.Empty<bool>();
        slotToOpen = -1;
        checkTimer = 0f;
        nowSeconds = auxStartTime = 0;
        lastOpenedChest = null;
        lastOpenedRewards = Array.Empty<Reward>();
        slotsController = Array.Empty<SlotController?>();
        chestSlotsCanvas = null;
    }
}

/// <summary>The one way the rest of the game puts a chest into the first free slot.</summary>
public static class RewardManager
{
    public static bool IsFreeSlot() => SlotManager.GetFreeSlot() >= 0;

    /// <summary>The kind's own waiting time (hours, whole seconds); -1 when no slot is free.</summary>
    public static int AddChest(int _index, bool _tutorial, int _tutorialReward)
    {
        int slot = SlotManager.GetFreeSlot();
        if (slot < 0)
            return -1;
        float hours = GeneralStats.gachaDataMeta is { } config && _index >= 0 && _index < config.allChests.Length ? config.allChests[_index].timeToOpen : 0f;
        SlotManager.StoreChest(_index, (long)(hours * 60f * 60f), slot, _tutorial, _tutorialReward);
        return slot;
    }

    /// <summary>A chest for the given seconds, reported as given; -1 when no slot is free.</summary>
    public static int AddChest(int _index, long _time, bool _tutorial, int _tutorialReward)
    {
        int slot = SlotManager.GetFreeSlot();
        if (slot < 0)
            return -1;
        Analytics_Marzolette.ChestGiven(_index.ToString(CultureInfo.InvariantCulture), Analytics_Marzolette.LastSongText());
        SlotManager.StoreChest(_index, _time, slot, _tutorial, _tutorialReward);
        return slot;
    }

    /// <summary>
    /// The chest of a won song: a kind drawn by auto-pity, stored when a slot is free. The second element says
    /// whether a slot took it; a chest that found none is the end-of-song screen's to offer.
    /// </summary>
    public static (int chestIndex, bool stored, bool tutorial) AddRandomChest(long _time)
    {
        int kind = GeneralStats.gachaDataMeta?.GetRandomValidChest(true) ?? 0;
        if (!IsFreeSlot())
            return (kind, false, false);
        int slot = _time < 0 ? AddChest(kind, false, -1) : AddChest(kind, _time, false, -1);
        return (kind, slot >= 0, false);
    }
}
