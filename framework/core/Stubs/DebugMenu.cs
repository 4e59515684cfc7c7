namespace Kestal.Stubs;

/// <summary>Not built yet: the start-up order already calls it, and it does nothing until its own work lands.</summary>
public static class DebugMenu
{
    public static void Initialize() { }
    public static void Update() { }
    public static void OnGUI() { }
}
