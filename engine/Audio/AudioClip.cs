namespace Engine;

public enum AudioDataLoadState { Unloaded, Loading, Loaded, Failed }

/// <summary>
/// A sound in memory: interleaved float samples at the clip's own frequency. A clip read from a file
/// remembers the file, so its samples can be dropped (<see cref="UnloadAudioData"/>) and read again.
/// A streamed clip is decoded on a worker thread once the frame that asked for it has been presented; its
/// <see cref="loadState"/> turns to Loaded (or Failed) on the main thread, in the audio step of a later frame, and
/// only then do its length and samples change, so game code never sees a half-made clip. A source that plays a clip
/// still loading waits at its start and plays it from there once it lands (the clip's decode goes first meanwhile),
/// so its time always follows what is heard.
/// </summary>
public sealed class AudioClip
{
    readonly string? m_path;
    internal float[]? m_data;
    int m_generation;

    AudioClip(string name, string? path)
    {
        this.name = name;
        m_path = path;
    }

    public string name { get; set; }
    /// <summary>Length in sample frames (one frame holds a sample of every channel).</summary>
    public int samples { get; private set; }
    public int channels { get; private set; }
    public int frequency { get; private set; }
    public float length => frequency > 0 ? samples / (float)frequency : 0f;
    /// <summary>
    /// The frame of its file the clip's first sample comes from: 0, or later for an excerpt (a source's
    /// <see cref="AudioSource.time"/> and <see cref="AudioSource.timeSamples"/> count in the file's time).
    /// </summary>
    public int firstFrame { get; private set; }
    /// <summary>The file time of the clip's first sample and the time just past its last, in seconds.</summary>
    public float startTime => frequency > 0 ? firstFrame / (float)frequency : 0f;
    public float endTime => startTime + length;
    /// <summary>The part of its file a streamed excerpt holds (seconds from, seconds long); null for the whole file.</summary>
    internal (float from, float seconds)? excerpt { get; private init; }
    public AudioDataLoadState loadState { get; private set; }
    public bool isReadyToPlay => loadState == AudioDataLoadState.Loaded;
    /// <summary>Whether <see cref="LoadAudioData"/> decodes on a worker thread instead of at once.</summary>
    public bool loadInBackground { get; set; }
    /// <summary>The reason of the last failed load, for the log and for callers that show it.</summary>
    public string? loadError { get; private set; }

    /// <summary>A silent clip of the given size, to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSamples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        var clip = new AudioClip(name, null);
        clip.Publish(new DecodedAudio(new float[lengthSamples * channels], channels, frequency));
        return clip;
    }

    /// <summary>Reads a WAVE or Ogg Vorbis file at once; null (and an error line) when it cannot be read.</summary>
    public static AudioClip? LoadFromFile(string path)
    {
        var clip = new AudioClip(Path.GetFileNameWithoutExtension(path), path);
        return clip.LoadAudioData() ? clip : null;
    }

    /// <summary>
    /// Starts decoding the file on a worker thread and returns the clip at once, in the Loading state.
    /// Poll <see cref="loadState"/>: Loaded when it can play, Failed (with an error line) when the file
    /// is missing or broken.
    /// </summary>
    public static AudioClip LoadStreamed(string path)
    {
        var clip = new AudioClip(Path.GetFileNameWithoutExtension(path), path) { loadInBackground = true };
        clip.LoadAudioData();
        return clip;
    }

    /// <summary>
    /// As <see cref="LoadStreamed(string)"/>, but only the excerpt of the file from <paramref name="fromSeconds"/> on,
    /// <paramref name="seconds"/> long, is read and held: a preview costs the span it plays, not the whole song. The
    /// clip's <see cref="firstFrame"/> says where the excerpt starts; a source playing it keeps the file's time.
    /// </summary>
    public static AudioClip LoadStreamed(string path, float fromSeconds, float seconds)
    {
        var clip = new AudioClip(Path.GetFileNameWithoutExtension(path), path)
        {
            loadInBackground = true,
            excerpt = (fromSeconds, seconds),
        };
        clip.LoadAudioData();
        return clip;
    }

    /// <summary>
    /// Reads the samples from the clip's file: at once, or on a worker thread with
    /// <see cref="loadInBackground"/>. True when they are loaded or being loaded.
    /// </summary>
    public bool LoadAudioData()
    {
        if (loadState is AudioDataLoadState.Loaded or AudioDataLoadState.Loading) return true;
        if (m_path is null)
        {
            Debug.LogError($"AudioClip '{name}' has no file to load its samples from");
            return false;
        }
        int generation = ++m_generation;
        if (loadInBackground)
        {
            loadState = AudioDataLoadState.Loading;
            AudioClipLoads.Start(this, m_path, generation);
            return true;
        }
        var decoded = AudioDecoder.TryDecode(m_path, excerpt, out var error);
        Finish(generation, decoded, error);
        return decoded is not null;
    }

    /// <summary>A clip about to play that is still being decoded goes ahead of the other decodes.</summary>
    internal void HurryLoad()
    {
        if (loadState == AudioDataLoadState.Loading) AudioClipLoads.Hurry(this);
    }

    /// <summary>Drops the samples of a clip read from a file (a later load reads them again); a playing source goes silent.</summary>
    public bool UnloadAudioData()
    {
        if (m_path is null) return false;
        m_generation++; // a decode still running is dropped when it lands
        m_data = null;
        loadState = AudioDataLoadState.Unloaded;
        return true;
    }

    /// <summary>Copies samples out, interleaved, from the given frame; false when the clip holds no samples.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (m_data is null || offsetSamples < 0) return false;
        int start = offsetSamples * channels;
        if (start > m_data.Length) return false;
        int n = Math.Min(data.Length, m_data.Length - start);
        Array.Copy(m_data, start, data, 0, n);
        return true;
    }

    /// <summary>Writes samples in, interleaved, from the given frame; what does not fit is dropped.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (m_data is null || offsetSamples < 0) return false;
        int start = offsetSamples * channels;
        if (start > m_data.Length) return false;
        int n = Math.Min(data.Length, m_data.Length - start);
        Array.Copy(data, 0, m_data, start, n);
        return true;
    }

    /// <summary>Main thread: applies a finished decode unless the clip was unloaded or reloaded meanwhile.</summary>
    internal void Finish(int generation, DecodedAudio? decoded, string? error)
    {
        if (generation != m_generation) return;
        if (decoded is null)
        {
            loadError = error;
            loadState = AudioDataLoadState.Failed;
            Debug.LogError($"AudioClip '{name}' couldn't be loaded from '{m_path}': {error}");
            return;
        }
        loadError = null;
        Publish(decoded);
    }

    void Publish(DecodedAudio decoded)
    {
        m_data = decoded.samples;
        channels = decoded.channels;
        frequency = decoded.frequency;
        samples = decoded.frames;
        firstFrame = decoded.firstFrame;
        loadState = AudioDataLoadState.Loaded;
    }

    public override string ToString() => name;
}
