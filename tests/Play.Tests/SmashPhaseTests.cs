/*
 * Drives the smash phase of the gameplay object frame by frame and records what its callbacks
 * report. Start loads a level and begins play, Open starts a phase and subscribes recorders for
 * its end, its interruption and its touches, and each test then steps the clock and sends touches
 * through DownRoutine. A phase ends through EndSmashHit, which reports taps and time, or through
 * silence, which fires the interrupt instead.
 */
using Engine;
using Game.Play;

namespace Play.Tests;

/// <summary>The smash phase: touches counted and judged by their rate, the end at a marker and the break-off after silence.</summary>
public class SmashPhaseTests : PlayTestBase
{
    /// <summary>
    /// 1/64 is exact in binary, so 64 frames add up to exactly one second and the limits can be
    /// tested to the frame.
    /// </summary>
    const float Dt = 1f / 64f;
    /// <summary>
    /// The value -1 means the end callback has not run, which some tests assert and one loop waits
    /// on.
    /// </summary>
    int m_endTaps = -1, m_interrupts, m_touches;
    float m_endTime = -1f;

    void Start(params string[] _events)
    {
        LoadSong();
        Assert.True(LoadLevel(Level(_events)));
        gameplay.Play(false);
        host.Step(4, Dt);
    }

    void Open()
    {
        // The phase must be started before subscribing, since a start drops the subscriptions
        // already made. It also counts as the first touch.
        gameplay.StartSmashTap();
        gameplay.SubscribeSmashEnd((_taps, _time, _side) => (m_endTaps, m_endTime) = (_taps, _time));
        gameplay.SubscribeSmashInterrupt(() => m_interrupts++);
        gameplay.SubscribeSmashTapCallback(() => m_touches++);
    }

    /// <summary>Spreads <paramref name="_presses"/> presses over two seconds, alternating lanes, the last on the final frame.</summary>
    void PressOverTwoSeconds(int _presses)
    {
        int done = 0;
        for (int f = 1; f <= 128; f++)
        {
            host.Step(1, Dt);
            // Press n falls due at frame n * 128 / presses in whole numbers: with 10 presses the
            // first comes at frame 12 and the tenth at 128.
            if (_presses > 0 && done < _presses && f >= (done + 1) * 128 / _presses)
            {
                gameplay.DownRoutine(done % 2 == 0);
                done++;
            }
        }
        Assert.Equal(_presses, done);
    }

    [Fact]
    public void The_counter_is_shown_during_a_phase_and_counts_its_touches()
    {
        Start("0.9|0&-1%0$null");
        var counter = PlayFieldDisplayTests.SpriteDigits(3);
        gameplay.smashScoreDisplay = counter;
        var holder = counter.transform.parent!.gameObject;
        Open();
        Assert.True(holder.activeSelf);
        Assert.Equal("1", PlayFieldDisplayTests.Read(counter));
        for (int i = 0; i < 11; i++)
        {
            host.Step(1, Dt);
            gameplay.DownRoutine(i % 2 == 0);
        }
        Assert.Equal("12", PlayFieldDisplayTests.Read(counter));
        gameplay.EndSmashHit(-1);
        Assert.False(holder.activeSelf);
    }

    [Theory]
    [InlineData(10, 0)] // eleven touches with the opening one: 5.5 a second, a great
    [InlineData(11, 1)] // twelve: 6 a second, perfect
    [InlineData(15, 1)] // sixteen: 8 a second
    public void The_phase_is_judged_by_its_touches_a_second(int _presses, int _accuracy)
    {
        Start("0.9|0&-1%0$null");
        Open();
        PressOverTwoSeconds(_presses);
        gameplay.EndSmashHit(-1);
        // The opening touch is in the judged total but never reaches the touch callback, hence one
        // more here than in m_touches.
        Assert.Equal(_presses + 1, m_endTaps);
        Assert.Equal(2f, m_endTime, 4);
        Assert.Equal(_presses, m_touches);
        // Eleven touches in 2 s make 5.5 a second and give 0; twelve make 6 and give 1.
        Assert.Equal(_accuracy, gameplay.EvaluateSmash(m_endTaps, m_endTime));
        Assert.False(gameplay.smashActive);
        Assert.Null(gameplay.SmashEndAction);
    }

