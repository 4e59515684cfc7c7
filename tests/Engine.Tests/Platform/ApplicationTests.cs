/*
 * Exercises the static Application service: opening URLs, quitting, folder and package paths,
 * version text, language, network reachability and the properties set by the host. The constructor
 * resets that shared state and swaps the URL opener and the environment lookup for in-memory
 * versions, so tests steer it through m_environment and read what it did from m_launched and
 * m_log. Dispose resets it again, and the platform collection keeps other tests of the static
 * services from running at the same time. The probe and address tests call NetworkProbe directly.
 */
using System.Net;

namespace Engine.Tests;

[Collection(PlatformCollection.name)]
public sealed class ApplicationTests : IDisposable
{
    private readonly PlatformTestFolder m_folder = new();
    /// <summary>
    /// Starts listening before the constructor body runs, since field initialisers come first, so
    /// an error logged during the reset would also be counted by the tests that check m_log.
    /// </summary>
    private readonly PlatformLogCapture m_log = new();
    /// <summary>
    /// Holds the URLs in the exact form the replacement opener received them.
    /// </summary>
    private readonly List<string> m_launched = [];
    private readonly Dictionary<string, string> m_environment = [];

    /// <summary>
    /// The reset must come before the two assignments, as running it afterwards could discard them.
    /// A name absent from m_environment reads as null, just like an unset variable, so the real
    /// environment of the machine has no say.
    /// </summary>
    public ApplicationTests()
    {
        Application.ResetForTests();
        Application.urlLauncher = url =>
        {
            m_launched.Add(url);
            return true;
        };
        Application.environment = name => m_environment.GetValueOrDefault(name);
    }

    public void Dispose()
    {
        Application.ResetForTests();
        m_log.Dispose();
        m_folder.Dispose();
    }

