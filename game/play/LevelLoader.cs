using Engine;

namespace Game.Play;

/// <summary>
/// Reads a level file into the play field: header (tempo, track scale, background, beat offset), the "#taps" section,
/// then the events. A file that cannot be read, whose tempo or "#taps" section is missing, or with an event line that
/// does not parse (each one logged with its file and line) is refused with a clear error, and nothing stays loaded.
/// </summary>
public sealed class LevelLoader : Behaviour
{
    public string lastPath = "";

    /// <summary>The lines of the last file read.</summary>
    public string[]? lastLines;

    /// <summary>True when the level is on the play field.</summary>
    public bool LoadFile(string _path, bool _restoringAutosave, bool _endgameView)
    {
        _ = _restoringAutosave;
        Debug.Log("Reading " + _path);
        lastPath = _path;
        string[] lines;
        try
        {
            lines = File.ReadAllLines(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"[LEVEL] {_path}: cannot be read: {e.Message}");
            return false;
        }
        for (int i = 0; i < lines.Length; i++) lines[i] = lines[i].Replace(',', '.').TrimEnd();
        lastLines = lines;
        return LoadLevel(lines, _endgameView, _path);
    }

    public bool ResetFile() => LoadFile(lastPath, false, true);

    public static bool LoadLevel(string[] _levelsInfo, bool _endgameView, string _file)
    {
        var gameplay = Gameplay.instance;
        if (gameplay is null)
        {
            Debug.LogError("[LEVEL] no play field to load " + _file + " into");
            return false;
        }
        var header = LevelHeader.Read(_levelsInfo, _file);
        if (header is null) return false;
        var h = header.Value;
        if (h.bpms is float bpm) gameplay.clock.bpms = bpm;
        if (h.xScale is float x) gameplay.xScale = x;
        if (h.newBpmOffset is float o) gameplay.clock.newBpmOffset = o;
        int broken = gameplay.LoadLevel(_levelsInfo, h.start, h.stop - 1, _endgameView, h.scenario, _file);
        if (broken > 0)
        {
            Debug.LogError($"[LEVEL] {_file}: {broken} event line(s) cannot be read; the level is not played");
            gameplay.CleanAll();
            return false;
        }
        gameplay.RefreshTaps();
        return true;
    }
}
