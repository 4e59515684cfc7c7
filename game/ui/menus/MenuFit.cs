using Engine;
using Kestal;

namespace Game.Ui.Menus;

/// <summary>
/// Keeps the menus' world inside the picture at every shape the camera fitting allows. The menus are laid out on the
/// 540 x 960 reference screen (9:16, 100 reference pixels a world unit, a camera of size 4.8): on a taller picture
/// (down to 9:19.5) the main camera grows until the reference width fills the picture's width, as the fitted
/// canvases do, so nothing at the sides is cut; the header then moves up to the picture's top, the bottom bars
/// (the lobby's button row and the footer) down to its bottom, and the backdrops stretch to fill the height. On a
/// wider picture (up to 3:4) nothing changes: the reference column stands in the middle with the camera's
/// background beside it. During a song the play field sizes the camera itself.
/// </summary>
public sealed class MenuFit : Behaviour
{
    /// <summary>The reference screen's shape and its camera size.</summary>
    public const float designAspect = 9f / 16f, designSize = 4.8f;

    public static MenuFit? instance;

    public Camera? cam;
    /// <summary>Moved up by the band a taller picture adds above the reference screen.</summary>
    public readonly List<Transform> top = new();
    /// <summary>Moved down by the band it adds below.</summary>
    public readonly List<Transform> bottom = new();
    /// <summary>Stretched in height to the picture (the backdrops, the reward veil), from their scale when added.</summary>
    readonly List<(Transform t, float y)> m_stretched = new();

    /// <summary>The band above (and below) the reference screen, in world units, at the last fit.</summary>
    public float band;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public void Stretch(Transform _t) => m_stretched.Add((_t, _t.localScale.y));

    /// <summary>How many times the reference height the picture shows once its width is filled: 1 at 9:16 or wider.</summary>
    public static float Fit(float _aspect) => _aspect > 0f && _aspect < designAspect ? designAspect / _aspect : 1f;

    /// <summary>The shape of the picture: the camera fitting's, or the window's when there is none.</summary>
    static float PictureAspect()
    {
        if (CameraController.instance is { } fitting && fitting.camAspect > 0f)
            return fitting.camAspect;
        return Screen.height > 0 ? (float)Screen.width / Screen.height : designAspect;
    }

    protected override void LateUpdate() => Apply(PictureAspect());

    public void Apply(float _aspect)
    {
        float fit = Fit(_aspect);
        band = designSize * (fit - 1f);
        foreach (var t in top)
            if (t != null) Place(t, band);
        foreach (var t in bottom)
            if (t != null) Place(t, -band);
        foreach (var (t, y) in m_stretched)
        {
            if (t == null) continue;
            var s = t.localScale;
            if (s.y != y * fit) t.localScale = new Vector3(s.x, y * fit, s.z);
        }
        // The play field zooms the camera for the song and its end screen; the menus take it back.
        var camera = cam != null ? cam : Camera.main;
        if (camera != null && UIController.uiState != UIState.Game && camera.orthographicSize != designSize * fit)
            camera.orthographicSize = designSize * fit;
    }

    static void Place(Transform _t, float _y)
    {
        var p = _t.localPosition;
        if (p.y != _y) _t.localPosition = new Vector3(p.x, _y, p.z);
    }
}
