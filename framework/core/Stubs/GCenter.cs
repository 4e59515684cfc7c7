namespace Kestal.Stubs;

/// <summary>Not built yet: the start-up order already calls it, and it does nothing until its own work lands.</summary>
public static class GCenter
{
    public static bool logged;
    public static string id = "";

    public static void Initialize() { }
    public static void Toggle(Action? _onEnd) { }
    public static void ShowAchievements() { }
    public static void RefreshOverrides(bool _skipLogin) { }
}
