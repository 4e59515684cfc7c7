/*
 * Stores the privacy answers as prefs and derives from them whether the player counts as
 * consenting. The Hit methods all go through Answer, which writes both prefs, tells listeners if
 * the effective consent changed, and then counts the answer on the server. state reports the raw
 * answer, while consented also takes hideConsent into account. RefreshConsent fetches the dialog
 * text into consentText, and DialogTexts cuts it into labels. The members that read the prefs call
 * Initialize first, so they need no set-up call.
 */
using Engine;
using Kestal.Prefs;
using Kestal.Remote;
using Kestal.Save;

namespace Kestal;

/// <summary>
/// The player's privacy answers (minor, consent), the counting of each answer in web functions, and the listeners
/// told of every change of the effective consent. Nothing identifying the player is sent.
/// </summary>
public static class Legal
{
    public enum LegalState
    {
        yes = 0,
        no = 1,
        min = 2,
    }

    /// <summary>
    /// Marks that no server text is stored, which makes DialogTexts use the localized text. It
    /// differs from hideConsentText only by case, so comparisons must stay case-sensitive.
    /// </summary>
    public const string defaultConsentText = "c";
    public const string hideConsentText = "C";
    public const float timeOut = 3.0f;
    public const string checkConsent = "consentText_ANDROID";
    public const string stats_base = "g_android_";

    public static PrefString? consentText;
    public static PrefBool? minor;
    public static PrefBool? consent;
    public static PrefBool? askedFirst;
    public static Action? onChangedConsent;
    public static bool read;
    public static bool reading1;
    static ServerString? m_privacyURL;

    /// <summary>
    /// These strings become part of the web function names, so changing one changes which function
    /// is called.
    /// </summary>
    public static string LegalStateToString(LegalState _state) => _state switch
    {
        LegalState.yes => "yes",
        LegalState.no => "no",
        LegalState.min => "min",
        _ => "",
    };

    /// <summary>
    /// Repeated calls are cheap, since only null fields are fetched. The defaults are the cautious
    /// ones: an unanswered player is a minor without consent. The result tells whether an answer
    /// was already given.
    /// </summary>
    public static bool Initialize()
    {
        consentText ??= SaveCentral.GetPref("kst_legal_text", defaultConsentText, true, Pref.MergeType.Local);
        minor ??= SaveCentral.GetPref("kst_legal_minor", true, false, Pref.MergeType.Local);
        consent ??= SaveCentral.GetPref("kst_legal_consent", false, false, Pref.MergeType.Local);
        askedFirst ??= SaveCentral.GetPref("kst_legal_asked", false, true, Pref.MergeType.Local);
        return askedFirst?.content ?? false;
    }

    public static LegalState state
    {
        get
        {
            Initialize();
            if (minor!.content)
                return LegalState.min;
            return consent!.content ? LegalState.yes : LegalState.no;
        }
    }

    /// <summary>
    /// Hidden unless both configuration flags are on, and also when the server's text is exactly
    /// "C".
    /// </summary>
    public static bool hideConsent
    {
        get
        {
            Initialize();
            var data = Main.data;
            return !(data.legal && data.showConsent) || consentText!.content == hideConsentText;
        }
    }

    public static bool consented
    {
        get
        {
            Initialize();
            // Where the dialog is hidden nobody can answer it, so consent counts as given,
            // whatever the stored prefs say.
            if (hideConsent)
                return true;
            return !minor!.content && consent!.content;
        }
    }

    public static string privacyURL => (m_privacyURL ??= ServerConfigs.GetVar("kst_privacy", Main.data.privacyURL, ServerConfigs.ProviderType.Any)).content;

    /// <summary>
    /// The static delegate keeps its subscriber alive, so a listener with a shorter life must call
    /// Forget with the same method.
    /// </summary>
    public static void Register(Action _onChangedConsent) => onChangedConsent += _onChangedConsent;

    public static void Forget(Action _onChangedConsent) => onChangedConsent -= _onChangedConsent;

