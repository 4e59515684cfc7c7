using Kestal.CloudSync;
using Kestal.Storage;

namespace Kestal.Prefs;

/// <summary>A persistent 32-bit float; <c>Incremental</c> keeps a synced base beside it. Comparisons are exact.</summary>
public class PrefFloat : PrefNumber<float>
{
    public readonly List<PrefFloat> recover = new();

    public PrefFloat(string _key, MergeType _merge, float _default, bool _preload, Pref? _parent)
        : base(_key, _merge, _default, _preload, _parent)
    {
    }

    /// <summary>A float cell reads its dirty flag only when first asked for it.</summary>
    private protected override bool loadsDirtyFlag => false;

    private protected override string saveFormat => "0.00000";

    private protected override float ReadStored(string _name, float _default) => SecurePlayerPrefs.GetFloat(_name, _default);

    private protected override void WriteStored(string _name, float _value) => SecurePlayerPrefs.SetFloat(_name, _value);

    private protected override bool TryReadCloud(object? _value, out float _result) => Cloud.TryGetFloat(_value, out _result);

    public void Recover(PrefFloat _pref)
    {
        _pref.noUpload = true;
        recover.Add(_pref);
        RecoverGreater(recover);
    }

    public override void AfterMerge() => RecoverGreater(recover);
}
