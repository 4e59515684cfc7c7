/*
 * Tracks one achievement through two stored values: the progress reached and the progress the game
 * service has accepted. Check with a value records a rise and reports it; Check without one
 * resends whatever is still ahead of the accepted value, as GCenter does after sign-in.
 */
using Kestal.Prefs;
using Kestal.Save;

namespace Kestal;

/// <summary>An achievement with its reported progress (0..1) and the progress still to report.</summary>
public sealed class Achievement
{
    public readonly string name;
    public readonly string id;
    public readonly PrefFloat lastRecord;
    public readonly PrefFloat pendingRecord;

    public Achievement(string _name, string _id)
    {
        name = _name;
        id = _id;
        lastRecord = SaveCentral.GetPref("kestal_achievement_" + _name, 0f, true, Pref.MergeType.Greater)!;
        pendingRecord = SaveCentral.GetPref("kestal_pachievement_" + _name, 0f, true, Pref.MergeType.Local)!;
        // Keeps pending at or above reported: 0.6 reported with 0.2 pending loads as 0.6 for both.
        if (lastRecord.content > pendingRecord.content)
            pendingRecord.SetValue(lastRecord.content);
    }

    public float progressPending => pendingRecord.content;
    public float progressReported => lastRecord.content;

    public void Check(float _completion)
    {
        if (_completion > pendingRecord.content && _completion > lastRecord.content)
        {
            // Stored before reporting, so the progress survives when Report returns early or is
            // refused.
            pendingRecord.SetValue(_completion);
            Report(_completion);
        }
    }

    public void Check()
    {
        if (lastRecord.content < pendingRecord.content)
            Report(pendingRecord.content);
    }

    // Only an accepted report moves the reported progress: a failed one stays pending for the next check.
    public void Report(float _completion)
    {
        if (!GCenter.logged || GCenter.client is null || _completion <= 0f || lastRecord.content >= 1f)
            return;
        // The service is given percent: 0.25 is sent as 25.
        GCenter.client.ReportProgress(id, _completion * 100.0, ok =>
        {
            // Compared again on reply, so a late answer for 0.3 can't lower an accepted 0.5.
            if (ok && lastRecord.content < _completion)
                lastRecord.SetValue(_completion);
        });
    }
}
