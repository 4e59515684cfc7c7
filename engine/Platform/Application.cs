using System.Diagnostics;
using System.Reflection;

namespace Engine;

/// <summary>
/// The running program as the game sees it: who made it, where its files live, the user's language, the network and
/// the way out. Main-thread use; the paths may also be read from worker threads.
/// </summary>
public static class Application
{
    public const string platform = "Linux";

    private static readonly Lock s_lock = new();

    private static string s_companyName = "DefaultCompany";
    private static string s_productName = DefaultProductName();
    private static string s_version = EntryAssemblyVersion();

    private static string? s_dataPath;
    private static string? s_packagePath;
    private static string? s_persistentDataPath;
    private static string? s_temporaryCachePath;
    private static string? s_dataOverride;
    private static string? s_packageOverride;
    private static string? s_persistentOverride;
    private static string? s_cacheOverride;

    private static SystemLanguage? s_systemLanguage;
    private static SystemLanguage? s_languageOverride;

    private static NetworkReachability? s_reachabilityOverride;
    private static NetworkReachability s_reachability;
    private static long s_reachabilityStamp;
    private static bool s_reachabilityKnown;

    private static bool s_isQuitting;

    /// <summary>Raised once, by the first <see cref="Quit"/>; the host closes the window or stops stepping.</summary>
    public static event Action? quitting;

    /// <summary>
    /// Names the program. Call once at start-up, before anything reads a path: the names become folder names under
    /// the user's data and cache homes. A null or empty version keeps the entry assembly's version.
    /// </summary>
    public static void Configure(string companyName, string productName, string? version = null)
    {
        CheckFolderName(companyName, nameof(companyName));
        CheckFolderName(productName, nameof(productName));
        lock (s_lock)
        {
            s_companyName = companyName;
            s_productName = productName;
            s_version = string.IsNullOrEmpty(version) ? EntryAssemblyVersion() : version;
            s_persistentDataPath = null;
            s_temporaryCachePath = null;
        }
    }

    public static string companyName => s_companyName;
    public static string productName => s_productName;
    public static string version => s_version;

    /// <summary>
    /// The folder the game loads its assets from: "assets" beside the executable, else the nearest "assets" above the
    /// working directory that holds "Resources" (so a run from the repository finds the source tree's assets).
    /// </summary>
    public static string dataPath
    {
        get
        {
            lock (s_lock)
                return s_dataPath ??= s_dataOverride ?? FindDataPath(AppContext.BaseDirectory, Directory.GetCurrentDirectory());
        }
    }

    /// <summary>The application package file; by default "package.zip" beside <see cref="dataPath"/>.</summary>
    public static string packagePath
    {
        get
        {
            lock (s_lock)
                return s_packagePath ??= s_packageOverride ?? Path.GetFullPath(Path.Combine(dataPath, "..", "package.zip"));
        }
    }

    /// <summary>The user's data folder for this program ($XDG_DATA_HOME/company/product); created on first read.</summary>
    public static string persistentDataPath
    {
        get
        {
            lock (s_lock)
                return s_persistentDataPath ??= EnsureFolder(s_persistentOverride ?? UserFolder("XDG_DATA_HOME", ".local/share"));
        }
    }

    /// <summary>The user's cache folder for this program ($XDG_CACHE_HOME/company/product); created on first read.</summary>
    public static string temporaryCachePath
    {
        get
        {
            lock (s_lock)
                return s_temporaryCachePath ??= EnsureFolder(s_cacheOverride ?? UserFolder("XDG_CACHE_HOME", ".cache"));
        }
    }

    /// <summary>
    /// Points the given folders (and the package file) elsewhere, for tests and headless runs; a null argument
    /// leaves that path as it is.
    /// </summary>
    public static void OverridePaths(string? data = null, string? persistent = null, string? cache = null, string? package = null)
    {
        lock (s_lock)
        {
            if (data is not null)
            {
                s_dataOverride = Path.GetFullPath(data);
                s_dataPath = null;
                s_packagePath = null;
            }
            if (persistent is not null)
            {
                s_persistentOverride = Path.GetFullPath(persistent);
                s_persistentDataPath = null;
            }
            if (cache is not null)
            {
                s_cacheOverride = Path.GetFullPath(cache);
                s_temporaryCachePath = null;
            }
            if (package is not null)
            {
                s_packageOverride = Path.GetFullPath(package);
                s_packagePath = null;
            }
        }
    }

    /// <summary>The user's interface language from LC_ALL, LC_MESSAGES or LANG; read once.</summary>
    public static SystemLanguage systemLanguage
    {
        get
        {
            if (s_languageOverride is { } forced)
                return forced;
            return s_systemLanguage ??= LocaleParser.FromEnvironment(environment);
        }
    }

    /// <summary>Forces the reported language (null goes back to the locale).</summary>
    public static void SetLanguageOverride(SystemLanguage? language) => s_languageOverride = language;

    /// <summary>
    /// Whether some interface could reach the internet. Cheap to read every frame: the interfaces are looked at
    /// again at most once a second of real time.
    /// </summary>
    public static NetworkReachability internetReachability
    {
        get
        {
            if (s_reachabilityOverride is { } forced)
                return forced;
            lock (s_lock)
            {
                long now = realTimeStamp();
                if (!s_reachabilityKnown || now - s_reachabilityStamp >= Stopwatch.Frequency)
                {
                    s_reachability = reachabilityProbe();
                    s_reachabilityStamp = now;
                    s_reachabilityKnown = true;
                }
                return s_reachability;
            }
        }
    }

    /// <summary>Forces the reported reachability, to simulate going offline (null goes back to the interfaces).</summary>
    public static void SetReachabilityOverride(NetworkReachability? reachability) => s_reachabilityOverride = reachability;

