using System.Collections;
using System.Net;
using Engine;
using Kestal.Remote;
using Kestal.Save;

namespace Kestal.CloudSync;

/// <summary>
/// The sync cycle: when a cycle may start, registration, the save-counter handshake, then either an upload of the
/// changed cells or a download handed to <see cref="SaveCentral.Merge"/>. Main thread only; the backend posts its
/// completions here through <see cref="Main.SetPending"/>. Each cycle has a number, and its watchdog and the
/// backend's answers belong to that number, so a late answer or an old watchdog never ends a newer cycle.
/// </summary>
public static class Cloud
{
    public const float watchdogSeconds = 10f;

    public static CloudImplementation? currentCloud;
    public static bool processing;
    public static Action<bool>? actionEnd;
    public static Action<bool>? actionEndTemp;
    public static Action<bool>? actionProcessing;
    public static Action<bool>? actionProcessingLight;
    public static DateTime startTime;
    public static float lastTime = -1f;
    public static ServerFloat? interTime;
    public static List<CloudSemaphore>? semaphore;
    public static bool isOnError = true;
    public static CloudData? delayedResult;
    public static bool initialized;
    public static int lastVersion;

    /// <summary>Number of the latest cycle started; a cycle's requests carry it.</summary>
    public static int cycle { get; private set; }

    /// <summary>How many uploads the merge handed on (tests look at it).</summary>
    public static int uploadsRequested { get; private set; }

    /// <summary>The device identifier the references use; tests give each simulated device its own.</summary>
    internal static string? deviceIDOverride;

    public static float interval => interTime?.content ?? 900f;

    /// <summary>Seconds on the wall clock since <see cref="Initialize"/>; readable on any thread.</summary>
    public static float realtimeSinceStartup => (float)(Tools.utcNow() - startTime).TotalSeconds;

    public static bool isProcessing => processing;

    public static bool allowed
    {
        get
        {
            if (semaphore is null)
                return false;
            for (int i = 0; i < semaphore.Count; i++)
            {
                if (!semaphore[i].allowed)
                    return false;
            }
            return true;
        }
    }

    public static string deviceID => deviceIDOverride ?? Identifier.unique;

    public static string? crossDeviceID => GCenter.id;

    /// <summary>The game service's proof of holding <see cref="crossDeviceID"/>: a link to its save needs it.</summary>
    public static string? crossDeviceProof => GCenter.proof;

    public static string currentCloudID => currentCloud?.id?.content ?? "";

    public static bool hasCloudID => currentCloud is not null && CloudImplementation.ValidID(currentCloud.id?.content);

    public static bool hasCrossDevice => currentCloud is not null && CloudImplementation.ValidID(currentCloud.crossDeviceIDcached?.content);

    /// <summary>True while cycle number <paramref name="_cycle"/> is still the one running.</summary>
    public static bool IsCurrent(int _cycle) => processing && _cycle == cycle;

    public static void Initialize()
    {
        if (initialized)
            return;
        startTime = Tools.utcNow();
        semaphore ??= new List<CloudSemaphore>(32);
        interTime ??= ServerConfigs.GetVar("ks_cl_intertime", 900f, ServerConfigs.ProviderType.Any);
        lastTime = -interval;
        initialized = true;
    }

    public static void Load(CloudImplementation _implementation)
    {
        if (!initialized)
            Initialize();
        currentCloud = _implementation;
        _implementation.Initialize();
    }

    /// <summary>The cycle gate. Always returns false.</summary>
    public static bool Check(bool force, Action<bool>? _action) => Gate(force, _action, true);

