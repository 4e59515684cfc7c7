using Content.Art.Kit;
using Engine.Imaging;

namespace Content.Art.Menus;

/// <summary>
/// The lobby's music bars under Art/Menus/Lobby/: one white capsule with a soft rim and a bright core, tinted per bar
/// by the lobby so one picture serves every colour of the row.
/// </summary>
public static class LobbyBarArt
{
    public static List<(string path, Image image)> Build() => new()
    {
        ("Art/Menus/Lobby/bar", Bar().image),
    };

    /// <summary>A 20 x 120 capsule: a faint rim around a brighter core, so a tinted bar glows at its edge.</summary>
    static Canvas Bar()
    {
        var c = new Canvas(20, 120);
        c.Fill(Palette.Alpha(Palette.White, 0.45f)).Rounded(0, 0, 20, 120, 10);
        c.Fill(Palette.White).Rounded(4, 4, 12, 112, 6);
        return c;
    }
}
