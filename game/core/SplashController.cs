/*
 * Runs the start-up scene as a chain of veil runs and then hands over to "main". Start arms the
 * first run and the first phase flag; after that Update steps the veil, the logo, the fade-out and
 * the progress text, and each finished veil run lets StepVeil carry out one phase. The last phase
 * starts the load, whose completion calls OnMainLoaded; that starts the logo and fade-out tweens,
 * and the end of the fade-out removes the splash and this object.
 */
using System.Globalization;
using Engine;
using Kestal;
using Game.Tweens;

namespace Game;

/// <summary>
/// The first scene: the framework's early start-up, the headphones notice, the splash, and the additive load of
/// "main" with its progress, behind a veil that opens and closes between the phases.
/// </summary>
public sealed class SplashController : Behaviour
{
    public const string mainScene = "main";
    /// <summary>The headphones notice stays this long before the veil closes on it.</summary>
    public const float headphonesTime = 2f;

    public TextMesh? tex;
    public Transform? loadingBar;
    public SpriteRenderer? veilImage;
    public GameObject? headphonesScreen;
    public GameObject? headphonesScreenNoSafe;
    public GameObject? splashScreen;
    public GameObject? splashScreenNoSafe;
    public TweenCurve veilAnimation = new(0.35f);
    /// <summary>
    /// Starts together with the fade-out, whose end destroys this object; a logo run made longer
    /// than the fade-out would be cut short.
    /// </summary>
    public TweenCurve logoAnimation = new(0.4f);
    public TweenCurve fadeOutAnimation = new(0.5f);
    public Color blackColor = Color.black;
    public Color transparentColor = new(0f, 0f, 0f, 0f);
    /// <summary>What the splash's fade-out dims: every sprite and text under the two splash screens.</summary>
    public Renderer[] splashScreenCanvasGroup = Array.Empty<Renderer>();
    public Renderer[] splashScreenNoSafeCanvasGroup = Array.Empty<Renderer>();
    public Transform? gameLogoIcon;
    /// <summary>The splash's camera: it clears the screen until "main" has its own, then only draws over it.</summary>
    public Camera? splashCamera;

    public Color initialColor;
    public Color endColor;
    /// <summary>
    /// The four flags tell which phase is due when the veil next comes to rest, in the order they
    /// stand here. Each phase clears its own flag and sets the following one, so one is set at a
    /// time; once the load has begun none is, and the veil stays at rest.
    /// </summary>
    public bool loadHeadphones;
    public bool waitForSplash;
    public bool loadSplash;
    public bool waitForLoading;
    public AsyncOperation? async;
    /// <summary>
    /// The progress last written to the text; -1 is no real progress, so a first reading of 0 still
    /// counts as a change.
    /// </summary>
    public float preProg = -1f;

    /// <summary>
    /// Colours as the scene set them, taken once in Start and matched to the renderers by index; a
    /// longer renderer array assigned later would run past the end.
    /// </summary>
    Color[] m_baseColours = Array.Empty<Color>();
    Color[] m_baseColoursNoSafe = Array.Empty<Color>();

    protected override void Start()
    {
        Application.targetFrameRate = 60;
        veilAnimation.InitializeTween();
        logoAnimation.InitializeTween();
        fadeOutAnimation.InitializeTween();
        veilAnimation.delay = 0f;
        // The first run closes the veil from transparent to black, so the headphones notice can be
        // put up unseen.
        veilAnimation.SetTweenParameters(0f, 1f);
        initialColor = transparentColor;
        endColor = blackColor;
        loadHeadphones = true;
        m_baseColours = BaseColours(splashScreenCanvasGroup);
        m_baseColoursNoSafe = BaseColours(splashScreenNoSafeCanvasGroup);
        Main.PreInitialize();
    }

    public void StartAnimation()
    {
        logoAnimation.SetTweenParameters(0f, 1f);
        fadeOutAnimation.SetTweenParameters(1f, 0f);
    }

    protected override void Update()
    {
        StepVeil();
        StepLogo();
        StepFadeOut();
        StepLoadingText();
    }

