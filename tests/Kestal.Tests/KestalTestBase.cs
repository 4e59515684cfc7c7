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
        {
            SecurePlayerPrefs.Save();
            PlayerPrefs.Save();
        }
        // A write already asked for finishes on the old files, as it would before a new process opens them.
        SecurePlayerPrefs.WaitForWrites();
        PointAtFolder();
        Reset();
    }

    /// <summary>A writer a test held back is let go first, so the reset's wait for the last write ends.</summary>
    protected override void Reset()
    {
        SecurePlayerPrefs.writerGate = null;
        base.Reset();
    }

    protected static void InitStore() => SecurePlayerPrefs.Initialize();

    protected static void InitRegistry() => SaveCentral.Initialize();
}
