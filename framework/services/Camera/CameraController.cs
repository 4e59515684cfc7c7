using Engine;
using Engine.UI;

namespace Kestal;

/// <summary>
/// Fits the orthographic camera and the registered canvases to the window. The picture is held within an allowed
/// range of shapes, with bars beside or above and below it when the window is wider or taller; how far a tall
/// window lies between the 9:16 and the 9:19.5 shape (the tall-screen proportion) stretches the canvases' reference
/// height and decides whether they scale with width or height; each canvas's safe-area frame is fitted into the part
/// of the window that is both safe and shown by the camera. Each frame: a changed window size re-fits everything,
/// then a changed size of the main camera is announced.
/// </summary>
public sealed class CameraController : Behaviour
{
    /// <summary>From this tall-screen proportion on, canvases scale with the width.</summary>
    public const float tallProportion = 0.5625f;

    public bool main;
    /// <summary>Orthographic sizes at proportion 0 and 1, used with <see cref="forceCameraSize"/>.</summary>
    public float cameraSize = 5f;
    public float cameraSize2 = 6f;
    public bool forceCameraSize;
    public Camera? cam;
    /// <summary>Landscape limits, each read as x / y.</summary>
    public Vector2 landscapeMinAspectRatio = new(3f, 4f);
    public Vector2 landscapeMaxAspectRatio = new(9f, 19.5f);
    /// <summary>Portrait limits, each read as y / x: the tallest shape, the shape where tall handling begins, the widest.</summary>
    public Vector2 portraitMinAspectRatio = new(19.5f, 9f);
    public Vector2 portraitLimitMinAspectRatio = new(16f, 9f);
    public Vector2 portraitMaxAspectRatio = new(4f, 3f);
    public int prevScreenWidth;
    public int prevScreenHeight;
    /// <summary>The pixels of the camera's viewport.</summary>
    public int effectiveScreenWidth;
    public int effectiveScreenHeight;
    public float camAspect = 1f;

    public static CameraController? instance;
    static readonly List<CanvasFix> m_canvases = new(10);
    static readonly List<Vector2> m_canvasesRect = new(10);
    public static Action? onScreenChange;
    public static float heightMultiplier = 1f;
    public static bool hasSafeArea;
    public static float defaultOrtographicSize;
    public static float prevSize;
    /// <summary>The tall-screen proportion: 0 at 9:16 or wider, 1 at 9:19.5 or taller. The play field zooms by it.</summary>
    public static float afterLimitProportion;
    public static bool afterLimitProportionDone;

    /// <summary>The aspect (width / height) the camera shows.</summary>
    public float aspect => camAspect;

    public static List<CanvasFix> canvases => m_canvases;

    /// <summary>Each registered canvas's reference resolution as it was when it registered, in the same order.</summary>
    public static List<Vector2> canvasesRect => m_canvasesRect;

    protected override void Awake()
    {
        CheckRatios();
        if (forceCameraSize && cam != null)
        {
            ComputeCameraAspect((float)Screen.width / Screen.height);
            cam.orthographicSize = cameraSize + (cameraSize2 - cameraSize) * afterLimitProportion;
        }
        if (main)
        {
            var current = Camera.main;
            if (current != null && !ReferenceEquals(current, cam))
                Destroy(current);
            instance = this;
            for (int i = m_canvases.Count - 1; i >= 0; i--)
            {
                if (Gone(i))
                    continue;
                FixSafeArea(m_canvases[i]);
            }
        }
        hasSafeArea = HaveSafeArea();
        // The remembered size starts at 0, so this first step fits everything.
        Update();
    }

    protected override void Update()
    {
        int w = Screen.width, h = Screen.height;
        if (w != prevScreenWidth || h != prevScreenHeight)
        {
            prevScreenWidth = w;
            prevScreenHeight = h;
            if (w > 0 && h > 0)
                OnAspectChanged();
        }
        var mainCamera = Camera.main;
        if (mainCamera != null && mainCamera.orthographicSize != prevSize)
        {
            prevSize = mainCamera.orthographicSize;
            onScreenChange?.Invoke();
        }
    }

    protected override void OnDestroy() => onScreenChange = null;

    public static void RegisterOnChange(Action _action) => onScreenChange += _action;

