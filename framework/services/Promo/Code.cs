namespace Kestal;

/// <summary>A promo-code reward handler: takes the values of the reward pairs whose key it answers to.</summary>
public abstract class Code
{
    public readonly string key = "";
    public string[]? alt_keys;

    protected Code(string _key) => key = _key;

    public virtual void Process(List<KeyValuePair<string, string>> _values)
    {
        foreach (var (k, v) in _values)
        {
            if (k == key || (alt_keys is not null && Array.IndexOf(alt_keys, k) >= 0))
                ProcessOne(v);
        }
    }

    public virtual void ProcessOne(string _value) { }
}
