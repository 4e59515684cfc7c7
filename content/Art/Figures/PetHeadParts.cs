/*
 * Adds the pictures of a skin's crest, hat and nose to the shared figure. PetParts.Add calls the
 * three entry methods for a look; each switches on one field of it and registers at most one part
 * under the look's skin, in a slot that bears the same name as the attachment. A kind without a
 * case, such as None, registers nothing. The drawing lambdas work in picture coordinates with y
 * running down, and borrow Outline for inked shapes and PetParts for feathers and point lists.
 */
using Content.Art.Kit;
using Engine;

namespace Content.Art.Figures;

/// <summary>
/// The parts of a pet about its head: the crest behind it (feathers, gills, ears, fins, antennae, leaves), the
/// headgear in front of it and its nose. Same spaces as <see cref="PetParts"/>.
/// </summary>
public static class PetHeadParts
{
    /// <summary>
    /// The crest slot lies behind the body, so the lower ends of these shapes can be left plain
    /// where the head covers them. The slot follows the crest bone, which Idle swings 4 degrees
    /// either way.
    /// </summary>
    internal static void Crest(FigureBuilder _f, PetLook k)
    {
        string s = k.skin;
        switch (k.crest)
        {
            case PetCrest.Feathers:
                _f.Part(s, "crest", "crest", 90, 50, 0f, 0.05f, c =>
                {
                    c.Fill(Palette.Ink).Ellipse(38, 30, 10, 20).Ellipse(52, 26, 10, 22);
                    c.Fill(k.accent).Ellipse(38, 30, 7, 17).Ellipse(52, 26, 7, 19);
                });
                break;
            case PetCrest.Gills:
                _f.Part(s, "crest", "crest", 180, 90, 0f, -0.2f, c =>
                {
                    // The angles point up and to the left. 540 - a mirrors one across the
                    // vertical, so 200 becomes 340 and 250 becomes 290, and the bases at 50 and
                    // 130 lie evenly about the middle of the 180 wide picture.
                    foreach (float a in new[] { 200f, 225f, 250f })
                    {
                        PetParts.Feather(c, k.accent, 50, 60, a, 50, 10);
                        PetParts.Feather(c, k.accent, 130, 60, 540f - a, 50, 10);
                    }
                });
                break;
            case PetCrest.EyeBumps:
                _f.Part(s, "crest", "crest", 110, 56, 0f, -0.02f, c =>
                {
                    Outline.Circle(c, k.main, 30, 32, 20);
                    Outline.Circle(c, k.main, 80, 32, 20);
                    c.Fill(k.belly).Circle(30, 30, 9).Circle(80, 30, 9);
                });
                break;
            case PetCrest.BunnyEars:
                _f.Part(s, "crest", "crest", 100, 110, 0f, 0.08f, c =>
                {
                    Outline.Poly(c, k.main, 20, 104, 14, 40, 26, 8, 40, 40, 40, 104);
                    Outline.Poly(c, k.main, 60, 104, 60, 40, 74, 8, 86, 40, 80, 104);
                    // The inner ears are plain fills laid over the outlined ones, so no ink line
                    // separates the two colours.
                    c.Fill(k.accent).Poly(24, 96, 22, 44, 27, 24, 33, 44, 34, 96).Poly(66, 96, 67, 44, 73, 24, 79, 44, 76, 96);
                });
                break;
            case PetCrest.Dorsal:
                _f.Part(s, "crest", "crest", 80, 56, -0.04f, -0.04f, c =>
                {
                    Outline.Poly(c, k.accent, 8, 52, 26, 8, 72, 30, 66, 52);
                    c.Fill(Palette.Lighter(k.accent, 0.3f)).Line(28, 20, 30, 48, 3).Line(46, 24, 48, 48, 3);
                });
                break;
            case PetCrest.Antennae:
                _f.Part(s, "crest", "crest", 100, 70, 0f, 0.12f, c =>
                {
                    c.Fill(Palette.Ink).Polyline(false, 5, 38, 68, 30, 30, 18, 12).Polyline(false, 5, 62, 68, 70, 30, 82, 12);
                    // No new Fill is set, so the knobs take the ink chosen for the stalks.
                    c.Circle(18, 12, 9).Circle(82, 12, 9);
                });
                break;
            case PetCrest.Curl:
                _f.Part(s, "crest", "crest", 70, 80, 0f, 0.1f, c =>
                    Outline.Stroke(c, k.main, 16, 36, 78, 34, 50, 40, 28, 52, 16, 48, 6, 36, 8));
                break;
            case PetCrest.FloppyEars:
                _f.Part(s, "crest", "crest", 150, 90, 0f, -0.28f, c =>
                {
                    Outline.Ellipse(c, Palette.Darker(k.main, 0.3f), 24, 46, 18, 38);
                    Outline.Ellipse(c, Palette.Darker(k.main, 0.3f), 126, 46, 18, 38);
                });
                break;
            case PetCrest.Antenna:
                _f.Part(s, "crest", "crest", 50, 70, 0f, 0.16f, c =>
                {
                    Outline.Stroke(c, Palette.Hex("#C9D3E6"), 5, 25, 68, 25, 28);
                    // The glow goes between stalk and bulb, so it tints the stalk but not the
                    // bulb. The bulb's rim reaches down to 17 + 9 + 3 = 29, just over the stalk's
                    // end at 28.
                    c.Glow(Palette.Alpha(k.accent, 0.6f), 25, 17, 16);
                    Outline.Circle(c, k.accent, 25, 17, 9, 3);
                });
                break;
            case PetCrest.BatEars:
                _f.Part(s, "crest", "crest", 110, 80, 0f, 0.06f, c =>
                {
                    // The two ears are mirror images by hand: matching x values add up to the
                    // picture's width of 110, as in 8 and 102. Change them in pairs.
                    Outline.Poly(c, k.main, 8, 76, 16, 4, 50, 66);
                    Outline.Poly(c, k.main, 102, 76, 94, 4, 60, 66);
                    c.Fill(Palette.Pink).Poly(18, 66, 20, 24, 40, 62).Poly(92, 66, 90, 24, 70, 62);
                });
                break;
            case PetCrest.Leaves:
                _f.Part(s, "crest", "crest", 110, 80, 0f, 0.14f, c =>
                {
                    Outline.Stroke(c, k.accent, 6, 55, 78, 55, 36);
                    // Both leaves start near the stalk's top but lean unequally, 20 degrees above
                    // level on the left and 30 on the right.
                    PetParts.Feather(c, Palette.Lighter(k.main, 0.1f), 55, 38, 200f, 50, 14);
                    PetParts.Feather(c, k.main, 55, 38, 330f, 50, 14);
                });
                break;
            case PetCrest.Bolt:
                _f.Part(s, "crest", "crest", 56, 80, 0f, 0.16f, c =>
                    Outline.Poly(c, k.accent, 32, 4, 10, 44, 26, 44, 18, 76, 46, 30, 30, 30, 40, 4));
                break;
        }
    }

