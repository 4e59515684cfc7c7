/*
 * Checks the flash and sparks at the hit line, in real play and by direct calls. The play tests
 * load a one- or two-note level, wait until the song reaches a note, press its key and read the
 * lane's effect. Lane 0 is the top and lane 1 the bottom, and each keeps its own counter, flash
 * and sparks.
 */
using Engine;
using Game.Play;

namespace Play.Tests;

/// <summary>The flash and sparks that a judged note shows on its own lane's hit position.</summary>
public class HitEffectTests : PlayTestBase
{
    const int NoteMs = 2000;

    /// <summary>
    /// Levels give times in minutes, so 2000 ms becomes about 0.0333. The invariant culture keeps
    /// the decimal point on machines that would write a comma.
    /// </summary>
    static string At(int _ms) => (_ms / 60000f).ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    void PressAt(KeyCode _key, int _ms)
    {
        int target = _ms * 48;
        // The clock runs at 48 samples per millisecond, and a frame at 60 a second is 800 samples.
        // The wait ends when the next frame would reach the target, and the press is stamped for
        // that frame.
        Assert.True(host.StepUntil(() => gameplay.correctedTimeSamples + 800 >= target, 20000));
        host.input.PressKey(_key, Time.frameCount + 1);
        host.Step();
    }

    [Theory]
    [InlineData("|0&-1%0$null", KeyCode.UpArrow, 0)]
    [InlineData("|null$0&-1%0", KeyCode.DownArrow, 1)]
    public void A_judged_note_shows_its_lanes_effect_which_then_fades(string _lanes, KeyCode _key, int _side)
    {
        LoadSong();
        Assert.True(LoadLevel(Level(At(NoteMs) + _lanes)));
        gameplay.Play(false);
        var fx = gameplay.hitEffects;
        PressAt(_key, NoteMs);
        Assert.Equal(1, gameplay.score.sessionCombo);
        Assert.Equal(1, fx.shown[_side]);
        // The other lane must stay untouched.
        Assert.Equal(0, fx.shown[1 - _side]);
        Assert.True(fx.Active(_side));
        var flash = fx.Flash(_side)!;
        Assert.NotNull(flash.sprite);
        Assert.Equal(gameplay.LaneX(_side == 0), flash.transform.position.x, 3);
        Assert.True(fx.Sparks(_side)!.particleCount > 0);
        host.Step(30);
        Assert.False(fx.Active(_side));
        Assert.Equal(0f, flash.color.a);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Repeated_hits_reuse_one_effect_per_lane_and_a_new_attempt_clears_them()
    {
        LoadSong();
        Assert.True(LoadLevel(Level(At(NoteMs) + "|0&-1%0$null", At(NoteMs + 500) + "|0&-1%0$null")));
        gameplay.Play(false);
        var fx = gameplay.hitEffects;
        PressAt(KeyCode.UpArrow, NoteMs);
        var first = fx.Flash(0);
        PressAt(KeyCode.UpArrow, NoteMs + 500);
        Assert.Equal(2, fx.shown[0]);
        // The second hit restarts the lane's existing flash and makes no new one.
        Assert.Same(first, fx.Flash(0));
        fx.Reset();
        Assert.Equal(0, fx.shown[0]);
        Assert.False(fx.Active(0));
        Assert.Equal(0, fx.Sparks(0)!.particleCount);
    }

    [Fact]
    public void The_first_hits_of_a_song_allocate_nothing()
    {
        LoadSong();
        Assert.True(LoadLevel(Level(At(NoteMs) + "|0&-1%0$null")));
        gameplay.Play(false);
        var fx = gameplay.hitEffects;
        // Everything the measured calls need is made before the first reading, so whatever the
        // counter gains comes from the effects. This fails if they are created lazily on the first
        // hit.
        var at = new Vector3(1f, 2f, 0f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        fx.Show(0, at, null);
        fx.Show(1, at, null);
        fx.Step(0.1f);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_lane_that_does_not_exist_is_logged_not_thrown()
    {
        gameplay.hitEffects.Show(5, Vector3.zero, null);
        Assert.Contains(log, l => l.type == LogType.Warning && l.text.Contains("no lane 5"));
    }
}
