/*
 * Measures reuse of track entries in two ways: by the bytes allocated over repeated clip changes,
 * and by whether SetAnimation hands back the same object. Both tests drive the one state and
 * skeleton made in the constructor.
 */
using Engine.Skeletal;

namespace Engine.Tests;

/// <summary>Ended track entries are reused for later clips, so clip changes in play allocate nothing, and a reused entry starts clean.</summary>
public class AnimTrackReuseTests
{
    readonly SkeletonData m_data = AnimSkeletonFixture.Load();
    readonly Skeleton m_skeleton;
    readonly AnimationState m_state;

    public AnimTrackReuseTests()
    {
        m_skeleton = new Skeleton(m_data);
        m_state = new AnimationState(m_data);
    }

    [Fact]
    public void Clip_changes_reuse_ended_entries_and_allocate_nothing_once_warm()
    {
        // Alternates two clips with one frame each, so every change interrupts the last entry. It
        // captures only this, so calling it allocates nothing itself.
        void Change(int _i)
        {
            m_state.SetAnimation(0, _i % 2 == 0 ? "Idle" : "Wave", true);
            m_state.Update(1f / 60f);
            m_state.Apply(m_skeleton);
        }
        // The first round fills whatever is kept for reuse; only the second is measured, by a
        // counter that belongs to this thread.
        for (int i = 0; i < 20; i++) Change(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Change(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_reused_entry_has_no_old_listener_or_setting_and_a_playing_entry_is_never_reused()
    {
        var first = m_state.SetAnimation(0, "Attack", false)!;
        int told = 0;
        first.Complete += _ => told++;
        first.timeScale = 3f;
        first.alpha = 0.5f;
        m_state.ClearTracks(); // ended: free to reuse
        var second = m_state.SetAnimation(0, "Idle", true)!;
        // A reference kept to an ended entry may thus come to describe another clip.
        Assert.Same(first, second);
        Assert.Equal("Idle", second.animationName);
        Assert.Equal((1f, 1f, 0f, false), (second.timeScale, second.alpha, second.trackTime, second.ended));
        // Two seconds let Idle complete, which would raise told if the old handler were still
        // attached.
        AnimSkeletonFixture.Frames(m_state, m_skeleton, 120);
        Assert.Equal(0, told);
        var third = m_state.SetAnimation(1, "Wave", false)!;
        Assert.NotSame(second, third); // the first track's entry still plays
        Assert.Same(second, m_state.GetCurrent(0));
    }
}
