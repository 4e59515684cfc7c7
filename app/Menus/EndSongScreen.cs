using Engine;
using Engine.UI;
using Game;
using Game.Play;
using Game.Stubs;
using Kestal;

namespace App.Menus;

/// <summary>
/// Builds the end-of-song screen and the level-up reward overlay as pooled templates for the song manager, with a
/// canvas of their own in front of the play field.
/// </summary>
internal static class EndSongScreen
{
    public static void Register(GameSongManager _manager, ResourcesReferences _refs)
    {
        var canvas = DialogUI.Canvas("MenusCanvas", 40);
        _manager.menuContainer ??= canvas.transform;
        _manager.canvasNoSafeGameplay ??= canvas.transform;
        // The templates wait under an inactive holder: active themselves, so the pool's copies come active.
        var holder = new GameObject("MenuTemplates");
        holder.SetActive(false);
        _refs.endGameMenuPrefab = EndTemplate();
        _refs.levelRewardPrefab = RewardTemplate();
        _refs.endGameMenuPrefab.transform.SetParent(holder.transform, false);
        _refs.levelRewardPrefab.transform.SetParent(holder.transform, false);
    }

    static GameObject EndTemplate()
    {
        var root = MenuViews.Window("EndSongScreen", out var panel);
        var go = root.gameObject;
        go.AddComponent<UIEndGameController>();
        var view = go.AddComponent<EndSongView>();
        view.title = DialogUI.Label(panel, "Title", "", 32, Color.white, new Vector2(0f, 272f), new Vector2(440f, 60f));
        MenuViews.Picture(panel, "Medal", "Art/Menus/medal", new Vector2(0f, 130f), new Vector2(144f, 160f));
        view.rank = DialogUI.Label(panel, "Rank", "", 44, MenuViews.ink, new Vector2(0f, 150f), new Vector2(140f, 70f));
        view.score = DialogUI.Label(panel, "Score", "", 40, MenuViews.ink, new Vector2(0f, 20f), new Vector2(440f, 56f));
        view.record = DialogUI.Label(panel, "Record", "", 22, new Color(1f, 0.42f, 0.42f, 1f), new Vector2(0f, -18f), new Vector2(440f, 30f));
        view.stats = DialogUI.Label(panel, "Stats", "", 22, MenuViews.ink, new Vector2(0f, -92f), new Vector2(440f, 110f));
        view.highScore = DialogUI.Label(panel, "HighScore", "", 22, MenuViews.ink, new Vector2(0f, -170f), new Vector2(440f, 30f));
        view.chest = DialogUI.Label(panel, "Chest", "", 24, MenuViews.ink, new Vector2(0f, -214f), new Vector2(440f, 40f));
        var main = MenuViews.PictureButton(root, "MainMenu", "Art/Menus/button_main", new Vector2(-120f, -380f), out view.mainLabel);
        var replay = MenuViews.PictureButton(root, "Replay", "Art/Menus/button_replay", new Vector2(120f, -380f), out view.replayLabel);
        main.onClick.AddListener(view.MainMenu);
        replay.onClick.AddListener(view.Replay);
        return go;
    }

    static GameObject RewardTemplate()
    {
        var root = MenuViews.Window("LevelReward", out var panel);
        var go = root.gameObject;
        go.AddComponent<UILevelRewardController>();
        var view = go.AddComponent<LevelRewardView>();
        view.level = DialogUI.Label(panel, "Level", "", 34, Color.white, new Vector2(0f, 272f), new Vector2(440f, 60f));
        MenuViews.Picture(panel, "Medal", "Art/Menus/medal", new Vector2(0f, 110f), new Vector2(144f, 160f));
        view.prizeName = DialogUI.Label(panel, "Prize", "", 32, MenuViews.ink, new Vector2(0f, -40f), new Vector2(440f, 60f));
        view.description = DialogUI.Label(panel, "Description", "", 22, MenuViews.ink, new Vector2(0f, -140f), new Vector2(420f, 120f));
        return go;
    }
}

/// <summary>Shows what the end-of-song screen holds and hands its two buttons to it.</summary>
internal sealed class EndSongView : Behaviour
{
    public Text? title, rank, score, record, stats, highScore, chest, mainLabel, replayLabel;
    UIEndGameController? m_screen;

    protected override void LateUpdate()
    {
        m_screen ??= GetComponent<UIEndGameController>();
        var status = m_screen?.endSongStatus;
        if (m_screen is null || status is null) return;
        Set(title, m_screen.songTitleText);
        Set(rank, status.gameOver ? "F" : status.rank.ToString());
        Set(score, status.score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Set(record, m_screen.newRecord ? Localization.GetText("UIPostGame", 11) : "");
        Set(stats, Localization.GetText("UIPostGame", 4) + " " + m_screen.perfectNotesText + "   " + Localization.GetText("UIPostGame", 5) + " " + m_screen.greatNotesText
            + "\n" + Localization.GetText("UIPostGame", 7) + " " + m_screen.missNotesText + "   " + Localization.GetText("UIPostGame", 3) + " " + m_screen.maxComboText
            + "\n" + Localization.GetText("UIPostGame", 9) + " " + (status.gameOver ? m_screen.completitionText : m_screen.generalAcurracyText));
        Set(highScore, m_screen.highscoreText);
        Set(chest, m_screen.chestTitleText);
        Set(mainLabel, Localization.GetText("UIPostGame", 22));
        Set(replayLabel, Localization.GetText("UIPostGame", 12));
    }

    static void Set(Text? _text, string _value)
    {
        if (_text is not null && _text.text != _value) _text.text = _value;
    }

    public void MainMenu() => GetComponent<UIEndGameController>()?.GameOverAndBackToMainMenu();

    public void Replay() => GetComponent<UIEndGameController>()?.GetBackToSongSelectedButton();
}

/// <summary>Shows the level-up prize the overlay holds.</summary>
internal sealed class LevelRewardView : Behaviour
{
    public Text? level, prizeName, description;
    UILevelRewardController? m_overlay;

    protected override void LateUpdate()
    {
        m_overlay ??= GetComponent<UILevelRewardController>();
        if (m_overlay is null) return;
        if (level is not null) level.text = m_overlay.levelText;
        if (prizeName is not null) prizeName.text = m_overlay.titleRewardText;
        if (description is not null) description.text = m_overlay.descriptionText;
    }
}
