/*
 * Takes the game's analytics calls without sending or keeping anything: start-up and the level
 * events write one log line each, while the currency and level-up events do nothing. No call
 * returns a value or changes state, so callers cannot depend on a result.
 */
using Engine;

namespace Game.Stubs;

/// <summary>Not built yet: the game's analytics vocabulary. The calls the core makes already arrive here.</summary>
public static class Analytics_Marzolette
{
    public static void Initialize() => Debug.Log("Analytics_Marzolette.Initialize: the game's analytics events are not built yet");

    public static void ChangedSoft(int _delta) { }

    public static void ChangedHard(int _delta) { }

    public static void PlayerLevelUp(int _level) { }

    /// <summary>
    /// Only song, difficulty and score reach the log line; character, pet and accuracy are accepted
    /// and dropped.
    /// </summary>
    public static void LevelWin(string _character, string _song, string _pet, float _accuracy, string _difficulty, int _score) =>
        Debug.Log($"Analytics_Marzolette.LevelWin({_song}, {_difficulty}, score {_score}): the game's analytics events are not built yet");

    public static void LevelMiss(string _song, float _time) =>
        Debug.Log($"Analytics_Marzolette.LevelMiss({_song}): the game's analytics events are not built yet");

    public static void LevelMissTap(string _song, float _position) =>
        Debug.Log($"Analytics_Marzolette.LevelMissTap({_song}): the game's analytics events are not built yet");
}
