using System.Globalization;
using Engine;
using Game.Notes;

namespace Game.Play;

/// <summary>
/// The ways out of an attempt other than its end: the restart from the pause panel, the boosted restart bought with a
/// video after a death, the continue at the point of death, the loss and the quit. Each takes the result so far for
/// the analytics, then clears the field.
/// </summary>
public sealed partial class Gameplay
{
    /// <summary>The life a continue starts with, as a share of the maximum.</summary>
    public const float continueLifeShare = 0.2f;

    /// <summary>The pause panel's restart: a new attempt with the normal life.</summary>
    public void Restart() => RestartAttempt(false);

    /// <summary>The restart bought with a video after a death: the new attempt has 20 % more life.</summary>
    public void RestartWithBoost()
    {
        Input.multiTouchEnabled = true;
        RestartAttempt(true);
    }

    void RestartAttempt(bool _boost)
    {
        Time.timeScale = 1f;
        int points = RefreshStats(false);
        if (GameSongManager.instance?.inGameSong is { } song)
        {
            var (character, pet, time, difficulty) = AttemptArguments();
            if (_boost) Analytics_Marzolette.LevelRestartBoost(character, song.clipName, pet, time, difficulty, points);
            else Analytics_Marzolette.LevelRestart(character, song.clipName, pet, time, difficulty, points);
        }
        CleanAll();
        BossController.instance?.ResetPos(true);
        GameSongManager.instance?.ResetSong(_boost);
    }

    /// <summary>The selections as decimal text, the time reached in seconds and the difficulty's name.</summary>
    (string character, string pet, float time, string difficulty) AttemptArguments() =>
        ((GeneralStats.actualCharacterSelected?.content ?? 0).ToString(CultureInfo.InvariantCulture),
         (GeneralStats.actualPetSelected?.content ?? -1).ToString(CultureInfo.InvariantCulture),
         clipFrequency > 0 ? (float)actual / clipFrequency : 0f,
         UISongManager.actualDifficultySelectedIndex.ToString());

    /// <summary>
    /// Play goes on after a paid or watched continue, 3 s before the death with a fifth of the maximum life. The
    /// events up to the death are gone; the later ones are re-armed, and the positions list and the cursors are
    /// rebuilt without the removed ones.
    /// </summary>
    public void Continue()
    {
        float at = clipSamples > 0 ? (float)actual / clipSamples : 0f;
        var gone = new List<float>();
        foreach (var (pos, e) in tapDictionary)
        {
            if (pos <= at)
            {
                e.Remove(true);
                gone.Add(pos);
            }
            else
            {
                e.RestoreTaps();
            }
        }
        foreach (float pos in gone) tapDictionary.Remove(pos);
        Time.timeScale = 1f;
        clock.justStarted = true;
        clock.PlayClip();
        int songTime = actual - (int)MathF.Round(clock.startDelayTime * clipFrequency, MidpointRounding.ToEven);
        clipCurrentSamples = Math.Max(0, songTime + clipFrequency / 1000 * silenceTime);
        RefreshLinePosition();
        life.playerLife = life.GetHealth() * continueLifeShare;
        life.RefreshPlayerLife();
        RefreshTaps();
        UpdateTaps(true);
        continueActive = false;
        topCallback = bottomCallback = null;
        autoPlayLongTapTopPos = autoPlayLongTapBottomPos = -1f;
        // The figures leave their death poses: the character stands idle again and the companion loops "Idle".
        oruAnimator?.animator?.SetupExpression(CharacterExpressions.Idle, null, 1f);
        PlayCompanion("Idle");
        BossController.instance?.ResetLastPos();
    }

    /// <summary>The pause panel's quit: the result so far for the analytics, then back to the menus.</summary>
    public void Stop()
    {
        TutorialManager.FinishFirstLoadGameplayTutorial();
        if (TutorialManager.IsInFirstChestTutorial())
        {
            Analytics_Marzolette.TutorialSkip("Gameplay");
            RewardManager.AddChest(0, 5, true, 0);
            TutorialManager.SetFirstChestTutorial();
        }
        int points = RefreshStats(false);
        if (GameSongManager.instance?.inGameSong is { } song)
        {
            var (character, pet, time, difficulty) = AttemptArguments();
            Analytics_Marzolette.LevelQuit(character, song.clipName, pet, time, difficulty, points);
        }
        GameSongManager.instance?.ExitGame();
        TutorialManager.FinishGameplayTutorial();
    }

    /// <summary>
    /// Moves the player: 0 or below to the start of the file (lead-in included), else to the song position with the
    /// lead-in added.
    /// </summary>
    public void ResetSong(float _pos)
    {
        if (!clipLoaded) return;
        clipCurrentSamples = _pos <= 0f ? 0 : (int)(_pos * clipSamples + clipFrequency / 1000 * silenceTime);
        actual = clipCurrentSamples;
    }

    /// <summary>
    /// Hides the play field's actors: the interface, the character (put out), the companion (at its out position), the
    /// game zone, the boss (placed back) and the tutorial objects. For a loss the fever background becomes the backdrop of
    /// the loss screen.
    /// </summary>
    public void PrepareForGameOver(bool _gameOver)
    {
        ingameUIContainer?.SetActive(false);
        oruAnimator?.SetCharacterOut();
        tuffoAnimation?.SetOutPosition();
        gameZone?.gameObject.SetActive(false);
        BossController.instance?.ResetPos(true);
        ActiveTutorialObjects(false);
        if (!_gameOver || views.feverBackground is not { } fever) return;
        fever.transform.position = Vector3.zero;
        fever.color = Color.white;
    }

    public void GameOver()
    {
        tutorialActive = false;
        BossController.instance?.ResetPos(true);
        UnloadClip();
    }

    public void GameOverFromContinue()
    {
        Time.timeScale = 1f;
        continueActive = false;
        GameOver();
    }

    /// <summary>Leaves the field: the background is destroyed and the field's object deactivated until the next song.</summary>
    public void DestroyAll()
    {
        if (actualScenario is not null) DestroyScenario();
        gameObject.SetActive(false);
    }
}
