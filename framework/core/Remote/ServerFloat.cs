/*
 * Fits the generic remote variable to floats: a PrefFloat cell holds the cached value, and
 * fetching asks the provider by key with the default passed along.
 */
using Kestal.Prefs;

namespace Kestal.Remote;

/// <summary>A remote float variable; `content` is the first ready provider's cached value, else the default.</summary>
public sealed class ServerFloat : ServerValue<float, PrefFloat>
{
    public ServerFloat(string _key, float _default, ServerConfigs.ProviderType _provider) : this(_key, _default, _provider, true) { }

    /// <summary>
    /// The public constructor comes through here with _register true; false builds a variable that
    /// leaves the registry's holder of the key alone.
    /// </summary>
    internal ServerFloat(string _key, float _default, ServerConfigs.ProviderType _provider, bool _register) : base(_key, _default, _provider, _register) { }

    protected override PrefFloat MakeCell(string _name) => new(_name, Pref.MergeType.Local, defaultContent, false, null);
    protected override float Read(PrefFloat _cell) => _cell.content;
    protected override void Write(PrefFloat _cell, float _value) => _cell.SetValue(_value);
    protected override float Fetch(ServerProvider _provider) => _provider.GetFloat(key, defaultContent);
}
