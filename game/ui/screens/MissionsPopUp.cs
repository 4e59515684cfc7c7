/*
 * Shows the daily missions and lets the player claim finished ones. OpenPopUp loads the missions,
 * binds every row through RefreshRows and starts the scale-in and the veil fade; Update then moves
 * both, rewrites the countdown and pulses the claimable rows. Each MissionPanel keeps the quest
 * and index given by PrepareMissionPanel, and RefreshMissionPanel draws from them, so binding has
 * to come before redrawing. A successful claim calls back into the popup, which binds and redraws
 * all its rows.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.PopUps;
using Game.Sound;
using Game.Tweens;
using Kestal;

namespace Game;

/// <summary>
/// The daily missions popup: one row per mission with its progress and a claim button for a finished one, and the
/// time left until the missions renew. It scales in on real time, so it also works while the game is paused.
/// </summary>
public sealed class MissionsPopUp : PopUp
{
    public const string Section = "ScreensMissions";
    public const int TimerEntry = 1, ClaimedEntry = 2;

    public static MissionsPopUp? instance;

    /// <summary>
    /// The scale-in and the veil fade run on separate clocks: animationDuration drives the first,
    /// veilAnimation its own 0.25.
    /// </summary>
    public Image? veil;
    public float animationDuration = 0.25f;
    public AnimationCurve inCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public TweenCurve veilAnimation = new(0.25f) { unscaledTime = true };
    public Color initialVeilColor = new(0f, 0f, 0f, 0f), endVeilColor = new(0f, 0f, 0f, 0.7f);
    public Text? timerText;
    public MissionPanel?[] missionPanels = new MissionPanel?[QuestManager.activeQuestCount];
    /// <summary>
    /// Progress of the scale-in: 0 to 1 while it runs, -1 when idle. OpenPopUp sets it to 0 to
    /// start.
    /// </summary>
    public float prog = -1f;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the shared reference only if it still points here, so destroying an older popup
        // does not drop a newer one that has since registered itself.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public bool isOpen => gameObject.activeSelf;

    public override void OpenPopUp()
    {
        // Runs before RefreshRows, which reads QuestManager.activeQuests.
        QuestManager.LoadMissionsPanel();
        RefreshRows();
        prog = 0f;
        // The same 0.8 the scale-in starts from, set before activation so the popup does not
        // appear at full size first.
        transform.localScale = Vector3.one * 0.8f;
        gameObject.SetActive(true);
        veilAnimation.InitializeTween();
        veilAnimation.SetTweenParameters(initialVeilColor, endVeilColor);
        if (veil != null)
        {
            veil.color = initialVeilColor;
            veil.gameObject.SetActive(true);
        }
        // Written here as well as in Update, so the popup does not open with an old countdown.
        WriteTimer();
        base.OpenPopUp();
    }

    public override void ClosePopUp()
    {
        gameObject.SetActive(false);
        transform.localScale = Vector3.one * 0.8f;
        if (veil != null) veil.gameObject.SetActive(false);
        base.ClosePopUp();
        PopUpManager.CleanActualPopUp();
    }

    /// <summary>Binds each row to its mission and redraws it.</summary>
    public void RefreshRows()
    {
        for (int i = 0; i < missionPanels.Length; i++)
        {
            var panel = missionPanels[i];
            if (panel is null) continue;
            // A row beyond the active quest count is bound to null and shows an empty description,
            // prize 0 and no claim button.
            panel.PrepareMissionPanel(i < QuestManager.activeQuestCount ? QuestManager.activeQuests[i] : null, i, this);
            panel.RefreshMissionPanel();
        }
    }

    protected override void Update()
    {
        if (prog >= 0f)
        {
            // Adds the share of the duration this frame took: 0.05 s of 0.25 s moves prog by 0.2.
            // A duration of zero or less jumps to the end instead of dividing by it.
            prog = animationDuration > 0f ? Mathf.Clamp01(prog + Time.unscaledDeltaTime / animationDuration) : 1f;
            float s = Mathf.Lerp(0.8f, 1f, inCurve.Evaluate(prog));
            transform.localScale = new Vector3(s, s, s);
            // Goes idle only after the final scale has been applied above, so the popup ends on
            // the curve's last value.
            if (prog >= 1f) prog = -1f;
        }
        if (veilAnimation.CanRunTween())
        {
            var c = veilAnimation.TweenColor();
            if (veil != null) veil.color = c;
        }
        WriteTimer();
        foreach (var panel in missionPanels) panel?.Pulse();
    }

    void WriteTimer()
    {
        if (timerText != null)
            timerText.text = Localization.GetText(Section, TimerEntry) + " " + GeneralStats.TimeLeftToString(QuestManager.GetMissionTimeLeft());
    }
}

/// <summary>One mission's row: description, bar, "progress / goal", prize and the claim button or the claimed mark.</summary>
public sealed class MissionPanel : Behaviour
{
    public Slider? progressionBar;
    public Text? descriptionText, progressionText, prizeText;
    public CanvasGroup? claimButton;
    public Transform? checkIcon;
    public Image? barProgressBackgroundImage, barProgressPatronImage;
    public Color barProgressCompletedBackgroundColor = new(0.239f, 0.863f, 0.592f, 1f), barProgressCompletedPatronColor = Color.white;
    public Color barProgressUncompletedBackgroundColor = new(0.29f, 0.239f, 0.4f, 1f), barProgressUncompletedPatronColor = new(0.651f, 0.424f, 1f, 1f);

    public QuestInstance? questStored;
    public int index;
    MissionsPopUp? m_popUp;
    bool m_claimable;

    public void PrepareMissionPanel(QuestInstance? _questDetail, int _index = 0, MissionsPopUp? _popUp = null)
    {
        questStored = _questDetail;
        index = _index;
        // A call without a popup keeps the owner from an earlier binding, so the claim can still
        // refresh the other rows.
        m_popUp = _popUp ?? m_popUp;
        if (prizeText != null) prizeText.text = (_questDetail?.prize?.content ?? 0).ToString(CultureInfo.InvariantCulture);
        if (descriptionText != null) descriptionText.text = _questDetail?.GetDescription() ?? "";
    }

    /// <summary>Redraws the row; true when its mission can be claimed.</summary>
    public bool RefreshMissionPanel()
    {
        var q = questStored;
        bool claimed = q?.IsClaimed() ?? false;
        int progress = q?.Progress ?? 0, goal = q?.goal ?? 0;
        // A goal of 0 never counts as done, whatever IsDone answers; ClaimButton applies the same
        // test.
        bool done = q is not null && goal > 0 && q.IsDone();
        if (checkIcon != null) checkIcon.gameObject.SetActive(claimed);
        // Claimed wins over done: full bar, completed colours and the claimed text in place of the
        // numbers, with no button to press again.
        if (claimed)
        {
            Colours(true);
            Bar(1f);
            if (progressionText != null) progressionText.text = Localization.GetText(MissionsPopUp.Section, MissionsPopUp.ClaimedEntry);
            Claim(false);
            // Assigns and returns at once; m_claimable is what Pulse checks each frame.
            return m_claimable = false;
        }
        string numbers = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", progress, goal);
        if (progressionText != null) progressionText.text = numbers;
        Colours(done);
        // Progress 3 of 10 gives 0.3; the cast to float avoids integer division, which would give
        // 0. The goal check avoids dividing by zero.
        Bar(done ? 1f : goal > 0 ? Mathf.Clamp01(progress / (float)goal) : 0f);
        Claim(done);
        return m_claimable = done;
    }

    void Colours(bool _completed)
    {
        if (barProgressBackgroundImage != null)
            barProgressBackgroundImage.color = _completed ? barProgressCompletedBackgroundColor : barProgressUncompletedBackgroundColor;
        if (barProgressPatronImage != null)
            barProgressPatronImage.color = _completed ? barProgressCompletedPatronColor : barProgressUncompletedPatronColor;
    }

    void Bar(float _value)
    {
        // Sets the bar without raising the slider's change event, since this is a redraw and not
        // player input.
        if (progressionBar != null) progressionBar.SetValueWithoutNotify(_value);
    }

    /// <summary>
    /// Hides the button through its CanvasGroup and leaves its object active. Alpha alone would
    /// leave an invisible button that still takes taps, so input is switched with it.
    /// </summary>
    void Claim(bool _shown)
    {
        if (claimButton == null) return;
        claimButton.alpha = _shown ? 1f : 0f;
        claimButton.interactable = _shown;
        claimButton.blocksRaycasts = _shown;
        // Pulse stops touching a row that is no longer claimable, so the scale it left is reset
        // here.
        if (!_shown) claimButton.transform.localScale = Vector3.one;
    }

    /// <summary>A claimable row's button pulses between 0.9 and 1.1.</summary>
    public void Pulse()
    {
        if (!m_claimable || claimButton == null) return;
        // One full pulse takes a second of real time: at 0 s the scale is 0.9, at 0.25 s 1.0, at
        // 0.5 s 1.1, then back down.
        float s = Mathf.Lerp(0.9f, 1.1f, Mathf.PingPong(Time.unscaledTime * 2f, 1f));
        claimButton.transform.localScale = new Vector3(s, s, 1f);
    }

    /// <summary>
    /// The claim button: the coins fly from the claimed mark into the header (when there is one) and are paid once;
    /// the rows are bound again, so this one shows the claimed mark.
    /// </summary>
    public void ClaimButton()
    {
        var q = questStored;
        // Asks the quest itself rather than m_claimable, so a second tap after a successful claim
        // stops here, before any sound or coins.
        if (q is null || q.IsClaimed() || q.goal <= 0 || !q.IsDone())
            return;
        VexaAudio.WEvent("button", 0f, 1f, 1f);
        VexaAudio.WEvent("collect_quest_prize", 0f, 1f, 1f);
        int prize = q.prize?.content ?? 0;
        if (HeaderController.instance != null && checkIcon != null && prize > 0)
            HeaderController.StartAnim(CoinKind.Coins, checkIcon.position, prize, false);
        if (!QuestManager.ClaimQuest(index))
            return;
        // Redraws every row of the popup; a panel bound without one redraws only itself.
        m_popUp?.RefreshRows();
        if (m_popUp is null) RefreshMissionPanel();
    }
}
