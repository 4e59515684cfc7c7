using System.Globalization;
using System.Text;

namespace Content.Levels;

/// <summary>
/// Writes one level from a song's tempo, sections and onsets. Easy keeps the strong kicks and snares far apart on
/// one lane at a time; Normal adds the other drum hits, big notes on accents and lane changes; Hard takes the hats
/// too, closer together, with both-lane notes on the loudest hits in energetic sections. Holds, the other note
/// kinds, pickups and bombs are chosen afterwards (<see cref="Kinds"/>).
/// </summary>
public static class LevelWriter
{
    /// <summary>Song time 0 is this far into every song file.</summary>
    public const float LeadInMs = 5000f;

    public readonly record struct Rules(float minGapMs, float minLaneGapMs, float minStrength, bool hats, float bigStrength, float doubleStrength, int skins);

    public static Rules For(string _difficulty) => _difficulty switch
    {
        "Easy" => new Rules(520f, 520f, 0.7f, false, 2f, 2f, 1),
        "Normal" => new Rules(300f, 380f, 0.55f, false, 0.86f, 2f, 2),
        _ => new Rules(160f, 240f, 0.3f, true, 0.8f, 0.9f, 3),
    };

    /// <summary>One note of the level before its kinds are chosen: its lanes, size, skin and the onset it came from.</summary>
    sealed class Placed
    {
        public float ms;
        public bool top, bottom, big;
        public int skin;
        public string onset = "";
        public float energy;
        public string text = "";
    }

    public static string Write(SongInfo _song, string _difficulty, bool _boss = false)
    {
        var rules = For(_difficulty);
        float length = _song.durationMs - LeadInMs;
        var random = new Random(Seed(_song.name + _difficulty));
        var sb = Header(_song, _boss);
        var notes = new List<Placed>();
        float last = float.NegativeInfinity, lastTop = float.NegativeInfinity, lastBottom = float.NegativeInfinity;
        bool top = true;
        foreach (var onset in Ordered(_song))
        {
            float ms = onset.ms - LeadInMs;
            // A moment to get ready first; notes after the last second would reach the miss line only after the song has stopped.
            if (ms < 2000f || ms > length - 1500f) continue;
            if (onset.kind is not ("kick" or "snare" or "hat" or "chord" or "bass")) continue;
            if (onset.kind == "hat" && !rules.hats) continue;
            float energy = EnergyAt(_song, onset.ms);
            if (onset.strength * (0.6f + 0.4f * energy) < rules.minStrength * 0.8f) continue;
            if (ms - last < rules.minGapMs) continue;
            bool both = onset.strength >= rules.doubleStrength && energy >= 0.8f;
            // The snare answers on the other lane; a lane that is still busy hands the note to the other one.
            if (onset.kind == "snare" || random.NextDouble() < 0.25) top = !top;
            if (top && ms - lastTop < rules.minLaneGapMs) top = false;
            if (!top && ms - lastBottom < rules.minLaneGapMs) top = true;
            if ((top ? ms - lastTop : ms - lastBottom) < rules.minLaneGapMs) continue;
            if (both && (ms - lastTop < rules.minLaneGapMs || ms - lastBottom < rules.minLaneGapMs)) both = false;
            bool big = onset.strength >= rules.bigStrength;
            int skin = random.Next(rules.skins);
            notes.Add(new Placed { ms = ms, top = both || top, bottom = both || !top, big = big, skin = big ? Math.Min(skin, 1) : skin, onset = onset.kind, energy = energy });
            last = ms;
            if (both || top) lastTop = ms;
            if (both || !top) lastBottom = ms;
        }
        var events = new SortedDictionary<float, string>();
        Kinds(_song, _difficulty, notes, length, events);
        if (_song.name == OverlapSong && _difficulty == "Normal") Overlapping(_song, length, events);
        if (_boss) Boss(_song, notes, events);
        if (_difficulty != "Easy") Enemies(_song, _difficulty, notes, events);
        foreach (var (ms, text) in events) sb.Append(Position(ms / length)).Append('|').Append(text).Append('\n');
        sb.Append("#spectrum\n");
        return sb.ToString();
    }

