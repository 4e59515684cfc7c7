using Engine;
using Engine.UI;
using Kestal;

namespace App.Services;

/// <summary>
/// The framework services' own screens, one per scene, for the smoke test's screenshots: the test ad network's
/// video overlay ("ads-test"), the house network's interstitial ("house-ad"), the desktop store's purchase dialog ("store-dialog") and the consent dialog ("consent"), the promo-code panel ("codes") and the stand-in leaderboard screen ("game-service").
/// </summary>
internal static class ServicesScene
{
    public const string AdsName = "ads-test";
    public const string HouseAdName = "house-ad";
    public const string StoreName = "store-dialog";
    public const string ConsentName = "consent";
    public const string CodesName = "codes";
    public const string GameServiceName = "game-service";

    public static void BuildAds(Scene scene) => Build(true);

    public static void BuildStore(Scene scene) => Build(false);

    /// <summary>The house network's interstitial from its first frame: the countdown, then the skip button.</summary>
    public static void BuildHouseAd(Scene scene)
    {
        Camera();
        new GameObject("Services").AddComponent<HouseAdShowcase>();
    }

    /// <summary>The consent dialog as the main scene's host would raise it, copied from its template.</summary>
    public static void BuildConsent(Scene scene)
    {
        Camera();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        if (!Templates.Exists(ConsentDialog.path))
            ConsentDialog.Register();
        new GameObject("Services").AddComponent<TemplateShowcase>().path = ConsentDialog.path;
    }

    /// <summary>The promo-code panel, copied from its template.</summary>
    public static void BuildCodes(Scene scene)
    {
        Camera();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        if (!Templates.Exists(CodesPanel.path))
            CodesPanel.Register();
        new GameObject("Services").AddComponent<TemplateShowcase>().path = CodesPanel.path;
    }

    /// <summary>The stand-in leaderboard screen over a sample profile, as a signed-in player would see it.</summary>
    public static void BuildGameService(Scene scene)
    {
        Camera();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        GameServiceScreen.Register();
        new GameObject("Services").AddComponent<GameServiceShowcase>();
    }

    static void Build(bool ads)
    {
        Camera();
        var go = new GameObject("Services");
        go.AddComponent<ServicesShowcase>().ads = ads;
    }

    static void Camera()
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 4.8f;
        cam.backgroundColor = new Color(0.08f, 0.08f, 0.125f);
        camGo.transform.position = new Vector3(0, 0, -10);
    }
}
