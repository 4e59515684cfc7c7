/*
 * Gives each outlet a name, a tag that AnalyticEvent.DoSend compares with an event's targets, and
 * empty virtual methods, so the hub can call every report on every provider while a subclass
 * overrides only those its service needs.
 */
namespace Kestal;

/// <summary>An outlet of the analytics hub: turns the hub's events and reports into one outside service's calls.</summary>
public class AnalyticsProvider
{
    public enum Provider
    {
        /// <summary>
        /// None and Any describe an event's single target: None reaches no provider, Any reaches
        /// each one.
        /// </summary>
        None = 0,
        Any = 1,
        GameAnalytics = 2,
        Firebase = 3,
        Engine = 4,
        Amplitude = 5,
    }

    public string name = "";
    protected Provider m_provider;

    public AnalyticsProvider(string _name, Provider _provider)
    {
        name = _name;
        m_provider = _provider;
    }

    public Provider provider => m_provider;

    public string Name() => name;

    public virtual void Initialize() { }
    public virtual void NewSession() { }
    public virtual void LeftApplication() { }
    public virtual void ReturnedApplication() { }
    public virtual void OpenedWithNotification(int _id) { }
    public virtual void Purchase(string _content, string _receipt, string _currency, string _type, int _cents, string _location, string _signature) { }
    public virtual void Send(AnalyticEventInstance _event) { }
    public virtual void DebugMenu(float _x, float _y) { }
}
