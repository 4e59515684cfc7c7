namespace Kestal.Remote;

/// <summary>Declared for a second analytics-backed provider; it has no provider type and is never registered.</summary>
public sealed class ServerProvider_DDNA : ServerProvider
{
}
