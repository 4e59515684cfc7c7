using System.Globalization;
using App.Screens;
using Engine;
using Game;

namespace App.Tour;

/// <summary>
/// The chest won in the walk so far is opened now: the newest chest in a slot (one is put in through the slots when
/// none is there), pressed on the lobby, opened for its price in the popup (the gems arranged when short) or at once
/// when ready, revealed card by card with taps, and the reward screen closed with the back button; the lobby's
/// header then shows the new wallet.
/// </summary>
internal sealed class ChestLeg : IPlayThroughLeg
{
    public int order => 30;

    int m_slot = -1;
    bool m_tappedThisCard;
    float m_tappedAt = -1f;

    public void Plan(PlayThroughPlan _plan)
    {
        _plan.Until("chests: the lobby shows the chest slots", static () =>
            UIController.uiState == UIState.Main && UIController.actualMenus.Count == 0 && SlotViews.instance != null
            && SlotViews.instance.gameObject.activeInHierarchy);
        _plan.Do("chests: pick the newest chest in a slot", () => m_slot = Newest());
        _plan.Do("chests: arrange a chest in a slot through the chest slots (none is there)", () =>
        {
            if (m_slot >= 0) return;
            if (!SlotManager.ThereIsSlotAvailable()) SlotManager.OpenChest(0);
            m_slot = RewardManager.AddChest(0, false, -1);
            Engine.Debug.Log("PLAY-THROUGH: chests: put a chest of kind 0 into slot " + m_slot.ToString(CultureInfo.InvariantCulture));
        });
        _plan.Do("chests: arrange that the slot offers no speed-up video (a video would open it)", () =>
        {
            if (m_slot < 0 || SlotManager.IsReady(m_slot)) return;
            SlotManager.speedUpVideo[m_slot]?.SetValue(false);
            SlotManager.activeSpeedUpButton[m_slot] = false;
        });
        _plan.Until("chests: the slot shows its chest", () => Tile() is { slotCell: >= 0 });
        _plan.Shot("chest-slots");
        _plan.Press("chests: press the slot", () => Tile());
        _plan.Until("chests: the slot popup, or the reward veil of a ready chest", () =>
            SlotPopUp.instance is { isOpen: true } || (UIController.instance?.progVeil ?? -1f) >= 0f || ChestController.lastReward != null);
        _plan.Do("chests: arrange the gems for the open-now price (short)", () =>
        {
            if (SlotPopUp.instance is not { isOpen: true } popUp) return;
            var currency = popUp.storedChest.associatedCurrencyPerSkip;
            int lack = SlotManager.GetPriceToOpen(m_slot) - GeneralStats.GetCurrencyQuantity(currency);
            if (lack <= 0) return;
            GeneralStats.AddCurrency(currency, lack);
            ScreensLegSteps.ReportGrant(currency, lack);
            HeaderController.SoftRefresh();
            Engine.Debug.Log("PLAY-THROUGH: chests: granted " + lack.ToString(CultureInfo.InvariantCulture) + " " + currency + " for the price");
        });
        _plan.Shot("chest-popup");
        _plan.Until("chests: press open now (a ready chest needs no popup)", () => PressOpenNow(_plan));
        Reveal(_plan, true);
    }