    /// <summary>
    /// The gate; <paramref name="_replaceAction"/> false leaves the one-shot end callback as it is (the session's
    /// own ticker, which has none to give and must not drop a caller's).
    /// </summary>
    static bool Gate(bool force, Action<bool>? _action, bool _replaceAction)
    {
        var backend = currentCloud;
        if (backend is null || !backend.GetEnabled())
            return false;
        if (!backend.initialized)
        {
            backend.Initialize();
            return false;
        }
        if (_replaceAction)
            actionEndTemp = _action;
        float now = realtimeSinceStartup;
        float inter = interval;
        var cached = backend.crossDeviceIDcached?.content;
        string? cross = crossDeviceID;
        if (!string.Equals(cross, cached, StringComparison.Ordinal) && CloudImplementation.ValidID(cross) && !CloudImplementation.ValidID(cached)
            && now - lastTime < inter - 10f)
            lastTime = now - (inter - 10f);
        // A device clock set back would otherwise hold every cycle until it caught up again.
        if (now < lastTime - 1f)
            lastTime = now - inter;
        bool started = false;
        if (!backend.logging && backend.logged && !processing && (force || now - lastTime >= inter || (delayedResult is not null && allowed))
            && Application.internetReachability != NetworkReachability.NotReachable)
        {
            StartCycle();
            started = true;
            if (delayedResult is not null && allowed)
            {
                // A copy held back by a semaphore is merged as a cycle of its own, so its upload never overlaps another.
                var held = delayedResult;
                delayedResult = null;
                SaveCentral.Merge(held, held.version);
            }
            else if (backend.CheckRegistration())
            {
                Handshake();
            }
            else
            {
                backend.Register();
            }
        }
        if (!started && !backend.logged)
            backend.Login();
        return false;
    }

    /// <summary>Seconds between the session ticker's looks at the gate.</summary>
    public const float tickSeconds = 1f;

    /// <summary>The first retry after a failed cycle or sign-in; each further failure in a row doubles it.</summary>
    public const float firstRetrySeconds = 5f;

    static float s_nextTick = float.NegativeInfinity;
    static int s_failures;
    static float s_retryAt;
    static int s_signInAttempts;
    static float s_signInAt;

    /// <summary>Failed cycles in a row since the last successful one.</summary>
    public static int failuresInARow => s_failures;

    /// <summary>
    /// Once a frame, from the framework's host: keeps the cycle going through the session. A cycle starts when the
    /// interval has passed since the last one; after a failed cycle it is tried again after 5 s, then 10, 20...
    /// (never later than the half interval the gate itself allows), so a server that answers again is caught up
    /// with soon. A backend that is not signed in is signed in again on the same growing delay.
    /// </summary>
    public static void Update()
    {
        var backend = currentCloud;
        if (!initialized || backend is null || processing)
            return;
        float now = realtimeSinceStartup;
        // A device clock set back must not hold the ticker either.
        if (now < s_nextTick - tickSeconds)
            s_nextTick = now;
        if (now < s_nextTick)
            return;
        s_nextTick = now + tickSeconds;
        if (!backend.GetEnabled() || !backend.initialized || Application.internetReachability == NetworkReachability.NotReachable)
            return;
        if (!backend.logged)
        {
            // The next attempt comes a delay after the running one has ended.
            if (backend.logging)
                s_signInAt = now + RetryDelay(s_signInAttempts);
            if (backend.logging || now < s_signInAt)
                return;
            s_signInAttempts++;
            Gate(false, null, false);
            return;
        }
        s_signInAttempts = 0;
        bool retry = s_failures > 0 && now >= s_retryAt;
        if (retry || now - lastTime >= interval || (delayedResult is not null && allowed))
            Gate(retry, null, false);
    }

    static float RetryDelay(int _failuresBefore)
    {
        float delay = firstRetrySeconds * MathF.Pow(2f, Math.Min(_failuresBefore, 16));
        return Math.Clamp(delay, firstRetrySeconds, Math.Max(firstRetrySeconds, interval * 0.5f));
    }

    static void StartCycle()
    {
        SetProcessing(true, false);
        SceneCore.CoroutineCaller().StartCoroutine(DeadTrigger(cycle));
    }