    /// <summary>The background of the boss levels.</summary>
    public const int BossScenario = 2;

    /// <summary>
    /// The boss fight of a boss level: from two fifths into the song for 48 beats the boss enters and attacks on a
    /// single classic note every two and a half seconds or so, in turn a hit and a smash (the boss stays after it); the
    /// last attack is the smash that defeats it (or a hit that sends it away, where a smash would clear a note kind's
    /// last notes). A smash clears the notes of the four beats it lasts and ends at its
    /// marker. Between the attacks the boss throws its projectiles on the single classic notes, in turn from the side,
    /// the centre and the mirrored side. Notes near holds and two-lane notes stay as they are, so no attack lands while
    /// a lane is held.
    /// </summary>
    static void Boss(SongInfo _song, List<Placed> _notes, SortedDictionary<float, string> _events)
    {
        if (_notes.Count < 8) return;
        float beat = 60000f / _song.bpm;
        float from = _notes[_notes.Count * 2 / 5].ms, to = from + 48f * beat;
        var holds = Holds(_song, _events);
        string[] projectiles = { "4&-1", "14", "13", "4&0" };
        int turn = 0, attack = 0;
        float busyUntil = float.NegativeInfinity;
        float firstCue = -1f;
        var cues = new List<float>();
        foreach (var n in _notes)
        {
            if (n.ms < from || n.ms > to || n.ms <= busyUntil || n.top == n.bottom || !_events.TryGetValue(n.ms, out var text)) continue;
            if (!(text.StartsWith("0&", StringComparison.Ordinal) || text.StartsWith("null$0&", StringComparison.Ordinal))) continue;
            if (Overlaps(holds, n.ms - beat, n.ms + beat)) continue;
            if (n.ms - (cues.Count > 0 ? busyUntil : float.NegativeInfinity) >= 2500f)
            {
                bool smash = attack++ % 2 == 1;
                if (smash && !Overlaps(holds, n.ms, n.ms + 5f * beat) && Clearable(_events, n.ms, n.ms + 4.5f * beat))
                {
                    float end = Smash(_events, n.ms, beat, "-11", "-7");
                    busyUntil = end;
                }
                else
                {
                    _events[n.ms] = "-3";
                    busyUntil = n.ms;
                }
                cues.Add(n.ms);
                if (firstCue < 0f) firstCue = n.ms;
                continue;
            }
            string p = projectiles[turn++ % projectiles.Length];
            _events[n.ms] = n.top ? p + "$null" : "null$" + p;
        }
        if (firstCue < 0f) return;
        // The last attack defeats the boss: a smash of its own when it was a hit (the smash that stays would leave it in).
        float last = cues[^1];
        float lastEnd = busyUntil;
        if (_events[last] == "-11") _events[last] = "-6";
        else if (Clearable(_events, last, last + 4.5f * beat)) lastEnd = Smash(_events, last, beat, "-6", "-7");
        else _events[last] = "-10";
        float entry = Snap(firstCue - 2500f);
        while (_events.ContainsKey(entry)) entry += 1f;
        _events[entry] = "-1";
        float exit = Snap(lastEnd + 1000f);
        while (_events.ContainsKey(exit)) exit += 1f;
        _events[exit] = "-2";
    }

    /// <summary>
    /// A smash opened at <paramref name="_at"/>: the events of the next four beats and a half are cleared and the end
    /// marker put four beats on; returns where the phase ends.
    /// </summary>
    static float Smash(SortedDictionary<float, string> _events, float _at, float _beat, string _start, string _end)
    {
        float end = Snap(_at + 4f * _beat);
        foreach (float k in _events.Keys.Where(k => k > _at && k <= end + _beat * 0.5f).ToList()) _events.Remove(k);
        _events[_at] = _start;
        _events[end] = _end;
        return end;
    }