    void StepVeil()
    {
        if (veilAnimation.CanRunTween())
        {
            float t = veilAnimation.TweenFloat();
            if (veilImage != null)
                veilImage.color = Color.LerpUnclamped(initialColor, endColor, t);
            // TweenFloat may have just finished the run; testing again lets the next phase begin
            // in the same frame.
            if (veilAnimation.CanRunTween())
                return;
        }
        if (loadHeadphones)
        {
            RestartVeil(0f, blackColor, transparentColor);
            Show(headphonesScreen, headphonesScreenNoSafe, true);
            loadHeadphones = false;
            waitForSplash = true;
        }
        else if (waitForSplash)
        {
            RestartVeil(headphonesTime, transparentColor, blackColor);
            waitForSplash = false;
            loadSplash = true;
        }
        else if (loadSplash)
        {
            RestartVeil(0f, blackColor, transparentColor);
            // The veil is fully black at this point, which hides the swap of the two screens.
            Show(headphonesScreen, headphonesScreenNoSafe, false);
            Show(splashScreen, splashScreenNoSafe, true);
            loadSplash = false;
            waitForLoading = true;
        }
        else if (waitForLoading)
        {
            waitForLoading = false;
            async = SceneManager.LoadSceneAsync(mainScene, LoadSceneMode.Additive);
            if (async is not null)
                async.completed += OnMainLoaded;
        }
    }

    /// <summary>
    /// Sets the image to the start colour at once, without waiting for the next tween step. Each
    /// phase passes the end colour of the previous run as the new start, so the veil does not jump.
    /// </summary>
    void RestartVeil(float delay, Color from, Color to)
    {
        veilAnimation.delay = delay;
        veilAnimation.SetTweenParameters(0f, 1f);
        initialColor = from;
        endColor = to;
        if (veilImage != null)
            veilImage.color = from;
    }

    void StepLogo()
    {
        if (!logoAnimation.CanRunTween())
            return;
        float value = logoAnimation.TweenFloat();
        // During a delay the icon keeps the scale it has in the scene.
        if (gameLogoIcon != null && logoAnimation.IsDelayOver())
            gameLogoIcon.localScale = Vector3.one * value;
    }

    void StepFadeOut()
    {
        if (!fadeOutAnimation.CanRunTween())
            return;
        float alpha = fadeOutAnimation.TweenFloat();
        SetAlpha(splashScreenCanvasGroup, m_baseColours, alpha);
        SetAlpha(splashScreenNoSafeCanvasGroup, m_baseColoursNoSafe, alpha);
        if (fadeOutAnimation.CanRunTween())
            return;
        // Reached once per fade, on the frame that brings the tween to rest.
        UISongManager.PreloadFinished();
        if (splashScreen != null)
            Destroy(splashScreen);
        if (splashScreenNoSafe != null)
            Destroy(splashScreenNoSafe);
        Destroy(gameObject);
    }

    /// <summary>The shown value starts at 9 and never reaches 100: "main" activates before the text would say so.</summary>
    void StepLoadingText()
    {
        if (async is null || async.progress == preProg)
            return;
        int n = LoadingPercent(async.progress);
        if (tex != null)
            tex.text = "Loading... " + n.ToString(CultureInfo.InvariantCulture) + "%";
        if (loadingBar != null)
            loadingBar.localScale = new Vector3(n / 100f, 1f, 1f);
        preProg = async.progress;
    }

    /// <summary>
    /// 0 gives 9, 0.5 gives 50 + 9 = 59, and 1 gives 109, which the clamp cuts to 99.
    /// </summary>
    public static int LoadingPercent(float _progress) => Math.Clamp((int)MathF.Floor(_progress * 100f) + 9, 0, 99);

    void OnMainLoaded(AsyncOperation _operation)
    {
        StartAnimation();
        // "main" has its camera now: the splash only draws over it while it fades.
        if (splashCamera != null)
            splashCamera.clearFlags = CameraClearFlags.Depth;
    }

    static void Show(GameObject? a, GameObject? b, bool on)
    {
        a?.SetActive(on);
        b?.SetActive(on);
    }

    static Color[] BaseColours(Renderer[] renderers)
    {
        var colours = new Color[renderers.Length];
        for (int i = 0; i < renderers.Length; i++)
            colours[i] = ColourOf(renderers[i]);
        return colours;
    }

    /// <summary>
    /// Other renderer kinds and empty slots get white as a filler to keep the indexes in step;
    /// SetAlpha never applies it.
    /// </summary>
    static Color ColourOf(Renderer r) => r switch
    {
        SpriteRenderer s => s.color,
        TextMesh t => t.color,
        _ => Color.white,
    };

    static void SetAlpha(Renderer[] renderers, Color[] baseColours, float alpha)
    {
        for (int i = 0; i < renderers.Length; i++)
        {
            if (renderers[i] == null)
                continue;
            var c = baseColours[i];
            // Scales the base alpha, not the current one, which would shrink again on each frame:
            // a sprite with base alpha 0.8 stands at 0.4 when the fade value is 0.5.
            c.a *= alpha;
            switch (renderers[i])
            {
                case SpriteRenderer s:
                    s.color = c;
                    break;
                case TextMesh t:
                    t.color = c;
                    break;
            }
        }
    }
}