    /// <summary>
    /// Ends cycle <paramref name="_cycle"/> as failed when it is still running after the watchdog time on the wall
    /// clock: the server answers in real time, however fast or slow the frames run.
    /// </summary>
    static IEnumerator DeadTrigger(int _cycle)
    {
        float end = realtimeSinceStartup + watchdogSeconds;
        yield return new WaitUntil(() => realtimeSinceStartup >= end);
        if (IsCurrent(_cycle))
        {
            // A stalled answer is part of life on a network: the cycle is given up and the next one tries again.
            Debug.LogWarning("CLOUD: the sync cycle did not end in time");
            SetProcessing(false, false);
        }
    }

    public static void GameCenterConnected()
    {
        var backend = currentCloud;
        if (backend is null)
            return;
        if (!backend.initialized)
            backend.Initialize();
        if (allowed)
            Check(false, null);
        else
            lastTime = -interval;
    }

    public static void Handshake()
    {
        if (currentCloud is not null && currentCloud.GetEnabled())
            currentCloud.Handshake();
    }

    public static void Erase(Action? _action)
    {
        if (currentCloud is not null && currentCloud.GetEnabled())
            currentCloud.Erase(_action);
    }

    public static void ReceivedHandshake(int _version) => ReceivedHandshake(_version, false);

    /// <summary>
    /// <paramref name="_mustDownload"/>: the save has just been linked to a node it did not upload to, so equal
    /// counters are a coincidence and the node is downloaded and merged.
    /// </summary>
    public static void ReceivedHandshake(int _version, bool _mustDownload)
    {
        if (!Tools.IsMainThread())
        {
            Main.SetPending(() => ReceivedHandshake(_version, _mustDownload));
            return;
        }
        lastVersion = _version;
        var saveCount = SaveCentral.saveCount;
        var saveCountServer = SaveCentral.saveCountServer;
        if (saveCount is not null && saveCount.content == _version && !_mustDownload)
        {
            if (SaveCentral.NeedsUpdate())
            {
                Debug.Log("SYNCING LOCAL -> SERVER");
                saveCount.SetValue(Math.Max(saveCount.content, saveCountServer?.content ?? 0) + 1, false);
                saveCountServer?.SetValue(saveCount.content, false);
                currentCloud?.Upload(null);
            }
            else
            {
                Debug.Log("CLOUD ALL SYNCED");
                SetProcessing(false, true);
            }
        }
        else if (currentCloud is not null && !currentCloud.isSynchronizing)
        {
            Debug.Log("SYNCING SERVER -> LOCAL");
            // Synchronize(false) raises the download flag itself, before the request: raising it again after the
            // call would leave it set for good when the download ends at once.
            currentCloud.Synchronize(false);
        }
        isOnError = false;
    }

    public static void ReceivedData(CloudData _data)
    {
        if (!Tools.IsMainThread())
        {
            Main.SetPending(() => ReceivedData(_data));
            return;
        }
        _data.version = lastVersion;
        if (allowed)
        {
            SaveCentral.Merge(_data, _data.version);
        }
        else
        {
            delayedResult = _data;
            SetProcessing(false, true);
        }
    }

    /// <summary>From the merge: hands the merged copy on, so the backend removes the markers it held.</summary>
    public static void Upload(CloudData? _data)
    {
        uploadsRequested++;
        currentCloud?.Upload(_data);
    }

    public static void ConfirmUpload(bool _success) => SaveCentral.EndedUpload(_success);

    public static void SetProcessing(bool _mode, bool _success)
    {
        bool ended = processing && !_mode;
        if (!_mode)
        {
            lastTime = _success ? realtimeSinceStartup : realtimeSinceStartup - interval * 0.5f;
            if (ended)
                CountOutcome(_success);
        }
        else if (!processing)
            cycle++;
        processing = _mode;
        // Listeners hear of the end once the cycle is over, so one that asks for the next cycle gets it.
        if (ended)
        {
            actionProcessing?.Invoke(false);
            ProcessEnd(_success);
        }
    }

    static void CountOutcome(bool _success)
    {
        if (_success)
        {
            s_failures = 0;
            return;
        }
        s_retryAt = realtimeSinceStartup + RetryDelay(s_failures);
        s_failures++;
    }

    static void ProcessEnd(bool _success)
    {
        actionEnd?.Invoke(_success);
        var once = actionEndTemp;
        actionEndTemp = null;
        once?.Invoke(_success);
    }

