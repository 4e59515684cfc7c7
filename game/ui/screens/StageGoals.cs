using Engine;
using Engine.UI;
using Game.PopUps;

namespace Game;

/// <summary>One stage goal: the difficulty's medal, uncovered once the goal is cleared (newly or not), and its text.</summary>
public sealed class UIStageAchievementController : Behaviour
{
    public const float HardMedalScale = 1.45f;

    public Image? medalImage, medalMasks;
    public Text? achievementText;
    public Color disabledColor = new(0.29f, 0.239f, 0.4f, 0.9f);
    public ParticleSystem? badgeParticles;

    public void PrepareStageAchievement(StageAchievement _stageAchievement, Difficulties _difficulty)
    {
        bool covered = !_stageAchievement.IsDone();
        if (medalMasks != null) medalMasks.gameObject.SetActive(covered);
        if (medalImage != null)
        {
            var medals = ResourcesReferences.instance?.medalSprite;
            int d = (int)_difficulty;
            if (medals is not null && d >= 0 && d < medals.Length && medals[d] != null) medalImage.sprite = medals[d];
            float s = _difficulty == Difficulties.Hard ? HardMedalScale : 1f;
            medalImage.transform.localScale = new Vector3(s, s, 1f);
        }
        if (achievementText != null) achievementText.text = _stageAchievement.description;
        if (covered)
        {
            if (medalMasks != null) medalMasks.color = disabledColor;
            badgeParticles?.Stop();
            badgeParticles?.Clear();
        }
        else
        {
            if (medalMasks != null) medalMasks.color = Color.white;
            badgeParticles?.Play();
        }
    }
}

/// <summary>
/// The stage goals of every difficulty of one song. Each difficulty has the covers and texts its column was built
/// with; a song with more goals than that gets more rows in the column (copies of its first), so no goal is left out.
/// A song with fewer leaves the extra rows as they are.
/// </summary>
public sealed class StageAchievementsPopUp : GenericPopUp
{
    public static StageAchievementsPopUp? instance;

    public List<Image?> easyMedalMasks = new(), normalMedalMasks = new(), hardMedalMasks = new();
    public List<Text?> easyAchievementTexts = new(), normalAchievementTexts = new(), hardAchievementTexts = new();
    /// <summary>The rows' parents, one per difficulty: where extra rows are added.</summary>
    public RectTransform?[] columns = new RectTransform?[3];
    public Color disabledColor = new(0.29f, 0.239f, 0.4f, 0.9f);

    public List<StageAchievement> easyStageAchievements = new(), normalStageAchievements = new(), hardStageAchievements = new();
    public SongMeta? song;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Opens the popup on a song's goals (the song of the panel when none is given).</summary>
    public void OpenPopUp(SongMeta? _song)
    {
        song = _song ?? StageGoalRows.lastSong;
        OpenPopUp();
    }

    public override void OpenPopUp()
    {
        base.OpenPopUp();
        song ??= StageGoalRows.lastSong;
        if (song is null)
            return;
        easyStageAchievements = song.GetAchievementByDifficulty(Difficulties.Easy);
        normalStageAchievements = song.GetAchievementByDifficulty(Difficulties.Normal);
        hardStageAchievements = song.GetAchievementByDifficulty(Difficulties.Hard);
        Fill(easyStageAchievements, easyMedalMasks, easyAchievementTexts, 0);
        Fill(normalStageAchievements, normalMedalMasks, normalAchievementTexts, 1);
        Fill(hardStageAchievements, hardMedalMasks, hardAchievementTexts, 2);
    }

    void Fill(List<StageAchievement> _goals, List<Image?> _covers, List<Text?> _texts, int _column)
    {
        for (int i = 0; i < _goals.Count; i++)
        {
            while (i >= _covers.Count || i >= _texts.Count) AddRow(_covers, _texts, _column);
            bool covered = !_goals[i].IsDone();
            var cover = i < _covers.Count ? _covers[i] : null;
            var text = i < _texts.Count ? _texts[i] : null;
            if (cover != null) cover.gameObject.SetActive(covered);
            if (text != null)
            {
                text.text = _goals[i].description;
                text.color = covered ? disabledColor : Color.white;
            }
        }
    }

