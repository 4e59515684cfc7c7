namespace Kestal.Stubs;

/// <summary>
/// Not built yet beyond what the merge reads: one downloaded copy of the player's game node. Children are 64-bit
/// integers, doubles, booleans, texts or nested maps of the same, as the realtime database returns them.
/// </summary>
public class CloudData
{
    public int version;
    public Dictionary<string, object?> children = new(StringComparer.Ordinal);
}
