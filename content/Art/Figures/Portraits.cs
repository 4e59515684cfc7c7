using Content.Art.Kit;
using Engine;
using Engine.Imaging;
using Engine.Skeletal;
using Game;

namespace Content.Art.Figures;

/// <summary>
/// The card portraits: every character and pet drawn from its own figure and skin, in the figure's setup pose, into
/// a square picture under the folders the game's <see cref="CardPortrait"/> reads. The contact sheet puts all of
/// them side by side, in colour and in the collection's dark locked look.
/// </summary>
public static class Portraits
{
    public const int Size = 160;
    /// <summary>The collection's tint of a locked card's figure.</summary>
    public static readonly Color LockedTint = new(0.2f, 0.18f, 0.28f, 1f);

    // Pixels a unit: the characters (with hats and wings) and the smaller pets both fill the picture.
    const float CharacterScale = 60f, PetScale = 104f;

    const int Margin = 6, Probe = 480;

    public static Image Character(SkeletonData _data, string _skin, Color _tint) => Fit(_data, _skin, CharacterScale, _tint);

    public static Image Pet(SkeletonData _data, string _skin, Color _tint) => Fit(_data, _skin, PetScale, _tint);

    /// <summary>
    /// The figure at its family's scale, made smaller only when its wings, tail or hat would leave the picture, and
    /// centred on what it draws, standing on the picture's bottom margin.
    /// </summary>
    static Image Fit(SkeletonData _data, string _skin, float _scale, Color _tint)
    {
        const float rootX = Probe * 0.5f, rootY = Probe * 0.75f;
        var (x, y, w, h) = FigureRenderer.Bounds(FigureRenderer.Render(_data, _skin, Probe, Probe, _scale, rootX, rootY, Color.white));
        float room = Size - 2 * Margin;
        float k = Math.Min(1f, Math.Min(room / Math.Max(1, w), room / Math.Max(1, h)));
        float centre = x + w * 0.5f, bottom = y + h;
        return FigureRenderer.Render(_data, _skin, Size, Size, _scale * k,
            Size * 0.5f - (centre - rootX) * k, Size - Margin - (bottom - rootY) * k, _tint);
    }

    public static IEnumerable<(string path, Image image)> Build(SkeletonData _characters, SkeletonData _pets)
    {
        foreach (var look in CharacterLooks.All)
            yield return (CardPortrait.CharacterFolder + look.skin, Character(_characters, look.skin, Color.white));
        foreach (var look in PetLooks.All)
            yield return (CardPortrait.PetFolder + look.skin, Pet(_pets, look.skin, Color.white));
    }

    /// <summary>
    /// Four rows of eight: the sixteen characters, then the sixteen pets, each on a light tile; the same again in the
    /// locked look on dark tiles below.
    /// </summary>
    public static Image Sheet(SkeletonData _characters, SkeletonData _pets)
    {
        const int cols = 8, cell = Size;
        var sheet = new Canvas(cols * cell, 8 * cell);
        sheet.Fill(Palette.Night).Rect(0, 0, sheet.width, sheet.height);
        for (int pass = 0; pass < 2; pass++)
        {
            var tint = pass == 0 ? Color.white : LockedTint;
            var tile = pass == 0 ? Palette.Hex("#E9E4F5") : Palette.Hex("#4A4560");
            for (int i = 0; i < 32; i++)
            {
                int col = i % cols, row = pass * 4 + i / cols;
                var picture = i < 16
                    ? Character(_characters, CharacterLooks.All[i].skin, tint)
                    : Pet(_pets, PetLooks.All[i - 16].skin, tint);
                sheet.Fill(tile).Rounded(col * cell + 3, row * cell + 3, cell - 6, cell - 6, 14);
                Blit(sheet.image, picture, col * cell, row * cell);
            }
        }
        return sheet.image;
    }

    static void Blit(Image _to, Image _from, int _x, int _y)
    {
        for (int y = 0; y < _from.height; y++)
            for (int x = 0; x < _from.width; x++)
            {
                var s = _from.pixels[y * _from.width + x];
                if (s.a == 0) continue;
                int at = (_y + y) * _to.width + _x + x;
                var d = _to.pixels[at];
                float a = s.a / 255f;
                _to.pixels[at] = new Color32((byte)(s.r * a + d.r * (1 - a)), (byte)(s.g * a + d.g * (1 - a)), (byte)(s.b * a + d.b * (1 - a)), 255);
            }
    }
}
