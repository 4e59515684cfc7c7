/*
 * Supplies the text steps that ServerValue calls to cache a remote value in a PrefString cell and
 * to ask a provider for a fresh one.
 */
using Kestal.Prefs;

namespace Kestal.Remote;

/// <summary>A remote text variable; `content` is the first ready provider's cached value, else the default.</summary>
public sealed class ServerString : ServerValue<string, PrefString>
{
    public ServerString(string _key, string _default, ServerConfigs.ProviderType _provider) : this(_key, _default, _provider, true) { }

    internal ServerString(string _key, string _default, ServerConfigs.ProviderType _provider, bool _register) : base(_key, _default, _provider, _register) { }

    /// <summary>
    /// Runs during base construction, after defaultContent is set; a field added to this class's
    /// constructor body would not be set yet.
    /// </summary>
    protected override PrefString MakeCell(string _name) => new(_name, Pref.MergeType.Local, defaultContent, false, null);
    protected override string Read(PrefString _cell) => _cell.content;
    protected override void Write(PrefString _cell, string _value) => _cell.SetValue(_value);
    protected override string Fetch(ServerProvider _provider) => _provider.GetString(key, defaultContent);
}
