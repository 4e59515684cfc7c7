using Engine;

namespace Kestal.Prefs;

/// <summary>
/// The stored names taken by registered cells. Keys are joined without a separator, so two different cells can
/// arrive at one stored name and would silently overwrite each other; the second is refused instead.
/// </summary>
internal static class StoredNames
{
    static readonly Dictionary<string, Pref> s_owners = new(StringComparer.Ordinal);

    /// <summary>Claims the cell's stored name (for a group or array, the names of what it holds are claimed as they register).</summary>
    public static bool Claim(Pref _pref)
    {
        switch (_pref)
        {
            case PrefParent:
                return true;
            case PrefIntArray ints:
                return ClaimAll(ints.prefs);
            case PrefBoolArray bools:
                return ClaimAll(bools.prefs);
        }
        string name = _pref.fullKey;
        if (s_owners.TryGetValue(name, out Pref? owner) && !ReferenceEquals(owner, _pref))
        {
            Debug.LogError("PREF: " + name + " is already the stored name of another cell; the new cell is not registered");
            return false;
        }
        s_owners[name] = _pref;
        return true;
    }

    static bool ClaimAll(Pref[] elements)
    {
        for (int i = 0; i < elements.Length; i++)
        {
            if (!Claim(elements[i]))
                return false;
        }
        return true;
    }

    public static void Reset() => s_owners.Clear();

    /// <summary>Claims afresh for the cells that are still registered (after the registry was emptied from outside).</summary>
    public static void Rebuild(IEnumerable<Pref> _registered)
    {
        s_owners.Clear();
        foreach (var pref in _registered)
            ClaimTree(pref);
    }

    static void ClaimTree(Pref pref)
    {
        if (pref is PrefParent group)
        {
            foreach (var member in group.prefs.Values)
                ClaimTree(member);
            return;
        }
        Claim(pref);
    }
}
