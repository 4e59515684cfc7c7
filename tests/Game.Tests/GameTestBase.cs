using Engine;
using Kestal;
using Kestal.Save;
using Kestal.Storage;

namespace Game.Tests;

/// <summary>
/// A clean engine on a headless host, a fresh framework over a private data folder and empty game stores for each
/// test, reading the repository's authored resources unless a test points elsewhere. The log is captured.
/// </summary>
public abstract class GameTestBase : FrameworkTestBase
{
    protected GameTestBase()
        : base("game-tests-")
    {
        Resources.root = RepoPaths.resources;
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
        Reset();
        PointAtFolder();
    }

    protected override void Reset()
    {
        // Game tests run offline: the cloud layer stays inert and never starts the embedded server.
        FrameworkReset.Core(false);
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
}