    public static bool isQuitting => s_isQuitting;

    /// <summary>Asks the host to close. Later calls do nothing, so every listener hears about it exactly once.</summary>
    public static void Quit()
    {
        Action? listeners;
        lock (s_lock)
        {
            if (s_isQuitting)
                return;
            s_isQuitting = true;
            listeners = quitting;
        }
        if (listeners is null)
            return;
        // A failing listener must not keep the others (and the host) from hearing that the program is closing.
        foreach (Action listener in listeners.GetInvocationList().Cast<Action>())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                PlatformLog.Error($"Application.quitting listener failed: {e}");
            }
        }
    }

    /// <summary>
    /// Opens an absolute http or https address in the desktop's browser. Anything else (other schemes, relative or
    /// malformed addresses, whitespace) is refused with an error line. True when the opener was started.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!UrlOpener.TryNormalize(url, out string address, out string reason))
        {
            PlatformLog.Error($"Application.OpenURL refused {PlatformLog.Quote(url)}: {reason}.");
            return false;
        }
        if (!urlLauncher(address))
            return false;
        lock (s_lock)
        {
            lastOpenedURL = address;
            openedURLCount++;
        }
        return true;
    }

    /// <summary>The last address handed to the opener, in canonical form; null before the first.</summary>
    public static string? lastOpenedURL { get; private set; }

    /// <summary>How many addresses were handed to the opener.</summary>
    public static int openedURLCount { get; private set; }

    /// <summary>Set by the host when the window gains or loses focus.</summary>
    public static bool isFocused { get; set; } = true;

    /// <summary>Frames per second the window host aims at; 0 or less runs unthrottled.</summary>
    public static int targetFrameRate { get; set; } = 60;

    /// <summary>Whether the host keeps stepping while the window is unfocused.</summary>
    public static bool runInBackground { get; set; }

    /// <summary>Starts the opener for a checked address; tests swap it so that no browser starts.</summary>
    internal static Func<string, bool> urlLauncher = UrlOpener.LaunchWithXdgOpen;

    /// <summary>Reads an environment variable; tests hand in their own so the process environment stays untouched.</summary>
    internal static Func<string, string?> environment = Environment.GetEnvironmentVariable;

    internal static Func<NetworkReachability> reachabilityProbe = NetworkProbe.Probe;

    /// <summary>Real time in <see cref="Stopwatch.Frequency"/> ticks, for the reachability refresh.</summary>
    internal static Func<long> realTimeStamp = Stopwatch.GetTimestamp;

    /// <summary>Puts every setting back as at start-up, so tests cannot leak into one another.</summary>
    internal static void ResetForTests()
    {
        lock (s_lock)
        {
            s_companyName = "DefaultCompany";
            s_productName = DefaultProductName();
            s_version = EntryAssemblyVersion();
            s_dataPath = s_packagePath = s_persistentDataPath = s_temporaryCachePath = null;
            s_dataOverride = s_packageOverride = s_persistentOverride = s_cacheOverride = null;
            s_systemLanguage = null;
            s_languageOverride = null;
            s_reachabilityOverride = null;
            s_reachabilityKnown = false;
            s_isQuitting = false;
            quitting = null;
            lastOpenedURL = null;
            openedURLCount = 0;
            isFocused = true;
            runInBackground = false;
            urlLauncher = UrlOpener.LaunchWithXdgOpen;
            environment = Environment.GetEnvironmentVariable;
            reachabilityProbe = NetworkProbe.Probe;
            realTimeStamp = Stopwatch.GetTimestamp;
        }
    }

    private static void CheckFolderName(string name, string parameter)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name, parameter);
        if (name is "." or ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains('\\'))
            throw new ArgumentException($"{parameter} becomes a folder name and cannot be \"{name}\".", parameter);
    }

    private static string DefaultProductName() => Assembly.GetEntryAssembly()?.GetName().Name ?? "Game";

    private static string EntryAssemblyVersion()
        => ReleaseVersion(Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    internal static string ReleaseVersion(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational))
            return "0.0.0";
        // The SDK appends "+<commit>" to the informational version; players see only the release number.
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        string release = plus >= 0 ? informational[..plus] : informational;
        return release.Length > 0 ? release : "0.0.0";
    }

    // The XDG base-directory rules: the variable counts only when it holds an absolute path, else ~/<fallback>.
    private static string UserFolder(string variable, string fallback)
    {
        string? root = environment(variable);
        if (string.IsNullOrEmpty(root) || !Path.IsPathFullyQualified(root))
        {
            string? home = environment("HOME");
            if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home))
                home = Path.GetTempPath();
            root = Path.Combine(home, fallback);
        }
        return Path.Combine(root, s_companyName, s_productName);
    }

    private static string EnsureFolder(string path)
    {
        try
        {
            // Folders made here hold the player's own data: readable by the user alone, as the XDG rules ask.
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(path);
            else
                Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"Application: cannot create the folder {PlatformLog.Quote(path)} ({e.Message}).");
        }
        return path;
    }

    internal static string FindDataPath(string executableFolder, string workingFolder)
    {
        string besideExecutable = Path.Combine(executableFolder, "assets");
        if (Directory.Exists(besideExecutable))
            return Path.GetFullPath(besideExecutable);
        for (DirectoryInfo? folder = new(workingFolder); folder is not null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Resources")))
                return candidate;
        }
        PlatformLog.Warning($"Application.dataPath: no assets folder beside the executable or above {PlatformLog.Quote(workingFolder)}; using {PlatformLog.Quote(besideExecutable)}.");
        return Path.GetFullPath(besideExecutable);
    }
}
