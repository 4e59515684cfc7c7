/*
 * Steps TweenCurve by hand and checks the values it yields for floats, vectors, colours and
 * anchored positions. The pattern is to call SetTweenParameters with the end points, then step the
 * host and call the matching Tween method once per frame, since that call is what advances the
 * tween. TweenCurve is a value type: assigning it makes an independent tween, and an array element
 * has to be changed through a reference. Its prog field is -1 once a tween has run to its end.
 */
using Engine;
using Engine.UI;
using Game.Tweens;

namespace Game.Tests.Fx;

public sealed class FxTweenTests : GameTestBase
{
    const float Dt = 0.1f;

    [Fact]
    public void A_float_tween_waits_its_delay_then_moves_along_the_curve_and_rests()
    {
        var tween = new TweenCurve(1f, 0.5f, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        tween.SetTweenParameters(2f, 4f);
        var seen = new List<float>();
        int frames = 0;
        // The cap of 100 frames turns a tween that does not end into a failed assertion instead of
        // a hang.
        while (tween.CanRunTween() && frames++ < 100)
        {
            host.Step(Dt);
            seen.Add(tween.TweenFloat());
            if (frames <= 4)
                Assert.False(tween.IsTweenFinished());
        }

        // Five frames of delay, the fifth of which also starts the motion; then the rest of the second.
        Assert.Equal(new[] { 2f, 2f, 2f, 2f, 2.2f }, seen.Take(5), new Tolerance());
        Assert.Equal(14, seen.Count);
        Assert.Equal(4f, seen[^1], 4);
        Assert.Equal(-1f, tween.prog);
        Assert.True(tween.IsTweenFinished());
    }

    /// <summary>
    /// Five frames of 0.1 s make half of the 1 s duration. With the time scale at 0 the scaled
    /// tween gets no time and stays at its start.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 0f)]
    public void Unscaled_tweens_run_while_the_game_is_paused(bool unscaled, float expected)
    {
        var tween = new TweenCurve(1f) { unscaledTime = unscaled };
        tween.SetTweenParameters(0f, 1f);
        Time.timeScale = 0f;
        for (int i = 0; i < 5; i++)
        {
            host.Step(Dt);
            tween.TweenFloat();
        }
        // Restored ahead of the assertion, so a failure cannot leave the static time scale at
        // zero.
        Time.timeScale = 1f;

        Assert.Equal(expected, tween.floatValue, 4);
    }

    [Fact]
    public void An_overshooting_curve_moves_floats_and_vectors_past_the_target_but_a_colour_stops_at_it()
    {
        // The curve peaks at 1.2 halfway through, which is where the five frames end. Floats and
        // vectors give 0 + 10 * 1.2 = 12, while the colour channel is held at 1.
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.2f), new Keyframe(1f, 1f));
        var f = new TweenCurve(1f, 0f, curve);
        // Value copies: they share the curve but keep their own progress and end points.
        var v = f;
        var c = f;
        f.SetTweenParameters(0f, 10f);
        v.SetTweenParameters(Vector3.zero, new Vector3(10f, 0f, 0f));
        c.SetTweenParameters(Color.black, Color.white);
        for (int i = 0; i < 5; i++)
        {
            host.Step(Dt);
            f.TweenFloat();
            v.TweenVector();
            c.TweenColor();
        }

