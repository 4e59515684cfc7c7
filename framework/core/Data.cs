using Engine;

namespace Kestal;

/// <summary>The framework's settings asset "Kestal\config", set by the makers and never written at run time.</summary>
public sealed class Data
{
    public string game = "gameID";
    public string build = "build_number";
    public string firebaseUrl = "";
    public string firebaseFunctionsURL = "";
    // With a real database address: the project's web API key, project and app ids, and optionally other hosts
    // for the identity, token and remote-configuration services (the public Google hosts when empty).
    public string firebaseApiKey = "";
    public string firebaseProjectId = "";
    public string firebaseAppId = "";
    public string firebaseAuthUrl = "";
    public string firebaseTokenUrl = "";
    public string firebaseRemoteConfigUrl = "";
    public bool adsTest;
    public bool adsTestBuild;
    public bool adsIronsourceInterstitial;
    public bool adsIronsourceVideo;
    public bool adsIronsourceServerKey = true;
    public string adsIronsourceAndroidID = "";
    public bool analyticsAmplitude;
    public string analyticsAmplitudeKey = "";
    // The game-analytics service's game key and secret; empty sends its events to the stand-in collector.
    public string analyticsGameKey = "";
    public string analyticsGameSecret = "";
    public List<SystemLanguage> languages = new();
    public bool legal;
    public bool showConsent;
    public string privacyURL = "";
    public bool timeEvents;
}
