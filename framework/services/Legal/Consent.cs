using Engine;
using Engine.UI;

namespace Kestal;

/// <summary>The two-step consent dialog: age first, then consent, with the privacy policy on offer.</summary>
public sealed class Consent : Behaviour
{
    public GameObject? step1;
    public GameObject? step2;
    public List<Text> texts = new();
    public RectTransform? step2Layout;

    public static Action? onEnded;

    protected override void OnEnable() => ChargeTexts();

    public void ChargeTexts()
    {
        string[] parts = Legal.DialogTexts(Options.language?.content ?? 0);
        // Labels without a part keep the text they had.
        for (int i = 0; i < texts.Count && i < parts.Length; i++)
        {
            if (texts[i] != null)
                texts[i].text = parts[i];
        }
    }

    public void Less16()
    {
        Legal.HitMinor();
        End();
    }

    public void More16()
    {
        step1?.SetActive(false);
        step2?.SetActive(true);
        LayoutRebuilder.ForceRebuildLayoutImmediate(step2Layout);
    }

    public void Yes()
    {
        Legal.HitConsent();
        End();
    }

    public void No()
    {
        Legal.HitNoConsent();
        End();
    }

    public void Privacy()
    {
        // The address comes from remote configuration: only http(s) is opened, and never through a shell.
        string url = Legal.privacyURL;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
            Application.OpenURL(uri.AbsoluteUri);
        else
            Debug.LogError("LEGAL: the privacy address is not http(s); not opened");
    }

    void End()
    {
        Destroy(gameObject);
        onEnded?.Invoke();
    }
}
