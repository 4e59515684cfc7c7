/*
 * Translates between engine key codes and Raylib keyboard keys from one table of pairs. When the
 * class is initialised, the table is turned into two dictionaries, one for each direction, and
 * nothing in this class changes them afterwards. RaylibInput walks the table itself to read which
 * keys are held, and uses the reverse lookup to turn queued presses into engine codes. A key left
 * out of the table is therefore neither polled as held nor counted as pressed there.
 */
using RlKey = Raylib_cs.KeyboardKey;

namespace Engine.Raylib;

/// <summary>
/// The engine's key codes and Raylib's keyboard keys, both ways. The mouse buttons are not keys to Raylib and map
/// to <see cref="RlKey.Null"/>; the engine reads them from the mouse state.
/// </summary>
public static class RaylibKeys
{
    /// <summary>
    /// Must stay above the two dictionaries: static field initialisers run in textual order, and
    /// both builders read this array. Each code and each key may appear once only, since either one
    /// serves as a dictionary key. A new key needs just one pair here to work in both directions.
    /// </summary>
    static readonly (KeyCode code, RlKey key)[] s_pairs =
    [
        (KeyCode.Backspace, RlKey.Backspace), (KeyCode.Tab, RlKey.Tab), (KeyCode.Return, RlKey.Enter),
        (KeyCode.Pause, RlKey.Pause), (KeyCode.Escape, RlKey.Escape), (KeyCode.Space, RlKey.Space),
        (KeyCode.Quote, RlKey.Apostrophe), (KeyCode.Comma, RlKey.Comma), (KeyCode.Minus, RlKey.Minus),
        (KeyCode.Period, RlKey.Period), (KeyCode.Slash, RlKey.Slash),
        (KeyCode.Alpha0, RlKey.Zero), (KeyCode.Alpha1, RlKey.One), (KeyCode.Alpha2, RlKey.Two),
        (KeyCode.Alpha3, RlKey.Three), (KeyCode.Alpha4, RlKey.Four), (KeyCode.Alpha5, RlKey.Five),
        (KeyCode.Alpha6, RlKey.Six), (KeyCode.Alpha7, RlKey.Seven), (KeyCode.Alpha8, RlKey.Eight),
        (KeyCode.Alpha9, RlKey.Nine),
        (KeyCode.Semicolon, RlKey.Semicolon), (KeyCode.Equals, RlKey.Equal),
        (KeyCode.LeftBracket, RlKey.LeftBracket), (KeyCode.Backslash, RlKey.Backslash),
        (KeyCode.RightBracket, RlKey.RightBracket), (KeyCode.BackQuote, RlKey.Grave),
        (KeyCode.A, RlKey.A), (KeyCode.B, RlKey.B), (KeyCode.C, RlKey.C), (KeyCode.D, RlKey.D), (KeyCode.E, RlKey.E),
        (KeyCode.F, RlKey.F), (KeyCode.G, RlKey.G), (KeyCode.H, RlKey.H), (KeyCode.I, RlKey.I), (KeyCode.J, RlKey.J),
        (KeyCode.K, RlKey.K), (KeyCode.L, RlKey.L), (KeyCode.M, RlKey.M), (KeyCode.N, RlKey.N), (KeyCode.O, RlKey.O),
        (KeyCode.P, RlKey.P), (KeyCode.Q, RlKey.Q), (KeyCode.R, RlKey.R), (KeyCode.S, RlKey.S), (KeyCode.T, RlKey.T),
        (KeyCode.U, RlKey.U), (KeyCode.V, RlKey.V), (KeyCode.W, RlKey.W), (KeyCode.X, RlKey.X), (KeyCode.Y, RlKey.Y),
        (KeyCode.Z, RlKey.Z),
        (KeyCode.Delete, RlKey.Delete),
        (KeyCode.Keypad0, RlKey.Kp0), (KeyCode.Keypad1, RlKey.Kp1), (KeyCode.Keypad2, RlKey.Kp2),
        (KeyCode.Keypad3, RlKey.Kp3), (KeyCode.Keypad4, RlKey.Kp4), (KeyCode.Keypad5, RlKey.Kp5),
        (KeyCode.Keypad6, RlKey.Kp6), (KeyCode.Keypad7, RlKey.Kp7), (KeyCode.Keypad8, RlKey.Kp8),
        (KeyCode.Keypad9, RlKey.Kp9),
        (KeyCode.KeypadPeriod, RlKey.KpDecimal), (KeyCode.KeypadDivide, RlKey.KpDivide),
        (KeyCode.KeypadMultiply, RlKey.KpMultiply), (KeyCode.KeypadMinus, RlKey.KpSubtract),
        (KeyCode.KeypadPlus, RlKey.KpAdd), (KeyCode.KeypadEnter, RlKey.KpEnter), (KeyCode.KeypadEquals, RlKey.KpEqual),
        (KeyCode.UpArrow, RlKey.Up), (KeyCode.DownArrow, RlKey.Down), (KeyCode.RightArrow, RlKey.Right),
        (KeyCode.LeftArrow, RlKey.Left), (KeyCode.Insert, RlKey.Insert), (KeyCode.Home, RlKey.Home),
        (KeyCode.End, RlKey.End), (KeyCode.PageUp, RlKey.PageUp), (KeyCode.PageDown, RlKey.PageDown),
        (KeyCode.F1, RlKey.F1), (KeyCode.F2, RlKey.F2), (KeyCode.F3, RlKey.F3), (KeyCode.F4, RlKey.F4),
        (KeyCode.F5, RlKey.F5), (KeyCode.F6, RlKey.F6), (KeyCode.F7, RlKey.F7), (KeyCode.F8, RlKey.F8),
        (KeyCode.F9, RlKey.F9), (KeyCode.F10, RlKey.F10), (KeyCode.F11, RlKey.F11), (KeyCode.F12, RlKey.F12),
        (KeyCode.CapsLock, RlKey.CapsLock),
        (KeyCode.RightShift, RlKey.RightShift), (KeyCode.LeftShift, RlKey.LeftShift),
        (KeyCode.RightControl, RlKey.RightControl), (KeyCode.LeftControl, RlKey.LeftControl),
        (KeyCode.RightAlt, RlKey.RightAlt), (KeyCode.LeftAlt, RlKey.LeftAlt),
    ];

