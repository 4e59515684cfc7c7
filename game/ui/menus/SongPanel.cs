using System.Globalization;
using Engine;
using Game.Play;

namespace Game;

/// <summary>
/// The selected-song panel's choices: which difficulty a song opens on and plays at, and the record texts of the
/// chosen difficulty.
/// </summary>
public static class SongPanel
{
    /// <summary>
    /// Fills the panel's stage-goal rows for a song at a difficulty into the container given; set by the stage-goal
    /// rows' owner, called by the panel's view on every refresh. Unset: the container stays empty.
    /// </summary>
    public static Action<Engine.UI.RectTransform, SongMeta, Difficulties>? stageGoalRows;

    /// <summary>
    /// The difficulty a song falls back to when the stored one is locked: the second-to-last of the song's own
    /// difficulties (Normal for three), its only one for a song with a single difficulty, Normal for a song that
    /// lists none.
    /// </summary>
    public static Difficulties FallbackDifficulty(SongMeta _song)
    {
        var own = _song.difficulty;
        if (own.Length == 0) return Difficulties.Normal;
        return own[Math.Max(0, own.Length - 2)];
    }

    /// <summary>The stored choice when the song has it unlocked, else the fallback.</summary>
    public static Difficulties DifficultyFor(SongMeta _song, Difficulties _stored) =>
        _song.IsDifficultyUnlocked(_stored) ? _stored : FallbackDifficulty(_song);

    /// <summary>
    /// The button shown wide and selected: the selected difficulty when unlocked, else the fallback of an unlocked
    /// song, none for a locked song (every button narrow).
    /// </summary>
    public static Difficulties? WideButton(SongMeta _song, Difficulties _selected)
    {
        if (_song.IsDifficultyUnlocked(_selected)) return _selected;
        return _song.IsUnlocked() ? FallbackDifficulty(_song) : null;
    }

    /// <summary>The panel opens a song: its difficulty becomes the player's stored choice or the fallback.</summary>
    public static void ChooseSong(SongMeta _song)
    {
        var stored = (Difficulties)(GeneralStats.userDifficultySelected?.content ?? (int)Difficulties.Normal);
        UISongManager.actualDifficultySelectedIndex = DifficultyFor(_song, stored);
    }

    /// <summary>A difficulty button: chosen for this song and stored as the player's choice.</summary>
    public static void SelectDifficulty(SongMeta _song, Difficulties _difficulty)
    {
        if (!_song.IsDifficultyUnlocked(_difficulty)) return;
        UISongManager.actualDifficultySelectedIndex = _difficulty;
        GeneralStats.userDifficultySelected?.SetValue((int)_difficulty);
    }

    /// <summary>
    /// The play button: a locked choice falls back again, the song becomes the one in play and the song manager of
    /// the play field starts it. False when nothing started.
    /// </summary>
    public static bool PlaySong(SongMeta _song)
    {
        if (!_song.IsUnlocked()) return false;
        var difficulty = UISongManager.actualDifficultySelectedIndex;
        if (!_song.IsDifficultyUnlocked(difficulty)) UISongManager.actualDifficultySelectedIndex = FallbackDifficulty(_song);
        var manager = GameSongManager.instance;
        if (manager is null)
        {
            Debug.LogError("[PANEL] no play field to start " + _song.clipName + " on");
            return false;
        }
        GeneralStats.songInGame = _song;
        if (_song.IsNew()) _song.SetViewAndUnlocked();
        if (!manager.StartSong()) return false;
        GeneralStats.lastDifficultyInGame?.SetValue((int)UISongManager.actualDifficultySelectedIndex);
        return true;
    }

    /// <summary>The record texts at a difficulty; a song never cleared there shows dashes and no badge.</summary>
    public readonly record struct Records(string score, string accuracy, string rank, string combo, string clearTimes, bool badge);

    public static Records RecordsOf(SongMeta _song, Difficulties _difficulty, CultureInfo _culture)
    {
        int high = _song.GetHighscore(_difficulty);
        if (high <= 0) return new Records("-   ", "-   ", "-", "-", "-", false);
        return new Records(high.ToString(CultureInfo.InvariantCulture), _song.GetAccuracy(_difficulty).ToString("P1", _culture),
            _song.GetRank(_difficulty).ToString(), _song.GetCombo(_difficulty).ToString(CultureInfo.InvariantCulture),
            _song.GetClearTimes(_difficulty).ToString(CultureInfo.InvariantCulture), true);
    }
}
