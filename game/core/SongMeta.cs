/*
 * Describes one song and keeps the player's progress on it in prefs saved under the card's own
 * group. The descriptive fields come from the asset, while the JsonIgnore arrays hold one pref per
 * difficulty and stay empty until InitializePrefs fills them. Getters and setters reach those
 * arrays through Cell, so a missing pref reads as 0 or false and a write to it is dropped. After a
 * won song SetEndLevel raises the records that were beaten and counts the clear.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Engine;
using Game.Play;
using Kestal;
using Kestal.Prefs;
using Kestal.Save;

namespace Game;

/// <summary>A song card: its clip and level files, its levels per difficulty and its records per difficulty.</summary>
public sealed class SongMeta : CollectableMeta
{
    /// <summary>
    /// Position d must match the Difficulties value d, because InitializePrefs fills slot d by this
    /// list and Cell reads it by the enum value. The names also prefix the save keys, such as
    /// "EasyhighScore", so renaming an enum member would leave earlier records behind.
    /// </summary>
    static readonly string[] s_difficultyNames = { nameof(Difficulties.Easy), nameof(Difficulties.Normal), nameof(Difficulties.Hard) };

    public int nameIndex;
    /// <summary>
    /// In seconds of song time, without the silence at the head of the file, which
    /// GetStartTimePreview adds.
    /// </summary>
    public float startTimePreview;
    public float durationPreview = 30f;
    public int bpm = 180;
    public float offset;
    [JsonIgnore]
    public object? music;
    public string clipName = "";
    public Difficulties[] difficulty = Array.Empty<Difficulties>();
    public int[] difficultyLevels = Array.Empty<int>();
    public bool initialUnlocked;
    public StageAchievement[] stageAchievementsQuests = Array.Empty<StageAchievement>();

    [JsonIgnore]
    public PrefBool? favSong;
    [JsonIgnore]
    public readonly PrefInt?[] highScore = new PrefInt?[3];
    [JsonIgnore]
    public readonly PrefInt?[] rank = new PrefInt?[3];
    [JsonIgnore]
    public readonly PrefInt?[] combo = new PrefInt?[3];
    [JsonIgnore]
    public readonly PrefInt?[] clearTimes = new PrefInt?[3];
    [JsonIgnore]
    public readonly PrefFloat?[] accuracy = new PrefFloat?[3];
    [JsonIgnore]
    public readonly PrefBool?[] fullcombo = new PrefBool?[3];
    [JsonIgnore]
    public readonly PrefBool?[] difficultyUnlockStatus = new PrefBool?[3];

    public string songName => Localization.GetText("songsName", nameIndex);

    /// <summary>
    /// Binds the card to its saved records. The base call comes first, since collectablePref is
    /// read right after it and becomes the parent of the prefs made here.
    /// </summary>
    public override void InitializePrefs(PrefParent? _prefParent)
    {
        base.InitializePrefs(_prefParent);
        var group = collectablePref;
        favSong = SaveCentral.GetPref("favSong", false, false, Pref.MergeType.Greater, group);
        for (int d = 0; d < s_difficultyNames.Length; d++)
        {
            string name = s_difficultyNames[d];
            highScore[d] = SaveCentral.GetPref(name + "highScore", 0, false, Pref.MergeType.Greater, group);
            rank[d] = SaveCentral.GetPref(name + "rank", 0, false, Pref.MergeType.Greater, group);
            accuracy[d] = SaveCentral.GetPref(name + "accuracy", 0f, false, Pref.MergeType.Greater, group);
            combo[d] = SaveCentral.GetPref(name + "combo", 0, false, Pref.MergeType.Greater, group);
            clearTimes[d] = SaveCentral.GetPref(name + "clearTimes", 0, false, Pref.MergeType.Greater, group);
            difficultyUnlockStatus[d] = SaveCentral.GetPref(name + "difficultyUnlockStatus", false, false, Pref.MergeType.Greater, group);
            fullcombo[d] = SaveCentral.GetPref(name + "fullcombo", false, false, Pref.MergeType.Greater, group);
        }
        // Achievement progress is keyed by position, for example "0stageAchievementsCleared" for
        // the first quest. Reordering or inserting quests in the asset would hand saved progress
        // to a different quest; adding at the end keeps the earlier keys.
        for (int i = 0; i < stageAchievementsQuests.Length; i++)
            stageAchievementsQuests[i].cleared = SaveCentral.GetPref(i.ToString(CultureInfo.InvariantCulture) + "stageAchievementsCleared", 0, false, Pref.MergeType.Greater, group);
        // Has to come after the loop: SetFreshUnlocked writes to the difficultyUnlockStatus slots,
        // and while those are null the unlocks would be lost. The IsUnlocked test keeps this from
        // running again for a song already open.
        if (initialUnlocked && !IsUnlocked())
            SetFreshUnlocked();
    }

    /// <summary>A song opens with its Easy and Normal difficulties; Hard is earned.</summary>
    public override void SetFreshUnlocked()
    {
        base.SetFreshUnlocked();
        UnlockDifficulty(Difficulties.Easy);
        UnlockDifficulty(Difficulties.Normal);
    }

    public override string GetName() => songName;

    /// <summary>
    /// Tells whether the asset lists this difficulty, which is separate from whether the player has
    /// unlocked it.
    /// </summary>
    public bool HasDifficulty(Difficulties _difficultyToCheck) => Array.IndexOf(difficulty, _difficultyToCheck) >= 0;

    public bool IsDifficultyUnlocked(Difficulties _difficultyToCheck) => Cell(difficultyUnlockStatus, _difficultyToCheck)?.content ?? false;

    public void UnlockDifficulty(Difficulties _difficultyToCheck) => Cell(difficultyUnlockStatus, _difficultyToCheck)?.SetValue(true);

    /// <summary>The song's level number at a difficulty; 0 when the song has none there.</summary>
    public int GetDifficultyLevel(Difficulties _difficulty)
    {
        // The level list may be shorter than the difficulty range: with two entries, difficulty
        // value 2 gives 0.
        int d = (int)_difficulty;
        return d >= 0 && d < difficultyLevels.Length ? difficultyLevels[d] : 0;
    }

    public object? GetMusicSong() => music;

    public int GetHighscore(Difficulties _difficulty) => Cell(highScore, _difficulty)?.content ?? 0;

    /// <summary>
    /// The saved default 0 is also rank D, so a song never won reads as D here; GetClearTimes tells
    /// the two apart.
    /// </summary>
    public ScoreRank GetRank(Difficulties _difficulty) => (ScoreRank)(Cell(rank, _difficulty)?.content ?? 0);

    public float GetAccuracy(Difficulties _difficulty) => Cell(accuracy, _difficulty)?.content ?? 0f;

    public int GetCombo(Difficulties _difficulty) => Cell(combo, _difficulty)?.content ?? 0;

    public int GetClearTimes(Difficulties _difficulty) => Cell(clearTimes, _difficulty)?.content ?? 0;

    public void SetHighscore(int _highscore, Difficulties _difficulty) => Cell(highScore, _difficulty)?.SetValue(_highscore);

    public void SetRank(ScoreRank _rank, Difficulties _difficulty) => Cell(rank, _difficulty)?.SetValue((int)_rank);

    public void SetAccuracy(float _accuracy, Difficulties _difficulty) => Cell(accuracy, _difficulty)?.SetValue(_accuracy);

    public void SetCombo(int _combo, Difficulties _difficulty) => Cell(combo, _difficulty)?.SetValue(_combo);

    /// <summary>
    /// Adds one to the saved count, so 7 becomes 8; without a cell nothing is written.
    /// </summary>
    public void AddClearTime(Difficulties _difficulty)
    {
        var cell = Cell(clearTimes, _difficulty);
        cell?.SetValue(cell.content + 1);
    }

    public void SetFullCombo(Difficulties _difficulty) => Cell(fullcombo, _difficulty)?.SetValue(true);

    public bool isFullComboByDifficulty(Difficulties _difficulty) => Cell(fullcombo, _difficulty)?.content ?? false;

    /// <summary>
    /// Slots still null before InitializePrefs count as no full combo.
    /// </summary>
    public bool isAnyFullCombo()
    {
        for (int d = 0; d < fullcombo.Length; d++)
        {
            if (fullcombo[d]?.content ?? false)
                return true;
        }
        return false;
    }

    /// <summary>Records a won song at a difficulty; a better score is also written back into the result.</summary>
    public void SetEndLevel(EndSongStatus _endStatus, Difficulties _difficulty)
    {
        // The score is measured against the high score carried in the result, not the saved one,
        // so the caller must fill it in beforehand. With 900 carried and 1000 scored, both the
        // pref and the result become 1000; an equal score changes nothing.
        if (_endStatus.score > _endStatus.highScore)
        {
            SetHighscore(_endStatus.score, _difficulty);
            _endStatus.highScore = _endStatus.score;
        }
        // Ranks compare as numbers, so a saved B (2) is replaced by S (4) but not by C (1). A
        // first win with D writes nothing, as 0 is not below 0, and still reads as D.
        if ((int)GetRank(_difficulty) < (int)_endStatus.rank)
            SetRank(_endStatus.rank, _difficulty);
        if (_endStatus.generalAccuracy > GetAccuracy(_difficulty))
            SetAccuracy(_endStatus.generalAccuracy, _difficulty);
        if (GetCombo(_difficulty) < _endStatus.maxCombo)
            SetCombo(_endStatus.maxCombo, _difficulty);
        if (_endStatus.fullCombo)
            SetFullCombo(_difficulty);
        // Runs for each recorded win, even when no record was beaten.
        AddClearTime(_difficulty);
    }

    /// <summary>
    /// Builds a new list on each call, in asset order; it is empty when no quest belongs to the
    /// difficulty.
    /// </summary>
    public List<StageAchievement> GetAchievementByDifficulty(Difficulties _difficultyToCheck)
    {
        var list = new List<StageAchievement>();
        for (int i = 0; i < stageAchievementsQuests.Length; i++)
        {
            if (stageAchievementsQuests[i].difficulty == _difficultyToCheck)
                list.Add(stageAchievementsQuests[i]);
        }
        return list;
    }

    /// <summary>
    /// Counts finished quests over the whole song; the overload below limits the count to one
    /// difficulty.
    /// </summary>
    public int GetNumberAchievementsUnlocked()
    {
        int n = 0;
        for (int i = 0; i < stageAchievementsQuests.Length; i++)
        {
            if (stageAchievementsQuests[i].IsDone())
                n++;
        }
        return n;
    }

    public int GetNumberAchievementsUnlocked(Difficulties _difficulty)
    {
        int n = 0;
        for (int i = 0; i < stageAchievementsQuests.Length; i++)
        {
            if (stageAchievementsQuests[i].difficulty == _difficulty && stageAchievementsQuests[i].IsDone())
                n++;
        }
        return n;
    }

    /// <summary>Song time 0 is <see cref="Gameplay.silenceTime"/> ms into every song file.</summary>
    public float GetStartTimePreview() => startTimePreview + Gameplay.silenceTime / 1000f;

    /// <summary>
    /// Turns a difficulty into its slot. A value outside the array, such as 3 with three slots,
    /// logs an error and gives null instead of throwing, and callers rely on that null through
    /// their ?. operators. A slot not yet filled also gives null, but without a log line.
    /// </summary>
    static T? Cell<T>(T?[] cells, Difficulties difficulty) where T : Pref
    {
        int d = (int)difficulty;
        if (d >= 0 && d < cells.Length)
            return cells[d];
        Debug.LogError("SONGS: no difficulty " + d.ToString(CultureInfo.InvariantCulture));
        return null;
    }
}
