using Engine;

namespace Game.Stubs;

/// <summary>
/// Not built yet: the boosters bought before a song. No booster is ever active yet; the amounts are the panel's
/// defaults, so the play field and the song flow already read them where they will apply.
/// </summary>
public static class BoosterManager
{
    public static float GetHpBoost() => 80f;

    public static float GetExperienceBoost() => 0.25f;

    public static bool IsHpBoostActivated() => false;

    public static bool IsShieldBoostActivated() => false;

    public static bool IsExperienceBoostActivated() => false;

    public static bool IsAnyBoostActivated() => IsHpBoostActivated() || IsShieldBoostActivated() || IsExperienceBoostActivated();

    public static void ClearBoosters() => Debug.Log("BoosterManager.ClearBoosters: the boosters are not built yet");
}
