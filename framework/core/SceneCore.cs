using System.Collections;
using Engine;
using Kestal.Events;
using Kestal.Save;
using Kestal.Storage;
using Kestal.Web;

namespace Kestal;

/// <summary>
/// The framework's per-frame host. Each frame, in this order: (full host) notifications and the debug overlay, then
/// the main-thread task queue and the deferred save, then the cloud's session ticker, then timed events. A minimal
/// host runs only the last three. The host created last takes over from the one before it, the persistent full host
/// included.
/// </summary>
public sealed class SceneCore : Behaviour
{
    public const string unusedName = "Unused_kestal";
    public const string callerName = "Kestal_CoroutineCaller";

    public bool minimal;
    public GameObject? gameAnalyticsPrefab;
    public GameObject? consentPrefab;
    public GameObject? gameAnalytics;
    public bool initialized;

    public static SceneCore? instance;
    public static SceneCore? instanceMinimal;
    public static Thread? mainThread;

    static CoroutineCaller? s_caller;

    /// <summary>The request behind <see cref="ReadFirebaseWS"/>; tests put a scripted one here.</summary>
    internal static Func<string, CancellationToken, Task<string?>> webRequest = WebText.Get;

    Action? m_considerAnalytics;
    bool m_duplicate;

    protected override void Awake()
    {
        mainThread = Thread.CurrentThread;
        if (!minimal)
        {
            Notifications.ManageStartup();
            Initialize(false);
            // A second full host removes itself; it must not switch off the host that stays.
            if (m_duplicate)
                return;
        }
        // The host created last takes over, whichever kind it is: a minimal host made after the full one switches
        // the full one off (notifications and the debug overlay stop with it). Only the first scene holds a minimal host.
        var previous = instanceMinimal;
        if (previous != null && !ReferenceEquals(previous, this))
            Retire(previous);
        instanceMinimal = this;
    }

    static void Retire(SceneCore host)
    {
        host.enabled = false;
        host.gameObject.name = unusedName;
    }

    /// <summary>Makes this full host the persistent one, or removes it when one already exists.</summary>
    public void Initialize(bool _force)
    {
        if (initialized && !_force)
            return;
        if (instance != null && !ReferenceEquals(instance, this))
        {
            m_duplicate = true;
            Destroy(gameObject);
        }
        else
        {
            DontDestroyOnLoad(gameObject);
            instance = this;
            ConsiderAnalytics();
            m_considerAnalytics ??= ConsiderAnalytics;
            Legal.Register(m_considerAnalytics);
            initialized = true;
        }
        DebugMenu.Initialize();
    }

    void ConsiderAnalytics()
    {
        if (gameAnalyticsPrefab != null)
            gameAnalytics = Instantiate(gameAnalyticsPrefab);
        GameAnalytics.Initialize();
    }

    public void ShowConsent()
    {
        if (consentPrefab != null)
            Instantiate(consentPrefab);
    }

    protected override void Update()
    {
        if (!minimal)
        {
            Initialize(false);
            Notifications.Update(Time.deltaTime);
            DebugMenu.Update();
        }
        Main.CheckTasksUpdate();
        CloudSync.Cloud.Update();
        TimeEvents.Check();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (minimal)
            return;
        Publi.OnApplicationPause(paused);
        if (!paused)
        {
            Analytics.ReturnedApplication();
            return;
        }
        Analytics.LeftApplication();
        TimeEvents.ExitApplication();
        Notifications.ManageStartup();
        // The process may not come back from the background: what is saved so far goes to disk now.
        SaveCentral.Save();
    }

    protected override void OnApplicationQuit()
    {
        // The file is written in the background; quitting waits for the last write.
        if (Tools.IsMainThread())
            SaveCentral.SaveAndWait();
        else if (SecurePlayerPrefs.hasUnsavedChanges)
            SecurePlayerPrefs.Save();
    }

    protected override void OnDestroy()
    {
        // A duplicate removing itself is not the application ending: the ad networks stay as they are.
        if (minimal || m_duplicate)
            return;
        Publi.OnDestroy();
        if (ReferenceEquals(instance, this))
        {
            if (m_considerAnalytics is not null)
                Legal.Forget(m_considerAnalytics);
            instance = null;
        }
        if (ReferenceEquals(instanceMinimal, this))
            instanceMinimal = null;
    }

    protected override void OnGUI()
    {
        if (minimal)
            return;
        DebugMenu.OnGUI();
        Publi.DoOnGUI();
    }

    /// <summary>The component that runs framework routines: the full host, else the last host, else a caller of its own.</summary>
    public static Behaviour CoroutineCaller()
    {
        if (instance != null)
            return instance;
        if (instanceMinimal != null)
            return instanceMinimal;
        if (s_caller == null)
        {
            var go = new GameObject(callerName);
            s_caller = go.AddComponent<CoroutineCaller>();
            DontDestroyOnLoad(go);
        }
        return s_caller!;
    }

    /// <summary>
    /// Reads a web function's text by a GET, as a routine on <paramref name="_go"/> (the framework's routine host when
    /// none). <paramref name="_onSuccess"/> gets a non-empty answer; <paramref name="_onEnd"/> gets true only then.
    /// An error, an empty answer or no answer within <paramref name="_timeOut"/> real seconds ends with false: a read
    /// started while the game is paused still times out, and a failure is never reported as success.
    /// </summary>
    public static void ReadFirebaseWS(string _url, Action<string>? _onSuccess, Action<bool>? _onEnd, float _timeOut, Behaviour? _go)
    {
        if (_go == null)
        {
            if (instance == null && instanceMinimal == null)
            {
                Debug.LogError("KESTAL: no scene host exists to read " + _url);
                return;
            }
            _go = CoroutineCaller();
        }
        _go.StartCoroutine(ReadRoutine(_url, _onSuccess, _onEnd, _timeOut));
    }

    static IEnumerator ReadRoutine(string url, Action<string>? onSuccess, Action<bool>? onEnd, float timeOut)
    {
        using var cancel = new CancellationTokenSource();
        Task<string?> request = Uri.TryCreate(url, UriKind.Absolute, out _) ? webRequest(url, cancel.Token) : ReadNamed(url, cancel.Token);
        double start = Time.realtimeSinceStartupAsDouble;
        while (!request.IsCompleted)
        {
            if (Time.realtimeSinceStartupAsDouble - start > timeOut)
            {
                cancel.Cancel();
                Report(onEnd, false);
                yield break;
            }
            yield return null;
        }
        string? text = request.IsCompletedSuccessfully ? request.GetAwaiter().GetResult() : null;
        if (string.IsNullOrEmpty(text))
        {
            Report(onEnd, false);
            yield break;
        }
        try
        {
            onSuccess?.Invoke(text);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        Report(onEnd, true);
    }

    /// <summary>
    /// A web function named before the functions' address was known (the app's embedded server still starting):
    /// the read waits for the address instead of going to the bare name.
    /// </summary>
    static async Task<string?> ReadNamed(string name, CancellationToken cancel)
    {
        string? url = await CloudSync.OnlineEndpoints.FunctionUrl(name).WaitAsync(cancel).ConfigureAwait(false);
        return url is null ? null : await webRequest(url, cancel).ConfigureAwait(false);
    }

    static void Report(Action<bool>? onEnd, bool ok)
    {
        try
        {
            onEnd?.Invoke(ok);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>No host and no recorded thread, as a new process starts (tests).</summary>
    internal static void ResetForTests()
    {
        instance = null;
        instanceMinimal = null;
        mainThread = null;
        s_caller = null;
        webRequest = WebText.Get;
        GameAnalytics.ResetForTests();
    }
}
