/*
 * Holds an integer that, under some merge rules, is split into a stored part, m_content, and a
 * synced base, m_base. ReadContent joins the parts, Assign splits a new value again, and both must
 * agree for each rule. A cloud value enters through TakeCloud, which takes it whole, or through
 * MergeByRule, which weighs it against the local one; DiffersFromCloud then tells whether the two
 * sides disagree. After an upload, Uploaded or UploadedWhileChanged moves what was sent into the
 * base. Rules not handled here fall through to the base class.
 */
using System.Globalization;
using Engine;
using Kestal.CloudSync;
using Kestal.Save;
using Kestal.Storage;

namespace Kestal.Prefs;

/// <summary>
/// A persistent 32-bit integer with every merge rule. Beside <c>Incremental</c>, <c>IncrementalBoth</c> and
/// <c>AbsoluteGreaterCat</c> keep a synced base too; under <c>Incremental</c> a negative base counts as none.
/// </summary>
public class PrefInt : PrefNumber<int>
{
    public int clampMin;
    public int clampMax;
    public bool clampWarning;
    public bool doClamp;
    public bool track;
    public readonly List<PrefInt> recover = new();
    public readonly List<PrefBool> recoverBool = new();

    public PrefInt(string _key, MergeType _merge, int _default, bool _preload, Pref? _parent)
        : base(_key, _merge, _default, _preload, _parent)
    {
    }

    private protected override bool hasBase => merge is MergeType.Incremental or MergeType.IncrementalBoth or MergeType.AbsoluteGreaterCat;

    /// <summary>
    /// A base of -1 counts as 0, so it takes nothing away from the value.
    /// </summary>
    private protected override int incrementalBase => Math.Max(m_base, 0);

    private protected override int ReadStored(string _name, int _default) => SecurePlayerPrefs.GetInt(_name, _default);

    private protected override void WriteStored(string _name, int _value) => SecurePlayerPrefs.SetInt(_name, _value);

    private protected override bool TryReadCloud(object? _value, out int _result) => Cloud.TryGetInt(_value, out _result);

    /// <summary>The value, from the stored part and the base; limited to the clamp when one is set.</summary>
    private protected override int ReadContent()
    {
        // IncrementalBoth is a plain sum: base 10 and stored part 3 read as 13. AbsoluteGreaterCat
        // yields only -1, 0 or 1, and is summed in 64 bits so that a large base cannot overflow
        // before the clamp.
        int value = merge switch
        {
            MergeType.IncrementalBoth => m_content + m_base,
            MergeType.AbsoluteGreaterCat => (int)Math.Clamp(m_content + Math.Abs((long)m_base), -1L, 1L),
            _ => Combined(),
        };
        if (!doClamp)
            return value;
        // Only the returned number is limited; the stored part and the base stay as they are.
        // Math.Clamp throws when clampMin is above clampMax.
        int clamped = Math.Clamp(value, clampMin, clampMax);
        if (clamped != value && clampWarning)
            Debug.LogWarning("WARNING: PrefInt " + fullKey + " was clamped with value " + value.ToString(CultureInfo.InvariantCulture));
        return clamped;
    }

    /// <summary>Under <c>IncrementalBoth</c> a positive value turns a negative base positive.</summary>
    private protected override bool Assign(int _value)
    {
        if (merge != MergeType.IncrementalBoth)
            return base.Assign(_value);
        // Compared with the unclamped sum, not with content, so a clamp does not hide a real
        // change.
        if (_value == m_content + m_base)
            return false;
        // Setting 6 over a base of -4 makes the base 4 and the stored part 2. The base must change
        // before the subtraction below, or the sum would miss the requested value.
        if (_value > 0 && m_base < 0)
        {
            m_base = SafeAbs(m_base);
            WriteBase();
        }
        m_content = _value - m_base;
        return true;
    }

    private protected override void Changed()
    {
        if (track)
            Debug.Log("KST TRACK: pref " + fullKey + " has been set to " + content.ToString(CultureInfo.InvariantCulture));
    }

    public void Add(int _qty) => SetValue(content + _qty, false);

