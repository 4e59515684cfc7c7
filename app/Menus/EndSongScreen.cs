using System.Globalization;
using Engine;
using Engine.UI;
using Game;
using Game.Play;
using Game.Widgets;
using Kestal;
using Image = Engine.UI.Image;

namespace App.Menus;

/// <summary>
/// Builds the end-of-song screen and the level-up reward overlay as pooled templates for the song manager, on a
/// canvas of their own in front of the play field and under the header, so that the experience won is seen flying
/// into the header's level bar. The figures stand on the canvas's sorting layer just above it.
/// </summary>
internal static class EndSongScreen
{
    /// <summary>The canvas's sorting order on the "GUI" layer: above the play field's displays, under the header.</summary>
    public const int canvasOrder = 2;

    /// <summary>The rank colours of the screen: backgrounds by rank (D to SSS), badges by rank (D to A, S unused, F last).</summary>
    public static readonly Color[] backgroundsRankColors =
    {
        Hex("#6C7A96"), Hex("#1FB5AD"), Hex("#4DA8FF"), Hex("#5B5FE0"), Hex("#A66CFF"), Hex("#C2185B"), Hex("#FFFFFF"),
    };

    public static readonly Color[] badgesRankColors =
    {
        Hex("#6C7A96"), Hex("#1FB5AD"), Hex("#4DA8FF"), Hex("#3DDC97"), Hex("#FFD93D"), Hex("#FF6B6B"),
    };

    /// <summary>The shared badge colours (entry 4 is the S badge's), used when the scene's registry has none.</summary>
    static readonly Color[] s_sharedBadgeColors =
    {
        Hex("#6C7A96"), Hex("#1FB5AD"), Hex("#4DA8FF"), Hex("#3DDC97"), Hex("#FFD93D"), Hex("#FFFFFF"), Hex("#FFFFFF"),
    };

    static readonly Color[] s_difficultyColors = { Hex("#3DDC97"), Hex("#FF9F43"), Hex("#FF6B6B") };

    public static readonly string[] rankLetters = { "D", "C", "B", "A", "S", "F" };

    public static void Register(GameSongManager _manager, ResourcesReferences _refs)
    {
        var canvasGo = DialogUI.Canvas("EndSongCanvas", canvasOrder);
        var canvas = canvasGo.GetComponent<Canvas>()!;
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = Camera.main;
        canvas.sortingLayerName = "GUI";
        canvasGo.AddComponent<CanvasFix>();
        // The canvas's own rectangle, not the plain transform it starts with: that one is replaced (and dead) once
        // anything asks for the rectangle, and a window or popup parented to it later would hang under nothing.
        _manager.menuContainer ??= canvas.rectTransform;
        _manager.canvasNoSafeGameplay ??= canvas.rectTransform;
        if (_refs.badgesRankColors.Length == 0) _refs.badgesRankColors = s_sharedBadgeColors;
        if (_refs.difficultyBackgroundColors.All(c => c.a == 0f)) _refs.difficultyBackgroundColors = s_difficultyColors;
        // The templates wait under an inactive holder: active themselves, so the pool's copies come active.
        var holder = new GameObject("MenuTemplates");
        holder.SetActive(false);
        if (NumberManager.instance == null) Numbers(holder.transform);
        _refs.endGameMenuPrefab = EndTemplate();
        _refs.levelRewardPrefab = RewardTemplate();
        _refs.endGameMenuPrefab.transform.SetParent(holder.transform, false);
        _refs.levelRewardPrefab.transform.SetParent(holder.transform, false);
    }

    static Color Hex(string _hex)
    {
        int v = int.Parse(_hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, 1f);
    }

    /// <summary>Height of a digit of the song's score.</summary>
    const float ScoreDigitHeight = 46f;

