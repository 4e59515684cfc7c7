/*
 * Keeps one variable per key and the providers that serve them, both created on first use. GetVar
 * returns the variable already held under a key or constructs one, and the typed getters are
 * shortcuts that read its content at once. Providers are driven in list order by Initialize and
 * TryConnect, and OnProcessed passes a provider's type on to the subscribed callbacks.
 */
using Engine;

namespace Kestal.Remote;

/// <summary>The registry of remote variables and the list of providers that fill their caches.</summary>
public static class ServerConfigs
{
    public enum ProviderType
    {
        None = 0,
        Any = 1,
        Firebase = 2,
    }

    public static Action<ProviderType>? onProcessed;

    static OrderedDictionary<string, ServerVar>? m_serverVars;
    static List<ServerProvider>? m_providers;
    /// <summary>
    /// Maps a provider type to its position in m_providers; the two are built together and must
    /// stay in step.
    /// </summary>
    static Dictionary<ProviderType, int>? m_providerIndex;

    /// <summary>
    /// 500 is only the starting capacity, not a limit. Keys are compared by exact characters, so
    /// "Speed" and "speed" are different variables.
    /// </summary>
    public static OrderedDictionary<string, ServerVar> serverVars => m_serverVars ??= new OrderedDictionary<string, ServerVar>(500, StringComparer.Ordinal);

    public static List<ServerProvider> providers
    {
        get
        {
            if (m_providers is null)
            {
                m_providers = new List<ServerProvider>(8) { new ServerProvider_Firebase() };
                // The 0 is the provider's place in the list above; inserting another one before it
                // means changing this number.
                m_providerIndex = new Dictionary<ProviderType, int>(8) { [ProviderType.Firebase] = 0 };
            }
            return m_providers;
        }
    }

    public static void Initialize()
    {
        var list = providers;
        for (int i = 0; i < list.Count; i++)
            list[i].Initialize();
        GetVar("test", "test1", ProviderType.Any);
    }

    public static void TryConnect()
    {
        var list = providers;
        for (int i = 0; i < list.Count; i++)
            list[i].TryConnect();
    }

    /// <summary>
    /// Only types with an entry in the index have a position, so Any and None log an error and give
    /// -1. Check for that before indexing the list.
    /// </summary>
    public static int Index(ProviderType _provider)
    {
        // Reading the property builds the index if needed, which is what makes the null-forgiving
        // access below hold.
        _ = providers;
        if (m_providerIndex!.TryGetValue(_provider, out int i))
            return i;
        Debug.LogError("KESTAL: PROVIDER NOT REGISTERED!");
        return -1;
    }

    /// <summary>Adds a variable under its key; a key registers once, and a second variable of it is refused with an error line.</summary>
    public static bool RegisterVar(ServerVar _variable)
    {
        // Checked first because Add throws on a duplicate key; the variable registered earlier
        // stays in place.
        if (serverVars.ContainsKey(_variable.key))
        {
            Debug.LogError("KESTAL: the remote variable " + _variable.key + " is already registered");
            return false;
        }
        serverVars.Add(_variable.key, _variable);
        return true;
    }

    /// <summary>
    /// The callback may run before this method returns, once for each provider whose getFirst is
    /// already set, so a late subscriber still hears of it. Registering the same callback twice
    /// makes it run twice per event.
    /// </summary>
    public static void RegisterCallback(Action<ProviderType> _callback)
    {
        onProcessed += _callback;
        var list = providers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].getFirst)
                _callback(list[i].provider);
        }
    }

    public static void OnProcessed(ProviderType _provider) => onProcessed?.Invoke(_provider);

    // A key already held by a variable of another kind gives, with an error line, a stand-alone variable that reads
    // the caller's default: handing back none would crash every caller that reads its content.
    public static ServerInt GetVar(string _key, int _default, ProviderType _type)
        => Find(_key, out var v) ? v as ServerInt ?? Mismatch(_key, new ServerInt(_key, _default, _type, false)) : new ServerInt(_key, _default, _type);

    /// <summary>
    /// When the key already holds a ServerFloat, that variable comes back as it is and this call's
    /// _default and _type go unused.
    /// </summary>
    public static ServerFloat GetVar(string _key, float _default, ProviderType _type)
        => Find(_key, out var v) ? v as ServerFloat ?? Mismatch(_key, new ServerFloat(_key, _default, _type, false)) : new ServerFloat(_key, _default, _type);

    public static ServerBool GetVar(string _key, bool _default, ProviderType _type)
        => Find(_key, out var v) ? v as ServerBool ?? Mismatch(_key, new ServerBool(_key, _default, _type, false)) : new ServerBool(_key, _default, _type);

    public static ServerString GetVar(string _key, string _default, ProviderType _type)
        => Find(_key, out var v) ? v as ServerString ?? Mismatch(_key, new ServerString(_key, _default, _type, false)) : new ServerString(_key, _default, _type);

    public static int GetInt(string _key, int _default) => GetVar(_key, _default, ProviderType.Any).content;

    public static bool GetBool(string _key, bool _default) => GetVar(_key, _default, ProviderType.Any).content;

    public static float GetFloat(string _key, float _default) => GetVar(_key, _default, ProviderType.Any).content;

    public static string GetString(string _key, string _default) => GetVar(_key, _default, ProviderType.Any).content;

    static bool Find(string key, out ServerVar? variable)
    {
        bool found = serverVars.TryGetValue(key, out var v);
        variable = v;
        return found;
    }

    static T Mismatch<T>(string key, T standIn) where T : ServerVar
    {
        Debug.LogError("KESTAL: the remote variable " + key + " is not a " + typeof(T).Name + "; its default is used");
        return standIn;
    }

    /// <summary>No variables and a fresh provider list, as a new process starts (tests).</summary>
    internal static void ResetForTests()
    {
        onProcessed = null;
        m_serverVars = null;
        // Cleared together with the index: the providers getter rebuilds both only when this list
        // is null.
        m_providers = null;
        m_providerIndex = null;
    }
}
