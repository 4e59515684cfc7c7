/*
 * Hands the typed code to CodeStats.Redeem and ends in one of two ways: success closes the panel
 * by destroying its parent, while failure writes a localized error and leaves the field as typed
 * for another try.
 */
using Engine;
using Engine.UI;

namespace Kestal;

/// <summary>The promo-code entry panel.</summary>
public sealed class Codes : Behaviour
{
    public InputField? field;
    public Text? message;
    public Color text1 = Color.white;
    public Color text2 = Color.red;

    protected override void OnEnable()
    {
        if (field != null)
            field.text = "";
        if (message != null)
        {
            message.text = "";
            message.color = text1;
        }
    }

    public void Continue()
    {
        if (CodeStats.processing || field == null)
            return;
        CodeStats.Redeem(field.text, _ => Success(), Failure);
    }

    public void Failure(int _error)
    {
        if (message == null)
            return;
        message.text = Localization.GetText("codeerrors", _error);
        message.color = text2;
    }

    public void Success() => Close();

    public void BackButton() => Close();

    public void Close()
    {
        // Success comes through here too, so it closes the panel only if processing is already
        // false when its callback runs.
        if (CodeStats.processing)
            return;
        var parent = transform.parent;
        Destroy(parent != null ? parent.gameObject : gameObject);
    }
}
