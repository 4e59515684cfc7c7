/*
 * Checks scene loading and unloading, using Recorder's journal to see which objects woke, ran and
 * were destroyed. Scenes are registered under a name with a builder, which is either a plain call
 * or an iterator that yields its progress. A load builds the objects first and wakes them at
 * activation, both driven by host.Step. The tests also cover what outlives a load, and templates
 * that are first used during one.
 */
using Engine;

namespace Engine.Tests;

public class SceneTests : EngineTestBase
{
    /// <summary>
    /// The journal is static, so lines from an earlier test would otherwise satisfy or spoil the
    /// checks here.
    /// </summary>
    public SceneTests() => Recorder.journal.Clear();

    /// <summary>
    /// Makes one object per step and yields the share done: with four steps 0.25, 0.5, 0.75 and 1.
    /// </summary>
    static IEnumerator<float> BuildInSteps(Scene scene, int steps, string prefix)
    {
        for (int i = 0; i < steps; i++)
        {
            Recorder.Make(prefix + i);
            yield return (i + 1f) / steps;
        }
    }

    [Fact]
    public void Additive_async_load_reports_progress_and_wakes_objects_only_at_activation()
    {
        SceneManager.Register("first", s => Recorder.Make("f"));
        SceneManager.Register("second", s => BuildInSteps(s, 4, "s"));
        SceneManager.LoadScene("first");
        host.Step();

        var op = SceneManager.LoadSceneAsync("second", LoadSceneMode.Additive)!;
        var progress = new List<float>();
        for (int i = 0; i < 6 && !op.isDone; i++)
        {
            host.Step();
            progress.Add(op.progress);
            // Objects from earlier steps exist by now, but must stay asleep until the whole scene
            // is activated.
            if (!op.isDone) Assert.DoesNotContain("s0.Awake", Recorder.journal);
        }
        Assert.True(op.isDone);
        // Building fills the first 0.9 of the progress, so a yield of 0.25 reads as 0.225. The
        // fifth frame stays at 0.9 while the builder runs out, and the sixth activates the scene.
        var expected = new[] { 0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 1f };
        Assert.Equal(expected.Length, progress.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], progress[i], 4);
        Assert.Contains("s3.Awake", Recorder.journal);
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Equal("first", SceneManager.GetActiveScene().name);
        Assert.Contains("f.Update", Recorder.journal); // the first scene kept running meanwhile
    }

    [Fact]
    public void Activation_waits_while_not_allowed()
    {
        SceneManager.Register("held", s => Recorder.Make("h"));
        var op = SceneManager.LoadSceneAsync("held")!;
        op.allowSceneActivation = false;
        host.Step(10);
        // Ten steps are more than enough to build, so progress rests at 0.9 until activation is
        // allowed.
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        op.allowSceneActivation = true;
        bool completed = false;
        // Added after activation was allowed but still in time, since the load completes in the
        // next step and not when the flag is set.
        op.completed += _ => completed = true;
        host.Step();
        Assert.True(op.isDone && completed);
        Assert.Contains("h.Awake", Recorder.journal);
    }

    [Fact]
    public void Single_load_unloads_other_scenes_but_keeps_persistent_objects_and_resets_level_time()
    {
        SceneManager.Register("a", s =>
        {
            Recorder.Make("gone");
            var kept = Recorder.Make("kept");
            EngineObject.DontDestroyOnLoad(kept.gameObject);
        });
        SceneManager.Register("b", s => Recorder.Make("b"));
        SceneManager.LoadScene("a");
        host.Step(30);
        // 30 frames at 60 fps make about 0.5 s, so the small value checked after the second load
        // must come from a reset.
        Assert.True(Time.timeSinceLevelLoad > 0.4f);

        SceneManager.LoadScene("b");
        host.Step();
        Assert.Contains("gone.OnDestroy", Recorder.journal);
        Assert.DoesNotContain("kept.OnDestroy", Recorder.journal);
        Assert.NotNull(GameObject.Find("kept"));
        Assert.NotNull(GameObject.Find("b"));
        Assert.Null(GameObject.Find("gone"));
        // One frame is about 0.0167 s, so at most the first frame of the new scene has been
        // counted.
        Assert.True(Time.timeSinceLevelLoad < 0.02f);
        Assert.Equal("b", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Objects_made_in_awake_during_activation_belong_to_the_new_scene()
    {
        SceneManager.Register("main", s =>
        {
            var r = Recorder.Make("spawner");
            // Setting the hook after Make works here because Awake is put off until activation
            // while a scene is built. Outside a build Awake would already have run and the hook
            // would be missed.
            r.onAwake = _ => new GameObject("child of awake");
        });
        // An additive load leaves the former scene in place, so the spawned object could land
        // there if activation didn't direct new objects to the scene being woken.
        SceneManager.LoadScene("main", LoadSceneMode.Additive);
        host.Step();
        var scene = SceneManager.GetSceneByName("main")!;
        Assert.Contains(scene.rootObjects, go => go.name == "child of awake");
    }

    [Fact]
    public void Unknown_scene_is_logged_and_unload_destroys_the_scene_objects()
    {
        // An unknown name gives null instead of an operation, so callers must check the result
        // before using it.
        Assert.Null(SceneManager.LoadSceneAsync("nowhere"));
        Assert.Contains(Errors, e => e.Contains("nowhere"));

        SceneManager.Register("extra", s => Recorder.Make("x"));
        SceneManager.LoadScene("extra", LoadSceneMode.Additive);
        host.Step();
        var op = SceneManager.UnloadSceneAsync("extra")!;
        // Unloading is finished by the next step, which destroys the objects and forgets the
        // scene's name.
        host.Step();
        Assert.True(op.isDone);
        Assert.Contains("x.OnDestroy", Recorder.journal);
        Assert.Null(SceneManager.GetSceneByName("extra"));
    }

    [Fact]
    public void A_template_first_used_while_a_scene_is_built_stays_outside_every_scene()
    {
        Templates.Register("Panel", () => Recorder.Make("panel").gameObject);
        GameObject? template = null;
        SceneManager.Register("uses-template", s =>
        {
            // The first use builds the template right here, in the middle of a scene build, when
            // new objects would normally join that scene.
            template = Templates.Get("Panel");
            EngineObject.Instantiate(template!);
        });
        SceneManager.LoadScene("uses-template");
        host.Step();
        Assert.True(template!.isTemplate);
        // Compared by identity, so a copy of the template among the roots doesn't count as the
        // template.
        Assert.DoesNotContain(SceneManager.GetActiveScene().rootObjects, go => ReferenceEquals(go, template));
        Assert.Single(Recorder.journal, "panel.Awake"); // only the copy woke
    }
}
