using Engine;
using Game.Notes;

namespace Game.Play;

/// <summary>What a level's header says and where its events are.</summary>
public struct LevelHeader
{
    public float? bpms;
    public float? xScale;
    public float? newBpmOffset;
    public int scenario;
    public int start;
    public int stop;

    /// <summary>
    /// The header, or null with an error when the level cannot be played: no tempo on line 0 or no "#taps" line.
    /// Later header lines keep the spirit of the format: the first one that is missing or does not parse ends the
    /// header (the values before it stay) and leaves the background as it is.
    /// </summary>
    public static LevelHeader? Read(string[] _lines, string _file)
    {
        var header = new LevelHeader { scenario = -1 };
        if (_lines.Length == 0 || !TryFloat(_lines[0], out float bpm) || !(bpm > 0f))
        {
            Debug.LogError($"[LEVEL] {_file}:1: the tempo (beats per minute) is missing or not a positive number; the level is not played");
            return null;
        }
        header.bpms = bpm;
        int step = 4;
        try
        {
            if (_lines.Length > 4 && !_lines[4].StartsWith('#')) header.xScale = Tap.ParseFloat(_lines[4]);
            step = 6;
            if (_lines.Length > 6 && !_lines[6].StartsWith('#')) header.newBpmOffset = Tap.ParseFloat(_lines[6]);
            step = 5;
            header.scenario = Tap.ParseInt(_lines[5]);
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException)
        {
            header.scenario = -1;
            Debug.LogWarning($"[LEVEL] {_file}:{step + 1}: header ends early, the background stays as it is");
        }
        // A scale of 0 or below (or not a number) stops or reverses the track; a beat offset that is not a number
        // leaves every note's pulse undefined. Either would play wrongly without a word, so the level is refused.
        if (header.xScale is { } scale && !(float.IsFinite(scale) && scale > 0f))
        {
            Debug.LogError($"[LEVEL] {_file}:5: the track scale is not a positive number; the level is not played");
            return null;
        }
        if (header.newBpmOffset is { } offset && !float.IsFinite(offset))
        {
            Debug.LogError($"[LEVEL] {_file}:7: the beat offset is not a finite number; the level is not played");
            return null;
        }
        int taps = Array.LastIndexOf(_lines, "#taps");
        if (taps < 0)
        {
            Debug.LogError($"[LEVEL] {_file}: no \"#taps\" line, so no events; the level is not played");
            return null;
        }
        int spectrum = Array.LastIndexOf(_lines, "#spectrum");
        header.start = taps + 1;
        header.stop = spectrum >= 0 ? spectrum + 1 : _lines.Length + 1;
        return header;
    }

    static bool TryFloat(string _text, out float _value)
    {
        try
        {
            _value = Tap.ParseFloat(_text);
            return float.IsFinite(_value);
        }
        catch (FormatException)
        {
            _value = 0f;
            return false;
        }
    }
}
