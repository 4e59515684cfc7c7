using Kestal.Prefs;

namespace Kestal.Remote;

/// <summary>A remote boolean variable; `content` is the first ready provider's cached value, else the default.</summary>
public sealed class ServerBool : ServerVar
{
    public bool defaultContent;
    public PrefBool?[] providerContent = [];

    public ServerBool(string _key, bool _default, ServerConfigs.ProviderType _provider) : this(_key, _default, _provider, true) { }

    internal ServerBool(string _key, bool _default, ServerConfigs.ProviderType _provider, bool _register) : base(_key, _provider)
    {
        defaultContent = _default;
        Setup(_register);
    }

    public bool content
    {
        get
        {
            int i = ReadyIndex();
            return i >= 0 && providerContent[i] is { } cell ? cell.content : defaultContent;
        }
    }

    protected override void Size(int _count) => providerContent = new PrefBool?[_count];

    protected override void MakeCache(int _index, string _name) => providerContent[_index] = new PrefBool(_name, Pref.MergeType.Local, defaultContent, false, null);

    internal override void Take(ServerProvider _provider, int _index) => UpdateProvider(_provider.GetBool(key, defaultContent), _provider.provider);

    public void UpdateProvider(bool _value, ServerConfigs.ProviderType _provider)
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