    /// <summary>Whether clearing the events after <paramref name="_from"/> up to <paramref name="_to"/> keeps one of every lane kind in the level.</summary>
    static bool Clearable(SortedDictionary<float, string> _events, float _from, float _to)
    {
        static IEnumerable<string> Kinds(string _text) => _text.Split('$').Where(l => l != "null").Select(l => l.Split('&')[0]);
        var inside = _events.Where(e => e.Key > _from && e.Key <= _to).SelectMany(e => Kinds(e.Value)).ToHashSet();
        if (inside.Count == 0) return true;
        var outside = _events.Where(e => e.Key <= _from || e.Key > _to).SelectMany(e => Kinds(e.Value)).ToHashSet();
        return inside.IsSubsetOf(outside);
    }

    /// <summary>The held stretches of a level's lanes.</summary>
    static List<(float from, float to)> Holds(SongInfo _song, SortedDictionary<float, string> _events)
    {
        var holds = new List<(float from, float to)>();
        foreach (var (ms, text) in _events)
            if (text.StartsWith("1&", StringComparison.Ordinal) || text.StartsWith("null$1&", StringComparison.Ordinal))
                holds.Add((ms, float.Parse(text[(text.IndexOf("1&", StringComparison.Ordinal) + 2)..].Split('$')[0], CultureInfo.InvariantCulture) * (_song.durationMs - LeadInMs)));
        return holds;
    }

    /// <summary>The song whose Normal level opens with a stretch where every kind shows at once.</summary>
    public const string OverlapSong = "bubble_pop";

    /// <summary>
    /// From the first beat after 4 s to 20 s: long holds on the top lane, a beat apart, and on the bottom lane every
    /// three quarters of a beat a pickup, a ghost, a pickup, a sneaky note in turn, so a hold, a ghost or sneaky note and
    /// a pickup are on screen together all through it.
    /// </summary>
    static void Overlapping(SongInfo _song, float _length, SortedDictionary<float, string> _events)
    {
        float beat = 60000f / _song.bpm, step = beat * 0.75f;
        float first = _song.firstBeatMs - LeadInMs;
        float from = first + MathF.Ceiling((4000f - first) / beat) * beat, to = 20000f;
        foreach (float k in _events.Keys.Where(k => k >= from - beat && k <= to + beat).ToList()) _events.Remove(k);
        var heads = new List<float>();
        for (float h = from; h + 6f * beat <= to; h += 7f * beat)
        {
            heads.Add(Snap(h));
            _events[Snap(h)] = "1&" + Position(Snap(h + 6f * beat) / _length) + "$null";
        }
        string[] others = { "9", "7", "11", "15" };
        int i = 0;
        for (float t = from + step; t <= to; t += step)
        {
            float at = Snap(t);
            if (heads.Any(h => MathF.Abs(h - at) < beat * 0.25f)) continue;
            _events[at] = "null$" + others[i++ % others.Length];
        }
    }

    /// <summary>
    /// Smash enemies on the strongest single notes that open the most energetic sections, one per such section up to
    /// two a level (three in Hard), in turn from the middle and from either side; each clears the notes of the
    /// three beats it lasts and ends at its marker. Never near a hold, a boss or another smash.
    /// </summary>
    static void Enemies(SongInfo _song, string _difficulty, List<Placed> _notes, SortedDictionary<float, string> _events)
    {
        float beat = 60000f / _song.bpm;
        var holds = Holds(_song, _events);
        int max = _difficulty == "Hard" ? 3 : 2, side = 0;
        var placed = new List<float>();
        float bossFrom = _events.FirstOrDefault(e => e.Value == "-1", new(float.MaxValue, "")).Key;
        float bossTo = _events.LastOrDefault(e => e.Value == "-2", new(float.MinValue, "")).Key;
        foreach (var section in _song.sections.OrderByDescending(s => s.energy).ThenBy(s => s.startMs))
        {
            if (placed.Count >= max || section.energy < 0.6f) break;
            foreach (var n in _notes)
            {
                if (n.ms + LeadInMs < section.startMs || n.ms + LeadInMs >= section.endMs) continue;
                if (!_events.TryGetValue(n.ms, out var text) || !(text.StartsWith("0&", StringComparison.Ordinal) || text.StartsWith("null$0&", StringComparison.Ordinal))) continue;
                float end = n.ms + 3f * beat;
                if (Overlaps(holds, n.ms - beat, end + beat)) continue;
                if (n.ms > bossFrom - 4f * beat && n.ms < bossTo + 4f * beat) continue;
                if (_events.Any(e => e.Key > n.ms - 4f * beat && e.Key < end + 2f * beat && e.Value.StartsWith('-') && e.Value != "-12")) continue;
                if (placed.Any(p => MathF.Abs(p - n.ms) < 16f * beat)) continue;
                float stop = Snap(end);
                if (!Clearable(_events, n.ms, stop + beat * 0.5f)) continue;
                foreach (float k in _events.Keys.Where(k => k > n.ms && k <= stop + beat * 0.5f).ToList()) _events.Remove(k);
                _events[n.ms] = "-4&" + (side++ % 3).ToString(CultureInfo.InvariantCulture);
                _events[stop] = "-5";
                placed.Add(n.ms);
                break;
            }
        }
    }

