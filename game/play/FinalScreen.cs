using Engine;
using Engine.UI;

namespace Game.Play;

/// <summary>What the final screen shows of one daily mission: its text, its progress against its goal and whether it is done.</summary>
public readonly record struct MissionRow(string description, int progress, int goal, bool done);

/// <summary>
/// The daily missions as song play reads them: the active ones in mission order and their evaluation from the won
/// song's result. The missions' owner sets <see cref="Gameplay.missions"/>; without one the final screen shows no
/// mission rows.
/// </summary>
public interface IPlayMissions
{
    int Count { get; }
    MissionRow Row(int _index);
    /// <summary>Advances every mission from the result record of the song just won.</summary>
    void EvaluateAfterSong();
}

/// <summary>One row of the final screen: a mission with its progress bar, or a stage achievement with its medal.</summary>
public sealed class GameplayMissionAchivementPanel : Behaviour
{
    public Text? description;
    public Image? medal;
    /// <summary>The medal of each difficulty.</summary>
    public Sprite?[] medalsSprites = Array.Empty<Sprite?>();
    public GameObject? barContainer;
    public Slider? bar;
    public Text? barText;
    public Image? barBackground;
    public Color barBackgroundNormalColor = new(0.05f, 0.04f, 0.12f, 0.75f);
    public Color barBackgroundCompletedColor = new(0.2f, 0.45f, 0.25f, 0.9f);
    public Image? barFillground;
    public Color barFillNormalColor = new(1f, 0.62f, 0.16f, 1f);
    public Color barFillCompletedColor = new(0.36f, 0.9f, 0.45f, 1f);
    public RectTransform?[] objectsToCenter = Array.Empty<RectTransform?>();
    public RectTransform? centerWidthReference;
    public Animator? animator;
    /// <summary>Whether <see cref="Animate"/> has run.</summary>
    public bool animated;

    /// <summary>A mission's row: its text, its progress bar coloured by whether it is done.</summary>
    public void PrepareFor(MissionRow _quest, float _delay, float _canvasWidth)
    {
        if (description is not null) description.text = _quest.description;
        medal?.gameObject.SetActive(false);
        barContainer?.SetActive(true);
        if (bar is not null) bar.value = _quest.goal > 0 ? (float)_quest.progress / _quest.goal : 0f;
        if (barText is not null) barText.text = FormattableString.Invariant($"{_quest.progress}/{_quest.goal}");
        if (barBackground is not null) barBackground.color = _quest.done ? barBackgroundCompletedColor : barBackgroundNormalColor;
        if (barFillground is not null) barFillground.color = _quest.done ? barFillCompletedColor : barFillNormalColor;
        Centre(_canvasWidth);
        Hold(_delay);
    }

    /// <summary>A stage achievement's row: its text and the medal of its difficulty, no bar.</summary>
    public void PrepareFor(StageAchievement _stageAchievement, float _delay, float _canvasWidth)
    {
        if (description is not null) description.text = _stageAchievement.description ?? "";
        if (medal is not null)
        {
            medal.gameObject.SetActive(true);
            int d = (int)_stageAchievement.difficulty;
            if (d >= 0 && d < medalsSprites.Length) medal.sprite = medalsSprites[d];
        }
        barContainer?.SetActive(false);
        Centre(_canvasWidth);
        Hold(_delay);
    }

    void Centre(float _canvasWidth)
    {
        foreach (var rt in objectsToCenter)
        {
            if (rt is not null) rt.anchoredPosition = new Vector2(-_canvasWidth / 2f, 0f);
        }
    }

    /// <summary>The entry is set on its first frame and held; it runs after the delay.</summary>
    void Hold(float _delay)
    {
        animated = false;
        if (animator is not null)
        {
            animator.speed = 0f;
            if (animator.HasState("textbox_in")) animator.Play("textbox_in", -1, 0f);
        }
        Invoke(nameof(Animate), _delay);
    }

    public void Animate()
    {
        animated = true;
        if (animator is not null) animator.speed = 1f;
        Gameplay.Sound("gameplay_notification");
    }
}

