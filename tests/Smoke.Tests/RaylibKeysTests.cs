/*
 * Walks the engine's KeyCode values through RaylibKeys.ToRaylib and back through FromRaylib, so a
 * missing, shared or one-way mapping fails.
 */
using Engine;
using Engine.Raylib;
using RlKey = Raylib_cs.KeyboardKey;

namespace Smoke.Tests;

public sealed class RaylibKeysTests
{
    [Fact]
    public void Every_keyboard_key_maps_to_its_own_raylib_key_and_back()
    {
        var unmapped = new List<KeyCode>();
        var seen = new Dictionary<RlKey, KeyCode>();
        foreach (var code in Enum.GetValues<KeyCode>())
        {
            if (code is KeyCode.None or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2) continue;
            var key = RaylibKeys.ToRaylib(code);
            if (key == RlKey.Null)
            {
                // Collected rather than asserted here, so one failure lists all the missing keys.
                unmapped.Add(code);
                continue;
            }
            // Two codes sharing a key would also break the round trip below for one of them; this
            // check comes first because it can name both.
            Assert.False(seen.TryGetValue(key, out var other), $"{code} and {other} both map to {key}");
            seen[key] = code;
            Assert.Equal(code, RaylibKeys.FromRaylib(key));
        }
        Assert.Empty(unmapped);
    }

    [Theory]
    [InlineData(KeyCode.Mouse0)]
    [InlineData(KeyCode.None)]
    public void Mouse_buttons_and_none_are_not_keyboard_keys(KeyCode code) => Assert.Equal(RlKey.Null, RaylibKeys.ToRaylib(code));

    [Fact]
    public void Raylib_keys_the_engine_lacks_read_as_none() => Assert.Equal(KeyCode.None, RaylibKeys.FromRaylib(RlKey.VolumeUp));
}
