/*
 * Checks how the pet companion moves and reacts, and how a figure view plays clips, takes taps and
 * wears skins. Small builders set up one object each: Slide a companion on its container,
 * Companion a skeleton registered with the play field, View a character figure with or without a
 * button. The tests then drive these by stepping the host frame by frame or by calling the play
 * field's methods, and read positions, animation tracks and callbacks. The last test reads the
 * card lists and skeleton data from the real resource folder.
 */
using System.Text.Json;
using Engine;
using Engine.Skeletal;
using Game.Play;

namespace Play.Tests;

/// <summary>The companion's slide and reactions on the play field, and the screens' figure views.</summary>
public class CompanionAndViewTests : PlayTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the real resource folder is set before every
    /// test body. The skeletons and card lists are looked up there.
    /// </summary>
    public CompanionAndViewTests() => Resources.root = RepoPaths.resources;

    /// <summary>
    /// Turns seconds into whole frames at 60 a second, rounded up: 0.55 s becomes 33 frames.
    /// </summary>
    void Seconds(float _s) => host.Step((int)MathF.Ceiling(_s * 60f));

    /// <summary>
    /// Builds the pet under a container that carries the slide. The pet's local x is then 4 when
    /// out and 0 at rest, so a position reads directly as how much of the slide is left.
    /// </summary>
    TuffoAnimation Slide(AnimationCurve _curve)
    {
        var container = new GameObject("TuffoContainer");
        var pet = new GameObject("Tuffo");
        pet.transform.SetParent(container.transform, false);
        var slide = container.AddComponent<TuffoAnimation>();
        slide.tuffo = pet.transform;
        slide.outPosition = new GameObject("Out").transform;
        slide.outPosition.localPosition = new Vector3(4f, 0f, 0f);
        slide.animationCurve = _curve;
        return slide;
    }

    [Fact]
    public void The_companion_waits_a_second_then_slides_in_and_a_new_start_sends_it_back_out()
    {
        var slide = Slide(AnimationCurve.Linear(0f, 0f, 1f, 1f));
        slide.StartFirstAnimation();
        Seconds(0.95f);
        // At 0.95 s the wait of one second still holds, so the pet has not moved from x = 4.
        Assert.Equal(4f, slide.tuffo!.localPosition.x);
        Seconds(0.55f);
        // Now 1.5 s after the start, half a second into the slide. The linear curve gives about
        // 0.5, so x is about 4 * (1 - 0.5) = 2, and the range leaves room for a few frames either
        // way.
        Assert.InRange(slide.tuffo.localPosition.x, 1.5f, 2.5f);

        slide.StartFirstAnimation(); // during the slide: back out, and the wait starts again
        Assert.Equal(4f, slide.tuffo.localPosition.x);
        Seconds(0.95f);
        Assert.Equal(4f, slide.tuffo.localPosition.x);
        // 2.05 s after the second start: one second of wait, one of slide and a few frames to
        // spare, so the pet stands exactly at rest.
        Seconds(1.1f);
        Assert.Equal(0f, slide.tuffo.localPosition.x);
    }

    [Fact]
    public void An_overshooting_curve_carries_the_companion_past_its_rest()
    {
        // The middle key of 1.25 asks for a quarter more than the whole way: 4 * (1 - 1.25) = -1.
        // If the slide clamped the curve's value to 1, x would stop at 0 and the test would fail.
        var slide = Slide(new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.6f, 1.25f), new Keyframe(1f, 1f)));
        slide.StartFirstAnimation();
        float least = float.MaxValue;
        // 150 frames are 2.5 s, enough for the wait and the slide. The smallest x is kept because
        // the overshoot is gone again by the end.
        for (int f = 0; f < 150; f++)
        {
            host.Step();
            least = MathF.Min(least, slide.tuffo!.localPosition.x);
        }
        Assert.True(least < -0.5f, $"the companion came no further than {least}");
        Assert.Equal(0f, slide.tuffo!.localPosition.x, 3);
    }

    /// <summary>
    /// Registers the pet as the play field's companion, which is how life changes and the
    /// character's moves reach it. Call it before the action whose reaction is tested.
    /// </summary>
    SkeletonAnimation Companion()
    {
        var view = new GameObject("Tuffo").AddComponent<SkeletonAnimation>();
        view.skeletonDataPath = PlayFigures.petSkeleton;
        view.Initialize(false);
        gameplay.tuffo = view;
        return view;
    }

    /// <summary>
    /// Lists the clip now on track 0 and those queued behind it, in playing order. A "~" marks a
    /// looping clip, so "Hurt", "Idle~" means one hurt and then idling without end.
    /// </summary>
    static string[] Track(SkeletonAnimation _view)
    {
        var names = new List<string>();
        for (var e = _view.state!.GetCurrent(0); e is not null; e = e.next) names.Add(e.animation.name + (e.loop ? "~" : ""));
        return names.ToArray();
    }

    [Fact]
    public void The_companion_reacts_to_hurts_shields_and_death()
    {
        var pet = Companion();
        LoadSong();
        Assert.True(LoadLevel(Level("0.01|0&-1%0$null")));
        gameplay.Play(false);

        gameplay.life.HitPlayer(10f);
        Assert.Equal(new[] { "Hurt", "Idle~" }, Track(pet));
        gameplay.life.StartShield();
        Assert.Equal(new[] { "Pickup", "Idle~" }, Track(pet));
        gameplay.life.invulnerabilityTimer = -1f;
        gameplay.life.DeathRoutine();
        // No "Idle~" follows here, unlike after a hurt or a shield: a dead companion does not go
        // back to idling.
        Assert.Equal(new[] { "Death" }, Track(pet));
    }

    [Fact]
    public void The_side_animation_mode_poses_the_companion_with_the_character()
    {
        var pet = Companion();
        var oru = new GameObject("Oru").AddComponent<OruAnimator>();
        oru.mode = 3;
        oru.TapTop(true, true, false);
        Assert.Equal(new[] { "Playing~" }, Track(pet));
        // The track entry itself is kept, since a restarted clip would have the same name and
        // could be told apart just by being a new entry.
        var playing = pet.state!.GetCurrent(0);
        oru.MiddleTap(true); // already holding its pose: not started again
        Assert.Same(playing, pet.state.GetCurrent(0));
        oru.ForceReturnToMiddle();
        Assert.Equal(new[] { "Idle~" }, Track(pet));
    }

    UIAnimationController View(bool _withButton)
    {
        var go = new GameObject("View");
        var view = PlayFigures.View(go, PlayFigures.characterSkeleton, "kiki");
        if (_withButton)
        {
            // The button is assigned before this preparation, which finds it, listens to its
            // clicks and leaves it not interactable until a callback is set.
            view.button = go.AddComponent<Engine.UI.Button>();
            view.InitializeAnimations();
        }
        return view;
    }

    [Fact]
    public void A_figure_view_plays_its_named_clips_and_a_frozen_view_keeps_its_pose()
    {
        var view = View(false);
        Assert.Equal("kiki", view.skeleton!.skin!.name);
        (Action play, string clip)[] clips =
        {
            (view.SetIdle, "Idle"), (view.SetPlaying, "Playing"), (view.SetIdlePopUp, "Idle_Popup"), (view.SetWin, "Win"), (view.SetLoose, "Lose"),
        };
        foreach (var (play, clip) in clips)
        {
            play();
            Assert.Equal((clip, true), (view.spineState!.GetCurrent(0)!.animation.name, view.spineState.GetCurrent(0)!.loop));
        }

        // The loop above ended with SetLoose, so "Lose" is the clip that must survive the stop.
        view.FreezeAnimation();
        view.StopAnimation(); // frozen: the pose and the clip stay
        Assert.Equal("Lose", view.spineState!.GetCurrent(0)!.animation.name);
        view.SetWin(); // plays and unfreezes
        Assert.Equal(("Win", false), (view.spineState.GetCurrent(0)!.animation.name, view.skeletonAnimation!.freeze));
        view.StopAnimation();
        Assert.True(view.spineState.GetCurrent(0)!.isEmptyAnimation);
        view.SetSkin("jax");
        Assert.Equal("jax", view.skeleton.skin!.name);
    }

    [Fact]
    public void A_tap_reaches_the_screen_only_once_it_set_a_callback()
    {
        var view = View(true);
        int taps = 0;
        Assert.False(view.button!.interactable);
        view.CallStoredFunction(); // no callback yet: nothing happens
        view.AddListener(() => taps++);
        Assert.True(view.button.interactable);
        view.button.onClick.Invoke();
        Assert.Equal(1, taps);
        view.InitializeAnimations(); // a new preparation forgets the callback and does not listen twice
        view.AddListener(() => taps++);
        view.button.onClick.Invoke();
        // One tap before and one now make 2. A kept old callback or a second listener on the
        // button would have counted more.
        Assert.Equal(2, taps);
    }

    /// <summary>
    /// Each row holds a card list, the property that names a card's skin in that list, and the
    /// skeleton that must contain it. The property differs between the two lists.
    /// </summary>
    public static TheoryData<string, string, string> Cards => new()
    {
        { "Meta/MetaList/CharacterList.json", "skin", PlayFigures.characterSkeleton },
        { "Meta/MetaList/PetList.json", "nameSkin", PlayFigures.petSkeleton },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void Every_card_of_the_collection_has_its_own_skin_in_its_figure(string _list, string _field, string _skeleton)
    {
        var data = SkeletonJson.Load(_skeleton)!;
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoPaths.resources, _list)));
        var skins = doc.RootElement.GetProperty("allMetas").EnumerateArray().Select(c => c.GetProperty(_field).GetString()!).ToList();
        Assert.NotEmpty(skins);
        Assert.Equal(skins.Count, skins.Distinct().Count());
        // The pattern fails for a missing skin (null) as well as for one that exists but holds
        // nothing.
        foreach (var skin in skins) Assert.True(data.FindSkin(skin) is { count: > 0 }, $"{_skeleton} has no skin '{skin}'");
    }
}
