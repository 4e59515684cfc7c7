using Engine;
using Kestal.Prefs;
using Kestal.Save;

namespace Kestal;

/// <summary>
/// The reward "debug": shows every section of the debug overlay, or hides them again with "0". Only test builds
/// take it: a shared code would otherwise open the overlay's destructive actions to anyone.
/// </summary>
public sealed class DebugCode : Code
{
    public const string enabledAllKey = "kestal_debugmenu_enabledAll";

    public DebugCode() : base("debug") { }

    public override void ProcessOne(string _value)
    {
        if (!Main.data.adsTestBuild)
        {
            Debug.LogError("DEBUGCODE: ignored outside test builds");
            return;
        }
        Debug.Log("AAAAAAAAAAAAA");
        DebugMenu.debugEnabledAll.SetValue(_value != "0");
    }
}
