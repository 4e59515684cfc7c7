using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>Facts about the machine the program runs on.</summary>
public static class SystemInfo
{
    private const string GeneratedIdFile = "device-id";

    private static readonly Lock s_lock = new();
    private static string? s_deviceUniqueIdentifier;
    private static int s_systemMemorySize = -1;

    public const string deviceModel = "PC";

    public static string operatingSystem => RuntimeInformation.OSDescription;

    /// <summary>
    /// Stable for one user on one machine and the same across runs: the SHA-256 (64 lower-case hex digits) of the
    /// machine id and the user name. The raw machine id is never handed out, since other programs use it too.
    /// </summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            lock (s_lock)
                return s_deviceUniqueIdentifier ??= ComputeDeviceIdentifier();
        }
    }

    /// <summary>Physical memory in megabytes (the container's limit where one is set lower).</summary>
    public static int systemMemorySize
    {
        get
        {
            if (s_systemMemorySize < 0)
                s_systemMemorySize = ReadMemorySize();
            return s_systemMemorySize;
        }
    }

    /// <summary>Where the machine id is looked for, in order; tests point these at their own files.</summary>
    internal static string[] machineIdPaths = DefaultMachineIdPaths();

    internal static void ResetForTests()
    {
        lock (s_lock)
        {
            s_deviceUniqueIdentifier = null;
            machineIdPaths = DefaultMachineIdPaths();
        }
    }

    private static string[] DefaultMachineIdPaths() => ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    private static string ComputeDeviceIdentifier()
    {
        string machineId = ReadMachineId() ?? GeneratedMachineId();
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(machineId + ":" + Environment.UserName));
        return Convert.ToHexStringLower(hash);
    }

    private static string? ReadMachineId()
    {
        foreach (string path in machineIdPaths)
        {
            string? id = ReadIdFile(path);
            if (id is not null)
                return id;
        }
        return null;
    }

    // Containers and minimal systems may have no machine id; keep one of our own in the data folder instead.
    private static string GeneratedMachineId()
    {
        string path = Path.Combine(Application.persistentDataPath, GeneratedIdFile);
        string? stored = ReadIdFile(path);
        if (stored is not null)
            return stored;

        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        string temporary = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.ASCII.GetBytes(id + "\n"));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The identifier still holds for this run; the next run will make another.
            PlatformLog.Error($"SystemInfo.deviceUniqueIdentifier: cannot keep the generated id in {PlatformLog.Quote(path)} ({e.Message}).");
        }
        return id;
    }

    private static string? ReadIdFile(string path)
    {
        try
        {
            if (!File.Exists(path))
                return null;
            string id = File.ReadAllText(path).Trim();
            return id.Length is > 0 and <= 256 ? id : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"SystemInfo: cannot read {PlatformLog.Quote(path)} ({e.Message}).");
            return null;
        }
    }

    private static int ReadMemorySize()
    {
        long bytes = 0;
        try
        {
            // "MemTotal:       16314520 kB"
            foreach (string line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal))
                    continue;
                string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kilobytes))
                    bytes = kilobytes * 1024;
                break;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bytes = 0;
        }
        long limit = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        if (bytes <= 0 || (limit > 0 && limit < bytes))
            bytes = limit;
        return (int)Math.Clamp(bytes / (1024 * 1024), 0, int.MaxValue);
    }
}
