using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Server;

/// <summary>
/// The game service's stand-in: a local profile signs in and gets a player id and a token; best scores per
/// leaderboard and achievement progress in percent are kept per player in "games/profiles.json". Tokens are kept as
/// SHA-256 digests.
/// </summary>
public sealed class GameProfiles
{
    readonly string m_file;
    readonly Lock m_lock = new();
    readonly JsonObject m_players;

    public GameProfiles(string _dataFolder)
    {
        string folder = Path.Combine(_dataFolder, "games");
        Directory.CreateDirectory(folder);
        m_file = Path.Combine(folder, "profiles.json");
        string? text = AtomicFile.Read(m_file);
        m_players = (text is null ? null : JsonNode.Parse(text) as JsonObject) ?? new JsonObject();
    }

    static string Digest(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>Signs a local profile in: the same profile name and secret give the same player id again.</summary>
    public JsonObject? SignIn(string _profile, string _secret)
    {
        if (_profile.Length is 0 or > 64 || _secret.Length < 16)
            return null;
        string player = "g" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(_profile + "\n" + _secret)))[..20];
        lock (m_lock)
        {
            if (m_players[player] is not JsonObject record)
            {
                record = new JsonObject { ["name"] = _profile, ["scores"] = new JsonObject(), ["achievements"] = new JsonObject() };
                m_players[player] = record;
            }
            string token = Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
            record["token"] = Digest(token);
            Save();
            return new JsonObject { ["player"] = player, ["token"] = token, ["name"] = _profile };
        }
    }

    JsonObject? Owned(string player, string token)
    {
        if (m_players[player] is not JsonObject record || (string?)record["token"] is not { } digest)
            return null;
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(digest), Encoding.ASCII.GetBytes(Digest(token))) ? record : null;
    }

    public JsonObject? Score(string _player, string _token, string _board, long _score)
    {
        lock (m_lock)
        {
            if (Owned(_player, _token) is not { } record || _board.Length == 0)
                return null;
            var scores = (JsonObject)record["scores"]!;
            long best = (long?)scores[_board] ?? long.MinValue;
            if (_score > best)
            {
                scores[_board] = _score;
                Save();
            }
            return new JsonObject { ["best"] = Math.Max(best, _score) };
        }
    }

    public JsonObject? Achievement(string _player, string _token, string _id, double _percent)
    {
        lock (m_lock)
        {
            if (Owned(_player, _token) is not { } record || _id.Length == 0 || !double.IsFinite(_percent))
                return null;
            var list = (JsonObject)record["achievements"]!;
            double now = Math.Clamp(_percent, 0, 100);
            double had = (double?)list[_id] ?? 0;
            if (now > had)
            {
                list[_id] = now;
                Save();
            }
            return new JsonObject { ["percent"] = Math.Max(had, now) };
        }
    }

    public JsonObject? Profile(string _player, string _token)
    {
        lock (m_lock)
        {
            if (Owned(_player, _token) is not { } record)
                return null;
            return new JsonObject { ["scores"] = record["scores"]!.DeepClone(), ["achievements"] = record["achievements"]!.DeepClone() };
        }
    }

    void Save() => AtomicFile.Write(m_file, m_players.ToJsonString());
}