    /// <summary>
    /// The opener receives the normalised address: scheme and host in lower case and a slash after
    /// a bare host. The case of the path, the query, the fragment, the user part and the port stay
    /// as given.
    /// </summary>
    [Theory]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("https://example.com/path?q=1&r=a%20b#frag", "https://example.com/path?q=1&r=a%20b#frag")]
    [InlineData("HTTPS://Example.COM/Page", "https://example.com/Page")]
    [InlineData("https://user@example.com:8443/x", "https://user@example.com:8443/x")]
    public void OpenURL_HandsWebAddressesToTheOpener(string url, string expected)
    {
        Assert.True(Application.OpenURL(url));
        Assert.Equal([expected], m_launched);
        Assert.Equal(expected, Application.lastOpenedURL);
        Assert.Equal(1, Application.openedURLCount);
        Assert.Empty(m_log.errors);
    }

    /// <summary>
    /// Only absolute http and https addresses with a host pass. The rows cover other schemes,
    /// relative and rooted paths, blanks, control characters, and texts starting with a dash, which
    /// a command-line opener could take for an option.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("relative/page.html")]
    [InlineData("/etc/passwd")]
    [InlineData("http://a b")]
    [InlineData("https://example.com/\n--new-window")]
    [InlineData("https://example.com/\u0007")]
    [InlineData(" https://example.com")]
    [InlineData("-x")]
    [InlineData("--help")]
    [InlineData("http://")]
    [InlineData("")]
    [InlineData(null)]
    public void OpenURL_RefusesEverythingElse_WithAnErrorLine(string? url)
    {
        Assert.False(Application.OpenURL(url!));
        Assert.Empty(m_launched);
        Assert.Null(Application.lastOpenedURL);
        Assert.Equal(0, Application.openedURLCount);
        string error = Assert.Single(m_log.errors);
        // The message stays on one line even for the row whose URL contains a line break, so a URL
        // cannot forge a second log line.
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void OpenURL_ReportsAFailedOpener()
    {
        // The opener itself reports failure for a valid address. The count and the last URL are
        // updated only on success, so both keep their initial values.
        Application.urlLauncher = _ => false;
        Assert.False(Application.OpenURL("https://example.com/"));
        Assert.Equal(0, Application.openedURLCount);
        Assert.Null(Application.lastOpenedURL);
    }

    [Fact]
    public void Quit_RaisesOnce_AndAFailingListenerDoesNotStopTheOthers()
    {
        int heard = 0;
        // The failing listener is registered first, so the second is reached only if exceptions
        // are caught per listener rather than around the whole event.
        Application.quitting += () => throw new InvalidOperationException("listener bug");
        Application.quitting += () => heard++;

        Assert.False(Application.isQuitting);
        Application.Quit();
        // The second call must raise nothing: a repeat would make heard 2 and log the listener's
        // failure twice.
        Application.Quit();

        Assert.True(Application.isQuitting);
        Assert.Equal(1, heard);
        Assert.Single(m_log.errors);
    }

    /// <summary>
    /// Each path is the XDG base folder, then the company, then the product. The tests create
    /// neither folder themselves, so finding them on disk shows that reading the property made
    /// them.
    /// </summary>
    [Fact]
    public void UserFolders_FollowXdg_AndAreCreatedPrivateOnFirstRead()
    {
        m_environment["XDG_DATA_HOME"] = m_folder.Combine("xdg-data");
        m_environment["XDG_CACHE_HOME"] = m_folder.Combine("xdg-cache");
        Application.Configure("Acme", "Lanes", "2.1.0");

        string data = Application.persistentDataPath;
        Assert.Equal(m_folder.Combine("xdg-data", "Acme", "Lanes"), data);
        Assert.True(Directory.Exists(data));
        Assert.Equal(m_folder.Combine("xdg-cache", "Acme", "Lanes"), Application.temporaryCachePath);
        Assert.True(Directory.Exists(Application.temporaryCachePath));
        // Unix modes do not exist on Windows, where GetUnixFileMode throws. Elsewhere the folder
        // must be open to its owner alone, mode 700.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
        Assert.Equal("Acme", Application.companyName);
        Assert.Equal("Lanes", Application.productName);
        Assert.Equal("2.1.0", Application.version);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/data")]
    public void UserFolders_IgnoreAMissingOrRelativeXdgVariable(string? xdgDataHome)
    {
        // The null row leaves the variable unset, while the empty row sets it to an empty text;
        // both must fall back to the folders under HOME, as must a relative path. The cache
        // variable is unset in all three rows.
        if (xdgDataHome is not null)
            m_environment["XDG_DATA_HOME"] = xdgDataHome;
        m_environment["HOME"] = m_folder.Combine("home");
        Application.Configure("Acme", "Lanes");

        Assert.Equal(m_folder.Combine("home", ".local", "share", "Acme", "Lanes"), Application.persistentDataPath);
        Assert.Equal(m_folder.Combine("home", ".cache", "Acme", "Lanes"), Application.temporaryCachePath);
    }

    [Fact]
    public void OverridePaths_SetsEachPath_AndThePackageFollowsTheData()
    {
        // No package is given, so it is derived as package.zip beside the data folder: game/assets
        // leads to game/package.zip.
        Application.OverridePaths(data: m_folder.Combine("game", "assets"), persistent: m_folder.Combine("p"), cache: m_folder.Combine("c"));
        Assert.Equal(m_folder.Combine("game", "assets"), Application.dataPath);
        Assert.Equal(m_folder.Combine("game", "package.zip"), Application.packagePath);
        Assert.Equal(m_folder.Combine("p"), Application.persistentDataPath);
        Assert.Equal(m_folder.Combine("c"), Application.temporaryCachePath);

        // Arguments left out keep their earlier values, so naming only the package must not
        // disturb the persistent path.
        Application.OverridePaths(package: m_folder.Combine("elsewhere.zip"));
        Assert.Equal(m_folder.Combine("elsewhere.zip"), Application.packagePath);
        Assert.Equal(m_folder.Combine("p"), Application.persistentDataPath);
    }

    [Fact]
    public void DataPath_PrefersAssetsBesideTheExecutable_ElseWalksUpToTheRepository()
    {
        string repository = m_folder.Combine("repo");
        Directory.CreateDirectory(Path.Combine(repository, "assets", "Resources"));
        string working = Path.Combine(repository, "app", "bin", "Debug");
        Directory.CreateDirectory(working);
        string executable = m_folder.Combine("install");
        Directory.CreateDirectory(executable);

        // The executable folder exists but holds no assets folder yet, so the search starts at the
        // working folder and climbs three levels, from repo/app/bin/Debug to repo.
        Assert.Equal(Path.Combine(repository, "assets"), Application.FindDataPath(executable, working));

        // The same call now gives another answer: an assets folder beside the executable wins,
        // even an empty one.
        Directory.CreateDirectory(Path.Combine(executable, "assets"));
        Assert.Equal(Path.Combine(executable, "assets"), Application.FindDataPath(executable, working));
    }

    /// <summary>
    /// Company and product each become one folder level, so blanks, the parent folder and both
    /// kinds of slash are refused, whichever platform runs the test. ThrowsAny also accepts
    /// subclasses of ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    public void Configure_RefusesNamesThatAreNotFolderNames(string name)
    {
        Assert.ThrowsAny<ArgumentException>(() => Application.Configure(name, "Lanes"));
        Assert.ThrowsAny<ArgumentException>(() => Application.Configure("Acme", name));
    }

    /// <summary>
    /// The text is cut at the plus sign, which keeps a pre-release part such as -beta.1. When
    /// nothing is left in front of it, or there was no text, the version is 0.0.0.
    /// </summary>
    [Theory]
    [InlineData("1.4.2+0123abcd", "1.4.2")]
    [InlineData("1.4.2-beta.1+sha.5", "1.4.2-beta.1")]
    [InlineData("3.0", "3.0")]
    [InlineData("+abc", "0.0.0")]
    [InlineData("", "0.0.0")]
    [InlineData(null, "0.0.0")]
    public void Version_DropsTheCommitSuffix(string? informational, string expected)
    {
        Assert.Equal(expected, Application.ReleaseVersion(informational));
    }

    [Fact]
    public void SystemLanguage_ComesFromTheLocaleOnce_AndCanBeForced()
    {
        m_environment["LANG"] = "fr_FR.UTF-8";
        Assert.Equal(SystemLanguage.French, Application.systemLanguage);

        // An override beats the locale until it is cleared with null, after which the language
        // from LANG shows again.
        Application.SetLanguageOverride(SystemLanguage.Korean);
        Assert.Equal(SystemLanguage.Korean, Application.systemLanguage);
        Application.SetLanguageOverride(null);
        Assert.Equal(SystemLanguage.French, Application.systemLanguage);
    }

    /// <summary>
    /// Time comes from the local variable now, in Stopwatch ticks, so the test moves the clock by
    /// hand and never sleeps. The probe counts its calls and returns whatever answer holds at that
    /// moment.
    /// </summary>
    [Fact]
    public void Reachability_IsProbedAtMostOnceASecond_WithoutAllocatingBetween()
    {
        long now = 0;
        int probes = 0;
        NetworkReachability answer = NetworkReachability.ReachableViaLocalAreaNetwork;
        Application.realTimeStamp = () => now;
        Application.reachabilityProbe = () =>
        {
            probes++;
            return answer;
        };

        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);
        // The network changes right after the first read, yet the cached answer must be returned
        // until a second has passed.
        answer = NetworkReachability.NotReachable;
        // Measured after the first read, so one-time allocations and the probe itself stay out of
        // the count. The counter covers this thread only, so work on other threads cannot disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 1000; frame++)
        {
            // Each step is one tick short of a millisecond, so the 1000 steps together stay just
            // under the second that would trigger a new probe.
            now += System.Diagnostics.Stopwatch.Frequency / 1000 - 1;
            _ = Application.internetReachability;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, probes);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);

        now += System.Diagnostics.Stopwatch.Frequency;
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
        Assert.Equal(2, probes);
    }

    [Fact]
    public void Reachability_OverrideWins_UntilCleared()
    {
        Application.reachabilityProbe = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        // The override is set before the first read and contradicts the probe, so the answer can
        // only come from it; null hands the decision back to the probe.
        Application.SetReachabilityOverride(NetworkReachability.NotReachable);
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
        Application.SetReachabilityOverride(null);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);
    }

    [Fact]
    public void Reachability_OfThisMachine_IsAnswered()
    {
        // Whatever the network here, the real probe must answer without throwing or logging.
        Assert.True(Enum.IsDefined(NetworkProbe.Probe()));
        Assert.Empty(m_log.errors);
    }

    /// <summary>
    /// Loopback, unspecified, link-local and multicast addresses do not count as a connection.
    /// Private ranges such as 10.x and 192.168.x do, since a router can carry them beyond the local
    /// link.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", false)]
    [InlineData("::1", false)]
    [InlineData("0.0.0.0", false)]
    [InlineData("169.254.10.20", false)]
    [InlineData("fe80::1", false)]
    [InlineData("ff02::1", false)]
    [InlineData("10.0.0.5", true)]
    [InlineData("192.168.1.20", true)]
    [InlineData("2001:db8::10", true)]
    public void Reachability_CountsOnlyAddressesThatCanLeaveTheLink(string address, bool routable)
    {
        Assert.Equal(routable, NetworkProbe.IsRoutable(IPAddress.Parse(address)));
    }

    [Fact]
    public void HostSetProperties_KeepTheirValues()
    {
        // These two reads check the values that hold after a reset, so they must come before the
        // assignments.
        Assert.True(Application.isFocused);
        Assert.False(Application.runInBackground);
        Application.isFocused = false;
        Application.runInBackground = true;
        Assert.False(Application.isFocused);
        Assert.True(Application.runInBackground);
        Assert.Equal("Linux", Application.platform);
    }
}
