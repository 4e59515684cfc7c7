using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Server;

/// <summary>
/// Who may read and write what. A player reads and writes only the nodes under "users" that its account owns; a node
/// nobody owns is claimed by its first writer. A reference ("references/..", "references_devices/..") may only name a
/// node the writer owns, and reading one links the reader to the node it names, which is how a second device of the
/// same player reaches the save: the reference key (game-service id, device digest) is the link's credential. Only
/// the operator writes the markers "?", "!" and "@"; a player may delete them after acting on them.
/// Checks, claims and the write run in one transaction, so two accounts can never both claim a node.
/// </summary>
internal sealed class AccessRules(SqliteTransaction m_tx)
{
    static readonly string[] s_referenceRoots = ["references", "references_devices"];

    // Nodes this request's account was found to own, so a multi-path update asks once per node.
    readonly HashSet<string> m_owned = new(StringComparer.Ordinal);

    public static bool IsMarker(string key) => key is "?" or "!" or "@";

    static bool IsReferenceRoot(string s) => Array.IndexOf(s_referenceRoots, s) >= 0;

    /// <summary>Whether the account may read the path; a readable but unowned player node reads as no value.</summary>
    public bool CanRead(string uid, string[] s, out bool readsEmpty)
    {
        readsEmpty = false;
        if (s.Length >= 2 && s[0] == "users")
        {
            if (Accounts.Owns(m_tx, uid, s[1]))
                return true;
            if (Accounts.HasOwner(m_tx, s[1]))
                return false;
            readsEmpty = true;
            return true;
        }
        return s.Length == 2 && IsReferenceRoot(s[0]);
    }

    /// <summary>After a reference was read: its reader is linked to the node it names.</summary>
    public void AfterRead(string uid, string[] s, JsonNode? value)
    {
        if (s.Length == 2 && IsReferenceRoot(s[0]) && value is JsonValue v && v.TryGetValue(out string? node) && IsNodeName(node))
            Accounts.AddOwner(m_tx, node!, uid);
    }

    static bool IsNodeName(string? node) => !string.IsNullOrEmpty(node) && node.Length > 4 && node.IndexOf('/') < 0;

    /// <summary>Checks a whole set of writes; on success returns the nodes the writer claims by them.</summary>
    public bool CanWrite(string uid, IReadOnlyList<(string[] segments, JsonNode? value)> writes, out List<string> claims)
    {
        claims = new List<string>();
        foreach (var (s, value) in writes)
        {
            if (!CanWriteOne(uid, s, value, claims))
                return false;
        }
        return true;
    }

    bool CanWriteOne(string uid, string[] s, JsonNode? value, List<string> claims)
    {
        if (s.Length >= 2 && s[0] == "users")
        {
            if (!MayTouchNode(uid, s[1], claims))
                return false;
            return value is null || !CarriesMarker(s, value);
        }
        if (s.Length == 2 && IsReferenceRoot(s[0]))
        {
            if (NodeStore.Get(m_tx, s) is JsonValue current && current.TryGetValue(out string? old) && IsNodeName(old)
                && Accounts.HasOwner(m_tx, old!) && !Accounts.Owns(m_tx, uid, old!))
                return false;
            if (value is null)
                return true;
            if (value is not JsonValue v || !v.TryGetValue(out string? target) || !IsNodeName(target))
                return false;
            return MayTouchNode(uid, target!, claims);
        }
        return false;
    }

    bool MayTouchNode(string uid, string node, List<string> claims)
    {
        if (m_owned.Contains(node) || claims.Contains(node))
            return true;
        if (Accounts.Owns(m_tx, uid, node))
        {
            m_owned.Add(node);
            return true;
        }
        if (Accounts.HasOwner(m_tx, node))
            return false;
        claims.Add(node);
        return true;
    }

    /// <summary>Whether a write at "users/id/..." would set a marker of a game node, at whatever depth it is made.</summary>
    static bool CarriesMarker(string[] s, JsonNode value)
    {
        switch (s.Length)
        {
            case 2:
                if (value is JsonObject games)
                {
                    foreach (var (_, game) in games)
                    {
                        if (game is JsonObject g && HasMarkerKey(g))
                            return true;
                    }
                }
                return false;
            case 3:
                return value is JsonObject node && HasMarkerKey(node);
            default:
                return IsMarker(s[3]);
        }
    }

    static bool HasMarkerKey(JsonObject node)
    {
        foreach (var (key, _) in node)
        {
            if (IsMarker(key))
                return true;
        }
        return false;
    }
}
