using Engine;

namespace Game.Play;

/// <summary>
/// The two touch zones of the play screen: a touch that starts in the upper half presses the top lane, one in the
/// lower half the bottom lane. The finger that started a hold ends it when lifted; other fingers do not.
/// Ignored under autoplay.
/// </summary>
public sealed class PlayZoneController : Behaviour
{
    public Gameplay? controller;
    public readonly int[] holdedId = { -1, -1 };
    public readonly bool[] holded = new bool[2];

    protected override void Update()
    {
        var gameplay = controller;
        if (gameplay is null || gameplay.GetAutoplay()) return;
        int count = Input.touchCount;
        float middle = Screen.height * 0.5f;
        for (int i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.phase == TouchPhase.Began)
            {
                bool top = touch.position.y >= middle;
                int zone = top ? 0 : 1;
                if (gameplay.DownRoutine(top))
                {
                    holded[zone] = true;
                    holdedId[zone] = touch.fingerId;
                }
            }
            else if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                for (int zone = 0; zone < 2; zone++)
                {
                    if (!holded[zone] || holdedId[zone] != touch.fingerId) continue;
                    holded[zone] = false;
                    gameplay.UpRoutine(zone == 0, true);
                }
            }
        }
    }
}
