/*
 * Checks that input scripted for given frames is what the Input class reports on those frames.
 * Tests queue keys or pointer actions on host.input before stepping, then read Input after each
 * host.Step, because down, up and touch phases hold for a single frame.
 */
using Engine;

namespace Engine.Tests;

public class InputTests : EngineTestBase
{
    [Fact]
    public void Scripted_keys_read_down_held_and_up_on_their_frames()
    {
        // Held for frames 3 and 4, so the release shows on frame 3 + 2 = 5, when the key no longer
        // reads as held.
        host.input.PressKey(KeyCode.UpArrow, frame: 3, frames: 2);
        var seen = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            host.Step();
            seen.Add($"{Time.frameCount}:{(Input.GetKeyDown(KeyCode.UpArrow) ? "D" : "")}{(Input.GetKey(KeyCode.UpArrow) ? "H" : "")}{(Input.GetKeyUp(KeyCode.UpArrow) ? "U" : "")}");
        }
        Assert.Equal(new[] { "1:", "2:", "3:DH", "4:H", "5:U", "6:" }, seen);
    }

    [Fact]
    public void Pointers_become_touches_with_phases_and_the_mouse_is_pointer_zero()
    {
        var input = host.input;
        input.At(1, s => s.PointerDown(0, new Vector2(100, 200)));
        input.At(2, s => s.PointerMove(0, new Vector2(110, 200)));
        input.At(4, s => s.PointerUp(0));
        var phases = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            phases.Add(Input.touchCount == 0 ? "-" : Input.GetTouch(0).phase.ToString());
            // The delta is the move since the previous frame: 110 - 100 = 10 across and nothing
            // up.
            if (Time.frameCount == 2) Assert.Equal(new Vector2(10, 0), Input.GetTouch(0).deltaPosition);
            if (Time.frameCount == 1) Assert.True(Input.GetMouseButtonDown(0));
        }
        Assert.Equal(new[] { "Began", "Moved", "Stationary", "Ended", "-" }, phases);
    }

    [Fact]
    public void With_multi_touch_off_only_the_first_pointer_is_reported()
    {
        Input.multiTouchEnabled = false;
        host.input.At(1, s => s.PointerDown(1, new Vector2(10, 10)));
        host.input.At(2, s => s.PointerDown(2, new Vector2(20, 20)));
        host.Step(2);
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(1, Input.GetTouch(0).fingerId);

        Input.multiTouchEnabled = true;
        // Pointer 2 went down while multi-touch was off and sends nothing new here, so its state
        // must have been kept for it to appear now.
        host.Step();
        Assert.Equal(2, Input.touchCount);
    }
}