    /// <summary>
    /// The scene's pool of digit images and number pop-ups, its templates under the inactive holder; the song's score
    /// takes its digits from it.
    /// </summary>
    static void Numbers(Transform _holder)
    {
        var numbers = new GameObject("NumberManager").AddComponent<NumberManager>();
        numbers.numbers = App.Play.PlayFieldDisplays.DigitSprites();
        numbers.numberPoolContainer = numbers.transform;
        var digit = new GameObject("Digit").AddComponent<RectTransform>();
        digit.SetParent(_holder, false);
        digit.sizeDelta = new Vector2(ScoreDigitHeight * 60f / 84f, ScoreDigitHeight);
        digit.gameObject.AddComponent<Image>().raycastTarget = false;
        numbers.numberPrefab = digit.gameObject;
        var popUp = NumberRow("NumberPopUp");
        popUp.transform.SetParent(_holder, false);
        popUp.despawnAtEnd = true;
        numbers.numberControllerPrefab = popUp.gameObject;
    }

    /// <summary>A number pop-up whose digits close up side by side in the middle of its row.</summary>
    static NumberController NumberRow(string _name)
    {
        var row = new GameObject(_name).AddComponent<RectTransform>();
        row.sizeDelta = new Vector2(440f, ScoreDigitHeight);
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        layout.spacing = -ScoreDigitHeight * 0.08f;
        var popUp = row.gameObject.AddComponent<NumberController>();
        popUp.numberContainer = row;
        return popUp;
    }

    /// <summary>The song's score on the panel, its digits growing in one after another when the screen is prepared.</summary>
    static NumberController ScorePopUp(RectTransform _panel)
    {
        var popUp = NumberRow("Score");
        var rt = popUp.GetComponent<RectTransform>()!;
        rt.SetParent(_panel, false);
        rt.anchoredPosition = new Vector2(0f, 26f);
        return popUp;
    }

    static Sprite? End(string _name) => Resources.Load<Sprite>("Art/Menus/End/" + _name);

