using Engine;
using Game.Notes;

namespace Game.Play;

/// <summary>
/// Turns the event lines of a level into timeline events. A line that does not parse is logged with its file and line
/// number and left out; the reader then refuses the level, so every broken line of a file is reported at once.
/// </summary>
public static class LevelParser
{
    /// <summary>Parses lines <paramref name="_start"/> .. <paramref name="_end"/> − 1 into the play field's dictionary; the number of lines skipped.</summary>
    public static int Parse(Gameplay _gameplay, string[] _level, int _start, int _end, string _file)
    {
        int skipped = 0;
        for (int i = _start; i < _end && i < _level.Length; i++)
        {
            string line = _level[i];
            if (line.Length == 0) continue;
            var parts = line.Split('|');
            if (parts.Length < 2)
            {
                Skip(_file, i, "no '|' between position and event");
                skipped++;
                continue;
            }
            float position;
            try
            {
                position = Tap.ParseFloat(parts[0]);
            }
            catch (FormatException)
            {
                Skip(_file, i, $"the position '{parts[0]}' is not a number");
                skipped++;
                continue;
            }
            if (!(position >= 0f && position < 1f))
            {
                Skip(_file, i, $"the position {parts[0]} lies outside the song (0 to 1)");
                skipped++;
                continue;
            }
            if (_gameplay.tapDictionary.ContainsKey(position))
            {
                Skip(_file, i, $"a second event at position {parts[0]}");
                skipped++;
                continue;
            }
            ClipEvent e;
            try
            {
                e = ParseEvent(position, parts[1], true, _file, i, _gameplay);
            }
            catch (Exception ex) when (ex is FormatException or OverflowException)
            {
                Skip(_file, i, ex.Message);
                skipped++;
                continue;
            }
            // A boss attack winds up for the boss's anticipation time: none cannot be played (its clip's speed divides by it).
            if (BossController.IsAttack(e.type) && BossController.instance?.AnticipationError() is { } why)
            {
                e.Remove(true);
                Skip(_file, i, why);
                skipped++;
                continue;
            }
            _gameplay.tapDictionary.Add(position, e);
        }
        return skipped;
    }

    static void Skip(string _file, int _index, string _why) =>
        Debug.LogError($"[LEVEL] {_file}:{_index + 1}: line skipped: {_why}");

    /// <summary>The event for one event text at song position <paramref name="_key"/>; throws <see cref="FormatException"/> for a broken payload.</summary>
    public static ClipEvent ParseEvent(float _key, string _eventString, bool _endgameView, string _file = "", int _index = -1, Gameplay? _field = null)
    {
        if (_eventString.Split('$').Length >= 2)
        {
            var tap = new Tap(_key, CreatedEventType.tap, _field);
            try
            {
                tap.Parse(_eventString, _endgameView);
            }
            catch
            {
                tap.Remove(_endgameView);
                throw;
            }
            return tap;
        }
        var parts = _eventString.Split('&');
        switch (parts[0])
        {
            case "-1": return Marker(_key, CreatedEventType.bossEntry, _endgameView, _field);
            case "-2": return Marker(_key, CreatedEventType.bossExit, _endgameView, _field);
            case "-3": return new BossHit(_key, _endgameView, false, CreatedEventType.bossHitTap, _field);
            case "-13": return new BossHit(_key, _endgameView, true, CreatedEventType.bossQuickHitTap, _field);
            case "-10": return new BossHitAndEnd(_key, _endgameView, false, CreatedEventType.bossHitAndEndTap, _field);
            case "-14": return new BossHitAndEnd(_key, _endgameView, true, CreatedEventType.bossQuickHitAndEndTap, _field);
            case "-4":
                int side = parts.Length > 1 ? Tap.ParseInt(parts[1]) : 0;
                var kind = side switch
                {
                    1 => CreatedEventType.sideSmashHitStart,
                    2 => CreatedEventType.alterSideSmashHitStart,
                    _ => CreatedEventType.smashHitStart,
                };
                return new SmashTap(_key, _endgameView, side, kind, _field);
            case "-5": return Marker(_key, CreatedEventType.smashHitEnd, _endgameView, _field);
            case "-6": return new BossSmashStart(_key, _endgameView, false, CreatedEventType.bossFinalSequenceStart, _field);
            case "-15": return new BossSmashStart(_key, _endgameView, true, CreatedEventType.bossQuickFinalSequenceStart, _field);
            case "-7": return Marker(_key, CreatedEventType.bossFinalSequenceEnd, _endgameView, _field);
            case "-11": return new BossSmashAndStayStart(_key, _endgameView, false, CreatedEventType.bossSmashAndStayStart, _field);
            case "-16": return new BossSmashAndStayStart(_key, _endgameView, true, CreatedEventType.bossQuickSmashAndStayStart, _field);
            case "-12": return new LinkedTap(_key, _endgameView, CreatedEventType.doubleTap, _field);
            case "-17": return Marker(_key, CreatedEventType.NormalIdle, _endgameView, _field);
            case "-18": return Marker(_key, CreatedEventType.SideAttackIdle, _endgameView, _field);
            case "-19": return Marker(_key, CreatedEventType.CentralAttackIdle, _endgameView, _field);
            case "-100": return Marker(_key, CreatedEventType.TutorialEvent, _endgameView, _field);
            default:
                // An unknown code still becomes a boss entry, as level tools expect, but a typo should not go unseen.
                Debug.LogWarning($"[LEVEL] {_file}:{_index + 1}: unknown event code '{parts[0]}' read as a boss entry");
                return Marker(_key, CreatedEventType.bossEntry, _endgameView, _field);
        }
    }

    static ClipEvent Marker(float _key, CreatedEventType _type, bool _endgameView, Gameplay? _field)
    {
        var e = new ClipEvent(_key, _type, _field);
        e.RefreshView(_endgameView);
        e.RefreshTapPosition();
        return e;
    }
}