        Assert.Equal(12f, f.floatValue, 3);
        Assert.Equal(12f, v.vectorValue.x, 3);
        Assert.Equal(1f, c.colorValue.r, 4);
    }

    [Fact]
    public void A_zeroed_record_is_at_rest_and_the_three_argument_start_keeps_an_earlier_delay()
    {
        // Array elements are zeroed without running a constructor, so the all-zero state itself
        // has to count as finished.
        var tweens = new TweenCurve[2];
        Assert.False(tweens[0].CanRunTween());
        Assert.True(tweens[0].IsTweenFinished());

        // Without ref the calls would work on a copy and the array element would stay at rest.
        ref var t = ref tweens[1];
        t.animationDuration = 1f;
        t.SetTweenParameters(0f, 1f, 2f);
        host.Step(Dt);
        t.TweenFloat();
        Assert.True(t.CanRunTween());
        Assert.False(t.IsTweenFinished());
        Assert.False(t.IsDelayOver());

        // Four more seconds cover the 2 s delay and the 1 s motion, so the tween is at rest before
        // it is started again.
        for (int i = 0; i < 40; i++)
        {
            host.Step(Dt);
            t.TweenFloat();
        }
        t.SetTweenParameters(5f, 6f, 0f);
        // Passing 0 leaves the delay field at 2, yet the new motion does not wait: one frame of
        // 0.1 s already gives 5 + 0.1 = 5.1.
        Assert.Equal(2f, t.delay);
        host.Step(Dt);
        Assert.Equal(5.1f, t.TweenFloat(), 4);
    }

    [Fact]
    public void A_vector_start_with_a_delay_shows_its_start_while_waiting_and_a_restart_begins_again()
    {
        var t = new TweenCurve(1f, 0.3f);
        // A leftover value from earlier use. The start must overwrite it at once, or the object
        // would show it for the length of the delay.
        t.vectorValue = new Vector3(9f, 9f, 9f);
        t.SetTweenParameters(Vector3.one, Vector3.zero);
        Assert.Equal(Vector3.one, t.vectorValue);

        t.delay = 0f;
        t.SetTweenParameters(new Vector3(4f, 0f, 0f), Vector3.zero);
        Assert.True(t.IsTweenStarting());
        host.Step(0.25f);
        // A quarter of the way from 4 to 0 is 3, so the restart took the new end points and no
        // delay.
        Assert.Equal(3f, t.TweenVector().x, 4);
    }

    /// <summary>
    /// The first advance has to land exactly on the target, without a progress value spoiled by
    /// dividing by zero.
    /// </summary>
    [Fact]
    public void A_zero_duration_finishes_in_one_step()
    {
        var t = new TweenCurve(0f);
        t.SetTweenParameters(1f, 3f);
        host.Step(Dt);

        Assert.Equal(3f, t.TweenFloat());
        Assert.False(t.CanRunTween());
    }

    /// <summary>
    /// Holds the tween in a component field, so that instantiating the template has to carry it
    /// over.
    /// </summary>
    sealed class Mover : Behaviour
    {
        public TweenCurve move;
    }

    /// <summary>
    /// The parent is set before the anchored position, because that position is relative to the
    /// parent.
    /// </summary>
    static RectTransform Rect(string name, Transform parent, Vector2 at)
    {
        var rt = new GameObject(name).AddComponent<Engine.UI.RectTransform>();
        rt.SetParent(parent, false);
        rt.anchoredPosition = at;
        return rt;
    }

    [Fact]
    public void A_position_tween_moves_its_object_between_two_anchors_and_a_copy_moves_its_own()
    {
        Templates.Register("Fx/Mover", static () =>
        {
            var go = new GameObject("Mover");
            var mover = go.AddComponent<Mover>();
            mover.move = new TweenCurve(1f);
            mover.move.optionalValues = new TweenCurve.OptionalValues
            {
                startPos = Rect("Start", go.transform, new Vector2(0f, 0f)),
                endPos = Rect("End", go.transform, new Vector2(100f, 50f)),
                obj = Rect("Moved", go.transform, new Vector2(7f, 7f)),
            };
            return go;
        });
        var copy = EngineObject.Instantiate(Templates.Get("Fx/Mover")!).GetComponent<Mover>()!;
        // The tween refers to objects inside the template. The copy's references must lead to its
        // own children, or the copy would move the template's object.
        var moved = copy.move.optionalValues!.obj!;
        Assert.Same(copy.transform, moved.parent);

        copy.move.SetTweenParameters();
        // Puts the object on the start anchor before any frame passes; it was created at (7, 7).
        copy.move.Prepare();
        Assert.Equal(Vector2.zero, moved.anchoredPosition);
        host.Step(0.25f);
        copy.move.TweenVector();

        Assert.Equal(new Vector2(25f, 12.5f), moved.anchoredPosition);
    }

    sealed class Tolerance : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code. A constant
        /// meets that rule at the price of slow hashing, which does not matter for a few values.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
