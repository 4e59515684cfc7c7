/*
 * Compares the result of NativeHeap.LimitArenas with the conditions worked out from the system,
 * the environment and the library files.
 */
namespace Kestal.Tests;

public sealed class NativeHeapTests
{
    [Fact]
    public void TheArenaLimit_ReachesTheCLibrary_OnLinux_UnlessTheVariableSetsItAlready()
    {
        // The | binds tighter than &&, so any one of the three paths is enough for the last
        // condition.
        bool expected = OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX") is null
            && File.Exists("/lib/x86_64-linux-gnu/libc.so.6") | File.Exists("/lib/aarch64-linux-gnu/libc.so.6") | File.Exists("/usr/lib/libc.so.6");

        Assert.Equal(expected, NativeHeap.LimitArenas());
    }
}
