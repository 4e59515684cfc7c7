using Engine;
using Engine.UI;

namespace Game.Play;

/// <summary>The audio-latency test screen's tap area: a pointer pressed on it (a click or a touch) is a tap.</summary>
public sealed class OffsetTap : Behaviour, IPointerDownHandler
{
    public OffsetCalculator? calculator;

    public void OnPointerDown(PointerEventData eventData) => calculator?.Tap();
}
