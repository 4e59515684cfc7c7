using Stopwatch = System.Diagnostics.Stopwatch;
using Engine;
using Kestal;
using Xunit;

namespace Tests.Shared;

/// <summary>Waiting for answers from the stand-in server while the framework's frames keep running.</summary>
internal static class FrameWait
{
    /// <summary>
    /// Steps frames (no game time passes) until the condition holds, up to <paramref name="_seconds"/> real seconds;
    /// a time-out fails the test with the last lines of the log.
    /// </summary>
    public static async Task Until(HeadlessHost _host, List<(string text, LogType type)> _log, Func<bool> _condition, string _what, double _seconds)
    {
        var clock = Stopwatch.StartNew();
        Adopt();
        while (!_condition())
        {
            if (clock.Elapsed.TotalSeconds > _seconds)
            {
                string recent;
                lock (_log)
                    recent = string.Join("\n", _log.TakeLast(15).Select(l => l.type + ": " + l.text));
                Assert.Fail("timed out waiting for " + _what + "; log:\n" + recent);
            }
            _host.Step(0f);
            await Task.Delay(2);
            Adopt();
        }
        _host.Step(0f);
    }

    /// <summary>
    /// The test's code is the game's main thread, whichever pool thread an await resumed it on: nothing else touches
    /// main-thread state (answers only queue through the task queue), so no thread is recorded as the main one.
    /// </summary>
    public static void Adopt() => SceneCore.mainThread = null;
}
