using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Server;

/// <summary>
/// Anonymous accounts and who owns which player node. Id tokens live in memory with their expiry; refresh tokens are
/// kept on disk only as digests, so the file does not hand out sessions. A player node is owned by the accounts that
/// created it or were linked to it through a reference.
/// </summary>
internal sealed class Accounts
{
    sealed class Saved
    {
        public Dictionary<string, string> refresh { get; set; } = new(StringComparer.Ordinal);
        public Dictionary<string, List<string>> owners { get; set; } = new(StringComparer.Ordinal);
    }

    readonly string m_path;
    readonly Lock m_lock = new();
    readonly Dictionary<string, (string uid, DateTime expiry)> m_idTokens = new(StringComparer.Ordinal);
    readonly Saved m_saved = new();
    readonly Func<DateTime> m_now;

    public Accounts(string path, Func<DateTime> now, Action<string> log)
    {
        m_path = path;
        m_now = now;
        string? text = AtomicFile.Read(path);
        if (text is null)
            return;
        try
        {
            m_saved = JsonSerializer.Deserialize<Saved>(text) ?? new Saved();
        }
        catch (JsonException e)
        {
            log("the accounts file could not be read (" + e.Message + "); players sign in again");
            m_saved = new Saved();
        }
    }

    public static string NewSecret(int bytes) => Base64Url(RandomNumberGenerator.GetBytes(bytes));

    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    static string Digest(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    /// <summary>A new anonymous account: its id, a fresh id token and a refresh token.</summary>
    public (string uid, string idToken, string refreshToken) SignUp(int seconds)
    {
        string uid = NewSecret(21);
        string refresh = NewSecret(32);
        lock (m_lock)
        {
            m_saved.refresh[Digest(refresh)] = uid;
            Save();
            return (uid, Issue(uid, seconds), refresh);
        }
    }

    /// <summary>A new id token for a refresh token; null for an unknown one.</summary>
    public (string uid, string idToken)? Refresh(string refreshToken, int seconds)
    {
        lock (m_lock)
        {
            if (!m_saved.refresh.TryGetValue(Digest(refreshToken), out string? uid))
                return null;
            return (uid, Issue(uid, seconds));
        }
    }

    string Issue(string uid, int seconds)
    {
        string token = NewSecret(32);
        m_idTokens[token] = (uid, m_now().AddSeconds(seconds));
        return token;
    }

    /// <summary>The account of an id token; <paramref name="expired"/> tells a known but outdated token.</summary>
    public string? Resolve(string? idToken, out bool expired)
    {
        expired = false;
        if (string.IsNullOrEmpty(idToken))
            return null;
        lock (m_lock)
        {
            if (!m_idTokens.TryGetValue(idToken, out var entry))
                return null;
            if (m_now() >= entry.expiry)
            {
                expired = true;
                m_idTokens.Remove(idToken);
                return null;
            }
            return entry.uid;
        }
    }

    public bool HasOwner(string node)
    {
        lock (m_lock)
            return m_saved.owners.TryGetValue(node, out var list) && list.Count > 0;
    }

    public bool Owns(string uid, string node)
    {
        lock (m_lock)
            return m_saved.owners.TryGetValue(node, out var list) && list.Contains(uid);
    }

    public void AddOwner(string node, string uid)
    {
        lock (m_lock)
        {
            if (!m_saved.owners.TryGetValue(node, out var list))
                m_saved.owners[node] = list = new List<string>(2);
            if (list.Contains(uid))
                return;
            list.Add(uid);
            Save();
        }
    }

    void Save() => AtomicFile.Write(m_path, JsonSerializer.Serialize(m_saved));
}