    /// <summary>
    /// The reward screen of a chest being opened: the chest tapped open, every card revealed by a tap, back to the
    /// lobby, and the header showing the new wallet; shots of the opening and the first card when asked.
    /// </summary>
    public void Reveal(PlayThroughPlan _plan, bool _shots)
    {
        _plan.Until("chests: the reward screen's chest breathes", static () => Reward()?.chestAnimator is { animationPhase: OpenChestFase.Idle });
        _plan.Press("chests: tap the chest", static () => Reward()?.chestAnimator);
        _plan.Until("chests: the chest charges", static () => Reward()?.chestAnimator is { animationPhase: not OpenChestFase.Idle and not OpenChestFase.Fall });
        if (_shots) _plan.Shot("chest-opening");
        _plan.Until("chests: the first card is in", static () => Reward() is { showedCards: >= 1 });
        if (_shots) _plan.Shot("chest-card");
        _plan.Until("chests: every card revealed, one tap a card", () => RevealByTaps(_plan), 90f);
        _plan.Until("chests: the back button is in", static () => FooterController.instance is { } f && f.backButton != null
            && Reward() is { progFadeInChestCanvas: >= 1f } && PlayThroughPlan.ScreenPoint(f.backButton) is { y: > 0f });
        _plan.Until("chests: press back (Esc when the back button takes no press)", () => PressBack(_plan));
        _plan.Until("chests: the header shows the new wallet", static () =>
            HeaderController.instance is { } h && h.coinsText?.text == (GeneralStats.monedas?.content ?? 0).ToString(CultureInfo.InvariantCulture)
            && h.hardCoinsText?.text == (GeneralStats.gemas?.content ?? 0).ToString(CultureInfo.InvariantCulture));
        _plan.Do("chests: wallet", static () => Engine.Debug.Log("PLAY-THROUGH: chests: the lobby shows " +
            (GeneralStats.monedas?.content ?? 0).ToString(CultureInfo.InvariantCulture) + " coins and " +
            (GeneralStats.gemas?.content ?? 0).ToString(CultureInfo.InvariantCulture) + " gems"));
    }

    int m_pressedAt = -1;

    /// <summary>Presses the popup's open-now button once, as a player would; done when the popup has gone (or never came).</summary>
    bool PressOpenNow(PlayThroughPlan _plan)
    {
        if (SlotPopUp.instance is not { isOpen: true } popUp || popUp.GetComponent<SlotPopUpView>()?.buyButton is not { } button)
        {
            m_pressedAt = -1;
            return true;
        }
        if (m_pressedAt < 0 && PlayThroughPlan.ScreenPoint(button) is { } point)
        {
            m_pressedAt = Time.frameCount;
            _plan.input.Tap(0, point, Time.frameCount + 1, PlayThroughPlan.TapFrames);
        }
        return false;
    }

    int m_backAt = -1;

    /// <summary>Presses the footer's back button; a second of game time later with the screen still open, Esc (the desktop's back).</summary>
    bool PressBack(PlayThroughPlan _plan)
    {
        if (Reward() is null)
        {
            m_backAt = -1;
            return true;
        }
        if (m_backAt < 0 && FooterController.instance?.backButton is { } back && PlayThroughPlan.ScreenPoint(back) is { } point)
        {
            m_backAt = Time.frameCount;
            _plan.input.Tap(0, point, Time.frameCount + 1, PlayThroughPlan.TapFrames);
        }
        else if (m_backAt >= 0 && Time.frameCount == m_backAt + 60)
            _plan.input.PressKey(KeyCode.Escape, Time.frameCount + 1);
        return false;
    }

    static RewardController? Reward() => ChestController.lastReward is { closed: false } r && r ? r : null;

    SlotController? Tile() => m_slot >= 0 && SlotViews.instance is { } row && m_slot < row.slots.Length ? row.slots[m_slot] : null;

    /// <summary>The slot whose chest was put in last (the one just won), or -1 when every slot is empty.</summary>
    static int Newest()
    {
        int best = -1;
        long start = long.MinValue;
        for (int k = 0; k < SlotManager.slotCount; k++)
        {
            if (SlotManager.IsFree(k) || SlotManager.GetStartTime(k) < start) continue;
            start = SlotManager.GetStartTime(k);
            best = k;
        }
        return best;
    }

    /// <summary>One tap while each card slides in (a player hurrying the reveal); done once the last card has gone and the panel fades in.</summary>
    bool RevealByTaps(PlayThroughPlan _plan)
    {
        if (Reward() is not { } screen)
            return false;
        if (screen.progFadeInChestCanvas >= 0f)
            return true;
        bool sliding = screen.progCardShow >= 0f && screen.progCardShow < 1f;
        if (!sliding)
        {
            m_tappedThisCard = false;
            return false;
        }
        if (!m_tappedThisCard && Time.time - m_tappedAt > 0.1f)
        {
            m_tappedThisCard = true;
            m_tappedAt = Time.time;
            _plan.input.Tap(0, new Vector2(Screen.width * 0.5f, Screen.height * 0.5f), Time.frameCount + 1, PlayThroughPlan.TapFrames);
        }
        return false;
    }
}
