namespace Kestal.Stubs;

/// <summary>
/// Not built yet: the start-up order already calls it. Networks are only recorded, in registration order, so the
/// start-up's choice of networks can be checked.
/// </summary>
public static class Publi
{
    static readonly List<PubliNetwork> s_networks = new();

    public static IReadOnlyList<PubliNetwork> networks => s_networks;

    public static void Initialize() { }
    public static void RegisterNetwork(PubliNetwork _network) => s_networks.Add(_network);
    public static void OnApplicationPause(bool _paused) { }
    public static void OnDestroy() { }
    public static void DoOnGUI() { }

    internal static void Reset() => s_networks.Clear();
}
