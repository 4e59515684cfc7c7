namespace Kestal.CloudSync;

/// <summary>A named switch that can hold downloads back while it does not allow them.</summary>
public sealed class CloudSemaphore
{
    public string name;
    public bool allowed;

    public CloudSemaphore(string _name, bool _allowed)
    {
        name = _name;
        allowed = _allowed;
    }
}
