namespace Server;

/// <summary>
/// Test switches: make answers late, failing or malformed, so that clients can be shown to survive them. They apply
/// to database, sign-in and configuration requests alike; <see cref="remaining"/> limits how many requests they hit.
/// </summary>
public sealed class FaultSwitches
{
    /// <summary>Milliseconds every affected answer waits before it is sent.</summary>
    public int delayMs;

    /// <summary>When non-zero, affected requests answer this status and change nothing.</summary>
    public int failStatus;

    /// <summary>Affected requests change nothing and answer a body that is not JSON.</summary>
    public bool garble;

    /// <summary>When set, only requests of this HTTP method are affected ("PATCH", "GET", ...).</summary>
    public string? method;

    /// <summary>How many more requests are affected; negative means every one.</summary>
    public int remaining = -1;

    public bool active => delayMs > 0 || failStatus != 0 || garble;

    public void Clear()
    {
        delayMs = 0;
        failStatus = 0;
        garble = false;
        method = null;
        remaining = -1;
    }

    /// <summary>Whether this request is hit, counting it against <see cref="remaining"/>.</summary>
    internal bool Takes(string requestMethod)
    {
        lock (this)
        {
            if (!active || remaining == 0)
                return false;
            if (method is not null && !string.Equals(method, requestMethod, StringComparison.OrdinalIgnoreCase))
                return false;
            if (remaining > 0)
                remaining--;
            return true;
        }
    }
}