    static readonly Dictionary<KeyCode, RlKey> s_toRaylib = BuildTo();
    static readonly Dictionary<RlKey, KeyCode> s_fromRaylib = BuildFrom();

    /// <summary>Every keyboard key of the engine with its Raylib key, in a fixed order (the input source polls these).</summary>
    public static ReadOnlySpan<(KeyCode code, RlKey key)> pairs => s_pairs;

    /// <summary>
    /// A code without a pair, such as KeyCode.None, gives RlKey.Null instead of throwing.
    /// </summary>
    public static RlKey ToRaylib(KeyCode code) => s_toRaylib.TryGetValue(code, out var key) ? key : RlKey.Null;

    /// <summary>
    /// Keys without a pair give KeyCode.None, which RaylibInput.Poll checks for and skips. Enter
    /// and keypad Enter stay distinct: RlKey.Enter gives Return, RlKey.KpEnter gives KeypadEnter.
    /// </summary>
    public static KeyCode FromRaylib(RlKey key) => s_fromRaylib.TryGetValue(key, out var code) ? code : KeyCode.None;

    static Dictionary<KeyCode, RlKey> BuildTo()
    {
        var map = new Dictionary<KeyCode, RlKey>(s_pairs.Length);
        // Add throws on a repeated code, where the indexer would silently keep the last pair. As
        // this runs in the static initialiser, a duplicate shows up as a
        // TypeInitializationException when the class is first used.
        foreach (var (code, key) in s_pairs) map.Add(code, key);
        return map;
    }

    static Dictionary<RlKey, KeyCode> BuildFrom()
    {
        var map = new Dictionary<RlKey, KeyCode>(s_pairs.Length);
        // Here the Raylib key must be unique: pairing RlKey.Enter with both Return and KeypadEnter
        // would pass BuildTo but throw on the second Add here.
        foreach (var (code, key) in s_pairs) map.Add(key, code);
        return map;
    }
}
