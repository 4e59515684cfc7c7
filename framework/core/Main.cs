using Engine;
using Kestal.CloudSync;
using Kestal.Events;
using Kestal.Remote;
using Kestal.Save;
using Kestal.Storage;

namespace Kestal;

/// <summary>
/// The framework's root: the two-step start-up and the main-thread task queue, the one structure other threads
/// write. The queue is swapped for an empty one under its lock once per frame and the taken actions run outside it.
/// </summary>
public static class Main
{
    public const string dataPath = "Kestal\\config";

    public static bool initialised;

    static readonly Lock s_pendingLock = new();
    static List<Action> pendingTasks = new(16);
    static List<Action> s_running = new(16);
    static bool s_draining;
    static Data? m_data;

    /// <summary>
    /// The settings asset, loaded on first use. Missing or unreadable, it is logged and the built-in defaults stand
    /// in, so services read switches that are off instead of failing on an absent asset.
    /// </summary>
    public static Data data
    {
        get
        {
            if (m_data is null)
            {
                m_data = Resources.Load<Data>(dataPath);
                if (m_data is null)
                {
                    Debug.LogError("KESTAL: the settings asset " + dataPath + " could not be loaded; using built-in defaults");
                    m_data = new Data();
                }
            }
            return m_data;
        }
    }

    /// <summary>The early start-up, from the first scene's splash.</summary>
    public static void PreInitialize()
    {
        Identifier.Initialize();
        SecurePlayerPrefs.Initialize();
        GCenter.RefreshOverrides(true);
    }

    /// <summary>
    /// Starts every framework service in its fixed order; a second call returns at once (and does not run its action).
    /// <paramref name="_onDataInitialised"/> runs as soon as the save registry is ready.
    /// </summary>
    public static void Initialize(Action? _onDataInitialised = null)
    {
        if (initialised)
            return;
        EngineAnalytics.ResumeInitialization();
        Identifier.Initialize();
        SaveCentral.RegisterOnInitialisation(_onDataInitialised);
        SaveCentral.Initialize();
        Options.Initialize();
        ServerConfigs.Initialize();
        CodeStats.Initialize();
        Cloud.Initialize();
        Cloud.Load(new Cloud_Firebase());
        Analytics.Initialize();
        DebugMenu.Initialize();
        Publi.Initialize();
        // Networks are tried in registration order, so the test network, when present, comes first.
        if (data.adsTest && data.adsTestBuild)
            Publi.RegisterNetwork(new Publi_Test());
        Publi.RegisterNetwork(new Publi_IronSource());
        GCenter.Initialize();
        if (data.timeEvents)
            TimeEvents.Initialize();
        initialised = true;
    }

    /// <summary>Queues an action for the main thread's next task check; any thread may call it.</summary>
    public static void SetPending(Action _action)
    {
        if (_action is null)
            return;
        lock (s_pendingLock)
            pendingTasks.Add(_action);
    }

    /// <summary>
    /// On the main thread: runs the queued actions in order, then the deferred local save. An action that throws is
    /// logged and the rest still run, each once; actions queued meanwhile wait for the next frame.
    /// </summary>
    public static void CheckTasksUpdate()
    {
        if (!Tools.IsMainThread())
            return;
        if (!s_draining)
            RunPending();
        SaveCentral.CheckSave();
    }

    static void RunPending()
    {
        lock (s_pendingLock)
        {
            if (pendingTasks.Count == 0)
                return;
            (pendingTasks, s_running) = (s_running, pendingTasks);
        }
        s_draining = true;
        try
        {
            for (int i = 0; i < s_running.Count; i++)
            {
                try
                {
                    s_running[i]();
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
        finally
        {
            s_running.Clear();
            s_draining = false;
        }
    }

    /// <summary>Forgets the start-up and the queue, as a new process starts (tests).</summary>
    internal static void ResetForTests()
    {
        Tools.ResetTimeCache();
        initialised = false;
        m_data = null;
        lock (s_pendingLock)
            pendingTasks.Clear();
        s_running.Clear();
        s_draining = false;
    }
}
