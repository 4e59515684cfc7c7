using System.Globalization;
using Engine;
using Engine.UI;
using Game;
using Game.Play;
using Game.Ui.Menus;
using Kestal;
using Image = Engine.UI.Image;

namespace App.Menus;

/// <summary>
/// Builds the selected-song panel's content (the three difficulty buttons with their level numbers, the records of
/// the chosen difficulty or the lock view of a locked song, the stage-goal rows' container, the boosters and the play
/// button) in a 460 x 340 rect, for the panel's own scene and for the lobby. Sizes are on the 540x960 reference.
/// </summary>
internal static class SongPanelViews
{
    public static readonly Vector2 size = new(460f, 340f);

    /// <summary>The records' column (and the lock view's, in its place), left of the stage goals' column.</summary>
    public static readonly Vector2 recordsAt = new(-118f, 12f), recordsBox = new(210f, 130f);

    /// <summary>The first stage-goal row's middle and the goals column's width, right of the records.</summary>
    public static readonly Vector2 goalsAt = new(112f, 62f);
    public const float goalsWidth = 236f;

    public static readonly Color boosterBlue = new(0.357f, 0.373f, 0.878f, 1f);

    /// <summary>
    /// A difficulty button: its stroke, its fill in the difficulty's colour, the level number and the lock, each
    /// stretched over the button so they follow its width.
    /// </summary>
    static UIDifficultyController DifficultyButton(RectTransform _content, SongPanelView _view, Difficulties _difficulty)
    {
        var root = DialogUI.Node("Difficulty" + (int)_difficulty, _content);
        root.sizeDelta = new Vector2(100f, 56f);
        var button = root.gameObject.AddComponent<UIDifficultyController>();
        button.difficulty = _difficulty;
        button.buttonRect = root;
        var stroke = Stretched(root, "Stroke", 4f);
        stroke.color = Color.white;
        button.strokeImage = stroke;
        button.activatedColor = Color.white;
        // The face takes the presses, so it carries the button's name for whoever reads the screen from outside.
        var fill = Stretched(root, root.name + "Face", 0f);
        fill.color = SongPanelView.difficultyColors[(int)_difficulty];
        fill.raycastTarget = true;
        button.leftImage = fill;
        button.leftColor = fill.color;
        button.rightImage = fill;
        button.rightColor = fill.color;
        button.difficultyLevelText = DialogUI.Label(root, "Level", "", 24, Color.white, Vector2.zero, Vector2.zero);
        var lockIcon = MenuViews.Picture(root, "Lock", "Art/Menus/lock_icon", Vector2.zero, new Vector2(30f, 30f));
        lockIcon.raycastTarget = false;
        button.lockedIcon = lockIcon.gameObject;
        lockIcon.gameObject.SetActive(false);
        // Narrower than the buttons' defaults: the three stand in the panel's 460 units with their gaps.
        button.minWidth = 100f;
        button.maxWidth = 220f;
        button.rebuildRow = _view.LayoutDifficulties;
        button.selected = _view.Select;
        fill.gameObject.AddComponent<Button>().onClick.AddListener(button.SelectDifficulty);
        button.Initialize();
        return button;
    }

    /// <summary>A picture of the difficulty art over its parent, <paramref name="_grow"/> units past each edge.</summary>
    static Image Stretched(RectTransform _parent, string _name, float _grow)
    {
        var rt = DialogUI.Stretch(DialogUI.Node(_name, _parent));
        rt.sizeDelta = new Vector2(_grow * 2f, _grow * 2f);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = Resources.Load<Sprite>("Art/Menus/difficulty");
        image.raycastTarget = false;
        return image;
    }

