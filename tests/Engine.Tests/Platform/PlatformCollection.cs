namespace Engine.Tests;

/// <summary>
/// The platform services are static and the log listener is shared, so their tests run one after another.
/// </summary>
[CollectionDefinition(name)]
public sealed class PlatformCollection
{
    public const string name = "Platform services";
}
