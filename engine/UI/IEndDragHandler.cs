namespace Engine.UI;

/// <summary>The dragging pointer was released (or the event system switched off).</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
