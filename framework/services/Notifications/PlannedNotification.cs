using Engine;

namespace Kestal;

/// <summary>One notification handed to the platform, with every parameter it was sent with.</summary>
public sealed class PlannedNotification
{
    public int id;
    public string groupName = "";
    public string groupSummary = " ";
    public long delaySeconds;
    public long fireAt;
    public string title = "";
    public string message = "";
    public string ticker = "";
    public int smallIcon = 10;
    public Color smallIconColor = new(1f, 0.4117647f, 0.7058824f, 1f);
    public string largeIcon = "app_icon";
    public string? data;
}
