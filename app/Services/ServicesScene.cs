using Engine;
using Kestal;

namespace App.Services;

/// <summary>
/// The framework services' own screens, one per scene, for the smoke test's screenshots: the test ad network's
/// video overlay ("ads-test") and the desktop store's purchase dialog ("store-dialog").
/// </summary>
internal static class ServicesScene
{
    public const string AdsName = "ads-test";
    public const string StoreName = "store-dialog";

    public static void BuildAds(Scene scene) => Build(true);

    public static void BuildStore(Scene scene) => Build(false);

    static void Build(bool ads)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 4.8f;
        cam.backgroundColor = new Color(0.08f, 0.08f, 0.125f);
        camGo.transform.position = new Vector3(0, 0, -10);
        var go = new GameObject("Services");
        go.AddComponent<ServicesShowcase>().ads = ads;
    }
}
