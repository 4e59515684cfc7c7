/*
 * Lists the timed events one page at a time, with Window choosing the rows and PageBar moving the
 * page for the next pass.
 */
using Engine;
using Engine.IMGUI;
using Kestal.Events;

namespace Kestal;

/// <summary>Timed events: one row per registered event.</summary>
public sealed class DebugMenu_TimeEvents : DebugSection
{
    public const int itemsPerPage = DebugPages.itemsPerPage;

    public int page;

    public DebugMenu_TimeEvents() : base("TIME_EV", "time_ev") { }

    public override void Draw(float _y, float _x)
    {
        float x = _x;
        float y = _y;
        // Nine rows and the 0.75 row bar take 9.75 of the 11 parts; exactly ten rows take 10.
        float row = (Screen.height - _y) / 11f;
        var list = TimeEvents.timeEvents;
        DebugPages.Window(list.Count, ref page, out int first, out int end);
        GUI.color = Color.white;
        for (int i = first; i < end; i++)
            Button(ref x, ref y, Screen.width, row, list[i].DebugText());
        PageBar(ref page, list.Count, row);
    }
}
