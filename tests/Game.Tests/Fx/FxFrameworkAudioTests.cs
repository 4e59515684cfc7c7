/*
 * Checks that the framework's Audio component publishes itself as the instance yet plays nothing
 * by itself: a static WEvent has no effect, while a direct ReceiveEvent after LoadData does.
 */
using Engine;
using Kestal.Audio;

namespace Game.Tests.Fx;

public sealed class FxFrameworkAudioTests : GameTestBase
{
    [Fact]
    public void The_framework_twin_only_publishes_itself_and_stays_silent()
    {
        var twin = new GameObject("Audio").AddComponent<Audio>();

        Assert.Same(twin, Audio.instance);
        Assert.Null(twin.data);
        Assert.Empty(twin.sounds);
        Audio.WEvent("button", 0f, 1f, 1f);
        host.Step();
        Assert.Empty(Errors);

        // Loads a single known trigger, so "nope" must be logged as unrecognized while "button"
        // finds its sound.
        twin.LoadData(new AudioData { triggers = { "button" }, sounds = { new AudioSound { namet = "button", version = 1, cancel = true, triggers = new() { new AudioSoundTrigger { trigger = "button" } } } } });
        twin.ReceiveEvent("nope", 0f, 1f, 1f);
        Assert.Contains("[KESTAL AUDIO] Unrecognized trigger: nope", Errors);
        // Raised directly, a pooled sound takes a voice named as the framework names them; nothing steps it.
        twin.ReceiveEvent("button", 0f, 1f, 1f);
        Assert.Equal("Sound", twin.sounds[0].instances[0].name);
    }
}
