using Engine;
using Game.Notes;
using Game.Sound;

namespace Game.Play;

/// <summary>
/// The play field: one scene component reused for every song. It owns the song clock, the level's timeline and the
/// per-frame play loop (cursors, autoplay, misses, the visible window), hands presses to <see cref="LaneInput"/> and
/// judged notes to <see cref="PlayScore"/> (score, combo, fever) and <see cref="PlayLife"/> (life, damage, shield, star).
/// Update order each frame: death and ending timers, fever seconds, hit effects, display animations, full-combo
/// letters, then the clock with the action pass, autoplay, miss pass, skill pass, holds and the visible window; then
/// the fever timer (so a note judged in a fever's last frame still counts double), life timers, lane flashes and the
/// camera. The keyboard is read first, before the play loop, as touches are.
/// </summary>
public sealed partial class Gameplay : Behaviour
{
    public static Gameplay? instance;
    /// <summary>The one home of the play flags: the field, its clock and its rules read and write these.</summary>
    public static readonly PlayState state = new();
    public static bool play { get => state.play; set => state.play = value; }
    public static bool continueActive { get => state.continueActive; set => state.continueActive = value; }
    public static bool autoPlay;
    public static int characterSoundIndex;
    public const int silenceTime = SongClock.silenceTime;

    /// <summary>The tuning values of the rules; the fields of the same names below read and write them.</summary>
    public readonly PlaySettings settings = new();
    public readonly PlayRules rules;
    /// <summary>The display references the score, life and effects draw through.</summary>
    public readonly PlayViews views = new();
    public readonly SongClock clock;
    public readonly PlayScore score;
    public readonly PlayLife life;
    public readonly NoteViews noteViews = new();
    public readonly HitSounds hitSounds = new();
    public readonly HitEffects hitEffects = new();
    public readonly LanePointers pointers;
    public readonly LaneInput input;

    // The scene's hit clicks; when one is not set the game's sound of the same name serves.
    public AudioClip? shortTapClip;
    public AudioClip? bigTapClip;
    public AudioClip? bossHitClip;
    public AudioClip? scoreClip;
    public AudioClip? speedTapClip;
    public AudioClip? ghostTapClip;
    public AudioClip? sneakTapClip;
    public AudioClip? longTapIntroClip;

    // Tuning values: the scene may override them.
    public float xScale = 0.0002f;
    public float qualityCorrection = 1f;
    public int sampleRate = 100;
    public int baseSampleRate = 100;
    public float gameZoneOffset = 3.6f;
    public float tapBaseDistance = 1.7f;
    public float skillLineOffset = 7.96f;
    public float[] threshold { get => settings.threshold; set => settings.threshold = value; }
    public float bombPickupThreshold { get => settings.bombPickupThreshold; set => settings.bombPickupThreshold = value; }
    public bool classicSelectMode = true;
    public bool forceInputUpdate = true;
    public float[] baseHitPoints { get => settings.baseHitPoints; set => settings.baseHitPoints = value; }
    public float[] accuracyMultipliers { get => settings.accuracyMultipliers; set => settings.accuracyMultipliers = value; }
    public float longTapPointsPerSecond { get => settings.longTapPointsPerSecond; set => settings.longTapPointsPerSecond = value; }
    public float smashPoints { get => settings.smashPoints; set => settings.smashPoints = value; }
    public float greatAccuracyPercent { get => settings.greatAccuracyPercent; set => settings.greatAccuracyPercent = value; }
    public float pointsPickupPoints { get => settings.pointsPickupPoints; set => settings.pointsPickupPoints = value; }
    public float lifePickupQty { get => settings.lifePickupQty; set => settings.lifePickupQty = value; }
    public float littleNormalTapDamage { get => settings.littleNormalTapDamage; set => settings.littleNormalTapDamage = value; }
    public float bigNormalTapDamage { get => settings.bigNormalTapDamage; set => settings.bigNormalTapDamage = value; }
    public float sideTapDamage { get => settings.sideTapDamage; set => settings.sideTapDamage = value; }
    public float fastTapDamage { get => settings.fastTapDamage; set => settings.fastTapDamage = value; }
    public float ghostTapDamage { get => settings.ghostTapDamage; set => settings.ghostTapDamage = value; }
    public float linkedTapDamage { get => settings.linkedTapDamage; set => settings.linkedTapDamage = value; }
    public float bossClassicTapDamage { get => settings.bossClassicTapDamage; set => settings.bossClassicTapDamage = value; }
    public float bossHitDamage { get => settings.bossHitDamage; set => settings.bossHitDamage = value; }
    public float bossSmashFailDamage { get => settings.bossSmashFailDamage; set => settings.bossSmashFailDamage = value; }
    public float normalSmashFailDamage { get => settings.normalSmashFailDamage; set => settings.normalSmashFailDamage = value; }
    public float bombDamage { get => settings.bombDamage; set => settings.bombDamage = value; }
    public float fullComboAnimOffsetTime = 0.5f;
    public float fullComboAnimTime = 2f;
    public float screenLimitTop = 9.6f;
    /// <summary>The camera size in play on a 9:16 screen; a scene drawn at another scale sets its own.</summary>
    public float cameraPlaySize = 9f;
    public float cameraZoom = 7f;
    public float bossScaleOffset = 0.75f;
    public float cameraZoomSpeed = 25f;
    public float cameraZoomPos = -1f;