    /// <summary>
    /// The hat slot shares the crest bone, so headgear tilts with whatever the clips do to the
    /// crest, but it is drawn in front of the body.
    /// </summary>
    internal static void Hat(FigureBuilder _f, PetLook k)
    {
        string s = k.skin;
        switch (k.hat)
        {
            case PetHat.Stem:
                _f.Part(s, "hat", "hat", 90, 70, 0.0f, 0.1f, c =>
                {
                    Outline.Stroke(c, k.accent, 9, 44, 40, 46, 18, 60, 6);
                    Outline.Poly(c, k.accent, 14, 48, 30, 34, 46, 40, 62, 32, 80, 46, 62, 56, 46, 50, 30, 58);
                });
                break;
            case PetHat.TopHat:
                _f.Part(s, "hat", "hat", 90, 80, 0.02f, 0.12f, c =>
                {
                    Outline.Rounded(c, Palette.Ink, 20, 8, 50, 56, 6);
                    // The band covers y 48 to 58 and stops where the brim's ink begins, at 62 - 4.
                    // The brim comes last, in a softer ink, to stand apart from the crown.
                    c.Fill(k.accent).Rect(20, 48, 50, 10);
                    Outline.Rounded(c, Palette.InkSoft, 6, 62, 78, 12, 6);
                });
                break;
            case PetHat.EggShell:
                _f.Part(s, "hat", "hat", 120, 70, 0f, 0.0f, c =>
                {
                    var pts = new List<float>();
                    // Half a turn from 180 to 360 degrees; with y running down the sine is
                    // negative, so the arch goes from (8, 58) over (60, 8) to (112, 58).
                    for (int i = 0; i <= 20; i++)
                    {
                        float a = MathF.PI * (1f + i / 20f);
                        pts.Add(60 + MathF.Cos(a) * 52);
                        pts.Add(58 + MathF.Sin(a) * 50);
                    }
                    // The cracked edge runs back from x = 112 to 8 in ten steps of 10.4, with y
                    // swapping between 58 and 44. An even number of steps brings it back to 58,
                    // where the arch began.
                    for (int i = 0; i <= 10; i++)
                    {
                        pts.Add(112 - i * 10.4f);
                        pts.Add(i % 2 == 0 ? 58 : 44);
                    }
                    Outline.Poly(c, Palette.Cream, PetParts.Points(pts));
                    c.Fill(Palette.Alpha(k.accent, 0.8f)).Circle(40, 28, 6).Circle(78, 22, 5);
                });
                break;
        }
    }

    /// <summary>
    /// The nose slot sits on the face bone. These small shapes take a rim of 2.5 instead of
    /// Outline.Width, which would crowd them.
    /// </summary>
    internal static void Nose(FigureBuilder _f, PetLook k)
    {
        string s = k.skin;
        switch (k.nose)
        {
            case PetNose.Beak:
                _f.Part(s, "nose", "nose", 34, 26, 0f, -0.04f, c => Outline.PolyW(c, k.accent, 2.5f, 5, 6, 29, 6, 17, 22));
                break;
            case PetNose.DogNose:
                _f.Part(s, "nose", "nose", 30, 22, 0f, -0.02f, c =>
                {
                    c.Fill(Palette.Ink).Ellipse(15, 11, 10, 7);
                    c.Fill(Palette.White).Circle(12, 8, 2.5f);
                });
                break;
            case PetNose.Carrot:
                // The carrot points right from its blunt end at x = 6, so the picture is shifted
                // 0.18 to bring that end near the middle of the face.
                _f.Part(s, "nose", "nose", 60, 26, 0.18f, -0.04f, c => Outline.PolyW(c, Palette.Tangerine, 2.5f, 6, 6, 6, 20, 56, 13));
                break;
        }
    }
}
