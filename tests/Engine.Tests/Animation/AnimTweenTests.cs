/*
 * Exercises the static Tween calls, which take their options as a table of key and value pairs
 * built by Tween.Hash. A test starts a tween on m_go, steps the host by frames of 1/60 s, and
 * checks the position, the callbacks and whether the tween still runs. Starting a tween only
 * registers it; movement comes with the following steps.
 */
using Engine;

namespace Engine.Tests;

public class AnimTweenTests : EngineTestBase
{
    readonly GameObject m_go;

    // Made after the base constructor has reset the engine (a field initialiser would run before it).
    public AnimTweenTests() => m_go = new GameObject("mover");

    [Fact]
    public void MoveTo_eases_to_the_target_in_its_time_and_completes_once()
    {
        int completed = 0;
        // The cast fixes the delegate type among the table's mixed values; on its own, completed++
        // has a result and would make the lambda a Func<int>.
        Tween.MoveTo(m_go, Tween.Hash("position", new Vector3(6f, 0f, 0f), "time", 1f, "easetype", EaseType.linear,
            "oncomplete", (Action)(() => completed++)));
        Assert.Empty(Errors);
        Assert.True(Tween.IsRunning(m_go));
        host.Step(30);                     // the driver starts and takes its first step in the next frame
        // Half of the second has passed, so a linear move to 6 stands at 3.
        Assert.Equal(3f, m_go.transform.position.x, 3);
        host.Step(30);
        Assert.Equal(6f, m_go.transform.position.x, 5);
        Assert.Equal(1, completed);
        Assert.False(Tween.IsRunning(m_go));
        // Further frames would reveal a completion that is called again after the end.
        host.Step(10);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_delayed_move_starts_from_where_the_object_is_when_the_delay_ends()
    {
        Tween.MoveTo(m_go, Tween.Hash("x", 2f, "time", 0.5f, "delay", 0.5f, "easetype", "linear"));
        host.Step(2);
        m_go.transform.position = new Vector3(1f, 5f, 0f); // moved by someone else during the delay
        // 29 frames in total are 0.483 s, still inside the delay, so x stays where it was put.
        host.Step(27);
        Assert.Equal(1f, m_go.transform.position.x, 5);
        host.Step(16);
        // At frame 45, 0.25 s of the 0.5 s move have run, halfway from 1 to 2. Had the start been
        // taken when MoveTo was called, x would be halfway from 0 to 2, which is 1.
        Assert.Equal(1.5f, m_go.transform.position.x, 1);
        Assert.Equal(5f, m_go.transform.position.y, 5);  // untouched axes keep their value
        host.Step(20);
        Assert.Equal(2f, m_go.transform.position.x, 5);
    }

    [Fact]
    public void A_new_move_replaces_the_running_one_and_stop_ends_without_completion()
    {
        bool firstDone = false, secondDone = false;
        Tween.MoveTo(m_go, Tween.Hash("position", new Vector3(10f, 0f, 0f), "time", 1f, "oncomplete", (Action)(() => firstDone = true)));
        host.Step(10);
        Tween.MoveBy(m_go, Tween.Hash("amount", new Vector3(0f, 1f, 0f), "time", 0.2f, "oncomplete", (Action)(() => secondDone = true)));
        // The new tween takes the old one's place at once, though one is a MoveTo and the other a
        // MoveBy; x then stays still because nothing drives it any more.
        Assert.Equal(1, Tween.Count(m_go));
        float xWhenReplaced = m_go.transform.position.x;
        host.Step(30);
        Assert.False(firstDone);
        Assert.True(secondDone);
        Assert.Equal(xWhenReplaced, m_go.transform.position.x, 4);

        bool thirdDone = false;
        Tween.MoveTo(m_go, Tween.Hash("position", Vector3.zero, "time", 1f, "oncomplete", (Action)(() => thirdDone = true)));
        host.Step(5);
        Tween.Stop(m_go);
        Assert.False(Tween.IsRunning(m_go));
        // 80 frames outlast the 1 s move, so a completion that survived Stop would show.
        host.Step(80);
        Assert.False(thirdDone);
    }

    [Fact]
    public void A_completion_may_start_the_next_tween_and_local_moves_follow_the_parent()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(100f, 0f, 0f);
        // Passing false keeps the local position, so the object now stands at 100 in the world
        // while its local x is still 0.
        m_go.transform.SetParent(parent.transform, false);
        Tween.MoveTo(m_go, Tween.Hash("position", new Vector3(1f, 0f, 0f), "islocal", true, "time", 0.1f,
            "oncomplete", (Action)(() => Tween.MoveTo(m_go, Tween.Hash("position", new Vector3(2f, 0f, 0f), "islocal", true, "time", 0.1f)))));
        host.Step(6);
        Assert.Equal(1f, m_go.transform.localPosition.x, 4);
        // The first move ends at its sixth frame and its completion starts the second one, which
        // must not be removed along with the finished tween.
        Assert.True(Tween.IsRunning(m_go));
        host.Step(7);
        Assert.Equal(2f, m_go.transform.localPosition.x, 4);
        Assert.Equal(102f, m_go.transform.position.x, 3);
    }

    [Fact]
    public void ValueTo_hands_each_value_to_its_update_action()
    {
        var seen = new List<Vector3>();
        // Here the ease is a plain int, where other tests pass the enum or its name.
        Tween.ValueTo(m_go, Tween.Hash("from", Vector3.zero, "to", new Vector3(0f, 4f, 0f), "time", 0.5f, "easetype", 21,
            "onupdate", (Action<Vector3>)seen.Add));
        host.Step(40);
        Assert.Equal(4f, seen[^1].y, 5);
        // 0.5 s at 60 frames a second makes at least 30 values, and the last one is exactly the
        // target.
        Assert.True(seen.Count >= 30);
        Assert.Equal(0f, m_go.transform.position.y); // the value tween moves nothing by itself
    }

    /// <summary>
    /// Each row adds one bad pair to a move that is otherwise valid: an unknown ease name, text as
    /// a time, a speed key, and an int where a bool belongs. The whole table is refused with one
    /// error, not just the bad pair.
    /// </summary>
    [Theory]
    [InlineData("easetype", "wobble")]
    [InlineData("time", "long")]
    [InlineData("speed", 3f)]
    [InlineData("islocal", 1)]
    public void A_malformed_table_logs_an_error_and_starts_nothing(string key, object value)
    {
        Tween.MoveTo(m_go, Tween.Hash("position", Vector3.one, key, value));
        Assert.False(Tween.IsRunning(m_go));
        Assert.Single(Errors);
    }
}
