using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Server;

/// <summary>
/// The database tree in the "nodes" table, one row per leaf keyed by its path ("a/b/c"; keys never hold "/"). A write
/// costs what it changes: the written path's rows go, the new leaves come in, and a leaf above the path is replaced
/// by the object the write makes. As in the realtime database, an empty object or a null is no value, and a node
/// whose last leaf is removed is gone.
/// </summary>
internal static class NodeStore
{
    static string Join(string[] _segments) => string.Join('/', _segments);

    /// <summary>
    /// The stored text of a leaf as a value; null when it cannot be read (a damaged database page): such a leaf is
    /// left out of what is answered, and named in <paramref name="_damaged"/>.
    /// </summary>
    static bool TryLeaf(string _row, string _text, List<string>? _damaged, out JsonNode? _leaf)
    {
        try
        {
            _leaf = JsonNode.Parse(_text);
            if (_leaf is not null)
                return true;
        }
        catch (JsonException)
        {
        }
        _leaf = null;
        _damaged?.Add(_row);
        return false;
    }

    /// <summary>Whether a stored path is one a write could have made: keys never empty, no forbidden character.</summary>
    public static bool IsSoundPath(string _row)
    {
        foreach (string key in _row.Split('/'))
        {
            if (key.Length == 0)
                return false;
            foreach (char c in key)
            {
                if (TreeLimits.IsForbidden(c))
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The value at the path, null for none. A leaf that cannot be read is left out, the rest of the node is
    /// answered, and the leaf's path is added to <paramref name="_damaged"/>.
    /// </summary>
    public static JsonNode? Get(SqliteTransaction _tx, string[] _segments, List<string>? _damaged = null)
    {
        string path = Join(_segments);
        using var command = _segments.Length == 0
            ? _tx.Command("SELECT path, value FROM nodes ORDER BY path")
            : _tx.Command("SELECT path, value FROM nodes WHERE path = $p OR (path >= $lo AND path < $hi) ORDER BY path",
                ("$p", path), ("$lo", path + "/"), ("$hi", path + "0"));
        using var reader = command.ExecuteReader();
        JsonObject? root = null;
        while (reader.Read())
        {
            string row = reader.GetString(0);
            if (!TryLeaf(row, reader.GetString(1), _damaged, out JsonNode? leaf) || !IsSoundPath(row))
            {
                if (leaf is not null)
                    _damaged?.Add(row);
                if (row.Length == path.Length)
                    return null;
                continue;
            }
            if (row.Length == path.Length)
                return leaf;
            string relative = _segments.Length == 0 ? row : row[(path.Length + 1)..];
            root ??= new JsonObject();
            JsonObject node = root;
            string[] keys = relative.Split('/');
            for (int i = 0; i < keys.Length - 1; i++)
            {
                if (node[keys[i]] is not JsonObject child)
                    node[keys[i]] = child = new JsonObject();
                node = child;
            }
            node[keys[^1]] = leaf;
        }
        return root;
    }

    /// <summary>The keys right under the path with true for each, or the leaf itself: the "shallow" read.</summary>
    public static JsonNode? Shallow(SqliteTransaction _tx, string[] _segments, List<string>? _damaged = null)
    {
        JsonNode? value = Get(_tx, _segments, _damaged);
        if (value is not JsonObject o)
            return value;
        var keys = new JsonObject();
        foreach (var (key, _) in o)
            keys[key] = true;
        return keys;
    }

    /// <summary>The paths of every stored value that cannot be read, up to <paramref name="_most"/>, and how many there are.</summary>
    public static (int count, List<string> first) Damaged(SqliteTransaction _tx, int _most)
    {
        var first = new List<string>();
        int count = 0;
        using var command = _tx.Command("SELECT path, value FROM nodes");
        using var reader = command.ExecuteReader();
        var found = new List<string>(1);
        while (reader.Read())
        {
            string row = reader.GetString(0);
            found.Clear();
            if (TryLeaf(row, reader.GetString(1), found, out _) && IsSoundPath(row))
                continue;
            count++;
            if (first.Count < _most)
                first.Add(row);
        }
        return (count, first);
    }

    /// <summary>
    /// The writes of one request, in order, on prepared commands of its transaction: <see cref="Writer.Set"/> sets a
    /// path to a value (null or an empty object deletes it).
    /// </summary>
    internal sealed class Writer : IDisposable
    {
        readonly SqliteCommand m_deleteTree;
        readonly SqliteCommand m_deleteLeaf;
        readonly SqliteCommand m_insert;
        readonly SqliteTransaction m_tx;
        // Paths above earlier writes of this request that hold no leaf now.
        readonly HashSet<string> m_clear = new(StringComparer.Ordinal);
        readonly List<(string, string)> m_leaves = new();

        public Writer(SqliteTransaction _tx)
        {
            m_tx = _tx;
            m_deleteTree = _tx.Command("DELETE FROM nodes WHERE path = $p OR (path >= $lo AND path < $hi)", ("$p", ""), ("$lo", ""), ("$hi", ""));
            m_deleteLeaf = _tx.Command("DELETE FROM nodes WHERE path = $p", ("$p", ""));
            m_insert = _tx.Command("INSERT INTO nodes (path, value) VALUES ($p, $v)", ("$p", ""), ("$v", ""));
            m_deleteTree.Prepare();
            m_deleteLeaf.Prepare();
            m_insert.Prepare();
        }

        public void Set(string[] _segments, JsonNode? _value)
        {
            string path = Join(_segments);
            if (_segments.Length == 0)
            {
                m_tx.Execute("DELETE FROM nodes");
            }
            else
            {
                m_deleteTree.Parameters["$p"].Value = path;
                m_deleteTree.Parameters["$lo"].Value = path + "/";
                m_deleteTree.Parameters["$hi"].Value = path + "0";
                m_deleteTree.ExecuteNonQuery();
            }
            m_leaves.Clear();
            Flatten(path, _value, m_leaves);
            if (m_leaves.Count == 0)
                return;
            // A leaf above the written path becomes the object the write makes.
            for (int i = 1; i < _segments.Length; i++)
            {
                string above = string.Join('/', _segments, 0, i);
                if (!m_clear.Add(above))
                    continue;
                m_deleteLeaf.Parameters["$p"].Value = above;
                m_deleteLeaf.ExecuteNonQuery();
            }
            foreach (var (leafPath, text) in m_leaves)
            {
                m_clear.Remove(leafPath);
                m_insert.Parameters["$p"].Value = leafPath;
                m_insert.Parameters["$v"].Value = text;
                m_insert.ExecuteNonQuery();
            }
        }

        public void Dispose()
        {
            m_deleteTree.Dispose();
            m_deleteLeaf.Dispose();
            m_insert.Dispose();
        }
    }

    static void Flatten(string _path, JsonNode? _value, List<(string, string)> _leaves)
    {
        switch (_value)
        {
            case null:
                return;
            case JsonObject o:
                foreach (var (key, child) in o)
                    Flatten(_path.Length == 0 ? key : _path + "/" + key, child, _leaves);
                return;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    string key = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    Flatten(_path.Length == 0 ? key : _path + "/" + key, a[i], _leaves);
                }
                return;
            case JsonValue v when v.GetValueKind() == JsonValueKind.Null:
                return;
            default:
                if (_path.Length == 0)
                    throw new RefusedException(400, "Invalid data: the root holds only an object.");
                _leaves.Add((_path, _value.ToJsonString()));
                return;
        }
    }
}
