using System.Globalization;
using Engine;
using Engine.UI;

namespace App.Tour;

/// <summary>
/// One stretch of the scripted play-through: a screen or a flow of the game, walked as a player would. Legs run in
/// the order of their <see cref="order"/>; each puts its steps into the plan once per round.
/// </summary>
internal interface IPlayThroughLeg
{
    /// <summary>Where the leg runs in a round: lower first. Legs that need a fresh player come first.</summary>
    int order { get; }

    void Plan(PlayThroughPlan _plan);
}

/// <summary>One step: done when its poll answers true; it fails when its time runs out first.</summary>
internal sealed class PlayThroughStep
{
    public readonly string name;
    public readonly Func<bool> poll;
    public readonly float timeout;

    public PlayThroughStep(string _name, Func<bool> _poll, float _timeout)
    {
        name = _name;
        poll = _poll;
        timeout = _timeout;
    }
}

/// <summary>
/// The steps of a round, built by the legs. Presses go through the scripted pointer and keys, at the screen point
/// of the thing pressed, so a button out of reach fails its step as it would fail a player.
/// </summary>
internal sealed class PlayThroughPlan
{
    /// <summary>How long a step may wait before the play-through fails, in seconds of game time and of the wall clock.</summary>
    public const float DefaultTimeout = 30f;

    /// <summary>Frames a tap is held down, and frames left between a tap and the next step.</summary>
    public const int TapFrames = 2, SettleFrames = 6;

    public readonly List<PlayThroughStep> steps = new(128);
    public readonly ScriptedInput input;

    public PlayThroughPlan(ScriptedInput _input) => input = _input;

    /// <summary>A step that waits until the condition holds.</summary>
    public void Until(string _name, Func<bool> _condition, float _timeout = DefaultTimeout) =>
        steps.Add(new PlayThroughStep(_name, _condition, _timeout));

    /// <summary>A step that runs the action once and is done.</summary>
    public void Do(string _name, Action _action) =>
        steps.Add(new PlayThroughStep(_name, () => { _action(); return true; }, DefaultTimeout));

    /// <summary>A step that lets the game run for the given seconds of game time.</summary>
    public void Wait(string _name, float _seconds)
    {
        float end = -1f;
        steps.Add(new PlayThroughStep(_name, () =>
        {
            if (end < 0f) end = Time.time + _seconds;
            return Time.time >= end;
        }, _seconds + DefaultTimeout));
    }

    /// <summary>Lets the given frames pass.</summary>
    public void Frames(string _name, int _frames)
    {
        int end = -1;
        steps.Add(new PlayThroughStep(_name, () =>
        {
            if (end < 0) end = Time.frameCount + _frames;
            return Time.frameCount >= end;
        }, DefaultTimeout));
    }

    /// <summary>
    /// Taps the screen point the function gives once it gives one (null: not on screen yet), then waits a few frames
    /// for the press to be handled.
    /// </summary>
    public void Tap(string _name, Func<Vector2?> _screenPoint, float _timeout = DefaultTimeout)
    {
        int settledAt = -1;
        steps.Add(new PlayThroughStep(_name, () =>
        {
            if (settledAt >= 0)
                return Time.frameCount >= settledAt;
            if (_screenPoint() is not { } point)
                return false;
            input.Tap(0, point, Time.frameCount + 1, TapFrames);
            settledAt = Time.frameCount + 1 + TapFrames + SettleFrames;
            return false;
        }, _timeout));
    }

    /// <summary>Taps the middle of a thing on screen: an interface rectangle or a world object.</summary>
    public void Press(string _name, Func<Component?> _target, float _timeout = DefaultTimeout) =>
        Tap(_name, () => _target() is { } target && target && target.gameObject.activeInHierarchy ? ScreenPoint(target) : null, _timeout);

    /// <summary>
    /// Writes the last presented frame to "NAME.png" in the shots folder when the walk takes screenshots (the window
    /// with "--shots"); otherwise does nothing. A shot that cannot be written fails the step.
    /// </summary>
    public void Shot(string _name)
    {
        int at = -1;
        steps.Add(new PlayThroughStep("shot " + _name, () =>
        {
            if (PlayThrough.shots is not { } folder)
                return true;
            // A frame or two after the step starts, so what the previous steps changed has been drawn.
            if (at < 0) at = Time.frameCount + 2;
            if (Time.frameCount < at)
                return false;
            Directory.CreateDirectory(folder);
            return EngineLoop.renderer.TakeScreenshot(Path.Combine(folder, _name + ".png"));
        }, DefaultTimeout));
    }

    /// <summary>Presses a key for a frame.</summary>
    public void Key(string _name, KeyCode _key)
    {
        int settledAt = -1;
        steps.Add(new PlayThroughStep(_name, () =>
        {
            if (settledAt >= 0)
                return Time.frameCount >= settledAt;
            input.PressKey(_key, Time.frameCount + 1);
            settledAt = Time.frameCount + 2 + SettleFrames;
            return false;
        }, DefaultTimeout));
    }

    /// <summary>Drags the pointer from one screen point to another over the given frames, then lifts it.</summary>
    public void Drag(string _name, Func<Vector2?> _from, Func<Vector2?> _to, int _frames = 12)
    {
        int settledAt = -1;
        steps.Add(new PlayThroughStep(_name, () =>
        {
            if (settledAt >= 0)
                return Time.frameCount >= settledAt;
            if (_from() is not { } from || _to() is not { } to)
                return false;
            int start = Time.frameCount + 1;
            input.At(start, i => i.PointerDown(0, from));
            for (int f = 1; f <= _frames; f++)
            {
                var at = Vector2.Lerp(from, to, f / (float)_frames);
                input.At(start + f, i => i.PointerMove(0, at));
            }
            input.At(start + _frames + 1, i => i.PointerUp(0));
            settledAt = start + _frames + 2 + SettleFrames;
            return false;
        }, DefaultTimeout));
    }

