using Engine;
using Game.Sound;

namespace Game.Play;

/// <summary>
/// The pause panel: its normal view with the continue, restart and quit buttons, and the 3-2-1 countdown that resumes
/// play. The countdown runs on unscaled time (the game's time stands still while paused); losing focus during it
/// stops it, and focus coming back starts it again from 3.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public GameObject? normalContent;
    public GameObject? numbersContent;
    /// <summary>The digit views: element 2 is the three, element 1 the two, element 0 the one.</summary>
    public GameObject?[] numbers = new GameObject?[3];
    public GameObject? endSongMenu;
    /// <summary>Seconds left of the countdown; -1 when none runs.</summary>
    public float countdownTimer = -1f;
    public bool globalFocus = true;
    /// <summary>A countdown was cut by a focus loss and starts again when focus returns.</summary>
    public bool prepareContinue;
    /// <summary>The play field the countdown resumes.</summary>
    public Gameplay? gameplay;

    /// <summary>The frame in which the countdown was asked for: it is armed in the frame after it.</summary>
    int m_armAfterFrame = -1;

    /// <summary>
    /// Shows or hides the panel; the same state twice does nothing. Shown, it opens on its normal view. Hidden, any
    /// countdown is dropped, so the next pause does not resume on a countdown left from the last one.
    /// </summary>
    public void SetActive(bool _active)
    {
        if (gameObject.activeSelf == _active) return;
        gameObject.SetActive(_active);
        if (_active)
        {
            if (normalContent is not null && !normalContent.activeSelf) normalContent.SetActive(true);
            if (numbersContent is not null && numbersContent.activeSelf) numbersContent.SetActive(false);
            return;
        }
        countdownTimer = -1f;
        prepareContinue = false;
        m_armAfterFrame = -1;
    }

    /// <summary>The panel's continue button: the countdown view with the three, armed one frame later.</summary>
    public void Continue()
    {
        numbersContent?.SetActive(true);
        normalContent?.SetActive(false);
        ShowOnly(2);
        AudioListener.pause = false;
        Gameplay.Sound("pause_countdown_3");
        GoContinue();
    }

    /// <summary>Arms the countdown in the next frame.</summary>
    public void GoContinue() => m_armAfterFrame = Time.frameCount;

    void ShowOnly(int _digit)
    {
        for (int i = 0; i < numbers.Length; i++)
        {
            var n = numbers[i];
            if (n is not null && n.activeSelf != (i == _digit)) n.SetActive(i == _digit);
        }
    }

    bool Shown(int _digit) => numbers.Length > _digit && numbers[_digit] is { activeSelf: true };

    protected override void Update() => StepCountdown(Time.unscaledDeltaTime);

    /// <summary>One frame of the countdown, on real time.</summary>
    public void StepCountdown(float _unscaledDeltaTime)
    {
        if (m_armAfterFrame >= 0 && Time.frameCount > m_armAfterFrame)
        {
            m_armAfterFrame = -1;
            prepareContinue = false;
            countdownTimer = 3f;
            return;
        }
        if (!(countdownTimer > 0f)) return;
        if (globalFocus) countdownTimer -= _unscaledDeltaTime;
        if (countdownTimer > 1f && countdownTimer <= 2f && !Shown(1))
        {
            Gameplay.Sound("pause_countdown_2");
            ShowOnly(1);
            return;
        }
        if (countdownTimer > 0f && countdownTimer <= 1f && !Shown(0))
        {
            Gameplay.Sound("pause_countdown_1");
            ShowOnly(0);
            return;
        }
        if (countdownTimer <= 0f)
        {
            countdownTimer = -1f;
            (gameplay ?? Gameplay.instance)?.ResumeRoutine();
            SetActive(false);
        }
    }

    protected override void OnApplicationFocus(bool _focus) => FocusChanged(_focus);

    /// <summary>The focus step: only while the panel is shown.</summary>
    public void FocusChanged(bool _focus)
    {
        if (!gameObject.activeInHierarchy) return;
        globalFocus = _focus;
        bool running = countdownTimer > 0f || m_armAfterFrame >= 0;
        if (_focus && (running || prepareContinue))
        {
            Gameplay.Sound("countdown_cancel");
            Continue();
            prepareContinue = false;
        }
        else if (!_focus && running)
        {
            countdownTimer = -1f;
            m_armAfterFrame = -1;
            prepareContinue = true;
        }
    }
}