    /// <summary>Sets <see cref="camAspect"/>, the height multiplier and the tall-screen proportion for a window shape (width / height).</summary>
    public void ComputeCameraAspect(float screenAspect)
    {
        heightMultiplier = 1f;
        // Worked out on every fit, not only on tall windows: a desktop window resized back from tall must not keep it.
        afterLimitProportion = 0f;
        afterLimitProportionDone = true;
        if (screenAspect > 1f)
        {
            // The limits are put in order first (the default pairs are inverted): a landscape window shows 3/4 with side bars.
            float a = landscapeMinAspectRatio.x / landscapeMinAspectRatio.y, b = landscapeMaxAspectRatio.x / landscapeMaxAspectRatio.y;
            camAspect = Mathf.Clamp(screenAspect, MathF.Min(a, b), MathF.Max(a, b));
            return;
        }
        float lo = portraitMinAspectRatio.y / portraitMinAspectRatio.x;
        float hi = portraitMaxAspectRatio.y / portraitMaxAspectRatio.x;
        float limit = portraitLimitMinAspectRatio.y / portraitLimitMinAspectRatio.x;
        float shown = Mathf.Clamp(screenAspect, lo, hi);
        camAspect = shown;
        if (shown < limit)
        {
            heightMultiplier = limit / shown;
            afterLimitProportion = Mathf.InverseLerp(limit, lo, shown);
        }
    }

    /// <summary>Re-fits the camera's viewport and every registered canvas to the remembered window size.</summary>
    public void OnAspectChanged()
    {
        // Before a window size has been seen (or while minimised) there is no shape to fit.
        if (cam == null || prevScreenWidth <= 0 || prevScreenHeight <= 0)
            return;
        float s = (float)prevScreenWidth / prevScreenHeight;
        ComputeCameraAspect(s);
        Rect viewport;
        if (s > camAspect)
        {
            float width = camAspect / s;
            viewport = new Rect((1f - width) / 2f, 0f, width, 1f);
        }
        else
        {
            float height = s / camAspect;
            viewport = new Rect(0f, (1f - height) / 2f, 1f, height);
        }
        effectiveScreenWidth = (int)(viewport.width * prevScreenWidth);
        effectiveScreenHeight = (int)(viewport.height * prevScreenHeight);
        cam.rect = viewport;
        for (int i = m_canvases.Count - 1; i >= 0; i--)
        {
            if (Gone(i))
                continue;
            FitReference(m_canvases[i], m_canvasesRect[i], viewport.height);
            FixSafeArea(m_canvases[i]);
        }
        onScreenChange?.Invoke();
    }

    /// <summary>
    /// Fits the canvas's safe-area frame to the safe area cut to the main camera's viewport, in the viewport's
    /// terms, and sets the canvas's match by the tall-screen rule.
    /// </summary>
    public static void FixSafeArea(CanvasFix _canvas)
    {
        // Every canvas follows the tall-screen rule at each fit, not only those with a frame: a resized window changes it.
        if (_canvas.canvasScaler != null)
            _canvas.canvasScaler.matchWidthOrHeight = IsAfterLimitProportion() ? 0f : 1f;
        var frame = _canvas.safeAreaTransform;
        if (frame == null)
            return;
        // Without a main controller nothing narrows the picture, so the safe area is taken within the whole window.
        var v = instance != null && instance.cam != null ? instance.cam.rect : new Rect(0f, 0f, 1f, 1f);
        float w = Screen.width, h = Screen.height;
        var safe = ScreenSafeArea();
        float bottom = MathF.Max(safe.yMin, v.yMin * h), top = MathF.Min(safe.yMax, v.yMax * h);
        float yMin = MathF.Max(safe.yMin - v.yMin * h, 0f), yMax = yMin + (top - bottom);
        float left = MathF.Max(safe.xMin, v.xMin * w), right = MathF.Min(safe.xMax, v.xMax * w);
        float xMin = MathF.Max(safe.xMin - v.xMin * w, 0f), xMax = xMin + (right - left);
        float vw = v.width * w, vh = v.height * h;
        if (vw <= 0f || vh <= 0f)
            return;
        frame.anchorMin = new Vector2(xMin / vw, yMin / vh);
        frame.anchorMax = new Vector2(xMax / vw, yMax / vh);
    }

    /// <summary>Registers a canvas: its reference resolution is remembered, its match set, and it is fitted when a main controller exists.</summary>
    public static void SubscribeCanvas(CanvasFix _canvas)
    {
        if (_canvas.canvasScaler == null)
        {
            Debug.LogError("CanvasFix on '" + _canvas.gameObject.name + "' has no canvas scaler: the canvas is not fitted to the screen");
            return;
        }
        m_canvases.Add(_canvas);
        m_canvasesRect.Add(_canvas.canvasScaler.referenceResolution);
        _canvas.canvasScaler.matchWidthOrHeight = IsAfterLimitProportion() ? 0f : 1f;
        if (instance != null)
        {
            // A late canvas gets the reference height its elders got at the last fit, or its layout would depend on when it came.
            if (instance.cam != null)
                FitReference(_canvas, m_canvasesRect[^1], instance.cam.rect.height);
            FixSafeArea(_canvas);
        }
        _canvas.canvasScaler.enabled = true;
    }

    public static void UnsubscribeCanvas(CanvasFix _canvas)
    {
        int i = m_canvases.IndexOf(_canvas);
        if (i < 0)
            return;
        m_canvases.RemoveAt(i);
        m_canvasesRect.RemoveAt(i);
    }

