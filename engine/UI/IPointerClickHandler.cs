namespace Engine.UI;

/// <summary>Pressed and released on this object without a drag taking the press away.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
