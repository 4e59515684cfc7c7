namespace Engine;

/// <summary>
/// Small secrets (keys, tokens), one file each in a folder that only the user may enter (0700), every file readable
/// by the user alone (0600) from the moment it exists. Safe to use from several threads.
/// </summary>
public sealed class ProtectedFileStore
{
    /// <summary>The largest secret kept; anything bigger is not a small secret and belongs elsewhere.</summary>
    public const int maxValueLength = 1 << 20;

    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode FileMode600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode GroupAndOther = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    private readonly Lock m_lock = new();

    public ProtectedFileStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        this.folder = Path.GetFullPath(folder);
    }

    public string folder { get; }

    /// <summary>Names are file names: 1 to 64 of A-Z, a-z, 0-9, '_', '.', '-', and not "." or "..".</summary>
    public static bool IsValidName(string? name)
    {
        if (name is null || name.Length is 0 or > 64 || name is "." or "..")
            return false;
        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or '-'))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Reads a secret. False when there is none or it cannot be read (logged). A file that others may read is still
    /// read, but its mode is tightened to 0600 and a warning logged.
    /// </summary>
    public bool TryGet(string name, out byte[] value)
    {
        string file = FileOf(name);
        value = [];
        lock (m_lock)
        {
            try
            {
                if (!File.Exists(file))
                    return false;
                TightenFolder();
                Tighten(file, FileMode600);
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
                if (stream.Length > maxValueLength)
                {
                    PlatformLog.Error($"SecretStore: {PlatformLog.Quote(file)} is {stream.Length} bytes, more than a secret can be; ignoring it.");
                    return false;
                }
                byte[] bytes = new byte[stream.Length];
                stream.ReadExactly(bytes);
                value = bytes;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                PlatformLog.Error($"SecretStore: cannot read {PlatformLog.Quote(file)} ({e.Message}).");
                return false;
            }
        }
    }

    /// <summary>
    /// Keeps a secret, replacing any old one atomically. False (with an error line) when it could not be written, in
    /// which case the old value, if any, is still there.
    /// </summary>
    public bool Set(string name, byte[] value)
    {
        string file = FileOf(name);
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length > maxValueLength)
            throw new ArgumentException($"A secret holds at most {maxValueLength} bytes.", nameof(value));

        // '~' cannot appear in a name, so the temporary file never collides with a secret.
        string temporary = Path.Combine(folder, "~" + name + ".tmp");
        lock (m_lock)
        {
            try
            {
                CreateFolder();
                if (File.Exists(temporary))
                    File.Delete(temporary);
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
                if (!OperatingSystem.IsWindows())
                    options.UnixCreateMode = FileMode600;
                using (var stream = new FileStream(temporary, options))
                {
                    // The create mode passes through the umask, which may only remove bits; set it exactly anyway
                    // before the first byte goes in.
                    if (!OperatingSystem.IsWindows())
                        File.SetUnixFileMode(stream.SafeFileHandle, FileMode600);
                    stream.Write(value);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temporary, file, overwrite: true);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                PlatformLog.Error($"SecretStore: cannot write {PlatformLog.Quote(file)} ({e.Message}).");
                try
                {
                    File.Delete(temporary);
                }
                catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
                {
                    // The next Set replaces it.
                }
                return false;
            }
        }
    }

    /// <summary>Removes a secret; true when one was there and is gone.</summary>
    public bool Delete(string name)
    {
        string file = FileOf(name);
        lock (m_lock)
        {
            try
            {
                if (!File.Exists(file))
                    return false;
                File.Delete(file);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                PlatformLog.Error($"SecretStore: cannot delete {PlatformLog.Quote(file)} ({e.Message}).");
                return false;
            }
        }
    }

    // A bad name is the caller's mistake, never outside input, so it throws rather than logs.
    private string FileOf(string name)
    {
        if (!IsValidName(name))
            throw new ArgumentException($"A secret name is 1 to 64 of A-Z, a-z, 0-9, '_', '.', '-' (and not \".\" or \"..\"); got {PlatformLog.Quote(name, 80)}.", nameof(name));
        return Path.Combine(folder, name);
    }

    private void CreateFolder()
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        if (!Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder, FolderMode);
            File.SetUnixFileMode(folder, FolderMode);
            return;
        }
        TightenFolder();
    }

    private void TightenFolder() => Tighten(folder, FolderMode);

    private static void Tighten(string path, UnixFileMode wanted)
    {
        if (OperatingSystem.IsWindows())
            return;
        UnixFileMode mode = File.GetUnixFileMode(path);
        if ((mode & GroupAndOther) == 0)
            return;
        File.SetUnixFileMode(path, wanted);
        PlatformLog.Warning($"SecretStore: {PlatformLog.Quote(path)} was open to other users (mode {Convert.ToString((int)mode, 8)}); set it to {Convert.ToString((int)wanted, 8)}.");
    }
}
