/*
 * Simulates an ad network with two flags and an immediate-mode overlay. The service's show calls
 * raise a flag, DoOnGUI paints the matching overlay while it is up, and the buttons lower it and
 * call Publi's completion methods. It never refuses a request, so networks registered after it are
 * not reached unless the service skips test networks.
 */
using Engine;
using Engine.IMGUI;
using Engine.UI;

namespace Kestal;

/// <summary>
/// The on-screen test network of test builds: always ready, it paints a full-screen overlay with buttons in the
/// immediate-mode pass so that every completion path of the ad service can be tried by hand.
/// </summary>
public sealed class Publi_Test : PubliNetwork
{
    public static readonly Color videoColor = new(0.9098039f, 0.24705882f, 0.4627451f, 0.75f);
    public static readonly Color interstitialColor = new(0.99607843f, 0.8352941f, 0.31764707f, 0.75f);

    public bool onVideo;
    public bool onInterstitial;
    public Texture2D? t;
    public Texture2D? t2;
    public GUIStyle? style;
    /// <summary>
    /// Kept so that the event system switched off during an overlay can be switched on again
    /// afterwards.
    /// </summary>
    public EventSystem? eventSystem;

    /// <summary>The draw behind "FINISH": below 0.5 the close arrives before the reward.</summary>
    internal Func<float> finishDraw = static () => Engine.Random.Range(0f, 1f);

    public override bool Initialize()
    {
        t = Pixel(videoColor);
        t2 = Pixel(interstitialColor);
        eventSystem = EventSystem.current;
        return true;
    }

    /// <summary>
    /// One pixel is enough because the draw call stretches it over the whole screen.
    /// </summary>
    static Texture2D Pixel(Color c)
    {
        var tex = new Texture2D(1, 1, "publi_test");
        tex.SetPixel(0, 0, c);
        tex.Apply();
        return tex;
    }

    public override bool VideoReady() => true;
    public override bool InterstitialReady() => true;
    public override bool LoadInterstitial() => true;

    public override bool ShowVideo()
    {
        onVideo = true;
        return true;
    }

    public override bool ShowInterstitial()
    {
        onInterstitial = true;
        return true;
    }

    public override bool IsTest() => true;

    public void Reward() => Publi.RewardedVideoFinished();

    /// <summary>
    /// The flag is lowered before the service is told, because the caller's close action may
    /// request another video at once, and that would be hidden if the flag were cleared afterwards.
    /// </summary>
    public void VideoClosed()
    {
        onVideo = false;
        Publi.RewardedVideoClose();
    }

    /// <summary>
    /// Same order as VideoClosed, for the same reason. In swap mode this close also pays out the
    /// rewarded request.
    /// </summary>
    public void InterstitialClosed()
    {
        onInterstitial = false;
        Publi.InterstitialClose();
    }

    public override void DoOnGUI()
    {
        style ??= new GUIStyle(GUI.skin.button);
        // The game's own interface takes no input while an overlay is up. This is computed before
        // the buttons are handled, so input returns on the call after the one that closed the ad.
        bool wanted = !onVideo && !onInterstitial;
        if (eventSystem == null)
            eventSystem = EventSystem.current;
        if (eventSystem != null && eventSystem.enabled != wanted)
            eventSystem.enabled = wanted;
        float W = Screen.width;
        float H = Screen.height;
        float w = 0.5f * W;
        float h = 0.15f * H;
        if (onVideo)
        {
            style.fontSize = (int)MathF.Ceiling(0.025f * H);
            GUI.DrawTexture(new Rect(0, 0, W, H), t);
            float x = (W - w) / 2f;
            // Centres the two stacked buttons: at a height of 1000 each is 150 high, FINISH starts
            // at 350 and CLOSE at 500.
            float y = (H - 2f * h) / 2f;
            if (GUI.Button(new Rect(x, y, w, h), "FINISH", style))
            {
                // Both orders occur in real use of the service's paired flags, and each has to end
                // in the success action.
                if (finishDraw() < 0.5f)
                {
                    VideoClosed();
                    Reward();
                }
                else
                {
                    Reward();
                    VideoClosed();
                }
            }
            else if (GUI.Button(new Rect(x, y + h, w, h), "CLOSE", style))
            {
                // Closing without a reward runs the caller's close action but not the success
                // action.
                VideoClosed();
            }
        }
        // Checked separately from the video, so an interstitial requested by an action that ran
        // above is drawn in the same pass.
        if (onInterstitial)
        {
            style.fontSize = (int)MathF.Ceiling(0.025f * H);
            GUI.DrawTexture(new Rect(0, 0, W, H), t2);
            if (GUI.Button(new Rect((W - w) / 2f, (H - h) / 2f, w, h), "INTERSTITIAL", style))
                InterstitialClosed();
        }
    }
}