    /// <summary>A copy of the column's first row, placed under the column's last; with no row to copy, empty places.</summary>
    void AddRow(List<Image?> _covers, List<Text?> _texts, int _column)
    {
        var column = _column < columns.Length ? columns[_column] : null;
        var model = _covers.Count > 0 && _covers[0] != null ? RowOf(_covers[0]!.transform, column) : null;
        if (column == null || model == null)
        {
            _covers.Add(null);
            _texts.Add(null);
            return;
        }
        var row = EngineObject.Instantiate(model.gameObject, column, false);
        row.name = model.name + "_" + _covers.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var cover = row.GetComponentsInChildren<Image>().FirstOrDefault(i => i.gameObject.name == _covers[0]!.gameObject.name);
        var text = row.GetComponentInChildren<Text>();
        if (row.transform is RectTransform rt && model is RectTransform first)
            rt.anchoredPosition = first.anchoredPosition - new Vector2(0f, StageGoalRows.rowHeight * _covers.Count);
        _covers.Add(cover);
        _texts.Add(text);
    }

    /// <summary>The child of the column that holds a cover.</summary>
    static Transform? RowOf(Transform _cover, RectTransform? _column)
    {
        var t = _cover;
        while (t.parent != null && t.parent != _column) t = t.parent;
        return t.parent == _column ? t : null;
    }
}

/// <summary>
/// The selected-song panel's stage-goal rows: one row per goal of the difficulty shown, drawn from the row template
/// into the panel's container, and a button there that opens the popup with every difficulty's goals.
/// </summary>
public static class StageGoalRows
{
    /// <summary>The row template (a <see cref="UIStageAchievementController"/>) and the popup; set by the scene.</summary>
    public static GameObject? rowTemplate, openButtonTemplate;
    public static StageAchievementsPopUp? popUp;
    public static float rowHeight = 34f;

    /// <summary>The song the panel showed last: the popup opens on it.</summary>
    public static SongMeta? lastSong;

    static readonly List<StageAchievement> s_goals = new();
    static readonly List<UIStageAchievementController> s_rows = new();

    public static void Fill(RectTransform _container, SongMeta _song, Difficulties _difficulty)
    {
        lastSong = _song;
        // Scratch lists: the panel fills its rows at every paging of the carousel.
        var goals = s_goals;
        var rows = s_rows;
        goals.Clear();
        rows.Clear();
        var quests = _song.stageAchievementsQuests;
        for (int i = 0; i < quests.Length; i++)
            if (quests[i].difficulty == _difficulty) goals.Add(quests[i]);
        foreach (Transform child in _container)
            if (child.GetComponent<UIStageAchievementController>() is { } row) rows.Add(row);
        if (rowTemplate == null)
        {
            rows.Clear();
            Debug.LogError("STAGEGOALS: no row template to draw the stage goals with");
            return;
        }
        while (rows.Count < goals.Count)
        {
            var go = EngineObject.Instantiate(rowTemplate, _container, false);
            go.SetActive(true);
            rows.Add(go.GetComponent<UIStageAchievementController>()!);
        }
        for (int i = 0; i < rows.Count; i++)
        {
            bool used = i < goals.Count;
            rows[i].gameObject.SetActive(used);
            if (!used) continue;
            rows[i].PrepareStageAchievement(goals[i], _difficulty);
            if (rows[i].transform is RectTransform rt) rt.anchoredPosition = new Vector2(0f, -i * rowHeight);
        }
        rows.Clear();
        goals.Clear();
        if (openButtonTemplate != null && _container.Find(openButtonTemplate.name) == null)
        {
            var open = EngineObject.Instantiate(openButtonTemplate, _container, false);
            open.name = openButtonTemplate.name;
            open.SetActive(true);
            open.GetComponent<Button>()?.onClick.AddListener(OpenPopUp);
        }
    }

    public static void OpenPopUp()
    {
        if (popUp == null)
        {
            Debug.LogError("STAGEGOALS: no stage-goals popup in this scene");
            return;
        }
        popUp.OpenPopUp(lastSong);
    }
}
