using Kestal.Prefs;

namespace Kestal.Remote;

/// <summary>
/// The common body of the typed remote variables: per provider a cached value cell, read as the first ready
/// provider's value, else the default. Each kind says how to make, read and write its cell and how a provider
/// hands over its value.
/// </summary>
public abstract class ServerValue<T, TCell> : ServerVar where TCell : Pref
{
    public T defaultContent;
    public TCell?[] providerContent = [];

    protected ServerValue(string _key, T _default, ServerConfigs.ProviderType _provider, bool _register) : base(_key, _provider)
    {
        defaultContent = _default;
        Setup(_register);
    }

    public T content
    {
        get
        {
            int i = ReadyIndex();
            return i >= 0 && providerContent[i] is { } cell ? Read(cell) : defaultContent;
        }
    }

    protected abstract TCell MakeCell(string _name);
    protected abstract T Read(TCell _cell);
    protected abstract void Write(TCell _cell, T _value);
    protected abstract T Fetch(ServerProvider _provider);

    protected sealed override void Size(int _count) => providerContent = new TCell?[_count];

    protected sealed override void MakeCache(int _index, string _name) => providerContent[_index] = MakeCell(_name);

    internal sealed override void Take(ServerProvider _provider, int _index) => UpdateProvider(Fetch(_provider), _provider.provider);

    public void UpdateProvider(T _value, ServerConfigs.ProviderType _provider)
    {
        int i = ServerConfigs.Index(_provider);
        if (i < 0 || i >= providerContent.Length)
            return;
        if (providerContent[i] is { } cell) Write(cell, _value);
        MarkReady(i, true);
    }

    public sealed override void Reset(ServerConfigs.ProviderType _provider)
    {
        int i = ServerConfigs.Index(_provider);
        if (i < 0 || i >= providerContent.Length)
            return;
        if (providerContent[i] is { } cell) Write(cell, defaultContent);
        MarkReady(i, false);
    }
}
