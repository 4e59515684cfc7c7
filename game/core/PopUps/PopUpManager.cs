using Engine;
using Engine.UI;

namespace Game.PopUps;

/// <summary>
/// The one current popup and the shared veil. There is no stack: opening a popup replaces the reference, and
/// closing the current one leaves no popup current, even when one opened before it is still on screen.
/// </summary>
public sealed class PopUpManager : Behaviour
{
    public static PopUp? actualOpenPopUp;
    public static PopUpManager? instance;

    public Image? popUpVeil;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this))
            return;
        instance = null;
        actualOpenPopUp = null;
    }

    /// <summary>The back button (Escape on the desktop) closes the current popup, and only that.</summary>
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
            ClosePopUp();
    }

    public static void SetActualPopUp(PopUp? _popUpToSet) => actualOpenPopUp = _popUpToSet;

    public static void CleanActualPopUp() => actualOpenPopUp = null;

    public static void ClosePopUp()
    {
        if (actualOpenPopUp != null)
            actualOpenPopUp.ClosePopUp();
    }

    internal static void ResetForTests()
    {
        actualOpenPopUp = null;
        instance = null;
    }
}
