using Kestal.CloudSync;
using Kestal.Save;
using Kestal.Storage;

namespace Kestal.Prefs;

/// <summary>A persistent text.</summary>
public class PrefString : PrefScalar
{
    public string defaultContent;
    public string m_content;

    public PrefString(string _key, MergeType _merge, string? _default, bool _preload, Pref? _parent) : base(_key, _merge)
    {
        defaultContent = _default ?? "";
        m_content = defaultContent;
        if (_parent is PrefParent group)
            group.Register(this);
        else
            parent = _parent;
        if (_preload)
            Load();
    }

    public string content
    {
        get
        {
            if (!loaded)
                Load();
            return m_content;
        }
    }

    void Load()
    {
        m_content = SecurePlayerPrefs.GetString(fullKey, defaultContent);
        GetDirty();
        loaded = true;
    }

    public void SetValue(string? _value, bool _deferred = false)
    {
        if (!loaded)
            Load();
        _value ??= "";
        if (string.Equals(_value, m_content, StringComparison.Ordinal))
            return;
        m_content = _value;
        StoreChange(_deferred);
    }

    public override void UploadReq(Dictionary<string, object?> _updater, string _path, bool _force)
    {
        base.UploadReq(_updater, _path, _force);
        if (GetDirty() || _force)
            _updater[_path + key] = content;
    }

    public override string ToSaveString() => key + "\n" + Uri.EscapeDataString(content) + "\n";

    public override void Erase()
    {
        m_content = defaultContent;
        base.Erase();
    }

    /// <summary>
    /// The cloud text is taken under every rule but <c>Local</c> and <c>UploadChanges</c>. A <c>Local</c> text keeps
    /// its own value and an <c>UploadChanges</c> text with changes not yet sent keeps them; either stays dirty while it
    /// differs from the cloud, so a local edit is uploaded instead of being lost.
    /// </summary>
    public override void Merge(object? _value, SaveCentral.SyncState _syncState, bool _firstMerge, bool _override)
    {
        if (!Cloud.TryGetString(_value, out string v))
        {
            UnreadableCloudValue(_value);
            return;
        }
        if (!loaded)
            Load();
        bool keepLocal = !_override && (merge == MergeType.Local || (merge == MergeType.UploadChanges && GetDirty()));
        if (!keepLocal)
            SetValue(v, true);
        SetDirty(!string.Equals(m_content, v, StringComparison.Ordinal), false);
    }

    private protected override void WriteValue() => SecurePlayerPrefs.SetString(fullKey, m_content);
}