    /// <summary>
    /// The note kinds of a level. Holds lie on sustained sounds (chords and bass) with the lane free until their end;
    /// Normal and Hard link every second two-lane chord and turn every few single notes into side, fast, ghost or sneaky notes in turn (ghosts on the hats
    /// where there are any) and fill the quiet stretches with pickups and bombs, each well clear of any note and of
    /// any hold, so no bomb lies where a note must be pressed. Easy keeps classic notes and a few holds.
    /// </summary>
    static void Kinds(SongInfo _song, string _difficulty, List<Placed> _notes, float _length, SortedDictionary<float, string> _events)
    {
        float beat = 60000f / _song.bpm;
        bool easy = _difficulty == "Easy", hard = _difficulty == "Hard";
        var holds = new List<(float from, float to)>();
        int holdTurn = 0, kindTurn = 0, linkTurn = 0;
        string[] kinds = { "side", "fast", "ghost", "flipedSide", "sneaky", "flipedFast", "flippedSneaky" };
        int every = hard ? 4 : 6;
        for (int i = 0; i < _notes.Count; i++)
        {
            var n = _notes[i];
            string Classic() => "0&" + (n.big ? "0" : "-1") + "%" + n.skin.ToString(CultureInfo.InvariantCulture);
            if (n.top && n.bottom)
            {
                // Normal and Hard link every second chord of both lanes: one note that wants both lanes touched.
                n.text = !easy && linkTurn++ % 2 == 1 ? "-12" : Classic() + "$" + Classic();
                continue;
            }
            string lane = Classic();
            float free = NextInLane(_notes, i, n.top) - n.ms;
            bool sustained = n.onset is "chord" or "bass";
            // A long free lane after any sound is held too, so every level has its holds.
            if ((sustained || !easy && free >= 4f * beat) && free >= (easy ? 3f : 2f) * beat && holdTurn++ % (easy ? 3 : 2) == 0)
            {
                // Held through the sound, let go a beat before the lane's next note.
                float end = Snap(n.ms + Math.Clamp(free - beat, beat, 3f * beat));
                lane = "1&" + Position(end / _length);
                holds.Add((n.ms, end));
            }
            else if (!easy && (i + 1) % every == 0)
            {
                string kind = hard && n.onset == "hat" ? "ghost" : kinds[kindTurn++ % kinds.Length];
                string size = (n.big ? "0" : "-1") + "%" + n.skin.ToString(CultureInfo.InvariantCulture);
                lane = kind switch
                {
                    "side" => "5&" + size,
                    "flipedSide" => "6&" + size,
                    "fast" => "2",
                    "flipedFast" => "3",
                    "ghost" => "7",
                    "sneaky" => "15",
                    _ => "16",
                };
            }
            n.text = n.top ? lane + "$null" : "null$" + lane;
        }
        foreach (var n in _notes) _events[n.ms] = n.text;
        if (easy) return;
        // The stretches between notes of at least a beat and a half, outside every hold: a pickup in the quieter
        // sections (or in a long gap), a bomb elsewhere, both in a gap of three beats or more.
        string[] pickups = { "9", "8", "11", "12" };
        int pickupTurn = 0, gapTurn = 0, quietTurn = 0;
        float quietEnergy = MedianEnergy(_song);
        for (int i = 0; i + 1 < _notes.Count; i++)
        {
            float from = _notes[i].ms, to = _notes[i + 1].ms;
            if (to - from < 1.5f * beat || Overlaps(holds, from, to)) continue;
            bool wide = to - from >= 3f * beat;
            // Every third quiet gap holds a bomb instead, so the quiet songs have their bombs too.
            bool quiet = wide || _notes[i].energy <= quietEnergy && quietTurn++ % 3 != 2;
            bool lane = gapTurn++ % 2 == 0;
            if (quiet)
            {
                float at = Snap(wide ? from + (to - from) * 2f / 3f : (from + to) * 0.5f);
                string p = pickups[pickupTurn++ % pickups.Length];
                _events[at] = lane ? p + "$null" : "null$" + p;
            }
            if (!quiet || wide)
            {
                // In the lane the pickup is not in, and never nearer a note than a third of the gap.
                float at = Snap(wide ? from + (to - from) / 3f : (from + to) * 0.5f);
                if (_events.ContainsKey(at)) at += 1f;
                _events[at] = lane ? "null$10" : "10$null";
            }
        }
        Missing(_notes, holds, beat, _events);
    }

