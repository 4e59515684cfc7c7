/*
 * Supplies skeleton tests with a small figure that needs no files, plus helpers to run it. Load
 * parses the embedded JSON and fails the test if that doesn't work. A test then creates its own
 * Skeleton and AnimationState from the data, can attach Journal to record events, and moves time
 * on with Frame or Frames.
 */
using Engine;
using Engine.Skeletal;

namespace Engine.Tests;

/// <summary>A three-bone figure drawn from shapes, with two coloured skins and clips of known shapes.</summary>
internal static class AnimSkeletonFixture
{
    /// <summary>
    /// The skins differ on purpose: only red and blue hold a hat, and only blue replaces the body.
    /// Attack states no duration, and its last keys are at 0.5 s; its stepped key keeps x at 0
    /// until then, when it jumps to 1. Wave holds one key, so the arm stays at 45 degrees. Hurt
    /// removes the hat at 0.1 s through a null name. The reference \"lost\" names a clip that
    /// doesn't exist, for tests of failed lookups.
    /// </summary>
    public const string Json = """
    {
      "skeleton": { "name": "Tiny" },
      "bones": [
        { "name": "root" },
        { "name": "body", "parent": "root", "y": 1 },
        { "name": "arm", "parent": "body", "x": 0.5 }
      ],
      "slots": [
        { "name": "body", "bone": "body", "attachment": "body" },
        { "name": "arm", "bone": "arm", "attachment": "arm", "color": "#FFFFFFFF" },
        { "name": "hat", "bone": "body", "attachment": "hat" }
      ],
      "skins": [
        { "name": "default", "attachments": {
            "body": { "body": { "type": "ellipse", "rx": 0.5, "ry": 0.6, "segments": 12 } },
            "arm": { "arm": { "type": "shape", "points": [0, -0.1, 0.6, -0.1, 0.6, 0.1, 0, 0.1] } } } },
        { "name": "red", "attachments": {
            "hat": { "hat": { "type": "ellipse", "y": 0.7, "rx": 0.3, "color": "#FF0000FF" } } } },
        { "name": "blue", "attachments": {
            "hat": { "hat": { "type": "ellipse", "y": 0.7, "rx": 0.3, "color": "#0000FFFF" } },
            "body": { "body": { "type": "ellipse", "rx": 0.55, "ry": 0.6, "color": "#8080FFFF" } } } }
      ],
      "animations": {
        "Idle": { "duration": 1, "bones": { "body": { "rotate": [
            { "time": 0, "angle": 0 }, { "time": 0.5, "angle": 10 }, { "time": 1, "angle": 0 } ] } } },
        "Attack": { "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.5, "angle": 90 } ] },
                               "body": { "translate": [ { "time": 0, "x": 0, "curve": "stepped" }, { "time": 0.5, "x": 1 } ] } } },
        "Wave": { "duration": 0.4, "bones": { "arm": { "rotate": [ { "time": 0, "angle": 45 } ] } } },
        "Hurt": { "duration": 0.25, "slots": {
            "body": { "color": [ { "time": 0, "color": "#FFFFFFFF" }, { "time": 0.25, "color": "#FF0000FF" } ] },
            "hat": { "attachment": [ { "time": 0, "name": "hat" }, { "time": 0.1, "name": null } ] } } }
      },
      "references": [
        { "name": "idle", "animationName": "Idle", "loop": true, "expression": 0 },
        { "name": "attack", "animationName": "Attack", "loop": false, "expression": 2 },
        { "name": "lost", "animationName": "Nowhere", "loop": false, "expression": 4 }
      ]
    }
    """;

    public static SkeletonData Load()
    {
        var data = SkeletonJson.Read(Json, "Tiny", null, out var error);
        // Passes the reader's own error text as the message, so a mistake in the JSON above is
        // explained in the test result.
        Assert.True(data is not null, error);
        return data!;
    }

    /// <summary>Records every notification of a state as "kind clip@track".</summary>
    public static List<string> Journal(AnimationState state)
    {
        // The list is returned empty and filled later by the handlers, in the order the events
        // fire. Call this before setting an animation, or its start event may be missed.
        var list = new List<string>();
        state.Start += e => list.Add($"start {e.animationName}@{e.trackIndex}");
        state.Interrupt += e => list.Add($"interrupt {e.animationName}@{e.trackIndex}");
        state.Complete += e => list.Add($"complete {e.animationName}@{e.trackIndex}");
        state.End += e => list.Add($"end {e.animationName}@{e.trackIndex}");
        return list;
    }

    /// <summary>Advances and poses, as a view does each frame.</summary>
    public static void Frame(AnimationState state, Skeleton skeleton, float dt = 1f / 60f)
    {
        // The order matters: Update moves the track times, Apply writes the pose at those times to
        // the skeleton, and the world transforms are then computed from that pose. Computing them
        // earlier would leave them a frame behind.
        state.Update(dt);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
    }

    public static void Frames(AnimationState state, Skeleton skeleton, int count, float dt = 1f / 60f)
    {
        // Runs the full sequence for every frame instead of one large step, so events and mixing
        // see the same small steps as in play. At the default step, 15 frames cover 0.25 s; a
        // count of zero does nothing.
        for (int i = 0; i < count; i++) Frame(state, skeleton, dt);
    }
}
