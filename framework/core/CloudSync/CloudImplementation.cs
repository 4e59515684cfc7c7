/*
 * Base of the backends that Cloud drives: it holds the sign-in state and identity cells, and the
 * steps a subclass overrides. Once the backend is initialized and logged in, a cycle goes to
 * Handshake or Register, as CheckRegistration answers, and the handshake's answer leads to Upload
 * or Synchronize. GetEnabled is false by default, which keeps Cloud's gate shut.
 */
using Kestal.Prefs;
using Kestal.Save;

namespace Kestal.CloudSync;

/// <summary>A cloud backend: sign-in, registration, handshake, download, upload and erase, and the value readers.</summary>
public abstract class CloudImplementation
{
    public PrefString? id;
    public PrefString? deviceIDcached;
    public PrefString? crossDeviceIDcached;
    public bool initialized;
    public bool logged;
    public bool logging;
    public string name = "";
    public bool isSynchronizing;

    /// <summary>
    /// Leaves initialized false; until it is set, the gate calls this again and starts no cycle.
    /// </summary>
    public virtual void Initialize() => InitializeValues("no_name");

    /// <summary>The identity cells: never uploaded (NoCloud), so each device keeps its own.</summary>
    public virtual void InitializeValues(string _name)
    {
        name = _name;
        // The name is part of the key, so "abc" gives "kestal_cloud_abc_id" and renaming a backend
        // loses its stored identity.
        id = SaveCentral.GetPref("kestal_cloud_" + name + "_id", "", true, Pref.MergeType.NoCloud);
        crossDeviceIDcached = SaveCentral.GetPref("kestal_cloud_" + name + "_crossDeviceID", "", true, Pref.MergeType.NoCloud);
        deviceIDcached = SaveCentral.GetPref("kestal_cloud_" + name + "_deviceID", "", true, Pref.MergeType.NoCloud);
    }

    public virtual void Login() { }

    public virtual void Register() { }

    public virtual bool CheckRegistration() => false;

    public virtual void Handshake() { }

    public virtual void Synchronize() => EndedSynchronize();

    public virtual void Synchronize(bool _force)
    {
        // Unforced calls are dropped until EndedSynchronize lowers the flag.
        if (!_force && isSynchronizing)
            return;
        isSynchronizing = true;
        Synchronize();
    }

    public virtual void EndedSynchronize() => isSynchronizing = false;

    public virtual void Upload(CloudData? _data) { }

    public virtual void Erase(Action? _onEnded) { }

    public virtual bool GetEnabled() => false;

    public abstract int ParseInt(object? _value);

    public abstract long ParseLong(object? _value);

    public abstract float ParseFloat(object? _value);

    public abstract bool ParseBool(object? _value);

    public abstract string ParseString(object? _value);

    public abstract IReadOnlyDictionary<string, object?> ParseDict(object? _value);

    /// <summary>
    /// Five characters is the minimum: "abcd" fails, "abcde" passes.
    /// </summary>
    public static bool ValidID(string? _key) => !string.IsNullOrEmpty(_key) && _key.Length > 4;
}