    /// <summary>The player character's animator: told which move each press, hold and hit asks for.</summary>
    public OruAnimator? oruAnimator;
    /// <summary>Shown while the life booster's extra life is on this attempt.</summary>
    public GameObject? hpBoostIndicator;
    /// <summary>Shown while the experience booster is on this attempt.</summary>
    public GameObject? xpBoostIndicator;
    /// <summary>The play field's interface, shown when play starts.</summary>
    public GameObject? ingameUIContainer;
    /// <summary>The song's progress, filled as it plays.</summary>
    public Engine.UI.Image? clipTimeBar;
    /// <summary>The veil that darkens the play field by the brightness setting.</summary>
    public SpriteRenderer? brightnessVeil;
    /// <summary>The notes' pulse on the beat, by the beat phase; without the curves the notes keep their size.</summary>
    public AnimationCurve? tapsBpmAnimX;
    public AnimationCurve? tapsBpmAnimY;
    /// <summary>The classic note's sway across its lane on its way down; none keeps it on the lane.</summary>
    public AnimationCurve? normalTapMovement;
    /// <summary>A hit note's fly-off by progress: sideways (mirrored on the top lane) and up then down.</summary>
    public AnimationCurve deathAnimXPosCurve = new(new Keyframe(0f, 0f, 1.2f, 1.2f), new Keyframe(1f, 1.2f, 1.2f, 1.2f));
    public AnimationCurve deathAnimYPosCurve = new(new Keyframe(0f, 0f, 1.5f, 1.5f), new Keyframe(1f, -1.5f, -4.5f, -4.5f));

    /// <summary>The camera that follows the play (zoomed in during a smash phase); none leaves the camera alone.</summary>
    public Camera? mainCamera;
    /// <summary>The full-combo letters, shown shortly after a song ends with a full combo.</summary>
    public GameObject? fullCombo;
    /// <summary>The experience booster was on when this attempt started, so a win of it earns more.</summary>
    public bool experienceBoostActive;

    // The selected character's sound triggers, made once per level so that a hit builds no name.
    public string hurtTrigger = "hurt_0";
    public string longTapLoopTrigger = "long_tap_loop_0";
    public string winTrigger = "win_0";

    // Background: resource names under "Scenarios/", the one in use and where it sits.
    public string[] scenarioNames = (string[])Scenarios.names.Clone();
    public Transform? scenarioPosition;
    public ScenarioAssetContainer? actualScenario;
    public int actualScenarioIndex = -1;

    // Timeline.
    public readonly SortedList<float, ClipEvent> tapDictionary = new();
    public List<float>? tapPositionsList;
    public int actualIndex;
    public int actualHitIndex;
    public int actualSkillIndex;
    public float hitLinePosOffset;
    public float skillLinePosOffset;

    // Holds and input.
    public TapCallback? topCallback;
    public TapCallback? bottomCallback;
    public float topHoldStart;
    public float bottomHoldStart;
    public float topDownLastTimeStamp = -1f;
    public float bottomDownLastTimeStamp = -1f;
    public readonly List<(float position, bool top)> lastSessionTaps = new();
    public int sessionLongTapEnemies;
    public int sessionLongTapBossProjectiles;
    public float autoPlayLongTapTopPos = -1f;
    public float autoPlayLongTapBottomPos = -1f;

    // End of song.
    public bool ending { get => state.ending; set => state.ending = value; }
    /// <summary>The clip has played to its end; the ending waits for the notes still on their way to be judged.</summary>
    public bool clipEnded;
    public float endingTimer = -1f;
    public bool paused { get => state.paused; set => state.paused = value; }
    public bool sessionFullCombo;
    public float fullComboAnimOffsetTimer = -1f;
    public bool tutorialActive;
    public int tutorialIndex = 1;
    public bool smashActive;
    /// <summary>Level time of the last smash touch.</summary>
    public float lastSmashHit;
    /// <summary>Touches in the running smash phase, the opening one counted.</summary>
    public int smashTotalTaps;
    public float smashAnimTime = 0.1f;
    public float smashAnimTimer = -1f;
    /// <summary>Told of each smash touch; the smash note that opened the phase subscribes.</summary>
    public Action? SmashHitCallback;

    /// <summary>Where the hit line sits in the world (the track's origin is placed there).</summary>
    public float hitLineY = 3.6f - 7f;
    public float linePosition;
    public Transform? tapContainter;

    int m_frameSeen = int.MinValue;

    public Gameplay()
    {
        // A new field starts with no song, paused or ending (the flags of a field before it stay behind).
        state.paused = state.ending = state.deathAnimation = false;
        rules = new PlayRules(settings, state);
        clock = new SongClock(AudioDevice.musicPlayer, state);
        score = new PlayScore(this, rules);
        life = new PlayLife(this, rules);
        pointers = new LanePointers(this);
        input = new LaneInput(this);
        clock.onEnd = ClipEnded;
    }

    protected override void Awake()
    {
        instance = this;
        Application.targetFrameRate = 60;
        // Effects are audible until the player's settings, read later at start-up, say otherwise.
        VexaAudio.sfxVolume = 1f;
        Scenarios.Register();
    }