    static GameObject EndTemplate()
    {
        var root = MenuViews.Window("EndSongScreen", out var panel);
        var go = root.gameObject;
        var screen = go.AddComponent<UIEndGameController>();
        var view = go.AddComponent<EndSongView>();
        go.AddComponent<HeaderOverScreen>();
        view.background = root.Find("Veil")!.GetComponent<Image>();
        view.notch = MenuViews.Picture(panel, "Notch", "Art/Menus/End/win_header", new Vector2(0f, 272f), new Vector2(420f, 80f));
        view.winHeader = End("win_header");
        view.loseHeader = End("lose_header");
        view.sssBackground = End("sss_background");
        view.title = DialogUI.Label(panel, "Title", "", 30, Color.white, new Vector2(0f, 276f), new Vector2(330f, 56f));

        // The figures: a plain place on the panel whose world scale the view keeps, so a figure has its world size.
        screen.characterContainerWin = view.Stage(panel, "WinCharacter", new Vector2(-130f, 40f));
        screen.characterContainerGameOver = view.Stage(panel, "LoseCharacter", new Vector2(-130f, 40f));

        // The rank badge: medal, fill tinted by rank or drawn with a sheen, reflection, three letter slots, sparkles.
        var badge = DialogUI.Node("Badge", panel);
        badge.anchoredPosition = new Vector2(100f, 150f);
        badge.sizeDelta = new Vector2(160f, 180f);
        MenuViews.Picture(badge, "Medal", "Art/Menus/medal", Vector2.zero, new Vector2(160f, 178f));
        view.badgeFill = MenuViews.Picture(badge, "Fill", "Art/Menus/End/badge_fill", new Vector2(0f, 14f), new Vector2(112f, 112f));
        view.ssSheen = End("sheen_ss");
        view.sssSheen = End("sheen_sss");
        view.plainFill = End("badge_fill");
        view.letters = new Image[3];
        for (int i = 0; i < 3; i++)
            view.letters[i] = MenuViews.Picture(badge, "Letter" + i, "Art/Menus/End/letter_S", new Vector2((i - 1) * 30f, 14f), new Vector2(48f, 60f));
        view.letterSprites = rankLetters.Select(l => End("letter_" + l)).ToArray();
        view.reflection = MenuViews.Picture(badge, "Reflection", "Art/Menus/End/badge_reflection", new Vector2(0f, 14f), new Vector2(112f, 112f));
        view.sparkles = new Image[6];
        for (int i = 0; i < view.sparkles.Length; i++)
            view.sparkles[i] = MenuViews.Picture(badge, "Sparkle" + i, "Art/Menus/End/sparkle", Vector2.zero, new Vector2(28f, 28f));
        screen.rankLetterCount = rankLetters.Length;
        screen.badgeColorCount = badgesRankColors.Length;
        screen.backgroundColorCount = backgroundsRankColors.Length;

        screen.scoreController = ScorePopUp(panel);
        var spawn = DialogUI.Node("ExperienceSpawn", panel);
        spawn.anchoredPosition = new Vector2(0f, 20f);
        screen.spawnExperiencePosition = spawn;
        view.record = DialogUI.Label(panel, "Record", "", 22, new Color(1f, 0.42f, 0.42f, 1f), new Vector2(0f, -16f), new Vector2(440f, 30f));
        view.stats = DialogUI.Label(panel, "Stats", "", 22, MenuViews.ink, new Vector2(0f, -90f), new Vector2(440f, 110f));
        view.highScore = DialogUI.Label(panel, "HighScore", "", 22, MenuViews.ink, new Vector2(0f, -166f), new Vector2(440f, 30f));
        view.chest = DialogUI.Label(panel, "Chest", "", 24, MenuViews.ink, new Vector2(35f, -206f), new Vector2(360f, 36f));

        // The played difficulty's badge under the rank badge, in the difficulty's colour, with its level number.
        var difficulty = MenuViews.Picture(panel, "Difficulty", "Art/Menus/difficulty", new Vector2(150f, 60f), new Vector2(130f, 36f));
        difficulty.raycastTarget = false;
        screen.difficultyBackground = difficulty;
        view.difficulty = DialogUI.Label(difficulty.rectTransform, "Text", "", 17, MenuViews.ink, Vector2.zero, Vector2.zero);

        // Left of the chest line: the won chest's face on a win, the song's cover on a loss.
        var chests = DialogUI.Node("ChestArea", panel);
        chests.anchoredPosition = new Vector2(-172f, -212f);
        chests.sizeDelta = new Vector2(84f, 84f);
        var face = App.Screens.ChestFace.Template();
        face.transform.SetParent(chests, false);
        face.transform.localScale = new Vector3(0.42f, 0.42f, 1f);
        screen.chestController = face.GetComponent<UIChestController>();
        screen.chestsContainer = chests.gameObject;
        var cover = DialogUI.Node("CoverArea", panel);
        cover.anchoredPosition = new Vector2(-172f, -206f);
        cover.sizeDelta = new Vector2(56f, 56f);
        screen.cdCoverImage = MenuViews.Picture(cover, "Cover", "Art/Menus/disc", Vector2.zero, new Vector2(56f, 56f));
        screen.cdCoverImage.raycastTarget = false;
        screen.chestCdContainer = cover.gameObject;
        cover.gameObject.SetActive(false);

        view.tapToContinue = DialogUI.Label(root, "TapToContinue", "", 20, Color.white, new Vector2(0f, -300f), new Vector2(440f, 30f));

        // The completion bar of a loss: groove, fill from the left and its percentage.
        var bar = DialogUI.Node("Completion", panel);
        bar.anchoredPosition = new Vector2(0f, -250f);
        bar.sizeDelta = new Vector2(360f, 28f);
        MenuViews.Picture(bar, "Groove", "Art/Menus/End/bar_groove", Vector2.zero, new Vector2(360f, 28f));
        view.completionFill = MenuViews.Picture(bar, "Fill", "Art/Menus/End/bar_fill", Vector2.zero, new Vector2(352f, 20f));
        view.completionFill.type = Image.Type.Filled;
        view.completionFill.fillMethod = Image.FillMethod.Horizontal;
        view.completionText = DialogUI.Label(bar, "Percent", "", 20, Color.white, Vector2.zero, new Vector2(120f, 28f));
        view.completion = bar.gameObject;

        // The selector bar along the bottom with the two buttons on it.
        var selector = MenuViews.Picture(root, "SelectorBar", "Art/Menus/End/selector_bar", new Vector2(0f, -400f), new Vector2(540f, 160f));
        view.bottomBackground = selector;
        screen.selectorHUDRect = selector.rectTransform;
        var main = MenuViews.PictureButton(selector.rectTransform, "MainMenu", "Art/Menus/button_main", new Vector2(-120f, 10f), out view.mainLabel);
        var replay = MenuViews.PictureButton(selector.rectTransform, "Replay", "Art/Menus/button_replay", new Vector2(120f, 10f), out view.replayLabel);
        main.onClick.AddListener(view.MainMenu);
        replay.onClick.AddListener(view.Replay);
        return go;
    }

