using System.Globalization;
using Engine;
using Engine.IMGUI;

namespace Kestal;

/// <summary>Analytics: every registered event with how often it was sent, or a provider's own page.</summary>
public sealed class DebugMenu_Analytics : DebugSection
{
    public const int itemsPerPage = DebugPages.itemsPerPage;

    public int page;
    /// <summary>0: every event; k: provider k - 1's own page.</summary>
    public int mode;

    static readonly Func<int, string> s_providerName = static _i => Analytics.providers[_i].Name();

    public DebugMenu_Analytics() : base("ANALYTICS", "analytics") { }

    public override void Draw(float _y, float _x)
    {
        float x = _x;
        float y = _y;
        float row = (Screen.height - _y) / 11f;
        var providers = Analytics.providers;
        mode = ProviderTabs(ref x, ref y, row, mode, providers.Count, s_providerName);
        if (mode > 0)
        {
            if (mode - 1 < providers.Count)
                providers[mode - 1].DebugMenu(0f, _y + row);
            return;
        }

        var events = Analytics.events;
        DebugPages.Window(events.Count, ref page, out int first, out int end);
        GUI.color = Color.white;
        int n = 0;
        foreach (var e in events.Values)
        {
            if (n >= end)
                break;
            if (n++ < first)
                continue;
            Button(ref x, ref y, Screen.width, row, Row(e));
        }
        PageBar(ref page, events.Count, row);
    }

    /// <summary>id | times sent; below it the full path and the content.</summary>
    public static string Row(AnalyticEvent _event) =>
        _event.id + " | sent: " + _event.TimeSent().ToString(CultureInfo.InvariantCulture) + "\n" + _event.GetPathFull() + _event.GetContent((string?)null);
}
