using Engine;
using Kestal.Save;
using Kestal.Storage;

namespace Game.Balancing;

/// <summary>
/// The player state the balancing tools play on: a store of its own in a fresh folder, opened before anything opens
/// the player's. The tools draw chests, add currency and wipe preferences on it; the player's save is never opened in
/// such a run and the cloud layer is never started, so nothing of it is synced.
/// </summary>
public static class ToolPlayerState
{
    public static bool active { get; private set; }
    public static string? folder { get; private set; }

    /// <summary>
    /// Points the store at <paramref name="_folder"/> and brings the player-state store, progression and the chest
    /// slots up on it. Refused (false, an error line) once a store is open in this process: that one may be the
    /// player's.
    /// </summary>
    public static bool Begin(string _folder)
    {
        if (active)
            return true;
        if (!UseFolder(_folder))
            return false;
        active = true;
        SaveCentral.Initialize();
        GeneralStats.Initialize();
        DailySystem.Initialize();
        Progression.Initialize();
        SlotManager.Initialize();
        Debug.Log("TOOLS: playing on a throwaway player state in " + _folder);
        return true;
    }

    /// <summary>Points the store and the secrets at a folder of their own; refused once a store is open.</summary>
    public static bool UseFolder(string _folder)
    {
        if (SecurePlayerPrefs.initialized || SaveCentral.initialized)
        {
            Debug.LogError("TOOLS: a player store is already open in this run; the tools need a throwaway state and stay off");
            return false;
        }
        Directory.CreateDirectory(_folder);
        PlayerPrefs.UseFile(Path.Combine(_folder, PlayerPrefs.fileName));
        SecretStore.UseFolder(Path.Combine(_folder, SecretStore.folderName));
        folder = _folder;
        return true;
    }

    /// <summary>A fresh folder under the temporary cache for one run of the tools.</summary>
    public static string NewFolder() => Path.Combine(Application.temporaryCachePath, "tools-state-" + Guid.NewGuid().ToString("N"));

    /// <summary>True when the tools may write player state; logs why not otherwise.</summary>
    public static bool Check(string _who)
    {
        if (active)
            return true;
        Debug.LogError(_who + ": refused, the tools run only on a throwaway player state");
        return false;
    }

    internal static void ResetForTests()
    {
        active = false;
        folder = null;
    }
}
