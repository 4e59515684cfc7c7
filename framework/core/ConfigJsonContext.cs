/*
 * Supplies the JSON metadata with which the asset loader can read Data, and registers it through a
 * module initializer, so no start-up code has to call it.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Kestal;

/// <summary>The framework settings' compiled JSON reader, so that start-up builds no reader by reflection for them.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(Data))]
internal sealed partial class ConfigJsonContext : JsonSerializerContext
{
    /// <summary>
    /// Runs once, before other code of this assembly is used. It hands over only a factory; the
    /// context is built when Resources calls it.
    /// </summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The reader must be known before the settings are first loaded.")]
    internal static void Register() => Resources.AddJsonContext(static () => new ConfigJsonContext(Resources.NewJsonOptions()));
}
