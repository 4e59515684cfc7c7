/*
 * Keeps the player's settings as saved prefs and passes volume changes on to the sound code.
 * Initialize has to run first: until then the prefs are null and the setters' writes to them are
 * dropped. The volume setters also update the live copy in VexaAudio, which Initialize fills from
 * the saved values. Language and notification calls are forwarded to Options, which holds those
 * settings.
 */
using System.Globalization;
using Engine;
using Kestal;
using Kestal.Prefs;
using Kestal.Save;
using Game.Sound;

namespace Game;

/// <summary>The player's settings: volumes, brightness, audio offset and the rate-us flags; language and notifications go to <see cref="Options"/>.</summary>
public static class SettingsManager
{
    public static PrefFloat? soundVolume;
    public static PrefFloat? musicVolume;
    public static PrefBool? connect;
    public static PrefBool? noMoreRateUs;
    public static PrefBool? rated;
    public static PrefLong? lastRateUs;
    public static PrefFloat? brightness;
    public static PrefFloat? offset;

    /// <summary>The tutorial song is being replayed from the settings (not saved).</summary>
    public static bool tutorialOpened;

    public static void Initialize()
    {
        // Volumes, connect, brightness, offset and the last rate-us mark are saved with NoCloud;
        // only the two rate-us flags merge with Greater.
        const Pref.MergeType noCloud = Pref.MergeType.NoCloud;
        soundVolume = SaveCentral.GetPref("soundVolume", 1f, false, noCloud);
        musicVolume = SaveCentral.GetPref("musicVolume", 1f, false, noCloud);
        connect = SaveCentral.GetPref("connect", false, false, noCloud);
        noMoreRateUs = SaveCentral.GetPref("noMoreRateUs", false, false, Pref.MergeType.Greater);
        rated = SaveCentral.GetPref("rated", false, false, Pref.MergeType.Greater);
        lastRateUs = SaveCentral.GetPref("lastRateUs", -1L, false, noCloud);
        brightness = SaveCentral.GetPref("brightness", 1f, false, noCloud);
        offset = SaveCentral.GetPref("offset", 0f, false, noCloud);
        // VexaAudio's static volumes start at 0, so without this copy they would stay there until
        // a setter ran. A missing pref counts as full volume.
        VexaAudio.sfxVolume = soundVolume?.content ?? 1f;
        VexaAudio.musicVolume = musicVolume?.content ?? 1f;
    }

    /// <summary>
    /// Without a pref the new volume still reaches VexaAudio and UISongManager; it is just not
    /// saved.
    /// </summary>
    public static void ChangeMusicVolume(float volume)
    {
        musicVolume?.SetValue(volume);
        VexaAudio.musicVolume = volume;
        Debug.Log("SETTINGS: music volume " + (musicVolume?.content ?? volume).ToString(CultureInfo.InvariantCulture));
        UISongManager.ChangeVolume(volume);
    }

    public static void ChangeSFXVolume(float volume)
    {
        soundVolume?.SetValue(volume);
        VexaAudio.sfxVolume = volume;
        Debug.Log("SETTINGS: effects volume " + (soundVolume?.content ?? volume).ToString(CultureInfo.InvariantCulture));
    }

    public static void ChangeBrightness(float value) => brightness?.SetValue(value);

    public static void ChangeOffset(float value) => offset?.SetValue(value);

    /// <summary>
    /// Only the sign counts: 1 or 5 moves one language forward, 0 or -1 one back.
    /// </summary>
    public static void ChangeLanguage(int next)
    {
        if (next > 0)
            Options.NextLanguage();
        else
            Options.PreviousLanguage();
    }

    public static void ChangeNotifs(bool state) => Options.ToggleNotifications();

    public static string GetLanguageName() => Localization.GetText("languages", Options.language?.content ?? 0);

    /// <summary>
    /// Leaves VexaAudio's volumes and Options as they are.
    /// </summary>
    internal static void ResetForTests()
    {
        soundVolume = musicVolume = brightness = offset = null;
        connect = noMoreRateUs = rated = null;
        lastRateUs = null;
        tutorialOpened = false;
    }
}
