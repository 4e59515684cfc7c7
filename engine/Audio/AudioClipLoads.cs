using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Background decodes of streamed clips. A decode asked for in a frame waits until that frame has been presented,
/// then runs on one worker thread below normal priority, in the order asked, so that start-up's first frames do not
/// share the machine with a table of sound effects. A clip that is played while it waits goes ahead of the others.
/// The worker only decodes; the results wait in a queue until the main thread's audio step applies them, so a clip
/// changes only on the main thread.
/// </summary>
internal static class AudioClipLoads
{
    sealed class Job(AudioClip clip, string path, int generation, int frame)
    {
        public readonly AudioClip clip = clip;
        public readonly string path = path;
        public readonly int generation = generation;
        public readonly int frame = frame;
    }

    static readonly ConcurrentQueue<(AudioClip clip, int generation, DecodedAudio? decoded, string? error)> s_done = new();
    // Main thread: decodes asked for and not yet handed to the worker.
    static readonly List<Job> s_waiting = new();
    // Worker's queues, the played clips first; guarded by s_lock.
    static readonly LinkedList<Job> s_queue = new();
    static readonly LinkedList<Job> s_urgent = new();
    static readonly object s_lock = new();
    static Thread? s_worker;
    static int s_running;

    static bool s_held;

    /// <summary>Decodes asked for but not yet handed to the worker (they wait for their frame to end).</summary>
    internal static int waiting => s_waiting.Count;

    /// <summary>Test helper: while true the worker starts no decode, so a test can play a clip that is surely still loading.</summary>
    internal static bool held
    {
        get { lock (s_lock) return s_held; }
        set
        {
            lock (s_lock)
            {
                s_held = value;
                Monitor.PulseAll(s_lock);
            }
        }
    }

    /// <summary>Decodes asked for and not yet landed in the queue of results.</summary>
    public static int running => Volatile.Read(ref s_running);

    public static void Start(AudioClip clip, string path, int generation)
    {
        AudioSystem.EnsureHooked();
        Interlocked.Increment(ref s_running);
        s_waiting.Add(new Job(clip, path, generation, Time.frameCount));
    }

    /// <summary>Main thread: a clip about to play goes ahead of every other decode, waiting or queued.</summary>
    public static void Hurry(AudioClip clip)
    {
        for (int i = 0; i < s_waiting.Count; i++)
        {
            if (!ReferenceEquals(s_waiting[i].clip, clip)) continue;
            var job = s_waiting[i];
            s_waiting.RemoveAt(i);
            Enqueue(job, urgent: true);
            return;
        }
        lock (s_lock)
        {
            for (var node = s_queue.First; node is not null; node = node.Next)
            {
                if (!ReferenceEquals(node.Value.clip, clip)) continue;
                s_queue.Remove(node);
                s_urgent.AddLast(node);
                return;
            }
        }
    }

    /// <summary>Main thread, each audio step: hands over the decodes asked for in earlier frames, applies the finished ones.</summary>
    public static void Drain()
    {
        if (s_waiting.Count > 0) Release(Time.frameCount);
        while (s_done.TryDequeue(out var r)) r.clip.Finish(r.generation, r.decoded, r.error);
    }

    static void Release(int beforeFrame)
    {
        int kept = 0;
        for (int i = 0; i < s_waiting.Count; i++)
        {
            var job = s_waiting[i];
            if (job.frame < beforeFrame) Enqueue(job, urgent: false);
            else s_waiting[kept++] = job;
        }
        s_waiting.RemoveRange(kept, s_waiting.Count - kept);
    }

    static void Enqueue(Job job, bool urgent)
    {
        lock (s_lock)
        {
            (urgent ? s_urgent : s_queue).AddLast(job);
            if (s_worker is null)
            {
                s_worker = new Thread(Work) { IsBackground = true, Name = "clip decoder", Priority = ThreadPriority.BelowNormal };
                s_worker.Start();
            }
            else Monitor.Pulse(s_lock);
        }
    }

    static void Work()
    {
        while (true)
        {
            Job job;
            lock (s_lock)
            {
                while (s_held || (s_urgent.Count == 0 && s_queue.Count == 0)) Monitor.Wait(s_lock);
                var list = s_urgent.Count > 0 ? s_urgent : s_queue;
                job = list.First!.Value;
                list.RemoveFirst();
            }
            var decoded = AudioDecoder.TryDecode(job.path, job.clip.excerpt, out var error);
            s_done.Enqueue((job.clip, job.generation, decoded, error));
            Interlocked.Decrement(ref s_running);
        }
    }

    /// <summary>Test and shutdown helper: hands over every waiting decode and waits for them (never called from a frame).</summary>
    internal static bool WaitIdle(TimeSpan timeout)
    {
        if (s_waiting.Count > 0) Release(int.MaxValue);
        return SpinWait.SpinUntil(static () => running == 0, timeout);
    }

    public static void Reset()
    {
        // Decodes still running land in the queue later; their clips belong to a finished run.
        int dropped = s_waiting.Count;
        s_waiting.Clear();
        lock (s_lock)
        {
            dropped += s_queue.Count + s_urgent.Count;
            s_queue.Clear();
            s_urgent.Clear();
        }
        Interlocked.Add(ref s_running, -dropped);
        s_done.Clear();
        held = false;
    }
}
