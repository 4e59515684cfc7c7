using Engine;
using Game.Play;

namespace Play.Tests;

/// <summary>
/// A key press and a touch arriving in the same frame are judged in that frame, against the same clock: one note at
/// song time 2 s on the top lane, pressed from a scripted frame by the up arrow or by a finger in the top zone.
/// </summary>
public class PressTimingTests : PlayTestBase
{
    const int NoteMs = 2000;

    [Theory]
    [InlineData(true, -100, 100f)]
    [InlineData(false, -100, 100f)]
    [InlineData(true, -30, 200f)]
    [InlineData(false, -30, 200f)]
    [InlineData(true, 30, 200f)]
    [InlineData(false, 30, 200f)]
    [InlineData(true, 100, 100f)]
    [InlineData(false, 100, 100f)]
    [InlineData(true, 300, 0f)]
    [InlineData(false, 300, 0f)]
    public void A_key_and_a_touch_in_the_same_frame_are_judged_alike(bool _key, int _relativeMs, float _points)
    {
        TouchZones();
        LoadSong();
        Assert.True(LoadLevel(Level((NoteMs / 60000f).ToString("R", System.Globalization.CultureInfo.InvariantCulture) + "|0&-1%0$null")));
        gameplay.Play(false);
        int target = (NoteMs + _relativeMs) * 48;
        Assert.True(host.StepUntil(() => gameplay.correctedTimeSamples + 800 >= target, 20000));

        int frame = Time.frameCount + 1;
        if (_key) host.input.PressKey(KeyCode.UpArrow, frame);
        else host.input.Tap(1, new Vector2(10f, Screen.height - 10f), frame);
        host.Step();
        // Judged in the frame the press arrived.
        Assert.Equal(frame, Time.frameCount);
        Assert.Equal(_points, gameplay.score.actualPoints);
        host.Step(40);
        Assert.Equal(_points > 0f ? 100f : 90f, gameplay.life.playerLife);
    }
}
