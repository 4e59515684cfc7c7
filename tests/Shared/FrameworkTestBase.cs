using Engine;
using Kestal;
using Kestal.CloudSync;
using Kestal.Events;
using Kestal.Remote;
using Kestal.Save;
using Kestal.Storage;

namespace Tests.Shared;

/// <summary>
/// A fresh framework over the fixture's private folder (the store file and the secrets live in it), on a clean
/// engine, for each test. Fixtures with more static services to start over override <see cref="Reset"/>.
/// </summary>
public abstract class FrameworkTestBase : TestBase
{
    protected FrameworkTestBase(string _prefix)
        : base(_prefix)
    {
        PointAtFolder();
        Reset();
    }

    protected string prefsPath => Path.Combine(folder, PlayerPrefs.fileName);

    protected string secretsFolder => Path.Combine(folder, SecretStore.folderName);

    /// <summary>The store file and the secrets in the fixture's folder.</summary>
    protected void PointAtFolder() => FrameworkReset.UseFolder(folder);

    /// <summary>Every static service back to its start; the cloud layer stays offline.</summary>
    protected virtual void Reset() => FrameworkReset.Core(false);

    public override void Dispose()
    {
        Reset();
        FrameworkReset.UseFolder(null);
        base.Dispose();
    }
}

/// <summary>Starting the framework's static services over, as a new process would find them.</summary>
internal static class FrameworkReset
{
    /// <summary>
    /// The start-up host, the store, the save registry, the cloud layer, remote configuration, timed events and ads.
    /// <paramref name="_cloudUsable"/> forces the cloud layer usable or inert (tests that must never start the
    /// embedded server force it off); null leaves it to the settings.
    /// </summary>
    public static void Core(bool? _cloudUsable)
    {
        Main.ResetForTests();
        SaveCentral.ResetForTests();
        SecurePlayerPrefs.ResetForTests();
        SceneCore.ResetForTests();
        Cloud.Reset();
        FirebaseGeneral.Force(_cloudUsable);
        ServerConfigs.ResetForTests();
        TimeEvents.ResetForTests();
        Publi.Reset();
    }

    /// <summary>The store file and the secrets folder inside <paramref name="_folder"/>; null lets go of both.</summary>
    public static void UseFolder(string? _folder)
    {
        PlayerPrefs.UseFile(_folder is null ? null : Path.Combine(_folder, PlayerPrefs.fileName));
        SecretStore.UseFolder(_folder is null ? null : Path.Combine(_folder, SecretStore.folderName));
    }
}