    static GameObject RewardTemplate()
    {
        var root = MenuViews.Window("LevelReward", out var panel);
        var go = root.gameObject;
        var overlay = go.AddComponent<UILevelRewardController>();
        var view = go.AddComponent<LevelRewardView>();
        view.level = DialogUI.Label(panel, "Level", "", 34, Color.white, new Vector2(0f, 272f), new Vector2(440f, 60f));
        view.medal = MenuViews.Picture(panel, "Medal", "Art/Menus/medal", new Vector2(0f, 120f), new Vector2(144f, 160f)).gameObject;
        // A song prize: its cover disc and its three difficulty levels; a card prize: its figure.
        var song = DialogUI.Node("SongReward", panel);
        song.anchoredPosition = new Vector2(0f, 110f);
        song.sizeDelta = new Vector2(440f, 260f);
        view.cover = MenuViews.Picture(song, "Cover", "Art/Menus/disc", new Vector2(0f, 30f), new Vector2(170f, 170f));
        view.difficulties = new Text[3];
        // Each difficulty's level number over the difficulty's name, so the numbers say what they are.
        for (int i = 0; i < 3; i++)
        {
            view.difficulties[i] = DialogUI.Label(song, "Difficulty" + i, "", 30, Color.white, new Vector2((i - 1) * 110f, -82f), new Vector2(100f, 40f));
            DialogUI.Label(song, "DifficultyName" + i, Localization.GetText("UIPreGame", 1 + i), 18, MenuViews.ink, new Vector2((i - 1) * 110f, -112f), new Vector2(100f, 24f));
        }
        view.songReward = song.gameObject;
        overlay.cardContainer = view.Stage(panel, "CardReward", new Vector2(0f, 40f));
        view.prizeName = DialogUI.Label(panel, "Prize", "", 32, MenuViews.ink, new Vector2(0f, -60f), new Vector2(440f, 60f));
        view.description = DialogUI.Label(panel, "Description", "", 22, MenuViews.ink, new Vector2(0f, -160f), new Vector2(420f, 120f));
        // A tap anywhere goes on to the next prize or back: the overlay says so.
        DialogUI.Label(panel, "TapToContinue", Localization.GetText("UIPostGame", 20), 20, MenuViews.ink, new Vector2(0f, -250f), new Vector2(420f, 30f));
        return go;
    }
}