    [Fact]
    public void Without_touches_the_phase_breaks_off_after_more_than_a_second()
    {
        Start("0.9|0&-1%0$null");
        Open();
        host.Step(64, Dt); // exactly one second: the phase holds
        Assert.True(gameplay.smashActive);
        Assert.Equal(0, m_interrupts);
        // The 65th silent frame takes the silence past one second, and only the interrupt fires.
        host.Step(1, Dt);
        Assert.False(gameplay.smashActive);
        Assert.Equal(1, m_interrupts);
        Assert.Null(gameplay.SmashInterrupt);
        // Nothing left to judge: a later end marker finds no subscription.
        gameplay.EndSmashHit(-1);
        Assert.Equal(-1, m_endTaps);
    }

    [Fact]
    public void The_end_marker_judges_the_phase_and_runs_its_extra_update_after()
    {
        Start("0.03|-5", "0.9|0&-1%0$null");
        Open();
        int extraFrames = 0;
        // The extra update is an iterator that play advances after the phase has ended; its three
        // yields make three counted frames, and five steps leave room for them.
        gameplay.SubscribeSmashExtraUpdate(() => Extra());
        IEnumerator<object?> Extra()
        {
            for (int i = 0; i < 3; i++)
            {
                extraFrames++;
                yield return null;
            }
        }
        // A touch every half second keeps the phase until the marker comes.
        int presses = 0;
        // The frame limit turns a marker that never arrives into a failed assertion instead of an
        // endless loop.
        for (int f = 1; f < 6000 && m_endTaps < 0; f++)
        {
            host.Step(1, Dt);
            // The marker may have ended the phase during the step just made, and a touch sent
            // after that would upset the count.
            if (f % 32 == 0 && m_endTaps < 0)
            {
                gameplay.DownRoutine(presses % 2 == 0);
                presses++;
            }
        }
        Assert.InRange(presses, 1, 5999);
        Assert.Equal(presses + 1, m_endTaps);
        Assert.False(gameplay.smashActive);
        host.Step(5, Dt);
        Assert.Equal(3, extraFrames);
    }

    [Fact]
    public void A_second_smash_note_replaces_every_subscription_of_the_first()
    {
        Start("0.9|0&-1%0$null");
        Open();
        gameplay.DownRoutine(true);
        int second = 0;
        // The second start sets the count back to 1 and clears the first note's callbacks, so the
        // next touch raises second but leaves m_touches at 1.
        gameplay.StartSmashTap();
        gameplay.SubscribeSmashTapCallback(() => second++);
        Assert.Equal(1, gameplay.smashTotalTaps);
        host.Step(1, Dt);
        gameplay.DownRoutine(false);
        Assert.Equal((1, 1), (m_touches, second));
        gameplay.EndSmashHit(-1);
        Assert.Equal(-1, m_endTaps);
    }

    [Fact]
    public void A_phase_ended_in_its_opening_frame_is_perfect()
    {
        // With no time elapsed there is no rate to compute, so the result is fixed as perfect; no
        // touches in a second give 0.
        Assert.Equal(1, gameplay.EvaluateSmash(1, 0f));
        Assert.Equal(0, gameplay.EvaluateSmash(0, 1f));
    }

    [Fact]
    public void Under_autoplay_the_phase_is_touched_ten_times_a_second()
    {
        Start("0.9|0&-1%0$null");
        Gameplay.autoPlay = true;
        Open();
        host.Step(64, Dt);
        // The flag is static and would otherwise carry over into later tests.
        Gameplay.autoPlay = false;
        // Ten touches a second over 64 frames make nine or ten, depending on how the interval
        // falls on the frames.
        Assert.InRange(m_touches, 9, 10);
        Assert.True(gameplay.smashActive);
    }
}
