namespace Server;

/// <summary>Another server already runs on the data folder; the message says where its address is written.</summary>
public sealed class ServerBusyException(string _folder, Exception _inner)
    : IOException("another server already runs on the data folder " + _folder + "; its address is in " + Path.Combine(_folder, StandInServer.addressFileName), _inner)
{
    public string folder { get; } = _folder;
}