    /// <summary>
    /// A pickup or the bomb that no quiet stretch took goes into the widest gap left between notes, at its middle,
    /// as long as that gap is a beat wide: every kind then appears in every Normal and Hard level that has room.
    /// </summary>
    static void Missing(List<Placed> _notes, List<(float from, float to)> _holds, float _beat, SortedDictionary<float, string> _events)
    {
        var gaps = new List<(float from, float to)>();
        for (int i = 0; i + 1 < _notes.Count; i++)
        {
            float from = _notes[i].ms, to = _notes[i + 1].ms;
            if (to - from >= _beat && !Overlaps(_holds, from, to) && !_events.Keys.Any(k => k > from && k < to)) gaps.Add((from, to));
        }
        gaps.Sort((a, b) => (b.to - b.from).CompareTo(a.to - a.from));
        int g = 0;
        foreach (string code in new[] { "10", "8", "9", "11", "12" })
        {
            if (_events.Values.Any(t => t.StartsWith(code + "$", StringComparison.Ordinal) || t.EndsWith("$" + code, StringComparison.Ordinal))) continue;
            if (g >= gaps.Count) return;
            var (from, to) = gaps[g];
            _events[Snap((from + to) * 0.5f)] = g++ % 2 == 0 ? code + "$null" : "null$" + code;
        }
    }

    /// <summary>The middle of the song's section energies: sections at or below it are the quiet ones.</summary>
    static float MedianEnergy(SongInfo _song)
    {
        if (_song.sections.Count == 0) return 0.5f;
        var e = _song.sections.Select(s => s.energy).Order().ToList();
        return e[(e.Count - 1) / 2];
    }

    /// <summary>When the lane's next note comes (the end of the song when none does).</summary>
    static float NextInLane(List<Placed> _notes, int _i, bool _top)
    {
        for (int j = _i + 1; j < _notes.Count; j++)
            if (_top ? _notes[j].top : _notes[j].bottom) return _notes[j].ms;
        return _notes[_i].ms;
    }

    static bool Overlaps(List<(float from, float to)> _holds, float _from, float _to)
    {
        foreach (var (f, t) in _holds)
            if (f < _to && t > _from) return true;
        return false;
    }

