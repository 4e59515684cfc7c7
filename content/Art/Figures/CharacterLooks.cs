using Content.Art.Kit;
using Engine;

namespace Content.Art.Figures;

public enum Ears { None, Pointed, Long, Round, Flap, Small, RoundSmall, Stalks, Bolts, Horns, Floppy }
public enum Tail { None, Bushy, Puff, Curl, Spiked, Spade, Corkscrew, Tuft, Fan, Thin }
public enum Top { None, Plates, Wizard, Antenna, Dome, Flame, Bubbles, Crest }
public enum Back { None, Wings, Mane, Quills, Backpack }
public enum Nose { None, Whiskers, Trunk, Beak, Snout, Muzzle }
public enum BodyShape { Round, Box, Ghost, Blob, Wide }
public enum Arms { Fist, Claw, Robot, Wing }
public enum Feet { Paw, None, Boots, Legs, Talons }
public enum Neck { None, Scarf, Bow, Collar }

/// <summary>
/// One player character's figure: its colours and the kind of each part that gives it its outline (ears, tail, what
/// sits on or behind its head, nose, body, arms, feet, neck). Two characters never share the parts that show in
/// the dark locked look.
/// </summary>
public readonly record struct CharacterLook(string skin, Color main, Color belly, Color accent, Color inner,
    Ears ears, Tail tail, Top top, Back back, Nose nose, BodyShape body, Arms arms, Feet feet, Neck neck);

public static class CharacterLooks
{
    /// <summary>One look per character card, in the cards' order, named by the card's skin.</summary>
    public static readonly CharacterLook[] All =
    {
        // A fox: pointed ears, a bushy tail with a pale tip and a scarf.
        new("oru", Palette.Tangerine, Palette.Cream, Palette.Sky, Palette.Pink,
            Ears.Pointed, Tail.Bushy, Top.None, Back.None, Nose.Muzzle, BodyShape.Round, Arms.Fist, Feet.Paw, Neck.Scarf),
        // A bunny: long ears, a puff of a tail and a bow tie.
        new("pim", Palette.Sky, Palette.White, Palette.Coral, Palette.Pink,
            Ears.Long, Tail.Puff, Top.None, Back.None, Nose.None, BodyShape.Round, Arms.Fist, Feet.Paw, Neck.Bow),
        // A little dinosaur: plates along its head and a long spiked tail.
        new("zuzu", Palette.Lime, Palette.Cream, Palette.Violet, Palette.Tangerine,
            Ears.None, Tail.Spiked, Top.Plates, Back.None, Nose.None, BodyShape.Round, Arms.Fist, Feet.Paw, Neck.None),
        // A wizard cat: a tall starred hat, whiskers and a curling tail.
        new("marlo", Palette.Violet, Palette.Hex("#E8DDFF"), Palette.Sun, Palette.Pink,
            Ears.Small, Tail.Curl, Top.Wizard, Back.None, Nose.Whiskers, BodyShape.Round, Arms.Fist, Feet.Paw, Neck.None),
        // A mouse: big round ears, a long thin tail, whiskers and a belled collar.
        new("kiki", Palette.Pink, Palette.Hex("#FFE0EE"), Palette.Teal, Palette.Berry,
            Ears.Round, Tail.Thin, Top.None, Back.None, Nose.Whiskers, BodyShape.Round, Arms.Fist, Feet.Paw, Neck.Collar),
        // A robot: a boxy body with a screen, bolts for ears, an antenna, tube arms and boots.
        new("bolt", Palette.Sun, Palette.Cream, Palette.Indigo, Palette.Tangerine,
            Ears.Bolts, Tail.None, Top.Antenna, Back.None, Nose.None, BodyShape.Box, Arms.Robot, Feet.Boots, Neck.None),
        // An astronaut: a glass dome over its head, a backpack and boots.
        new("nova", Palette.Indigo, Palette.Hex("#DDE0FF"), Palette.Pink, Palette.Sky,
            Ears.None, Tail.None, Top.Dome, Back.Backpack, Nose.None, BodyShape.Round, Arms.Fist, Feet.Boots, Neck.None),
        // A crab: a wide shell, eyes on stalks, pincers and pointed legs.
        new("rumba", Palette.Coral, Palette.Cream, Palette.Mint, Palette.Sun,
            Ears.Stalks, Tail.None, Top.None, Back.None, Nose.None, BodyShape.Wide, Arms.Claw, Feet.Legs, Neck.None),
        // A dragon: horns, bat wings and a tail ending in a spade.
        new("tika", Palette.Teal, Palette.Hex("#D9FFF6"), Palette.Tangerine, Palette.Pink,
            Ears.Horns, Tail.Spade, Top.None, Back.Wings, Nose.None, BodyShape.Round, Arms.Fist, Feet.Paw, Neck.None),
        // An elephant: wide flapping ears and a trunk.
        new("gus", Palette.Slate, Palette.Hex("#E6EAF2"), Palette.Lime, Palette.Hex("#F6B8C8"),
            Ears.Flap, Tail.None, Top.None, Back.None, Nose.Trunk, BodyShape.Round, Arms.Fist, Feet.Paw, Neck.None),
        // A ghost: a floating sheet with a wavy hem and a flame above its head.
        new("lumi", Palette.Hex("#FFF1A8"), Palette.White, Palette.Tangerine, Palette.Pink,
            Ears.None, Tail.None, Top.Flame, Back.None, Nose.None, BodyShape.Ghost, Arms.Fist, Feet.None, Neck.None),
        // A slime: a wide drop of jelly with bubbles rising from it.
        new("fizz", Palette.Mint, Palette.Hex("#DFFFEF"), Palette.Berry, Palette.Sun,
            Ears.None, Tail.None, Top.Bubbles, Back.None, Nose.None, BodyShape.Blob, Arms.Fist, Feet.None, Neck.None),
        // A bird: a feather crest, a beak, wings for arms, a fanned tail and claws.
        new("sora", Palette.Hex("#9AD1FF"), Palette.White, Palette.Tangerine, Palette.Pink,
            Ears.None, Tail.Fan, Top.Crest, Back.None, Nose.Beak, BodyShape.Round, Arms.Wing, Feet.Talons, Neck.None),
        // A hedgehog: a ring of quills behind its head and a pointed nose.
        new("quill", Palette.Hex("#D2A06E"), Palette.Cream, Palette.Hex("#6B4A2E"), Palette.Coral,
            Ears.RoundSmall, Tail.None, Top.None, Back.Quills, Nose.Muzzle, BodyShape.Round, Arms.Fist, Feet.Paw, Neck.None),
        // A piglet: folded ears, a snout and a corkscrew tail.
        new("momo", Palette.Hex("#FFB38A"), Palette.Cream, Palette.Berry, Palette.Hex("#F08A8A"),
            Ears.Floppy, Tail.Corkscrew, Top.None, Back.None, Nose.Snout, BodyShape.Round, Arms.Fist, Feet.Paw, Neck.None),
        // A lion: a scalloped mane and a tail with a tuft.
        new("jax", Palette.Hex("#EBAA3F"), Palette.Cream, Palette.Hex("#A8431F"), Palette.Coral,
            Ears.RoundSmall, Tail.Tuft, Top.None, Back.Mane, Nose.Muzzle, BodyShape.Round, Arms.Fist, Feet.Paw, Neck.None),
    };
}
