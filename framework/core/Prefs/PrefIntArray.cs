namespace Kestal.Prefs;

/// <summary>
/// A fixed-length list of integer cells "key" + separator + index, uploaded as one node. Its own rule stays
/// <c>Greater</c>; the elements carry the array's rule.
/// </summary>
public class PrefIntArray : PrefArray<PrefInt>
{
    public PrefIntArray(string _key, MergeType _merge, int _default, int _length, bool _preload, string _separator = "_")
        : base(_key, _length, _separator, k => new PrefInt(k, _merge, _default, _preload, null))
    {
    }

    /// <summary>Attaches the cells of the older naming (no separator) as recover sources of the elements.</summary>
    public void RecoverV1() =>
        RecoverV1(k => new PrefInt(k, prefs[0].merge, prefs[0].defaultContent, true, null), static (cell, from) => cell.Recover(from));
}
