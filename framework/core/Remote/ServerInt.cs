/*
 * Supplies the integer steps that ServerValue calls to cache a remote value in a PrefInt cell and
 * to ask a provider for a fresh one.
 */
using Kestal.Prefs;

namespace Kestal.Remote;

/// <summary>A remote integer variable; `content` is the first ready provider's cached value, else the default.</summary>
public sealed class ServerInt : ServerValue<int, PrefInt>
{
    public ServerInt(string _key, int _default, ServerConfigs.ProviderType _provider) : this(_key, _default, _provider, true) { }

    internal ServerInt(string _key, int _default, ServerConfigs.ProviderType _provider, bool _register) : base(_key, _default, _provider, _register) { }

    /// <summary>
    /// Called from inside the base constructor, which sets defaultContent before Setup, so the cell
    /// gets the right default.
    /// </summary>
    protected override PrefInt MakeCell(string _name) => new(_name, Pref.MergeType.Local, defaultContent, false, null);
    protected override int Read(PrefInt _cell) => _cell.content;
    protected override void Write(PrefInt _cell, int _value) => _cell.SetValue(_value);
    protected override int Fetch(ServerProvider _provider) => _provider.GetInt(key, defaultContent);
}
