/*
 * Pins down how AnimationState runs its tracks: the order of events, queueing and delays, mixing
 * out, layering, time scales and bad input. The constructor attaches a journal that notes events
 * as "event clip@track", and Frames advances the state and applies it to the skeleton. Many checks
 * come in pairs, a frame or so before and after a boundary, so the frame counts depend on the
 * lengths of the fixture's clips.
 */
using Engine;
using Engine.Skeletal;

namespace Engine.Tests;

public class AnimTrackTests
{
    readonly SkeletonData m_data = AnimSkeletonFixture.Load();
    readonly Skeleton m_skeleton;
    readonly AnimationState m_state;
    readonly List<string> m_journal;

    public AnimTrackTests()
    {
        m_skeleton = new Skeleton(m_data);
        m_state = new AnimationState(m_data);
        // Attached before any clip is set, because SetAnimation reports the start before it
        // returns and a later journal would miss it.
        m_journal = AnimSkeletonFixture.Journal(m_state);
    }

    void Frames(int n) => AnimSkeletonFixture.Frames(m_state, m_skeleton, n);

    [Fact]
    public void A_queued_clip_follows_the_current_one_with_complete_then_interrupt_then_start()
    {
        m_state.SetAnimation(0, "Attack", false);
        m_state.AddAnimation(0, "Idle", true, 0f);
        Assert.Equal(new[] { "start Attack@0" }, m_journal);  // reported at once, before any frame

        // 29 frames are 0.483 s, just short of Attack's 0.5 s; two more pass it.
        Frames(29);
        Assert.Equal("Attack", m_state.GetCurrent(0)!.animationName);
        Frames(2);                                               // Attack lasts 0.5 s; it shapes one more frame at zero weight, then leaves
        // Interrupt says that Attack is no longer current, and end that it has left for good. Idle
        // starts between the two, while Attack is still being mixed out.
        Assert.Equal(new[] { "start Attack@0", "complete Attack@0", "interrupt Attack@0", "start Idle@0", "end Attack@0" }, m_journal);
        Assert.Equal("Idle", m_state.GetCurrent(0)!.animationName);
        // Idle took over at about 0.5 s and loops every second, so at 1.517 s it has completed one
        // loop.
        Frames(60);
        Assert.Equal("complete Idle@0", m_journal[^1]);          // a loop reports each completed loop
        Assert.True(m_state.GetCurrent(0)!.loop);
    }

    [Fact]
    public void Queued_after_a_loop_the_clip_waits_for_the_end_of_the_loop_in_progress()
    {
        m_state.SetAnimation(0, "Idle", true);
        Frames(78);                                              // 1.3 s: in the second loop
        var wave = m_state.AddAnimation(0, "Wave", false, 0f)!;
        // The requested delay of 0 is replaced by a time counted from Idle's start. At 1.3 s the
        // loop in progress ends at 2 s, so the switch falls between frame 119 (1.983 s) and frame
        // 121 (2.017 s).
        Assert.Equal(2f, wave.delay, 4);
        Frames(41);
        Assert.Equal("Idle", m_state.GetCurrent(0)!.animationName);
        Frames(2);
        Assert.Equal("Wave", m_state.GetCurrent(0)!.animationName);
    }

    [Fact]
    public void A_positive_delay_counts_from_the_previous_start_and_an_empty_track_waits_it_out()
    {
        m_state.SetAnimation(0, "Idle", true);
        // A delay of 0.25 s is 15 frames from Idle's start, so Wave is absent after 14 and current
        // after 16, without waiting for the loop to end.
        var wave = m_state.AddAnimation(0, "Wave", false, 0.25f)!;
        Frames(14);
        Assert.NotSame(wave, m_state.GetCurrent(0));
        Frames(2);
        Assert.Same(wave, m_state.GetCurrent(0));

        var later = m_state.AddAnimation(1, "Attack", false, 0.5f)!;  // empty track: current at once, paused for 0.5 s
        Assert.Same(later, m_state.GetCurrent(1));
        // 20 frames are 0.333 s, still inside the delay. After 40 frames, 0.667 s have passed,
        // which leaves about 0.167 s of track time.
        Frames(20);
        Assert.Equal(0f, later.trackTime);
        Frames(20);
        Assert.True(later.trackTime > 0.1f);
    }

    [Fact]
    public void Setting_a_clip_drops_what_was_queued_and_ClearNext_drops_it_without_a_start()
    {
        m_state.SetAnimation(0, "Attack", false);
        m_state.AddAnimation(0, "Idle", true, 0f);
        m_state.SetAnimation(0, "Wave", false);                 // replaces Attack and forgets the queued Idle
        Frames(60);
        Assert.DoesNotContain("start Idle@0", m_journal);
        // Attack has no complete because it was cut off before it played. The dropped Idle leaves
        // no trace at all: having never started, it is neither interrupted nor ended.
        Assert.Equal(new[] { "start Attack@0", "interrupt Attack@0", "start Wave@0", "end Attack@0", "complete Wave@0" }, m_journal);

        var entry = m_state.SetAnimation(0, "Attack", false)!;
        m_state.AddAnimation(0, "Idle", true, 0f);
        m_state.ClearNext(entry);
        Assert.Null(entry.next);
        Frames(60);
        // With nothing queued, a finished clip that doesn't loop stays current.
        Assert.Equal("Attack", m_state.GetCurrent(0)!.animationName);
    }

