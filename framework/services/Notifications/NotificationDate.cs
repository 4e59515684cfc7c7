namespace Kestal;

/// <summary>A notification at a fixed date; it leaves the list once the date has passed.</summary>
public class NotificationDate : NotificationInstance
{
    public long date;

    public NotificationDate(int _id, int _minimumTime, long _date, int _threshold) : base(_id, _minimumTime, "Date")
    {
        date = _date;
        thresholdSecondsChange = _threshold;
    }

    public override long GetTime() => date - Tools.NowSeconds();
    public override string GetTitle() => "TITLE TEST";
    public override string GetDescription() => "Body test.";

    public override void Schedule(bool condition, string? _data)
    {
        if (GetTime() <= 0)
        {
            Notifications.notifs.Remove(this);
            return;
        }
        base.Schedule(condition, null);
    }
}