/// <summary>
/// Keeps the header bar (wallet and level bar) in front of the screen it sits on while the screen is shown: a screen
/// placed on a canvas of a layer above the bar's own (the play field's menus canvas) raises the bar to that layer,
/// just above the canvas and the figures on it and under the flying coins, and puts it back when the screen closes.
/// </summary>
internal sealed class HeaderOverScreen : Behaviour
{
    /// <summary>The bar's lowest sorting order as built (its background).</summary>
    public const int headerLowestOrder = 10;

    bool m_raised, m_checked;

    protected override void OnEnable() => m_checked = false;

    // Checked once the screen is in place: the pool places a copy on its canvas after waking it.
    protected override void LateUpdate()
    {
        if (m_checked)
            return;
        m_checked = true;
        var canvas = GetComponentInParent<Canvas>();
        if (canvas == null || SortingLayer.NameToID(canvas.sortingLayerName) <= SortingLayer.NameToID("GUI"))
            return;
        // Above the canvas's figures (one order above it), under the coins that fly into the bar.
        HeaderController.SetHeaderLayer(canvas.sortingLayerName, canvas.sortingOrder + 2 - headerLowestOrder);
        m_raised = true;
    }

    protected override void OnDisable()
    {
        if (!m_raised)
            return;
        m_raised = false;
        HeaderController.ResetHeaderLayer();
    }
}

/// <summary>
/// A figure's place on a screen canvas: keeps its world scale at <see cref="worldScale"/> whatever the canvas's scale,
/// so a skeleton under it has the size it has in the lobby.
/// </summary>
internal sealed class FigureStage : Behaviour
{
    public float worldScale = 0.62f;

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        var parent = transform.parent;
        if (parent is null)
            return;
        var s = parent.lossyScale;
        if (s.x == 0f || s.y == 0f)
            return;
        var local = new Vector3(worldScale / s.x, worldScale / s.y, 1f);
        if (!transform.localScale.Equals(local)) transform.localScale = local;
    }
}

/// <summary>Shows what the end-of-song screen holds and hands its two buttons to it.</summary>
internal sealed class EndSongView : Behaviour
{
    public Text? title, record, stats, highScore, chest, mainLabel, replayLabel, completionText, difficulty, tapToContinue;
    public Image? background, notch, bottomBackground, badgeFill, reflection, completionFill;
    public Image[] letters = Array.Empty<Image>(), sparkles = Array.Empty<Image>();
    public Sprite?[] letterSprites = Array.Empty<Sprite?>();
    public Sprite? winHeader, loseHeader, sssBackground, ssSheen, sssSheen, plainFill;
    public GameObject? completion;
    public readonly List<GameObject> stages = new();

    static readonly Color s_winColor = new(0.239f, 0.863f, 0.592f, 1f), s_gameOverColor = new(1f, 0.42f, 0.42f, 1f);

    UIEndGameController? m_screen;
    int m_shown = -1;
    bool m_burst, m_loop;
    float m_sparkleTime;

    /// <summary>A place for a figure under the panel.</summary>
    public Transform Stage(RectTransform _panel, string _name, Vector2 _at)
    {
        var rt = DialogUI.Node(_name, _panel);
        rt.anchoredPosition = _at;
        var stage = rt.gameObject.AddComponent<FigureStage>();
        stage.Fit();
        stages.Add(rt.gameObject);
        return rt;
    }

