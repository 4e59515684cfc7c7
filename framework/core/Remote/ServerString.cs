using Kestal.Prefs;

namespace Kestal.Remote;

/// <summary>A remote text variable; `content` is the first ready provider's cached value, else the default.</summary>
public sealed class ServerString : ServerVar
{
    public string defaultContent;
    public PrefString?[] providerContent = [];

    public ServerString(string _key, string _default, ServerConfigs.ProviderType _provider) : this(_key, _default, _provider, true) { }

    internal ServerString(string _key, string _default, ServerConfigs.ProviderType _provider, bool _register) : base(_key, _provider)
    {
        defaultContent = _default;
        Setup(_register);
    }

    public string content
    {
        get
        {
            int i = ReadyIndex();
            return i >= 0 && providerContent[i] is { } cell ? cell.content : defaultContent;
        }
    }

    protected override void Size(int _count) => providerContent = new PrefString?[_count];

    protected override void MakeCache(int _index, string _name) => providerContent[_index] = new PrefString(_name, Pref.MergeType.Local, defaultContent, false, null);

    internal override void Take(ServerProvider _provider, int _index) => UpdateProvider(_provider.GetString(key, defaultContent), _provider.provider);

    public void UpdateProvider(string _value, ServerConfigs.ProviderType _provider)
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
