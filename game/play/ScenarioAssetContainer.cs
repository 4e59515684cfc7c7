using Engine;

namespace Game.Play;

/// <summary>
/// The root component of a play background: its picture and the note and pointer skins that go with it. The play
/// field takes the skins from the background in use, so changing the background changes the look of the notes.
/// </summary>
public sealed class ScenarioAssetContainer : Behaviour
{
    public string scenarioName = "";
    public Sprite?[] normalTapTop = Array.Empty<Sprite?>();
    public Sprite?[] normalTapBottom = Array.Empty<Sprite?>();
    public Sprite?[] bigTapTop = Array.Empty<Sprite?>();
    public Sprite?[] bigTapBottom = Array.Empty<Sprite?>();
    public Sprite? longTapTapTop;
    public Sprite? longTapTapBottom;
    public Sprite? bossTapTop;
    public Sprite? bossTapBottom;
    public Sprite? bossSideTapTop;
    public Sprite? bossSideTapBottom;
    public Sprite? speedTapTop;
    public Sprite? speedTapBottom;
    public Sprite? sneakyTapTop;
    public Sprite? sneakyTapBottom;
    public Sprite? topPointer;
    public Sprite? bottomPointer;
    public string smashTapSkin = "";
}

/// <summary>
/// The three play backgrounds as templates "Scenarios/&lt;name&gt;": the picture "Art/Backgrounds/&lt;name&gt;" drawn
/// behind everything of the play field, with the skins of "Art/Notes/&lt;name&gt;/".
/// </summary>
public static class Scenarios
{
    public const string folder = "Scenarios/";
    public static readonly string[] names = { "Meadow", "Neon", "Lava" };

    /// <summary>Behind the notes, the lane marks and the characters, whose orders are all above it.</summary>
    public const int sortingOrder = -10;

    /// <summary>Registers the templates not yet known; the engine forgets them when it is reset.</summary>
    public static void Register()
    {
        foreach (var name in names)
            if (!Templates.Exists(folder + name))
            {
                string n = name;
                Templates.Register(folder + n, () => Build(n));
            }
    }

    static GameObject Build(string _name)
    {
        var go = new GameObject(folder + _name);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Resources.Load<Sprite>("Art/Backgrounds/" + _name);
        sr.sortingOrder = sortingOrder;
        var c = go.AddComponent<ScenarioAssetContainer>();
        string n = "Art/Notes/" + _name + "/";
        c.scenarioName = _name;
        c.normalTapTop = Load(n + "normal_top_", 3);
        c.normalTapBottom = Load(n + "normal_bottom_", 3);
        c.bigTapTop = Load(n + "big_top_", 2);
        c.bigTapBottom = Load(n + "big_bottom_", 2);
        c.longTapTapTop = Resources.Load<Sprite>(n + "hold_head_top");
        c.longTapTapBottom = Resources.Load<Sprite>(n + "hold_head_bottom");
        c.bossTapTop = Resources.Load<Sprite>(n + "boss_top");
        c.bossTapBottom = Resources.Load<Sprite>(n + "boss_bottom");
        c.bossSideTapTop = Resources.Load<Sprite>(n + "boss_side_top");
        c.bossSideTapBottom = Resources.Load<Sprite>(n + "boss_side_bottom");
        c.speedTapTop = Resources.Load<Sprite>(n + "fast_top");
        c.speedTapBottom = Resources.Load<Sprite>(n + "fast_bottom");
        c.sneakyTapTop = Resources.Load<Sprite>(n + "sneaky_top");
        c.sneakyTapBottom = Resources.Load<Sprite>(n + "sneaky_bottom");
        c.topPointer = Resources.Load<Sprite>(n + "pointer_top");
        c.bottomPointer = Resources.Load<Sprite>(n + "pointer_bottom");
        c.smashTapSkin = _name;
        return go;
    }

    static Sprite?[] Load(string _prefix, int _count)
    {
        var sprites = new Sprite?[_count];
        for (int i = 0; i < _count; i++) sprites[i] = Resources.Load<Sprite>(_prefix + i);
        return sprites;
    }
}
