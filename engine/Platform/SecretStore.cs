namespace Engine;

/// <summary>
/// Protected storage for small secrets: a <see cref="ProtectedFileStore"/> over "secrets" in
/// <see cref="Application.persistentDataPath"/>, opened on first use.
/// </summary>
public static class SecretStore
{
    public const string folderName = "secrets";

    private static readonly Lock m_lock = new();
    private static ProtectedFileStore? m_store;
    private static string? m_folder;

    /// <summary>The store behind the facade.</summary>
    public static ProtectedFileStore store
    {
        get
        {
            lock (m_lock)
                return m_store ??= new ProtectedFileStore(m_folder ?? Path.Combine(Application.persistentDataPath, folderName));
        }
    }

    /// <summary>Points the facade at another folder (null: back to the default one).</summary>
    public static void UseFolder(string? folder)
    {
        lock (m_lock)
        {
            m_folder = folder is null ? null : Path.GetFullPath(folder);
            m_store = null;
        }
    }

    public static bool TryGet(string name, out byte[] value) => store.TryGet(name, out value);
    public static bool Set(string name, byte[] value) => store.Set(name, value);
    public static bool Delete(string name) => store.Delete(name);
}
