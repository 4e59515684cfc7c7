/*
 * Holds the drum patterns and the loudness of their marks. For maps a style to four grooves, and
 * DrumWriter chooses among them by section, reads the strings by step index and passes the
 * characters to Velocity. A string's index is its time: four steps make a beat, so index 4 is beat
 * two and index 6 the eighth after it.
 */
namespace Content.Synth.Music;

/// <summary>
/// One bar of drums as sixteen-step strings, one per part: 'X' accent, 'x' normal, 'o' soft, 'g' ghost, '.' rest.
/// Patterns read like a drum machine's grid, which makes them easy to check by eye.
/// </summary>
public sealed record Groove(string Kick, string Snare, string Clap, string Hat, string OpenHat)
{
    public static readonly string Empty = new('.', 16);

    /// <summary>
    /// Marks are case-sensitive, and an unknown character counts as a rest, so a typo silently
    /// drops a hit instead of failing. The caller scales the result by section level: a ghost at
    /// level 0.86 ends near 0.24.
    /// </summary>
    public static double Velocity(char _mark) => _mark switch
    {
        'X' => 1.0,
        'x' => 0.82,
        'o' => 0.55,
        'g' => 0.28,
        _ => 0.0,
    };

    /// <summary>The grooves of a style at four levels of energy.</summary>
    public static (Groove Light, Groove Main, Groove Full, Groove Sparse) For(DrumStyle _style)
    {
        // Sixteen rests for a part that stays silent. Patterns need at least sixteen characters,
        // since the writer indexes 0 to 15 and a shorter one would throw.
        const string e = "................";
        // In Pop's main groove the kick marks at 0, 6 and 8 fall on beat one, the and of two, and
        // beat three. The full grooves of Pop and Funk leave closed-hat step 14 empty because the
        // open hat plays there. The last arm serves Straight and any undefined value; its four
        // grooves are identical, so its pattern, kick included, keeps going through breaks.
        return _style switch
        {
            DrumStyle.FourOnFloor => (
                new("X...x...X...x...", e, e, "..o...o...o...o.", e),
                new("X...x...X...x...", e, "....X.......X...", "g.o.g.o.g.o.g.o.", e),
                new("X...x...X...x...", "....o.......o...", "....X.......X...", "g.g.g.g.g.g.g.g.", "..o...o...o...o."),
                new(e, e, "....o.......o...", "..o...o...o...o.", e)),
            DrumStyle.Pop => (
                new("X.......x.......", e, e, "o.o.o.o.o.o.o.o.", e),
                new("X.....x.x.......", "....X.......X...", e, "o.o.o.o.o.o.o.o.", e),
                new("X.....x.x.x.....", "....X.......X...", "....o.......o...", "o.o.o.o.o.o.o...", "..............o."),
                new(e, "............o...", e, "o.o.o.o.o.o.o.o.", e)),
            DrumStyle.BoomBap => (
                new("X.........x.....", e, e, "o.o.o.o.o.o.o.o.", e),
                new("X......x..x.....", "....X.......X...", e, "o.g.o.g.o.g.o.g.", e),
                new("X..x...x..x.....", "....X.......X..g", "....o.......o...", "o.g.o.g.o.g.o.g.", e),
                new(e, "....o.......o...", e, "o...o...o...o...", e)),
            DrumStyle.Funk => (
                new("X.........x.....", e, e, "o.g.o.g.o.g.o.g.", e),
                new("X.....x...x.....", "....X..g.g..X..g", e, "ogggogggogggoggg", e),
                new("X..x..x...x..x..", "....X..g.g..X..g", "....o.......o...", "ogggogggogggog..", "..............o."),
                new(e, "....g.......o...", e, "o.g.o.g.o.g.o.g.", e)),
            DrumStyle.HalfTime => (
                new("X...............", e, e, "o.o.o.o.o.o.o.o.", e),
                new("X.........x.....", "........X.......", e, "o.o.o.o.o.o.o.o.", e),
                new("X.....x...x.....", "........X.......", "........o.......", "ogogogogogogogog", e),
                new(e, "........o.......", e, "o...o...o...o...", e)),
            DrumStyle.Breakbeat => (
                new("X.........x.....", e, e, "o.o.o.o.o.o.o.o.", e),
                new("X.........x.....", "....X.......X...", e, "o.o.o.o.o.o.o.o.", e),
                new("X.........xx....", "....X..g....X..g", e, "ogogogogogogogog", e),
                new(e, "............o...", e, "o.o.o.o.o.o.o.o.", e)),
            DrumStyle.Anthem => (
                new("X.......X.......", e, e, "o...o...o...o...", e),
                new("X.......X.......", "....X.......X...", e, "o.o.o.o.o.o.o.o.", e),
                new("X...x...X...x...", "....X.......X...", "....X.......X...", "o.o.o.o.o.o.o.o.", "..o...o...o...o."),
                new(e, e, "............o...", "o...o...o...o...", e)),
            _ => (
                new("X...x...X...x...", "....X.......X...", e, "o.o.o.o.o.o.o.o.", e),
                new("X...x...X...x...", "....X.......X...", e, "o.o.o.o.o.o.o.o.", e),
                new("X...x...X...x...", "....X.......X...", e, "o.o.o.o.o.o.o.o.", e),
                new("X...x...X...x...", "....X.......X...", e, "o.o.o.o.o.o.o.o.", e)),
        };
    }
}
