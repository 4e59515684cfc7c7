using Engine;
using Engine.IMGUI;

namespace Kestal;

/// <summary>Local notifications: a test notification 15 s ahead, and one debug row per notification.</summary>
public sealed class DebugMenu_Notifications : DebugSection
{
    public const int testId = 1000;
    public const string testName = "Test (date)";
    public const long testDelaySeconds = 15;

    public DebugMenu_Notifications() : base("NOTIFS", "notifications") { }

    public override void Draw(float _y, float _x)
    {
        float x = _x;
        float y = _y;
        float width = Screen.width;
        float line = 0.05f * Screen.height;
        GUI.color = Color.white;
        if (Button(ref x, ref y, 0.5f * width, line, "TEST NOTIF"))
            AddTest();
        Fill(ref x, ref y);

        var list = Notifications.notifs;
        float row = (Screen.height - (line + _y)) / Math.Max(list.Count, 6);
        for (int i = 0; i < list.Count; i++)
        {
            list[i].GUIDebug(x, y, width, row);
            y += row;
        }
        GUI.color = Color.white;
    }

    /// <summary>
    /// Adds a date notification 15 s from now. Pressed twice, it adds two with the same id, which the platform
    /// takes as one notification replacing the other.
    /// </summary>
    public static NotificationDate AddTest()
    {
        var test = new NotificationDate(testId, 1, Tools.NowSeconds() + testDelaySeconds, 0) { name = testName };
        Notifications.notifs.Add(test);
        return test;
    }

    /// <summary>Counts each notification's change highlight down, whichever section is current.</summary>
    public override void Update(float _deltaTime, bool _active)
    {
        var list = Notifications.notifs;
        for (int i = 0; i < list.Count; i++)
        {
            var n = list[i];
            if (n.lastChange > 0f)
                n.lastChange -= _deltaTime;
        }
    }
}