/// <summary>The final screen over the play field: the rows of the missions and stage achievements a won song completed.</summary>
public sealed partial class Gameplay
{
    /// <summary>The daily missions, set by their owner; none shows no mission rows.</summary>
    public static IPlayMissions? missions;

    /// <summary>The final screen's overlay: its veil comes in when it has something to show.</summary>
    public Animator? finalScreen;
    /// <summary>The parent of the result rows.</summary>
    public Transform? verticalLayout;
    /// <summary>The row template.</summary>
    public GameObject? gameplayMissionAchivementPanel;
    /// <summary>The width the rows are centred on.</summary>
    public RectTransform? fullWidthReference;
    /// <summary>Missions completed when the attempt started (the boosters' mission), shown at its end.</summary>
    public readonly List<MissionRow> extraQuests = new();

    /// <summary>The rows of the last ending, in order: the missions, then the stage achievements.</summary>
    public readonly List<MissionRow> finalQuests = new();
    public readonly List<StageAchievement> finalStageAchievements = new();

    // The debug review of the attempt's presses.
    public Transform? lastSessionTapsHolder;
    public GameObject? tempTap;
    public bool enabledLastSessionTaps;

    bool[] m_doneBefore = Array.Empty<bool>();

    void NoteMissionsDone()
    {
        int n = missions?.Count ?? 0;
        if (m_doneBefore.Length < n) m_doneBefore = new bool[n];
        for (int i = 0; i < n; i++) m_doneBefore[i] = missions!.Row(i).done;
    }

    /// <summary>The missions done since <see cref="NoteMissionsDone"/>, in mission order, added to <paramref name="_into"/>.</summary>
    void NewlyDone(List<MissionRow> _into)
    {
        int n = missions?.Count ?? 0;
        for (int i = 0; i < n; i++)
        {
            var row = missions!.Row(i);
            if (row.done && !(i < m_doneBefore.Length && m_doneBefore[i])) _into.Add(row);
        }
    }

    /// <summary>
    /// At a start with a booster on: the missions the boosters' evaluation completes are kept for the end of the
    /// attempt; not in the gameplay tutorial.
    /// </summary>
    void EvaluateBoosterQuests()
    {
        NoteMissionsDone();
        if (TutorialManager.IsInGameplayTutorial()) return;
        QuestManager.EvaluateQuests(7, 0);
        NewlyDone(extraQuests);
    }

    /// <summary>
    /// After the result is filled: the missions and achievements advance from it (not in the tutorial), the rows of
    /// what it completed are chosen (or, with none, the unfinished missions with their progress), the new stage
    /// achievements are marked cleared and seen, and the ending time is set: one second a row, a second more when
    /// the screen shows anything, the full-combo letters' time with a full combo.
    /// </summary>
    public void PrepareQuestsScreen()
    {
        NoteMissionsDone();
        if (!tutorialActive)
        {
            QuestManager.EvaluateQuests(-1, 0);
            QuestManager.EvaluateStageAchievements(GameSongManager.instance?.inGameSong, UISongManager.actualDifficultySelectedIndex);
            QuestManager.EvaluateAchievements(-1, 0, -1);
            missions?.EvaluateAfterSong();
        }
        finalQuests.Clear();
        finalStageAchievements.Clear();
        NewlyDone(finalQuests);
        finalQuests.AddRange(extraQuests);
        if (GameSongManager.instance?.inGameSong is { } song)
        {
            foreach (var achievement in song.GetAchievementByDifficulty(UISongManager.actualDifficultySelectedIndex))
            {
                if (!achievement.IsNewCleared()) continue;
                achievement.SetCleared();
                finalStageAchievements.Add(achievement);
            }
        }
        if (verticalLayout is not null)
        {
            for (int i = verticalLayout.childCount - 1; i >= 0; i--) Destroy(verticalLayout.GetChild(i).gameObject);
        }
        if (finalQuests.Count == 0 && finalStageAchievements.Count == 0)
        {
            int n = missions?.Count ?? 0;
            for (int i = 0; i < n; i++)
            {
                var row = missions!.Row(i);
                if (!row.done) finalQuests.Add(row);
            }
        }
        endingTimer = 0.1f;
        if (sessionFullCombo)
        {
            endingTimer = fullComboAnimTime + 0.1f;
            fullComboAnimOffsetTimer = fullComboAnimOffsetTime;
        }
        int rows = finalQuests.Count + finalStageAchievements.Count;
        endingTimer += rows;
        float delay = 0f;
        if (rows > 0 || sessionFullCombo)
        {
            endingTimer += 1f;
            if (finalScreen is not null)
            {
                finalScreen.gameObject.SetActive(true);
                if (finalScreen.HasState("final_screen_veil_in")) finalScreen.Play("final_screen_veil_in", -1, 0f);
            }
            if (sessionFullCombo) delay = fullComboAnimTime;
        }
        StartCoroutine(StartFinalScreenAnimations(finalQuests, finalStageAchievements, delay));
    }

