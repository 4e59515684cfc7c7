/*
 * Exercises the small visual helpers one at a time: the coin pool, the periodic shine, the
 * scrolling material and the camera fit for different screen shapes. Each test adds the component
 * to a fresh object, sets its public fields and then either steps the host or calls the method
 * directly. Many steps use 0.25 s, which floats hold exactly, so sums such as eight frames to 2 s
 * come out without rounding.
 */
using Engine;
using Engine.UI;
using Game.Widgets;
using Image = Engine.UI.Image;

namespace Game.Tests.Fx;

public sealed class FxWidgetTests : GameTestBase
{
    [Fact]
    public void New_coins_take_spent_ones_first_and_wait_in_turn()
    {
        var coins = new GameObject("Coins").AddComponent<CoinsPool>();
        var first = coins.NewCoins(2, 5f, 0, Vector3.zero, true, 0.01f, "GUI", 3, 0);
        // Frees one of the two coins. The next request for three takes that one first and makes
        // two more, which gives a pool of 2 + 2 = 4.
        coins.DeactivateCoin(first[1]);

        var next = coins.NewCoins(3, 1f, 1, new Vector3(1f, 2f, 0f), false, 0.01f, "GUI", 3, 7);

        Assert.Same(first[1], next[0]);
        Assert.Equal(4, coins.pool.Count);
        // Each coin waits its position in the batch times the interval of 0.01 s.
        Assert.Equal(new[] { 0f, 0.01f, 0.02f }, next.Select(c => c.delay));
        Assert.All(next, c => Assert.True(c.active && c.type == 1 && c.extraInfo == 7 && c.randomizer is >= -1f and <= 1f));
        // This batch is spread up to 0.3 around the requested x of 1, whereas the first batch sits
        // exactly on its origin.
        Assert.All(next, c => Assert.InRange(c.origin.x, 0.7f, 1.3f));
        Assert.Equal(new Vector3(0f, 0f, 0f), first[0].origin);
    }

    [Fact]
    public void A_coin_flies_after_its_delay_and_is_parked_when_it_lands()
    {
        var coins = new GameObject("Coins").AddComponent<CoinsPool>();
        coins.speed = 2f;
        // The second coin of the batch is used, because the first has a delay of 0 * 0.25 and
        // would not wait.
        var coin = coins.NewCoins(2, 5f, 0, Vector3.zero, true, 0.25f, "GUI", 0, 0)[1];
        var target = new Vector3(2f, 4f, 0f);
        int frames = 0;
        // Fly advances the coin by the given 0.05 s and returns true on landing. Five calls of
        // delay and ten of flight at speed 2 make about 15; the range allows for rounding.
        while (!coins.Fly(coin, target, 0.05f))
            frames++;

        // 0.25 s of delay, then half a second of flight.
        Assert.InRange(frames, 14, 16);
        Assert.False(coin.active);
        Assert.Equal(CoinsPool.parking, coin.instance!.transform.position);
    }

    [Fact]
    public void Shine_plays_every_two_seconds_once_started()
    {
        var go = new GameObject("Chest");
        var animator = go.AddComponent<Animator>();
        var clip = new AnimatorClip { name = "Shine", length = 0.2f };
        animator.states.Add(clip);
        var shine = go.AddComponent<ShineAnimation>();
        shine.animator = animator;
        // Equal bounds take the chance out of the wait.
        shine.delayTimeMin = shine.delayTimeMax = 2f;
        Assert.Equal(-1f, shine.prog);

        // Seven frames reach 1.75 s, just short of the wait, and the eighth reaches 2 s. The
        // progress then goes from its idle -1 to 0.
        host.Step(7, 0.25f);
        Assert.Null(animator.currentStateName);
        host.Step(0.25f);
        Assert.Equal("Shine", animator.currentStateName);
        Assert.Equal(0f, shine.prog);
    }

    [Fact]
    public void A_scroll_follows_the_scaled_game_time_on_its_own_material()
    {
        var shared = new Material("UI/Default");
        var image = new GameObject("Stripes").AddComponent<Image>();
        image.material = shared;
        var scroll = image.gameObject.AddComponent<UIScrollAnimator>();
        scroll.rend = image;
        scroll.xSpeed = 0.1f;

        // The clock may not stand at zero when the test begins, so the second expected offset adds
        // the part from before: 10 s * 0.1 = 1, plus start * 0.1.
        float start = Time.time;
        host.Step(40, 0.25f);
        Time.timeScale = 0f;
        // Frames with the time scale at 0 must not move the texture.
        host.Step(5, 0.25f);
        Time.timeScale = 1f;

        Assert.Equal(Time.time * 0.1f, image.material!.mainTextureOffset.x, 4);
        Assert.Equal(1f + start * 0.1f, image.material.mainTextureOffset.x, 3);
        // The shared material keeps its offset, so other images using it do not scroll along.
        Assert.Equal(Vector2.zero, shared.mainTextureOffset);
    }

    /// <summary>
    /// The references are 1:2 = 0.5 and 3:4 = 0.75. An aspect of 0.625 lies halfway, giving 5.5
    /// between the sizes 5 and 6; 0.8 and 0.4 lie outside and are held at the nearer end.
    /// </summary>
    [Theory]
    [InlineData(0.625f, 5.5f)]
    [InlineData(0.8f, 6f)]
    [InlineData(0.4f, 5f)]
    public void The_camera_size_follows_the_aspect_between_the_two_references(float aspect, float size)
    {
        var corrector = new GameObject("Fit").AddComponent<AspectRatioCorrector>();
        corrector.startingWidth = 1;
        corrector.startingLength = 2;
        corrector.inflexWidth = 3;
        corrector.inflexLength = 4;

        Assert.Equal(size, corrector.Size(aspect), 4);
    }

    [Fact]
    public void The_corrector_sets_the_camera_and_the_scaler_match_for_the_screen()
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        var scaler = new GameObject("Canvas").AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = 0.5f;
        var corrector = new GameObject("Fit").AddComponent<AspectRatioCorrector>();
        corrector.cam = cam;
        corrector.canvasScaler = scaler;
        corrector.startingWidth = 1;
        corrector.startingLength = 2;
        corrector.inflexWidth = 3;
        corrector.inflexLength = 4;
        // 800 by 1000 is an aspect of 0.8, beyond the upper reference, so the size is 6 and the
        // scaler's match moves from 0.5 to 1.
        host.renderer.screenWidth = 800;
        host.renderer.screenHeight = 1000;

        host.Step();

        Assert.Equal(6f, cam.orthographicSize, 4);
        Assert.Equal(1f, scaler.matchWidthOrHeight);
        // With equal references the span between them is zero. The result must still be a usable
        // size and not the outcome of 0 divided by 0.
        corrector.startingWidth = corrector.inflexWidth;
        corrector.startingLength = corrector.inflexLength;
        Assert.Equal(6f, corrector.Size(0.75f));
    }
}