    public static void SetProcessingLight(bool _mode)
    {
        if (processing != _mode)
            actionProcessingLight?.Invoke(_mode);
        processing = _mode;
    }

    public static void ResetTime() => lastTime = -interval;

    public static void SetError(bool _isOnError) => isOnError = _isOnError;

    public static CloudSemaphore MakeSemaphore(string _name, bool _startValue)
    {
        semaphore ??= new List<CloudSemaphore>(32);
        var made = new CloudSemaphore(_name, _startValue);
        semaphore.Add(made);
        return made;
    }

    public static int GetInt(object? _value) => currentCloud?.ParseInt(_value) ?? (TryGetInt(_value, out int v) ? v : 0);

    public static long GetLong(object? _value) => currentCloud?.ParseLong(_value) ?? (TryGetLong(_value, out long v) ? v : 0);

    public static float GetFloat(object? _value) => currentCloud?.ParseFloat(_value) ?? (TryGetFloat(_value, out float v) ? v : 0f);

    public static bool GetBool(object? _value) => currentCloud?.ParseBool(_value) ?? (TryGetBool(_value, out bool v) && v);

    public static string GetString(object? _value) => currentCloud?.ParseString(_value) ?? (TryGetString(_value, out string v) ? v : "");

    public static IReadOnlyDictionary<string, object?> GetDict(object? _value) => currentCloud?.ParseDict(_value) ?? (TryGetDict(_value, out var v) ? v : s_empty);

    /// <summary>The cells' readers: a value of the wrong form is reported as unreadable, never thrown.</summary>
    public static bool TryGetInt(object? _value, out int _result)
    {
        bool read = TryGetLong(_value, out long l);
        _result = unchecked((int)l);
        return read;
    }

    public static bool TryGetLong(object? _value, out long _result)
    {
        switch (_value)
        {
            case long l:
                _result = l;
                return true;
            case int i:
                _result = i;
                return true;
            default:
                _result = 0;
                return false;
        }
    }

    public static bool TryGetFloat(object? _value, out float _result)
    {
        switch (_value)
        {
            case long l:
                _result = l;
                return true;
            case int i:
                _result = i;
                return true;
            case double d:
                _result = (float)d;
                return true;
            case float f:
                _result = f;
                return true;
            default:
                _result = 0f;
                return false;
        }
    }

    public static bool TryGetBool(object? _value, out bool _result)
    {
        if (_value is bool b)
        {
            _result = b;
            return true;
        }
        _result = false;
        return false;
    }

    /// <summary>Texts travel form-encoded ("+" is a space); the upload encodes them the same way, so they round-trip.</summary>
    public static bool TryGetString(object? _value, out string _result)
    {
        if (_value is string s)
        {
            _result = WebUtility.UrlDecode(s);
            return true;
        }
        _result = "";
        return false;
    }

    public static bool TryGetDict(object? _value, out IReadOnlyDictionary<string, object?> _result)
    {
        switch (_value)
        {
            case IReadOnlyDictionary<string, object?> map:
                _result = map;
                return true;
            case IDictionary<string, object?> dictionary:
                _result = new Dictionary<string, object?>(dictionary, StringComparer.Ordinal);
                return true;
            default:
                _result = s_empty;
                return false;
        }
    }

    static readonly Dictionary<string, object?> s_empty = new();

    /// <summary>The state of a new process (tests).</summary>
    internal static void Reset()
    {
        currentCloud = null;
        processing = false;
        actionEnd = actionEndTemp = actionProcessing = actionProcessingLight = null;
        lastTime = -1f;
        interTime = null;
        semaphore = null;
        isOnError = true;
        delayedResult = null;
        initialized = false;
        lastVersion = 0;
        uploadsRequested = 0;
        deviceIDOverride = null;
        s_nextTick = float.NegativeInfinity;
        s_failures = 0;
        s_retryAt = 0f;
        s_signInAttempts = 0;
        s_signInAt = 0f;
    }
}
