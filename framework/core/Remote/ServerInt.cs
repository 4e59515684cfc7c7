using Kestal.Prefs;

namespace Kestal.Remote;

/// <summary>A remote integer variable; `content` is the first ready provider's cached value, else the default.</summary>
public sealed class ServerInt : ServerVar
{
    public int defaultContent;
    public PrefInt?[] providerContent = [];

    public ServerInt(string _key, int _default, ServerConfigs.ProviderType _provider) : this(_key, _default, _provider, true) { }

    internal ServerInt(string _key, int _default, ServerConfigs.ProviderType _provider, bool _register) : base(_key, _provider)
    {
        defaultContent = _default;
        Setup(_register);
    }

    public int content
    {
        get
        {
            int i = ReadyIndex();
            return i >= 0 && providerContent[i] is { } cell ? cell.content : defaultContent;
        }
    }

    protected override void Size(int _count) => providerContent = new PrefInt?[_count];

    protected override void MakeCache(int _index, string _name) => providerContent[_index] = new PrefInt(_name, Pref.MergeType.Local, defaultContent, false, null);

    internal override void Take(ServerProvider _provider, int _index) => UpdateProvider(_provider.GetInt(key, defaultContent), _provider.provider);

    public void UpdateProvider(int _value, ServerConfigs.ProviderType _provider)
    {
        int i = ServerConfigs.Index(_provider);
        if (i < 0 || i >= providerContent.Length)
            return;
        providerContent[i]?.SetValue(_value);
        MarkReady(i, true);
    }

    public override void Reset(ServerConfigs.ProviderType _provider)
    {
        int i = ServerConfigs.Index(_provider);
        if (i < 0 || i >= providerContent.Length)
            return;
        providerContent[i]?.SetValue(defaultContent);
        MarkReady(i, false);
    }
}