    protected override void LateUpdate()
    {
        m_screen ??= GetComponent<UIEndGameController>();
        var status = m_screen?.endSongStatus;
        if (m_screen is null || status is null) return;
        if (m_shown != m_screen.prepared)
            Dress(m_screen, status);
        Set(title, m_screen.songTitleText);
        Set(record, m_screen.newRecord ? Localization.GetText("UIPostGame", 11) : "");
        Set(stats, Localization.GetText("UIPostGame", 4) + " " + m_screen.perfectNotesText + "   " + Localization.GetText("UIPostGame", 5) + " " + m_screen.greatNotesText
            + "\n" + Localization.GetText("UIPostGame", 7) + " " + m_screen.missNotesText + "   " + Localization.GetText("UIPostGame", 8) + " " + m_screen.pickUpsText
            + "\n" + Localization.GetText("UIPostGame", 3) + " " + m_screen.maxComboText + "   " + Localization.GetText("UIPostGame", 9) + " " + m_screen.generalAcurracyText);
        Set(highScore, m_screen.highscoreText);
        Set(chest, m_screen.chestTitleText);
        Set(difficulty, Localization.GetText("UIPostGame", 10) + " " + m_screen.difficultyText);
        Set(tapToContinue, status.gameOver ? "" : m_screen.tapToContinueText);
        Set(mainLabel, m_screen.mainMenuButtonText.Length > 0 ? m_screen.mainMenuButtonText : Localization.GetText("UIPostGame", 22));
        Set(replayLabel, Localization.GetText("UIPostGame", 12));
        if (status.gameOver)
        {
            if (completionFill is not null && completionFill.fillAmount != m_screen.completitionFill) completionFill.fillAmount = m_screen.completitionFill;
            Set(completionText, m_screen.completitionText);
        }
        // The figures stand above the canvas: they step aside while a level-up overlay is in front.
        bool figures = !UILevelRewardController.onScreen;
        foreach (var stage in stages)
            if (stage.activeSelf != figures) stage.SetActive(figures);
        Sparkle();
    }

    /// <summary>Colours, pictures and the badge for a new result.</summary>
    void Dress(UIEndGameController _screen, EndSongStatus _status)
    {
        m_shown = _screen.prepared;
        var look = _screen.rankLook;
        bool lost = _status.gameOver;
        if (notch is not null)
        {
            notch.sprite = lost ? loseHeader : winHeader;
            notch.color = lost || _status.rank < ScoreRank.D ? Color.white : EndSongScreen.backgroundsRankColors[_screen.backgroundColorIndex];
        }
        if (background is not null)
        {
            bool sss = !lost && _screen.sssBackground;
            background.sprite = sss ? sssBackground : null;
            background.color = sss ? Color.white : lost ? MenuViews.veil : Dim(EndSongScreen.backgroundsRankColors[_screen.backgroundColorIndex]);
        }
        if (bottomBackground is not null) bottomBackground.color = lost ? s_gameOverColor : s_winColor;
        if (completion is not null) completion.SetActive(lost);

        int[] slots = { look.letter0, look.letter1, look.letter2 };
        int shown = slots.Count(s => s >= 0);
        for (int i = 0; i < letters.Length; i++)
        {
            int sprite = slots[i];
            letters[i].gameObject.SetActive(sprite >= 0);
            if (sprite < 0) continue;
            letters[i].sprite = letterSprites[Math.Clamp(sprite, 0, letterSprites.Length - 1)];
            // The shown letters are centred on the badge, close together.
            letters[i].rectTransform.anchoredPosition = new Vector2((i - (shown - 1) * 0.5f) * 30f, 14f);
        }
        if (badgeFill is not null)
        {
            badgeFill.sprite = look.material switch { BadgeMaterial.SS => ssSheen, BadgeMaterial.SSS => sssSheen, _ => plainFill };
            var shared = ResourcesReferences.instance?.badgesRankColors ?? Array.Empty<Color>();
            badgeFill.color = look.material != BadgeMaterial.None ? Color.white
                : look.sharedColor ? (look.colorIndex < shared.Length ? shared[look.colorIndex] : Color.white)
                : EndSongScreen.badgesRankColors[Math.Clamp(look.colorIndex, 0, EndSongScreen.badgesRankColors.Length - 1)];
        }
        reflection?.gameObject.SetActive(look.reflection);
        switch (look.particles)
        {
            case BadgeParticles.Play:
                m_burst = m_loop = true;
                m_sparkleTime = 0f;
                break;
            case BadgeParticles.StopLoop:
                m_loop = false;
                break;
        }
    }

