using Engine;
using Game.Sound;

namespace Game.PopUps;

/// <summary>The base of every small popup: opening one makes it the current popup; each popup closes itself.</summary>
public abstract class PopUp : Behaviour
{
    public virtual void SubscribeOpenPopUp() => PopUpManager.SetActualPopUp(this);

    public virtual void OpenPopUp()
    {
        VexaAudio.WEvent("button", 0f, 1f, 1f);
        SubscribeOpenPopUp();
    }

    public virtual void ClosePopUp() { }
}
