using App.Start;
using Engine;
using Game;
using Game.Notes;
using Game.Play;

namespace App.Play;

/// <summary>
/// Scenes for the smoke test's screenshots of moments of a song played by autoplay in the main scene, each held still
/// once reached so the picture does not depend on the machine's pace: "boss-windup" (the boss winding up for a smash,
/// its lane pointers out), "boss-smash" (a smash against the boss under way) and "note-kinds" (the holds, ghosts,
/// sneaky notes and pickups at the start of a Normal level, with the companion beside the character).
/// </summary>
internal static class SongMomentScenes
{
    public const string WindUpName = "boss-windup";
    public const string SmashName = "boss-smash";
    public const string KindsName = "note-kinds";
    public const string FinalName = "final-screen";
    public const string TutorialHoldName = "tutorial-hold";
    public const string TutorialSmashName = "tutorial-smash";
    const string BossSong = "paper_lanterns";
    const string KindsSong = "bubble_pop";

    public static IEnumerator<float> BuildWindUp(Scene _scene) => Build(_scene, BossSong, Difficulties.Hard, SongMomentDriver.Moment.WindUp);

    public static IEnumerator<float> BuildSmash(Scene _scene) => Build(_scene, BossSong, Difficulties.Hard, SongMomentDriver.Moment.Smash);

    public static IEnumerator<float> BuildKinds(Scene _scene) => Build(_scene, KindsSong, Difficulties.Normal, SongMomentDriver.Moment.Kinds);

    public static IEnumerator<float> BuildFinal(Scene _scene) => Build(_scene, KindsSong, Difficulties.Easy, SongMomentDriver.Moment.Final);

    public static IEnumerator<float> BuildTutorialHold(Scene _scene) => BuildTutorial(_scene, SongMomentDriver.Moment.TutorialHold);

    public static IEnumerator<float> BuildTutorialSmash(Scene _scene) => BuildTutorial(_scene, SongMomentDriver.Moment.TutorialSmash);

    /// <summary>A first launch: the main scene starts the tutorial song by itself; the driver plays it by autoplay.</summary>
    static IEnumerator<float> BuildTutorial(Scene _scene, SongMomentDriver.Moment _moment)
    {
        var steps = MainScene.Build(_scene);
        while (steps.MoveNext()) yield return steps.Current;
        new GameObject("SongMomentDriver").AddComponent<SongMomentDriver>().moment = _moment;
    }

    static IEnumerator<float> Build(Scene _scene, string _song, Difficulties _difficulty, SongMomentDriver.Moment _moment)
    {
        PlayScene.song = _song;
        PlayScene.difficulty = _difficulty;
        PlayScene.autoplay = true;
        PlayScene.pet ??= 1;
        var steps = MainScene.Build(_scene);
        while (steps.MoveNext()) yield return steps.Current;
        new GameObject("SongMomentDriver").AddComponent<SongMomentDriver>().moment = _moment;
    }
}

/// <summary>
/// Takes the song to its moment and holds it there: time stops and the music pauses. For the boss the song resumes a
/// few seconds before its first smash, the way a continue resumes it, with the boss in play and the life full.
/// </summary>
internal sealed class SongMomentDriver : Behaviour
{
    public enum Moment { WindUp, Smash, Kinds, Final, TutorialHold, TutorialSmash }

    /// <summary>The song time the note kinds are held at, well inside the level's opening stretch.</summary>
    public const float kindsSeconds = 9f;

    public Moment moment;
    int m_playingFrames;
    bool m_sought, m_held;
    float m_windUp = -1f;

    protected override void Update()
    {
        var gameplay = GameSongManager.instance?.gameplay;
        if (gameplay is null || m_held || !Gameplay.play || gameplay.PreSongTime()) return;
        if (moment == Moment.Final)
        {
            StepFinal(gameplay);
            return;
        }
        if (moment is Moment.TutorialHold or Moment.TutorialSmash)
        {
            StepTutorial(gameplay);
            return;
        }
        if (moment == Moment.Kinds)
        {
            if (gameplay.clipLengthSeconds * gameplay.K >= kindsSeconds) Hold(gameplay);
            return;
        }
        var smash = gameplay.tapDictionary.Values.OfType<BossSmashStart>().FirstOrDefault();
        if (smash is null) return;
        if (!m_sought)
        {
            if (++m_playingFrames < 30) return;
            Seek(gameplay, smash.pos - 2f / gameplay.clipLengthSeconds);
            m_sought = true;
            return;
        }
        if (moment == Moment.WindUp)
        {
            if (!smash.preEventTriggered) return;
            // The wind-up's alert and the pointers come out over its first half second.
            if (m_windUp < 0f) m_windUp = Time.time;
            if (Time.time - m_windUp >= 0.5f) Hold(gameplay);
            return;
        }
        if (gameplay.smashActive && gameplay.smashTotalTaps >= 6) Hold(gameplay);
    }

