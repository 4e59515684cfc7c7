/*
 * Lets an event through CanSend only while its saved count is 0; PerformSend raises that count
 * through Sent, so later sends stop early, and a None target still blocks even the first.
 */
namespace Kestal;

/// <summary>An event sent at most once per installation.</summary>
public class Event_Unique : AnalyticEvent
{
    public Event_Unique(string _id, AnalyticsProvider.Provider[] _providers) : base(_id, _providers) { }
    public Event_Unique(string _id, string[] _path, AnalyticsProvider.Provider[] _providers) : base(_id, _path, _providers) { }
    public Event_Unique(string _id, AnalyticsProvider.Provider _provider) : base(_id, _provider) { }
    public Event_Unique(string _id, string[] _path, AnalyticsProvider.Provider _provider) : base(_id, _path, _provider) { }

    public override bool CanSend() => TimeSent() <= 0 && base.CanSend();
}
