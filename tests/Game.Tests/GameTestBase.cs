using Engine;
using Kestal;
using Kestal.CloudSync;
using Kestal.Save;
using Kestal.Storage;

namespace Game.Tests;

/// <summary>
/// A clean engine on a headless host, a fresh framework over a private data folder and empty game stores for each
/// test, reading the repository's authored resources unless a test points elsewhere. The log is captured.
/// </summary>
public abstract class GameTestBase : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly List<(string text, LogType type)> log = new();
    protected readonly string folder;
    readonly Action<string, LogType> m_listener;

    protected GameTestBase()
    {
        folder = Path.Combine(Path.GetTempPath(), "game-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        EngineLoop.Reset();
        host = new HeadlessHost();
        host.Attach();
        Debug.writeToConsole = false;
        m_listener = (text, type) =>
        {
            lock (log)
                log.Add((text, type));
        };
        Debug.AddListener(m_listener);
        PlayerPrefs.UseFile(Path.Combine(folder, PlayerPrefs.fileName));
        SecretStore.UseFolder(Path.Combine(folder, SecretStore.folderName));
        ResetAll();
        Resources.root = RepoPaths.resources;
    }

    protected List<string> Errors
    {
        get
        {
            lock (log)
                return log.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.text).ToList();
        }
    }

    protected bool Logged(string part)
    {
        lock (log)
            return log.Any(l => l.text.Contains(part, StringComparison.Ordinal));
    }

    /// <summary>The store, the collection and progression over the authored content, as the start-up brings them up.</summary>
    protected static void InitGame()
    {
        SecurePlayerPrefs.Initialize();
        SaveCentral.Initialize();
        Options.Initialize();
        GeneralStats.Initialize();
        DailySystem.Initialize();
        SettingsManager.Initialize();
        Progression.Initialize();
    }

    /// <summary>Writes what is in memory and starts everything over on the same files, as a new process would.</summary>
    protected void Restart()
    {
        SaveCentral.Save();
        PlayerPrefs.Save();
        ResetAll();
        PlayerPrefs.UseFile(Path.Combine(folder, PlayerPrefs.fileName));
        SecretStore.UseFolder(Path.Combine(folder, SecretStore.folderName));
    }

    static void ResetAll()
    {
        Main.ResetForTests();
        SaveCentral.ResetForTests();
        SecurePlayerPrefs.ResetForTests();
        SceneCore.ResetForTests();
        Cloud.Reset();
        // Game tests run offline: the cloud layer stays inert and never starts the embedded server.
        FirebaseGeneral.Force(false);
        Kestal.Remote.ServerConfigs.ResetForTests();
        Kestal.Events.TimeEvents.ResetForTests();
        Publi.Reset();
        Options.ResetForTests();
        Localization.ResetForTests();
        LocalizedText.all.Clear();
        GeneralStats.ResetForTests();
        Progression.ResetForTests();
        DailySystem.ResetForTests();
        SettingsManager.ResetForTests();
        Director.ResetForTests();
        DebugMenu.ResetForTests();
        CodeStats.ResetForTests();
    }

    public virtual void Dispose()
    {
        Debug.RemoveListener(m_listener);
        ResetAll();
        EngineLoop.Reset();
        PlayerPrefs.UseFile(null);
        SecretStore.UseFolder(null);
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
