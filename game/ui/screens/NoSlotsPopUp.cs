using Engine;
using Engine.UI;
using Game.PopUps;
using Game.Tweens;
using Game.Ui.Menus;

namespace Game;

/// <summary>
/// The warning before a song that every chest slot is full, with the choice to play anyway. While it is open the
/// slot row is lifted onto the popups' layer, above its veil, so the player sees the full slots; closing puts the
/// row back. Nothing in the game's own flow opens it: its buttons are bound in the scene that shows it.
/// </summary>
public sealed class NoSlotsPopUp : PopUp
{
    public static NoSlotsPopUp? instance;

    public const string popUpString = "Popup", guiString = "GUI";
    /// <summary>The slot row's order while lifted, and at rest under the lobby's own canvas.</summary>
    public const int liftedOrder = 1, restOrder = -2;

    public Image? veil;
    public float animationDuration = 0.25f;
    public AnimationCurve inCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 0.5f);
    public TweenCurve veilAnimation = new(0.25f) { unscaledTime = true };
    public Color initialVeilColor = new(0f, 0f, 0f, 0f);
    public Color endVeilColor = new(0.102f, 0.082f, 0.188f, 0.85f);

    public float prog = -1f;
    public bool avoidCloseAnalitic;
    /// <summary>The popup's scale of this frame, for its view to draw on the panel (the veil keeps covering the screen).</summary>
    public float scale = 0.9f;

    /// <summary>What "play anyway" leads to: the selected song's panel.</summary>
    public static Action goToSelectSong = static () => SongScreen.instance?.GoToSelectSong();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public override void OpenPopUp()
    {
        prog = 0f;
        scale = Mathf.Lerp(0.9f, 1.1f, inCurve.Evaluate(0f));
        gameObject.SetActive(true);
        veilAnimation.InitializeTween();
        veilAnimation.SetTweenParameters(initialVeilColor, endVeilColor);
        if (veil != null)
        {
            veil.color = initialVeilColor;
            veil.gameObject.SetActive(true);
        }
        SlotManager.SetCanvasLayer(popUpString, liftedOrder);
        Analytics_Marzolette.PlayAnyway(SongText(), "Show");
        base.OpenPopUp();
    }

    /// <summary>The play-anyway button: the song goes on without the close report.</summary>
    public void PlaySelectedSongAnyway()
    {
        avoidCloseAnalitic = true;
        ClosePopUp();
        goToSelectSong();
    }

    public override void ClosePopUp()
    {
        gameObject.SetActive(false);
        scale = 0.9f;
        if (veil != null) veil.gameObject.SetActive(false);
        SlotManager.SetCanvasLayer(guiString, restOrder);
        if (!avoidCloseAnalitic) Analytics_Marzolette.PlayAnyway(SongText(), "Close");
        avoidCloseAnalitic = false;
        base.ClosePopUp();
        PopUpManager.CleanActualPopUp();
    }

    protected override void Update() => Step(Time.unscaledDeltaTime);

    /// <summary>One frame of the scale-in (on real time, so it also runs while the game is paused) and of the veil.</summary>
    public void Step(float _dt)
    {
        if (prog >= 0f)
        {
            prog = Mathf.Clamp01(prog + (animationDuration > 0f ? _dt / animationDuration : 1f));
            scale = Mathf.Lerp(0.9f, 1.1f, inCurve.Evaluate(prog));
            if (prog >= 1f) prog = -1f;
        }
        if (veilAnimation.CanRunTween())
        {
            var c = veilAnimation.TweenColor();
            if (veil != null) veil.color = c;
        }
    }

    /// <summary>The selected song's clip and the selected difficulty, or "null" without a song.</summary>
    public static string SongText()
    {
        var song = SongCarousel.SongOfPage(GeneralStats.actualSong?.content ?? 0);
        return song is null ? "null" : song.clipName + "_" + UISongManager.actualDifficultySelectedIndex;
    }
}