    /// <summary>
    /// These bounds limit the value that is stored, whereas SetClamp limits what is read.
    /// </summary>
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
        RecoverGreater(recover);
        // An old flag that is true lifts a value of 0 or less to 1; a positive value is left
        // alone.
        for (int i = 0; i < recoverBool.Count; i++)
        {
            if (content <= 0 && recoverBool[i].content)
                SetValue(1, false);
        }
    }

    public override void AfterMerge() => ApplyRecover();

    public override void Uploaded()
    {
        // The whole sum becomes the base here, as it is the sum that this rule exchanges with the
        // cloud.
        if (merge == MergeType.IncrementalBoth)
            TakeBase(m_content + m_base);
        else
            base.Uploaded();
    }

    internal override void UploadedWhileChanged()
    {
        if (merge != MergeType.IncrementalBoth)
        {
            base.UploadedWhileChanged();
            return;
        }
        // The sum is kept while its split moves: if 12 was sent and the cell now holds 15, the
        // base becomes 12 and the stored part 3, which is still to go up.
        int now = m_content + m_base;
        m_base = m_sentContent;
        m_content = now - m_base;
        WriteBoth();
    }

    private protected override void TakeCloud(int v)
    {
        switch (merge)
        {
            case MergeType.Incremental:
                // A negative cloud value is stored as 0, in line with incrementalBase.
                TakeBase(Math.Max(v, 0));
                break;
            case MergeType.IncrementalBoth:
                TakeBase(v);
                break;
            default:
                SetValue(v, true);
                break;
        }
    }

    private protected override void MergeByRule(int v, int local, SaveCentral.SyncState _syncState, bool _firstMerge)
    {
        // In the Local state the cloud value does not replace the base of the incremental rules.
        bool serverSide = _syncState != SaveCentral.SyncState.Local;
        switch (merge)
        {
            case MergeType.Incremental:
                if (serverSide)
                    m_base = Math.Max(v, 0);
                WriteBase();
                break;
            case MergeType.IncrementalBoth:
                // Local gains stay on top of the new base: base 10 and stored part 3 with a cloud
                // value of 20 give 23.
                if (serverSide)
                    m_base = BothCloudBase(v, local);
                if ((v > 0 || local > 0) && m_content < 0)
                {
                    m_content = SafeAbs(m_content);
                    WriteValue();
                }
                WriteBase();
                break;
            case MergeType.Lower:
                SetValue(Math.Min(local, v), true);
                break;
            case MergeType.SpecialUnlock:
            {
                // Two positives give the greater and two negatives the lower, so -3 and -7 give
                // -7. A positive cloud value beats a negative local one; in the remaining cases,
                // zeros included, the local value stands.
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
            case MergeType.UploadChangesFirst:
                // The cloud value is taken only in the first merge, and only when no local change
                // waits for upload.
                if (!GetDirty() && _firstMerge)
                    SetValue(v, true);
                break;
            case MergeType.BoatLower:
                // A negative number loses to one of 0 or more, on whichever side it is; otherwise
                // the lower wins, so 7 and 3 give 3.
                if (v < 0 && local >= 0)
                    break;
                if (v >= 0 && local < 0)
                    SetValue(v, false);
                else
                    SetValue(Math.Min(local, v), true);
                break;
            case MergeType.Tutorial:
                // A negative value on either side is final and becomes -1, whatever progress the
                // other side holds.
                if (v < 0 || local < 0)
                    SetValue(-1, false);
                else
                    SetValue(Math.Max(local, v), true);
                break;
            case MergeType.PriorityServer:
                // Elsewhere the cell only learns whether it differs from the cloud.
                if (_syncState == SaveCentral.SyncState.Server)
                    SetValue(v, true);
                break;
            case MergeType.AbosuleGreater:
                SetValue(AbsoluteChoice(local, v), true);
                break;
            case MergeType.AbsoluteGreaterCat:
                SetValue(Math.Clamp(AbsoluteChoice(local, v), -1, 1), true);
                // With the base at 0, the stored part alone decides the sign in ReadContent.
                m_base = 0;
                WriteBase();
                break;
            default:
                base.MergeByRule(v, local, _syncState, _firstMerge);
                break;
        }
    }

    /// <summary>
    /// Under IncrementalBoth a negative cloud value against a positive local one differs even when
    /// the magnitudes match: -5 is taken as 5, but the cloud still holds -5.
    /// </summary>
    private protected override bool DiffersFromCloud(int v, int local, bool _override) => merge switch
    {
        MergeType.IncrementalBoth when _override => v != m_content + m_base,
        MergeType.IncrementalBoth => (v < 0 && local > 0) || BothCloudBase(v, local) != m_content + m_base,
        _ => base.DiffersFromCloud(v, local, _override),
    };

    /// <summary>The base <c>IncrementalBoth</c> takes from the cloud: made positive when either side is positive.</summary>
    static int BothCloudBase(int v, int local) => v > 0 || local > 0 ? SafeAbs(v) : v;

    // Magnitudes are compared in 64 bits, where the absolute value of int.MinValue exists.
    static int AbsoluteChoice(int local, int v)
    {
        // The value farther from zero wins with its sign kept, so -8 beats 5; at equal distance
        // and opposite signs the positive one is returned, so 5 and -5 give 5.
        long magnitudeL = Math.Abs((long)local);
        long magnitudeV = Math.Abs((long)v);
        if (magnitudeV > magnitudeL)
            return v;
        if (magnitudeV < magnitudeL)
            return local;
        return v == local ? local : (int)Math.Min(magnitudeL, int.MaxValue);
    }

    /// <summary>
    /// Math.Abs throws for int.MinValue, whose magnitude does not fit in an int, so int.MaxValue
    /// stands for it.
    /// </summary>
    static int SafeAbs(int x) => x == int.MinValue ? int.MaxValue : Math.Abs(x);
}
