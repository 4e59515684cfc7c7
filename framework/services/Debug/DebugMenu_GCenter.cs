/*
 * Shows the game service's progress as read-only text: DebugMenu calls Draw on each immediate-mode
 * pass, which handles the two tabs, then lists the chosen collection from GCenter through Row.
 * Only the tab choice is kept between passes.
 */
using System.Globalization;
using Engine;
using Engine.IMGUI;

namespace Kestal;

/// <summary>Game service: the registered achievements or leaderboards with their pending and reported progress.</summary>
public sealed class DebugMenu_GCenter : DebugSection
{
    /// <summary>The achievements tab is shown; else the leaderboards.</summary>
    public bool achievements = true;

    public DebugMenu_GCenter() : base("GCENTER", "gcenter") { }

    public override void Draw(float _y, float _x)
    {
        float x = _x;
        float y = _y;
        float width = Screen.width;
        // A twelfth of the height below _y; with the menu's 0.125 of the screen height, a row is
        // about 0.073 of it.
        float row = (Screen.height - _y) / 12f;

        GUI.color = achievements ? Color.yellow : Color.white;
        if (Button(ref x, ref y, 0.5f * width, row, "Achievements"))
            achievements = true;
        // Tested again after the first button, so a press there already counts here and in the
        // list below.
        GUI.color = achievements ? Color.white : Color.yellow;
        if (Button(ref x, ref y, 0.5f * width, row, "Leaderboards"))
            achievements = false;

        if (achievements)
        {
            GUI.color = Color.white;
            // A null collection leaves just the tabs.
            if (GCenter.achievements is { } list)
            {
                // The press result is ignored, as rows only display.
                foreach (var a in list.Values)
                    Button(ref x, ref y, width, row, Row(a.name, a.id, a.progressPending, a.progressReported));
            }
        }
        else
        {
            GUI.color = Color.yellow;
            if (GCenter.leaderBoards is { } list)
            {
                foreach (var l in list.Values)
                    Button(ref x, ref y, width, row, Row(l.name, l.id, l.progressPending, l.progressReported));
            }
        }
        // GUI.color is global, so the leaderboards' yellow would otherwise tint later controls.
        GUI.color = Color.white;
    }

    /// <summary>name, two spaces, id; below it the pending over the reported progress.</summary>
    public static string Row(string _name, string _id, float _pending, float _reported) =>
        _name + "  " + _id + "\n" + _pending.ToString(CultureInfo.InvariantCulture) + " / " + _reported.ToString(CultureInfo.InvariantCulture);
}
