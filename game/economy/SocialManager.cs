using System.Collections;
using System.Text.RegularExpressions;
using Engine;
using Kestal;
using Kestal.Remote;

namespace Game;

/// <summary>The links' settings: the hosts a web link may name, and each remote key's built-in default.</summary>
public sealed class SocialLinksConfig
{
    public List<string> allowedHosts = new();
    public Dictionary<string, string> links = new();
    /// <summary>The credited people's handles by remote key, in credit order (index 0 first).</summary>
    public List<string> creditKeys = new();
    public Dictionary<string, string> credits = new();
}

/// <summary>
/// The game's outside links: the maker's pages on the four networks (the app first, the web page when the app was
/// not reached), the support and store pages, and the credited people's profiles. Addresses and handles come from
/// remote configuration, so every web link must be https on a host of the settings' allow-list, handles may hold
/// only letters, digits, "_" and ".", and everything goes through <see cref="AddressOpener"/>, never a shell.
/// </summary>
public static partial class SocialManager
{
    public const string configPath = "Meta/SocialLinks";
    public const string instagramPackage = "com.instagram.android";
    public const float appWait = 2f;

    public static bool leftApp;

    static SocialLinksConfig? s_config;
    static readonly Dictionary<string, ServerString> s_urls = new(StringComparer.Ordinal);

    [GeneratedRegex("^[A-Za-z0-9_.]{1,30}$")]
    private static partial Regex HandleForm();

    public static SocialLinksConfig config => s_config ??= Resources.Load<SocialLinksConfig>(configPath) ?? Missing();

    static SocialLinksConfig Missing()
    {
        Debug.LogError("SOCIAL: no link settings at " + configPath + "; no outside link opens");
        return new SocialLinksConfig();
    }

    /// <summary>Creates the remote strings once, each with its built-in default.</summary>
    public static void LoadAllUrls()
    {
        if (s_urls.Count > 0)
            return;
        foreach (var (key, value) in config.links)
            s_urls[key] = ServerConfigs.GetVar(key, value, ServerConfigs.ProviderType.Any);
        foreach (var (key, value) in config.credits)
            s_urls[key] = ServerConfigs.GetVar(key, value, ServerConfigs.ProviderType.Any);
    }

    static string Url(string _key)
    {
        LoadAllUrls();
        return s_urls.TryGetValue(_key, out var value) ? value.content : "";
    }

    /// <summary>Opens a link by name; each runs as its sequence on the game's routine host.</summary>
    public static void UrlClick(string _socialApp)
    {
        IEnumerator? sequence = _socialApp switch
        {
            "twitter" => OpenTwitterPage(),
            "facebook" => OpenFacebookPage(),
            "instagram" => OpenInstagramPage(),
            "youtube" => OpenYoutubePage(),
            "web" => OpenWebPage(),
            "rate" => OpenRatePage(),
            _ => null,
        };
        if (sequence is null)
            Debug.LogWarning("No such social app found: " + _socialApp);
        else
            Run(sequence);
    }

    /// <summary>A credited person's profile: index 2 and 5 on Instagram, every other on Twitter.</summary>
    public static void UrlClickCredits(int _index)
    {
        string handle = GetTag(_index);
        Run(_index == 2 || _index == 5 ? OpenInstagramPageCredits(handle) : OpenTwitterPageCredits(handle));
    }

    public static IEnumerator OpenTwitterPage() => NetworkPage(GeneralStats.wasTwitterLiked, "twitterApp", "twitterWeb");

    public static IEnumerator OpenFacebookPage() => NetworkPage(GeneralStats.wasFacebookLiked, "facebookApp", "facebookWeb");

    /// <summary>YouTube has one address for both steps.</summary>
    public static IEnumerator OpenYoutubePage() => NetworkPage(GeneralStats.wasYoutubeLiked, "youtubeWeb", "youtubeWeb");

    /// <summary>The visit counts, the app is tried and the web page opens at once when it is absent; no wait.</summary>
    public static IEnumerator OpenInstagramPage()
    {
        LoadAllUrls();
        Visit(GeneralStats.wasInstagramLiked);
        leftApp = LaunchInstagram();
        if (!leftApp) OpenWeb(Url("instagramWeb"));
        leftApp = false;
        yield break;
    }

    /// <summary>The maker's support page; no visit counts.</summary>
    public static IEnumerator OpenWebPage()
    {
        OpenWeb(Url("dravelinWeb"));
        yield break;
    }

    /// <summary>The game's store page; no visit counts.</summary>
    public static IEnumerator OpenRatePage()
    {
        OpenWeb(Url("gameUrl"));
        yield break;
    }

