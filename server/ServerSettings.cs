namespace Server;

/// <summary>How one server instance runs. Loopback and a free port unless told otherwise.</summary>
public sealed class ServerSettings
{
    /// <summary>Folder of the data files; created when missing.</summary>
    public string dataFolder = "";

    /// <summary>Port to listen on; 0 picks a free one.</summary>
    public int port;

    /// <summary>Address to listen on. Anything but loopback exposes the stand-in to the network.</summary>
    public string host = "127.0.0.1";

    /// <summary>
    /// The token that acts as an operator: it may write the markers and any player's nodes. Empty: no operator.
    /// Never logged.
    /// </summary>
    public string operatorToken = "";

    /// <summary>
    /// The key that signs store receipts. Empty: a random key is made once and kept in the data folder. Never logged.
    /// </summary>
    public string receiptKey = "";

    /// <summary>Lifetime of an issued id token, in seconds.</summary>
    public int tokenSeconds = 3600;

    /// <summary>Deepest database path a write may reach, counted in keys from the root.</summary>
    public int maxDepth = 32;

    /// <summary>Longest key, in UTF-8 bytes.</summary>
    public int maxKeyBytes = 768;

    /// <summary>Largest text value, in UTF-8 bytes.</summary>
    public int maxValueBytes = 256 * 1024;

    /// <summary>
    /// Most values one write may set or delete, counted in paths (each leaf of a written object, each deletion): it
    /// keeps any one request from holding the writer for more than about 100 ms, so other players' writes never wait
    /// long behind it.
    /// </summary>
    public int maxWritesPerRequest = 3000;

    /// <summary>
    /// Most bytes the nodes one account owns may hold (paths and values): 16 MiB, hundreds of times the largest real
    /// save, so one account cannot fill the disk.
    /// </summary>
    public int maxBytesPerAccount = 16 * 1024 * 1024;

    /// <summary>Largest request body, in bytes.</summary>
    public int maxBodyBytes = 1024 * 1024;

    /// <summary>Anonymous sign-ups one address may make in a minute.</summary>
    public int signUpsPerMinute = 30;

    /// <summary>Promo-code attempts one address may make in a minute.</summary>
    public int promoAttemptsPerMinute = 10;
}
