/*
 * Builds two widget trees in code, the chest face and the reward card, and hands their parts to
 * the components that drive them. Template makes a parentless root, hangs the chest pieces under
 * it and stores each in the UIChestController, whose touch handler the button calls. Card builds
 * under a given parent and fills a RewardCell with two overlapping halves, a framed card and a
 * currency, of which only the first starts visible. Pieces are created back to front, because
 * later siblings draw over earlier ones.
 */
using Engine;
using Engine.UI;
using Game;
using Image = Engine.UI.Image;

namespace App.Screens;

/// <summary>The chest face widget's template (200 x 200 reference pixels, the chest standing on its lower edge) and the reward card's.</summary>
internal static class ChestFace
{
    /// <summary>Where the closed and the open cover sit on the base, and their sizes.</summary>
    static readonly Vector2 s_coverAt = new(0f, 38f), s_coverSize = new(190f, 80f);
    /// <summary>
    /// Measured about their centres, the closed cover spans -2 to 78 and overlaps the base, whose
    /// top is at 20; the open one spans 21 to 111 and just clears it.
    /// </summary>
    static readonly Vector2 s_openAt = new(0f, 66f), s_openSize = new(190f, 90f);

    public static GameObject Template()
    {
        var root = new GameObject("ChestFace").AddComponent<RectTransform>();
        root.sizeDelta = new Vector2(200f, 200f);
        // Fully transparent, but still a graphic over the whole 200 x 200 root, so touches between
        // the painted pieces land on the button as well.
        var touch = root.gameObject.AddComponent<Image>();
        touch.color = new Color(1f, 1f, 1f, 0f);
        var face = root.gameObject.AddComponent<UIChestController>();
        root.gameObject.AddComponent<UIChestAnimator>();
        var chest = ChestKit.Node(root, "Chest", new Vector2(0f, -30f), new Vector2(200f, 200f));
        // Moves the pivot to the middle of the lower edge, so scaling or turning the chest keeps
        // its foot in place. The next line then overwrites the position given above: -100 is the
        // lower edge of the 200 high root.
        chest.pivot = new Vector2(0.5f, 0f);
        chest.anchoredPosition = new Vector2(0f, -100f);
        face.chest = chest;
        face.baseImage = ChestKit.Picture(chest, "Base", "Art/Chests/base_0", new Vector2(0f, -40f), new Vector2(180f, 120f));
        face.coverImage = ChestKit.Picture(chest, "Cover", "Art/Chests/cover_0", s_coverAt, s_coverSize);
        face.coverRect = face.coverImage.rectTransform;
        face.crankImage = ChestKit.Picture(chest, "Crank", "Art/Chests/crank_0", new Vector2(0f, 2f), new Vector2(48f, 56f));
        face.eyeLeftImage = ChestKit.Picture(chest, "EyeLeft", "Art/Chests/eye", new Vector2(-34f, -44f), new Vector2(24f, 24f));
        face.eyeRightImage = ChestKit.Picture(chest, "EyeRight", "Art/Chests/eye", new Vector2(34f, -44f), new Vector2(24f, 24f));
        face.eyeLeftImage.color = face.eyeRightImage.color = Color.black;
        face.mouthImage = ChestKit.Picture(chest, "Mouth", "Art/Chests/mouth", new Vector2(0f, -70f), new Vector2(36f, 22f));
        // These four arrays hold one entry per chest kind, all equal here; a kind with a
        // differently shaped cover needs its own element changed after the fill.
        face.sizeCovers = Fill(s_coverSize);
        face.localPositionsCovers = Fill(s_coverAt);
        face.sizeOpenCovers = Fill(s_openSize);
        face.localPositionsOpenCovers = Fill(s_openAt);
        var button = root.gameObject.AddComponent<Button>();
        button.onClick.AddListener(face.TouchChestFace);
        face.chestButton = button;
        return root.gameObject;
    }

    /// <summary>
    /// Allocates a new array on each call, so changing an entry in one table leaves the others
    /// alone.
    /// </summary>
    static Vector2[] Fill(Vector2 _value)
    {
        var values = new Vector2[ChestScreens.Kinds];
        Array.Fill(values, _value);
        return values;
    }

