using System.Globalization;
using System.Numerics;
using Kestal.Save;

namespace Kestal.Prefs;

/// <summary>
/// A persistent number. Under <c>Incremental</c> the value is a stored part plus a synced base kept in an entry of
/// its own: local changes go to the stored part and a confirmed upload folds them into the base. The typed cells say
/// how their number is stored and read from the cloud, and add the rules only they have.
/// </summary>
public abstract class PrefNumber<T> : PrefScalar where T : struct, INumber<T>
{
    public T defaultContent;
    public T m_content;
    public T m_base;

    /// <summary>The value put into the upload in flight.</summary>
    private protected T m_sentContent;

    private protected PrefNumber(string _key, MergeType _merge, T _default, bool _preload, Pref? _parent) : base(_key, _merge)
    {
        defaultContent = _default;
        m_content = _default;
        if (_parent is PrefParent group)
            group.Register(this);
        else
            parent = _parent;
        if (_preload)
            Load();
    }

    /// <summary>Whether the rule keeps a synced base entry beside the value.</summary>
    private protected virtual bool hasBase => merge == MergeType.Incremental;

    /// <summary>How much of the synced base an <c>Incremental</c> value counts.</summary>
    private protected virtual T incrementalBase => m_base;

    /// <summary>Whether loading reads the dirty flag as well, rather than leaving it until it is first asked for.</summary>
    private protected virtual bool loadsDirtyFlag => true;

    /// <summary>The format of the value in the save string; null for the general one.</summary>
    private protected virtual string? saveFormat => null;

    public T content
    {
        get
        {
            if (!loaded)
                Load();
            return ReadContent();
        }
    }

    private protected abstract T ReadStored(string _name, T _default);

    private protected abstract void WriteStored(string _name, T _value);

    private protected abstract bool TryReadCloud(object? _value, out T _result);

    /// <summary>The value from the loaded stored part and base.</summary>
    private protected virtual T ReadContent() => Combined();

    /// <summary>The stored part, plus the base under <c>Incremental</c>.</summary>
    private protected T Combined() => merge == MergeType.Incremental ? m_content + incrementalBase : m_content;

    private protected void Load()
    {
        m_content = ReadStored(fullKey, defaultContent);
        if (hasBase)
            m_base = ReadStored(companionName, T.Zero);
        if (loadsDirtyFlag)
            GetDirty();
        loaded = true;
    }

    public void SetValue(T _value, bool _deferred = false)
    {
        if (!loaded)
            Load();
        if (!Assign(_value))
            return;
        StoreChange(_deferred);
        Changed();
    }

    /// <summary>Puts a new value into the stored part; false, changing nothing, when it is the current value.</summary>
    private protected virtual bool Assign(T _value)
    {
        T share = merge == MergeType.Incremental ? incrementalBase : T.Zero;
        if (_value == m_content + share)
            return false;
        m_content = _value - share;
        return true;
    }

    /// <summary>After a new value has been written or deferred.</summary>
    private protected virtual void Changed() { }

    /// <summary>Takes the greater value of any recover source.</summary>
    private protected void RecoverGreater<TCell>(List<TCell> _sources) where TCell : PrefNumber<T>
    {
        for (int i = 0; i < _sources.Count; i++)
        {
            if (content < _sources[i].content)
                SetValue(_sources[i].content, false);
        }
    }

    public override void Uploaded()
    {
        if (merge != MergeType.Incremental)
            return;
        T synced = Combined();
        TakeBase(synced < T.Zero ? T.Zero : synced);
    }

    internal override void UploadedWhileChanged()
    {
        if (merge != MergeType.Incremental)
            return;
        T now = Combined();
        m_base = T.Max(m_sentContent, T.Zero);
        m_content = now - m_base;
        WriteBoth();
    }

    public override void UploadReq(Dictionary<string, object?> _updater, string _path, bool _force)
    {
        base.UploadReq(_updater, _path, _force);
        m_sentContent = content;
        if (GetDirty() || _force)
            _updater[_path + key] = m_sentContent;
    }

    public override string ToSaveString() => key + "\n" + content.ToString(saveFormat, CultureInfo.InvariantCulture) + "\n";

    public override void Erase()
    {
        m_content = defaultContent;
        if (hasBase)
        {
            m_base = T.Zero;
            // The base is cleared on disk too, or the next read would bring the old synced base back.
            WriteStored(companionName, T.Zero);
        }
        base.Erase();
    }

    /// <summary>
    /// <c>Incremental</c> takes the cloud base when the cloud copy is not older than the local one, decided once for
    /// the whole merge from the save counters (not from whichever counter cell happened to be merged first).
    /// </summary>
    public override void Merge(object? _value, SaveCentral.SyncState _syncState, bool _firstMerge, bool _override)
    {
        if (!TryReadCloud(_value, out T v))
        {
            UnreadableCloudValue(_value);
            return;
        }
        if (!loaded)
            Load();
        T local = content;
        if (_override)
            TakeCloud(v);
        else
            MergeByRule(v, local, _syncState, _firstMerge);
        SetDirty(DiffersFromCloud(v, local, _override), false);
    }

    /// <summary>An override merge: the cloud value replaces the local one, as the synced base under <c>Incremental</c>.</summary>
    private protected virtual void TakeCloud(T v)
    {
        if (hasBase)
            TakeBase(v);
        else
            SetValue(v, true);
    }

    /// <summary>The rules every number cell has; a rule it does not know leaves the value as it is.</summary>
    private protected virtual void MergeByRule(T v, T local, SaveCentral.SyncState _syncState, bool _firstMerge)
    {
        switch (merge)
        {
            case MergeType.Greater:
                SetValue(T.Max(local, v), true);
                break;
            case MergeType.Incremental:
                if (_syncState != SaveCentral.SyncState.Local)
                    m_base = v;
                WriteBase();
                break;
            case MergeType.Local:
                if (!HasKey())
                    SetValue(v, true);
                break;
            case MergeType.Server:
                SetValue(v, true);
                break;
            case MergeType.UploadChanges:
                if (!GetDirty())
                    SetValue(v, true);
                break;
        }
    }

    /// <summary>After a merge: whether the cell still holds what the cloud lacks, and so stays dirty.</summary>
    private protected virtual bool DiffersFromCloud(T v, T local, bool _override) => v != Combined();

    /// <summary>Makes <paramref name="_base"/> the synced base with nothing on top of it.</summary>
    private protected void TakeBase(T _base)
    {
        m_content = T.Zero;
        m_base = _base;
        WriteBoth();
    }

    private protected override void WriteValue() => WriteStored(fullKey, m_content);

    private protected void WriteBase() => WriteStored(companionName, m_base);

    private protected void WriteBoth()
    {
        WriteBase();
        WriteValue();
    }
}
