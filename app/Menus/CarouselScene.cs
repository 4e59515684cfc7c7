using Engine;
using Game;
using Kestal;

namespace App.Menus;

/// <summary>
/// "carousel": the song carousel and the album drop-down on their own, as the song panel shows them: the discs of
/// the selected album page with a drag, a tap, the arrows and the Left and Right keys, and the centre song's
/// preview plays. The framework and the game's stores start as the game starts them.
/// </summary>
internal static class CarouselScene
{
    public const string Name = "carousel";
    public static readonly Color backdrop = new(0.102f, 0.082f, 0.188f);

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 4.8f;
        cam.backgroundColor = backdrop;
        camGo.transform.position = new Vector3(0, 0, -10);
        new GameObject("Kestal").AddComponent<SceneCore>();
        new GameObject("EventSystem").AddComponent<Engine.UI.EventSystem>();
        new GameObject("CarouselStart").AddComponent<CarouselSceneStart>();
    }
}

/// <summary>Starts the framework and the game's stores, then builds the carousel and the drop-down and pages to the stored song.</summary>
internal sealed class CarouselSceneStart : Behaviour
{
    protected override void Start()
    {
        SceneStores.Start();

        var canvas = DialogUI.Canvas("CarouselCanvas", 0);
        var root = DialogUI.Stretch(DialogUI.Node("Panel", canvas.transform));
        var discs = DialogUI.Node("Carousel", root);
        discs.sizeDelta = new Vector2(540f, 400f);
        discs.anchoredPosition = new Vector2(0f, -40f);
        var views = CarouselViews.BuildCarousel(discs);
        var top = DialogUI.Node("Albums", root);
        top.sizeDelta = new Vector2(360f, 72f);
        top.anchoredPosition = new Vector2(0f, 300f);
        CarouselViews.BuildAlbumDropdown(top, root, views.carousel.SelectAlbum);

        var carousel = views.carousel;
        views.preview.preloadFinished = true;
        int page = GeneralStats.actualSong?.content ?? 0;
        carousel.selectedPage = page;
        carousel.SetContentAnchoredPosition(page);
        carousel.GoToScreen(page);
    }
}