    /// <summary>
    /// Where a thing is on screen, in pointer coordinates: an interface rectangle's middle through its canvas's
    /// camera (none for an overlay canvas), a world object's position through the main camera.
    /// </summary>
    public static Vector2? ScreenPoint(Component _target)
    {
        if (_target.transform is RectTransform rect)
        {
            // A nested canvas (one lifted above a veil, say) draws through its root canvas's camera.
            var canvas = rect.GetComponentInParent<Canvas>()?.rootCanvas;
            var camera = canvas != null && canvas.renderMode != RenderMode.ScreenSpaceOverlay ? canvas.worldCamera : null;
            var middle = rect.TransformPoint(rect.rect.center);
            return RectTransformUtility.WorldToScreenPoint(camera, middle);
        }
        var main = Camera.main;
        if (main == null)
            return null;
        var p = main.WorldToScreenPoint(_target.transform.position);
        return new Vector2(p.x, p.y);
    }
}

/// <summary>
/// "--play-through [ROUNDS]": walks the game from the lobby as a player would, through every registered leg, once per
/// round (the soak runs many rounds). Each step is logged as "PLAY-THROUGH: " and its name; a step whose time runs
/// out logs an error and ends the walk; the end of each round and of the walk are logged too.
/// </summary>
internal sealed class PlayThrough : Behaviour
{
    /// <summary>Every leg of the walk; each screen's code adds its own in <see cref="PlayThroughLegs"/>.</summary>
    public static readonly List<IPlayThroughLeg> legs = new();

    /// <summary>Rounds to walk; set from the command line.</summary>
    public static int rounds = 1;

    /// <summary>Whether the walk reached its end, and whether a step failed.</summary>
    public static bool finished, failed;

    /// <summary>Whether the walk reached its end with every step done and no error logged on the way.</summary>
    public static bool succeeded => finished && !failed && errors == 0;

    /// <summary>Error lines logged while the walk ran.</summary>
    public static int errors;

    /// <summary>The folder for the walk's screenshots ("--shots"); none: shot steps do nothing.</summary>
    public static string? shots;

    /// <summary>Runs at the end of each round with the round's number (from 1): the soak's accounting.</summary>
    public static Action<int>? roundEnded;

    /// <summary>Runs at the start of each of the walk's frames: the soak's watch.</summary>
    public static Action? frameStep;

    PlayThroughPlan? m_plan;
    int m_step, m_round;
    float m_stepStarted;
    readonly System.Diagnostics.Stopwatch m_stepClock = new();
    bool m_announced;

    protected override void Start()
    {
        var input = new ScriptedInput();
        EngineLoop.input = input;
        m_plan = new PlayThroughPlan(input);
        finished = failed = false;
        errors = 0;
        Engine.Debug.AddListener(CountErrors);
        PlayThroughLegs.RegisterAll();
        legs.Sort(static (a, b) => a.order.CompareTo(b.order));
        StartRound();
    }

    protected override void OnDestroy() => Engine.Debug.RemoveListener(CountErrors);

    static void CountErrors(string _message, LogType _type)
    {
        if (_type is LogType.Error or LogType.Exception) errors++;
    }

    void StartRound()
    {
        m_round++;
        m_plan!.steps.Clear();
        foreach (var leg in legs) leg.Plan(m_plan);
        m_step = 0;
        m_announced = false;
        Engine.Debug.Log("PLAY-THROUGH: round " + m_round.ToString(CultureInfo.InvariantCulture) + " of " +
            rounds.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        frameStep?.Invoke();
        if (finished || failed || m_plan is null)
            return;
        if (m_step >= m_plan.steps.Count)
        {
            EndRound();
            return;
        }
        var step = m_plan.steps[m_step];
        if (!m_announced)
        {
            m_announced = true;
            m_stepStarted = Time.unscaledTime;
            m_stepClock.Restart();
            Engine.Debug.Log("PLAY-THROUGH: " + step.name);
        }
        if (step.poll())
        {
            m_step++;
            m_announced = false;
            return;
        }
        // A step fails once its time has run out on the game's clock (unscaled, so a paused game still counts)
        // and on the wall clock too: headless frames run faster than the wall clock that chest timers follow.
        if (Time.unscaledTime - m_stepStarted > step.timeout && m_stepClock.Elapsed.TotalSeconds > step.timeout)
        {
            failed = true;
            Application.Quit();
            Engine.Debug.LogError("PLAY-THROUGH: the step \"" + step.name + "\" did not finish within " +
                step.timeout.ToString("0", CultureInfo.InvariantCulture) + " s");
        }
    }

    void EndRound()
    {
        roundEnded?.Invoke(m_round);
        Engine.Debug.Log("PLAY-THROUGH: round " + m_round.ToString(CultureInfo.InvariantCulture) + " done");
        if (m_round >= rounds)
        {
            finished = true;
            Engine.Debug.Log("PLAY-THROUGH: done, " + errors.ToString(CultureInfo.InvariantCulture) + " error lines");
            Application.Quit();
            return;
        }
        StartRound();
    }
}
