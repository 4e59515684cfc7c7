/*
 * Builds the promo-code dialog in code; Register hands that builder to Templates under a fixed
 * path. Build creates the canvas, gives Codes its field, message and colours, and gives
 * CodesButtons the two buttons. CodesButtons attaches the click listeners in Awake, and from there
 * Continue and BackButton of Codes take over.
 */
using Engine;
using Engine.UI;

namespace Kestal;

/// <summary>
/// The promo-code panel's object tree: a veil, and on the panel a title, the code field, the result line and the
/// two buttons. <see cref="Codes"/> sits on the panel, so closing it removes the whole canvas.
/// </summary>
public static class CodesPanel
{
    public const string path = "Kestal/Codes";

    public static readonly Color fieldColor = new(0.86f, 0.84f, 0.93f, 1f);
    public static readonly Color errorColor = new(0.85f, 0.2f, 0.25f, 1f);

    public static void Register() => Templates.Register(path, Build);

    static GameObject Build()
    {
        var root = DialogUI.Canvas("Codes", 400);
        // The veil is created before the panel because later siblings draw on top; swapped, it
        // would cover the dialog.
        DialogUI.Stretch(DialogUI.Node("Veil", root.transform)).gameObject.AddComponent<Image>().color = ConsentDialog.veilColor;
        var panel = DialogUI.Node("Panel", root.transform);
        panel.sizeDelta = new Vector2(460f, 400f);
        panel.gameObject.AddComponent<Image>().color = ConsentDialog.panelColor;

        DialogUI.Label(panel, "Title", "PROMO CODE", 30, ConsentDialog.inkColor, new Vector2(0f, 140f), new Vector2(420f, 50f));

        var fieldRt = DialogUI.Node("Field", panel);
        fieldRt.sizeDelta = new Vector2(360f, 64f);
        fieldRt.anchoredPosition = new Vector2(0f, 60f);
        fieldRt.gameObject.AddComponent<Image>().color = fieldColor;
        var typed = DialogUI.Label(fieldRt, "Text", "", 28, ConsentDialog.inkColor, Vector2.zero, Vector2.zero);
        var hint = DialogUI.Label(fieldRt, "Placeholder", "ENTER CODE", 28, new Color(0.12f, 0.12f, 0.2f, 0.35f), Vector2.zero, Vector2.zero);
        var field = fieldRt.gameObject.AddComponent<InputField>();
        field.textComponent = typed;
        field.placeholder = hint;
        // Typing stops at 24 characters, so a longer code could not be entered here.
        field.characterLimit = 24;

        var message = DialogUI.Label(panel, "Message", "", 20, ConsentDialog.inkColor, new Vector2(0f, -10f), new Vector2(420f, 56f));
        var codes = panel.gameObject.AddComponent<Codes>();
        codes.field = field;
        codes.message = message;
        // Codes returns the message line to text1 on each enable, after Failure has painted it
        // text2.
        codes.text1 = ConsentDialog.inkColor;
        codes.text2 = errorColor;

        var binder = panel.gameObject.AddComponent<CodesButtons>();
        binder.codes = codes;
        binder.continueButton = DialogUI.MakeButton(panel, "Continue", ConsentDialog.buttonColor, new Vector2(0f, -90f), new Vector2(320f, 62f), out var go);
        go.text = "CONTINUE";
        // Taken as centres, -90 and -162 lie 72 apart; the half heights of 31 and 26 leave a gap
        // of 15 between the buttons.
        binder.backButton = DialogUI.MakeButton(panel, "Back", ConsentDialog.inkColor, new Vector2(0f, -162f), new Vector2(320f, 52f), out var back);
        back.text = "BACK";
        return root;
    }
}

/// <summary>Binds the panel's buttons to its <see cref="Codes"/> once per copy, since a template's listeners are not copied.</summary>
public sealed class CodesButtons : Behaviour
{
    public Codes? codes;
    public Button? continueButton;
    public Button? backButton;

    protected override void Awake()
    {
        // The reference must be set before Awake runs, because it is read only here: when it is
        // null, neither button gets a listener. A missing button alone is just skipped.
        var c = codes;
        if (c == null)
        {
            Debug.LogError("CODES: the promo-code panel has no Codes component; its buttons do nothing");
            return;
        }
        continueButton?.onClick.AddListener(c.Continue);
        backButton?.onClick.AddListener(c.BackButton);
    }
}
