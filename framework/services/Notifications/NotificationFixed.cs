/*
 * Feeds the base scheduling a constant delay and two localized texts, so the target time slides
 * forward with the clock while the game runs.
 */
namespace Kestal;

/// <summary>A notification a fixed delay after the game last ran, with localized texts.</summary>
public class NotificationFixed : NotificationInstance
{
    public int delay;
    public string localizationSection;
    public int localizationTitle;
    public int localizationDescription;

    public NotificationFixed(int _id, int _minimumTime, int _delay, string _section, int _title, int _description, int _threshold)
        : base(_id, _minimumTime, "Fixed time")
    {
        delay = _delay;
        localizationSection = _section;
        localizationTitle = _title;
        localizationDescription = _description;
        thresholdSecondsChange = _threshold;
    }

    /// <summary>
    /// With a delay of 3600 and a threshold of 60, a plan made at 1000 targets 4600; at 1061 the
    /// target is 4661, 61 away, so it is sent again.
    /// </summary>
    public override long GetTime() => delay;
    public override string GetTitle() => Localization.GetText(localizationSection, localizationTitle, false, false);
    public override string GetDescription() => Localization.GetText(localizationSection, localizationDescription, false, false);
}