    /// <summary>
    /// The end of the song: played on from some seconds before the clip's end, it is held once the final screen's
    /// last row is half-way into its entrance, after the full-combo letters have left.
    /// </summary>
    void StepFinal(Gameplay _gameplay)
    {
        if (!m_sought)
        {
            if (++m_playingFrames < 30) return;
            Seek(_gameplay, 1f - 15f / _gameplay.clipLengthSeconds);
            m_sought = true;
            return;
        }
        if (!_gameplay.ending || _gameplay.verticalLayout is not { childCount: > 0 } rows) return;
        // Held once the last row is half-way in: the ones before it stand at their full size.
        if (rows.childCount < _gameplay.finalQuests.Count + _gameplay.finalStageAchievements.Count) return;
        var last = rows.GetChild(rows.childCount - 1).GetComponent<GameplayMissionAchivementPanel>();
        if (last is null || !last.animated) return;
        if (m_windUp < 0f) m_windUp = Time.time;
        if (Time.time - m_windUp < 0.12f) return;
        Hold(_gameplay);
        LogFinalScreen(_gameplay, rows);
    }

    /// <summary>
    /// Where the rows stand, in canvas units from the rows' column middle, how big each progress fill is, how far each
    /// description reaches, and the full-combo letters' scale.
    /// </summary>
    static void LogFinalScreen(Gameplay _gameplay, Transform _rows)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        float unit = _rows.lossyScale.y;
        var line = new System.Text.StringBuilder("FinalScreen:");
        for (int i = 0; i < _rows.childCount; i++)
        {
            var row = _rows.GetChild(i).GetComponent<GameplayMissionAchivementPanel>();
            if (row is null) continue;
            var content = row.objectsToCenter.Length > 0 ? row.objectsToCenter[0] : null;
            float centre = content is null ? float.NaN : (content.position.x - _rows.position.x) / unit;
            var fill = row.barFillground?.rectTransform.rect ?? default;
            var text = row.description?.rectTransform;
            float textLeft = text is null ? float.NaN : (text.position.x - _rows.position.x) / unit - text.rect.width / 2f;
            float textRight = text is null ? float.NaN : textLeft + text.rect.width;
            line.Append(" row ").Append(i.ToString(c)).Append(" centre ").Append(centre.ToString("0", c))
                .Append(" fill ").Append(fill.width.ToString("0", c)).Append('x').Append(fill.height.ToString("0", c))
                .Append(" text ").Append(textLeft.ToString("0", c)).Append("..").Append(textRight.ToString("0", c)).Append(';');
        }
        float letters = _gameplay.fullCombo is { } fc ? fc.transform.localScale.x : float.NaN;
        line.Append(" letters ").Append(letters.ToString("0.00", c));
        Engine.Debug.Log(line.ToString());
    }

    /// <summary>
    /// The tutorial song by autoplay, taken to a few seconds before the steps that show a hold (from step 18) or the
    /// smash (from step 28) with the script set to run them, and held once the top lane's hold is held with its hand
    /// out, or once the smash has taken some touches.
    /// </summary>
    void StepTutorial(Gameplay _gameplay)
    {
        if (!_gameplay.tutorialActive) return;
        Gameplay.autoPlay = true;
        bool hold = moment == Moment.TutorialHold;
        if (!m_sought)
        {
            if (++m_playingFrames < 30) return;
            int step = hold ? 18 : 28;
            var markers = _gameplay.tapDictionary.Where(e => e.Value.type == CreatedEventType.TutorialEvent).Select(e => e.Key).ToList();
            if (markers.Count < step) return;
            // The steps before run at once, so the hands and veils stand as the script leaves them there.
            _gameplay.tutorialIndex = 1;
            while (_gameplay.tutorialIndex < step) _gameplay.NextTutorialEvent();
            // As a continue at a second before the step's marker: the events up to there go, play resumes 3 s earlier.
            _gameplay.actual = (int)((markers[step - 1] - 1f / _gameplay.clipLengthSeconds) * _gameplay.clipSamples);
            _gameplay.Continue();
            _gameplay.life.playerLife = _gameplay.life.GetHealth();
            _gameplay.life.RefreshPlayerLife();
            m_sought = true;
            return;
        }
        bool holding = _gameplay.autoPlayLongTapTopPos > 0f || _gameplay.topCallback is not null;
        if (hold ? _gameplay.tutorialIndex < 21 || !holding : _gameplay.tutorialIndex < 31 || !_gameplay.smashActive) return;
        if (m_windUp < 0f) m_windUp = Time.time;
        if (Time.time - m_windUp < 0.6f) return;
        Hold(_gameplay);
        Engine.Debug.Log("TutorialMoment: step " + _gameplay.tutorialIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + ", hold held " + holding + ", smash " + _gameplay.smashActive + " with " + _gameplay.smashTotalTaps.ToString(System.Globalization.CultureInfo.InvariantCulture) + " touches"
            + ", hand held " + (_gameplay.handTapHoldAnimationActive[1] || _gameplay.handTapHoldedAnimationActive[1]) + ", hands smashing " + _gameplay.handTapSmashingAnimationActive[1]);
    }

    /// <summary>The song goes on from 3 s before <paramref name="_pos"/>, as after a continue there.</summary>
    static void Seek(Gameplay _gameplay, float _pos)
    {
        if (BossController.instance is { } boss) boss.ingamePosition = true;
        _gameplay.actual = (int)(_pos * _gameplay.clipSamples) + _gameplay.clipFrequency / 1000 * Gameplay.silenceTime;
        _gameplay.Continue();
        _gameplay.life.playerLife = _gameplay.life.GetHealth();
        _gameplay.life.RefreshPlayerLife();
    }

    void Hold(Gameplay _gameplay)
    {
        m_held = true;
        Time.timeScale = 0f;
        _gameplay.clock.PauseClip();
        var c = System.Globalization.CultureInfo.InvariantCulture;
        string boss = BossController.instance?.animator?.GetActualExpression().ToString() ?? "none";
        string pointers = _gameplay.pointers.activeSmashPointersAnim ? "smash" : _gameplay.pointers.activePointersAnim ? "hit" : "off";
        Engine.Debug.Log("SongMoment: " + moment + " held at song time " + (_gameplay.clipLengthSeconds * _gameplay.K).ToString("0.00", c)
            + "; boss " + boss + ", pointers " + pointers + ", smash touches " + _gameplay.smashTotalTaps.ToString(c)
            + "; on screen: hold " + OnScreen<LongTap>(_gameplay) + ", ghost or sneaky " + (OnScreen<GhostTap>(_gameplay) || OnScreen<SneakySideTap>(_gameplay))
            + ", pickup " + OnScreen<Pickup>(_gameplay)
            + "; final rows " + (_gameplay.verticalLayout?.childCount ?? 0).ToString(c) + " of " + _gameplay.finalQuests.Count.ToString(c)
            + " missions, full combo " + _gameplay.sessionFullCombo);
    }

    /// <summary>Whether a lane of that kind lies between the foot and the top of the screen, untouched (a hold: any part of it).</summary>
    static bool OnScreen<T>(Gameplay _gameplay) where T : SubTap
    {
        float top = _gameplay.screenLimitTop, foot = -_gameplay.screenLimitTop;
        foreach (var e in _gameplay.tapDictionary.Values)
        {
            if (e is not Tap tap) continue;
            foreach (var lane in new[] { tap.topTap, tap.bottomTap })
            {
                if (lane is not T) continue;
                float y = _gameplay.EventWorldY(tap.pos);
                float end = lane is LongTap hold ? _gameplay.EventWorldY(hold.endPos) : y;
                if (lane is LongTap ? y <= top && end >= foot : !lane.tapped && y <= top && y >= foot) return true;
            }
        }
        return false;
    }
}
