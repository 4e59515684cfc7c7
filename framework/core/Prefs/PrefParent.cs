using Engine;
using Kestal.CloudSync;
using Kestal.Save;

namespace Kestal.Prefs;

/// <summary>
/// A group cell: members are stored under the group's key followed by theirs and travel to the cloud as one node.
/// The group's own rule, flag and entries are unused.
/// </summary>
public class PrefParent : Pref
{
    /// <summary>Members by key, in registration order.</summary>
    public readonly OrderedDictionary<string, Pref> prefs = new(StringComparer.Ordinal);

    /// <summary>When any member is dirty, the whole group is uploaded.</summary>
    public bool atomic;

    public PrefParent(string _key, bool _preload, Pref? _parent, bool _atomic) : base(_key, MergeType.Greater)
    {
        atomic = _atomic;
        if (_parent is PrefParent group)
            group.Register(this);
        else
            parent = _parent;
    }

    /// <summary>
    /// Adds a member and makes this group its parent. A second member with the same key is refused with an error
    /// line (false), and so is one whose stored name would be the name of another cell: keys are joined without a
    /// separator, so "ab"+"c" and "a"+"bc" would otherwise share one entry.
    /// </summary>
    public bool Register(Pref _pref)
    {
        if (prefs.ContainsKey(_pref.key))
        {
            Debug.LogError("PREF: the group " + fullKey + " already has a member " + _pref.key + "; the new one is not registered");
            return false;
        }
        _pref.parent = this;
        if (!StoredNames.Claim(_pref))
        {
            _pref.parent = null;
            return false;
        }
        prefs.Add(_pref.key, _pref);
        return true;
    }

    public override void Save()
    {
        for (int i = 0; i < prefs.Count; i++)
            prefs.GetAt(i).Value.Save();
    }

    public override void AfterMerge()
    {
        for (int i = 0; i < prefs.Count; i++)
            prefs.GetAt(i).Value.AfterMerge();
    }

    public override void Uploaded()
    {
        for (int i = 0; i < prefs.Count; i++)
            prefs.GetAt(i).Value.Uploaded();
    }

    public override bool GetDirty(string _prefix, string _key)
    {
        for (int i = 0; i < prefs.Count; i++)
        {
            if (prefs.GetAt(i).Value.GetDirty())
                return true;
        }
        return false;
    }

    public override void SetDirty(bool _value, bool _deferred)
    {
        for (int i = 0; i < prefs.Count; i++)
            prefs.GetAt(i).Value.SetDirty(_value, _deferred);
        if (_deferred)
            SaveCentral.needsSave = true;
    }

    public override void UploadReq(Dictionary<string, object?> _updater, string _path, bool _force)
    {
        if (atomic && !_force)
        {
            for (int i = 0; i < prefs.Count; i++)
            {
                if (prefs.GetAt(i).Value.GetDirtyLight())
                {
                    _force = true;
                    break;
                }
            }
        }
        string path = _path + key + "/";
        for (int i = 0; i < prefs.Count; i++)
            prefs.GetAt(i).Value.UploadReq(_updater, path, _force);
    }

    public override string ToSaveString() => key;

    public override void Merge(object? _value, SaveCentral.SyncState _syncState, bool _firstMerge, bool _override)
    {
        if (!Cloud.TryGetDict(_value, out var map))
        {
            UnreadableCloudValue(_value);
            return;
        }
        Merge(map, _syncState, _firstMerge, _override);
    }

    public virtual void Merge(IReadOnlyDictionary<string, object?> _map, SaveCentral.SyncState _syncState, bool _firstMerge, bool _override)
    {
        for (int i = 0; i < prefs.Count; i++)
        {
            var (memberKey, member) = prefs.GetAt(i);
            if (_map.TryGetValue(memberKey, out object? value))
                member.Merge(value, _syncState, _firstMerge, _override);
            else
                member.SetDirty(true, false);
        }
    }

    public override void Erase()
    {
        for (int i = 0; i < prefs.Count; i++)
            prefs.GetAt(i).Value.Erase();
    }

    internal override void ConfirmUpload()
    {
        for (int i = 0; i < prefs.Count; i++)
            prefs.GetAt(i).Value.ConfirmUpload();
    }
}
