/*
 * Pins down the level text format by loading small levels and comparing the events, settings and
 * error messages that come out. Some tests call LevelParser.ParseEvent on one event text; others
 * go through LoadLevel or LevelLoader.LoadFile, which also cover the header, the "#taps" and
 * "#spectrum" markers and the refusal of bad levels. Loaded events are read back from
 * gameplay.tapDictionary, which is keyed by position, and messages from Errors or log. A test that
 * loads twice calls CleanAll in between, because both loads share the same play field.
 */
using Game.Notes;
using Game.Play;

namespace Play.Tests;

public class LevelParsingTests : PlayTestBase
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every row of a theory starts with its
    /// own LoadSong.
    /// </summary>
    public LevelParsingTests() => LoadSong();

    /// <summary>
    /// Fails unless exactly one event was loaded, so a line that produced none or two is caught
    /// here too.
    /// </summary>
    ClipEvent Only() => Assert.Single(gameplay.tapDictionary.Values);

    /// <summary>
    /// Columns are the event text, the kind expected and whether IsTap counts it as a note. Three
    /// rows cover fallbacks: "-4&amp;7" has an unknown side and becomes the plain smash start, "-9"
    /// is an unknown code and becomes a boss entry, and "-1&amp;5" has a suffix that does not
    /// change the kind.
    /// </summary>
    [Theory]
    [InlineData("-1", CreatedEventType.bossEntry, false)]
    [InlineData("-2", CreatedEventType.bossExit, false)]
    [InlineData("-3", CreatedEventType.bossHitTap, true)]
    [InlineData("-13", CreatedEventType.bossQuickHitTap, true)]
    [InlineData("-10", CreatedEventType.bossHitAndEndTap, true)]
    [InlineData("-14", CreatedEventType.bossQuickHitAndEndTap, true)]
    [InlineData("-4", CreatedEventType.smashHitStart, true)]
    [InlineData("-4&0", CreatedEventType.smashHitStart, true)]
    [InlineData("-4&1", CreatedEventType.sideSmashHitStart, true)]
    [InlineData("-4&2", CreatedEventType.alterSideSmashHitStart, true)]
    [InlineData("-4&7", CreatedEventType.smashHitStart, true)]
    [InlineData("-5", CreatedEventType.smashHitEnd, false)]
    [InlineData("-6", CreatedEventType.bossFinalSequenceStart, true)]
    [InlineData("-15", CreatedEventType.bossQuickFinalSequenceStart, true)]
    [InlineData("-7", CreatedEventType.bossFinalSequenceEnd, false)]
    [InlineData("-11", CreatedEventType.bossSmashAndStayStart, true)]
    [InlineData("-16", CreatedEventType.bossQuickSmashAndStayStart, true)]
    [InlineData("-12", CreatedEventType.doubleTap, true)]
    [InlineData("-17", CreatedEventType.NormalIdle, false)]
    [InlineData("-18", CreatedEventType.SideAttackIdle, false)]
    [InlineData("-19", CreatedEventType.CentralAttackIdle, false)]
    [InlineData("-100", CreatedEventType.TutorialEvent, false)]
    [InlineData("-9", CreatedEventType.bossEntry, false)]
    [InlineData("-1&5", CreatedEventType.bossEntry, false)]
    [InlineData("0$null", CreatedEventType.tap, true)]
    public void Every_event_code_makes_its_kind(string _text, CreatedEventType _kind, bool _isNote)
    {
        // The text goes through a whole level load rather than ParseEvent alone, so the position
        // before the '|' is checked as well.
        Assert.True(LoadLevel(Level("0.5|" + _text)));
        var e = Only();
        Assert.Equal(_kind, e.type);
        Assert.Equal(_isNote, e.IsTap());
        Assert.Equal(0.5f, e.pos);
    }

    [Fact]
    public void Side_of_a_smash_note_is_read_from_after_the_ampersand()
    {
        var e = (SmashTap)LevelParser.ParseEvent(0.1f, "-4&2", true);
        Assert.Equal(2, e.side);
        Assert.Equal("-4&2", e.ToString());
        Assert.Equal("-4&7", LevelParser.ParseEvent(0.1f, "-4&7", true).ToString()); // an unknown side is kept
        // A missing side is written out as 0, so a short text comes back longer than it went in.
        Assert.Equal("-4&0", LevelParser.ParseEvent(0.1f, "-4", true).ToString());
        Assert.IsType<BossSmashAndStayStart>(LevelParser.ParseEvent(0.1f, "-16", true));
        Assert.Equal("-15", LevelParser.ParseEvent(0.1f, "-15", true).ToString());
        // Code -13 gives the BossHit class with quickVersion set; the quick form is a flag here,
        // not a class of its own.
        var quick = (BossHit)LevelParser.ParseEvent(0.1f, "-13", true);
        Assert.True(quick.quickVersion);
    }

    [Fact]
    public void Unknown_codes_become_boss_entries_with_a_warning()
    {
        LevelParser.ParseEvent(0.1f, "-9", true, "x.mzlvl", 11);
        Assert.Contains(log, l => l.text.Contains("x.mzlvl:12", StringComparison.Ordinal) && l.text.Contains("'-9'", StringComparison.Ordinal));
    }

    /// <summary>
    /// A text is top lane, '$', bottom lane, and a lane is a code with an optional "&amp;" value
    /// and "%" skin. For code 0, "&amp;0" means big, while "&amp;-1" or no value means not big.
    /// Edge rows: code 17 leaves its lane empty, a third part after a second '$' is ignored,
    /// "0&amp;0%1&amp;9" still reads skin 1, and "4&amp;0%1" gives neither big nor a skin although
    /// "4&amp;0" alone is big.
    /// </summary>
    public static TheoryData<string, CreatedEventType?, bool, int, CreatedEventType?, bool, int> NoteTexts => new()
    {
        // text, top kind, top big, top skin, bottom kind, bottom big, bottom skin
        { "0&0%2$null", CreatedEventType.classicTap, true, 2, null, false, 0 },
        { "null$0&-1", null, false, 0, CreatedEventType.classicTap, false, 0 },
        { "0$0&0", CreatedEventType.classicTap, false, 0, CreatedEventType.classicTap, true, 0 },
        { "4&0%1$null", CreatedEventType.bossClassicTap, false, 0, null, false, 0 },
        { "4&0$null", CreatedEventType.bossClassicTap, true, 0, null, false, 0 },
        { "17$5&0", null, false, 0, CreatedEventType.sideTap, true, 0 },
        { "6&-1%1$2", CreatedEventType.flipedSideTap, false, 1, CreatedEventType.fastTap, false, 0 },
        { "3$7", CreatedEventType.flipedFastTap, false, 0, CreatedEventType.ghostTap, false, 0 },
        { "8$9", CreatedEventType.lifePickup, false, 0, CreatedEventType.pointsPickup, false, 0 },
        { "10$11", CreatedEventType.bombPickup, false, 0, CreatedEventType.shieldPickup, false, 0 },
        { "12$13", CreatedEventType.starPickup, false, 0, CreatedEventType.bossFlippedClassicTap, false, 0 },
        { "14$15", CreatedEventType.bossCenterClassicTap, false, 0, CreatedEventType.sneakySideTap, false, 0 },
        { "16$null$0", CreatedEventType.flippedSneakySideTap, false, 0, null, false, 0 },
        { "null$null", null, false, 0, null, false, 0 },
        { "0&0%1&9$null", CreatedEventType.classicTap, true, 1, null, false, 0 },
    };

    [Theory]
    [MemberData(nameof(NoteTexts))]
    public void Note_text_builds_its_lanes(string _text, CreatedEventType? _top, bool _topBig, int _topSkin, CreatedEventType? _bottom, bool _bottomBig, int _bottomSkin)
    {
        // Even "null$null" must give a Tap, only with both lanes null.
        var tap = Assert.IsType<Tap>(LevelParser.ParseEvent(0.2f, _text, true));
        Check(tap.topTap, _top, _topBig, _topSkin);
        Check(tap.bottomTap, _bottom, _bottomBig, _bottomSkin);

        static void Check(SubTap? _lane, CreatedEventType? _kind, bool _big, int _skin)
        {
            // A null kind means the lane must be absent; the big and skin columns of such a row
            // are only fillers and are not compared.
            if (_kind is null)
            {
                Assert.Null(_lane);
                return;
            }
            Assert.NotNull(_lane);
            Assert.Equal(_kind, _lane.type);
            Assert.Equal(_big, _lane.isBig);
            Assert.Equal(_skin, _lane.skinIndex);
        }
    }

    /// <summary>
    /// For code 1 the value after '&amp;' is the end position of the hold, not the big flag; a
    /// decimal comma and a point must both give 0.25.
    /// </summary>
    [Theory]
    [InlineData("1&0.25$null")]
    [InlineData("1&0,25$null")]
    public void A_hold_note_reads_its_end_with_either_separator(string _text)
    {
        Assert.True(LoadLevel(Level("0.2|" + _text)));
        var hold = Assert.IsType<LongTap>(((Tap)Only()).topTap);
        Assert.Equal(0.25f, hold.endPos);
    }

    /// <summary>
    /// These texts are already in the full form that ToString writes: codes 0, 5 and 6 carry both
    /// big and skin, code 4 only big, and code 1 its end position. A shortened text would not suit
    /// this test, as "-4" turning into "-4&amp;0" shows.
    /// </summary>
    [Theory]
    [InlineData("0&-1%0$null")]
    [InlineData("null$0&0%2")]
    [InlineData("5&0%1$6&-1%0")]
    [InlineData("1&0.75$10")]
    [InlineData("4&0$14")]
    public void Note_text_round_trips(string _text) => Assert.Equal(_text, LevelParser.ParseEvent(0.2f, _text, true).ToString());

    [Fact]
    public void A_note_without_lanes_is_inert()
    {
        // A note with no lanes must neither be playable nor cost anything: it counts as cleared
        // from the start and deals 0 damage, even when asked about at the hit line.
        var tap = (Tap)LevelParser.ParseEvent(0.2f, "null$null", true);
        Assert.False(tap.CanHit());
        Assert.True(tap.Cleared());
        Assert.Equal(0f, tap.Damage());
        Assert.False(tap.IsTappable(gameplay.hitLineY, true));
    }

    [Fact]
    public void Both_separators_give_the_same_position()
    {
        Assert.True(LoadLevel(Level("0,25|0$null")));
        Assert.Equal(0.25f, Only().pos);
        // Both levels put their event at 0.25, so the field is emptied to make the last check see
        // the second level's event alone.
        gameplay.CleanAll();
        Assert.True(LoadLevel(Level("0.25|0$null")));
        Assert.Equal(0.25f, Only().pos);
    }

    /// <summary>
    /// The second column is a piece of the message that must name the cause. Positions are
    /// fractions of the song, so 1.5 and -0.1 are outside. "-4&amp;z" fails because the side is not
    /// a number, whereas an unknown number such as "-4&amp;7" is accepted.
    /// </summary>
    [Theory]
    [InlineData("0.3|1$null", "end position")]
    [InlineData("0.3|1&x$null", "x")]
    [InlineData("0.3|0&0%q$null", "q")]
    [InlineData("abc|0$null", "'abc'")]
    [InlineData("0.3", "'|'")]
    [InlineData("1.5|0$null", "outside")]
    [InlineData("-0.1|0$null", "outside")]
    [InlineData("0.3|-4&z", "z")]
    public void A_broken_line_is_logged_with_file_and_line_and_the_level_is_not_played(string _broken, string _reason)
    {
        Assert.False(LoadLevel(Level("0.1|0$null", _broken, "0.5|null$0")));
        Assert.Empty(gameplay.tapDictionary);
        Assert.Empty(gameplay.tapPositionsList!);
        var errors = Errors;
        // One error for the broken line and one closing error saying the level is not played; the
        // good lines add none.
        Assert.Equal(2, errors.Count);
        Assert.Contains("test.mzlvl:10", errors[0], StringComparison.Ordinal);
        Assert.Contains(_reason, errors[0], StringComparison.Ordinal);
        Assert.Contains("not played", errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_event_at_one_position_is_reported_and_the_level_is_not_played()
    {
        Assert.False(LoadLevel(Level("0.1|0$null", "0.1|-5", "0.2|0$null", "0.2|0$null")));
        Assert.Empty(gameplay.tapDictionary);
        var errors = Errors;
        Assert.Contains("test.mzlvl:10", errors[0], StringComparison.Ordinal);
        Assert.Contains("test.mzlvl:12", errors[1], StringComparison.Ordinal);
        Assert.Contains("2 event line(s)", errors[2], StringComparison.Ordinal);
    }

    [Fact]
    public void Header_values_reach_the_play_field()
    {
        // The header is read by line index: 0 is the tempo, 4 the track scale and 6 the beat
        // offset.
        Assert.True(LoadLevel("128.5", "", "", "", "0.0003", "2", "0.125", "#taps", "0.1|0$null"));
        Assert.Equal(128.5f, gameplay.clock.bpms);
        Assert.Equal(0.0003f, gameplay.xScale);
        Assert.Equal(0.125f, gameplay.clock.newBpmOffset);
    }

    [Fact]
    public void A_short_header_keeps_the_previous_values()
    {
        // Values unlike those in the usual test header, so a load that reset or overwrote them
        // would show.
        gameplay.xScale = 0.0005f;
        gameplay.clock.newBpmOffset = 0.5f;
        // Line 4 is "#taps", so line 6 is an event line that is no number.
        Assert.True(LoadLevel("100", "", "", "", "#taps", "0.1|0$null", "0.2|null$0"));
        Assert.Equal(0.0005f, gameplay.xScale);
        Assert.Equal(0.5f, gameplay.clock.newBpmOffset);
        Assert.Equal(100f, gameplay.clock.bpms);
        // Both event lines sit at indexes 5 and 6, where a full header has the scenario and the
        // beat offset, yet they are still read as events.
        Assert.Equal(2, gameplay.tapDictionary.Count);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Only_events_after_the_last_taps_and_before_the_last_spectrum_are_read()
    {
        // The event at 0.1 lies before the last "#taps" and is dropped, and "0.9|broken" lies
        // after "#spectrum", where it would fail the load if it were read.
        Assert.True(LoadLevel("120", "", "", "", "0.0002", "0", "0", "#taps", "0.1|0$null", "#taps", "0.2|0$null", "0.3|0$null", "#spectrum", "0.9|broken"));
        Assert.Equal(new[] { 0.2f, 0.3f }, gameplay.tapPositionsList);
        // An earlier "#spectrum" inside the events is an event line that does not parse.
        gameplay.CleanAll();
        Assert.False(LoadLevel("120", "", "", "", "0.0002", "0", "0", "#taps", "0.2|0$null", "#spectrum", "0.3|0$null", "#spectrum"));
    }

    /// <summary>
    /// The second column names the part that must be blamed. Tempo, scale and offset are refused
    /// when they parse but are unusable, such as a tempo of 0, a negative scale, NaN or Infinity.
    /// An empty level fails on its tempo, the one header value that is not carried over when
    /// missing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "120", "", "", "", "0.0002", "0", "0", "0.1|0$null" }, "#taps")]
    [InlineData(new[] { "fast", "", "", "", "0.0002", "0", "0", "#taps", "0.1|0$null" }, "tempo")]
    [InlineData(new[] { "0", "", "", "", "0.0002", "0", "0", "#taps" }, "tempo")]
    [InlineData(new string[0], "tempo")]
    [InlineData(new[] { "120", "", "", "", "0", "0", "0", "#taps", "0.1|0$null" }, "track scale")]
    [InlineData(new[] { "120", "", "", "", "-0.0002", "0", "0", "#taps", "0.1|0$null" }, "track scale")]
    [InlineData(new[] { "120", "", "", "", "NaN", "0", "0", "#taps", "0.1|0$null" }, "track scale")]
    [InlineData(new[] { "120", "", "", "", "0.0002", "0", "NaN", "#taps", "0.1|0$null" }, "beat offset")]
    [InlineData(new[] { "120", "", "", "", "0.0002", "0", "Infinity", "#taps", "0.1|0$null" }, "beat offset")]
    public void A_level_that_cannot_be_played_is_refused_with_an_error(string[] _lines, string _reason)
    {
        Assert.False(LoadLevel(_lines));
        Assert.Empty(gameplay.tapDictionary);
        // Exactly one error is expected, unlike a broken event line, which is followed by a
        // closing message.
        Assert.Contains(_reason, Assert.Single(Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_an_error_and_nothing_loads()
    {
        var loader = gameplay.GetComponent<LevelLoader>()!;
        // An unreadable path has to end in a false result and one logged error, not in an
        // exception reaching the caller.
        Assert.False(loader.LoadFile(Path.Combine(folder, "none.mzlvl"), false, true));
        Assert.Contains("cannot be read", Assert.Single(Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_with_windows_line_ends_reads_the_same()
    {
        string path = Path.Combine(folder, "crlf.mzlvl");
        // The first event also ends in a space before the line break, so neither that space nor
        // the carriage return may spoil the "null" lane.
        File.WriteAllText(path, string.Join("\r\n", Level("0.1|0&0%1$null ", "0.2|-5")));
        var loader = gameplay.GetComponent<LevelLoader>()!;
        Assert.True(loader.LoadFile(path, false, true));
        Assert.Equal(2, gameplay.tapDictionary.Count);
        // The lookup works because parsing "0.1" gives the same float as the literal 0.1f; a
        // missing key would throw here.
        Assert.True(((Tap)gameplay.tapDictionary[0.1f]).topTap!.isBig);
        Assert.Empty(Errors);
    }
}
