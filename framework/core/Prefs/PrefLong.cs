/*
 * Supplies the 64-bit storage access and cloud reading that PrefNumber builds on, and adds two
 * merge rules to the shared ones. Merge reaches these rules only when there is no override, and it
 * settles the dirty flag itself afterwards.
 */
using Kestal.CloudSync;
using Kestal.Save;
using Kestal.Storage;

namespace Kestal.Prefs;

/// <summary>A persistent 64-bit integer (times, counters); <c>Incremental</c> keeps a synced base beside it.</summary>
public class PrefLong : PrefNumber<long>
{
    public PrefLong(string _key, MergeType _merge, long _default, bool _preload, Pref? _parent)
        : base(_key, _merge, _default, _preload, _parent)
    {
    }

    private protected override long ReadStored(string _name, long _default) => SecurePlayerPrefs.GetLong(_name, _default);

    private protected override void WriteStored(string _name, long _value) => SecurePlayerPrefs.SetLong(_name, _value);

    private protected override bool TryReadCloud(object? _value, out long _result) => Cloud.TryGetLong(_value, out _result);

    private protected override void MergeByRule(long v, long local, SaveCentral.SyncState _syncState, bool _firstMerge)
    {
        switch (merge)
        {
            // The smaller number wins: local 40 against cloud 25 becomes 25, while local 25
            // against cloud 40 stays and Merge leaves it dirty for upload.
            case MergeType.Lower:
                SetValue(Math.Min(local, v), true);
                break;
            case MergeType.BoatLower:
                // A negative cloud value changes nothing, so local 5 against cloud -1 stays 5.
                if (v >= 0 && local < 0)
                    SetValue(v, false);
                else if (v >= 0 && local >= 0)
                    SetValue(v, true);
                break;
            default:
                base.MergeByRule(v, local, _syncState, _firstMerge);
                break;
        }
    }
}
