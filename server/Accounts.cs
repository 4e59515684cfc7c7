using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Server;

/// <summary>
/// Anonymous accounts and who owns which player node. Id tokens are JWTs signed (HMAC-SHA256) with the server's own
/// random key, kept in the database, and checked on every database request; refresh tokens are kept only as
/// digests, so the database does not hand out sessions. A player node is owned by the accounts that created it or
/// were linked to it through a game-service reference they proved to hold. The game service's sign-in proofs are
/// JWTs of the same key with an audience of their own.
/// </summary>
internal sealed class Accounts
{
    public const string issuer = "kestal-server";
    public const string audience = "kestal";

    readonly SymmetricSecurityKey m_key;
    readonly SigningCredentials m_credentials;
    readonly JsonWebTokenHandler m_handler = new();
    readonly Func<DateTime> m_now;

    public Accounts(ServerDatabase _db, Func<DateTime> _now)
    {
        m_now = _now;
        byte[] key = _db.Run(tx =>
        {
            if (tx.Scalar("SELECT value FROM secrets WHERE name = 'token-key'") is byte[] kept && kept.Length == 32)
                return kept;
            byte[] fresh = RandomNumberGenerator.GetBytes(32);
            tx.Execute("INSERT OR REPLACE INTO secrets (name, value) VALUES ('token-key', $v)", ("$v", fresh));
            return fresh;
        });
        m_key = new SymmetricSecurityKey(key);
        m_credentials = new SigningCredentials(m_key, SecurityAlgorithms.HmacSha256);
    }

