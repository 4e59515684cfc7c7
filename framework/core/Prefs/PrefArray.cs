/*
 * Spreads one logical list over separately stored cells: the constructor builds the elements, and
 * nearly all later work is a loop that passes the call on to them. Values, dirty flags and upload
 * versions therefore live in the elements, and the array's own fields for these stay unused by the
 * overrides. In the cloud the elements sit under one node named after the array, so UploadReq
 * extends the path and Merge takes that node apart again. RecoverV1, when used, must run before a
 * merge for entries with the older names to be looked up.
 */
using System.Globalization;
using System.Text;
using Kestal.CloudSync;
using Kestal.Save;

namespace Kestal.Prefs;

/// <summary>
/// A fixed-length list of cells "key" + separator + index, uploaded as one node. Its own rule stays
/// <c>Greater</c>; the elements carry the array's rule. The typed arrays only say how an element is made.
/// </summary>
public abstract class PrefArray<TCell> : Pref where TCell : Pref
{
    public readonly TCell[] prefs;
    public TCell[]? prefsRecover;
    public readonly string separator;

    protected PrefArray(string _key, int _length, string? _separator, Func<string, TCell> _make)
        : base(_key, MergeType.Greater)
    {
        // A null separator becomes "_" and a negative length gives an empty array. With key "lv"
        // and length 2 the cells are "lv_0" and "lv_1"; these names are storage keys, hence the
        // invariant digits.
        separator = _separator ?? "_";
        prefs = new TCell[Math.Max(_length, 0)];
        for (int i = 0; i < prefs.Length; i++)
            prefs[i] = _make(key + separator + i.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Attaches the cells of the older naming (no separator) as recover sources of the elements.</summary>
    protected void RecoverV1(Func<string, TCell> _make, Action<TCell, TCell> _recover)
    {
        // An empty array leaves prefsRecover null, which makes Merge skip the older names.
        if (prefs.Length == 0)
            return;
        prefsRecover = new TCell[prefs.Length];
        for (int i = 0; i < prefs.Length; i++)
        {
            prefsRecover[i] = _make(key + i.ToString(CultureInfo.InvariantCulture));
            _recover(prefs[i], prefsRecover[i]);
        }
    }

    public override void Save()
    {
        for (int i = 0; i < prefs.Length; i++)
            prefs[i].Save();
    }

    public override void AfterMerge()
    {
        for (int i = 0; i < prefs.Length; i++)
            prefs[i].AfterMerge();
    }

    public override void Uploaded()
    {
        for (int i = 0; i < prefs.Length; i++)
            prefs[i].Uploaded();
    }

    /// <summary>
    /// The arguments are ignored, since each element knows its own names; the parameterless
    /// GetDirty ends here too. One dirty element makes the whole array dirty.
    /// </summary>
    public override bool GetDirty(string _prefix, string _key)
    {
        for (int i = 0; i < prefs.Length; i++)
        {
            if (prefs[i].GetDirty())
                return true;
        }
        return false;
    }

    public override void SetDirty(bool _value, bool _deferred)
    {
        for (int i = 0; i < prefs.Length; i++)
            prefs[i].SetDirty(_value, _deferred);
        if (_deferred)
            SaveCentral.needsSave = true;
    }

    public override void UploadReq(Dictionary<string, object?> _updater, string _path, bool _force)
    {
        // Elements keep their full key below the node: "lv" with index 2 goes to "lv/lv_2", the
        // name Merge looks up.
        string path = _path + key + "/";
        for (int i = 0; i < prefs.Length; i++)
            prefs[i].UploadReq(_updater, path, _force);
    }

    public override string ToSaveString()
    {
        // The layout is key, length, then each element's own text, one item a line; two flags
        // under "a" give a, 2, a_0, 1, a_1, 0.
        var text = new StringBuilder();
        text.Append(key).Append('\n').Append(prefs.Length.ToString(CultureInfo.InvariantCulture)).Append('\n');
        for (int i = 0; i < prefs.Length; i++)
            text.Append(prefs[i].ToSaveString());
        return text.ToString();
    }

    public override void Merge(object? _value, SaveCentral.SyncState _syncState, bool _firstMerge, bool _override)
    {
        if (!Cloud.TryGetDict(_value, out var map))
        {
            // SetDirty is overridden here, so this marks every element for upload.
            UnreadableCloudValue(_value);
            return;
        }
        Merge(map, _syncState, _firstMerge, _override);
    }

    public void Merge(IReadOnlyDictionary<string, object?> _map, SaveCentral.SyncState _syncState, bool _firstMerge, bool _override)
    {
        // Older names such as "lv0" are merged into the current elements first, so that an entry
        // under the current name is applied after them and has the last word.
        if (prefsRecover is not null)
        {
            for (int i = 0; i < prefsRecover.Length; i++)
            {
                if (_map.TryGetValue(key + i.ToString(CultureInfo.InvariantCulture), out object? old))
                    prefs[i].Merge(old, _syncState, _firstMerge, _override);
            }
        }
        for (int i = 0; i < prefs.Length; i++)
        {
            // An element missing from the node is marked dirty, so its local value fills the gap
            // with the next upload.
            if (_map.TryGetValue(prefs[i].key, out object? value))
                prefs[i].Merge(value, _syncState, _firstMerge, _override);
            else
                prefs[i].SetDirty(true, false);
        }
    }

    public override void Erase()
    {
        for (int i = 0; i < prefs.Length; i++)
            prefs[i].Erase();
    }

    /// <summary>
    /// Each element compares its own versions, so one changed during the upload stays dirty while
    /// the others become clean.
    /// </summary>
    internal override void ConfirmUpload()
    {
        for (int i = 0; i < prefs.Length; i++)
            prefs[i].ConfirmUpload();
    }
}
