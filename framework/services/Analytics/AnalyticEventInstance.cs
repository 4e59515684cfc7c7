namespace Kestal;

/// <summary>One send of an event, copied into each provider call; its parameters are a snapshot of the send.</summary>
public struct AnalyticEventInstance
{
    public AnalyticEvent originalEvent;
    public string content;
    public bool hasValue;
    public float value;
    public Dictionary<string, object> parameters;

    public AnalyticEventInstance(AnalyticEvent _event, string _content, bool _hasValue, float _value, Dictionary<string, object> _parameters)
    {
        originalEvent = _event;
        content = _content;
        hasValue = _hasValue;
        value = _value;
        parameters = new Dictionary<string, object>(_parameters.Count + 2, StringComparer.Ordinal);
        foreach (var (key, v) in _parameters)
            parameters[key] = v;
    }
}
