namespace Kestal.Stubs;

/// <summary>Not built yet: the start-up order already calls it, and it does nothing until its own work lands.</summary>
public static class TimeEvents
{
    public static void Initialize() { }
    public static void Check() { }
    public static void ExitApplication() { }
}
