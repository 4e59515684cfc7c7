using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Teaches the resources to read clips ("Sounds/click" finds "Sounds/click.ogg" or ".wav").</summary>
internal static class AudioClipLoader
{
    static readonly string[] s_extensions = { ".ogg", ".wav" };

    // The loader must be known before the first Resources.Load<AudioClip>, which names no audio type
    // that could register it: the engine assembly's initialiser does it.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The engine registers its own asset kinds when it loads.")]
    internal static void Register() => Resources.RegisterLoader(Load);

    // The resources hand over the first file with the asked name; songs have their JSON beside them,
    // so prefer the audio file of that name when there is one.
    static AudioClip? Load(string file)
    {
        var given = Path.GetExtension(file);
        foreach (var ext in s_extensions)
            if (string.Equals(given, ext, StringComparison.OrdinalIgnoreCase)) return AudioClip.LoadFromFile(file);
        foreach (var ext in s_extensions)
        {
            var sibling = Path.ChangeExtension(file, ext);
            if (File.Exists(sibling)) return AudioClip.LoadFromFile(sibling);
        }
        return AudioClip.LoadFromFile(file);
    }
}