    protected override void Start()
    {
        mainCamera ??= Camera.main;
        BossController.instance?.RefreshBossScale(bossScaleOffset);
        PreloadHitStars();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // Clock and geometry ------------------------------------------------------------------------------------------

    public int clipSamples => clock.clipSamples;
    public int clipFrequency => clock.clipFrequency;
    public float clipLengthSeconds => clock.clipLengthSeconds;
    public bool clipLoaded => clock.clipLoaded;
    public int actual { get => clock.actual; set => clock.actual = value; }

    /// <summary>The song clock of this frame, in samples.</summary>
    public int correctedTimeSamples
    {
        get
        {
            SyncFrame();
            return clock.correctedTimeSamples;
        }
    }

    public int clipCurrentSamples
    {
        get
        {
            SyncFrame();
            return clock.clipCurrentSamples;
        }
        set => clock.clipCurrentSamples = value;
    }

    /// <summary>The song position of the action line.</summary>
    public float K => clipSamples > 0 ? (float)correctedTimeSamples / clipSamples : 0f;

    void SyncFrame()
    {
        if (m_frameSeen == Time.frameCount) return;
        m_frameSeen = Time.frameCount;
        clock.BeginFrame(Time.frameCount, Time.timeSinceLevelLoad, Time.deltaTime);
    }

    public void LoadClip(int _clipID)
    {
        qualityCorrection = 1f;
        sampleRate = baseSampleRate;
        clock.player = AudioDevice.musicPlayer;
        if (!clipLoaded) hitSounds.Load(this);
        clock.LoadClip(_clipID);
    }

    public void UnloadClip()
    {
        if (!clipLoaded) return;
        clock.UnloadClip();
        hitSounds.Unload();
    }

    public float FromPosToLineLocalPosition(float _pos) => qualityCorrection * xScale * clipSamples * _pos;

    public void RefreshLinePosition() => linePosition = hitLineY + xScale * -correctedTimeSamples * qualityCorrection;

    /// <summary>The world height of the track point at song position <paramref name="_pos"/> now.</summary>
    public float EventWorldY(float _pos) => linePosition + FromPosToLineLocalPosition(_pos);

    /// <summary>World x of a lane: the top lane on the left, the bottom lane on the right.</summary>
    public float LaneX(bool _top) => _top ? -tapBaseDistance : tapBaseDistance;

    /// <summary>The song position of the track point at world height y, in steps of 100 samples, never 1 or more.</summary>
    public float GetSongPosFromWorldPosition(float _y)
    {
        if (clipSamples <= 0) return 0f;
        int r = Math.Max(1, sampleRate);
        int s = clipCurrentSamples;
        int n = (int)MathF.Round((_y - linePosition) / (xScale * qualityCorrection * r), MidpointRounding.ToEven);
        long samples = (long)r * (n - s / r + (int)MathF.Round((float)s / r, MidpointRounding.ToEven));
        samples = Math.Clamp(samples, 0, clipSamples - 1);
        return (float)samples / clipSamples;
    }

    public float[] GetBaseHitPoints() => baseHitPoints;
    public float[] GetAccuracyMultipliers() => accuracyMultipliers;
    public float GetThreshold(int _i) => threshold[_i] * rules.thresholdMultiplier;
    public float GetBigThreshold() => threshold[0];
    public float GetDeathAnimTime() => 1f;
    /// <summary>
    /// The notes' scale on the beat. The depth scale stays 1 rather than 0: the field is flat, and a flat scale would
    /// leave the note's transform without an inverse.
    /// </summary>
    public Vector3 AnimLocalScale()
    {
        if (tapsBpmAnimX is null || tapsBpmAnimY is null) return Vector3.one;
        float p = (clock.ActualBPMInterpolation(Time.time) + clock.beatReference) % 1f;
        return new Vector3(tapsBpmAnimX.Evaluate(p), tapsBpmAnimY.Evaluate(p), 1f);
    }

    public float SkillHealth => skillSet.GetHealth();

    // Set-up ------------------------------------------------------------------------------------------------------

    /// <summary>Raises a sound event centred, at full volume and pitch.</summary>
    public static void Sound(string _trigger) => VexaAudio.WEvent(_trigger, 0f, 1f, 1f);

    public void Initialize()
    {
        clock.SetVolume(VexaAudio.musicVolume * 0.8f * 0.5f);
        // The player's latency offset in seconds: a positive one delays the play field against the music.
        clock.offset = SettingsManager.offset?.content ?? 0f;
        if (brightnessVeil is not null) brightnessVeil.color = new Color(0f, 0f, 0f, Mathf.Lerp(0.4f, 0f, SettingsManager.brightness?.content ?? 1f));
        RefreshTapBaseDistance();
        RefreshGameZone();
        score.Refresh();
        RefreshTaps();
        CacheStartPoints();
        BossController.instance?.Initialize();
        PrepareTutorial();
    }

    /// <summary>Called by the level reader: places the lines and parses the events; the number of broken event lines.</summary>
    public int LoadLevel(string[] _level, int _start, int _end, bool _endgameView, int _scenario, string _file)
    {
        if (_scenario >= 0) RefreshScenario(_scenario, _endgameView);
        var card = tutorialActive ? GeneralStats.GetCharacter(0) : GeneralStats.GetActualCharacter();
        SetCharacterSounds(card?.soundIndex ?? 0);
        SetUpFigures(card, tutorialActive ? null : GeneralStats.GetActualPet());
        skillSet = NewSkillSet();
        RefreshPos();
        int broken = LevelParser.Parse(this, _level, _start, _end, _file);
        RefreshEndgameView(_endgameView);
        return broken;
    }

    void SetCharacterSounds(int _index)
    {
        characterSoundIndex = _index;
        string n = _index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        hurtTrigger = "hurt_" + n;
        longTapLoopTrigger = "long_tap_loop_" + n;
        winTrigger = "win_" + n;
    }

    Vector3 ScenarioPlace => scenarioPosition is null ? Vector3.zero : new Vector3(scenarioPosition.position.x, scenarioPosition.position.y, 0f);

    /// <summary>
    /// Shows the background of the index, rebuilt from its template each time a level names one; an index past the
    /// list takes the last background.
    /// </summary>
    public void RefreshScenario(int _index, bool _endgameView)
    {
        if (actualScenario is not null || actualScenarioIndex >= 0 && actualScenarioIndex != _index) DestroyScenario();
        if (scenarioNames.Length == 0)
        {
            Debug.LogError("[SCENARIO] the play field has no background names; no background is shown");
            return;
        }
        string name = scenarioNames[Math.Min(_index, scenarioNames.Length - 1)];
        var template = Resources.Load<GameObject>(Scenarios.folder + name);
        var container = template is null ? null : Instantiate(template).GetComponent<ScenarioAssetContainer>();
        if (container is null)
        {
            Debug.LogError($"[SCENARIO] the background {Scenarios.folder}{name} cannot be shown; the play field plays without one");
            return;
        }
        actualScenario = container;
        actualScenarioIndex = _index;
        container.transform.position = ScenarioPlace;
        RefreshScenarioEndgameView(_endgameView);
        noteViews.Use(container);
        RefreshPointersSkins();
    }

    public void RefreshPointersSkins() => pointers.RefreshPointersSkins();
    public void ResetPointersAnimation() => pointers.ResetPointersAnimation();
    public void StartPointersAnimation(float _target, bool _smash) => pointers.StartPointersAnimation(_target, _smash);
    public void PointersSmashPosition() => pointers.PointersSmashPosition();

    /// <summary>Every event, the boss and the background in the skinned play look (true) or the plain editing look.</summary>
    public void RefreshEndgameView(bool _view)
    {
        foreach (var e in tapDictionary.Values) e.RefreshView(_view);
        BossController.instance?.SetEndgameview(_view);
        RefreshScenarioEndgameView(_view);
    }

    /// <summary>The background is shown exactly with the skinned play look.</summary>
    public void RefreshScenarioEndgameView(bool _view)
    {
        if (actualScenario is not null) actualScenario.gameObject.SetActive(_view);
    }

    /// <summary>Removes the background and lets go of the assets only it held.</summary>
    public void DestroyScenario()
    {
        if (actualScenario is not null) Destroy(actualScenario.gameObject);
        actualScenario = null;
        Resources.UnloadUnusedAssets();
    }

    public void RefreshPos()
    {
        float k = xScale * qualityCorrection;
        hitLinePosOffset = clipSamples > 0 ? -((threshold[0] + 0.05f) / k) / clipSamples : 0f;
        skillLinePosOffset = clipSamples > 0 ? skillLineOffset / k / clipSamples : 0f;
        PlaceTransformParticles();
    }

    /// <summary>Rebuilds the ascending positions list and places the cursors.</summary>
    public void RefreshTaps()
    {
        tapPositionsList ??= new List<float>();
        tapPositionsList.Clear();
        foreach (var key in tapDictionary.Keys) tapPositionsList.Add(key);
        if (clipLoaded) RefreshActual();
    }

    public void RefreshActual()
    {
        var list = tapPositionsList;
        if (list is null || clipSamples <= 0) return;
        float b = (float)clipCurrentSamples / clipSamples;
        actualIndex = CountBelow(list, b);
        actualHitIndex = CountBelow(list, b + hitLinePosOffset);
        actualSkillIndex = CountBelow(list, b + skillLinePosOffset);
    }

    static int CountBelow(List<float> _list, float _value)
    {
        int lo = 0, hi = _list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_list[mid] < _value) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>Starts an attempt: life, counters, the clock, then every event put into play.</summary>
    public void Play(bool _hpBoost)
    {
        play = true;
        continueActive = false;
        paused = false;
        ending = false;
        clipEnded = false;
        PrepareForPlay();
        hitEffects.Reset();
        ResetPointersAnimation();
        endingTimer = -1f;
        SyncFrame();
        if (clock.ClipPlaying()) clock.PauseClip();
        clipCurrentSamples = 0;
        actual = clipCurrentSamples;
        RefreshActual();
        life.Reset(_hpBoost);
        extraQuests.Clear();
        Sound("ready_go");
        ApplyBoosters();
        score.Reset();
        RefreshSkillFills();
        clock.lastBPMInterpolationIndex = 0;
        clock.postPauseTimer = 0f;
        sessionLongTapEnemies = sessionLongTapBossProjectiles = 0;
        topCallback = bottomCallback = null;
        autoPlayLongTapTopPos = autoPlayLongTapBottomPos = -1f;
        topDownLastTimeStamp = bottomDownLastTimeStamp = -1f;
        tutorialIndex = 1;
        ResetTutorialEnding();
        ResetFinalAnimation();
        EndSmashAlert();
        if (enabledLastSessionTaps) HideLastSessionTaps();
        lastSessionTaps.Clear();
        // Room for every press of the song up front, so recording them allocates nothing during play.
        lastSessionTaps.EnsureCapacity(tapDictionary.Count * 2 + 64);
        clock.Start(Time.timeSinceLevelLoad);
        RefreshLinePosition();
        float hit = hitLineY, k = K;
        foreach (var e in tapDictionary.Values)
        {
            e.RefreshPlayView(true);
            e.StartPlaying(hit, k);
            e.Update(hit, k);
        }
        oruAnimator?.StartFirstAnimation();
        tuffoAnimation?.StartFirstAnimation();
        StartInterfaceIntros();
    }

    /// <summary>The play interface and the hit zone are shown.</summary>
    public void PrepareForPlay()
    {
        ingameUIContainer?.SetActive(true);
        gameZone?.gameObject.SetActive(true);
    }

    /// <summary>A new attempt hides what the last ending showed.</summary>
    public void ResetFinalAnimation()
    {
        sessionFullCombo = false;
        fullComboAnimOffsetTimer = -1f;
        fullCombo?.SetActive(false);
        finalScreen?.gameObject.SetActive(false);
    }

    /// <summary>
    /// The boosters bought for this attempt: more life, the shield, more experience for a win. None applies in the
    /// tutorial song.
    /// </summary>
    void ApplyBoosters()
    {
        experienceBoostActive = false;
        if (tutorialActive)
        {
            hpBoostIndicator?.SetActive(false);
            xpBoostIndicator?.SetActive(false);
            return;
        }
        bool hpBoost = BoosterManager.IsHpBoostActivated();
        if (hpBoost)
        {
            life.playerLife += BoosterManager.GetHpBoost();
            life.RefreshPlayerLife();
        }
        hpBoostIndicator?.SetActive(hpBoost);
        if (BoosterManager.IsShieldBoostActivated()) life.StartShield();
        experienceBoostActive = BoosterManager.IsExperienceBoostActivated();
        xpBoostIndicator?.SetActive(experienceBoostActive);
        if (BoosterManager.IsAnyBoostActivated()) EvaluateBoosterQuests();
    }

    /// <summary>
    /// Stops play (the end of a song, the tutorial's end, every clean-up): the music is paused where it was, the hold
    /// loop is stopped and both holds forgotten, the notes re-armed in their resting look, the pickup shield dropped and
    /// the smash phase left. A hold held through a quit, a restart or a death would otherwise loop on in the menus.
    /// </summary>
    public void PauseRoutine()
    {
        if (clipLoaded)
        {
            actual = clipCurrentSamples;
            clock.PauseClip();
        }
        Sound("long_tap_loop_end");
        topCallback = bottomCallback = null;
        play = false;
        if (clipLoaded)
        {
            foreach (var e in tapDictionary.Values)
            {
                e.RestoreTaps();
                e.RefreshPlayView(false);
            }
        }
        autoPlayLongTapTopPos = autoPlayLongTapBottomPos = -1f;
        clock.lastTimeSample = -1;
        life.ResetShield();
        DropSmashPhase();
    }

    /// <summary>Empties the play field: play stopped, every event removed.</summary>
    public void CleanAll()
    {
        ClearPause();
        PauseRoutine();
        ResetSong(0f);
        foreach (var e in tapDictionary.Values) e.Remove(true);
        tapDictionary.Clear();
        RefreshTaps();
    }

    // Per-frame loop ----------------------------------------------------------------------------------------------

    protected override void Update()
    {
        SyncFrame();
        // Keys are read first, as touches arrive before the play loop: a press is judged in the frame it arrives,
        // before that frame's passes move the notes on.
        input.ReadKeyboard();
        StepPauseKeys();
        float dt = Time.deltaTime;
        if (actualScenario is not null)
        {
            var place = ScenarioPlace;
            var t = actualScenario.transform;
            if (t.position.y != place.y) t.position = place;
        }
        life.StepDeath(dt);
        if (ending && endingTimer > 0f)
        {
            endingTimer -= dt;
            if (endingTimer <= 0f) EndSong();
        }
        StepTutorialEnding(dt);
        score.StepFeverSeconds(dt);
        CleanHitStars();
        hitEffects.Step(dt);
        score.StepDisplays(dt);
        StepSmashPhase(dt);
        StepFullComboLetters(dt);
        delayedStarts.Step(dt);
        StepAlert(dt);
        StepSkills(dt);
        if (clipLoaded)
        {
            if (!ending && clipTimeBar is not null && clipSamples > 0) clipTimeBar.fillAmount = Mathf.Clamp01((float)clipCurrentSamples / clipSamples);
            clock.preTime += dt;
            clock.postPauseTimer -= dt;
            if (paused && clock.ClipPlaying()) clock.PauseClip();
            clock.StepBeatCounter(Time.time);
            if (tutorialActive) StepTutorialHands(clock.ActualBPMInterpolation(Time.time));
            RefreshLinePosition();
            float k = K;
            ActionPass(k);
            if (GetAutoplay()) AutoplayStep(k);
            MissPass(k);
            if (ReadyToEnd()) StartEnding();
            SkillPass(k);
            Holds(k);
            pointers.Step();
            UpdateTaps(!play);
        }
        score.StepFeverTimer(dt);
        life.StepTimers(dt);
        score.StepFlashes(dt);
        StepCamera(dt);
        StepTutorialHandsContainers(dt);
    }

    /// <summary>The full-combo letters come in once their delay after the song's end has run out.</summary>
    void StepFullComboLetters(float _dt)
    {
        if (!(fullComboAnimOffsetTimer > 0f)) return;
        fullComboAnimOffsetTimer -= _dt;
        if (fullComboAnimOffsetTimer > 0f) return;
        ShowFullComboLetters();
    }

    /// <summary>
    /// The camera eases towards its place and size: lower and closer during a smash phase. The size grows with how
    /// much taller than 9:16 the screen is (<see cref="TallScreenProportion"/>).
    /// </summary>
    void StepCamera(float _dt)
    {
        if (mainCamera is null) return;
        float rate = _dt * cameraZoomSpeed;
        var t = mainCamera.transform;
        t.position = Vector3.Lerp(t.position, new Vector3(0f, smashActive ? cameraZoomPos : 0f, -10f), rate);
        mainCamera.orthographicSize = Mathf.Lerp(mainCamera.orthographicSize, CameraSizeTarget(smashActive), rate);
    }

    /// <summary>
    /// The camera size aimed at, by the tall-screen proportion: 9 to 11 in play, 7 to 8.56 in a smash phase with the
    /// default sizes.
    /// </summary>
    public float CameraSizeTarget(bool _smash)
    {
        float b = _smash ? cameraZoom : cameraPlaySize;
        return Mathf.Lerp(b * 9f / 9f, b * 11f / 9f, TallScreenProportion());
    }

    /// <summary>How far the screen is taller than 9:16, 0..1, as the camera fitter measures it.</summary>
    public static float TallScreenProportion() => Kestal.CameraController.afterLimitProportion;

    /// <summary>A level of a single event still has it actioned and missed (the passes once needed two events).</summary>
    bool CursorReady(int _cursor) => tapPositionsList is { Count: >= 1 } list && _cursor < list.Count;

    void ActionPass(float _k)
    {
        if (!CursorReady(actualIndex)) return;
        var list = tapPositionsList!;
        if (!(_k > list[actualIndex])) return;
        var e = tapDictionary[list[actualIndex]];
        if (play && !e.IsTap())
        {
            e.Actionate(ExtraInfo(actualIndex));
        }
        else if (play && GetAutoplay() && e is Tap tap)
        {
            AutoPress(tap, true);
            AutoPress(tap, false);
        }
        actualIndex++;
    }

    void AutoPress(Tap _tap, bool _top)
    {
        if (!(_top ? _tap.TopTap() : _tap.BottomTap()) || _tap.IsTapped(_top)) return;
        var lane = _tap.GetTap(_top);
        if (lane is BombPickup) return;
        if (lane is LongTap hold)
        {
            if (_top) autoPlayLongTapTopPos = hold.endPos;
            else autoPlayLongTapBottomPos = hold.endPos;
        }
        DownRoutine(_top);
    }

    /// <summary>Which side a smash enemy flies off to: the lanes of the note right after a smash end.</summary>
    int ExtraInfo(int _index)
    {
        var list = tapPositionsList!;
        if (tapDictionary[list[_index]].type != CreatedEventType.smashHitEnd || _index + 1 >= list.Count) return -1;
        if (tapDictionary[list[_index + 1]] is not Tap { type: CreatedEventType.tap } next) return -1;
        bool top = next.TopTap(), bottom = next.BottomTap();
        return top && !bottom ? 1 : bottom && !top ? 0 : -1;
    }

    void AutoplayStep(float _k)
    {
        if (autoPlayLongTapTopPos > 0f && !(_k < autoPlayLongTapTopPos))
        {
            UpRoutine(true, true);
            autoPlayLongTapTopPos = -1f;
        }
        if (autoPlayLongTapBottomPos > 0f && !(_k < autoPlayLongTapBottomPos))
        {
            UpRoutine(false, true);
            autoPlayLongTapBottomPos = -1f;
        }
    }

    void MissPass(float _k)
    {
        if (!CursorReady(actualHitIndex)) return;
        var list = tapPositionsList!;
        if (!(_k + hitLinePosOffset > list[actualHitIndex])) return;
        var e = tapDictionary[list[actualHitIndex]];
        // The charges are read once per note: both lanes of a two-lane note are treated on the last one.
        if (play && e is Tap tap && rules.missToGreats > 0)
        {
            MissToGreat(tap, true);
            MissToGreat(tap, false);
        }
        if (play && e.CanHit()) life.HitPlayer(e.Damage());
        if (play) e.AddFinalStats();
        actualHitIndex++;
    }

    /// <summary>
    /// A lane's untouched note at the miss line takes a miss-to-great charge and is hit in place, judged by its
    /// distance as a press would be. Holds, bombs and smash starts take the charge too (it is taken before their kind
    /// is looked at) but stay untouched: an avoided bomb or a missed hold head uses one up.
    /// </summary>
    void MissToGreat(Tap _tap, bool _top)
    {
        var lane = _tap.GetTap(_top);
        if (lane is null)
        {
            // A note without lane slots: the linked note and the boss hits are hit in place, the smash starts only
            // take the charge; an empty lane of any other note holds nothing to treat.
            bool hitInPlace = _tap is LinkedTap or BossHit;
            if ((!hitInPlace && !StaysUntouched(_tap.type)) || _tap.IsTapped(_top)) return;
            if (_tap.ShouldCountAsTap(_top)) rules.ConsumeMissToGreat();
            if (hitInPlace) _tap.Tapped(hitLineY, _top);
            return;
        }
        if (lane.tapped) return;
        if (_tap.ShouldCountAsTap(_top)) rules.ConsumeMissToGreat();
        if (!StaysUntouched(lane.type)) _tap.Tapped(hitLineY, _top);
    }

    /// <summary>The kinds a miss-to-great charge never hits in place: holds, bombs and every smash start.</summary>
    static bool StaysUntouched(CreatedEventType _kind) => _kind is CreatedEventType.longTap or CreatedEventType.bossFinalSequenceStart
        or CreatedEventType.smashHitStart or CreatedEventType.bombPickup or CreatedEventType.bossSmashAndStayStart
        or CreatedEventType.bossQuickFinalSequenceStart or CreatedEventType.bossQuickSmashAndStayStart
        or CreatedEventType.sideSmashHitStart or CreatedEventType.alterSideSmashHitStart;

    /// <summary>
    /// The transform skills at the skill line: a transformable note turns, by the skills' chance, into the kind the
    /// skill set draws, with the lane's effect and "tuffo_skill". Without a transform skill the chance is 0 and the
    /// cursor only keeps pace.
    /// </summary>
    void SkillPass(float _k)
    {
        if (!CursorReady(actualSkillIndex)) return;
        var list = tapPositionsList!;
        if (!(_k + skillLinePosOffset > list[actualSkillIndex])) return;
        var e = tapDictionary[list[actualSkillIndex]];
        if (play && e.CanTransform() && Engine.Random.value < skillSet.GetTransformProbability())
        {
            e.TransformOneTo(skillSet.GetTransformEvent(), out bool top);
            transformParticles[top ? 0 : 1]?.Play();
            Sound("tuffo_skill");
        }
        actualSkillIndex++;
    }

    void Holds(float _k)
    {
        RunHold(ref topCallback, true, topHoldStart, _k);
        RunHold(ref bottomCallback, false, bottomHoldStart, _k);
    }

    void RunHold(ref TapCallback? _callback, bool _top, float _start, float _k)
    {
        if (_callback is null) return;
        _callback(false, hitLineY, _top, _start, _k, clipLengthSeconds, out bool ended);
        if (!ended) return;
        _callback = null;
        // The hold reached its end: the character turns to the lane still held, or back to the middle.
        if ((_top ? bottomCallback : topCallback) is not null)
        {
            input.LaneMove(!_top, true, false);
            return;
        }
        oruAnimator?.ForceReturnToMiddle();
        Sound("long_tap_loop_end");
    }

    /// <summary>Updates the notes in the visible window, or every note.</summary>
    public void UpdateTaps(bool _forceAll)
    {
        var list = tapPositionsList;
        if (list is null || list.Count == 0) return;
        float top = Get916ScreenTopPos();
        float ahead = GetSongPosFromWorldPosition(top + 18f);
        float near = GetSongPosFromWorldPosition(top + 3f);
        // A judged note flies off for a while after its point has scrolled out of the window: the walk back reaches
        // as far as the track moves in that time, so every fly-off runs to its end and its note is hidden.
        float flyOff = GetDeathAnimTime() * xScale * qualityCorrection * clipFrequency;
        float behind = GetSongPosFromWorldPosition(-(top + 3f) - flyOff);
        float hit = hitLineY, k = K;
        if (_forceAll)
        {
            for (int i = 0; i < list.Count; i++) tapDictionary.Values[i].Update(hit, k);
            return;
        }
        var values = tapDictionary.Values;
        int start = Math.Min(actualIndex, list.Count - 1);
        for (int i = start; i >= 0 && list[i] >= behind; i--) values[i].Update(hit, k);
        for (int i = actualIndex + 1; i < list.Count && list[i] <= ahead; i++)
        {
            var e = values[i];
            if (list[i] <= near || e.LongUpdate()) e.Update(hit, k);
        }
    }

    public bool GetAutoplay() => autoPlay || skillSet.GetAutoplay();

    // Input -------------------------------------------------------------------------------------------------------

    public bool TopDownRoutine() => input.DownRoutine(true);
    public bool BottomDownRoutine() => input.DownRoutine(false);
    public void TopUpRoutine(bool _lastFinger) => input.UpRoutine(true, _lastFinger);
    public void BottomUpRoutine(bool _lastFinger) => input.UpRoutine(false, _lastFinger);
    public bool DownRoutine(bool _top) => input.DownRoutine(_top);
    public void UpRoutine(bool _top, bool _lastFinger) => input.UpRoutine(_top, _lastFinger);
    public bool TapTap(Tap _thisTap, bool _top) => input.TapTap(_thisTap, _top);
    public bool LongTapActive() => topCallback is not null || bottomCallback is not null;

    // What the notes call -----------------------------------------------------------------------------------------

    public void AddNormalPoints(float _points) => score.AddNormalPoints(_points);
    public void AddFeverAndNormalPoints(float _points) => score.AddFeverAndNormalPoints(_points);
    public void AddCombo(int _toAdd, int _type, int _side) => score.AddCombo(_toAdd, _type, _side);
    public void BreakCombo() => score.BreakCombo();
    public void AddTotalTaps(int _toAdd) => score.sessionTaps += _toAdd;
    public void AddBomb(bool _pass) => score.sessionBombs++;
    public void AddBombTapped() => score.sessionBombsTapped++;
    public void HitPlayer(float _qty) => life.HitPlayer(_qty);
    public void AddLife(float _qty) => life.AddLife(_qty);

    /// <summary>The accuracy does not change the feedback: a hit looks and sounds the same whether perfect or great.</summary>
    public void TapAnimation(int _level, int _side, Vector3 _tapPosition, bool _isBig, bool _avoidSound, bool _avoidParticles) =>
        HitAnim(_side, _tapPosition, _isBig, _avoidSound, _avoidParticles);

    /// <summary>The lane's flash and sparks, then the click.</summary>
    public void HitAnim(int _side, Vector3 _tapPosition, bool _isBig, bool _avoidSound, bool _avoidParticles)
    {
        if (!_avoidParticles)
        {
            hitEffects.Show(_side, _tapPosition, null);
            StartHitParticles(_tapPosition, _side == 0);
        }
        if (_avoidSound) return;
        if (_isBig) HitSounds.Play(hitSounds.bigTap2, 0.7f);
        else HitSounds.Play(hitSounds.short_Tap, 0.6f);
    }

    /// <summary>Every boss projectile clicks the same, whatever its kind.</summary>
    public void BossTap(int _type) => HitSounds.Play(hitSounds.short_Tap, 0.6f);

    /// <summary>
    /// One frame of a judged note's fly-off at progress <paramref name="_t"/> (0..1): out to its side along the curves,
    /// mirrored on the top lane, turning 100 degrees a second the other way from a bottom-lane note.
    /// </summary>
    public void DeathAnim(Transform _note, Vector3 _startPos, bool _top, float _t)
    {
        float s = _top ? -1f : 1f;
        _note.position = _startPos + new Vector3(s * deathAnimXPosCurve.Evaluate(_t), deathAnimYPosCurve.Evaluate(_t), 0f);
        _note.localRotation = Quaternion.Euler(0f, 0f, _note.localEulerAngles.z + s * Time.deltaTime * 100f);
    }

    /// <summary>
    /// The classic note's sway across its lane at world height <paramref name="_y"/>: the movement curve from the top of
    /// the screen (13) to its foot (−13), mirrored on the top lane; none without a curve.
    /// </summary>
    public float NormalTapSway(float _y, bool _top)
    {
        if (normalTapMovement is null) return 0f;
        float t = (_y - 13f) / -26f;
        return (_top ? -1f : 1f) * normalTapMovement.Evaluate(t);
    }


    // End of song -------------------------------------------------------------------------------------------------

    void ClipEnded() => clipEnded = true;

    /// <summary>
    /// Whether every event has passed the miss cursor. The clock runs on past the clip's end, so the notes in its last
    /// moments (up to the miss distance behind the line, plus the latency offset) are judged before the result.
    /// </summary>
    public bool NotesSettled() => tapPositionsList is not { Count: > 0 } list || actualHitIndex >= list.Count;

    /// <summary>
    /// The clip is over and its last notes judged, with the player alive and no continue offer or pause. Not during
    /// the tutorial's closing fade, which ends the song itself: an ending of the clip's own would be a second win.
    /// </summary>
    bool ReadyToEnd() => clipEnded && !ending && play && !paused && !continueActive && !life.deathAnimation && !tutorialEnding && NotesSettled();

    /// <summary>
    /// The clip reached its end and every note is judged: the result is filled as a won song, then the ending timer
    /// runs.
    /// </summary>
    public void StartEnding()
    {
        if (ending) return;
        ending = true;
        var manager = GameSongManager.instance;
        if (manager is not null) manager.endStatus.gameOver = false;
        if (score.feverMode) score.EndFever();
        RefreshStats(true);
        PrepareQuestsScreen();
    }

    public bool EndingStarted() => ending;

    /// <summary>
    /// Debug: ends the song at once as a win, without evaluating the missions. Only while a song plays: a second press,
    /// or one after a death or once the ending runs, would hand out the win (and its experience) again or to a loss.
    /// </summary>
    public void FinishSongButton()
    {
        if (!play || ending || continueActive || life.deathAnimation)
        {
            Debug.Log("FinishSongButton: no song is being played");
            return;
        }
        if (tutorialActive)
        {
            TutorialEnd();
            return;
        }
        GameSongManager.debugValue = true;
        RefreshStats(true);
        EndSong();
    }

    /// <summary>Fills the result record; returns the score rounded to the nearest integer.</summary>
    public int RefreshStats(bool _ended)
    {
        var result = PlayResult.Compute(this, _ended);
        GameSongManager.instance?.SetEndStats(result);
        return (int)MathF.Round(result.points, MidpointRounding.ToEven);
    }

    public void EndSong()
    {
        ending = false;
        Time.timeScale = 1f;
        paused = false;
        finalScreen?.gameObject.SetActive(false);
        Sound("win_music");
        Sound(winTrigger);
        GameSongManager.instance?.WinGame();
        PauseRoutine();
        tutorialActive = false;
        ActiveTutorialObjects(false);
        UnloadClip();
        CleanAll();
    }
}