    public static string NewSecret(int bytes) => Base64Url(RandomNumberGenerator.GetBytes(bytes));

    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    static string Digest(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    /// <summary>A new anonymous account: its id, a fresh id token and a refresh token.</summary>
    public (string uid, string idToken, string refreshToken) SignUp(SqliteTransaction _tx, int _seconds)
    {
        string uid = NewSecret(21);
        string refresh = NewSecret(32);
        _tx.Execute("INSERT INTO accounts (uid, created) VALUES ($u, $t)", ("$u", uid), ("$t", new DateTimeOffset(m_now()).ToUnixTimeMilliseconds()));
        _tx.Execute("INSERT INTO refresh (digest, uid) VALUES ($d, $u)", ("$d", Digest(refresh)), ("$u", uid));
        return (uid, Issue(uid, _seconds), refresh);
    }

    /// <summary>A new id token for a refresh token; null for an unknown one.</summary>
    public (string uid, string idToken)? Refresh(SqliteTransaction _tx, string _refreshToken, int _seconds)
    {
        if (_tx.Scalar("SELECT uid FROM refresh WHERE digest = $d", ("$d", Digest(_refreshToken))) is not string uid)
            return null;
        return (uid, Issue(uid, _seconds));
    }

    /// <summary>When the account was made (Unix milliseconds); null for no such account.</summary>
    public static long? Created(SqliteTransaction _tx, string _uid) => _tx.Scalar("SELECT created FROM accounts WHERE uid = $u", ("$u", _uid)) as long?;

    string Issue(string uid, int seconds)
    {
        DateTime now = m_now();
        return m_handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = issuer,
            Audience = audience,
            IssuedAt = now,
            NotBefore = now,
            Expires = now.AddSeconds(seconds),
            SigningCredentials = m_credentials,
            Claims = new Dictionary<string, object>
            {
                ["sub"] = uid,
                ["user_id"] = uid,
                ["jti"] = NewSecret(12),
                ["auth_time"] = new DateTimeOffset(now).ToUnixTimeSeconds(),
                ["firebase"] = new Dictionary<string, object> { ["identities"] = new Dictionary<string, object>(), ["sign_in_provider"] = "anonymous" },
            },
        });
    }

    /// <summary>
    /// The account of an id token whose signature, issuer and audience are the server's own;
    /// <paramref name="expired"/> tells such a token past its time.
    /// </summary>
    public Task<(string? uid, bool expired)> Resolve(string? _idToken) => Validate(_idToken, audience);

    /// <summary>
    /// The subject of a token this server signed for <paramref name="_audience"/>; <c>expired</c> tells such a token
    /// past its time (the subject is then null).
    /// </summary>
    async Task<(string? subject, bool expired)> Validate(string? _token, string _audience)
    {
        if (string.IsNullOrEmpty(_token) || _token.Length > 4096)
            return (null, false);
        var result = await m_handler.ValidateTokenAsync(_token, new TokenValidationParameters
        {
            ValidIssuer = issuer,
            ValidAudience = _audience,
            IssuerSigningKey = m_key,
            ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
            RequireSignedTokens = true,
            RequireExpirationTime = true,
            // Expiry is checked below against the server's own clock, which tests move.
            ValidateLifetime = false,
        }).ConfigureAwait(false);
        if (!result.IsValid || result.SecurityToken is not JsonWebToken jwt || !jwt.TryGetPayloadValue("sub", out string? subject) || string.IsNullOrEmpty(subject))
            return (null, false);
        if (m_now() >= jwt.ValidTo)
            return (null, true);
        return (subject, false);
    }

    /// <summary>The audience of the game service's sign-in proofs, so an id token is never taken for one.</summary>
    public const string gamesAudience = "kestal-games";

    /// <summary>The game service's proof that its holder signed in as <paramref name="_player"/>.</summary>
    public string IssueGameProof(string _player, int _seconds)
    {
        DateTime now = m_now();
        return m_handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = issuer,
            Audience = gamesAudience,
            IssuedAt = now,
            NotBefore = now,
            Expires = now.AddSeconds(_seconds),
            SigningCredentials = m_credentials,
            Claims = new Dictionary<string, object> { ["sub"] = _player, ["jti"] = NewSecret(12) },
        });
    }

    /// <summary>The player of a proof this server signed and whose time has not run out; null otherwise.</summary>
    public async Task<string?> ResolveGameProof(string? _proof) => (await Validate(_proof, gamesAudience).ConfigureAwait(false)).subject;

    /// <summary>Whether the account has shown a proof of holding the game-service player.</summary>
    public static bool Holds(SqliteTransaction _tx, string _uid, string _player) =>
        _tx.Scalar("SELECT 1 FROM held WHERE uid = $u AND player = $p", ("$u", _uid), ("$p", _player)) is not null;

    public static void Hold(SqliteTransaction _tx, string _uid, string _player) =>
        _tx.Execute("INSERT OR IGNORE INTO held (uid, player) VALUES ($u, $p)", ("$u", _uid), ("$p", _player));

    /// <summary>What the nodes the account owns hold, in bytes of their paths and stored values.</summary>
    public static long StoredBytes(SqliteTransaction _tx, string _uid) =>
        _tx.Scalar("SELECT coalesce(sum(length(n.path) + length(n.value)), 0) FROM owners o JOIN nodes n"
            + " ON n.path >= 'users/' || o.node || '/' AND n.path < 'users/' || o.node || '0' WHERE o.uid = $u", ("$u", _uid)) as long? ?? 0;

    public static bool HasOwner(SqliteTransaction _tx, string _node) => _tx.Scalar("SELECT 1 FROM owners WHERE node = $n LIMIT 1", ("$n", _node)) is not null;

    public static bool Owns(SqliteTransaction _tx, string _uid, string _node) =>
        _tx.Scalar("SELECT 1 FROM owners WHERE node = $n AND uid = $u", ("$n", _node), ("$u", _uid)) is not null;

    public static void AddOwner(SqliteTransaction _tx, string _node, string _uid) =>
        _tx.Execute("INSERT OR IGNORE INTO owners (node, uid) VALUES ($n, $u)", ("$n", _node), ("$u", _uid));
}
