using System.Globalization;
using Engine;
using Kestal.CloudSync;
using Kestal.Save;
using Kestal.Storage;
using Kestal.Stubs;

namespace Kestal.Prefs;

/// <summary>A persistent 32-bit integer with every merge rule; the incremental rules keep a synced base beside it.</summary>
public class PrefInt : Pref
{
    public int defaultContent;
    public int m_content;
    public int m_base;
    public int clampMin;
    public int clampMax;
    public bool clampWarning;
    public bool doClamp;
    public bool track;
    public readonly List<PrefInt> recover = new();
    public readonly List<PrefBool> recoverBool = new();

    int m_sentContent;

    public PrefInt(string _key, MergeType _merge, int _default, bool _preload, Pref? _parent) : base(_key, _merge)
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

    bool hasBase => merge is MergeType.Incremental or MergeType.IncrementalBoth or MergeType.AbsoluteGreaterCat;

    /// <summary>The value, from the stored part and the base; limited to the clamp when one is set.</summary>
    public int content
    {
        get
        {
            if (!loaded)
                Load();
            int value = RawContent();
            if (!doClamp)
                return value;
            int clamped = Math.Clamp(value, clampMin, clampMax);
            if (clamped != value && clampWarning)
                Debug.LogWarning("WARNING: PrefInt " + fullKey + " was clamped with value " + value.ToString(CultureInfo.InvariantCulture));
            return clamped;
        }
    }

    int RawContent() => merge switch
    {
        MergeType.Incremental => m_content + Math.Max(m_base, 0),
        MergeType.IncrementalBoth => m_content + m_base,
        MergeType.AbsoluteGreaterCat => (int)Math.Clamp(m_content + Math.Abs((long)m_base), -1L, 1L),
        _ => m_content,
    };

    void Load()
    {
        m_content = SecurePlayerPrefs.GetInt(fullKey, defaultContent);
        if (hasBase)
            m_base = SecurePlayerPrefs.GetInt(companionName, 0);
        GetDirty();
        loaded = true;
    }

    public void SetValue(int _value, bool _deferred = false)
    {
        if (!loaded)
            Load();
        if (merge == MergeType.IncrementalBoth)
        {
            if (_value == m_content + m_base)
                return;
            if (_value > 0 && m_base < 0)
            {
                m_base = SafeAbs(m_base);
                WriteBase();
            }
            m_content = _value - m_base;
        }
        else
        {
            int baseShare = merge == MergeType.Incremental ? Math.Max(m_base, 0) : 0;
            if (_value == m_content + baseShare)
                return;
            m_content = _value - baseShare;
        }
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
        if (track)
            Debug.Log("KST TRACK: pref " + fullKey + " has been set to " + content.ToString(CultureInfo.InvariantCulture));
    }

    public void Add(int _qty) => SetValue(content + _qty, false);

    public void Add(int _qty, int _min, int _max) => SetValue(Math.Clamp(content + _qty, _min, _max), false);

    public void SetClamp(int _min, int _max, bool _warning)
    {
        clampMin = _min;
        clampMax = _max;
        clampWarning = _warning;
        doClamp = true;
    }

    public void SetTrack(bool _mode)
    {
        Debug.Log("KST TRACK: now tracking " + fullKey + " with value " + content.ToString(CultureInfo.InvariantCulture));
        track = _mode;
    }

    public void Recover(PrefInt _pref)
    {
        _pref.noUpload = true;
        recover.Add(_pref);
        ApplyRecover();
    }

    public void Recover(PrefBool _pref)
    {
        _pref.noUpload = true;
        recoverBool.Add(_pref);
        ApplyRecover();
    }

    void ApplyRecover()
    {
        for (int i = 0; i < recover.Count; i++)
        {
            if (content < recover[i].content)
                SetValue(recover[i].content, false);
        }
        for (int i = 0; i < recoverBool.Count; i++)
        {
            if (content <= 0 && recoverBool[i].content)
                SetValue(1, false);
        }
    }

    public override void Save()
    {
        if (!deferred)
            return;
        deferred = false;
        WriteValue();
        SaveDirty();
    }

    public override void AfterMerge() => ApplyRecover();

    public override void Uploaded()
    {
        switch (merge)
        {
            case MergeType.Incremental:
                m_base = m_content + Math.Max(m_base, 0);
                if (m_base < 0)
                    m_base = 0;
                m_content = 0;
                WriteBoth();
                break;
            case MergeType.IncrementalBoth:
                m_base = m_content + m_base;
                m_content = 0;
                WriteBoth();
                break;
        }
    }

    internal override void UploadedWhileChanged()
    {
        switch (merge)
        {
            case MergeType.Incremental:
            {
                int now = m_content + Math.Max(m_base, 0);
                m_base = Math.Max(m_sentContent, 0);
                m_content = now - m_base;
                WriteBoth();
                break;
            }
            case MergeType.IncrementalBoth:
            {
                int now = m_content + m_base;
                m_base = m_sentContent;
                m_content = now - m_base;
                WriteBoth();
                break;
            }
        }
    }

