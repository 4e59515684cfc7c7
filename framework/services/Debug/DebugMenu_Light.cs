/*
 * Draws a debug page in immediate mode: each Draw pass lays out the buttons and acts on a press
 * within the same call. Button moves x and y on, so the order of the calls is the layout. The
 * upper cells show and flip state held in Publi and CodeStats or ask for an ad; the promo-code
 * field follows only while CodeStats.activeCodes is set. Redeem answers through two stored
 * callbacks that write codeMes, which a later pass draws as the button's label.
 */
using Engine;
using Engine.IMGUI;

namespace Kestal;

/// <summary>The always-shown section: ad state and test ads, the promo-code switch and a promo-code field.</summary>
public sealed class DebugMenu_Light : DebugSection
{
    public const string sendLabel = "SEND";

    /// <summary>The text typed for a promo code.</summary>
    public string code = "";
    /// <summary>The send button's label: "SEND", then the last reward text or error.</summary>
    public string codeMes = sendLabel;

    readonly Action<string> m_onCode;
    readonly Action<int> m_onCodeError;

    public DebugMenu_Light() : base("LIGHT", "light")
    {
        m_onCode = _reward => codeMes = _reward;
        m_onCodeError = _error => codeMes = "ERROR: " + _error.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>While set, the ad facade skips test networks.</summary>
    public static bool avoidTestAds
    {
        get => Publi.avoidTestAds;
        set => Publi.avoidTestAds = value;
    }

    public override bool Enabled() => true;

    public override void Draw(float _y, float _x)
    {
        float x = _x;
        float y = _y;
        float width = Screen.width;
        float row = 0.1f * Screen.height;
        GUI.color = Color.white;

        if (Button(ref x, ref y, width, row, "No ADS: " + Text(Publi.noadsPref.content) + "\nOverride debug: " + Text(Publi.noadsDebug)))
        {
            // Flipped before the reload, so the reload runs with the new override in place.
            Publi.noadsDebug = !Publi.noadsDebug;
            Publi.ReloadInterstitial();
        }
        if (Button(ref x, ref y, 0.5f * width, row, "Codes: " + Text(CodeStats.codesSwitch.content) + "\nOverride: " + Text(CodeStats.overrideCodesSwitch)))
            CodeStats.overrideCodesSwitch = !CodeStats.overrideCodesSwitch;
        if (Button(ref x, ref y, 0.5f * width, row, "Videos ready: " + Text(Publi.ready) + "\nSwapped: " + Text(Publi.swapInterstitial?.content ?? false)))
            Publi.ShowRewardedAd(null, null, null, "Debug");
        if (Button(ref x, ref y, 0.5f * width, row, "Remove ads: " + Text(Publi.removeInterstitial?.content ?? false) + "\nInterstitials ready: " + Text(Publi.readyInterstitial)))
            Publi.ShowInterstitial("Debug", null, true, null);
        if (Button(ref x, ref y, 0.5f * width, row, "Avoid Test aAds: " + Text(avoidTestAds)))
            avoidTestAds = !avoidTestAds;
        // The result is ignored: this cell only shows text and takes its place in the flow.
        Button(ref x, ref y, 0.5f * width, row, "App Key: " + (Publi_IronSource.pref_irsrcAppKey?.content ?? "null") + "\nOriginal: " + Publi_IronSource.appKey);

        if (!CodeStats.activeCodes)
            return;
        // Five half-width cells leave the last row half full. From x = 0 on a 1000 px wide screen,
        // x is 500 here, and Fill returns it to 0 and moves y down by one row.
        if (x > 0f)
            Fill(ref x, ref y);
        float line = 0.05f * Screen.height;
        code = GUI.TextField(new Rect(x, y, width, line), code, FieldStyle());
        // The text field doesn't go through Button, so y must be moved on by hand or the send
        // button would cover it.
        y += line;
        if (Button(ref x, ref y, width, line, codeMes))
            CodeStats.Redeem(code, m_onCode, m_onCodeError);
    }
}