    /// <summary>The panel's content under <paramref name="_parent"/>, centred at <paramref name="_at"/>, in the colour of its text.</summary>
    public static SongPanelView Build(RectTransform _parent, Vector2 _at, Color _ink)
    {
        var content = DialogUI.Node("SongPanelContent", _parent);
        content.sizeDelta = size;
        content.anchoredPosition = _at;
        var view = content.gameObject.AddComponent<SongPanelView>();
        // The difficulty buttons fade on their own: on leaving they collapse in full view before they fade.
        var difficulties = DialogUI.Stretch(DialogUI.Node("Difficulties", content));
        view.difficultySelectedCanvasGroup = difficulties.gameObject.AddComponent<CanvasGroup>();
        var body = DialogUI.Stretch(DialogUI.Node("Body", content));
        view.group = body.gameObject.AddComponent<CanvasGroup>();
        for (int d = 0; d < 3; d++) view.difficultyController[d] = DifficultyButton(difficulties, view, (Difficulties)d);
        view.LayoutDifficulties();
        // Under each button, the share of its stage goals done.
        for (int d = 0; d < 3; d++)
        {
            var button = view.difficultyController[d]!.buttonRect!;
            var groove = DialogUI.Stretch(DialogUI.Node("StageGoalsDone", button));
            groove.anchorMin = new Vector2(0.15f, 0f);
            groove.anchorMax = new Vector2(0.85f, 0f);
            groove.sizeDelta = new Vector2(0f, 6f);
            groove.anchoredPosition = new Vector2(0f, -8f);
            groove.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.25f);
            var fill = DialogUI.Stretch(DialogUI.Node("Fill", groove)).gameObject.AddComponent<Image>();
            fill.color = new Color(1f, 0.851f, 0.239f, 1f);
            fill.type = Image.Type.Filled;
            fill.fillMethod = Image.FillMethod.Horizontal;
            fill.raycastTarget = false;
            view.stageAchievementFills[d] = fill;
        }
        // The new song's mark at the panel's upper right.
        var fresh = MenuViews.Picture(body, "NewSong", "Art/Collection/new_tag", new Vector2(196f, 178f), new Vector2(64f, 32f));
        fresh.raycastTarget = false;
        fresh.preserveAspect = true;
        view.newImage = fresh.gameObject;
        fresh.gameObject.SetActive(false);
        // The records on the left, the stage goals (their rows from the top, the popup's button under them) on the
        // right, the boosters and the play button under both.
        var records = DialogUI.Node("Records", body);
        records.sizeDelta = recordsBox;
        records.anchoredPosition = recordsAt;
        view.recordsRect = records;
        for (int r = 0; r < 5; r++)
        {
            var row = view.records[r] = DialogUI.Label(records, "Record" + r, "", 19, _ink, new Vector2(0f, 48f - 24f * r), new Vector2(recordsBox.x, 24f));
            row.alignment = TextAnchor.MiddleLeft;
        }
        // The rank badge at the end of the rank's line, shown once the difficulty has a record.
        var badge = MenuViews.Picture(records, "RankBadge", "Art/Menus/End/badge_fill", new Vector2(80f, 24f), new Vector2(30f, 30f));
        badge.raycastTarget = false;
        view.rankBadge = badge;
        view.rankBadgeSprite = badge.sprite;
        view.ssBadgeFill = Resources.Load<Sprite>("Art/Menus/End/sheen_ss");
        view.sssBadgeFill = Resources.Load<Sprite>("Art/Menus/End/sheen_sss");
        view.badgesRankColors = EndSongScreen.badgesRankColors;
        badge.gameObject.SetActive(false);
        var locked = DialogUI.Node("LockContent", body);
        locked.sizeDelta = recordsBox;
        locked.anchoredPosition = recordsAt;
        MenuViews.Picture(locked, "LockIcon", "Art/Menus/lock_icon", new Vector2(0f, 28f), new Vector2(56f, 56f)).raycastTarget = false;
        view.unlockInfoText = DialogUI.Label(locked, "UnlockInfo", "", 20, _ink, new Vector2(0f, -30f), new Vector2(recordsBox.x, 50f));
        view.lockContent = locked.gameObject;
        locked.gameObject.SetActive(false);
        // The rows are placed from this node's middle down, one row height apart.
        var stages = DialogUI.Node("StageGoals", body);
        stages.sizeDelta = new Vector2(goalsWidth, StageGoalRows.rowHeight);
        stages.anchoredPosition = goalsAt;
        view.stageGoals = stages;
        var boosters = content.gameObject.AddComponent<BoosterManager>();
        for (int b = 0; b < BoosterManager.count; b++)
            BoosterCells.Build(body, view, boosters, b, new Vector2(-150f + 150f * b, -84f));
        var play = MenuViews.Picture(body, "Play", "Art/Menus/button_replay", new Vector2(0f, -140f), new Vector2(200f, 54f));
        view.playImage = play;
        view.playButton = play.gameObject.AddComponent<Button>();
        view.playButton.onClick.AddListener(view.Play);
        view.playLabel = DialogUI.Label(play.rectTransform, "Text", "", 24, Color.white, Vector2.zero, Vector2.zero);
        view.boosterManager = boosters;
        return view;
    }
}