    public override void UploadReq(Dictionary<string, object?> _updater, string _path, bool _force)
    {
        base.UploadReq(_updater, _path, _force);
        m_sentContent = content;
        if (GetDirty() || _force)
            _updater[_path + key] = m_sentContent;
    }

    public override string ToSaveString() => key + "\n" + content.ToString(CultureInfo.InvariantCulture) + "\n";

    public override void Erase()
    {
        m_content = defaultContent;
        if (hasBase)
        {
            m_base = 0;
            // The base is cleared on disk too, or the next read would bring the old synced base back.
            SecurePlayerPrefs.SetInt(companionName, 0);
        }
        base.Erase();
    }

    public override void Merge(object? _value, SaveCentral.SyncState _syncState, bool _firstMerge, bool _override)
    {
        if (!Cloud.TryGetInt(_value, out int v))
        {
            UnreadableCloudValue(_value);
            return;
        }
        if (!loaded)
            Load();
        int local = content;
        int w = v;
        bool serverSide = _syncState != SaveCentral.SyncState.Local;

        if (_override)
        {
            switch (merge)
            {
                case MergeType.Incremental:
                    m_content = 0;
                    m_base = Math.Max(v, 0);
                    WriteBoth();
                    break;
                case MergeType.IncrementalBoth:
                    m_content = 0;
                    m_base = v;
                    WriteBoth();
                    break;
                default:
                    SetValue(v, true);
                    break;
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
                    if (serverSide)
                        m_base = Math.Max(v, 0);
                    WriteBase();
                    break;
                case MergeType.IncrementalBoth:
                {
                    bool positive = v > 0 || local > 0;
                    w = positive ? SafeAbs(v) : v;
                    if (serverSide)
                        m_base = w;
                    if (positive && m_content < 0)
                    {
                        m_content = SafeAbs(m_content);
                        WriteValue();
                    }
                    WriteBase();
                    break;
                }
                case MergeType.Local:
                    if (!HasKey())
                        SetValue(v, true);
                    break;
                case MergeType.Lower:
                    SetValue(Math.Min(local, v), true);
                    break;
                case MergeType.SpecialUnlock:
                {
                    int chosen = local;
                    if (local > 0 && v > 0)
                        chosen = Math.Max(local, v);
                    else if (local < 0 && v < 0)
                        chosen = Math.Min(local, v);
                    else if (v > 0 && local < 0)
                        chosen = v;
                    SetValue(chosen, false);
                    break;
                }
                case MergeType.Server:
                    SetValue(v, true);
                    break;
                case MergeType.UploadChanges:
                    if (!GetDirty())
                        SetValue(v, true);
                    break;
                case MergeType.UploadChangesFirst:
                    if (!GetDirty() && _firstMerge)
                        SetValue(v, true);
                    break;
                case MergeType.BoatLower:
                    if (v < 0 && local >= 0)
                        break;
                    if (v >= 0 && local < 0)
                        SetValue(v, false);
                    else
                        SetValue(Math.Min(local, v), true);
                    break;
                case MergeType.Tutorial:
                    if (v < 0 || local < 0)
                        SetValue(-1, false);
                    else
                        SetValue(Math.Max(local, v), true);
                    break;
                case MergeType.PriorityServer:
                    if (_syncState != SaveCentral.SyncState.Server)
                    {
                        SetDirty(m_content != v, false);
                        return;
                    }
                    SetValue(v, true);
                    break;
                case MergeType.AbosuleGreater:
                    SetValue(AbsoluteChoice(local, v), true);
                    break;
                case MergeType.AbsoluteGreaterCat:
                    SetValue(Math.Clamp(AbsoluteChoice(local, v), -1, 1), true);
                    m_base = 0;
                    WriteBase();
                    break;
                case MergeType.NoCloud:
                    break;
            }
        }

        bool dirty = merge switch
        {
            MergeType.IncrementalBoth when !_override && v < 0 && local > 0 => true,
            MergeType.IncrementalBoth => w != m_content + m_base,
            MergeType.Incremental => v != m_content + Math.Max(m_base, 0),
            _ => v != m_content,
        };
        SetDirty(dirty, false);
    }

    // Magnitudes are compared in 64 bits, where the absolute value of int.MinValue exists.
    static int AbsoluteChoice(int local, int v)
    {
        long magnitudeL = Math.Abs((long)local);
        long magnitudeV = Math.Abs((long)v);
        if (magnitudeV > magnitudeL)
            return v;
        if (magnitudeV < magnitudeL)
            return local;
        return v == local ? local : (int)Math.Min(magnitudeL, int.MaxValue);
    }

    static int SafeAbs(int x) => x == int.MinValue ? int.MaxValue : Math.Abs(x);

    void WriteValue() => SecurePlayerPrefs.SetInt(fullKey, m_content);

    void WriteBase() => SecurePlayerPrefs.SetInt(companionName, m_base);

    void WriteBoth()
    {
        WriteBase();
        WriteValue();
    }
}