    /// <summary>A credited person's Twitter profile: the app's user link, then the web profile when the app was not reached.</summary>
    public static IEnumerator OpenTwitterPageCredits(string _twitter)
    {
        LoadAllUrls();
        if (!CreditHandle(_twitter))
            yield break;
        string escaped = Uri.EscapeDataString(_twitter);
        leftApp = false;
        leftApp = AddressOpener.current.OpenApp("twitter", "twitter://user?screen_name=" + escaped);
        yield return new WaitForSeconds(appWait);
        if (!leftApp) OpenWeb("https://twitter.com/" + escaped);
        leftApp = false;
    }

    /// <summary>A credited person's Instagram profile: the app, or the web profile at once.</summary>
    public static IEnumerator OpenInstagramPageCredits(string _instagram)
    {
        if (!CreditHandle(_instagram))
            yield break;
        leftApp = LaunchInstagramCredits(_instagram);
        if (!leftApp) OpenWeb("https://www.instagram.com/" + Uri.EscapeDataString(_instagram) + "/");
        leftApp = false;
    }

    static bool CreditHandle(string _handle)
    {
        if (ValidHandle(_handle))
            return true;
        Debug.LogError("SOCIAL: the credited handle " + PlatformLogQuote(_handle) + " is refused (letters, digits, '_' and '.' only)");
        return false;
    }

    /// <summary>The credited person's handle: index 2 and 5 pick Instagram handles; 0 and anything above 8 the first Twitter one.</summary>
    public static string GetTag(int _index)
    {
        LoadAllUrls();
        var keys = config.creditKeys;
        int position = _index >= 1 && _index <= 8 ? _index : 0;
        return position < keys.Count ? Url(keys[position]) : "";
    }

    public static bool ValidHandle(string? _handle) => _handle is not null && HandleForm().IsMatch(_handle);

    public static bool LaunchInstagram()
    {
        bool started = AddressOpener.current.OpenApp(instagramPackage, config.links.GetValueOrDefault("instagramApp", ""));
        if (!started) Debug.Log("app not found");
        return started;
    }

    public static bool LaunchInstagramCredits(string _instagram)
    {
        if (!ValidHandle(_instagram))
            return false;
        bool started = AddressOpener.current.OpenApp(instagramPackage, "instagram://user?username=" + Uri.EscapeDataString(_instagram));
        if (!started) Debug.Log("app not found");
        return started;
    }

    /// <summary>Twitter, Facebook, YouTube: the visit counts first, then the app, and the web page when the app was not reached.</summary>
    static IEnumerator NetworkPage(Kestal.Prefs.PrefBool? _visited, string _appKey, string _webKey)
    {
        LoadAllUrls();
        Visit(_visited);
        leftApp = false;
        // Nothing on a desktop says the player left for an app later, so the app's own answer decides.
        leftApp = AddressOpener.current.OpenApp(_appKey, Url(_appKey));
        yield return new WaitForSeconds(appWait);
        if (!leftApp) OpenWeb(Url(_webKey));
        leftApp = false;
    }

    static void Visit(Kestal.Prefs.PrefBool? _visited)
    {
        if (_visited is { content: false }) _visited.SetValue(true);
    }

    static void Run(IEnumerator _sequence) => SceneCore.CoroutineCaller().StartCoroutine(_sequence);

    /// <summary>
    /// Whether a web link may open: an absolute https address on an allowed host, with no user part, whitespace or
    /// control characters. Remote configuration could otherwise send the player anywhere.
    /// </summary>
    public static bool AllowedWeb(string? _address, out string _reason)
    {
        _reason = "";
        if (string.IsNullOrEmpty(_address) || _address.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)))
            _reason = "empty or holds whitespace or control characters";
        else if (!Uri.TryCreate(_address, UriKind.Absolute, out var uri))
            _reason = "not an absolute address";
        else if (uri.Scheme != Uri.UriSchemeHttps)
            _reason = "only https addresses open";
        else if (uri.UserInfo.Length > 0)
            _reason = "the address carries a user part";
        else if (!config.allowedHosts.Exists(h => string.Equals(h, uri.Host, StringComparison.OrdinalIgnoreCase)))
            _reason = "the host " + uri.Host + " is not on the allow-list";
        return _reason.Length == 0;
    }

    public static bool OpenWeb(string _address)
    {
        if (!AllowedWeb(_address, out string reason))
        {
            Debug.LogError("SOCIAL: the link " + PlatformLogQuote(_address) + " is refused: " + reason);
            return false;
        }
        return AddressOpener.current.OpenWeb(new Uri(_address).AbsoluteUri);
    }

    // Outside text reaches the log only quoted and cut short, so it cannot forge lines.
    static string PlatformLogQuote(string _text)
    {
        var clean = new string(_text.Take(80).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return "\"" + clean + "\"";
    }

    internal static void ResetForTests()
    {
        leftApp = false;
        s_config = null;
        s_urls.Clear();
        AddressOpener.current = AddressOpener.desktop;
    }
}
