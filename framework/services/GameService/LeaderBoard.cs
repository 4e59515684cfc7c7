using Kestal.Prefs;
using Kestal.Save;

namespace Kestal;

/// <summary>A leaderboard with its best accepted score and the best score still to report.</summary>
public sealed class LeaderBoard
{
    public readonly string name;
    public readonly string id;
    public readonly PrefInt lastRecord;
    public readonly PrefInt pendingRecord;

    // Both start at 0 (nothing reported, nothing pending): a start at 1 would report a score of 1 nobody made.
    public LeaderBoard(string _name, string _id)
    {
        name = _name;
        id = _id;
        lastRecord = SaveCentral.GetPref("kestal_record_" + _name, 0, true, Pref.MergeType.Greater)!;
        pendingRecord = SaveCentral.GetPref("kestal_precord_" + _name, 0, true, Pref.MergeType.Local)!;
        if (lastRecord.content > pendingRecord.content)
            pendingRecord.SetValue(lastRecord.content);
    }

    public float progressPending => pendingRecord.content;
    public float progressReported => lastRecord.content;

    public void NewScore(int _score)
    {
        pendingRecord.SetValue(Math.Max(pendingRecord.content, _score));
        Report(_score);
    }

    public void Check()
    {
        if (pendingRecord.content > 0)
            Report(pendingRecord.content);
    }

    // The record takes the score that was actually accepted, and pending clears only when that score covers it,
    // so a better score whose report failed is kept and retried.
    public void Report(int _score)
    {
        if (!GCenter.logged || GCenter.client is null)
            return;
        GCenter.client.ReportScore(_score, id, ok =>
        {
            if (!ok)
                return;
            if (lastRecord.content < _score)
                lastRecord.SetValue(_score);
            if (_score >= pendingRecord.content)
                pendingRecord.SetValue(0);
        });
    }
}