    /// <summary>
    /// The tutorial: its 41 script steps spread over the song, and the notes each step teaches where the step shows
    /// them: a slow note every two beats on alternating lanes, a hold on the top lane from step 20 to step 21 (the top
    /// hand holds, then lets go), one on the bottom lane from step 22 to step 23, and a smash enemy at step 30 whose
    /// smash ends at step 31 (both hands smash, then stop). No plain note falls inside a hold or the smash.
    /// </summary>
    public static string WriteTutorial(SongInfo _song)
    {
        float length = _song.durationMs - LeadInMs;
        float beat = 60000f / _song.bpm;
        var sb = Header(_song);
        var events = new SortedDictionary<float, string>();
        float first = _song.firstBeatMs - LeadInMs + 4 * beat;
        int steps = 41;
        float stepGap = (length - 3000f - first) / steps;
        var markers = new float[steps + 1];
        for (int i = 0; i < steps; i++)
        {
            markers[i + 1] = Snap(first + i * stepGap + beat * 0.5f);
            events[markers[i + 1]] = "-100";
        }
        // Each taught note starts a millisecond after its step's marker, so the hand shows it as the note arrives.
        var holds = new[] { (from: markers[20] + 1f, to: markers[21] + 1f, top: true), (from: markers[22] + 1f, to: markers[23] + 1f, top: false) };
        foreach (var (from, to, holdTop) in holds)
        {
            string hold = "1&" + Position(to / length);
            events[from] = holdTop ? hold + "$null" : "null$" + hold;
        }
        float smashFrom = markers[30] + 1f, smashTo = markers[31] + 1f;
        events[smashFrom] = "-4";
        events[smashTo] = "-5";
        bool top = true;
        for (float ms = first; ms < length - 2000f; ms += 2 * beat)
        {
            float at = Snap(ms);
            bool busy = ms >= smashFrom - beat && ms <= smashTo + beat;
            // A hold is taught alone: no note on either lane while it is held.
            foreach (var (from, to, _) in holds)
                if (ms >= from - beat && ms <= to + beat) busy = true;
            if (!busy)
            {
                while (events.ContainsKey(at)) at += 2f;
                events[at] = top ? "0&-1%0$null" : "null$0&-1%0";
            }
            top = !top;
        }
        foreach (var (ms, text) in events) sb.Append(Position(ms / length)).Append('|').Append(text).Append('\n');
        sb.Append("#spectrum\n");
        return sb.ToString();
    }

    static float Snap(float _ms) => MathF.Round(_ms);

    static StringBuilder Header(SongInfo _song, bool _boss = false)
    {
        var sb = new StringBuilder();
        sb.Append(_song.bpm.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        sb.Append(_song.name).Append('\n');
        sb.Append("generated by content/Levels\n");
        sb.Append('\n');
        sb.Append("0.0002\n");
        sb.Append(_boss ? BossScenario : Seed(_song.name) % 3).Append('\n');
        sb.Append(((_song.firstBeatMs - LeadInMs) / 1000f).ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("#taps\n");
        return sb;
    }

    static string Position(float _pos) => _pos.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>One onset per moment, the strongest kept, so no two events share a position.</summary>
    static IEnumerable<SongInfo.Onset> Ordered(SongInfo _song)
    {
        var byMs = new SortedDictionary<float, SongInfo.Onset>();
        foreach (var o in _song.onsets)
        {
            float ms = MathF.Round(o.ms);
            if (!byMs.TryGetValue(ms, out var have) || Weight(o) > Weight(have)) byMs[ms] = new SongInfo.Onset { ms = ms, kind = o.kind, strength = o.strength };
        }
        return byMs.Values;
    }

    static float Weight(SongInfo.Onset _o) => _o.strength + (_o.kind is "kick" or "snare" ? 0.3f : 0f);

    static float EnergyAt(SongInfo _song, float _ms)
    {
        foreach (var s in _song.sections)
            if (_ms >= s.startMs && _ms < s.endMs) return s.energy;
        return 0.5f;
    }

    /// <summary>A stable seed from a name (string hashes change between runs).</summary>
    static int Seed(string _name)
    {
        int h = 17;
        foreach (char c in _name) h = unchecked(h * 31 + c);
        return h & 0x7fffffff;
    }
}
