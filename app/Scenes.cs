using App.Demo;
using Engine;

namespace App;

/// <summary>Every scene the executable can start in, by name.</summary>
internal static class Scenes
{
    public const string First = DemoScene.Name;

    public static IEnumerable<string> Names => new[] { DemoScene.Name };

    public static void RegisterAll()
    {
        SceneManager.Register(DemoScene.Name, DemoScene.Build);
    }
}
