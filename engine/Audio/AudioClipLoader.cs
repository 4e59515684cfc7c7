using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Teaches the resources to read clips ("Sounds/click" finds "Sounds/click.ogg" or ".wav").</summary>
internal static class AudioClipLoader
{
    // The loader must be known before the first Resources.Load<AudioClip>, which names no audio type
    // that could register it: the engine assembly's initialiser does it.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The engine registers its own asset kinds when it loads.")]
    internal static void Register() => Resources.RegisterLoader(Load);
}