    // The 0..1 proportion is compared with 0.5625 (the 9:16 figure) as the layouts were made for: tall from about 9:17.8.
    /// <summary>True on a tall window: canvases then scale with the width.</summary>
    public static bool IsAfterLimitProportion() => afterLimitProportion >= tallProportion;

    /// <summary>The part of the window free of notches and bars, in pixels from the bottom-left (the whole window on a desktop).</summary>
    public static Rect ScreenSafeArea() => Screen.safeArea;

    /// <summary>True when the safe area leaves out part of the window's length (its height upright, its width lying down).</summary>
    public static bool HaveSafeArea()
    {
        var safe = ScreenSafeArea();
        return IsPortrait() ? safe.height != Screen.height : safe.width != Screen.width;
    }

    public static bool IsNotch() => HaveSafeArea();

    /// <summary>The share of the window's length outside the safe area.</summary>
    public static float LossSafeScreenAmount()
    {
        var safe = ScreenSafeArea();
        float w = Screen.width, h = Screen.height;
        if (IsPortrait())
            return h > 0f ? (h - safe.height) / h : 0f;
        return w > 0f ? (w - safe.width) / w : 0f;
    }

    public static void ChangeOrthographicSize()
    {
        var mainCamera = Camera.main;
        if (mainCamera == null)
            return;
        defaultOrtographicSize = mainCamera.orthographicSize;
        if (mainCamera.aspect < 0.56f)
            mainCamera.orthographicSize = 8.43f / (mainCamera.aspect * 1.77f);
    }

    public static void ChangeCameraOrthographicSize(float _size)
    {
        var mainCamera = Camera.main;
        if (mainCamera == null)
            return;
        mainCamera.orthographicSize = _size;
        prevSize = _size;
        onScreenChange?.Invoke();
    }

    public static void RevertOrthographicSize()
    {
        var mainCamera = Camera.main;
        if (mainCamera != null)
            mainCamera.orthographicSize = defaultOrtographicSize;
    }

    public void SetupCam(Camera _cam, float _size1, float _size2)
    {
    }

    /// <summary>
    /// A desktop window has no orientation of its own: one at least as tall as wide counts as upright, a wider one
    /// as lying on its left side.
    /// </summary>
    static bool IsPortrait() => Screen.height >= Screen.width;

    /// <summary>The reference height stretched for a tall window and for the share of the window's height the picture fills.</summary>
    static void FitReference(CanvasFix _canvas, Vector2 _registered, float _viewportHeight)
    {
        var scaler = _canvas.canvasScaler!;
        if (_viewportHeight > 0f)
            scaler.referenceResolution = new Vector2(scaler.referenceResolution.x, heightMultiplier * _registered.y / _viewportHeight);
    }

    /// <summary>Drops the registration at <paramref name="_index"/> when its canvas was destroyed.</summary>
    static bool Gone(int _index)
    {
        var fix = m_canvases[_index];
        if (fix != null && fix.canvasScaler != null)
            return false;
        m_canvases.RemoveAt(_index);
        m_canvasesRect.RemoveAt(_index);
        return true;
    }

    /// <summary>A limit with a side at or below 0 has no shape; it is reported and its default used.</summary>
    void CheckRatios()
    {
        landscapeMinAspectRatio = Checked(landscapeMinAspectRatio, new Vector2(3f, 4f), nameof(landscapeMinAspectRatio));
        landscapeMaxAspectRatio = Checked(landscapeMaxAspectRatio, new Vector2(9f, 19.5f), nameof(landscapeMaxAspectRatio));
        portraitMinAspectRatio = Checked(portraitMinAspectRatio, new Vector2(19.5f, 9f), nameof(portraitMinAspectRatio));
        portraitLimitMinAspectRatio = Checked(portraitLimitMinAspectRatio, new Vector2(16f, 9f), nameof(portraitLimitMinAspectRatio));
        portraitMaxAspectRatio = Checked(portraitMaxAspectRatio, new Vector2(4f, 3f), nameof(portraitMaxAspectRatio));
    }

    Vector2 Checked(Vector2 _ratio, Vector2 _default, string _name)
    {
        if (_ratio.x > 0f && _ratio.y > 0f)
            return _ratio;
        Debug.LogError("CameraController on '" + gameObject.name + "': " + _name + " " + _ratio + " is not a shape; using " + _default);
        return _default;
    }

    internal static void ResetForTests()
    {
        instance = null;
        m_canvases.Clear();
        m_canvasesRect.Clear();
        onScreenChange = null;
        heightMultiplier = 1f;
        hasSafeArea = false;
        defaultOrtographicSize = 0f;
        prevSize = 0f;
        afterLimitProportion = 0f;
        afterLimitProportionDone = false;
    }
}
