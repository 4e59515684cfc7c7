using Engine;
using Game.Pool;
using Game.Sound;
using Game.Tweens;
using Kestal;

namespace Game;

/// <summary>
/// The footer bar: the back button that slides in when a menu opens and out when it closes, the play button of the
/// selected-song panel with its locked look, and that panel's pre-level content. Parked off screen during a song.
/// Every operation is reached through the class and acts on the scene's footer.
/// </summary>
public sealed class FooterController : Behaviour
{
    /// <summary>The section of the bars' own texts; the back button's labels start at <see cref="backLabelEntry"/>.</summary>
    public const string section = "MenuBars";
    public const int backLabelEntry = 1;

    public static FooterController? instance;

    public Transform? backButton;
    public TextMesh? backText;
    public TweenCurve backAnimationCurve = new(0.25f);
    /// <summary>The back button's out-of-view place, taken when the footer is created.</summary>
    public Vector3 anchoredInitialPosition;
    /// <summary>Where the back button rests in view.</summary>
    public Vector3 onScreenPosition;
    public bool onScreen, moveToCenter, backInteractable = true;
    public Action? extraCallback;

    public GameObject? prelevelContent;
    public TextMesh? playText;
    public SpriteRenderer? playButtonBackground, leftDegradatedPlayButton, rightDegradatedPlayButton, playIcon;
    public Color backgroundActivatedColor = Color.white, gradientActivatedColor = Color.white;
    public Color backgroundDeactivatedColor = Color.gray, gradientDeactivatedColor = Color.gray;
    public bool playInteractable = true;
    /// <summary>The play button's label when it can be pressed and when the song is locked.</summary>
    public string playLabel = "", lockedLabel = "";

    protected override void Awake()
    {
        instance = this;
        if (backButton != null) anchoredInitialPosition = backButton.localPosition;
        backAnimationCurve.InitializeTween();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>A menu opens: the label, the pre-level content, and the slide into view unless it is there already.</summary>
    public static void StartBackButtonAnimation(int _textIndex, bool _interactable, bool _preLevelContent)
    {
        if (instance is not { } f)
            return;
        f.backInteractable = _interactable;
        ActivatePreLevelContent(_preLevelContent);
        ChangeButtonLabel(_textIndex);
        if (f.onScreen)
            return;
        f.moveToCenter = true;
        f.backAnimationCurve.SetTweenParameters(f.anchoredInitialPosition, f.onScreenPosition);
    }

    /// <summary>
    /// A menu closes: the button slides down until it is wholly below the screen's bottom edge (the height of its
    /// out-of-view place) and takes no press until a slide ends.
    /// </summary>
    public static void StartBackButtonOutAnimation()
    {
        if (instance is not { } f || f.backButton == null)
            return;
        f.moveToCenter = false;
        f.backInteractable = false;
        var at = f.backButton.localPosition;
        f.backAnimationCurve.SetTweenParameters(at, new Vector3(at.x, f.anchoredInitialPosition.y, at.z));
    }

    public static void SetBackButtonIn()
    {
        if (instance is not { } f)
            return;
        f.onScreen = f.moveToCenter = true;
        f.backAnimationCurve.StopTween();
        if (f.backButton != null) f.backButton.localPosition = f.onScreenPosition;
    }

    public static void SetBackButtonOut()
    {
        if (instance is not { } f)
            return;
        f.onScreen = f.moveToCenter = false;
        f.backInteractable = true;
        f.backAnimationCurve.StopTween();
        if (f.backButton != null) f.backButton.localPosition = f.anchoredInitialPosition;
    }

    public static void ChangeButtonLabel(int _textIndex)
    {
        if (instance?.backText is { } label) label.text = Localization.GetText(section, backLabelEntry + _textIndex);
    }

    public static void SetInteractableBackButton(bool _state)
    {
        if (instance is { } f) f.backInteractable = _state;
    }

    public static void ActivatePreLevelContent(bool _state)
    {
        if (instance?.prelevelContent is { } content) content.SetActive(_state);
    }

    public static void SetExtraCloseCallback(Action? _callback)
    {
        if (instance is { } f) f.extraCallback = _callback;
    }

    /// <summary>The back button (and Esc): the one-shot extra callback, then back navigation.</summary>
    public static void CloseMenuButton()
    {
        if (instance is { backInteractable: false })
            return;
        VexaAudio.WEvent("button", 0f, 1f, 1f);
        if (instance is { } f && f.extraCallback is { } callback)
        {
            f.extraCallback = null;
            callback();
        }
        UIController.CloseActualMenu();
    }

    public static void ReturnBackButton()
    {
        if (instance is not { } f)
            return;
        f.backAnimationCurve.StopTween();
        if (f.backButton != null) f.backButton.position = new Vector3(20f, 20f, 20f);
    }

    public static void HideFooter()
    {
        if (instance is { } f) f.transform.position = ObjectPool.parking;
    }

    public static void ShowFooter()
    {
        if (instance is { } f) f.transform.localPosition = Vector3.zero;
    }

    public static void UnlockPreLevel()
    {
        if (instance is not { } f || f.playInteractable)
            return;
        f.playInteractable = true;
        if (f.playText != null) f.playText.text = f.playLabel;
        f.Tint(f.backgroundActivatedColor, f.gradientActivatedColor);
        if (f.playIcon != null) f.playIcon.gameObject.SetActive(true);
    }

    public static void LockPreLevel()
    {
        if (instance is not { } f || !f.playInteractable)
            return;
        f.playInteractable = false;
        if (f.playText != null) f.playText.text = f.lockedLabel.ToUpperInvariant();
        f.Tint(f.backgroundDeactivatedColor, f.gradientDeactivatedColor);
        if (f.playIcon != null) f.playIcon.gameObject.SetActive(false);
    }

    void Tint(Color _background, Color _gradient)
    {
        if (playButtonBackground != null) playButtonBackground.color = _background;
        if (leftDegradatedPlayButton != null) leftDegradatedPlayButton.color = _gradient;
        if (rightDegradatedPlayButton != null) rightDegradatedPlayButton.color = _gradient;
    }

    protected override void Update() => Step();

    /// <summary>One frame of the back button's slide; at its end the button rests and takes presses again.</summary>
    public void Step()
    {
        if (!backAnimationCurve.CanRunTween() || backButton == null)
            return;
        var at = backAnimationCurve.TweenVector();
        backButton.localPosition = new Vector3(at.x, at.y, backButton.localPosition.z);
        bool finished = backAnimationCurve.IsTweenFinished();
        onScreen = finished && moveToCenter;
        if (finished)
        {
            backInteractable = true;
            backAnimationCurve.StopTween();
        }
    }
}
