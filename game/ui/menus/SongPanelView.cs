using System.Globalization;
using Engine;
using Engine.UI;
using Game.Play;
using Kestal;

namespace Game.Ui.Menus;

/// <summary>
/// The selected-song panel's content: follows the song it is given and the difficulty chosen, fades and slides with
/// the screen's cross-fade, shows a locked song of the first album with its unlock level and a locked play button,
/// and hands its stage-goal container to the rows' owner on every refresh.
/// </summary>
public sealed class SongPanelView : Behaviour
{
    public static readonly Color[] difficultyColors =
    {
        new(0.239f, 0.863f, 0.592f, 1f), // Easy: mint
        new(1f, 0.624f, 0.263f, 1f), // Normal: tangerine
        new(1f, 0.42f, 0.42f, 1f), // Hard: coral
    };

    public static readonly Color lockedGrey = new(0.424f, 0.478f, 0.588f, 1f);

    public CanvasGroup? group;
    /// <summary>The difficulty buttons' own group: they stay in view while they collapse, then fade on their own.</summary>
    public CanvasGroup? difficultySelectedCanvasGroup;
    public Text? title, playLabel, unlockInfoText;
    public Image? playImage;
    public Button? playButton;
    public readonly Image?[] pills = new Image?[3];
    /// <summary>The difficulty buttons, Easy, Normal, Hard; without them the plain pills above are sized instead.</summary>
    public readonly UIDifficultyController?[] difficultyController = new UIDifficultyController?[3];
    /// <summary>Where the row of difficulty buttons is centred, and the gap between two of them.</summary>
    public Vector2 difficultyRowAt = new(0f, 117f);
    public float difficultySpacing = 10f;
    /// <summary>The rank badge of the records: SS and SSS in white on their own pictures, the others in their rank's colour.</summary>
    public Image? rankBadge;
    public Sprite? rankBadgeSprite, ssBadgeFill, sssBadgeFill;
    public Color[] badgesRankColors = Array.Empty<Color>();
    /// <summary>The mark of a song newly unlocked, shown in place of the favourite icon until the song is played.</summary>
    public GameObject? newImage, favouriteIcon;
    /// <summary>The stage goals done, by difficulty: Easy has one goal, Normal two, Hard three.</summary>
    public readonly Image?[] stageAchievementFills = new Image?[3];

    /// <summary>The share of a difficulty's stage goals done: Easy out of 1, Normal out of 2, Hard out of 3.</summary>
    public static float StageFill(SongMeta _song, Difficulties _difficulty) =>
        Mathf.Clamp01(_song.GetNumberAchievementsUnlocked(_difficulty) / (float)((int)_difficulty + 1));
    public readonly Text?[] levels = new Text?[3];
    public readonly Text?[] records = new Text?[5];
    public readonly Text?[] boosters = new Text?[BoosterManager.count];
    public RectTransform? recordsRect, stageGoals;
    public GameObject? lockContent;
    public BoosterManager? boosterManager;

    /// <summary>The song shown; none hides nothing but fills nothing.</summary>
    public Func<SongMeta?> song = static () => null;
    /// <summary>Whether the difficulty buttons take presses (only while the panel is open).</summary>
    public Func<bool> canChoose = static () => true;
    /// <summary>How far the panel is shown, 0 to 1: its alpha, and how far its rows have slid in.</summary>
    public Func<float> shown = static () => 1f;
    /// <summary>How far the difficulty buttons are shown, 0 to 1.</summary>
    public Func<float> difficultyShown = static () => 1f;
    /// <summary>The play button's action.</summary>
    public Action<SongMeta>? play;

    /// <summary>Where the rows slide in from, to the left of their place, in canvas units.</summary>
    public float slideFrom = -600f;

    /// <summary>Refreshes counted, so the hook's callers can be checked.</summary>
    public int refreshes;

    Vector2 m_recordsAt, m_stagesAt;
    bool m_placed;

    public void Select(Difficulties _difficulty)
    {
        if (song() is not { } meta || !canChoose()) return;
        SongPanel.SelectDifficulty(meta, _difficulty);
        // A choice made here grows and shrinks the buttons; every other refresh sets their widths at once.
        m_animateWidths = true;
        Refresh();
        m_animateWidths = false;
    }

