using System.Globalization;
using Engine;
using Kestal.Save;

namespace Kestal.Prefs;

/// <summary>
/// The promo-code reward "pref": "key&amp;value" sets one top-level cell, so the makers can correct a saved value.
/// Only cells on the allow-list given at construction may be set (a code must not reach the framework's own
/// counters), and a set cell is marked for upload so the correction is not undone by the next cloud merge.
/// </summary>
public class PrefCode : Code
{
    readonly HashSet<string> m_allowed;

    public PrefCode(IEnumerable<string> _allowedKeys) : base("pref")
    {
        m_allowed = new HashSet<string>(_allowedKeys, StringComparer.Ordinal);
    }

    public override void ProcessOne(string _value)
    {
        int split = _value.IndexOf('&', StringComparison.Ordinal);
        if (split < 0)
            return;
        string cellKey = _value[..split].Trim();
        string text = _value[(split + 1)..].Trim();
        if (!SaveCentral.prefs.TryGetValue(cellKey, out Pref? cell))
            return;
        if (!m_allowed.Contains(cellKey))
        {
            Debug.LogError("PREFCODE: the cell " + cellKey + " may not be set by a code");
            return;
        }
        switch (cell)
        {
            case PrefInt when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i):
                cell.Merge((long)i, SaveCentral.SyncState.Server, false, true);
                break;
            case PrefLong when long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l):
                cell.Merge(l, SaveCentral.SyncState.Server, false, true);
                break;
            case PrefBool flag when text is "0" or "1" or "true" or "false":
                flag.SetValue(text is "1" or "true", true);
                break;
            case PrefString:
                cell.Merge(text, SaveCentral.SyncState.Server, false, true);
                break;
            default:
                return;
        }
        cell.SetDirty(true, false);
        SaveCentral.Save();
    }
}
