/*
 * Signs players in by profile name and secret, and keeps each player's best scores and highest
 * achievement percentages in the server database. A caller starts with SignIn, which returns a new
 * token and stores its digest. Score, Achievement and Profile take the player id with that token
 * and check both through Owned, in the same transaction as their own reads and writes. All of them
 * answer null when they refuse a request.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Server;

/// <summary>
/// The game service's stand-in: a local profile signs in and gets a player id and a token; best scores per
/// leaderboard and achievement progress in percent are kept per player. Tokens are kept as SHA-256 digests.
/// </summary>
public sealed class GameProfiles
{
    readonly ServerDatabase m_db;

    internal GameProfiles(ServerDatabase _db) => m_db = _db;

    static string Digest(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>Signs a local profile in: the same profile name and secret give the same player id again.</summary>
    public JsonObject? SignIn(string _profile, string _secret)
    {
        if (_profile.Length is 0 or > 64 || _secret.Length < 16)
            return null;
        // The id is "g" and the first 20 hex digits of the hash, so nothing has to be looked up to
        // find a returning player. Changing this formula would give existing profiles new ids and
        // part them from their scores.
        string player = "g" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(_profile + "\n" + _secret)))[..20];
        string token = Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
        // Each sign-in overwrites the stored digest, so a player has one valid token at a time and
        // an earlier one stops passing Owned.
        m_db.Run(tx => tx.Execute("INSERT INTO players (player, name, token) VALUES ($p, $n, $t) ON CONFLICT (player) DO UPDATE SET token = $t",
            ("$p", player), ("$n", _profile), ("$t", Digest(token))));
        return new JsonObject { ["player"] = player, ["token"] = token, ["name"] = _profile };
    }

    static bool Owned(Microsoft.Data.Sqlite.SqliteTransaction tx, string player, string token)
    {
        if (tx.Scalar("SELECT token FROM players WHERE player = $p", ("$p", player)) is not string digest)
            return false;
        // Both sides are the 64 hex digits Digest makes, compared in a time that does not depend
        // on where they differ.
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(digest), Encoding.ASCII.GetBytes(Digest(token)));
    }

    public JsonObject? Score(string _player, string _token, string _board, long _score) => m_db.Run(tx =>
    {
        if (!Owned(tx, _player, _token) || _board.Length == 0)
            return null;
        // With no stored row the best is the lowest long, so a first score of -5 is still
        // recorded. With 50 stored, a score of 40 writes nothing and the answer stays 50.
        long best = tx.Scalar("SELECT best FROM scores WHERE player = $p AND board = $b", ("$p", _player), ("$b", _board)) as long? ?? long.MinValue;
        if (_score > best)
            tx.Execute("INSERT OR REPLACE INTO scores (player, board, best) VALUES ($p, $b, $s)", ("$p", _player), ("$b", _board), ("$s", _score));
        return new JsonObject { ["best"] = Math.Max(best, _score) };
    });

    public JsonObject? Achievement(string _player, string _token, string _id, double _percent) => m_db.Run(tx =>
    {
        if (!Owned(tx, _player, _token) || _id.Length == 0 || !double.IsFinite(_percent))
            return null;
        // 150 becomes 100 and -5 becomes 0. NaN is refused above because Clamp would let it
        // through.
        double now = Math.Clamp(_percent, 0, 100);
        // A missing row counts as 0, so reporting 0 percent creates no row; progress only rises.
        double had = tx.Scalar("SELECT percent FROM achievements WHERE player = $p AND id = $i", ("$p", _player), ("$i", _id)) as double? ?? 0;
        if (now > had)
            tx.Execute("INSERT OR REPLACE INTO achievements (player, id, percent) VALUES ($p, $i, $v)", ("$p", _player), ("$i", _id), ("$v", now));
        return new JsonObject { ["percent"] = Math.Max(had, now) };
    });

    public JsonObject? Profile(string _player, string _token) => m_db.Run(tx =>
    {
        if (!Owned(tx, _player, _token))
            return null;
        var scores = new JsonObject();
        using (var command = tx.Command("SELECT board, best FROM scores WHERE player = $p ORDER BY board", ("$p", _player)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
                scores[reader.GetString(0)] = reader.GetInt64(1);
        }
        var achievements = new JsonObject();
        using (var command = tx.Command("SELECT id, percent FROM achievements WHERE player = $p ORDER BY id", ("$p", _player)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
                achievements[reader.GetString(0)] = reader.GetDouble(1);
        }
        return new JsonObject { ["scores"] = scores, ["achievements"] = achievements };
    });
}
