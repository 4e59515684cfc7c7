using Engine;
using Engine.Imaging;
using Engine.Skeletal;
using Game;
using Game.Play;

namespace Visual.Showcase;

/// <summary>
/// Every character and pet of the collection side by side on one 540x960 screen, for the smoke test's photograph
/// and for telling the figures apart at a glance: on the light upper half the sixteen characters (two rows of
/// eight, in the cards' order) and the sixteen pets below them, idling in their own skins; on the dark lower half
/// the same again, still, in the collection's locked look (every colour multiplied by the locked figure's tint).
/// </summary>
public static class ContactSheetScene
{
    public const string Name = "contact-sheet";

    /// <summary>The collection grid's tint of a locked card's figure (its cells' default).</summary>
    public static readonly Color lockedTint = new(0.2f, 0.18f, 0.28f, 1f);
    public static readonly Color lightBackdrop = new(0.91f, 0.89f, 0.96f, 1f), darkBackdrop = new(0.29f, 0.27f, 0.38f, 1f);

    const float Column = 0.675f, Row = 1.2f, CharacterScale = 0.32f, PetScale = 0.42f;

    public static void Build(Scene scene)
    {
        _ = scene;
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 4.8f;
        cam.backgroundColor = lightBackdrop;
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        Backdrop(new Vector3(0f, -2.4f, 0f), new Vector2(5.4f, 4.8f), darkBackdrop);

        var characters = Skins(GeneralStats.characterListPath);
        var pets = Skins(GeneralStats.petListPath);
        for (int pass = 0; pass < 2; pass++)
        {
            bool locked = pass == 1;
            float top = locked ? -0.6f : 4.2f;
            for (int i = 0; i < characters.Count; i++)
                Figure(PlayFigures.characterSkeleton, characters[i], Place(top, i), CharacterScale, locked);
            for (int i = 0; i < pets.Count; i++)
                Figure(PlayFigures.petSkeleton, pets[i], Place(top - 2f * Row, i), PetScale, locked);
        }
    }

    /// <summary>Where the figure of the i-th card of a block stands: eight to a row, its feet near the row's bottom.</summary>
    static Vector3 Place(float _blockTop, int _i) =>
        new(-2.7f + Column * (_i % 8 + 0.5f), _blockTop - Row * (_i / 8) - Row * 0.42f, 0f);

    /// <summary>The skins of a card list, in the cards' order.</summary>
    static List<string> Skins(string _list)
    {
        var skins = new List<string>();
        if (Resources.Load<MetaList>(_list) is not { } list)
            return skins;
        foreach (var meta in list.allMetas)
        {
            if (meta is CharacterMeta c) skins.Add(c.skin);
            else if (meta is PetMeta p) skins.Add(p.nameSkin);
        }
        return skins;
    }

    static void Figure(string _data, string _skin, Vector3 _position, float _scale, bool _locked)
    {
        var go = new GameObject(_data + "/" + _skin + (_locked ? "/locked" : ""));
        go.transform.position = _position;
        go.transform.localScale = new Vector3(_scale, _scale, 1f);
        var view = go.AddComponent<SkeletonAnimation>();
        view.skeletonDataPath = _data;
        view.initialSkinName = _skin;
        view.animationName = _locked ? null : "Idle";
        view.loop = true;
        view.Initialize(true);
        if (_locked && view.skeleton is { } skeleton) skeleton.color = lockedTint;
    }

    static void Backdrop(Vector3 _centre, Vector2 _size, Color _colour)
    {
        var texture = new Texture2D(new Image(4, 4), "contact-sheet-backdrop");
        for (int i = 0; i < texture.image.pixels.Length; i++) texture.image.pixels[i] = new Color32(255, 255, 255, 255);
        var go = new GameObject("Backdrop");
        go.transform.position = _centre;
        go.transform.localScale = new Vector3(_size.x * 25f, _size.y * 25f, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 100f);
        sr.color = _colour;
        sr.sortingOrder = -100;
    }
}