    static Color Dim(Color _c) => new(_c.r * 0.35f, _c.g * 0.35f, _c.b * 0.35f, 0.94f);

    /// <summary>The badge's particles: a burst thrown outwards once, then a loop of sparkles circling the medal.</summary>
    void Sparkle()
    {
        m_sparkleTime += Time.deltaTime;
        bool burst = m_burst && m_sparkleTime < 0.6f;
        for (int i = 0; i < sparkles.Length; i++)
        {
            var sparkle = sparkles[i];
            bool on = burst || m_loop;
            if (sparkle.gameObject.activeSelf != on) sparkle.gameObject.SetActive(on);
            if (!on) continue;
            float angle = i * MathF.PI * 2f / sparkles.Length + (burst ? 0f : m_sparkleTime * 0.8f);
            float radius = burst ? 40f + m_sparkleTime * 120f : 86f;
            sparkle.rectTransform.anchoredPosition = new Vector2(MathF.Cos(angle) * radius, 14f + MathF.Sin(angle) * radius);
            float pulse = 0.7f + 0.3f * MathF.Sin(m_sparkleTime * 5f + i);
            sparkle.rectTransform.localScale = new Vector3(pulse, pulse, 1f);
        }
    }

    static void Set(Text? _text, string _value)
    {
        if (_text is not null && _text.text != _value) _text.text = _value;
    }

    public void MainMenu() => GetComponent<UIEndGameController>()?.GameOverAndBackToMainMenu();

    public void Replay() => GetComponent<UIEndGameController>()?.GetBackToSongSelectedButton();
}

/// <summary>Shows the level-up prize the overlay holds: a song's cover and difficulty levels, or a card's figure.</summary>
internal sealed class LevelRewardView : Behaviour
{
    public Text? level, prizeName, description;
    public Text[] difficulties = Array.Empty<Text>();
    public Image? cover;
    public GameObject? songReward, medal;
    public readonly List<GameObject> stages = new();
    static readonly Color s_deactivated = new(0.42f, 0.478f, 0.588f, 1f);
    UILevelRewardController? m_overlay;
    CollectableMeta? m_shown;

    public Transform Stage(RectTransform _panel, string _name, Vector2 _at)
    {
        var rt = DialogUI.Node(_name, _panel);
        rt.anchoredPosition = _at;
        rt.gameObject.AddComponent<FigureStage>().Fit();
        stages.Add(rt.gameObject);
        return rt;
    }

    protected override void LateUpdate()
    {
        m_overlay ??= GetComponent<UILevelRewardController>();
        if (m_overlay is null) return;
        if (level is not null) level.text = m_overlay.levelText;
        if (prizeName is not null) prizeName.text = m_overlay.titleRewardText;
        if (description is not null) description.text = m_overlay.descriptionText;
        if (songReward is not null && songReward.activeSelf != m_overlay.songRewardShown) songReward.SetActive(m_overlay.songRewardShown);
        bool plain = !m_overlay.songRewardShown && !m_overlay.characterRewardShown;
        if (medal is not null && medal.activeSelf != plain) medal.SetActive(plain);
        if (ReferenceEquals(m_shown, m_overlay.prize)) return;
        m_shown = m_overlay.prize;
        if (m_overlay.prize is SongMeta song && cover is not null)
            cover.sprite = Resources.Load<Sprite>("Art/Menus/Covers/" + song.clipName) ?? Resources.Load<Sprite>("Art/Menus/disc");
        var refs = ResourcesReferences.instance;
        for (int i = 0; i < difficulties.Length && i < 3; i++)
        {
            difficulties[i].text = m_overlay.difficultiesText[i];
            difficulties[i].color = m_overlay.difficultiesOpen[i] && refs is not null && refs.difficultyBackgroundColors.Length > i
                ? refs.GetDifficultyBackgroundColor((Difficulties)i) : s_deactivated;
        }
    }
}