    /// <summary>After the delay: the full-combo letters leave when rows follow them, then one row per mission and stage achievement comes in, each a little after the one before.</summary>
    public System.Collections.IEnumerator StartFinalScreenAnimations(List<MissionRow> _completedQuests, List<StageAchievement> _stageAchievementsCompleted, float _delay)
    {
        if (_delay > 0f) yield return new WaitForSeconds(_delay);
        int rows = _completedQuests.Count + _stageAchievementsCompleted.Count;
        if (sessionFullCombo && rows > 0)
        {
            if (finalScreen is not null && finalScreen.HasState("full_combo_out_test")) finalScreen.Play("full_combo_out_test", -1, 0f);
            yield return new WaitForSeconds(0.5f);
        }
        float width = fullWidthReference?.rect.width ?? 0f;
        int n = 0;
        foreach (var quest in _completedQuests) NewRow()?.PrepareFor(quest, 0.3f + 0.15f * n++, width);
        foreach (var stage in _stageAchievementsCompleted) NewRow()?.PrepareFor(stage, 0.3f + 0.15f * n++, width);
    }

    GameplayMissionAchivementPanel? NewRow()
    {
        if (gameplayMissionAchivementPanel is null || verticalLayout is null) return null;
        var row = Instantiate(gameplayMissionAchivementPanel);
        row.transform.SetParent(verticalLayout, false);
        row.SetActive(true);
        return row.GetComponent<GameplayMissionAchivementPanel>();
    }

    /// <summary>A held animator runs after the delay.</summary>
    public void StartLetterAnimation(Animator _animator, float _delay) => delayedStarts.After(_animator, _delay);

    public void StartIconAnim(int _index, float _delay)
    {
        if (_index >= 0 && _index < iconAnimators.Length) delayedStarts.After(iconAnimators[_index], _delay);
    }

    /// <summary>Debug: shows a magenta marker for every press of the attempt at its place on the track, or clears them.</summary>
    public void ToggleLastSessionTaps()
    {
        if (enabledLastSessionTaps)
        {
            HideLastSessionTaps();
            return;
        }
        enabledLastSessionTaps = true;
        if (tempTap is null || lastSessionTapsHolder is null) return;
        foreach (var (position, top) in lastSessionTaps)
        {
            var marker = Instantiate(tempTap);
            marker.transform.SetParent(lastSessionTapsHolder, false);
            // The track had moved to the press's height: the press sits that far along it from the hit line.
            marker.transform.localPosition = new Vector3(LaneX(top), hitLineY - position, 0f);
            marker.SetActive(true);
            var sr = marker.GetComponent<SpriteRenderer>();
            if (sr is not null) sr.color = Color.magenta;
        }
    }

    void HideLastSessionTaps()
    {
        enabledLastSessionTaps = false;
        if (lastSessionTapsHolder is null) return;
        for (int i = lastSessionTapsHolder.childCount - 1; i >= 0; i--) Destroy(lastSessionTapsHolder.GetChild(i).gameObject);
    }
}
