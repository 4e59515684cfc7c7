using Engine;

namespace Engine.Tests.Loop;

public sealed class FramePacerTests
{
    const double Period = 1.0 / 50; // 20 ms: exact in binary steps of the cases below

    /// <summary>Each row: the moments frames end, in ms; the sleeps expected after each, in ms.</summary>
    public static TheoryData<string, double[], double[]> Schedules => new()
    {
        // The first frame has no slot yet; the next ones sleep out the rest of their 20 ms.
        { "steady short frames", [0, 5, 25, 45], [0, 15, 15, 15] },
        // A sleep that wakes late (or early) is made up by the next one: the rate holds.
        { "late wake-up is absorbed", [0, 5, 27], [0, 15, 13] },
        // A frame slower than its slot sleeps nothing, and the next one only to its own slot on the schedule.
        { "slow frame, then back on time", [0, 30, 45, 50], [0, 0, 0, 10] },
        // More than a whole period behind: the schedule starts again from that frame, no catching up.
        { "stall restarts the schedule", [0, 100, 105], [0, 0, 15] },
        // A display's sync already holding frames to the rate leaves nothing to sleep.
        { "frames held by the display", [0, 20, 40, 60.5], [0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Schedules))]
    public void Sleeps_keep_frames_on_a_fixed_schedule(string what, double[] endsMs, double[] sleepsMs)
    {
        var pacer = new FramePacer();
        for (int i = 0; i < endsMs.Length; i++)
        {
            double sleep = pacer.SleepBeforeNextFrame(endsMs[i] / 1000, 50);
            Assert.True(Math.Abs(sleep * 1000 - sleepsMs[i]) < 1e-6, $"{what}, frame {i}: slept {sleep * 1000} ms, expected {sleepsMs[i]}");
        }
    }

    [Fact]
    public void No_target_rate_never_sleeps_and_a_new_rate_starts_a_new_schedule()
    {
        var pacer = new FramePacer();
        Assert.Equal(0, pacer.SleepBeforeNextFrame(0, 50));
        Assert.Equal(0, pacer.SleepBeforeNextFrame(0.001, 0));
        Assert.Equal(0, pacer.SleepBeforeNextFrame(0.002, -1));
        // Pacing again after uncapped frames: this frame opens the schedule.
        Assert.Equal(0, pacer.SleepBeforeNextFrame(0.003, 50));
        Assert.Equal(Period - 0.001, pacer.SleepBeforeNextFrame(0.004, 50), 9);
        // Another rate: its first frame opens a schedule of its own period.
        Assert.Equal(0, pacer.SleepBeforeNextFrame(0.010, 25));
        Assert.Equal(0.040 - 0.005, pacer.SleepBeforeNextFrame(0.015, 25), 9);
    }
}
