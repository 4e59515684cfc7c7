/*
 * Builds the achievements menu and animates its cells. Awake takes the achievement list from
 * QuestManager; each opening then fills the cells from it, arms one tween per cell, and leaves
 * Update to move the cells until the tweens are done. The achievement list, the cells and the
 * tweens are matched by index, so entry i of each belongs to the same achievement and their order
 * must stay in step. Closing parks the cells below the view for the next opening. A cell turns an
 * achievement's level, progress and goal into trophy, texts, bar and colours.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Pool;
using Game.Tweens;

namespace Game;

/// <summary>
/// The achievements menu: one cell per achievement with its trophy, description, progress and bar; the cells slide
/// up into place one after another, cell i 0.05 s after cell i - 1. Opening it clears the achievements badge.
/// Achievements pay nothing: the menu only shows them.
/// </summary>
public sealed class UIAchievementController : UIMenu
{
    public static UIAchievementController? instance;

    public GameObject? achievementeCell, cellContainer;
    public RectTransform? achievementCellContainer;
    public TweenCurve cellAnimationReference = new(0.35f);
    public Vector2 referenceResolution = new(540f, 960f);

    public List<AchievementQuest> allAchievements = new();
    public readonly List<UIAchievementCellController> achievementCells = new();
    public TweenCurve[] cellsAnimation = Array.Empty<TweenCurve>();
    /// <summary>
    /// Update does its work only while this is set; StartCellAnimation raises it and the last
    /// finished tween clears it.
    /// </summary>
    public bool checkCellAnimation;
    public int animationCellsFinished;

    protected override void Awake()
    {
        instance = this;
        FooterController.StartBackButtonAnimation(0, true, false);
        Initialize();
    }

    protected override void OnDestroy()
    {
        // The check keeps a menu destroyed late from clearing the reference of a newer one that
        // has already taken its place.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Initialize() => allAchievements = QuestManager.allAchievements;

    public override void OpenMenu(GameObject? _noSafeMenu)
    {
        QuestManager.DisableAchievementNotification();
        FooterController.StartBackButtonAnimation(0, true, false);
        // The cells are made and filled before the tweens are armed, because Update moves only
        // cells that exist.
        LoadInfo();
        StartCellAnimation();
        base.OpenMenu(null);
    }

    public override void CloseMenu(bool _returnPrefab)
    {
        if (!UIController.songSelected()) FooterController.StartBackButtonOutAnimation();
        // Nothing in StartCellAnimation moves the cells, so without this a reopened menu would
        // show them at rest until their delays ran out.
        foreach (var cell in achievementCells) cell.transform.localPosition = OffScreen;
        base.CloseMenu(_returnPrefab);
    }

    /// <summary>
    /// Relative to the cell's holder: with the default resolution this is (0, -960, 0), one
    /// reference height below the resting place.
    /// </summary>
    Vector3 OffScreen => new(0f, -referenceResolution.y, 0f);

    public void LoadInfo()
    {
        for (int i = 0; i < allAchievements.Count; i++)
        {
            // Cells are made only for positions that have none yet; a later opening refills the
            // existing ones.
            if (i >= achievementCells.Count)
            {
                if (achievementeCell == null || cellContainer == null)
                    return;
                // Each cell gets a holder of its own, so its resting place is local zero wherever
                // the holder sits in the container.
                var holder = ObjectPool.GetUIObject(cellContainer).transform;
                holder.SetParent(achievementCellContainer, false);
                var cell = ObjectPool.GetUIObject(achievementeCell);
                cell.transform.SetParent(holder, false);
                cell.transform.localScale = Vector3.one;
                cell.transform.localPosition = OffScreen;
                achievementCells.Add(cell.GetComponent<UIAchievementCellController>()!);
            }
            achievementCells[i].PrepareController(allAchievements[i]);
        }
    }

    public void StartCellAnimation()
    {
        if (cellsAnimation.Length == 0)
        {
            cellsAnimation = new TweenCurve[allAchievements.Count];
            for (int i = 0; i < cellsAnimation.Length; i++)
            {
                var tween = cellAnimationReference;
                tween.delay = i * 0.05f;
                tween.InitializeTween();
                cellsAnimation[i] = tween;
            }
        }
        // Delays and end points are set again on every opening, as the tween array is kept between
        // openings. Cell 3, for example, waits 0.15 s.
        for (int i = 0; i < cellsAnimation.Length; i++)
        {
            cellsAnimation[i].delay = i * 0.05f;
            cellsAnimation[i].SetTweenParameters(OffScreen, Vector3.zero);
        }
        checkCellAnimation = true;
        animationCellsFinished = 0;
    }

    protected override void Update()
    {
        if (!checkCellAnimation)
            return;
        for (int i = 0; i < cellsAnimation.Length && i < achievementCells.Count; i++)
        {
            if (!cellsAnimation[i].CanRunTween())
                continue;
            var position = cellsAnimation[i].TweenVector();
            // During its delay a cell is left untouched and so stays off screen.
            if (cellsAnimation[i].IsDelayOver()) achievementCells[i].transform.localPosition = position;
            if (cellsAnimation[i].IsTweenFinished())
            {
                achievementCells[i].transform.localPosition = Vector3.zero;
                // Stopping the tween is what keeps a finished cell from passing CanRunTween again
                // and being counted twice.
                cellsAnimation[i].StopTween();
                animationCellsFinished++;
            }
        }
        // With no achievements this is 0 >= 0, so the animation ends on the first Update.
        if (animationCellsFinished >= cellsAnimation.Length) checkCellAnimation = false;
    }
}

/// <summary>One achievement's cell: its trophy by level (locked before the first), description, progress and bar.</summary>
public sealed class UIAchievementCellController : Behaviour
{
    public Image? trophyIcon, baProgressBackground, barProgressPatronImage;
    public Text? descriptionText, progressText;
    public Slider? progressBar;
    public Sprite?[] trophySprites = Array.Empty<Sprite?>();
    public Color barProgressCompletedBackgroundColor = new(0.3f, 0.6f, 0.3f, 1f), barProgressCompletedPatronColor = new(0.45f, 0.85f, 0.45f, 1f);
    public Color barProgressUncompletedBackgroundColor = new(0.25f, 0.22f, 0.35f, 1f), barProgressUncompletedPatronColor = new(1f, 0.75f, 0.3f, 1f);
    public Color lockedAchievementColor = new(0.2f, 0.18f, 0.28f, 1f);
    public string progressString = "{0}/{1}";

    /// <summary>The progress shown: at most the goal, never below 0; the bar is full from the goal on.</summary>
    public static (string text, float bar, bool completed) Progress(string _format, int _progress, int _goal)
    {
        // Progress 12 of 10 reads "10/10" and progress -2 reads "0/10" with the default format.
        string text = string.Format(CultureInfo.InvariantCulture, _format, Math.Min(Math.Max(_progress, 0), _goal), _goal);
        // The cast avoids integer division, so 3 of 10 gives 0.3 rather than 0; a goal of 0 or
        // less skips the division and shows a full bar.
        float bar = _goal > 0 ? Mathf.Clamp01(_progress / (float)_goal) : 1f;
        return (text, bar, _progress >= _goal);
    }

    /// <summary>The trophy sprite of a level: the first (tinted locked) before the first trophy, at most the fourth.</summary>
    public static int TrophyIndex(int _level) => _level <= 0 ? 0 : Math.Min(_level - 1, 3);

    public void PrepareController(AchievementQuest _achievement)
    {
        int level = _achievement.level;
        int goal = _achievement.achievementInfo.GetActualGoal();
        if (trophyIcon != null)
        {
            // White has to be set as well, because a reused cell may still carry the locked tint
            // from an earlier opening.
            trophyIcon.color = level <= 0 ? lockedAchievementColor : Color.white;
            // Levels 0 and 1 both give sprite 0 and differ only by the tint; level 4 gives 3, and
            // so does level 9.
            int t = TrophyIndex(level);
            // When the array has no sprite at that index, the icon keeps the one it had.
            if (t < trophySprites.Length) trophyIcon.sprite = trophySprites[t];
        }
        if (descriptionText != null) descriptionText.text = _achievement.GetDescription();
        var (text, bar, completed) = Progress(progressString, _achievement.Progress, goal);
        if (progressText != null) progressText.text = text;
        if (progressBar != null) progressBar.value = bar;
        if (baProgressBackground != null) baProgressBackground.color = completed ? barProgressCompletedBackgroundColor : barProgressUncompletedBackgroundColor;
        if (barProgressPatronImage != null) barProgressPatronImage.color = completed ? barProgressCompletedPatronColor : barProgressUncompletedPatronColor;
    }
}
