namespace Kestal;

/// <summary>The engine's built-in analytics switches. This engine collects nothing, so they only record the choice.</summary>
public static class EngineAnalytics
{
    public static bool limitUserTracking { get; private set; }
    public static bool deferred { get; private set; }

    public static void ResumeInitialization()
    {
        limitUserTracking = true;
        deferred = false;
    }

    public static void EnableAnonymizingData() => limitUserTracking = true;

    public static void InitStepOne() => deferred = true;
}
