using Engine;
using Kestal.Prefs;
using Kestal.Save;
using Kestal.CloudSync;

namespace Kestal;

/// <summary>
/// The player's framework settings: effects, music, notifications, game-service sign-in and the language, in local
/// cells (they travel to the cloud, but a device keeps its own), with the toggles the settings screen binds.
/// </summary>
public static class Options
{
    public static PrefBool? sfx;
    public static PrefBool? music;
    public static PrefBool? connect;
    public static PrefBool? notificationsEnabled;
    /// <summary>Local only: neither uploaded nor merged.</summary>
    public static PrefBool? firstTimeConnect;
    static PrefInt? m_language;

    public static event Action? onRefresh;
    public static bool onVersion;

    public static void Initialize()
    {
        sfx = SaveCentral.GetPref("options_sfx", true, true, Pref.MergeType.Local);
        music = SaveCentral.GetPref("options_music", true, true, Pref.MergeType.Local);
        connect = SaveCentral.GetPref("options_connect", true, true, Pref.MergeType.Local);
        notificationsEnabled = SaveCentral.GetPref("options_notifications", true, true, Pref.MergeType.Local);
        firstTimeConnect ??= new PrefBool("options_firstTimeConnect", Pref.MergeType.Local, true, true, null);
    }

    /// <summary>The index into the configured languages; created on first use with the system language's position.</summary>
    public static PrefInt? language => m_language ??= SaveCentral.GetPref("options_language", Localization.GetLang(), true, Pref.MergeType.Local);

    public static void RegisterRefreshOptions(Action _action) => onRefresh += _action;

    public static void UnregisterRefreshOptions(Action _action) => onRefresh -= _action;

    public static void RefreshOptions() => onRefresh?.Invoke();

    public static void RefreshOptionsStatic() => RefreshOptions();

    public static void TogglePrefBool(PrefBool? prefBool)
    {
        if (prefBool is null)
            return;
        prefBool.SetValue(!prefBool.content);
        RefreshOptions();
    }

    public static void ToggleSFXVolume() => TogglePrefBool(sfx);

    public static void ToggleMusicVolume() => TogglePrefBool(music);

    public static void ToggleNotifications()
    {
        TogglePrefBool(notificationsEnabled);
        Notifications.Remake();
    }

    public static void ToggleGPALog()
    {
        connect?.SetValue(!GCenter.logged);
        GCenter.Toggle(null);
        RefreshOptions();
    }

    /// <summary>Wraps to the first language; with no language configured there is nothing to step through.</summary>
    public static void NextLanguage()
    {
        int count = Localization.langCount;
        if (count <= 0 || language is null)
            return;
        language.SetValue(((language.content + 1) % count + count) % count);
        ApplyLanguage();
    }

    public static void PreviousLanguage()
    {
        int count = Localization.langCount;
        if (count <= 0 || language is null)
            return;
        int previous = language.content - 1;
        language.SetValue(previous < 0 || previous >= count ? count - 1 : previous);
        ApplyLanguage();
    }

    static void ApplyLanguage()
    {
        Localization.Initialize();
        LocalizedText.RefreshAll();
        RefreshOptions();
    }

    public static void ShowRankings() => GCenter.ShowAchievements();

    public static void ClickVersion() => onVersion = true;

    public static string ApplicationVersion() => (onVersion ? "VERSION " : "Version ") + Application.version + " - Android";

    public static string Gcen() => Localization.GetText("options_menu", 7);

    /// <summary>The support text: version and cloud id, the device id, the cross-device id; "*" marks an id the cloud layer holds differently.</summary>
    public static string ControlString()
    {
        string cloudId = string.IsNullOrEmpty(Cloud.currentCloudID) ? "NC" : Cloud.currentCloudID;
        string line1 = "v_" + Application.version + " | ID: " + cloudId + "\n";
        string line2 = (Cloud.deviceID != Identifier.unique ? "*" : "") + Identifier.unique + "\n";
        string gameServiceId = GCenter.id ?? "";
        string line3 = ((Cloud.crossDeviceID ?? "") != gameServiceId ? "*" : "")
            + (gameServiceId.Length < 5 ? gameServiceId : Cloud.crossDeviceID);
        return line1 + line2 + line3;
    }

    /// <summary>No remote setting names the makers' other games yet, so there is no address to open.</summary>
    public static void OpenMoreGamesURL() => Debug.Log("OPTIONS: no address is configured for more games");

    internal static void ResetForTests()
    {
        sfx = music = connect = notificationsEnabled = firstTimeConnect = null;
        m_language = null;
        onRefresh = null;
        onVersion = false;
    }
}
