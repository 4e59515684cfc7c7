namespace Engine;

/// <summary>
/// Paces frames to a target rate by sleeping, never spinning. Frames keep to a fixed schedule (one period after the
/// last frame's slot, not after the moment it ended), so the early and late wake-ups of a coarse sleep even out
/// instead of slowing the rate. A frame that ends more than a whole period late starts the schedule again from now:
/// the game does not rush frames to make up for a stall. Where the display's vertical sync already holds frames to
/// its rate, the slots fall behind the swaps and nothing is slept.
/// </summary>
public sealed class FramePacer
{
    double m_next;
    double m_period;
    bool m_started;

    /// <summary>
    /// The seconds to sleep before the next frame, given the time a frame has just ended and the target rate in
    /// frames per second (zero or less: no pacing). A change of rate starts a new schedule.
    /// </summary>
    public double SleepBeforeNextFrame(double now, int targetFrameRate)
    {
        if (targetFrameRate <= 0)
        {
            m_started = false;
            return 0;
        }
        double period = 1.0 / targetFrameRate;
        if (!m_started || period != m_period)
        {
            m_started = true;
            m_period = period;
            m_next = now;
            return 0;
        }
        m_next += period;
        if (now - m_next > period) m_next = now;
        return Math.Max(0, m_next - now);
    }

    /// <summary>Forgets the schedule: the next frame is paced from the moment it ends.</summary>
    public void Reset() => m_started = false;

    /// <summary>Sleeps for the given seconds in whole milliseconds (rounded down; the schedule absorbs the rest).</summary>
    public static void Sleep(double seconds)
    {
        int ms = (int)(seconds * 1000);
        if (ms <= 0) return;
        // The one wait the main thread is meant to make: between frames, with nothing else to do.
#pragma warning disable RS0030
        Thread.Sleep(ms);
#pragma warning restore RS0030
    }
}
