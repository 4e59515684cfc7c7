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

    /// <summary>The panel's content under <paramref name="_parent"/>, centred at <paramref name="_at"/>, in the colour of its text.</summary>
    public static SongPanelView Build(RectTransform _parent, Vector2 _at, Color _ink)
    {
        var content = DialogUI.Node("SongPanelContent", _parent);
        content.sizeDelta = size;
        content.anchoredPosition = _at;
        var view = content.gameObject.AddComponent<SongPanelView>();
        view.group = content.gameObject.AddComponent<CanvasGroup>();
        for (int d = 0; d < 3; d++)
        {
            var pill = MenuViews.Picture(content, "Difficulty" + d, "Art/Menus/difficulty", new Vector2(-150f + 150f * d, 117f), new Vector2(110f, 56f));
            pill.color = SongPanelView.difficultyColors[d];
            int index = d;
            pill.gameObject.AddComponent<Button>().onClick.AddListener(() => view.Select((Difficulties)index));
            view.pills[d] = pill;
            view.levels[d] = DialogUI.Label(pill.rectTransform, "Level", "", 24, MenuViews.ink, Vector2.zero, Vector2.zero);
        }
        // The records on the left, the stage goals (their rows from the top, the popup's button under them) on the
        // right, the boosters and the play button under both.
        var records = DialogUI.Node("Records", content);
        records.sizeDelta = recordsBox;
        records.anchoredPosition = recordsAt;
        view.recordsRect = records;
        for (int r = 0; r < 5; r++)
        {
            var row = view.records[r] = DialogUI.Label(records, "Record" + r, "", 19, _ink, new Vector2(0f, 48f - 24f * r), new Vector2(recordsBox.x, 24f));
            row.alignment = TextAnchor.MiddleLeft;
        }
        var locked = DialogUI.Node("LockContent", content);
        locked.sizeDelta = recordsBox;
        locked.anchoredPosition = recordsAt;
        MenuViews.Picture(locked, "LockIcon", "Art/Menus/lock_icon", new Vector2(0f, 28f), new Vector2(56f, 56f)).raycastTarget = false;
        view.unlockInfoText = DialogUI.Label(locked, "UnlockInfo", "", 20, _ink, new Vector2(0f, -30f), new Vector2(recordsBox.x, 50f));
        view.lockContent = locked.gameObject;
        locked.gameObject.SetActive(false);
        // The rows are placed from this node's middle down, one row height apart.
        var stages = DialogUI.Node("StageGoals", content);
        stages.sizeDelta = new Vector2(goalsWidth, StageGoalRows.rowHeight);
        stages.anchoredPosition = goalsAt;
        view.stageGoals = stages;
        var boosters = content.gameObject.AddComponent<BoosterManager>();
        for (int b = 0; b < BoosterManager.count; b++)
            BoosterCells.Build(content, view, boosters, b, new Vector2(-150f + 150f * b, -84f));
        var play = MenuViews.Picture(content, "Play", "Art/Menus/button_replay", new Vector2(0f, -140f), new Vector2(200f, 54f));
        view.playImage = play;
        view.playButton = play.gameObject.AddComponent<Button>();
        view.playButton.onClick.AddListener(view.Play);
        view.playLabel = DialogUI.Label(play.rectTransform, "Text", "", 24, Color.white, Vector2.zero, Vector2.zero);
        view.boosterManager = boosters;
        return view;
    }
}
