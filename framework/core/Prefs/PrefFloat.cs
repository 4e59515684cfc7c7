using System.Globalization;
using Kestal.CloudSync;
using Kestal.Save;
using Kestal.Storage;
using Kestal.Stubs;

namespace Kestal.Prefs;

/// <summary>A persistent 32-bit float; <c>Incremental</c> keeps a synced base beside it. Comparisons are exact.</summary>
public class PrefFloat : Pref
{
    public float defaultContent;
    public float m_content;
    public float m_base;
    public readonly List<PrefFloat> recover = new();

    float m_sentContent;

    public PrefFloat(string _key, MergeType _merge, float _default, bool _preload, Pref? _parent) : base(_key, _merge)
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

    bool hasBase => merge == MergeType.Incremental;

    public float content
    {
        get
        {
            if (!loaded)
                Load();
            return hasBase ? m_content + m_base : m_content;
        }
    }

    void Load()
    {
        m_content = SecurePlayerPrefs.GetFloat(fullKey, defaultContent);
        if (hasBase)
            m_base = SecurePlayerPrefs.GetFloat(companionName, 0);
        loaded = true;
    }

    public void SetValue(float _value, bool _deferred = false)
    {
        if (!loaded)
            Load();
        float baseShare = hasBase ? m_base : 0;
        if (_value == m_content + baseShare)
            return;
        m_content = _value - baseShare;
        checkedKey = hasKey = true;
        if (_deferred || !Tools.IsMainThread())
        {
            deferred = true;
        }
        else
        {
            WriteValue();
            deferred = false;
        }
        SetDirty(true, deferred);
        if (deferred)
            SaveCentral.needsSave = true;
    }

    public void Recover(PrefFloat _pref)
    {
        _pref.noUpload = true;
        recover.Add(_pref);
        ApplyRecover();
    }

    void ApplyRecover()
    {
        for (int i = 0; i < recover.Count; i++)
        {
            if (content < recover[i].content)
                SetValue(recover[i].content, false);
        }
    }

    public override void AfterMerge() => ApplyRecover();

    public override void Save()
    {
        if (!deferred)
            return;
        deferred = false;
        WriteValue();
        SaveDirty();
    }

    public override void Uploaded()
    {
        if (!hasBase)
            return;
        m_base = m_content + m_base;
        if (m_base < 0)
            m_base = 0;
        m_content = 0;
        WriteBoth();
    }

    internal override void UploadedWhileChanged()
    {
        if (!hasBase)
            return;
        float now = m_content + m_base;
        m_base = Math.Max(m_sentContent, 0f);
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

    public override string ToSaveString() => key + "\n" + content.ToString("0.00000", CultureInfo.InvariantCulture) + "\n";

    public override void Erase()
    {
        m_content = defaultContent;
        if (hasBase)
        {
            m_base = 0;
            SecurePlayerPrefs.SetFloat(companionName, 0);
        }
        base.Erase();
    }

    /// <summary>
    /// <c>Incremental</c> takes the cloud base when the cloud copy is not older than the local one, decided once for
    /// the whole merge from the save counters (not from whichever counter cell happened to be merged first).
    /// </summary>
    public override void Merge(object? _value, SaveCentral.SyncState _syncState, bool _firstMerge, bool _override)
    {
        if (!Cloud.TryGetFloat(_value, out float v))
        {
            UnreadableCloudValue(_value);
            return;
        }
        if (!loaded)
            Load();
        float local = content;
        if (_override)
        {
            if (hasBase)
            {
                m_content = 0;
                m_base = v;
                WriteBoth();
            }
            else
            {
                SetValue(v, true);
            }
        }
        else
        {
            switch (merge)
            {
                case MergeType.Greater:
                    SetValue(Math.Max(local, v), true);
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
        SetDirty(v != (hasBase ? m_content + m_base : m_content), false);
    }

    void WriteValue() => SecurePlayerPrefs.SetFloat(fullKey, m_content);

    void WriteBase() => SecurePlayerPrefs.SetFloat(companionName, m_base);

    void WriteBoth()
    {
        WriteBase();
        WriteValue();
    }
}
