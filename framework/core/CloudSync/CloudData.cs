namespace Kestal.CloudSync;

/// <summary>
/// One downloaded copy of the player's game node. Children are 64-bit integers, doubles, booleans, texts or nested
/// maps of the same, as the realtime database returns them.
/// </summary>
public class CloudData
{
    /// <summary>The server save counter this copy belongs to.</summary>
    public int version;
    public Dictionary<string, object?> children = new(StringComparer.Ordinal);

    public bool HasChild(string _key) => children.ContainsKey(_key);
}
