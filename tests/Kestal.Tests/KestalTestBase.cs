using Engine;
using Kestal.CloudSync;
using Kestal.Save;
using Kestal.Storage;
using Kestal.Stubs;

namespace Kestal.Tests;

/// <summary>
/// A clean engine on a headless host and a fresh framework over a private data folder for each test, with the log
/// captured. <see cref="Restart"/> starts the framework over on the same files, as a new process would.
/// </summary>
public abstract class KestalTestBase : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly List<(string text, LogType type)> log = new();
    protected readonly string folder;
    readonly Action<string, LogType> m_listener;

    protected KestalTestBase()
    {
        folder = Path.Combine(Path.GetTempPath(), "kestal-tests-" + Guid.NewGuid().ToString("N"));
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
        PointAtFolder();
        ResetFramework();
    }

    protected string prefsPath => Path.Combine(folder, PlayerPrefs.fileName);
    protected string secretsFolder => Path.Combine(folder, SecretStore.folderName);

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

    /// <summary>Writes what is in memory, then opens everything again from the files.</summary>
    protected void Restart(bool save = true)
    {
        if (save)
        {
            SecurePlayerPrefs.Save();
            PlayerPrefs.Save();
        }
        // A write already asked for finishes on the old files, as it would before a new process opens them.
        SecurePlayerPrefs.WaitForWrites();
        PointAtFolder();
        ResetFramework();
    }

    protected static void InitStore() => SecurePlayerPrefs.Initialize();

    protected static void InitRegistry() => SaveCentral.Initialize();

    void PointAtFolder()
    {
        PlayerPrefs.UseFile(prefsPath);
        SecretStore.UseFolder(secretsFolder);
    }

    static void ResetFramework()
    {
        Main.ResetForTests();
        SaveCentral.ResetForTests();
        SecurePlayerPrefs.ResetForTests();
        SceneCore.ResetForTests();
        Cloud.Reset();
        // These tests run offline: the cloud layer stays inert and never starts the embedded server.
        FirebaseGeneral.Force(false);
        Kestal.Remote.ServerConfigs.ResetForTests();
        Kestal.Events.TimeEvents.ResetForTests();
        Publi.Reset();
    }

    public virtual void Dispose()
    {
        SecurePlayerPrefs.writerGate = null;
        SecurePlayerPrefs.WaitForWrites();
        Debug.RemoveListener(m_listener);
        ResetFramework();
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
