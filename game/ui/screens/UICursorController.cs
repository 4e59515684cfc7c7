using Engine;
using Engine.UI;
using Game.Tweens;

namespace Game;

/// <summary>
/// The pointing hand: it scales in from nothing while its glow fades from the hidden colour to white, then squashes
/// between (0.92, 1, 1) and (1, 0.92, 1) over and over until it is stopped.
/// </summary>
public sealed class UICursorController : Behaviour
{
    public static readonly Vector3 squashFrom = new(0.92f, 1f, 1f), squashTo = new(1f, 0.92f, 1f);

    public Transform? handIcon;
    public Image? effectIcon;
    public Color hideColor = new(1f, 1f, 1f, 0f);
    public TweenCurve scaleAnimation = new(0.35f) { unscaledTime = true };
    public TweenCurve idleAnimation = new(0.45f) { unscaledTime = true };

    bool m_idle;

    protected override void Awake()
    {
        idleAnimation.InitializeTween();
        m_idle = false;
        StartScaleIn();
    }

    /// <summary>The idle squash stops, the glow hides and the hand scales in again from nothing.</summary>
    public void RestartScaleAndIdle()
    {
        FreezeIdle();
        if (effectIcon != null) effectIcon.color = hideColor;
        StartScaleIn();
    }

    public void ResumeIdle()
    {
        m_idle = true;
        idleAnimation.SetTweenParameters(squashFrom, squashTo);
    }

    public void FreezeIdle()
    {
        m_idle = false;
        idleAnimation.StopTween();
    }

    public bool idleRunning => m_idle;

    public bool scalingIn => scaleAnimation.CanRunTween();

    void StartScaleIn()
    {
        if (handIcon != null) handIcon.localScale = Vector3.zero;
        scaleAnimation.SetTweenParameters(0f, 1f);
    }

    protected override void Update()
    {
        if (scaleAnimation.CanRunTween())
        {
            float v = scaleAnimation.TweenFloat();
            if (handIcon != null) handIcon.localScale = new Vector3(v, v, v);
            if (effectIcon != null) effectIcon.color = Color.Lerp(hideColor, Color.white, v / 1f);
            if (!scaleAnimation.CanRunTween()) ResumeIdle();
            return;
        }
        if (!m_idle)
            return;
        if (!idleAnimation.CanRunTween())
            idleAnimation.SetTweenParameters(squashFrom, squashTo);
        var s = idleAnimation.TweenVector();
        if (handIcon != null) handIcon.localScale = s;
    }
}
