using Engine;
using Game;
using Game.Music;
using Game.Ui.Menus;
using Visual;

namespace App.Menus;

/// <summary>
/// The lobby's music bars: two rows of glowing bars flanking the centre disc, behind the discs, each bar a beat pulse
/// (<see cref="AudioSyncScale"/>) on the carousel's <see cref="SongCarousel.barSyncers"/>. Each bar's beat curve peaks
/// a little later than the one inside it, so every beat runs outwards from the centre disc like a ripple. They beat
/// to the menu music in the lobby and to the previewed song while the panel shows it.
/// </summary>
internal static class LobbyBarsView
{
    /// <summary>The bars' middle line (the discs' row), and the first bar's distance from the column's middle.</summary>
    const float MiddleY = 300f, FirstX = 118f, Spacing = 26f;

    /// <summary>Heights in reference pixels from the innermost bar out: the inner ones rise over the side discs.</summary>
    static readonly float[] s_heights = { 200f, 150f, 178f, 160f, 124f, 86f };

    /// <summary>From the centre out: pink, violet, indigo, sky; faint, so the discs stay in front.</summary>
    static readonly Color[] s_colours =
    {
        new(1f, 0.494f, 0.714f, 0.42f),
        new(0.651f, 0.424f, 1f, 0.42f),
        new(0.651f, 0.424f, 1f, 0.38f),
        new(0.357f, 0.373f, 0.878f, 0.38f),
        new(0.302f, 0.659f, 1f, 0.34f),
        new(0.302f, 0.659f, 1f, 0.3f),
    };

    /// <summary>How far a beat lifts a bar: the curve's peak, scaled by the source's volume (2.5 is +37.5 % at full volume).</summary>
    const float Peak = 2.5f;

    public static AudioSyncer[] Build(Transform _lobby)
    {
        var sprite = Resources.Load<Sprite>("Art/Menus/Lobby/bar");
        if (sprite is null)
        {
            Engine.Debug.LogError("[LOBBY] no picture for the music bars (Art/Menus/Lobby/bar)");
            return Array.Empty<AudioSyncer>();
        }
        var root = new GameObject("MusicBars").transform;
        root.SetParent(_lobby, false);
        var bars = new AudioSyncer[s_heights.Length * 2];
        for (int k = 0; k < s_heights.Length; k++)
        {
            for (int side = 0; side < 2; side++)
            {
                float x = 270f + (side == 0 ? -1f : 1f) * (FirstX + Spacing * k);
                var pulse = new GameObject("Bar" + (side == 0 ? "L" : "R") + k);
                pulse.transform.SetParent(root, false);
                pulse.transform.position = Art.At(x, MiddleY);
                var picture = Art.Place("Picture", sprite, pulse.transform, pulse.transform.position, "Default", 1);
                picture.color = s_colours[k];
                picture.transform.localScale = new Vector3(1f, s_heights[k] / 120f, 1f);
                var sync = pulse.AddComponent<AudioSyncScale>();
                sync.automaticRun = false;
                sync.animationBeat = Ripple(0.06f + 0.13f * k);
                bars[side * s_heights.Length + k] = sync;
            }
        }
        return bars;
    }

    /// <summary>A bump on the beat's phase: rest, up to the peak at <paramref name="_at"/>, down again a quarter beat later.</summary>
    static AnimationCurve Ripple(float _at)
    {
        var keys = new List<Keyframe> { new(0f, 0f) };
        if (_at - 0.12f > 0f) keys.Add(new Keyframe(_at - 0.12f, 0f));
        keys.Add(new Keyframe(_at, Peak));
        if (_at + 0.25f < 1f) keys.Add(new Keyframe(_at + 0.25f, 0f));
        keys.Add(new Keyframe(1f, 0f));
        return new AnimationCurve(keys.ToArray());
    }
}
