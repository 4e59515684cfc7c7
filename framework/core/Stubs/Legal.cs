namespace Kestal.Stubs;

/// <summary>Not built yet: the start-up order already calls it, and it does nothing until its own work lands.</summary>
public static class Legal
{
    public static void Register(Action _listener) { }
    public static void Forget(Action _listener) { }
}
