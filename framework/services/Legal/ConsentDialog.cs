/*
 * Builds the consent dialog in code and registers the builder as a template under a fixed path.
 * Build creates the canvas, puts Consent and ConsentButtons on its root, and fills their
 * references to the steps, labels and buttons. When a copy awakes, ConsentButtons connects each
 * button to the matching Consent method. The order in which labels join consent.texts is a
 * contract with Legal.DialogTexts, because Consent assigns the text parts by index.
 */
using Engine;
using Engine.UI;

namespace Kestal;

/// <summary>
/// The consent dialog's object tree: a veil, a panel with the age step and the hidden consent step, and the
/// label order that <see cref="Legal.DialogTexts"/> fills (question, under 16, 16 or older, consent text, yes, no,
/// privacy policy).
/// </summary>
public static class ConsentDialog
{
    public const string path = "Kestal/Consent";

    public static readonly Color veilColor = new(0f, 0f, 0f, 0.75f);
    public static readonly Color panelColor = new(245f / 255f, 242f / 255f, 252f / 255f, 1f);
    public static readonly Color buttonColor = new(49f / 255f, 133f / 255f, 252f / 255f, 1f);
    public static readonly Color inkColor = new(0.12f, 0.12f, 0.2f, 1f);

    public static void Register() => Templates.Register(path, Build);

    static GameObject Build()
    {
        var root = DialogUI.Canvas("Consent", 500);
        // The veil is created before the panel because later siblings draw on top; swapping them
        // would dim the panel too.
        DialogUI.Stretch(DialogUI.Node("Veil", root.transform)).gameObject.AddComponent<Image>().color = veilColor;
        var panel = DialogUI.Node("Panel", root.transform);
        panel.sizeDelta = new Vector2(460f, 440f);
        panel.gameObject.AddComponent<Image>().color = panelColor;

        var consent = root.AddComponent<Consent>();
        var binder = root.AddComponent<ConsentButtons>();
        binder.consent = consent;

        var step1 = DialogUI.Stretch(DialogUI.Node("Step1", panel));
        // Positions are offsets from the panel's centre. In the 440-high panel the question spans
        // y 80 to 160, the first button -35 to 35 and the second -145 to -75, so nothing overlaps.
        consent.texts.Add(DialogUI.Label(step1, "Question", "How old are you?", 30, inkColor, new Vector2(0f, 120f), new Vector2(420f, 80f)));
        binder.less16 = DialogUI.MakeButton(step1, "Less16", buttonColor, new Vector2(0f, 0f), new Vector2(320f, 70f), out var less);
        binder.more16 = DialogUI.MakeButton(step1, "More16", buttonColor, new Vector2(0f, -110f), new Vector2(320f, 70f), out var more);
        // These take indexes 1 and 2, after the question at 0; the consent text then gets 3 and
        // the three rows 4 to 6. Adding a label in between shifts every later text.
        consent.texts.Add(less);
        consent.texts.Add(more);

        var step2 = DialogUI.Stretch(DialogUI.Node("Step2", panel));
        var layout = step2.gameObject.AddComponent<VerticalLayoutGroup>();
        // The column fits the 440-high panel: 130 for the text, 3 x 62 for the rows, 3 x 14 for
        // spacing and 48 for padding make 406.
        layout.padding = new RectOffset(20, 20, 24, 24);
        layout.spacing = 14f;
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childForceExpandHeight = false;
        var body = DialogUI.Label(step2, "Text", "", 24, inkColor, Vector2.zero, Vector2.zero);
        body.gameObject.AddComponent<LayoutElement>().preferredHeight = 130f;
        consent.texts.Add(body);
        binder.yes = Row(step2, "Yes", buttonColor, consent);
        binder.no = Row(step2, "No", buttonColor, consent);
        binder.privacy = Row(step2, "Privacy", inkColor, consent);
        // Consent.More16 shows this step and then forces a rebuild of its layout, which needs
        // step2Layout set below.
        step2.gameObject.SetActive(false);

        consent.step1 = step1.gameObject;
        consent.step2 = step2.gameObject;
        consent.step2Layout = step2;
        return root;
    }

    /// <summary>
    /// Size and position are passed as zero because the vertical layout group places the row; the
    /// LayoutElement supplies its height. The label is appended to consent.texts here, so the order
    /// of the calls matters.
    /// </summary>
    static Button Row(RectTransform parent, string name, Color color, Consent consent)
    {
        var button = DialogUI.MakeButton(parent, name, color, Vector2.zero, Vector2.zero, out var label);
        button.gameObject.AddComponent<LayoutElement>().preferredHeight = 62f;
        consent.texts.Add(label);
        return button;
    }
}

/// <summary>Binds the dialog's buttons to its <see cref="Consent"/> once per copy, since a template's listeners are not copied.</summary>
public sealed class ConsentButtons : Behaviour
{
    public Consent? consent;
    public Button? less16;
    public Button? more16;
    public Button? yes;
    public Button? no;
    public Button? privacy;

    protected override void Awake()
    {
        var c = consent;
        if (c == null)
        {
            Debug.LogError("LEGAL: the consent dialog has no Consent component; its buttons do nothing");
            return;
        }
        // A button left unset is skipped, and the others still get their listeners.
        less16?.onClick.AddListener(c.Less16);
        more16?.onClick.AddListener(c.More16);
        yes?.onClick.AddListener(c.Yes);
        no?.onClick.AddListener(c.No);
        privacy?.onClick.AddListener(c.Privacy);
    }
}
