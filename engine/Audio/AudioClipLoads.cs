using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Background decodes of streamed clips. Workers only decode; the results wait in a queue until the
/// main thread's audio step applies them, so a clip changes only on the main thread.
/// </summary>
internal static class AudioClipLoads
{
    static readonly ConcurrentQueue<(AudioClip clip, int generation, DecodedAudio? decoded, string? error)> s_done = new();
    static int s_running;

    public static int running => Volatile.Read(ref s_running);

    public static void Start(AudioClip clip, string path, int generation)
    {
        AudioSystem.EnsureHooked();
        Interlocked.Increment(ref s_running);
        ThreadPool.UnsafeQueueUserWorkItem(static state =>
        {
            var (clip, path, generation) = state;
            var decoded = AudioDecoder.TryDecode(path, out var error);
            s_done.Enqueue((clip, generation, decoded, error));
            Interlocked.Decrement(ref s_running);
        }, (clip, path, generation), preferLocal: false);
    }

    /// <summary>Main thread: applies every decode finished so far.</summary>
    public static void Drain()
    {
        while (s_done.TryDequeue(out var r)) r.clip.Finish(r.generation, r.decoded, r.error);
    }

    /// <summary>Test and shutdown helper: waits for the workers (never called from a frame).</summary>
    internal static bool WaitIdle(TimeSpan timeout)
    {
        return SpinWait.SpinUntil(static () => running == 0, timeout);
    }

    public static void Reset()
    {
        // Decodes still running land in the queue later; their clips belong to a finished run.
        s_done.Clear();
    }
}
