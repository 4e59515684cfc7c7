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
}
