using Engine;
using Game.Pool;

namespace Game;

/// <summary>
/// The base of every full-screen menu: it is on the controller's stack from its opening to its close, and its object
/// and its twin outside the safe area go back to the interface pool when it closes.
/// </summary>
public class UIMenu : Behaviour
{
    /// <summary>The twin placed outside the safe area; returned to the pool with the menu.</summary>
    public GameObject? noSafeMenu;

    /// <summary>Run once when the menu closes, while it is still on the stack, then cleared.</summary>
    public Action? closeExtraCallback;

    /// <summary>
    /// A menu that opens without changing the screen state (the credits) gives it back as it found it when it
    /// closes, instead of the state before the last recorded change (which after a song is the end-of-song screen's).
    /// </summary>
    public virtual bool keepsScreenState => false;

    public virtual void OpenMenu(GameObject? _noSafeMenu)
    {
        UIController.AddMenuToQueue(this);
        if (_noSafeMenu != null) noSafeMenu = _noSafeMenu;
    }

    public virtual void CloseMenu(bool _returnPrefab)
    {
        if (_returnPrefab)
        {
            ObjectPool.ReturnUIPrefab(gameObject);
            if (noSafeMenu != null) ObjectPool.ReturnUIPrefab(noSafeMenu);
        }
        var callback = closeExtraCallback;
        closeExtraCallback = null;
        callback?.Invoke();
        UIController.RemoveMenuInQueue(this);
    }
}
