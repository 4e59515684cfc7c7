/*
 * Composes the text of an event and passes each send to the hub's providers, then raises a count
 * kept in a pref. The Send overloads get an instance from GetInstance, which takes its text from
 * GetContent, and hand it to PerformSend. PerformSend asks CanSend once for the whole event and
 * DoSend once per provider, then calls Sent. A subclass changes who receives an event, or how
 * often, by overriding these virtual methods.
 */
using Kestal.Prefs;
using Kestal.Save;

namespace Kestal;

/// <summary>A named analytics event, registered once and sent many times; every send is counted per installation.</summary>
public class AnalyticEvent
{
    public readonly string id;
    public readonly string[] path;
    /// <summary>
    /// Keeps Any when an array constructor is used, but is then ignored, because CanSend and DoSend
    /// look at providers first.
    /// </summary>
    public readonly AnalyticsProvider.Provider singleProvider = AnalyticsProvider.Provider.Any;
    public readonly AnalyticsProvider.Provider[]? providers;
    public readonly PrefInt? timesSent;
    public readonly Dictionary<string, object> parameters = new(32, StringComparer.Ordinal);

    public AnalyticEvent(string _id, AnalyticsProvider.Provider[] _providers) : this(_id, [], _providers) { }

    public AnalyticEvent(string _id, string[] _path, AnalyticsProvider.Provider[] _providers) : this(_id, _path)
    {
        // A null or empty array becomes a list holding None, so it means "send nowhere" and
        // CanSend can read providers[0] without a length check.
        providers = _providers is { Length: > 0 } ? _providers : [AnalyticsProvider.Provider.None];
    }

    public AnalyticEvent(string _id, AnalyticsProvider.Provider _provider) : this(_id, [], _provider) { }

    public AnalyticEvent(string _id, string[] _path, AnalyticsProvider.Provider _provider) : this(_id, _path)
    {
        singleProvider = _provider;
    }

    AnalyticEvent(string _id, string[]? _path)
    {
        id = _id;
        path = _path ?? [];
        // The key holds the id alone, not the path, so events with equal ids use the same key even
        // in different folders.
        timesSent = SaveCentral.GetPref("kestal_analytics_" + _id, 0, false, Pref.MergeType.NoCloud);
    }

    public virtual string GetId() => id;

    public virtual string GetContent(string? _subEvent) => string.IsNullOrEmpty(_subEvent) ? id : id + Analytics.defaultSeparator + _subEvent;

    public virtual string GetContent(string?[]? _subEvents)
    {
        if (_subEvents is null)
            return id;
        string content = id;
        foreach (string? sub in _subEvents)
        {
            // Empty parts are skipped so no doubled separator appears: id "a" with "b", null, "c"
            // gives "a/b/c".
            if (!string.IsNullOrEmpty(sub))
                content += Analytics.defaultSeparator + sub;
        }
        return content;
    }

    public virtual string GetPathFull()
    {
        string full = "";
        // A separator follows each folder, so "ui", "shop" gives "ui/shop/", ready to stand before
        // the content; no folders gives an empty prefix.
        foreach (string folder in path)
            full += folder + Analytics.defaultSeparator;
        return full;
    }

    /// <summary>
    /// The value stays on the event and goes out with later sends too, until the same key is set
    /// again.
    /// </summary>
    public virtual void SetParameter(string _key, object _value) => parameters[_key] = _value;

    public virtual void Send(string? _subEvent) => PerformSend(GetInstance(_subEvent));
    public virtual void Send(string?[]? _subEvents) => PerformSend(GetInstance(_subEvents));
    public virtual void Send(float _value, string? _subEvent) => PerformSend(GetInstance(_value, _subEvent));
    /// <summary>
    /// The value travels as a float, which is exact for whole numbers only up to 16777216; 16777217
    /// arrives as 16777216.
    /// </summary>
    public virtual void Send(int _value, string? _subEvent) => PerformSend(GetInstance((float)_value, _subEvent));
    public virtual void Send(float _value, string?[]? _subEvents) => PerformSend(GetInstance(_value, _subEvents));
    public virtual void Send(int _value, string?[]? _subEvents) => PerformSend(GetInstance((float)_value, _subEvents));

    public virtual AnalyticEventInstance GetInstance(string? _subEvent) => new(this, GetContent(_subEvent), false, 0f, parameters);
    public virtual AnalyticEventInstance GetInstance(string?[]? _subEvents) => new(this, GetContent(_subEvents), false, 0f, parameters);
    public virtual AnalyticEventInstance GetInstance(float _value, string? _subEvent) => new(this, GetContent(_subEvent), true, _value, parameters);
    public virtual AnalyticEventInstance GetInstance(float _value, string?[]? _subEvents) => new(this, GetContent(_subEvents), true, _value, parameters);

    public virtual bool CanSend()
    {
        // Two or more entries pass here whatever they are; DoSend then filters per provider.
        if (providers is not null)
            return providers.Length > 1 || providers[0] != AnalyticsProvider.Provider.None;
        return singleProvider != AnalyticsProvider.Provider.None;
    }

    public virtual bool DoSend(AnalyticsProvider _provider)
    {
        // The match is on the exact tag; Any acts as a wildcard only as singleProvider below.
        if (providers is not null)
            return Array.IndexOf(providers, _provider.provider) >= 0;
        return singleProvider switch
        {
            AnalyticsProvider.Provider.None => false,
            AnalyticsProvider.Provider.Any => true,
            _ => singleProvider == _provider.provider,
        };
    }

    public virtual void Sent() => timesSent?.SetValue(timesSent.content + 1);

    public int TimeSent() => timesSent?.content ?? 0;

    void PerformSend(AnalyticEventInstance _instance)
    {
        if (!CanSend())
            return;
        var list = Analytics.providers;
        for (int i = 0; i < list.Count; i++)
        {
            if (DoSend(list[i]))
                list[i].Send(_instance);
        }
        // Counts once per send, not once per provider, which is the count Event_Unique relies on.
        Sent();
    }
}
