using System.Runtime.InteropServices;

namespace Kestal;

/// <summary>
/// The C library's allocator on Linux (glibc) gives threads that allocate natively at the same time arenas of their
/// own, up to eight per core, and keeps what was freed in each for later use there. The local server's requests, the
/// HTTP clients and the audio run native code on many pool threads in turn, so the process's working set grew with the
/// clock (about 2 MB a minute over a soak) although nothing was leaked. Two arenas keep it flat. Called first thing in
/// the program, before its threads start; a setting of the variable MALLOC_ARENA_MAX is left to win.
/// </summary>
public static class NativeHeap
{
    const int ArenaMaxParameter = -8;

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    static extern int Mallopt(int _parameter, int _value);

    /// <summary>Limits the allocator to <paramref name="_arenas"/> arenas; true when it took the setting.</summary>
    public static bool LimitArenas(int _arenas = 2)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX") is not null)
            return false;
        try
        {
            return Mallopt(ArenaMaxParameter, _arenas) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl) has no such allocator setting and no such growth.
            return false;
        }
    }
}
