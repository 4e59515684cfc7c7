/*
 * Holds the fixed list of play backgrounds with their lane and sky colours, which the entry point
 * loops over to draw and save one picture each.
 */
using Content.Art.Kit;
using Engine;

namespace Content.Art.Scenery;

/// <summary>One play background and the lane colours its notes wear.</summary>
public sealed record Scenario(string name, Color top, Color bottom, Color skyTop, Color skyBottom, string enemySkin)
{
    /// <summary>
    /// Names must differ, since each becomes a file name.
    /// </summary>
    public static readonly Scenario[] All =
    {
        new("Meadow", Palette.Coral, Palette.Sky, Palette.Hex("#7FD3FF"), Palette.Hex("#D8F6FF"), "Meadow"),
        new("Neon", Palette.Pink, Palette.Teal, Palette.Hex("#1A1040"), Palette.Hex("#47207A"), "Neon"),
        new("Lava", Palette.Sun, Palette.Violet, Palette.Hex("#2A0E12"), Palette.Hex("#7A2415"), "Lava"),
    };
}
