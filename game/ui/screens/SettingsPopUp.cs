using System.Globalization;
using Engine;
using Engine.UI;
using Game.Pool;
using Game.PopUps;
using Game.Sound;
using Kestal;

namespace Game;

/// <summary>
/// The settings popup: music and effects volumes, notifications, language, the game-service account, and the
/// display (brightness) and offset (audio latency) screens inside the same window; it also opens the credits,
/// replays the tutorial and opens the rate-us popup. It stores nothing itself: every value goes through
/// <see cref="SettingsManager"/> and <see cref="Options"/>. Numbers it reads or writes use the invariant culture.
/// </summary>
public sealed class SettingsPopUp : GenericPopUp
{
    public enum SettingsScreen { Main = 0, Display = 1, Offset = 2, Credits = 3 }

    public const string Section = "ScreensSettings";
    public const int MainTitle = 0, OffsetTitle = 1, DisplayTitle = 2, BrightnessLabel = 3, SignedIn = 4, SignedOut = 5;

    public static SettingsPopUp? instance;

    /// <summary>Opens an outside link by its social-links name ("rate"); set by the social links' owner.</summary>
    public static Action<string>? urlClick;

    public Text? titleText, idsText, languageText;
    public Slider? musicSlider, sfxSlider, brightnessSlider;
    public Toggle? notifications;
    public GameObject? settingsContent, displayContent, offsetContent;
    public Image? brightnessVeil;
    public Text? brightnessText;
    public Slider? offsetSlider;
    public InputField? offsetText;
    public Image? accountImage, accountBackgroundButton;
    /// <summary>The account button's pictures in colour (signed in) and in black and white (signed out).</summary>
    public Sprite? accountIcon, accountIconBw, accountBackground, accountBackgroundBw;
    public Text? accountText;
    public RectTransform? rateUsContainer;
    public string brightnessString = "";
    public SettingsScreen actualSettingsScreen;

    /// <summary>Relabels the popup's fixed texts after a language change; set by the view.</summary>
    public Action? relabel;

    bool m_signedInShown, m_accountDrawn;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public bool isOpen => gameObject.activeSelf;

    public override void OpenPopUp()
    {
        base.OpenPopUp();
        PreparePopUp();
        Refresh();
    }

    /// <summary>Back from a sub-screen to the main one; from the main screen the popup closes.</summary>
    public override void ClosePopUp()
    {
        switch (actualSettingsScreen)
        {
            case SettingsScreen.Offset: CloseOffset(); return;
            case SettingsScreen.Display: CloseDisplay(); return;
            case SettingsScreen.Credits: return;
        }
        base.ClosePopUp();
        PopUpManager.CleanActualPopUp();
    }

    static string Text(int _entry) => Localization.GetText(Section, _entry);

    void Title(int _entry)
    {
        if (titleText != null) titleText.text = Text(_entry);
    }

    /// <summary>Every opening starts on the main screen with the controls set from the stored values, without notifying.</summary>
    public void PreparePopUp()
    {
        if (string.IsNullOrEmpty(brightnessString)) brightnessString = Text(BrightnessLabel) + " {0}";
        actualSettingsScreen = SettingsScreen.Main;
        Contents(SettingsScreen.Main);
        Title(MainTitle);
        musicSlider?.SetValueWithoutNotify(SettingsManager.musicVolume?.content ?? 1f);
        sfxSlider?.SetValueWithoutNotify(SettingsManager.soundVolume?.content ?? 1f);
        // The toggle's handler flips the option whatever it is told, so setting it here must not reach it.
        notifications?.SetIsOnWithoutNotify(Options.notificationsEnabled?.content ?? true);
        RefreshGCenterVisual();
    }

    public void Refresh()
    {
        if (idsText != null) idsText.text = Options.ControlString();
        if (languageText != null) languageText.text = SettingsManager.GetLanguageName();
        Title(actualSettingsScreen switch { SettingsScreen.Display => DisplayTitle, SettingsScreen.Offset => OffsetTitle, _ => MainTitle });
    }

    public void RefreshGCenterVisual()
    {
        bool signedIn = GCenter.ready && GCenter.logged;
        m_signedInShown = signedIn;
        m_accountDrawn = true;
        if (accountImage != null) accountImage.sprite = signedIn ? accountIcon : accountIconBw;
        if (accountBackgroundButton != null) accountBackgroundButton.sprite = signedIn ? accountBackground : accountBackgroundBw;
        if (accountText != null) accountText.text = Text(signedIn ? SignedIn : SignedOut);
    }

    public void ChangeVolume(float _value) => SettingsManager.ChangeMusicVolume(_value);

    public void ChangeSfxVolume(float _value) => SettingsManager.ChangeSFXVolume(_value);

    public void ChangeNotificationState(bool _state)
    {
        Sound();
        SettingsManager.ChangeNotifs(_state);
    }

    public void ChangeLanguage(int _next)
    {
        Sound();
        SettingsManager.ChangeLanguage(_next);
        UIController.RefreshLocalizationTexts();
        brightnessString = Text(BrightnessLabel) + " {0}";
        relabel?.Invoke();
        Refresh();
        RefreshGCenterVisual();
    }

    public void ChangeGCenterLoginButton()
    {
        Sound();
        Options.ToggleGPALog();
        RefreshGCenterVisual();
    }

