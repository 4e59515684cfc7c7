using Engine;
using Engine.UI;

namespace Game.PopUps;

/// <summary>
/// The current popup and the shared veil. Popups opened over one another are remembered in order: closing the top
/// one makes the one below current again, so the back button can still close it.
/// </summary>
public sealed class PopUpManager : Behaviour
{
    public static PopUp? actualOpenPopUp;
    public static PopUpManager? instance;

    static readonly List<PopUp> s_open = new(4);

    public Image? popUpVeil;

    /// <summary>The popups open now, the current one last.</summary>
    public static IReadOnlyList<PopUp> openPopUps => s_open;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this))
            return;
        instance = null;
        s_open.Clear();
        actualOpenPopUp = null;
    }

    /// <summary>The back button (Escape on the desktop) closes the current popup, and only that.</summary>
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
            ClosePopUp();
    }

    public static void SetActualPopUp(PopUp? _popUpToSet)
    {
        if (_popUpToSet is null)
        {
            CleanActualPopUp();
            return;
        }
        s_open.Remove(_popUpToSet);
        s_open.Add(_popUpToSet);
        actualOpenPopUp = _popUpToSet;
    }

    /// <summary>Forgets the current popup; the one opened before it, when still shown, becomes current again.</summary>
    public static void CleanActualPopUp()
    {
        if (actualOpenPopUp is not null)
            s_open.Remove(actualOpenPopUp);
        Settle();
    }

    /// <summary>Forgets a popup that closed, wherever it stands among the open ones.</summary>
    public static void CleanActualPopUp(PopUp _closed)
    {
        s_open.Remove(_closed);
        Settle();
    }

    public static void ClosePopUp()
    {
        if (actualOpenPopUp != null)
            actualOpenPopUp.ClosePopUp();
        else
            actualOpenPopUp = null;
    }

    static void Settle()
    {
        // A popup hidden or destroyed by other means is no longer open.
        for (int i = s_open.Count - 1; i >= 0; i--)
            if (s_open[i] == null || !s_open[i].gameObject.activeInHierarchy)
                s_open.RemoveAt(i);
        actualOpenPopUp = s_open.Count > 0 ? s_open[^1] : null;
    }

    internal static void ResetForTests()
    {
        s_open.Clear();
        actualOpenPopUp = null;
        instance = null;
    }
}
