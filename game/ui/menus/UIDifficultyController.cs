using Engine;
using Engine.UI;
using Game.Tweens;

namespace Game.Ui.Menus;

/// <summary>
/// One difficulty button of the selected-song panel: narrow, or wide while its difficulty is the chosen one, growing
/// and shrinking by its width tween; a locked difficulty shows the lock and a dimmed stroke instead of its level and
/// takes no press. Its row is laid out again after every change of width.
/// </summary>
public sealed class UIDifficultyController : Behaviour
{
    public Difficulties difficulty;
    public RectTransform? buttonRect;
    public Text? difficultyLevelText;
    public GameObject? backgroundContainer, lockedIcon;
    public Image? leftImage, rightImage, strokeImage;
    public Color leftColor = Color.white, rightColor = Color.white, activatedColor = Color.white;
    public Color deactivatedColor = new(0.424f, 0.478f, 0.588f, 1f), deactivatedNoteColor = new(0.3f, 0.32f, 0.4f, 1f);
    public float minWidth = 102.39f, maxWidth = 255.19f;
    public bool locked;
    public TweenCurve growTween = new(0.25f);

    /// <summary>When set, the next end of any button's width animation ends the panel's leaving, and is cleared.</summary>
    public static bool callUISongManagerAtEnd;

    /// <summary>The panel's fade-out once its buttons have collapsed; the panel sets it.</summary>
    public static Action? getBackToSelectSongsEndAnimation;

    /// <summary>The row laid out again after a change of width; the panel sets it.</summary>
    public Action? rebuildRow;

    /// <summary>The press on a pressable button; the panel sets it.</summary>
    public Action<Difficulties>? selected;

    public float width => buttonRect != null ? buttonRect.sizeDelta.x : 0f;

    protected override void Awake() => growTween.InitializeTween();

    public void Initialize() => SetWidth(minWidth);

    public void GrowButton(bool _noWait) => Resize(maxWidth, _noWait);

    public void CompressButton(bool _noWait) => Resize(minWidth, _noWait);

    void Resize(float _target, bool _noWait)
    {
        if (_noWait)
        {
            growTween.StopTween();
            SetWidth(_target);
            return;
        }
        if (Mathf.Approximately(width, _target) && !growTween.CanRunTween())
            return;
        StartDifficultyAnimation(_target);
    }

    void StartDifficultyAnimation(float _target) => growTween.SetTweenParameters(width, _target);

    public void LockButton()
    {
        if (leftImage != null) leftImage.color = deactivatedColor;
        SetActive(backgroundContainer, false);
        if (difficultyLevelText != null) difficultyLevelText.gameObject.SetActive(false);
        SetActive(lockedIcon, true);
        if (strokeImage != null) strokeImage.color = deactivatedNoteColor;
        locked = true;
        rebuildRow?.Invoke();
    }

    public void UnlockButton()
    {
        if (leftImage != null) leftImage.color = leftColor;
        if (rightImage != null) rightImage.color = rightColor;
        SetActive(backgroundContainer, true);
        if (difficultyLevelText != null)
        {
            difficultyLevelText.gameObject.SetActive(true);
            difficultyLevelText.color = Color.white;
        }
        SetActive(lockedIcon, false);
        if (strokeImage != null) strokeImage.color = activatedColor;
        locked = false;
        rebuildRow?.Invoke();
    }

    /// <summary>The panel is being left: the next end of a button's width animation fades the difficulty panel out.</summary>
    public void ActivateCallBack() => callUISongManagerAtEnd = true;

    public bool animating => growTween.CanRunTween();

    /// <summary>The button's press: nothing while locked or while its width still moves.</summary>
    public void SelectDifficulty()
    {
        if (locked || growTween.CanRunTween())
            return;
        selected?.Invoke(difficulty);
    }

    void SetWidth(float _width)
    {
        if (buttonRect == null)
            return;
        buttonRect.sizeDelta = new Vector2(_width, buttonRect.sizeDelta.y);
        rebuildRow?.Invoke();
    }

    protected override void Update()
    {
        if (!growTween.CanRunTween())
            return;
        SetWidth(growTween.TweenFloat());
        if (!growTween.IsTweenFinished())
            return;
        growTween.StopTween();
        if (callUISongManagerAtEnd)
        {
            callUISongManagerAtEnd = false;
            getBackToSelectSongsEndAnimation?.Invoke();
        }
    }

    static void SetActive(GameObject? _go, bool _active)
    {
        if (_go != null && _go.activeSelf != _active) _go.SetActive(_active);
    }
}
