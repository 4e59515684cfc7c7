using App.Demo;
using App.Gallery;
using App.Showcase;
using Engine;

namespace App;

/// <summary>Every scene the executable can start in, by name.</summary>
internal static class Scenes
{
    public const string First = DemoScene.Name;

    public static IEnumerable<string> Names => new[] { DemoScene.Name, GalleryScene.Name, ShowcaseScene.Name };

    public static void RegisterAll()
    {
        SceneManager.Register(DemoScene.Name, DemoScene.Build);
        SceneManager.Register(GalleryScene.Name, GalleryScene.Build);
        SceneManager.Register(ShowcaseScene.Name, ShowcaseScene.Build);
    }
}
