namespace Kestal;

/// <summary>A provider whose events wait in a disk queue until its service has taken them.</summary>
public interface IQueuedProvider
{
    AnalyticsQueue queue { get; }
}
