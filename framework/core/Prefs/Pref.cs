using Engine;
using Kestal.Save;
using Kestal.Storage;

namespace Kestal.Prefs;

/// <summary>
/// A persistent cell: a key, an optional group, a cloud merge rule and a dirty flag kept in the clear with the
/// cell's enciphered entry. Cells belong to the main thread; one written elsewhere is only marked and written by the next
/// main-thread save.
/// </summary>
public abstract class Pref
{
    /// <summary>The cloud merge rules. The values are persisted nowhere but are part of the framework's contract.</summary>
    public enum MergeType
    {
        Greater = 0,
        Incremental = 1,
        IncrementalBoth = 2,
        Local = 3,
        Lower = 4,
        SpecialUnlock = 5,
        Server = 6,
        UploadChanges = 7,
        UploadChangesFirst = 8,
        BoatLower = 9,
        Tutorial = 10,
        PriorityServer = 11,
        AbosuleGreater = 12,
        AbsoluteGreaterCat = 13,
        NoCloud = 14,
    }

    public string key;
    Pref? m_parent;
    public bool checkedKey;
    public bool hasKey;
    public bool modified;
    public bool noUpload;
    public bool modifiedLoaded;
    public bool loaded;
    public MergeType merge;
    public bool deferred;

    string? m_prefix;
    string? m_fullKey;
    string? m_dirtyName;

    /// <summary>The cell is in the registry's list of deferred writes.</summary>
    internal bool m_queued;

    /// <summary>Rises with every change of value or flag; an upload confirms only the changes it saw.</summary>
    internal int m_changeVersion;
    /// <summary>The change version seen when the cell was put into the upload in flight; -1 when it was not.</summary>
    internal int m_sentVersion = -1;

    protected Pref(string _key, MergeType _merge)
    {
        key = _key ?? "";
        merge = _merge;
    }

    public Pref? parent
    {
        get => m_parent;
        set
        {
            m_parent = value;
            m_prefix = m_fullKey = m_dirtyName = null;
        }
    }

    /// <summary>The keys of every ancestor, outermost first, joined with no separator.</summary>
    public string prefix => m_prefix ??= m_parent is null ? "" : m_parent.prefix + m_parent.key;

    public string fullKey => m_fullKey ??= prefix + key;

    /// <summary>The plain entry in which older files kept this cell's dirty flag (it now lives with the cell's entry).</summary>
    public string dirtyName => m_dirtyName ??= prefix + "_" + key + "_mod";

    /// <summary>The enciphered entry holding the synced base of the incremental rules.</summary>
    public string companionName => prefix + "base_" + key;

    public bool HasKey()
    {
        if (!checkedKey)
        {
            hasKey = SecurePlayerPrefs.HasKey(fullKey);
            checkedKey = true;
        }
        return hasKey;
    }

    public virtual void Save() { }

    public virtual void AfterMerge() { }

    public virtual void Uploaded() { }

    public virtual bool GetDirty() => GetDirty(prefix, key);

    public virtual bool GetDirty(string _prefix, string _key)
    {
        if (merge == MergeType.NoCloud || noUpload)
            return false;
        if (modifiedLoaded)
            return modified;
        modified = ReferenceEquals(_prefix, prefix) && ReferenceEquals(_key, key)
            ? SecurePlayerPrefs.GetFlag(fullKey, dirtyName)
            : SecurePlayerPrefs.GetFlag(_prefix + _key, _prefix + "_" + _key + "_mod");
        modifiedLoaded = true;
        return modified;
    }

    public virtual bool GetDirtyLight() => GetDirty() && merge != MergeType.Server && merge != MergeType.Local;

    public virtual void SaveDirty() => SecurePlayerPrefs.SetFlag(fullKey, dirtyName, modified);

    /// <summary>Adds the cell's cloud entries to an upload under <paramref name="_path"/> when dirty (or forced).</summary>
    public virtual void UploadReq(Dictionary<string, object?> _updater, string _path, bool _force) => m_sentVersion = m_changeVersion;

    public virtual void SetDirty(bool _value, bool _deferred)
    {
        if (_value)
            m_changeVersion++;
        // Compared only once the flag is known: an unread flag may be set on disk while false in memory.
        if (modifiedLoaded && modified == _value)
            return;
        modified = _value;
        modifiedLoaded = true;
        if (_deferred)
            SaveCentral.needsSave = true;
        else
            SaveDirty();
    }

    public virtual string ToSaveString() => "";

    public virtual void Merge(object? _value, SaveCentral.SyncState _syncState, bool _firstMerge, bool _override) { }

    public virtual void Erase()
    {
        checkedKey = false;
        loaded = false;
        deferred = true;
        m_changeVersion++;
        SaveCentral.Defer(this);
    }

    /// <summary>
    /// After a successful upload. A cell unchanged since it was put into the upload is clean and folds what was sent;
    /// one changed while the upload was in flight stays dirty, so that change goes up with the next upload.
    /// </summary>
    internal virtual void ConfirmUpload()
    {
        if (m_sentVersion < 0)
            return;
        if (m_sentVersion == m_changeVersion)
        {
            SetDirty(false, false);
            Uploaded();
        }
        else
        {
            UploadedWhileChanged();
        }
        m_sentVersion = -1;
    }

    /// <summary>The upload carried an older value than the cell now holds: fold only what was sent.</summary>
    internal virtual void UploadedWhileChanged() { }

    /// <summary>A downloaded value of the wrong form: logged, and the cell is marked so its own value goes up.</summary>
    protected void UnreadableCloudValue(object? _value)
    {
        Debug.LogError("SAVECENTRAL MERGE: the cloud value of " + fullKey + " is not a " + GetType().Name + " value ("
            + (_value?.GetType().Name ?? "none") + "); keeping the local one");
        SetDirty(true, false);
    }
}