    /// <summary>
    /// The earlier consent value is kept, but the minor flag overrides it in both state and
    /// consented.
    /// </summary>
    public static void HitMinor() => Answer(true, consent?.content ?? false);

    public static void HitConsent() => Answer(false, true);

    public static void HitNoConsent() => Answer(false, false);

    static void Answer(bool _minor, bool _consent)
    {
        Initialize();
        // Both values must be read before the prefs are written, or no change could be detected
        // afterwards.
        LegalState before = state;
        bool wasConsented = consented;
        minor!.SetValue(_minor);
        consent!.SetValue(_consent);
        if (onChangedConsent is not null && consented != wasConsented)
        {
            try
            {
                onChangedConsent();
            }
            catch (Exception e)
            {
                // The exception is logged and not passed on, so the answer is still counted and
                // askedFirst still set.
                Debug.LogException(e);
            }
        }
        // A first answer of yes calls g_android_yes and then g_android_total; a later switch to no
        // calls only g_android_yes_no. The flag is set after this choice because it decides
        // between the two.
        if (askedFirst!.content)
            SendChange(before, state);
        else
            SendBase(state);
        askedFirst.SetValue(true);
    }

    public static void SendBase(LegalState _state)
    {
        // The total is requested from the first call's completion, whatever result that reports.
        Read(stats_base + LegalStateToString(_state), _ => Read(stats_base + "total", null));
    }

    public static void SendChange(LegalState _state, LegalState _state2)
    {
        if (_state == _state2)
            return;
        Read(stats_base + LegalStateToString(_state) + "_" + LegalStateToString(_state2), null);
    }

    static void Read(string _function, Action<bool>? _onEnd)
    {
        // Without a host nothing is sent and _onEnd is not called, so SendBase does not reach its
        // total either.
        if (!Publi.HostExists())
            return;
        SceneCore.ReadFirebaseWS(Main.data.firebaseFunctionsURL + _function, null, _onEnd, timeOut, null);
    }

    /// <summary>Reads the dialog's texts from the server once per run; the callback runs while its caller exists.</summary>
    public static void RefreshConsent(Action? _callback, object? _caller, Behaviour? _go)
    {
        Initialize();
        // An early return does not invoke the callback, so callers must not wait for it.
        if (read || reading1 || !Publi.HostExists())
            return;
        reading1 = true;
        SceneCore.ReadFirebaseWS(Main.data.firebaseFunctionsURL + checkConsent, text =>
        {
            read = true;
            consentText!.SetValue(text);
        }, _ =>
        {
            // Clearing only this flag lets a later call try again when no text arrived; once read
            // is set, further calls stop at the check above.
            reading1 = false;
            // An engine object converts to false once destroyed, so its callback is dropped. A
            // null caller also counts as gone, so its callback does not run.
            bool alive = _caller switch
            {
                null => false,
                EngineObject o => (bool)o,
                _ => true,
            };
            if (alive)
                _callback?.Invoke();
        }, timeOut, _go);
    }

    /// <summary>The dialog labels for the language index: the server's part for it, else the localized text.</summary>
    public static string[] DialogTexts(int _language)
    {
        Initialize();
        string text = consentText!.content;
        string chosen;
        if (text != defaultConsentText && text != hideConsentText)
        {
            // '$' separates languages and '|' separates labels: "a|b$c|d" with language 1 gives
            // "c" and "d".
            string[] languages = text.Split('$');
            // A server text without a part for this language falls back to the first part instead of failing.
            chosen = _language >= 0 && _language < languages.Length ? languages[_language] : languages[0];
        }
        else
        {
            chosen = Localization.GetText("legal", 1, false, false);
        }
        return chosen.Split('|');
    }

    /// <summary>
    /// Null fields make the next Initialize fetch the prefs again; the listeners and the read flags
    /// are cleared too.
    /// </summary>
    internal static void ResetForTests()
    {
        consentText = null;
        minor = consent = askedFirst = null;
        onChangedConsent = null;
        read = reading1 = false;
        m_privacyURL = null;
    }
}
