namespace Kestal.Remote;

/// <summary>A source of remote values. The base has none: every read gives the caller's default.</summary>
public class ServerProvider
{
    public float lastTime;
    public bool initialized;
    public ServerInt? minutesInterval;
    public ServerConfigs.ProviderType provider;
    /// <summary>A fetch has been processed in this run.</summary>
    public bool getFirst;

    public virtual void Initialize() { }

    public virtual void TryConnect() { }

    public virtual void Process() { }

    public virtual string Name() => "void";

    public virtual bool Enabled() => true;

    public virtual bool HasValue(string _key) => false;

    public virtual int GetInt(string _key, int _default) => _default;

    public virtual string GetString(string _key, string _default) => _default;

    public virtual float GetFloat(string _key, float _default) => _default;

    public virtual bool GetBool(string _key, bool _default) => _default;

    public virtual void DebugMenu(float _x, float _y) { }

    public int Index() => ServerConfigs.Index(provider);
}
