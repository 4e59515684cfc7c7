/*
 * Turns a path relative to the resources root into a file, overwriting any existing one; pictures
 * get their extension here, while text paths are used as given.
 */
using Engine.Imaging;

namespace Content.Art.Kit;

/// <summary>Writes generated files under the resources folder, creating folders as needed.</summary>
public static class Output
{
    public static void SavePng(string resourcesRoot, string path, Image image)
    {
        var file = Path.Combine(resourcesRoot, path + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Png.Encode(image));
    }

    public static void SaveText(string resourcesRoot, string path, string text)
    {
        var file = Path.Combine(resourcesRoot, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Line endings become LF, so equal text gives equal bytes on any platform.
        File.WriteAllText(file, text.Replace("\r\n", "\n", StringComparison.Ordinal));
    }
}