    bool m_animateWidths;

    /// <summary>Once the difficulty panel has faded in: the chosen button grows to its width, the others shrink to theirs.</summary>
    public void PrepareDifficultySelectedButtons()
    {
        if (song() is not { } meta) return;
        var wide = SongPanel.WideButton(meta, UISongManager.actualDifficultySelectedIndex);
        for (int d = 0; d < 3; d++)
        {
            if (difficultyController[d] is not { } button) continue;
            if (wide == (Difficulties)d) button.GrowButton(false);
            else button.CompressButton(false);
        }
    }

    /// <summary>The difficulty buttons centred on their row, left to right, by their current widths.</summary>
    public void LayoutDifficulties()
    {
        float total = -difficultySpacing;
        foreach (var c in difficultyController)
            if (c != null) total += c.width + difficultySpacing;
        float x = difficultyRowAt.x - total * 0.5f;
        foreach (var c in difficultyController)
        {
            if (c?.buttonRect is not { } rect) continue;
            rect.anchoredPosition = new Vector2(x + c.width * 0.5f, difficultyRowAt.y);
            x += c.width + difficultySpacing;
        }
    }

    void RefreshDifficulty(SongMeta _meta, int _d, Difficulties? _wide)
    {
        var difficulty = (Difficulties)_d;
        bool open = _meta.HasDifficulty(difficulty) && _meta.IsDifficultyUnlocked(difficulty);
        if (difficultyController[_d] is { } button)
        {
            if (open)
            {
                button.UnlockButton();
                if (button.difficultyLevelText is { } text) text.text = _meta.GetDifficultyLevel(difficulty).ToString(CultureInfo.InvariantCulture);
            }
            else
                button.LockButton();
            if (_wide == difficulty) button.GrowButton(!m_animateWidths);
            else button.CompressButton(!m_animateWidths);
            return;
        }
        if (pills[_d] is { } pill)
        {
            pill.rectTransform.sizeDelta = new Vector2(_wide == difficulty ? 150f : 110f, 56f);
            pill.color = open ? difficultyColors[_d] : lockedGrey;
        }
        if (levels[_d] is { } level) level.text = open ? _meta.GetDifficultyLevel(difficulty).ToString(CultureInfo.InvariantCulture) : "-";
    }

    void RefreshBadge(SongMeta _meta, Difficulties _difficulty, bool _shown)
    {
        if (rankBadge == null)
            return;
        if (rankBadge.gameObject.activeSelf != _shown) rankBadge.gameObject.SetActive(_shown);
        if (!_shown)
            return;
        var rank = _meta.GetRank(_difficulty);
        if (rank == ScoreRank.SS || rank == ScoreRank.SSS)
        {
            rankBadge.sprite = rank == ScoreRank.SS ? ssBadgeFill : sssBadgeFill;
            rankBadge.color = Color.white;
            return;
        }
        rankBadge.sprite = rankBadgeSprite;
        int i = (int)rank;
        rankBadge.color = i >= 0 && i < badgesRankColors.Length ? badgesRankColors[i] : Color.white;
    }

    public void Boost(int _index)
    {
        boosterManager?.SelectBoost(_index);
        Refresh();
    }

    public void Play()
    {
        if (song() is { } meta) play?.Invoke(meta);
    }

