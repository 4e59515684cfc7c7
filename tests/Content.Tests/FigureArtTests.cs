using System.Text.Json;
using Content.Art.Figures;
using Content.Art.Kit;
using Engine;
using Engine.Imaging;
using Engine.Skeletal;

namespace Content.Tests;

/// <summary>
/// The committed character and pet figures against the card lists: every card has its skin and a portrait drawn from
/// that skin's own figure, and no two figures of a family stand out against the dark locked look with the same
/// outline.
/// </summary>
public class FigureArtTests
{
    public FigureArtTests()
    {
        Resources.root = RepoPaths.resources;
    }

    /// <summary>The skins of a card list, in the cards' order.</summary>
    static List<(string card, string skin)> Cards(string _list, string _field)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoPaths.resources, "Meta", "MetaList", _list + ".json")));
        var cards = new List<(string, string)>();
        foreach (var meta in doc.RootElement.GetProperty("allMetas").EnumerateArray())
            cards.Add((meta.GetProperty("name").GetString()!, meta.GetProperty(_field).GetString()!));
        return cards;
    }

    public static TheoryData<string, string, string, string> Families => new()
    {
        { "CharacterList", "skin", "Skeletons/Oru", "Art/Portraits/Characters/" },
        { "PetList", "nameSkin", "Skeletons/Tuffo", "Art/Portraits/Pets/" },
    };

    static Image Portrait(string _skeleton, SkeletonData _data, string _skin) =>
        _skeleton.EndsWith("Oru", StringComparison.Ordinal)
            ? Portraits.Character(_data, _skin, Color.white)
            : Portraits.Pet(_data, _skin, Color.white);

    [Theory]
    [MemberData(nameof(Families))]
    public void Every_card_has_its_skin_and_a_portrait_of_its_own_figure(string _list, string _field, string _skeleton, string _folder)
    {
        var data = SkeletonJson.Load(_skeleton)!;
        var cards = Cards(_list, _field);
        Assert.Equal(16, cards.Count);
        Assert.Equal(cards.Count, cards.Select(c => c.skin).Distinct().Count());
        foreach (var (card, skin) in cards)
        {
            Assert.True(data.FindSkin(skin) is { } own && own.GetAttachment(data.FindSlot("body")!.index, "body") is not null,
                $"{card}: no skin '{skin}' with a body of its own in {_skeleton}");
            string file = Path.Combine(RepoPaths.resources, _folder + skin + ".png");
            Assert.True(File.Exists(file), $"{card}: no portrait {file}");
            var committed = Png.Decode(File.ReadAllBytes(file));
            var drawn = Portrait(_skeleton, data, skin);
            Assert.True(committed.pixels.AsSpan().SequenceEqual(drawn.pixels),
                $"{card}: the portrait {file} is not its own figure in skin '{skin}'");
        }
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void No_two_figures_of_a_family_share_a_silhouette(string _list, string _field, string _skeleton, string _folder)
    {
        _ = _folder;
        var data = SkeletonJson.Load(_skeleton)!;
        var cards = Cards(_list, _field);
        // One scale for the whole family and the feet on one line, as the grids show them: the alpha mask is what the
        // dark locked look leaves of a figure, since its tint changes colours only.
        float scale = _skeleton.EndsWith("Oru", StringComparison.Ordinal) ? 60f : 100f;
        var masks = cards.Select(c => FigureRenderer.Mask(
            FigureRenderer.Render(data, c.skin, 260, 220, scale, 130f, 200f, Portraits.LockedTint))).ToList();
        var close = new List<string>();
        for (int i = 0; i < masks.Count; i++)
            for (int j = i + 1; j < masks.Count; j++)
            {
                float d = FigureRenderer.Difference(masks[i], masks[j]);
                if (d < MinimumDifference) close.Add($"{cards[i].card} and {cards[j].card}: {d:P0} of their outlines differ");
            }
        Assert.True(close.Count == 0, string.Join("\n", close));
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void Every_clip_keeps_every_figure_whole_and_near_its_place(string _list, string _field, string _skeleton, string _folder)
    {
        _ = _folder;
        var data = SkeletonJson.Load(_skeleton)!;
        const int size = 500;
        const float unit = 80f, rootX = size * 0.5f, rootY = size * 0.7f;
        var faults = new List<string>();
        foreach (var (card, skin) in Cards(_list, _field))
        {
            int rest = Area(FigureRenderer.Render(data, skin, size, size, unit, rootX, rootY, Color.white));
            foreach (var clip in data.clips)
                for (int k = 0; k < 4; k++)
                {
                    float t = clip.duration * k / 4f;
                    var frame = FigureRenderer.Render(data, skin, size, size, unit, rootX, rootY, Color.white, clip.name, t);
                    var (x, y, w, h) = FigureRenderer.Bounds(frame);
                    int area = Area(frame);
                    // A part left behind, or a slot that lost its part, shows as a figure much larger or smaller than
                    // at rest; a part flying off leaves the box a lunge and a fall need.
                    bool inBox = x > rootX - 2.6f * unit && x + w < rootX + 2.6f * unit && y > rootY - 3.4f * unit && y + h < rootY + 1.7f * unit;
                    if (area < rest * 0.6f || area > rest * 2.6f || !inBox)
                        faults.Add($"{card} in {clip.name} at {t:F2} s: {area} pixels against {rest} at rest, box ({x}, {y}, {w}, {h})");
                }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }

    /// <summary>
    /// The figure's feet stay on its body through every clip: the body's bone (the one its body slot hangs on) is never
    /// further from a foot's bone than at rest by more than a lunge needs. The pixel checks above miss a body that
    /// hops away from feet left on the ground, since the parts keep their sizes and the box its bounds.
    /// </summary>
    [Theory]
    [MemberData(nameof(Families))]
    public void Every_clip_keeps_the_feet_on_the_body(string _list, string _field, string _skeleton, string _folder)
    {
        _ = _list; _ = _field; _ = _folder;
        var data = SkeletonJson.Load(_skeleton)!;
        string body = data.FindSlot("body")!.bone.name;
        var feet = data.slots.Where(s => s.name.StartsWith("foot", StringComparison.Ordinal) || s.name == "feet")
            .Select(s => s.bone.name).Distinct().ToList();
        Assert.NotEmpty(feet);
        var rest = Pose(data, null, 0f);
        var faults = new List<string>();
        foreach (var clip in data.clips)
            for (int k = 0; k <= 16; k++)
            {
                float t = clip.duration * k / 16f;
                var pose = Pose(data, clip.name, t);
                foreach (var foot in feet)
                {
                    float leg = Vector2.Distance(At(rest, body), At(rest, foot));
                    float reach = Vector2.Distance(At(pose, body), At(pose, foot));
                    if (reach > leg + LegSlack)
                        faults.Add($"{clip.name} at {t:F2} s: {body} {reach:F2} from {foot}, {leg:F2} at rest");
                }
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }

    /// <summary>How much further than at rest (in skeleton units) a body may reach from its feet: a lunge's stretch.</summary>
    const float LegSlack = 0.2f;

    static Vector2 At(Skeleton _skeleton, string _bone)
    {
        var bone = _skeleton.FindBone(_bone)!;
        return new Vector2(bone.worldX, bone.worldY);
    }

    static Skeleton Pose(SkeletonData _data, string? _clip, float _time)
    {
        var skeleton = new Skeleton(_data);
        skeleton.SetToSetupPose();
        if (_clip is not null)
        {
            var state = new AnimationState(_data);
            state.SetAnimation(0, _data.FindClip(_clip)!, true);
            state.Update(_time);
            state.Apply(skeleton);
        }
        skeleton.UpdateWorldTransform();
        return skeleton;
    }

    static int Area(Image _image) => FigureRenderer.Mask(_image).Count(static m => m);

    /// <summary>The share of two figures' joint outline that only one of them covers, below which they read as one shape.</summary>
    const float MinimumDifference = 0.12f;

    [Fact]
    public void Differing_masks_are_measured_against_their_union()
    {
        var a = new[] { true, true, false, false };
        var b = new[] { true, false, true, false };
        Assert.Equal(0f, FigureRenderer.Difference(a, a));
        Assert.Equal(2f / 3f, FigureRenderer.Difference(a, b), 3);
        Assert.Equal(0f, FigureRenderer.Difference(new bool[4], new bool[4]));
    }
}
