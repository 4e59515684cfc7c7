using Engine;
using Engine.UI;
using Image = Engine.UI.Image;

namespace Game.Play;

/// <summary>
/// One of the two touch zones of the play screen, the upper half for the top lane or the lower half for the bottom
/// lane: an invisible picture under the field's widgets that takes the presses the event system gives it, so a press
/// on a button over the field (the pause button) never reaches a lane. The finger that started a hold ends it when
/// lifted; other fingers do not. Ignored under autoplay.
/// </summary>
public sealed class PlayZoneController : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool top;
    public Gameplay? controller;
    public bool holded;
    public int holdedId = -1;

    /// <summary>
    /// The two zones as the first children of the field's canvas, behind everything else on it, each covering its
    /// half of the canvas.
    /// </summary>
    public static (PlayZoneController top, PlayZoneController bottom) Build(RectTransform _canvas, Gameplay _gameplay) =>
        (Zone(_canvas, _gameplay, true), Zone(_canvas, _gameplay, false));

    static PlayZoneController Zone(RectTransform _canvas, Gameplay _gameplay, bool _top)
    {
        var rt = new GameObject(_top ? "TopZone" : "BottomZone").AddComponent<RectTransform>();
        rt.SetParent(_canvas, false);
        rt.SetSiblingIndex(_top ? 0 : 1);
        rt.anchorMin = new Vector2(0f, _top ? 0.5f : 0f);
        rt.anchorMax = new Vector2(1f, _top ? 1f : 0.5f);
        rt.anchoredPosition = rt.sizeDelta = Vector2.zero;
        var picture = rt.gameObject.AddComponent<Image>();
        picture.color = Color.clear;
        var zone = rt.gameObject.AddComponent<PlayZoneController>();
        zone.top = _top;
        zone.controller = _gameplay;
        return zone;
    }

    public void OnPointerDown(PointerEventData _eventData)
    {
        var gameplay = controller;
        if (gameplay is null || gameplay.GetAutoplay()) return;
        if (!gameplay.DownRoutine(top)) return;
        holded = true;
        holdedId = _eventData.pointerId;
    }

    public void OnPointerUp(PointerEventData _eventData)
    {
        var gameplay = controller;
        if (gameplay is null || gameplay.GetAutoplay()) return;
        bool lastFinger = holded && _eventData.pointerId == holdedId;
        if (lastFinger) holded = false;
        gameplay.UpRoutine(top, lastFinger);
    }
}
