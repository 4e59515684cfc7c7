using Kestal.Prefs;

namespace Kestal.Remote;

/// <summary>
/// A remote variable: a key, a default written in code, and per provider a cached value and a ready flag kept as
/// cells of their own (rule Local, outside the save registry: stored on the device, never uploaded), so a value
/// fetched in one run is in force from the start of the next.
/// </summary>
public abstract class ServerVar
{
    public string key;
    public ServerConfigs.ProviderType provider;
    public PrefBool?[] providerReady;

    protected ServerVar(string _key, ServerConfigs.ProviderType _provider)
    {
        key = _key;
        provider = _provider;
        providerReady = [];
    }

    /// <summary>
    /// Called by each kind once its default is set: registers the variable (before its caches exist), then makes
    /// the caches and takes the value of a provider that has already fetched in this run. An unregistered variable
    /// has no caches and reads its default.
    /// </summary>
    protected void Setup(bool _register)
    {
        int count = _register ? ServerConfigs.providers.Count : 0;
        providerReady = new PrefBool?[count];
        Size(count);
        if (!_register)
            return;
        ServerConfigs.RegisterVar(this);
        var list = ServerConfigs.providers;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            string name = p.Name();
            providerReady[i] = new PrefBool("cacheR_" + name + "_" + key, Pref.MergeType.Local, false, false, null);
            MakeCache(i, "cache_" + name + "_" + key);
            if (Admits(p.provider) && p.getFirst)
            {
                if (p.HasValue(key))
                    Take(p, i);
                else
                    Reset(p.provider);
            }
        }
    }

    /// <summary>Sizes the per-provider cache array.</summary>
    protected abstract void Size(int _count);

    protected abstract void MakeCache(int _index, string _name);

    /// <summary>Stores the provider's value for this key as this kind reads it.</summary>
    internal abstract void Take(ServerProvider _provider, int _index);

    public bool Admits(ServerConfigs.ProviderType _provider) => provider == ServerConfigs.ProviderType.Any || provider == _provider;

    public virtual void Reset(ServerConfigs.ProviderType _provider) { }

    /// <summary>The index of the first provider, in list order, that is enabled, admitted and ready; -1 for none.</summary>
    protected int ReadyIndex()
    {
        var list = ServerConfigs.providers;
        for (int i = 0; i < list.Count && i < providerReady.Length; i++)
        {
            var p = list[i];
            if (!p.Enabled() || !Admits(p.provider))
                continue;
            if (providerReady[i]?.content == true)
                return i;
        }
        return -1;
    }

    protected void MarkReady(int _index, bool _ready) => providerReady[_index]?.SetValue(_ready);
}