    public void PrepareDisplay()
    {
        Sound();
        actualSettingsScreen = SettingsScreen.Display;
        brightnessString = Text(BrightnessLabel) + " {0}";
        Title(DisplayTitle);
        float b = SettingsManager.brightness?.content ?? 1f;
        if (brightnessSlider != null)
        {
            brightnessSlider.SetValueWithoutNotify(b);
            ShowBrightness(b);
        }
        Contents(SettingsScreen.Display);
    }

    public void CloseDisplay()
    {
        actualSettingsScreen = SettingsScreen.Main;
        Title(MainTitle);
        Contents(SettingsScreen.Main);
    }

    /// <summary>Stores the brightness; the preview veil shows the darkening play will apply.</summary>
    public void ChangeBrightness(float _value)
    {
        SettingsManager.ChangeBrightness(_value);
        ShowBrightness(_value);
    }

    void ShowBrightness(float _value)
    {
        if (brightnessVeil != null) brightnessVeil.color = new Color(0f, 0f, 0f, Mathf.Lerp(0.4f, 0f, _value));
        if (brightnessText != null)
            brightnessText.text = string.Format(CultureInfo.InvariantCulture, brightnessString, _value.ToString("P0", CultureInfo.InvariantCulture));
    }

    public void PrepareOffset()
    {
        Sound();
        actualSettingsScreen = SettingsScreen.Offset;
        UISongManager.StopSelectedMusic();
        Title(OffsetTitle);
        if (offsetSlider != null)
        {
            float o = SettingsManager.offset?.content ?? 0f;
            offsetSlider.SetValueWithoutNotify(o);
            offsetText?.SetTextWithoutNotify(offsetSlider.value.ToString("F3", CultureInfo.InvariantCulture));
        }
        Contents(SettingsScreen.Offset);
    }

    public void CloseOffset()
    {
        actualSettingsScreen = SettingsScreen.Main;
        Title(MainTitle);
        Contents(SettingsScreen.Main);
    }

    /// <summary>The slider's change: the one place the offset is stored and written out, with three decimals.</summary>
    public void ChangeOffset(float _value)
    {
        SettingsManager.ChangeOffset(_value);
        offsetText?.SetTextWithoutNotify(_value.ToString("F3", CultureInfo.InvariantCulture));
    }

    /// <summary>The step buttons move the slider by a thousandth of a second.</summary>
    public void ChangeOffsetButton(int _next)
    {
        if (offsetSlider == null || _next == 0) return;
        offsetSlider.value = offsetSlider.value + (_next > 0 ? 0.001f : -0.001f);
    }

    /// <summary>
    /// A typed offset moves the slider, clamped to its range; a decimal comma reads as a point, whatever the device's
    /// language, and a text that is no number counts as 0.
    /// </summary>
    public void ChangeOffset(string _input)
    {
        string text = (_input ?? "").Trim().Replace(',', '.');
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v)) v = 0f;
        if (offsetSlider == null)
        {
            ChangeOffset(v);
            return;
        }
        v = Mathf.Clamp(v, offsetSlider.minValue, offsetSlider.maxValue);
        if (Mathf.Approximately(offsetSlider.value, v)) ChangeOffset(offsetSlider.value);
        else offsetSlider.value = v;
    }

    public void PrepareCredits()
    {
        Sound();
        UIController.ShowCredits(CloseCredits);
        ClosePopUp();
    }

    public void CloseCredits()
    {
        OpenPopUp();
        FooterController.StartBackButtonOutAnimation();
    }

    public void OpenTutorial()
    {
        Sound();
        ClosePopUp();
        TutorialManager.OpenTutorialFromSettings();
    }

    public void OpenRateUs()
    {
        Sound();
        var template = ResourcesReferences.instance?.rateUsPopUpPrefab;
        if (template == null)
        {
            Debug.LogError("SETTINGS: no rate-us popup template");
            return;
        }
        var go = ObjectPool.GetUIObject(template);
        go.transform.SetParent(rateUsContainer, false);
        go.transform.localPosition = Vector3.zero;
        go.transform.localScale = Vector3.one;
        go.transform.SetAsLastSibling();
        go.SetActive(true);
        if (go.GetComponent<RateUsPopUp>() is not { } rate)
        {
            Debug.LogError("SETTINGS: the rate-us template has no rate-us popup");
            return;
        }
        rate.OpenPopUp();
        rate.HideDontAsk();
        Analytics_Marzolette.RateApp("ShowSettings");
    }

    /// <summary>Opens an outside link when the device is online; otherwise nothing.</summary>
    public static void ExternalWebPlayerInteraction(string _likeURL)
    {
        if (Application.internetReachability == NetworkReachability.NotReachable)
            return;
        if (urlClick is { } open) open(_likeURL);
        else Debug.Log("SETTINGS: no outside link is set up for " + _likeURL);
    }

    void Contents(SettingsScreen _screen)
    {
        if (settingsContent != null) settingsContent.SetActive(_screen == SettingsScreen.Main);
        if (displayContent != null) displayContent.SetActive(_screen == SettingsScreen.Display);
        if (offsetContent != null) offsetContent.SetActive(_screen == SettingsScreen.Offset);
    }

    static void Sound() => VexaAudio.WEvent("button", 0f, 1f, 1f);

    /// <summary>A sign-in finishes later: the account button follows it while the popup is open.</summary>
    protected override void PopUpUpdate()
    {
        base.PopUpUpdate();
        if (m_accountDrawn && m_signedInShown != (GCenter.ready && GCenter.logged)) RefreshGCenterVisual();
    }
}
