using Engine;
using Kestal.Save;
using Kestal.Storage;

namespace Kestal.Tests;

/// <summary>
/// A clean engine on a headless host and a fresh framework over a private data folder for each test, with the log
/// captured. <see cref="Restart"/> starts the framework over on the same files, as a new process would.
/// </summary>
public abstract class KestalTestBase : FrameworkTestBase
{
    protected KestalTestBase()
        : base("kestal-tests-")
    {
    }

    /// <summary>Writes what is in memory, then opens everything again from the files.</summary>
    protected void Restart(bool save = true)
    {
        if (save)
            PlayerPrefs.Save();
        PointAtFolder();
        Reset();
    }

    protected static void InitStore() => SecurePlayerPrefs.Initialize();

    protected static void InitRegistry() => SaveCentral.Initialize();
}
