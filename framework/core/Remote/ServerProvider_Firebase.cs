/*
 * Fetches text entries in the background and pushes them into the registered remote variables.
 * TryConnect starts Fetch, which queues FetchComplete through Main; that replaces m_active, and
 * Process then walks the variables, whose Take calls back into the typed getters here to parse the
 * text. Until firebaseDeps is true nothing is fetched or served. m_fetching and lastTime decide
 * when another fetch may start.
 */
using System.Globalization;
using Engine;
using Kestal.CloudSync;

namespace Kestal.Remote;

/// <summary>
/// Remote configuration from the configuration service (or the stand-in's "remote-config.json"). It fetches at
/// start-up, then only when <see cref="ServerConfigs.TryConnect"/> asks and the interval has passed. A value whose
/// text does not read as its variable's kind is logged and the variable keeps its default.
/// </summary>
public sealed class ServerProvider_Firebase : ServerProvider
{
    Dictionary<string, string> m_active = new(StringComparer.Ordinal);
    bool m_fetching;

    public ServerProvider_Firebase() => provider = ServerConfigs.ProviderType.Firebase;

    public override string Name() => "firebase";

    public override bool Enabled() => true;

    /// <summary>
    /// Minutes to seconds: 60 gives 3600. The fallback covers the time before Initialize creates
    /// the variable.
    /// </summary>
    float intervalSeconds => (minutesInterval?.content ?? 60) * 60f;

    public override void Initialize()
    {
        if (initialized || !FirebaseGeneral.firebaseDeps)
            return;
        minutesInterval = ServerConfigs.GetVar("ke_sv_firebase_mins", 60, ServerConfigs.ProviderType.Firebase);
        // Must be set before TryConnect, which calls Initialize again; otherwise the two would
        // call each other without end.
        initialized = true;
        // Backdated by a full interval so that the first TryConnect is not held back by the time
        // test.
        lastTime = Time.time - intervalSeconds;
        TryConnect();
    }

    public override void TryConnect()
    {
        Initialize();
        if (!initialized || !FirebaseGeneral.firebaseDeps)
            return;
        // One fetch at a time: a second request while one is out would only repeat it.
        if (m_fetching || Time.time - lastTime < intervalSeconds)
            return;
        lastTime = Time.time;
        m_fetching = true;
        _ = Fetch();
    }

    async Task Fetch()
    {
        RemoteFetch result;
        try
        {
            result = await RemoteFetch.Run(Cloud.deviceID).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // A thrown error still becomes a result, so FetchComplete runs and lowers m_fetching;
            // otherwise no later fetch could start.
            Debug.LogException(e);
            result = new RemoteFetch();
        }
        Main.SetPending(() => FetchComplete(result));
    }

    internal void FetchComplete(RemoteFetch _fetch)
    {
        m_fetching = false;
        if (_fetch.completed)
        {
            Debug.Log("Fetch completed successfully!");
            lastTime = Time.time;
        }
        else
        {
            Debug.Log("Fetch encountered an error.");
            // A failure waits only half the interval: with 60 minutes, lastTime lies 1800 s back
            // and a retry is allowed after 30 minutes.
            lastTime = Time.time - intervalSeconds * 0.5f;
        }
        if (!_fetch.completed)
        {
            if (_fetch.throttled)
                Debug.Log("Fetch throttled until " + _fetch.throttleEnd.ToString("u", CultureInfo.InvariantCulture));
            else
                Debug.Log("Fetch failed for unknown reason");
            // Leaves m_active and the variables' cached values as they were before the failed
            // fetch.
            return;
        }
        m_active = _fetch.entries ?? new Dictionary<string, string>(StringComparer.Ordinal);
        Process();
        ServerConfigs.OnProcessed(ServerConfigs.ProviderType.Firebase);
        // From here on, a variable created later takes its value from m_active in its own Setup.
        getFirst = true;
        Debug.Log("Remote data loaded and ready.");
    }

    public override void Process()
    {
        if (!FirebaseGeneral.firebaseDeps)
            return;
        var vars = ServerConfigs.serverVars;
        int index = Index();
        for (int i = 0; i < vars.Count; i++)
        {
            var v = vars.GetAt(i).Value;
            // A key missing from the latest fetch loses its cached value and ready flag, so
            // content stops using this provider.
            if (!m_active.ContainsKey(v.key))
                v.Reset(ServerConfigs.ProviderType.Firebase);
            else if (v.Admits(ServerConfigs.ProviderType.Firebase))
                v.Take(this, index);
        }
    }

    public override bool HasValue(string _key) => FirebaseGeneral.firebaseDeps && m_active.ContainsKey(_key);

    bool TryText(string key, out string text)
    {
        text = "";
        return FirebaseGeneral.firebaseDeps && m_active.TryGetValue(key, out text!);
    }

    public override int GetInt(string _key, int _default)
    {
        if (!TryText(_key, out string text))
            return _default;
        // A number outside the int range keeps its low 32 bits: 2147483648 becomes -2147483648.
        if (RemoteFetch.TryLong(text, out long l))
            return unchecked((int)l);
        return Unreadable(_key, _default);
    }

    public override float GetFloat(string _key, float _default)
    {
        if (!TryText(_key, out string text))
            return _default;
        if (RemoteFetch.TryDouble(text, out double d))
            return (float)d;
        return Unreadable(_key, _default);
    }

    public override bool GetBool(string _key, bool _default)
    {
        if (!TryText(_key, out string text))
            return _default;
        if (RemoteFetch.TryBool(text, out bool b))
            return b;
        return Unreadable(_key, _default);
    }

    public override string GetString(string _key, string _default) => TryText(_key, out string text) ? text : _default;

    /// <summary>
    /// The fallback returned here is stored by Take like a fetched value, and the variable is still
    /// marked ready.
    /// </summary>
    static T Unreadable<T>(string key, T fallback)
    {
        Debug.LogError("KESTAL: the remote value of " + key + " cannot be read as a " + typeof(T).Name + "; its default is used");
        return fallback;
    }
}
