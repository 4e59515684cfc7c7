using Engine;
using Engine.Skeletal;

namespace Visual.Showcase;

/// <summary>
/// Every figure and note look of the art kit on one 540x960 screen (camera size 4.8, 100 pixels a unit), for the
/// smoke test's screenshot and for eyeballing the art: the three play backgrounds as thumbnails across the top;
/// the boss in its side-throw stance with its meteorites, the smash enemy and the three lane hit flashes; the four
/// player characters in four clips; the four companions in four clips; then the notes of the first background in
/// rows (classic, big, hold, fast, ghost, sneaky with portal, boss projectiles, linked, pickups, bomb, alerts,
/// pointers, particles, judgement badges) above the hit line with its two lane targets.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "showcase";

    public static void Build(Scene scene)
    {
        _ = scene;
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 4.8f;
        cam.backgroundColor = new Color(0.1f, 0.08f, 0.19f, 1f);
        camGo.transform.position = new Vector3(0f, 0f, -10f);

        string[] backgrounds = { "Meadow", "Neon", "Lava" };
        for (int i = 0; i < backgrounds.Length; i++)
            Sprite($"Art/Backgrounds/{backgrounds[i]}", new Vector3(-1.75f + i * 1.75f, 3.5f, 0f), 0.26f, -10);

        Figure("Skeletons/Boss", null, "ClassicTap_Idle", new Vector3(-1.55f, 0.75f, 0f), 0.42f);
        Figure("Skeletons/Meteorites", null, "Idle", new Vector3(-1.55f, 0.95f, 0f), 0.4f);
        Figure("Skeletons/SmashEnemy", "Meadow", "Idle", new Vector3(0.35f, 1.15f, 0f), 0.6f);
        Figure("Skeletons/HitFx", "Top", "animation", new Vector3(1.45f, 1.75f, 0f), 0.3f);
        Figure("Skeletons/HitFx", "Bottom", "animation", new Vector3(2.2f, 1.75f, 0f), 0.3f);
        Figure("Skeletons/HitFx", "Both", "animation", new Vector3(1.85f, 1.05f, 0f), 0.3f);

        (string skin, string clip)[] characters = { ("oru", "Idle"), ("pim", "Playing"), ("zuzu", "Attack_Top_1"), ("marlo", "Win") };
        for (int i = 0; i < characters.Length; i++)
            Figure("Skeletons/Oru", characters[i].skin, characters[i].clip, new Vector3(-2.0f + i * 1.33f, -0.45f, 0f), 0.6f);

        (string skin, string clip)[] pets = { ("tuffo", "Idle"), ("bubu", "Pickup"), ("nib", "Playing"), ("pocket", "Hurt") };
        for (int i = 0; i < pets.Length; i++)
            Figure("Skeletons/Tuffo", pets[i].skin, pets[i].clip, new Vector3(-2.0f + i * 1.33f, -1.6f, 0f), 0.7f);

        string n = "Art/Notes/Meadow/";
        string[][] rows =
        {
            new[] { n + "normal_top_0", n + "normal_top_1", n + "normal_top_2", n + "big_top_0", n + "big_top_1", n + "normal_bottom_0", n + "normal_bottom_1", n + "normal_bottom_2", n + "big_bottom_0" },
            new[] { n + "hold_head_top", n + "hold_line_top", "Art/Notes/hold_end", n + "fast_top", n + "fast_bottom", "Art/Notes/ghost", n + "sneaky_top", n + "portal_top_0", n + "portal_bottom_1" },
            new[] { n + "boss_top", n + "boss_side_bottom", n + "linked_head_top", "Art/Notes/linked_bar", n + "linked_head_bottom", "Art/Notes/pickup_life", "Art/Notes/pickup_points", "Art/Notes/pickup_shield", "Art/Notes/pickup_star" },
            new[] { "Art/Notes/bomb_0", "Art/Notes/bomb_1", "Art/Notes/alert_hit", "Art/Notes/alert_smash", n + "pointer_top", n + "pointer_bottom", "Art/Notes/shield_bubble", "Art/Notes/judgement_perfect", "Art/Notes/judgement_great" },
        };
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++)
                Sprite(rows[r][c], new Vector3(-2.32f + c * 0.58f, -2.45f - r * 0.58f, 0f), rows[r][c].EndsWith("shield_bubble", StringComparison.Ordinal) ? 0.2f : 0.42f, 5);

        Sprite("Art/Notes/hit_line", new Vector3(0f, -4.55f, 0f), 1f, 4);
        Sprite("Art/Notes/lane_target_top", new Vector3(-1.7f, -4.55f, 0f), 0.4f, 5);
        Sprite("Art/Notes/lane_target_bottom", new Vector3(1.7f, -4.55f, 0f), 0.4f, 5);
        Sprite("Art/Notes/particle_star", new Vector3(-0.4f, -4.55f, 0f), 1f, 6);
        Sprite("Art/Notes/particle_spark", new Vector3(0f, -4.55f, 0f), 1f, 6);
        Sprite("Art/Notes/particle_dust", new Vector3(0.4f, -4.55f, 0f), 0.7f, 6);
    }

    static void Sprite(string path, Vector3 position, float scale, int order)
    {
        var sprite = Resources.Load<Sprite>(path);
        var go = new GameObject(path);
        go.transform.position = position;
        go.transform.localScale = new Vector3(scale, scale, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingOrder = order;
    }

    static SkeletonAnimation Figure(string data, string? skin, string clip, Vector3 position, float scale)
    {
        var go = new GameObject(data + (skin is null ? "" : "/" + skin));
        go.transform.position = position;
        go.transform.localScale = new Vector3(scale, scale, 1f);
        var view = go.AddComponent<SkeletonAnimation>();
        view.skeletonDataPath = data;
        view.initialSkinName = skin;
        view.animationName = clip;
        view.loop = true;
        view.Initialize(true);
        return view;
    }
}
