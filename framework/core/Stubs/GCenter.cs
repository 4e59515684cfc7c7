namespace Kestal.Stubs;

/// <summary>Not built yet: the start-up order already calls it, and it does nothing until its own work lands.</summary>
public static class GCenter
{
    public static bool logged;
    /// <summary>The signed-in player's game-service id; null until sign-in has started.</summary>
    public static string? id;

    public static void Initialize() { }
    public static void Toggle(Action? _onEnd) { }
    public static void ShowAchievements() { }
    public static void RefreshOverrides(bool _skipLogin) { }
}
