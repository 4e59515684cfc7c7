namespace Kestal.CloudSync;

/// <summary>A downloaded game node with the raw answer kept beside it, so the upload after the merge sees its markers.</summary>
public sealed class CloudData_Firebase : CloudData
{
    public readonly object? data;

    /// <summary>The identity the copy was read under: a "?" clear empties the identity cells before the upload.</summary>
    internal (string id, string cross, string device) source;

    public CloudData_Firebase() { }

    public CloudData_Firebase(object? _answer)
    {
        data = _answer;
        if (_answer is Dictionary<string, object?> map)
            children = map;
    }

    public bool AnswerHas(string _key) => data is Dictionary<string, object?> map && map.ContainsKey(_key);
}
