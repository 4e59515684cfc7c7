namespace Engine;

/// <summary>
/// The game's preferences: a <see cref="PreferenceStore"/> over "prefs.json" in <see cref="Application.persistentDataPath"/>,
/// opened on first use. Nothing reaches the disk until <see cref="Save"/>.
/// </summary>
public static class PlayerPrefs
{
    public const string fileName = "prefs.json";

    private static readonly Lock s_lock = new();
    private static PreferenceStore? s_store;
    private static string? s_path;

    /// <summary>The store behind the facade.</summary>
    public static PreferenceStore store
    {
        get
        {
            lock (s_lock)
                return s_store ??= new PreferenceStore(s_path ?? Path.Combine(Application.persistentDataPath, fileName));
        }
    }

    /// <summary>
    /// Points the facade at another file (null: back to the default one), read afresh on next use. Unsaved changes
    /// of the store being left are dropped, so save first when they matter.
    /// </summary>
    public static void UseFile(string? path)
    {
        lock (s_lock)
        {
            s_path = path is null ? null : Path.GetFullPath(path);
            s_store = null;
        }
    }

    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => store.SetString(key, value);
    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);
    public static bool HasKey(string key) => store.HasKey(key);
    public static void DeleteKey(string key) => store.DeleteKey(key);
    public static void DeleteAll() => store.DeleteAll();
    public static bool Save() => store.Save();
}
