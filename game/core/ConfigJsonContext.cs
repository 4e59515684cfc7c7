using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Game;

/// <summary>
/// Compiled JSON readers of the configuration assets the main scene reads as it starts: the resources read them
/// through this context instead of building readers by reflection on the main thread.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(MetaList))]
[JsonSerializable(typeof(GachaConfig))]
[JsonSerializable(typeof(ProgressionConfig))]
[JsonSerializable(typeof(QuestConfig))]
[JsonSerializable(typeof(AchievementsConfig))]
[JsonSerializable(typeof(Sound.VexaAudioData))]
internal sealed partial class ConfigJsonContext : JsonSerializerContext
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The readers must be known before the first asset of this assembly is loaded.")]
    internal static void Register() => Resources.AddJsonContext(static () => new ConfigJsonContext(Resources.NewJsonOptions()));
}
