namespace Kestal.Prefs;

/// <summary>
/// A fixed-length list of boolean cells "key" + separator + index, uploaded as one node. Its own rule stays
/// <c>Greater</c>; the elements carry the array's rule.
/// </summary>
public class PrefBoolArray : PrefArray<PrefBool>
{
    public PrefBoolArray(string _key, MergeType _merge, bool _default, int _length, bool _preload, string _separator = "_")
        : base(_key, _length, _separator, k => new PrefBool(k, _merge, _default, _preload, null))
    {
    }

    /// <summary>Attaches the cells of the older naming (no separator) as recover sources of the elements.</summary>
    public void RecoverV1() =>
        RecoverV1(k => new PrefBool(k, prefs[0].merge, prefs[0].defaultContent, true, null), static (cell, from) => cell.Recover(from));
}
