/*
 * Builds the lobby's decorative shine as a small object tree under the lobby's transform. Build
 * hangs a container with the ray picture and a particle system from one root, then hands both to
 * the LobbyShine component on that root. ScreensView.Register adds Build to UILobby.parts, which
 * is how the lobby comes to call it.
 */
using Engine;
using Game;
using Game.Ui.Menus;
using Visual;

namespace App.Screens;

/// <summary>
/// A lobby part: the shine behind the selected character and pet, a faint turning fan of rays over the floor with
/// sparkles drifting up from it, parked with the lobby while a song plays.
/// </summary>
internal static class LobbyShineView
{
    static readonly Vector2 s_at = new(270f, 700f);

    public static void Build(UILobby _lobby)
    {
        var root = new GameObject("LobbyShine");
        root.transform.SetParent(_lobby.transform, false);
        root.transform.position = Art.At(s_at.x, s_at.y);
        var shine = root.AddComponent<LobbyShine>();
        var container = new GameObject("ShineContainer").transform;
        // Parented with a zero local offset, the container shares its centre with the ray picture,
        // so turning it spins the rays in place.
        container.SetParent(root.transform, false);
        var rays = Art.Place("Rays", Resources.Load<Sprite>("Art/Chests/rays")!, container, root.transform.position, "Default", 2);
        rays.color = new Color(1f, 0.96f, 0.8f, 0.16f);
        rays.transform.localScale = Vector3.one * 0.9f;
        shine.backgroundShineContainer = container;

        var sparkles = new GameObject("ShineSparkles");
        sparkles.transform.SetParent(root.transform, false);
        sparkles.transform.position = Art.At(s_at.x, s_at.y + 80f);
        var ps = sparkles.AddComponent<ParticleSystem>();
        ps.sprite = Resources.Load<Sprite>("Art/Menus/End/sparkle");
        ps.sortingLayerName = "Default";
        ps.sortingOrder = 3;
        ps.loop = true;
        ps.duration = 2f;
        // Five sparkles a second living at most 2.4 seconds give about 12 alive at once, well
        // under the cap of 24.
        ps.rateOverTime = 5f;
        ps.startLifetimeMin = 1.6f;
        ps.startLifetimeMax = 2.4f;
        ps.startSpeedMin = 0.3f;
        ps.startSpeedMax = 0.7f;
        ps.startSizeMin = 0.08f;
        ps.startSizeMax = 0.18f;
        ps.coneAngle = 70f;
        ps.shapeRadius = 1.6f;
        ps.startColor = new Color(1f, 0.95f, 0.7f, 0.9f);
        // Same colour as the start with zero alpha, so a sparkle fades out instead of vanishing.
        ps.endColor = new Color(1f, 0.95f, 0.7f, 0f);
        ps.maxParticles = 24;
        shine.shineParticles = ps;
        ps.Play();
    }
}
