using Content.Art.Kit;
using Engine;

namespace Content.Art.Figures;

public enum PetBody { Round, Wide, Cloud, Mochi, Dome, Fish, Drop, Chili, Snow }
public enum PetCrest { None, Feathers, Gills, EyeBumps, BunnyEars, Dorsal, Antennae, Curl, FloppyEars, Antenna, BatEars, Leaves, Bolt }
public enum PetHat { None, Stem, TopHat, EggShell }
public enum PetSide { None, Wing, Nub, Fin, Twig, BatWing, Leaf }
public enum PetBack { None, Spikes, Shell }
public enum PetTail { None, Feather, AxolotlFin, FishFin, Dino, Wag }
public enum PetFeet { None, Claws, Webbed, Paws, Tentacles, Legs, Rain }
public enum PetNose { None, Beak, DogNose, Carrot }
public enum PetBelly { None, Oval, Moon, Saucer, Pot, Spots }

/// <summary>One pet's figure: its colours and the kind of each part that gives it its outline.</summary>
public readonly record struct PetLook(string skin, Color main, Color belly, Color accent, PetBody body, PetCrest crest,
    PetHat hat, PetSide side, PetBack back, PetTail tail, PetFeet feet, PetNose nose, PetBelly front);

public static class PetLooks
{
    /// <summary>One look per pet card, in the cards' order, named by the card's skin.</summary>
    public static readonly PetLook[] All =
    {
        // A chick: a feather tuft, a beak, little wings and a tail feather.
        new("tuffo", Palette.Sun, Palette.Cream, Palette.Tangerine, PetBody.Round, PetCrest.Feathers, PetHat.None,
            PetSide.Wing, PetBack.None, PetTail.Feather, PetFeet.Claws, PetNose.Beak, PetBelly.Oval),
        // An axolotl: a wide head with three frilled gills a side and a finned tail.
        new("bubu", Palette.Pink, Palette.Hex("#FFE0EE"), Palette.Berry, PetBody.Wide, PetCrest.Gills, PetHat.None,
            PetSide.Nub, PetBack.None, PetTail.AxolotlFin, PetFeet.Paws, PetNose.None, PetBelly.Oval),
        // A frog: a squat body, two bumps on top and webbed feet.
        new("nib", Palette.Mint, Palette.Hex("#D9FFE9"), Palette.Moss, PetBody.Wide, PetCrest.EyeBumps, PetHat.None,
            PetSide.Nub, PetBack.None, PetTail.None, PetFeet.Webbed, PetNose.None, PetBelly.Oval),
        // A cloud: a heap of puffs raining three drops.
        new("pocket", Palette.Hex("#EEF3FF"), Palette.White, Palette.Sky, PetBody.Cloud, PetCrest.None, PetHat.None,
            PetSide.None, PetBack.None, PetTail.None, PetFeet.Rain, PetNose.None, PetBelly.None),
        // A seedling: two leaves on a stem, leafy arms, sitting in its flowerpot.
        new("sprig", Palette.Lime, Palette.Cream, Palette.Moss, PetBody.Round, PetCrest.Leaves, PetHat.None,
            PetSide.Leaf, PetBack.None, PetTail.None, PetFeet.None, PetNose.None, PetBelly.Pot),
        // A rice cake: a soft flat dome with long bunny ears.
        new("mochi", Palette.Hex("#FFD6E6"), Palette.White, Palette.Pink, PetBody.Mochi, PetCrest.BunnyEars, PetHat.None,
            PetSide.None, PetBack.None, PetTail.None, PetFeet.None, PetNose.None, PetBelly.None),
        // A jellyfish: a dome with a scalloped rim, wavy tentacles and a spark on top.
        new("zap", Palette.Sky, Palette.Hex("#DDEEFF"), Palette.Sun, PetBody.Dome, PetCrest.Bolt, PetHat.None,
            PetSide.None, PetBack.None, PetTail.None, PetFeet.Tentacles, PetNose.None, PetBelly.None),
        // A fish: a long body, a dorsal fin, side fins and a forked tail.
        new("flop", Palette.Teal, Palette.Hex("#D9FFF6"), Palette.Indigo, PetBody.Fish, PetCrest.Dorsal, PetHat.None,
            PetSide.Fin, PetBack.None, PetTail.FishFin, PetFeet.None, PetNose.None, PetBelly.Oval),
        // A ladybird: spotted wing cases, antennae and little legs.
        new("dot", Palette.Coral, Palette.Cream, Palette.Ink, PetBody.Round, PetCrest.Antennae, PetHat.None,
            PetSide.None, PetBack.Shell, PetTail.None, PetFeet.Legs, PetNose.None, PetBelly.Spots),
        // A wisp: a floating drop with a curl on top and a wavy hem.
        new("wisp", Palette.Hex("#E8DDFF"), Palette.White, Palette.Violet, PetBody.Drop, PetCrest.Curl, PetHat.None,
            PetSide.Nub, PetBack.None, PetTail.None, PetFeet.None, PetNose.None, PetBelly.None),
        // A chili pepper: a tall curved pod under a green stem.
        new("pepper", Palette.Lava, Palette.Cream, Palette.Moss, PetBody.Chili, PetCrest.None, PetHat.Stem,
            PetSide.Nub, PetBack.None, PetTail.None, PetFeet.Paws, PetNose.None, PetBelly.None),
        // A puppy: long floppy ears, a dark nose and a wagging tail.
        new("coco", Palette.Hex("#C98B5E"), Palette.Cream, Palette.Tangerine, PetBody.Round, PetCrest.FloppyEars, PetHat.None,
            PetSide.Nub, PetBack.None, PetTail.Wag, PetFeet.Paws, PetNose.DogNose, PetBelly.Oval),
        // A flying saucer: a dome with an antenna over a ring of lights.
        new("blip", Palette.Indigo, Palette.Hex("#DDE0FF"), Palette.Mint, PetBody.Round, PetCrest.Antenna, PetHat.None,
            PetSide.None, PetBack.None, PetTail.None, PetFeet.None, PetNose.None, PetBelly.Saucer),
        // A snowman: two snowballs, a top hat, a carrot nose and twig arms.
        new("yuki", Palette.White, Palette.Hex("#EAF6FF"), Palette.Sky, PetBody.Snow, PetCrest.None, PetHat.TopHat,
            PetSide.Twig, PetBack.None, PetTail.None, PetFeet.None, PetNose.Carrot, PetBelly.None),
        // A hatchling dinosaur: half an eggshell for a cap, back spikes and a tail.
        new("rex", Palette.Moss, Palette.Hex("#E4F5D4"), Palette.Lime, PetBody.Round, PetCrest.None, PetHat.EggShell,
            PetSide.Nub, PetBack.Spikes, PetTail.Dino, PetFeet.Claws, PetNose.None, PetBelly.Oval),
        // A bat: tall pointed ears, wide wings and a crescent moon on its belly.
        new("luna", Palette.Violet, Palette.Hex("#EFE4FF"), Palette.Sun, PetBody.Round, PetCrest.BatEars, PetHat.None,
            PetSide.BatWing, PetBack.None, PetTail.None, PetFeet.Claws, PetNose.None, PetBelly.Moon),
    };
}
