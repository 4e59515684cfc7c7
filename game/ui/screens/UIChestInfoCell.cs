using System.Globalization;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>A percentage cell of the chest contents: a card's figure place and its chance as a number.</summary>
public sealed class UIChestInfoCell : Behaviour
{
    public Text? percentageText;
    public Transform? characterVisualTransform;

    /// <summary>Writes the chance with two significant digits ("G2"), in the invariant culture.</summary>
    public void PrepareCell(int _characterIndex, float _percentageText)
    {
        if (percentageText != null) percentageText.text = _percentageText.ToString("G2", CultureInfo.InvariantCulture);
    }
}
