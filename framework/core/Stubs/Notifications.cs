namespace Kestal.Stubs;

/// <summary>Not built yet: the start-up order already calls it, and it does nothing until its own work lands.</summary>
public static class Notifications
{
    public static void ManageStartup() { }
    public static void Update(float _deltaTime) { }
    public static void Remake() { }
}