    /// <summary>A reward card of the given size: a frame tinted by rarity, portrait, name, stars, fragments bar, level and badge, or a currency and its amount.</summary>
    public static RewardCell Card(RectTransform _parent, string _name, Vector2 _at, float _scale)
    {
        var root = ChestKit.Node(_parent, _name, _at, new Vector2(200f, 270f));
        // Scales the whole card, text included, so the offsets below stay in 200 x 270 units; a
        // scale of 0.5 draws it 100 x 135.
        root.localScale = new Vector3(_scale, _scale, 1f);
        var cell = root.gameObject.AddComponent<RewardCell>();

        var frame = ChestKit.Node(root, "Frame", Vector2.zero, new Vector2(200f, 270f));
        cell.frameInfo = frame.gameObject;
        cell.frameImage = ChestKit.Picture(frame, "FrameImage", "Art/Chests/card_frame", Vector2.zero, new Vector2(200f, 270f));
        cell.portrait = ChestKit.Picture(frame, "Portrait", "Art/Chests/portrait_character", new Vector2(0f, 42f), new Vector2(140f, 140f));
        cell.shaderEffect = ChestKit.Picture(frame, "Shine", "Art/Chests/shine", Vector2.zero, new Vector2(200f, 270f)).gameObject;
        cell.stars = new Image?[4];
        // The centres fall at -22, 6, 34 and 62, one star width apart, so the row has no gaps and
        // stays right of the level badge, which ends at -52.
        for (int i = 0; i < 4; i++)
            cell.stars[i] = ChestKit.Picture(frame, "Star" + i, "Art/Chests/star", new Vector2(-22f + i * 28f, 112f), new Vector2(28f, 28f));
        cell.nameCharacter = ChestKit.Label(frame, "Name", "", 22, ChestKit.ink, new Vector2(0f, -66f), new Vector2(190f, 30f));
        ChestKit.Picture(frame, "Groove", "Art/Chests/bar_groove", new Vector2(0f, -98f), new Vector2(170f, 26f));
        // Three units smaller than the groove on each side, which leaves a rim showing. The filled
        // type crops the bar from one side instead of squeezing it; the amount is left to the
        // holder of the cell.
        var fill = ChestKit.Picture(frame, "Fill", "Art/Chests/bar_not_ready", new Vector2(0f, -98f), new Vector2(164f, 20f));
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        cell.fragmentsLevelFill = fill;
        cell.fragmentsText = ChestKit.Label(frame, "Fragments", "", 18, Color.white, new Vector2(0f, -98f), new Vector2(170f, 26f));
        cell.levelFill = ChestKit.Picture(frame, "LevelBadge", "Art/Menus/level_badge", new Vector2(-74f, 104f), new Vector2(44f, 44f));
        cell.levelText = ChestKit.Label(frame, "Level", "", 20, ChestKit.ink, new Vector2(-74f, 104f), new Vector2(44f, 44f));
        // Spans -170 to -130, so it hangs almost wholly below the frame, whose lower edge is at
        // -135.
        cell.quantityCellText = ChestKit.Label(frame, "Amount", "", 30, ChestKit.cream, new Vector2(0f, -150f), new Vector2(190f, 40f));
        var badge = ChestKit.Picture(frame, "New", "Art/Chests/new_badge", new Vector2(62f, 118f), new Vector2(70f, 34f));
        ChestKit.Label(badge.rectTransform, "Text", ChestKit.Text(15), 18, Color.white, Vector2.zero, Vector2.zero);
        // The label is a child of the badge, so switching this object off hides both.
        cell.newIcon = badge.gameObject;

        var coin = ChestKit.Node(root, "Currency", Vector2.zero, new Vector2(200f, 270f));
        cell.coinInfo = coin.gameObject;
        ChestKit.Picture(coin, "Back", "Art/Chests/card_back", Vector2.zero, new Vector2(240f, 240f));
        cell.currencyImage = ChestKit.Picture(coin, "Icon", "Art/Menus/coin", new Vector2(0f, 20f), new Vector2(120f, 120f));
        cell.quantityText = ChestKit.Label(coin, "Amount", "", 34, ChestKit.cream, new Vector2(0f, -80f), new Vector2(190f, 44f));
        // Hidden because it covers the same area as the frame; showing a currency means turning
        // this half on and the frame half off.
        coin.gameObject.SetActive(false);
        return cell;
    }
}
