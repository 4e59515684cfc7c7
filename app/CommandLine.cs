/*
 * Turns the executable's arguments into typed options. TryParse walks them once from left to
 * right, writes each into a fresh CommandLine and stops at the first mistake with a message, so a
 * caller has to check its result before using the options. The setters are private, which keeps
 * the options fixed for code outside once they are parsed. Nothing here carries an option out.
 */
using System.Globalization;

namespace App;

/// <summary>The executable's options. A wrong value is reported and the program stops with code 2.</summary>
internal sealed class CommandLine
{
    public bool headless { get; private set; }
    /// <summary>
    /// Null means the option was not given, which leaves the default to the reader of the value.
    /// </summary>
    public int? frames { get; private set; }
    public string? screenshot { get; private set; }
    public string? scene { get; private set; }
    public string? play { get; private set; }
    public bool autoplay { get; private set; }
    /// <summary>
    /// Nullable because 0 is a real choice, the first card; null means no pet was asked for.
    /// </summary>
    public int? pet { get; private set; }
    public bool help { get; private set; }
    public int? playThrough { get; private set; }
    public string? shots { get; private set; }
    public double? soak { get; private set; }
    /// <summary>The lobby benchmark's pass: "full", "quick" or "who".</summary>
    public string? benchLobby { get; private set; }
    public bool pastTutorial { get; private set; }
    public bool logScreens { get; private set; }

    /// <summary>
    /// This text and the cases in TryParse are kept in step by hand, so a new option needs a change
    /// in both.
    /// </summary>
    public const string Usage =
        "usage: App [--headless] [--frames N] [--screenshot FILE.png] [--scene NAME] [--play SONG [--autoplay] [--pet N]] [--play-through [ROUNDS] [--shots DIR]] [--soak MINUTES] [--bench-lobby [quick|who]] [--past-tutorial] [--log-screens]\n" +
        "  --headless        run without a window or audio device, stepping 1/60 s frames\n" +
        "  --frames N        stop after N frames (headless default: 600)\n" +
        "  --screenshot F    write a PNG of the window after the last frame\n" +
        "  --scene NAME      start in the named scene instead of the first one\n" +
        "  --play SONG       play the song's Normal level in the main scene (keys: arrows)\n" +
        "  --autoplay        with --play: the play field plays by itself\n" +
        "  --pet N           with --play: select the pet card N (0 first) as the pets screen would\n" +
        "  --play-through [R] walk the game from the lobby as a player would, R rounds (default 1)\n" +
        "  --shots DIR       with --play-through in the window: PNGs of the walk's moments into DIR\n" +
        "  --soak MINUTES    walk the play-through round after round for MINUTES, then report memory, chests and wallet\n" +
        "  --bench-lobby [M] measure the lobby's frames headless (bench/LobbyBench runs it); M: full (default), quick or who\n" +
        "  --past-tutorial   a first launch goes straight to the lobby, as for a player past the tutorial song and first chest\n" +
        "  --log-screens     logs each screen as it settles (\"UI: screen ...\" with its buttons' window rectangles), the\n" +
        "                    player's state (\"UI: state ...\") and the song clock (\"UI: song ...\")";

    /// <summary>
    /// Returns true with a null error, or false with a message for the user. The result is never
    /// null, but after a failure it holds only what was read before the mistake. An option given
    /// twice keeps its last value, and names are matched with their exact case.
    /// </summary>
    public static bool TryParse(string[] args, out CommandLine result, out string? error)
    {
        result = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    result.headless = true;
                    break;
                case "--frames":
                    // The increment steps onto the value, so the loop doesn't read it as an
                    // option, and the length test comes first, so a missing value never indexes
                    // past the end. NumberStyles.None takes digits only: "-5", "+5" and "1.5" are
                    // refused, and so is a number too large for an int.
                    if (++i >= args.Length || !int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    {
                        error = "--frames needs a whole number of frames above 0";
                        return false;
                    }
                    result.frames = n;
                    break;
                case "--screenshot":
                    // A value that begins with "--" counts as missing, so "--screenshot
                    // --headless" is reported instead of writing to a file called "--headless".
                    if (++i >= args.Length || args[i].Length == 0 || args[i].StartsWith("--", StringComparison.Ordinal))
                    {
                        error = "--screenshot needs a file name";
                        return false;
                    }
                    // The path is made absolute while parsing, so a later change of the working
                    // directory doesn't move the file.
                    result.screenshot = Path.GetFullPath(args[i]);
                    break;
                case "--scene":
                    if (++i >= args.Length || args[i].Length == 0)
                    {
                        error = "--scene needs a scene name";
                        return false;
                    }
                    result.scene = args[i];
                    break;
                case "--play":
                    if (++i >= args.Length || args[i].Length == 0 || args[i].StartsWith("--", StringComparison.Ordinal))
                    {
                        error = "--play needs a song's clip name";
                        return false;
                    }
                    result.play = args[i];
                    break;
                case "--autoplay":
                    result.autoplay = true;
                    break;
                case "--pet":
                    // Zero passes here, unlike the frames; a minus sign is already refused by
                    // NumberStyles.None. The upper end isn't known at this point and isn't tested.
                    if (++i >= args.Length || !int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out int p))
                    {
                        error = "--pet needs a pet card's position (0 or above)";
                        return false;
                    }
                    result.pet = p;
                    break;
                case "--play-through":
                    int rounds = 1;
                    // The number is optional, so the next argument is looked at before it is
                    // taken: "--play-through --shots out" leaves "--shots" to the loop and walks
                    // one round. A value such as "-1" has a single dash, so it is read as the
                    // number and refused.
                    if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out rounds) || rounds <= 0)
                        {
                            error = "--play-through takes a whole number of rounds above 0";
                            return false;
                        }
                    }
                    result.playThrough = rounds;
                    break;
                case "--shots":
                    if (++i >= args.Length || args[i].Length == 0 || args[i].StartsWith("--", StringComparison.Ordinal))
                    {
                        error = "--shots needs a folder";
                        return false;
                    }
                    result.shots = Path.GetFullPath(args[i]);
                    break;
                case "--soak":
                    // Fractions are allowed and the decimal sign is a point in any locale: "1.5"
                    // is a minute and a half, while "1,5" is refused.
                    if (++i >= args.Length || !double.TryParse(args[i], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double minutes) || minutes <= 0)
                    {
                        error = "--soak takes a number of minutes above 0";
                        return false;
                    }
                    result.soak = minutes;
                    // A soak implies the walk, so it sets one round unless a number is already
                    // there. The order doesn't matter: 3 rounds stay 3 whether --play-through
                    // comes before or after --soak.
                    result.playThrough ??= 1;
                    break;
                case "--bench-lobby":
                    // The full pass is set first and stands when no value follows, at the end of
                    // the line or before another option.
                    result.benchLobby = "full";
                    if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        result.benchLobby = args[++i];
                        if (result.benchLobby is not ("full" or "quick" or "who"))
                        {
                            error = "--bench-lobby takes full, quick, who or nothing";
                            return false;
                        }
                    }
                    break;
                case "--log-screens":
                    result.logScreens = true;
                    break;
                case "--past-tutorial":
                    result.pastTutorial = true;
                    break;
                case "-h":
                case "--help":
                    // Help doesn't end the parsing, so a wrong option after it still makes the
                    // call fail.
                    result.help = true;
                    break;
                default:
                    // A stray value ends up here too, for example a second word after an option
                    // that takes one.
                    error = $"unknown option '{args[i]}'";
                    return false;
            }
        }
        return true;
    }
}
