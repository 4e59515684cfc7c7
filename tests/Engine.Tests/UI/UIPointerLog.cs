/*
 * Collects pointer callbacks in the order they arrive, one text line each, so a test can compare
 * the whole list with an expected sequence.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests;

/// <summary>Writes every pointer event it gets as a short line, to check order and content.</summary>
public sealed class UIPointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> lines = new();

    public void OnPointerDown(PointerEventData e) => lines.Add($"down {e.pointerId} {e.button}");
    public void OnPointerUp(PointerEventData e) => lines.Add("up");
    public void OnPointerClick(PointerEventData e) => lines.Add("click");
    public void OnBeginDrag(PointerEventData e) => lines.Add("begin");
    /// <summary>
    /// Invariant formatting gives the same text under every culture, and the delta is rounded to
    /// whole units.
    /// </summary>
    public void OnDrag(PointerEventData e) => lines.Add(FormattableString.Invariant($"drag {e.delta.x:0} {e.delta.y:0}"));
    public void OnEndDrag(PointerEventData e) => lines.Add("end");
}