    /// <summary>The panel's texts and looks for the song at its difficulty, then the stage-goal rows.</summary>
    public void Refresh()
    {
        refreshes++;
        if (song() is not { } meta) return;
        if (title is not null) title.text = meta.songName;
        var selected = UISongManager.actualDifficultySelectedIndex;
        var wide = SongPanel.WideButton(meta, selected);
        for (int d = 0; d < 3; d++) RefreshDifficulty(meta, d, wide);
        // A locked song of the first album shows the level that unlocks it instead of its records.
        bool lockView = !meta.IsUnlocked() && GeneralStats.IsDefaultAlbumSelected();
        if (recordsRect is not null) recordsRect.gameObject.SetActive(!lockView);
        if (lockContent is not null) lockContent.SetActive(lockView);
        if (lockView && unlockInfoText is not null)
            unlockInfoText.text = UnlockText(Localization.GetText("UIPreGame", 17), Progression.GetLevelToUnlockThisSong(meta));
        bool fresh = meta.IsNew();
        if (newImage != null && newImage.activeSelf != fresh) newImage.SetActive(fresh);
        if (favouriteIcon != null && favouriteIcon.activeSelf == fresh) favouriteIcon.SetActive(!fresh);
        for (int d = 0; d < 3; d++)
            if (stageAchievementFills[d] is { } fill) fill.fillAmount = StageFill(meta, (Difficulties)d);
        var shownRecords = SongPanel.RecordsOf(meta, selected, CultureInfo.CurrentCulture);
        RefreshBadge(meta, selected, shownRecords.badge && !lockView);
        var values = m_values;
        values[0] = shownRecords.score;
        values[1] = shownRecords.rank;
        values[2] = shownRecords.combo;
        values[3] = shownRecords.accuracy;
        values[4] = shownRecords.clearTimes;
        for (int r = 0; r < 5; r++)
            if (records[r] is { } row) row.text = RecordLine(r, Localization.GetText("UIPreGame", 10 + r), values[r]);
        for (int b = 0; b < boosters.Length; b++)
            if (boosters[b] is { } label)
            {
                label.text = Localization.GetText("UIPreGame", 5 + b);
                label.color = BoosterManager.IsActivated(b) ? new Color(1f, 0.851f, 0.239f, 1f) : Color.white;
            }
        bool playable = meta.IsUnlocked();
        if (playable) FooterController.UnlockPreLevel();
        else FooterController.LockPreLevel();
        if (playButton is not null) playButton.interactable = playable;
        if (playImage is not null) playImage.color = playable ? Color.white : lockedGrey;
        if (playLabel is not null) playLabel.text = Localization.GetText("UIPreGame", playable ? 0 : 16);
        if (stageGoals is not null) SongPanel.stageGoalRows?.Invoke(stageGoals, meta, selected);
    }

    // The record rows and the unlock line as last built: a refresh at every paging builds a text only when its
    // parts changed.
    readonly string[] m_values = new string[5];
    readonly (string? label, string? value, string line)[] m_recordLines = new (string?, string?, string)[5];
    (string? format, int level, string text) m_unlockText;

    string RecordLine(int _row, string _label, string _value)
    {
        ref var last = ref m_recordLines[_row];
        if (!ReferenceEquals(last.label, _label) || last.value != _value)
            last = (_label, _value, _label + "  " + _value);
        return last.line;
    }

    string UnlockText(string _format, int _level)
    {
        if (!ReferenceEquals(m_unlockText.format, _format) || m_unlockText.level != _level)
            m_unlockText = (_format, _level, string.Format(CultureInfo.InvariantCulture, _format, _level));
        return m_unlockText.text;
    }

    protected override void Update()
    {
        if (difficultySelectedCanvasGroup is { } difficulties)
        {
            float d = Mathf.Clamp01(difficultyShown());
            difficulties.alpha = d;
            difficulties.blocksRaycasts = d >= 1f;
            difficulties.interactable = d >= 1f;
        }
        if (recordsRect is null || stageGoals is null) return;
        if (!m_placed)
        {
            m_placed = true;
            m_recordsAt = recordsRect.anchoredPosition;
            m_stagesAt = stageGoals.anchoredPosition;
        }
        float v = Mathf.Clamp01(shown());
        if (group is not null)
        {
            group.alpha = v;
            group.blocksRaycasts = v >= 1f;
            group.interactable = v >= 1f;
        }
        // The records come in first, the stage goals a little after them; both leave the same way back.
        recordsRect.anchoredPosition = m_recordsAt + new Vector2(slideFrom * (1f - Mathf.Clamp01(v * 1.4f)), 0f);
        stageGoals.anchoredPosition = m_stagesAt + new Vector2(slideFrom * (1f - Mathf.Clamp01(v * 1.4f - 0.3f)), 0f);
    }
}
