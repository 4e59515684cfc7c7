namespace Engine;

/// <summary>
/// Protected storage for small secrets: a <see cref="ProtectedFileStore"/> over "secrets" in
/// <see cref="Application.persistentDataPath"/>, opened on first use.
/// </summary>
public static class SecretStore
{
    public const string folderName = "secrets";

    private static readonly Lock s_lock = new();
    private static ProtectedFileStore? s_store;
    private static string? s_folder;

    /// <summary>The store behind the facade.</summary>
    public static ProtectedFileStore store
    {
        get
        {
            lock (s_lock)
                return s_store ??= new ProtectedFileStore(s_folder ?? Path.Combine(Application.persistentDataPath, folderName));
        }
    }

    /// <summary>Points the facade at another folder (null: back to the default one).</summary>
    public static void UseFolder(string? folder)
    {
        lock (s_lock)
        {
            s_folder = folder is null ? null : Path.GetFullPath(folder);
            s_store = null;
        }
    }

    public static bool TryGet(string name, out byte[] value) => store.TryGet(name, out value);
    public static bool Set(string name, byte[] value) => store.Set(name, value);
    public static bool Delete(string name) => store.Delete(name);
}
