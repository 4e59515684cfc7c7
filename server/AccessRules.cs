using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Server;

/// <summary>
/// Who may read and write what. A player reads and writes only the nodes under "users" that its account owns; a node
/// nobody owns is claimed by its first writer. A game-service reference ("references/PLAYER") is read and written
/// only by an account that showed the game service's signed proof of holding that player ("/games/link"), and
/// reading it links the account to the node it names: that is how a second device of the same player reaches the
/// save. A device reference ("references_devices/DEVICE") links nobody: it answers its node only to an account that
/// owns it already, and no value to any other. A reference may only name a node the writer owns, and may not be
/// repointed away from a node owned by someone else. Only the operator writes the markers "?", "!" and "@"; a player
/// may delete them after acting on them. Checks, claims and the write run in one transaction, so two accounts can
/// never both claim a node.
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
        if (s.Length == 2 && s[0] == "references")
            return Accounts.Holds(m_tx, uid, s[1]);
        return s.Length == 2 && s[0] == "references_devices";
    }

    /// <summary>
    /// After a reference was read, what its reader is answered: a game-service reference links its (proven) reader
    /// to the node it names; a device reference names only a node the reader owns already.
    /// </summary>
    public JsonNode? AfterRead(string uid, string[] s, JsonNode? value)
    {
        if (s.Length != 2 || !IsReferenceRoot(s[0]) || value is not JsonValue v || !v.TryGetValue(out string? node) || !IsNodeName(node))
            return value;
        if (s[0] == "references")
        {
            Accounts.AddOwner(m_tx, node!, uid);
            return value;
        }
        return Accounts.Owns(m_tx, uid, node!) ? value : null;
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
            if (s[0] == "references" && !Accounts.Holds(m_tx, uid, s[1]))
                return false;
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