    [Fact]
    public void A_start_handler_may_queue_the_follow_up_of_the_clip_that_started()
    {
        // The handler runs inside SetAnimation, so the old queue must be cleared before Start is
        // raised; cleared afterwards, the Idle added here would be lost.
        m_state.Start += e =>
        {
            // Without the name check, Idle's own start would queue another Idle, and so on.
            if (e.animationName == "Attack") m_state.AddAnimation(0, "Idle", true, 0f);
        };
        m_state.SetAnimation(0, "Attack", false);
        Assert.Equal("Idle", m_state.GetCurrent(0)!.next!.animationName);
        Frames(31);
        Assert.Equal("Idle", m_state.GetCurrent(0)!.animationName);
        Assert.Null(m_state.GetCurrent(0)!.next);               // Idle's own start queued nothing more
    }

    [Fact]
    public void Entry_handlers_hear_their_own_entry_before_the_state_hears_it()
    {
        var order = new List<string>();
        var entry = m_state.SetAnimation(0, "Wave", false)!;
        // A handler put on the returned entry is in time for Complete but too late for Start,
        // which has been raised by then.
        entry.Complete += e => order.Add("entry " + e.trackIndex);
        m_state.Complete += e => order.Add("state " + e.trackIndex);
        Frames(30);
        Assert.Equal(new[] { "entry 0", "state 0" }, order);
    }

    [Fact]
    public void An_empty_animation_mixes_the_pose_back_to_setup_then_leaves_the_track_empty()
    {
        m_state.SetAnimation(0, "Attack", false);
        Frames(30);
        var arm = m_skeleton.FindBone("arm")!;
        Assert.Equal(90f, arm.rotation, 1);
        m_state.SetEmptyAnimation(0, 0.2f);
        // Six frames are half of the 0.2 s mix, so the arm is on its way from 90 to 0. Ten more
        // pass the mix's twelve frames, after which the empty entry ends too and the track is
        // null.
        Frames(6);
        Assert.InRange(arm.rotation, 1f, 89f);                  // part way back
        Frames(10);
        Assert.Null(m_state.GetCurrent(0));
        Assert.Equal(0f, arm.rotation, 0);
        Assert.Contains("end Attack@0", m_journal);
        Assert.Contains("end <empty>@0", m_journal);

        m_state.SetAnimation(0, "Attack", false);                // no mix time: back to setup in one frame
        Frames(30);
        m_state.SetEmptyAnimation(0, 0f);
        Frames(1);
        Assert.Equal(0f, arm.rotation, 3);
        Frames(1);
        Assert.Null(m_state.GetCurrent(0));
    }

    [Fact]
    public void A_higher_track_layers_by_its_alpha_and_at_zero_lets_the_lower_track_show_alone()
    {
        m_state.SetAnimation(0, "Attack", false);
        var wave = m_state.SetAnimation(1, "Wave", true)!;
        // After 30 frames Attack has reached its last pose and holds the arm at 90, which gives
        // the lower track a steady value to layer on.
        Frames(30);
        var arm = m_skeleton.FindBone("arm")!;
        Assert.Equal(45f, arm.rotation, 1);                     // track 1 wins over track 0's 90
        wave.alpha = 0.5f;
        Frames(1);
        // Alpha blends from the lower track's result towards this one: 90 + (45 - 90) * 0.5 =
        // 67.5.
        Assert.Equal(67.5f, arm.rotation, 1);
        wave.alpha = 0f;
        Frames(1);
        Assert.Equal(90f, arm.rotation, 1);
    }

    [Fact]
    public void Time_scales_multiply_and_clear_track_reports_the_end_of_its_entry()
    {
        var idle = m_state.SetAnimation(0, "Idle", true)!;
        m_state.timeScale = 2f;
        idle.timeScale = 0.5f;
        Frames(30);
        // 30 frames are 0.5 s; the state's 2 and the entry's 0.5 cancel out, so the track time is
        // 0.5 s as well.
        Assert.Equal(0.5f, idle.trackTime, 3);
        // The end is reported within this call, with no frame needed.
        m_state.ClearTrack(0);
        Assert.Equal("end Idle@0", m_journal[^1]);
        Assert.Null(m_state.GetCurrent(0));
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_state_keeps_going()
    {
        var log = new List<string>();
        Debug.writeToConsole = false;
        Action<string, LogType> listen = (t, type) => { if (type == LogType.Exception) log.Add(t); };
        Debug.AddListener(listen);
        try
        {
            m_state.Start += _ => throw new InvalidOperationException("boom");
            m_state.SetAnimation(0, "Attack", false);
            m_state.AddAnimation(0, "Idle", true, 0f);
            Frames(31);
        }
        finally { Debug.RemoveListener(listen); }
        // One exception for Attack's start and one for Idle's, so the failing handler is still
        // called the second time and the queue moves on regardless.
        Assert.Equal(2, log.Count);
        Assert.Equal("Idle", m_state.GetCurrent(0)!.animationName);
    }

    [Fact]
    public void Unknown_clip_names_log_an_error_and_change_nothing()
    {
        var log = new List<string>();
        Debug.writeToConsole = false;
        Action<string, LogType> listen = (t, _) => log.Add(t);
        Debug.AddListener(listen);
        try
        {
            m_state.SetAnimation(0, "Idle", true);
            // The name has to be looked up before the track is touched: the call returns null and
            // logs, and Idle goes on playing.
            Assert.Null(m_state.SetAnimation(0, "Dance", true));
            Assert.Null(m_state.AddAnimation(0, "Dance", true, 0f));
        }
        finally { Debug.RemoveListener(listen); }
        Assert.Equal(2, log.Count);
        Assert.Equal("Idle", m_state.GetCurrent(0)!.animationName);
    }
}
