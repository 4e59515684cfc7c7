/*
 * Fits the generic remote variable to booleans by supplying a PrefBool cell for the cached value,
 * the reads and writes of that cell, and the provider call that fetches by key with the default
 * passed along.
 */
using Kestal.Prefs;

namespace Kestal.Remote;

/// <summary>A remote boolean variable; `content` is the first ready provider's cached value, else the default.</summary>
public sealed class ServerBool : ServerValue<bool, PrefBool>
{
    public ServerBool(string _key, bool _default, ServerConfigs.ProviderType _provider) : this(_key, _default, _provider, true) { }

    internal ServerBool(string _key, bool _default, ServerConfigs.ProviderType _provider, bool _register) : base(_key, _default, _provider, _register) { }

    protected override PrefBool MakeCell(string _name) => new(_name, Pref.MergeType.Local, defaultContent, false, null);
    protected override bool Read(PrefBool _cell) => _cell.content;
    protected override void Write(PrefBool _cell, bool _value) => _cell.SetValue(_value);
    protected override bool Fetch(ServerProvider _provider) => _provider.GetBool(key, defaultContent);
}
