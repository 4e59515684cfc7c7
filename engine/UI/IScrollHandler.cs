namespace Engine.UI;

/// <summary>The mouse wheel turned over this object; the amount is in scrollDelta.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
