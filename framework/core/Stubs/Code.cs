namespace Kestal.Stubs;

/// <summary>Not built yet: the start-up order already calls it, and it does nothing until its own work lands.</summary>
public abstract class Code
{
    public readonly string key;

    protected Code(string _key) => key = _key;

    public virtual void ProcessOne(string _value) { }
}
