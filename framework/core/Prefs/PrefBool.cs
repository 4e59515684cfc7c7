/*
 * Keeps one boolean in memory over its stored integer, reading it on first use or at once when
 * preloaded. Local changes go through SetValue, which ignores an equal value and otherwise hands
 * over to StoreChange. Merge settles a cloud value by the cell's rule and then sets the dirty flag
 * by whether the two sides still differ. Cells under older names can be attached with Recover, and
 * AfterMerge applies them again.
 */
using Kestal.CloudSync;
using Kestal.Save;
using Kestal.Storage;

namespace Kestal.Prefs;

/// <summary>A persistent flag, stored as the integer 1 or 0.</summary>
public class PrefBool : PrefScalar
{
    public bool defaultContent;
    public bool m_content;
    public readonly List<PrefBool> recover = new();

    public PrefBool(string _key, MergeType _merge, bool _default, bool _preload, Pref? _parent) : base(_key, _merge)
    {
        defaultContent = _default;
        m_content = _default;
        // The parent is settled before the preload, because fullKey takes its prefix from it.
        if (_parent is PrefParent group)
            group.Register(this);
        else
            parent = _parent;
        if (_preload)
            Load();
    }

    public bool content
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
        // Any stored number but 0 reads as true. GetDirty is called for its effect: it caches the
        // flag for cells that take part in uploads.
        m_content = SecurePlayerPrefs.GetInt(fullKey, defaultContent ? 1 : 0) != 0;
        GetDirty();
        loaded = true;
    }

    public void SetValue(bool _value, bool _deferred = false)
    {
        // Without the load, the comparison below would be made against the default instead of the
        // stored value.
        if (!loaded)
            Load();
        if (_value == m_content)
            return;
        m_content = _value;
        StoreChange(_deferred);
    }

    public void Recover(PrefBool _pref)
    {
        // Set before the old cell is read, so it counts as clean and its dirty flag is not looked
        // up.
        _pref.noUpload = true;
        recover.Add(_pref);
        ApplyRecover();
    }

    void ApplyRecover()
    {
        // An old true can turn this cell on, but an old false cannot turn it off.
        for (int i = 0; i < recover.Count; i++)
            SetValue(content || recover[i].content, false);
    }

    public override void AfterMerge() => ApplyRecover();

    public override void UploadReq(Dictionary<string, object?> _updater, string _path, bool _force)
    {
        base.UploadReq(_updater, _path, _force);
        if (GetDirty() || _force)
            _updater[_path + key] = content;
    }

    public override string ToSaveString() => key + "\n" + (content ? "1" : "0") + "\n";

    public override void Erase()
    {
        m_content = defaultContent;
        base.Erase();
    }

    public override void Merge(object? _value, SaveCentral.SyncState _syncState, bool _firstMerge, bool _override)
    {
        if (!Cloud.TryGetBool(_value, out bool v))
        {
            UnreadableCloudValue(_value);
            return;
        }
        if (!loaded)
            Load();
        bool local = m_content;
        if (_override)
        {
            SetValue(v, true);
        }
        else
        {
            // For flags, Greater is "or" and Lower is "and"; Local takes the cloud value only when
            // nothing is stored yet. Rules without a case keep the local value.
            switch (merge)
            {
                case MergeType.Greater:
                    SetValue(local || v, true);
                    break;
                case MergeType.Local:
                    if (!HasKey())
                        SetValue(v, true);
                    break;
                case MergeType.Lower:
                    SetValue(local && v, true);
                    break;
                case MergeType.Server:
                    SetValue(v, true);
                    break;
            }
        }
        // With Greater, local true and cloud false stay true and dirty, so the true goes up; local
        // false and cloud true end equal and clean.
        SetDirty(m_content != v, false);
    }

    private protected override void WriteValue() => SecurePlayerPrefs.SetInt(fullKey, m_content ? 1 : 0);
}
